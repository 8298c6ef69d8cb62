using System.Text.Json.Nodes;
using DevServer.Api;
using DevServer.Data;
using DevServer.Master;

namespace DevServer.Handlers;

/// <summary>2034 clan invitations, field data without fields: the invitations the caller has not answered, as <c>DataMyClan</c>; none is an empty list.</summary>
[RequestCode("2034")]
internal sealed class ClanInvitationsHandler(Database database, MasterData master) : IRequestHandler
{
    public async Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        var accountId = request.AccountId;
        var rows = await database.RunAsync(c => Clans.OfPlayer(c, accountId, Clans.Invited), cancel);
        return ApiAnswer.Ok(ClanAnswers.MyClans(master, rows));
    }

    public ApiAnswer Refuse(int status, string reason) => ApiAnswer.Refusal(status, reason, new JsonArray());
}
