using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using DevServer.Api;
using DevServer.Data;
using DevServer.Master;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using VillageGame.Battles;

namespace DevServer.Handlers;

/// <summary>
/// 3008 attack log, record data: the <c>AttackAndDefenseLog</c> of an attack just fought, with the
/// <c>attack_offer_id</c> of the offer it answers. The report is judged against that offer
/// (<see cref="AttackReportCheck"/>); an accepted one is kept as the caller's attack log and, when
/// the defender is a player, as that player's defence log with only what the defender's board
/// reads; the loot moves through the purses (<see cref="BattleLoot"/>) and the trophies by the
/// stakes of the offer's trophy counts, nobody falling below 0. The answer is <c>PVPClass</c>: the
/// caller's standing, also on a refusal, where nothing has moved. A report of a quest level
/// (<c>iduser_pvp</c> -1) moves nothing and is kept nowhere. A report whose figures pass is replayed
/// (<see cref="AttackReplay"/>) and stands only when the server's own battles end as it says; a win,
/// and the trophies it moves, only when they give one.
/// Refused with 300801 for a record that is not a log, 300802 for an attack on oneself, the statuses
/// of <see cref="AttackReportCheck"/>, and those of <see cref="AttackReplay"/>: 300860 for a record
/// that holds more than a battle can, 300859 for battles that replay to another result or a claimed
/// win they do not give, answered
/// with the server's own result (<c>server_result</c>, in the log's field names) beside the standing.
/// The same accepted report sent again is answered as the first time and changes nothing.
/// </summary>
[RequestCode("3008")]
internal sealed class AttackLogHandler(Database database, MasterData master, TimeProvider time, ILogger<AttackLogHandler> logger) : IRequestHandler
{
    public const int NotALog = 300801;
    public const int OwnVillage = 300802;

    /// <summary>The defender's id in the report of a quest level.</summary>
    public const long QuestLevel = -1;

    /// <summary>Replays that may run at once; a report waits for its turn.</summary>
    public const int ReplaysAtOnce = 2;

    private readonly SemaphoreSlim _replays = new(ReplaysAtOnce, ReplaysAtOnce);

    public async Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        var me = request.AccountId;
        var text = request.Data is { ValueKind: JsonValueKind.Object } data ? data.GetRawText() : null;
        var log = text != null ? JsonNode.Parse(text) as JsonObject : null;
        var claim = log != null ? AttackReportCheck.Read(log) : null;
        var now = time.GetUtcNow();
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(text ?? ""));

        // the checks of the report's own figures against the offer; the battles to replay when they pass
        var screened = await database.RunAsync(c => Screen(c, me, log, claim, text, hash, now), cancel);
        if (screened.Replay is not { } replay)
        {
            return Answer(screened.Refusal, screened.Standing, null);
        }

        // the replay runs outside the database's turn, so other requests are served meanwhile
        var replayed = await ReplayAsync(replay, cancel);
        var refused = replayed == null
            ? new Refusal(AttackReplay.BeyondBattle, "a battle of the record does not end within the longest battle")
            : AttackReplay.Compare(claim!, replayed);
        var (refusal, standing) = await database.RunAsync(c => Book(c, me, log!, claim!, hash, now, refused), cancel);
        return Answer(refusal, standing, refusal?.Status == AttackReplay.Differs ? replayed : null);
    }

    private static ApiAnswer Answer(Refusal? refusal, JsonObject standing, ReplayedAttack? replayed)
    {
        if (refusal == null)
        {
            return ApiAnswer.Ok(standing);
        }

        if (replayed != null)
        {
            // the server's own result beside the standing: what the battles fought as recorded gave
            standing["server_result"] = replayed.ToJson();
        }

        return ApiAnswer.Refusal(refusal.Status, refusal.Reason, standing);
    }

    /// <summary>What the server replays a report from: the offer, what it held at the offer, and the battles recorded.</summary>
    private sealed record ReplayJob(AttackOffer Offer, OfferStart Start, IReadOnlyList<RecordedBattle> Battles);

    private sealed record Screened(Refusal? Refusal, JsonObject Standing, ReplayJob? Replay);

    private Screened Screen(SqliteConnection c, long me, JsonObject? log, AttackClaim? claim, string? text, byte[] hash, DateTimeOffset now)
    {
        if (log == null || claim == null)
        {
            return new Screened(new Refusal(NotALog, "data must be an attack log of whole-number figures"), Standing(c, me), null);
        }

        if (claim.DefenderId == me)
        {
            return new Screened(new Refusal(OwnVillage, "a player does not attack their own village"), Standing(c, me), null);
        }

        if (claim.DefenderId == QuestLevel)
        {
            return new Screened(null, Standing(c, me), null);
        }

        if (Encoding.UTF8.GetByteCount(text!) > AttackReportCheck.AttackLogBytes)
        {
            return new Screened(new Refusal(AttackReportCheck.TooLarge, "the log is larger than a log may be"), Standing(c, me), null);
        }

        var offer = claim.OfferId > 0 ? AttackOffers.Find(c, claim.OfferId, me) : null;
        if (IsRetry(offer, hash))
        {
            // the same report again (a retry whose first answer was lost): answered, not booked twice
            return new Screened(null, Standing(c, me), null);
        }

        var refused = AttackReportCheck.CheckOffer(offer, claim, now) ?? AttackReportCheck.CheckResult(offer!, claim, master) ?? DefenceTooLarge(c, me, log, claim, offer!, now);
        IReadOnlyList<RecordedBattle> battles = [];
        if (refused == null)
        {
            (battles, refused) = AttackReplay.Read(log, master);
        }

        if (refused != null)
        {
            if (offer is { State: OfferState.Open })
            {
                AttackOffers.Close(c, offer.Id, OfferState.Refused, hash);
            }

            return new Screened(refused, Standing(c, me), null);
        }

        return new Screened(null, Standing(c, me), new ReplayJob(offer!, AttackOffers.StartOf(c, offer!.Id), battles));
    }

    private static bool IsRetry(AttackOffer? offer, byte[] hash) =>
        offer is { State: OfferState.Accepted } && offer.ReportHash is { } first && first.AsSpan().SequenceEqual(hash);

    // the defender's copy, which a defending player keeps, must stay within a log's size
    private static Refusal? DefenceTooLarge(SqliteConnection c, long me, JsonObject log, AttackClaim claim, AttackOffer offer, DateTimeOffset now)
    {
        if (Villages.FindPlayer(c, offer.DefenderId) == null)
        {
            return null;
        }

        var (gain, loss) = Stakes(offer);
        var defence = DefenceEntry.Of(log, claim, me, Villages.FindPlayer(c, me), gain, loss, now);
        return Encoding.UTF8.GetByteCount(defence.ToJsonString()) > AttackReportCheck.DefenceLogBytes
            ? new Refusal(AttackReportCheck.TooLarge, "the defender's copy of the log is larger than a log may be")
            : null;
    }

    private async Task<ReplayedAttack?> ReplayAsync(ReplayJob job, CancellationToken cancel)
    {
        await _replays.WaitAsync(cancel);
        try
        {
            // on a thread of its own: the battle's runtime becomes the current one only there
            var replayed = await Task.Run(() => AttackReplay.Run(master, job.Offer, job.Start, job.Battles), cancel);
            foreach (var map in replayed?.Maps ?? [])
            {
                logger.LogInformation("[3008] offer {Offer}: replayed battle of map {Map}: {End}", job.Offer.Id, map.MapId, map.End);
            }

            return replayed;
        }
        finally
        {
            _replays.Release();
        }
    }

    // the verdict booked: the offer is closed by this report, and an accepted one moves trophies, logs and loot
    private (Refusal? Refusal, JsonObject Standing) Book(SqliteConnection c, long me, JsonObject log, AttackClaim claim, byte[] hash, DateTimeOffset now, Refusal? refused)
    {
        var offer = AttackOffers.Find(c, claim.OfferId, me);
        if (offer == null)
        {
            // a search while the report was replayed replaced the offer
            return (new Refusal(AttackReportCheck.NoOffer, "the attack was not offered to this player"), Standing(c, me));
        }

        if (offer.State != OfferState.Open)
        {
            // another copy of this report was judged while this one was replayed
            return (IsRetry(offer, hash) ? null : new Refusal(AttackReportCheck.OfferAnswered, "the offer was answered already"), Standing(c, me));
        }

        AttackOffers.Close(c, offer.Id, refused == null ? OfferState.Accepted : OfferState.Refused, hash);
        if (refused != null)
        {
            return (refused, Standing(c, me));
        }

        var defender = Villages.FindPlayer(c, offer.DefenderId);
        var (gain, loss) = Stakes(offer);
        // a win the replay gave (a claimed win it does not give is refused); a claimed loss stands as the player's own end
        var won = claim.Status == 1;
        var defence = defender != null ? DefenceEntry.Of(log, claim, me, Villages.FindPlayer(c, me), gain, loss, now) : null;
        log["iduser"] = offer.DefenderId;
        log["attack_or_defense"] = BattleLogs.Attack;
        log["jumlah_menang"] = gain;
        log["jumlah_kalah"] = loss;
        var stamp = now.ToUnixTimeSeconds();
        BattleLogs.Store(c, me, BattleLogs.Attack, log, stamp);
        Trophies.Move(c, me, won ? gain : -loss);
        if (defence != null)
        {
            BattleLogs.Store(c, offer.DefenderId, BattleLogs.Defence, defence, stamp);
            Trophies.Move(c, offer.DefenderId, won ? -gain : loss);
        }

        BattleLoot.Transfer(c, master, now, me, defender != null ? offer.DefenderId : null, claim.Loot);
        return (null, Standing(c, me));
    }

    /// <summary>The trophies won and lost, both as counts, by the game's stakes for the offer's trophy gap.</summary>
    public static (int Gain, int Loss) Stakes(AttackOffer offer)
    {
        var (win, loss) = BattleRules.TrophyStakes(Math.Abs((float)offer.AttackerTrophy - offer.DefenderTrophy));
        return (Math.Abs(win), Math.Abs(loss));
    }

    /// <summary><c>PVPClassData</c>: the caller's trophies as the server holds them.</summary>
    private static JsonObject Standing(SqliteConnection c, long me) => new()
    {
        ["iduser"] = me,
        ["trophy"] = Villages.FindPlayer(c, me)?.Trophy ?? 0,
        ["trophy_rank"] = "Unranked",
        ["trophy_tier"] = "",
    };
}

/// <summary>Trophy counts, which never fall below 0.</summary>
internal static class Trophies
{
    public static void Move(SqliteConnection c, long account, int by) =>
        c.Command("UPDATE players SET trophy = MAX(0, trophy + $b) WHERE account_id = $a", ("$a", account), ("$b", by)).ExecuteNonQuery();
}

/// <summary>
/// The defender's copy of an attack: what the defender's battle log board, profile and start-up
/// read (the attacker, the outcome, share, stars, loot, stakes, each map's results and the troops
/// deployed) and nothing of the attacker's own records.
/// </summary>
internal static class DefenceEntry
{
    public static JsonObject Of(JsonObject log, AttackClaim claim, long attackerId, PlayerRow? attacker, int gain, int loss, DateTimeOffset now)
    {
        var replays = new JsonArray();
        var sources = log["data_log"]?["list_replay"] as JsonArray;
        for (var i = 0; i < claim.Maps.Count; i++)
        {
            var map = claim.Maps[i];
            var troops = new JsonArray();
            if (sources?[i]?["list_spawned_army"] is JsonArray deployed)
            {
                foreach (var d in deployed.OfType<JsonObject>())
                {
                    if (Whole(d["army_id"]) is { } army && Whole(d["army_level"]) is { } level && d["isArmyNotHero"] is JsonValue unit
                        && unit.GetValueKind() is JsonValueKind.True or JsonValueKind.False)
                    {
                        troops.Add(new JsonObject { ["army_id"] = army, ["army_level"] = level, ["isArmyNotHero"] = unit.GetValue<bool>() });
                    }
                }
            }

            replays.Add(new JsonObject
            {
                ["map_id"] = map.MapId,
                ["destroyed_percentage"] = map.Percentage,
                ["status"] = map.Status,
                ["coin_looted"] = map.Loot.Coin,
                ["mana_looted"] = map.Loot.Mana,
                ["dark_mana_looted"] = map.Loot.DarkMana,
                ["stars_collected"] = map.Stars,
                ["list_spawned_army"] = troops,
            });
        }

        return new JsonObject
        {
            ["attack_or_defense"] = BattleLogs.Defence,
            ["iduser_pvp"] = attackerId,
            ["iduser"] = attackerId,
            ["username"] = attacker?.Username ?? "",
            ["user_level"] = attacker?.Level ?? 0,
            ["status"] = claim.Status,
            ["jumlah_menang"] = gain,
            ["jumlah_kalah"] = loss,
            ["coin_looted"] = claim.Loot.Coin,
            ["mana_looted"] = claim.Loot.Mana,
            ["dark_mana_looted"] = claim.Loot.DarkMana,
            ["stars_collected"] = claim.Stars,
            ["destroyed_percentage"] = claim.Percentage,
            ["selisih_logout"] = 0,
            ["selisih_pvp"] = 0,
            ["data_log"] = new JsonObject
            {
                ["list_map_sequence"] = new JsonArray([.. claim.Maps.Select(m => (JsonNode)m.MapId)]),
                ["list_replay"] = replays,

                // the defender's client tells a new defence by this text; the server's clock writes it
                ["date"] = now.UtcDateTime.ToString(CultureInfo.InvariantCulture),
            },
        };
    }

    private static long? Whole(JsonNode? node) =>
        node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<long>(out var n) ? n : null;
}
