using System.Text.Json.Nodes;
using DevServer.Api;
using DevServer.Data;
using DevServer.Master;

namespace DevServer.Handlers;

/// <summary>
/// 2030 my clan, field data with <c>email</c>: the caller's clan memberships and invitations as
/// <c>DataMyClan</c>, without member lists; a player in no clan gets an empty list. The caller is
/// the API key's account: the e-mail field is not looked at.
/// </summary>
[RequestCode("2030")]
internal sealed class MyClanHandler(Database database, MasterData master) : IRequestHandler
{
    public async Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        var accountId = request.AccountId;
        var rows = await database.RunAsync(c => Clans.OfPlayer(c, accountId), cancel);
        return ApiAnswer.Ok(ClanAnswers.MyClans(master, rows));
    }

    public ApiAnswer Refuse(int status, string reason) => ApiAnswer.Refusal(status, reason, new JsonArray());
}
