using System.Text.Json.Nodes;
using DevServer.Api;
using DevServer.Data;
using DevServer.Master;

namespace DevServer.Handlers;

/// <summary>
/// 2031 clan members, field data with <c>idclan</c>: one <c>DataMyClan</c> of that clan whose
/// <c>member</c> lists its members, leader first. A clan that does not exist is refused with 203101
/// and an empty member list.
/// </summary>
[RequestCode("2031")]
internal sealed class ClanMembersHandler(Database database, MasterData master) : IRequestHandler
{
    public async Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        var clanId = request.IdField("idclan", 12, "idclan is not a clan id");

        var accountId = request.AccountId;
        var clan = await database.RunAsync(c =>
        {
            var row = Clans.Find(c, clanId);
            if (row == null)
            {
                return null;
            }

            var members = Clans.Members(c, clanId);
            var me = members.FirstOrDefault(m => m.AccountId == accountId);
            return ClanAnswers.MyClan(master, row, me, members.Count, ClanAnswers.Members(row, members));
        }, cancel);
        return clan == null ? throw new RequestRefusedException(request.RefusalStatus, "no such clan") : ApiAnswer.Ok(clan);
    }

    public ApiAnswer Refuse(int status, string reason) => ApiAnswer.Refusal(status, reason, new JsonObject { ["member"] = new JsonArray() });
}
