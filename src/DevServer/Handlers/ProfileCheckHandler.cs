using System.Text.Json.Nodes;
using DevServer.Api;
using DevServer.Data;

namespace DevServer.Handlers;

/// <summary>
/// 1012 profile check, echo data without fields: a <c>DataCekProfile</c> whose <c>status</c> is 1
/// once the player has given birth date and gender, else 0 with an empty date (a new guest).
/// </summary>
[RequestCode("1012")]
internal sealed class ProfileCheckHandler(Database database) : IRequestHandler
{
    public async Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        var accountId = request.AccountId;
        var biodata = await database.RunAsync(c => Profiles.Get(c, accountId), cancel);
        return ApiAnswer.Ok(new JsonObject
        {
            ["status"] = biodata == null ? 0 : 1,
            ["bod"] = biodata?.Bod ?? "",
            ["gender"] = biodata?.Gender ?? 0,
        });
    }
}
