using DevServer.Api;
using DevServer.Data;
using DevServer.Master;

namespace DevServer.Handlers;

/// <summary>
/// 2008 user stats, field data without fields: the caller's <c>UserStatsData</c>. The purse is the
/// server's figure (<see cref="Purses"/>); the level and experience those of the constructions and
/// removals that have ended (<see cref="PlayerExperience"/>); the maxima are what the castle and the storages hold; the shield is the one bought (3011);
/// <c>friend_code</c> is the player's own friend address, for the QR code.
/// </summary>
[RequestCode("2008")]
internal sealed class UserStatsHandler(Database database, MasterData master, TimeProvider time) : IRequestHandler
{
    public async Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        var accountId = request.AccountId;
        var stats = await database.InVillageAsync(accountId, master, time, (c, now) =>
        {
            VillageChanges.FinishDueConstructions(c, accountId, master, now);
            VillageChanges.FinishDueRemovals(c, accountId, master, now);
            var player = Villages.FindPlayer(c, accountId)!; // the experience of what ended by now
            var purse = new Dictionary<int, long>();
            for (var currency = Purses.Coin; currency <= Purses.Crystal; currency++)
            {
                purse[currency] = Purses.Get(c, accountId, currency) ?? 0;
            }

            var mined = MiningClocks.SecondsSince(c, accountId, now);
            Research.FinishDue(c, accountId, now);
            var stats = VillageAnswers.Stats(accountId, player, Villages.Maps(c, accountId), Villages.Structures(c, accountId), purse, master, mined, Research.Running(c, accountId, now),
                Shields.Of(c, accountId, now));
            stats["questInsideData"] = QuestStars.Of(c, accountId);
            stats["friend_code"] = Friends.CodeOf(c, accountId);
            return stats;
        }, cancel);
        return ApiAnswer.Ok(stats);
    }
}
