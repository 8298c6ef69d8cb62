using System.Text.Json.Nodes;
using DevServer.Api;
using DevServer.Data;

namespace DevServer.Handlers;

/// <summary>
/// 1004 tutorial check, echo data with <c>type</c> ("1" or "2", the tutorial the client asks about):
/// answers a list of one <c>TutorialData</c> whose <c>posisi</c> is the caller's stored checkpoint.
/// Refused with 100401 and an empty list for any other type.
/// </summary>
[RequestCode("1004")]
internal sealed class TutorialCheckHandler(Database database) : IRequestHandler
{
    public async Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        var type = request.RequiredField("type", 8);
        if (type is not ("1" or "2"))
        {
            throw new RequestRefusedException(request.RefusalStatus, "type is the tutorial, 1 or 2");
        }

        var accountId = request.AccountId;
        var checkpoint = await database.RunAsync(c => Tutorials.Get(c, accountId), cancel);
        return ApiAnswer.Ok(new JsonArray(new JsonObject { ["posisi"] = checkpoint }));
    }

    public ApiAnswer Refuse(int status, string reason) => ApiAnswer.Refusal(status, reason, new JsonArray());
}
