using System.Text.Json;
using System.Text.Json.Nodes;
using DevServer.Data;
using DevServer.Master;
using VillageGame.Battles;

namespace DevServer.Handlers;

/// <summary>One map of a reported attack, as its <c>ListReplay</c> claims it.</summary>
internal sealed record ClaimedMap(long MapId, long Percentage, long Status, long Stars, Loot Loot);

/// <summary>What an attack report (<c>AttackAndDefenseLog</c>) claims: the attack's result and each map's.</summary>
internal sealed record AttackClaim(long OfferId, long DefenderId, long Percentage, long Status, long Stars, Loot Loot, IReadOnlyList<ClaimedMap> Maps);

/// <summary>Coin, mana and dark mana.</summary>
internal readonly record struct Loot(long Coin, long Mana, long DarkMana)
{
    public static Loot operator +(Loot a, Loot b) => new(a.Coin + b.Coin, a.Mana + b.Mana, a.DarkMana + b.DarkMana);

    public bool AnyBelowZero => Coin < 0 || Mana < 0 || DarkMana < 0;

    public bool AnyAbove(Loot most) => Coin > most.Coin || Mana > most.Mana || DarkMana > most.DarkMana;
}

/// <summary>Why a report is refused: its status and a reason for the log.</summary>
internal sealed record Refusal(int Status, string Reason);

/// <summary>
/// Every check of an attack report (3008) against the offer it answers, in one place. A report
/// is believed only as far as the offer bears it out: the offer must be the caller's, open, for
/// that defender and recent enough; each map's share, stars and loot and the attack's sums must
/// follow the game's own rules; and nothing may take more than the defender's storages were
/// given out of the pool on offer.
/// </summary>
internal static class AttackReportCheck
{
    /// <summary>No <c>attack_offer_id</c>, or none of the caller's: an older client, or an attack the server never offered.</summary>
    public const int NoOffer = 300851;

    /// <summary>The offer was answered by an earlier report.</summary>
    public const int OfferAnswered = 300852;

    /// <summary>The report came later than the battles it holds could have lasted.</summary>
    public const int OfferExpired = 300853;

    /// <summary>Loot below 0, a map's loot above the pool, sums that do not add up, or more than the storages held.</summary>
    public const int LootUnsound = 300854;

    /// <summary>A share outside 0–100, a map's win flag or the attack's share or outcome that does not follow from the maps.</summary>
    public const int ShareUnsound = 300855;

    /// <summary>Stars that are not the stars of the share.</summary>
    public const int StarsUnsound = 300856;

    /// <summary>The log, or the defender's copy of it, is larger than a log may be.</summary>
    public const int TooLarge = 300857;

    /// <summary>The report names another defender than the offer's.</summary>
    public const int WrongDefender = 300858;

    /// <summary>
    /// The most a reported log may hold. The honest record carries the defender's whole village
    /// (about 400 bytes a structure) and one replay per map fought, so this holds a thousand
    /// structures and more.
    /// </summary>
    public const int AttackLogBytes = 512 * 1024;

    /// <summary>The most the defender's copy may hold: about 50 bytes a deployment.</summary>
    public const int DefenceLogBytes = 32 * 1024;

    /// <summary>The longest battle of one map: preparation, battle and the wait before the result.</summary>
    public const int MapSeconds = 30 + 180 + 1;

    /// <summary>For the world map, the result screens, pauses and the report's way to the server.</summary>
    public static readonly TimeSpan Margin = TimeSpan.FromMinutes(15);

    /// <summary>The claims of a log; null when a figure is not a whole number or a replay is not a record.</summary>
    public static AttackClaim? Read(JsonObject log)
    {
        var figures = new Figures();
        var maps = new List<ClaimedMap>();
        if (log["data_log"] is JsonObject details && details["list_replay"] is { } replays)
        {
            if (replays is not JsonArray list)
            {
                return null;
            }

            foreach (var node in list)
            {
                if (node is not JsonObject replay)
                {
                    return null;
                }

                maps.Add(new ClaimedMap(
                    figures.Of(replay, "map_id"), figures.Of(replay, "destroyed_percentage"), figures.Of(replay, "status"),
                    figures.Of(replay, "stars_collected"), figures.LootOf(replay)));
            }
        }

        var claim = new AttackClaim(
            figures.Of(log, "attack_offer_id"), figures.Of(log, "iduser_pvp"), figures.Of(log, "destroyed_percentage"),
            figures.Of(log, "status"), figures.Of(log, "stars_collected"), figures.LootOf(log), maps);
        return figures.Sound ? claim : null;
    }

    /// <summary>Whether the offer may still be answered by this report; null when it may.</summary>
    public static Refusal? CheckOffer(AttackOffer? offer, AttackClaim claim, DateTimeOffset now)
    {
        if (offer == null)
        {
            return new Refusal(NoOffer, "the attack was not offered to this player");
        }

        if (offer.State != OfferState.Open)
        {
            return new Refusal(OfferAnswered, "the offer was answered already");
        }

        if (claim.DefenderId != offer.DefenderId)
        {
            return new Refusal(WrongDefender, "the report names another defender than the offer");
        }

        var maps = Math.Clamp(claim.Maps.Count, 1, Villages.MapCount);
        var latest = DateTimeOffset.FromUnixTimeSeconds(offer.Created) + TimeSpan.FromSeconds(maps * MapSeconds) + Margin;
        return now > latest ? new Refusal(OfferExpired, "the report came after the offer's time") : null;
    }

    /// <summary>Whether the result follows from the maps and the loot from the offer; null when it does.</summary>
    public static Refusal? CheckResult(AttackOffer offer, AttackClaim claim, MasterData master)
    {
        var village = OfferedVillage.Read(offer.Village);
        var pool = new Loot(offer.Coin, offer.Mana, offer.DarkMana);
        var shares = 0L;
        var looted = new Loot(0, 0, 0);
        foreach (var map in claim.Maps)
        {
            if (map.MapId is < 0 or >= Villages.MapCount || map.Percentage is < 0 or > 100)
            {
                return new Refusal(ShareUnsound, "a map's share or index is out of range");
            }

            if (map.Status != (map.Percentage >= 50 ? 1 : 0))
            {
                return new Refusal(ShareUnsound, "a map's outcome does not follow from its share");
            }

            if (map.Stars != BattleRules.Stars(map.Percentage))
            {
                return new Refusal(StarsUnsound, "a map's stars are not the stars of its share");
            }

            if (map.Loot.AnyBelowZero || map.Loot.AnyAbove(pool))
            {
                return new Refusal(LootUnsound, "a map's loot is below 0 or above the pool");
            }

            shares += map.Percentage;
            looted += map.Loot;
        }

        if (claim.Percentage is < 0 or > 100 || claim.Percentage != shares / village.Rings)
        {
            return new Refusal(ShareUnsound, "the attack's share is not the maps' shares over the village's rings");
        }

        if (claim.Status is not (0 or 1) || (claim.Status == 1 && claim.Percentage < 50))
        {
            return new Refusal(ShareUnsound, "the attack's outcome does not follow from its share");
        }

        if (claim.Stars != BattleRules.Stars(claim.Percentage))
        {
            return new Refusal(StarsUnsound, "the attack's stars are not the stars of its share");
        }

        if (claim.Loot != looted)
        {
            return new Refusal(LootUnsound, "the attack's loot is not the sum of its maps'");
        }

        return looted.AnyAbove(village.Stored(pool, master))
            ? new Refusal(LootUnsound, "the loot is more than the defender's storages were given")
            : null;
    }

    /// <summary>Whole-number fields of a record; a missing field or null is 0, as the client reads it.</summary>
    private sealed class Figures
    {
        public bool Sound { get; private set; } = true;

        public long Of(JsonObject record, string key)
        {
            switch (record[key])
            {
                case null:
                    return 0;
                case JsonValue value when value.GetValueKind() == JsonValueKind.Number && value.TryGetValue<long>(out var n):
                    return n;
                default:
                    Sound = false;
                    return 0;
            }
        }

        public Loot LootOf(JsonObject record) => new(Of(record, "coin_looted"), Of(record, "mana_looted"), Of(record, "dark_mana_looted"));
    }
}

/// <summary>The defender's maps as offered (<c>userStructurEnemy</c>), read for what the checks count.</summary>
internal sealed class OfferedVillage
{
    private readonly List<List<(int Kind, int Level)>> _maps;

    private OfferedVillage(List<List<(int Kind, int Level)>> maps) => _maps = maps;

    /// <summary>The maps with their structures of level 1 and above: the game drops the others when it takes the opponent in.</summary>
    public static OfferedVillage Read(string json)
    {
        var maps = new List<List<(int, int)>>();
        if (JsonNode.Parse(json) is JsonArray list)
        {
            foreach (var map in list)
            {
                var rows = new List<(int, int)>();
                if (map?["userStructureMap"] is JsonArray structures)
                {
                    foreach (var s in structures.OfType<JsonObject>())
                    {
                        var kind = s["idbuildings"]?.GetValue<int>() ?? 0;
                        var level = s["structure_level"]?.GetValue<int>() ?? 0;
                        if (level >= 1)
                        {
                            rows.Add((kind, level));
                        }
                    }
                }

                maps.Add(rows);
            }
        }

        return new OfferedVillage(maps);
    }

    /// <summary>The rings a share is counted over: the centre, and the inner (maps 1–4) and outer (5–8) rings that hold a structure.</summary>
    public int Rings => 1 + (Holds(1, 4) ? 1 : 0) + (Holds(5, 8) ? 1 : 0);

    /// <summary>
    /// What the storages are given of the pool when the game spreads it: each storage of a
    /// currency an equal share rounded up, none more than its level holds; the excess goes to
    /// those with room. An attack can take no more than that.
    /// </summary>
    public Loot Stored(Loot pool, MasterData master)
    {
        long Spread(long amount, Resource resource)
        {
            var count = 0L;
            var room = 0L;
            foreach (var (kind, level) in _maps.SelectMany(m => m))
            {
                if (master.TryGetStructure(kind, out var type) && level <= type.Levels.Count
                    && type.Levels[level - 1] is var row && row.Capacity(resource) > 0 && row.Production(resource) == 0)
                {
                    count++;
                    room += row.Capacity(resource);
                }
            }

            return count == 0 || amount <= 0 ? 0 : Math.Min(count * ((amount + count - 1) / count), room);
        }

        return new Loot(Spread(pool.Coin, Resource.Coin), Spread(pool.Mana, Resource.Mana), Spread(pool.DarkMana, Resource.DarkMana));
    }

    private bool Holds(int from, int to)
    {
        for (var m = from; m <= to && m < _maps.Count; m++)
        {
            if (_maps[m].Count > 0)
            {
                return true;
            }
        }

        return false;
    }
}
