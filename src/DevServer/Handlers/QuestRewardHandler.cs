using System.Text.Json;
using System.Text.Json.Nodes;
using DevServer.Api;
using DevServer.Data;
using DevServer.Master;

namespace DevServer.Handlers;

/// <summary>
/// 3005 quest reward, record data <c>{"QuestInsideData":[{"rewardData":{"idquest":N,"sisa_mana_reward":M,"sisa_coin_reward":C,"sisa_dark_mana_reward":D,...,"currentStar":S}}]}</c>:
/// the stars won in a quest level and the loot it still holds after the battle. A level is played in
/// order: the first one, or one whose level before has a star, and never from the sixteenth on. The
/// loot the battle took (what the level held less what it still holds) goes into the purse's ledger
/// (the client added it during the battle and reports its totals after this), and the level keeps
/// the rest for the player, which 2003 answers at the next start; a level cannot hold more than
/// before. A level's crystals are shared out over its three stars, and only stars above the caller's
/// best so far earn their share, from the third level on; the answer's <c>jumlah_crystal</c> is what
/// was granted. Refused with 30051 (the client's code for this request) for a malformed record, a
/// level the quests do not have, a level not open to the caller, or loot left above what the level held.
/// </summary>
[RequestCode("3005")]
internal sealed class QuestRewardHandler(Database database, MasterData master, TimeProvider time) : IRequestHandler
{
    public const int Refused = 30051;
    public const int MostStars = 3;

    /// <summary>
    /// The client credits a reward's crystals from the third level on (quest id 5) only; crystals
    /// granted for the first two would not be shown.
    /// </summary>
    public const int FirstQuestWithCrystals = 5;

    // what a level still holds after the battle, in the order of the loot's coin, mana and dark mana
    private static readonly (string Field, Resource Resource)[] Remainders =
    [
        ("sisa_coin_reward", Resource.Coin),
        ("sisa_mana_reward", Resource.Mana),
        ("sisa_dark_mana_reward", Resource.DarkMana),
    ];

    public int MalformedStatus(string code) => Refused;

    public async Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        var (idQuest, stars, left) = Read(request.Data) ?? throw new RequestRefusedException(Refused, "data must hold one rewardData with idquest and currentStar");
        var position = master.Quests.ToList().FindIndex(q => q.IdQuest == idQuest);
        if (position < 0)
        {
            throw new RequestRefusedException(Refused, "no quest level has this id");
        }

        var quest = master.Quests[position];
        var accountId = request.AccountId;
        var granted = await database.InVillageAsync(accountId, master, time, (c, now) =>
        {
            var best = Purses.QuestStarsOf(c, accountId);
            if (position >= Purses.QuestLevelsThatOpen || (position > 0 && best.GetValueOrDefault(master.Quests[position - 1].IdQuest) == 0))
            {
                throw new RequestRefusedException(Refused, "the quest level is not open: the level before it has no star");
            }

            TakeLoot(c, accountId, quest, left, now);
            var before = best.GetValueOrDefault(idQuest);
            if (stars <= before)
            {
                return 0L;
            }

            c.Command(
                    "INSERT INTO quest_stars (account_id, idquest, stars) VALUES ($a, $q, $s) ON CONFLICT (account_id, idquest) DO UPDATE SET stars = $s",
                    ("$a", accountId), ("$q", idQuest), ("$s", stars))
                .ExecuteNonQuery();
            var crystals = idQuest < FirstQuestWithCrystals ? 0 : Share(quest.CrystalReward, stars) - Share(quest.CrystalReward, before);
            Purses.Grant(c, accountId, Purses.Crystal, crystals);
            return crystals;
        }, cancel);
        return ApiAnswer.Ok(new JsonObject { ["jumlah_crystal"] = granted });
    }

    /// <summary>The crystals a level's first <paramref name="stars"/> stars earn together.</summary>
    public static long Share(int crystals, int stars) => (long)crystals * Math.Clamp(stars, 0, MostStars) / MostStars;

    // the loot of the battle: the level holds what the client says it still holds, the difference is the player's
    private void TakeLoot(Microsoft.Data.Sqlite.SqliteConnection c, long accountId, QuestLevel quest, long?[] left, DateTimeOffset now)
    {
        var held = Remainders.Select(l => Purses.QuestLootLeft(c, accountId, quest, l.Resource)).ToArray();
        var kept = held.Select((h, i) => left[i] ?? h).ToArray();
        if (kept.Where((k, i) => k > held[i]).Any())
        {
            throw new RequestRefusedException(Refused, "a quest level cannot hold more loot than it held before the battle");
        }

        c.Command(
                """
                INSERT INTO quest_loot (account_id, idquest, coin, mana, dark_mana) VALUES ($a, $q, $c, $m, $d)
                ON CONFLICT (account_id, idquest) DO UPDATE SET coin = $c, mana = $m, dark_mana = $d
                """,
                ("$a", accountId), ("$q", quest.IdQuest), ("$c", kept[0]), ("$m", kept[1]), ("$d", kept[2]))
            .ExecuteNonQuery();

        // the money of the battle: what the level held less what it keeps, with no defender to lose it
        BattleLoot.Transfer(c, master, now, accountId, null, new Loot(held[0] - kept[0], held[1] - kept[1], held[2] - kept[2]));
    }

    private static (int IdQuest, int Stars, long?[] Left)? Read(JsonElement? data)
    {
        if (data is not { ValueKind: JsonValueKind.Object } d
            || !d.TryGetProperty("QuestInsideData", out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() != 1
            || list[0].ValueKind != JsonValueKind.Object
            || !list[0].TryGetProperty("rewardData", out var reward) || reward.ValueKind != JsonValueKind.Object
            || !Int(reward, "idquest", out var idQuest) || !Int(reward, "currentStar", out var stars) || stars < 0 || stars > MostStars)
        {
            return null;
        }

        // a remainder that is not a whole number from 0 is no remainder: the level keeps what it held
        var left = Remainders.Select(l => Int(reward, l.Field, out var v) && v >= 0 ? v : (long?)null).ToArray();
        return (idQuest, stars, left);
    }

    private static bool Int(JsonElement item, string name, out int value)
    {
        value = 0;
        return item.TryGetProperty(name, out var field) && field.ValueKind == JsonValueKind.Number && field.TryGetInt32(out value);
    }
}
