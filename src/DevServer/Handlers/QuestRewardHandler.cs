using System.Text.Json;
using System.Text.Json.Nodes;
using DevServer.Api;
using DevServer.Data;
using DevServer.Master;

namespace DevServer.Handlers;

/// <summary>
/// 3005 quest reward, record data <c>{"QuestInsideData":[{"rewardData":{"idquest":N,...,"currentStar":S}}]}</c>:
/// the stars won in a quest level. A level's crystals are shared out over its three stars, and only
/// stars above the caller's best so far earn their share, from the third level on, added to the purse here; the answer's
/// <c>jumlah_crystal</c> is what was added. The loot of the battle reaches the purse with the
/// client's 3002. Refused with 30051 (the client's code for this request) for a malformed record
/// or a level the quests do not have.
/// </summary>
[RequestCode("3005")]
internal sealed class QuestRewardHandler(Database database, MasterData master) : IRequestHandler
{
    public const int Refused = 30051;
    public const int MostStars = 3;

    /// <summary>
    /// The client credits a reward's crystals from the third level on (quest id 5) only, and its next
    /// currency report sets the purse to what it shows; crystals granted for the first two would vanish.
    /// </summary>
    public const int FirstQuestWithCrystals = 5;

    public int MalformedStatus(string code) => Refused;

    public async Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        var (idQuest, stars) = Read(request.Data) ?? throw new RequestRefusedException(Refused, "data must hold one rewardData with idquest and currentStar");
        if (!master.TryGetQuest(idQuest, out var quest))
        {
            throw new RequestRefusedException(Refused, "no quest level has this id");
        }

        var accountId = request.AccountId;
        var granted = await database.RunAsync(c =>
        {
            var before = c.Command("SELECT stars FROM quest_stars WHERE account_id = $a AND idquest = $q", ("$a", accountId), ("$q", idQuest))
                .ExecuteScalar() is long b ? (int)b : 0;
            if (stars <= before)
            {
                return 0L;
            }

            c.Command(
                    "INSERT INTO quest_stars (account_id, idquest, stars) VALUES ($a, $q, $s) ON CONFLICT (account_id, idquest) DO UPDATE SET stars = $s",
                    ("$a", accountId), ("$q", idQuest), ("$s", stars))
                .ExecuteNonQuery();
            var crystals = idQuest < FirstQuestWithCrystals ? 0 : Share(quest.CrystalReward, stars) - Share(quest.CrystalReward, before);
            var held = Purses.Get(c, accountId, Purses.Crystal) ?? 0;
            Purses.Set(c, accountId, Purses.Crystal, Math.Min(Purses.MaxAmount, held + crystals));
            return crystals;
        }, cancel);
        return ApiAnswer.Ok(new JsonObject { ["jumlah_crystal"] = granted });
    }

    /// <summary>The crystals a level's first <paramref name="stars"/> stars earn together.</summary>
    public static long Share(int crystals, int stars) => (long)crystals * Math.Clamp(stars, 0, MostStars) / MostStars;

    private static (int IdQuest, int Stars)? Read(JsonElement? data)
    {
        if (data is not { ValueKind: JsonValueKind.Object } d
            || !d.TryGetProperty("QuestInsideData", out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() != 1
            || !list[0].TryGetProperty("rewardData", out var reward) || reward.ValueKind != JsonValueKind.Object
            || !Int(reward, "idquest", out var idQuest) || !Int(reward, "currentStar", out var stars) || stars < 0 || stars > MostStars)
        {
            return null;
        }

        return (idQuest, stars);
    }

    private static bool Int(JsonElement item, string name, out int value)
    {
        value = 0;
        return item.TryGetProperty(name, out var field) && field.ValueKind == JsonValueKind.Number && field.TryGetInt32(out value);
    }
}
