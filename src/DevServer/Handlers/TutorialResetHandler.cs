using System.Text.Json.Nodes;
using DevServer.Api;
using DevServer.Data;

namespace DevServer.Handlers;

/// <summary>
/// 1007 and 1011 tutorial resets, echo data without fields: a player who left during a tutorial
/// starts it again. 1007 puts a checkpoint of the first tutorial (10 or below) back to 0; 1011 puts
/// one of the second (11 to 34) back to 11, where it starts. The answer's data is a text. A reset
/// of a tutorial the player is not in would lose or skip progress, so it is refused, for both
/// codes with 101101, the refusal the client shows for either.
/// </summary>
[RequestCode("1007")]
[RequestCode("1011")]
internal sealed class TutorialResetHandler(Database database) : IRequestHandler
{
    public const int Refused = 101101;

    public async Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        var first = request.Code == "1007";
        var accountId = request.AccountId;
        var done = await database.RunAsync(c =>
        {
            var checkpoint = Tutorials.Get(c, accountId);
            var inTutorial = first
                ? checkpoint <= Tutorials.FirstTutorialLast
                : checkpoint is >= Tutorials.SecondTutorialStart and <= Tutorials.SecondTutorialLast;
            if (!inTutorial)
            {
                return false;
            }

            Tutorials.Set(c, accountId, first ? Tutorials.FirstTutorialStart : Tutorials.SecondTutorialStart);
            return true;
        }, cancel);

        if (!done)
        {
            throw new RequestRefusedException(Refused, "the player is not in that tutorial");
        }

        return ApiAnswer.Ok(JsonValue.Create(first ? "first tutorial reset" : "second tutorial reset"));
    }
}
