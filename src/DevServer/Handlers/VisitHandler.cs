using System.Text.Json.Nodes;
using DevServer.Api;
using DevServer.Data;
using DevServer.Master;

namespace DevServer.Handlers;

/// <summary>
/// 3018 visit, field data <c>iduser</c>: another player's village to look at, as a
/// <c>FriendDataBaseFull</c> (<c>userDataVisit</c> their stats, <c>userStructurVisit</c> their nine
/// maps). A visit shows the village, not the purse: the visited player's coin, mana, dark mana and
/// crystals read 0. Nothing of the visited player changes. Refused with 301801 for an id that is not
/// a number, not a player with a village, not the caller's friend, or the caller's own.
/// </summary>
[RequestCode("3018")]
internal sealed class VisitHandler(Database database, MasterData master, TimeProvider time) : IRequestHandler
{
    public async Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        var refused = request.RefusalStatus;
        var visited = request.IdField("iduser", 19, "iduser must be a player's id");

        if (visited == request.AccountId)
        {
            throw new RequestRefusedException(refused, "a player does not visit their own village");
        }

        var answer = await database.RunAsync(c =>
        {
            var player = Villages.FindPlayer(c, visited);
            if (player == null || !Friends.AreFriends(c, request.AccountId, visited))
            {
                return null;
            }

            VillageChecks.SettleWallRows(c, visited, master, time.GetUtcNow(), VillageChecks.RowSettle);
            var none = new Dictionary<int, long> { [Purses.Coin] = 0, [Purses.Mana] = 0, [Purses.DarkMana] = 0, [Purses.Crystal] = 0 };
            var structures = Villages.Structures(c, visited);
            return new JsonObject
            {
                ["userDataVisit"] = VillageAnswers.Stats(visited, player, Villages.Maps(c, visited), structures, none, master),
                ["userStructurVisit"] = VillageAnswers.Structures(visited, structures)["userStructureBuilding"]!.DeepClone(),
            };
        }, cancel);
        return answer != null ? ApiAnswer.Ok(answer) : throw new RequestRefusedException(refused, "there is no such player to visit");
    }
}
