using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using DevServer.Data;
using DevServer.Master;
using Engine;
using Game.Combat;
using Game.Model;
using VillageGame.Battles;
using CombatLoot = Game.Combat.BattleLoot;

namespace DevServer.Handlers;

/// <summary>One map's battle as its record holds it: the map, the second it ended at, the units and heroes, the potions.</summary>
internal sealed record RecordedBattle(int MapId, float? EndAt, IReadOnlyList<Deployment> Units, IReadOnlyList<Deployment> Potions);

/// <summary>
/// One map's battle as the server's replay ends it: its share, outcome, stars, the loot kept, the
/// battle's end with the loot kept, as the window shows it, and whether that end can be the battle's
/// own (its share whole, its last unit fallen or its clock run out) rather than the player's.
/// </summary>
internal sealed record ReplayedMap(int MapId, int Percentage, int Status, int Stars, Loot Loot, BattleResult End, bool EndsByRules);

/// <summary>
/// An attack as the server's replay ends it: each map's battle and the attack's sums. Its status is
/// the win the game gives: half the village or more, the attack ended on map 0, and not by the
/// player, whose end of a battle counts as a loss whatever its share.
/// </summary>
internal sealed record ReplayedAttack(IReadOnlyList<ReplayedMap> Maps, int Percentage, int Status, int Stars, Loot Loot)
{
    /// <summary>The result in the attack log's own field names, as the refusal answers it.</summary>
    public JsonObject ToJson() => new()
    {
        ["status"] = Status,
        ["destroyed_percentage"] = Percentage,
        ["stars_collected"] = Stars,
        ["coin_looted"] = Loot.Coin,
        ["mana_looted"] = Loot.Mana,
        ["dark_mana_looted"] = Loot.DarkMana,
        ["list_replay"] = new JsonArray([.. Maps.Select(m => (JsonNode)new JsonObject
        {
            ["map_id"] = m.MapId,
            ["destroyed_percentage"] = m.Percentage,
            ["status"] = m.Status,
            ["stars_collected"] = m.Stars,
            ["coin_looted"] = m.Loot.Coin,
            ["mana_looted"] = m.Loot.Mana,
            ["dark_mana_looted"] = m.Loot.DarkMana,
        })]),
    };
}

/// <summary>
/// The server's replay of a reported attack, in one place: every map battle of the record is fought
/// again headless on the battle code the game fights with, from what the server holds (the
/// defender's village as offered, the offer's pool and seed, the attacker's purse room when the
/// attack was offered, the server's master data) and what the record says was done (the units,
/// heroes and potions at their seconds, the second each battle ended at). The report stands only
/// when each map's share, stars and loot are the replay's, and claims a win only where the replay
/// gives one (<see cref="ReplayedAttack.Status"/>). The work is capped: at most
/// <see cref="Villages.MapCount"/> battles of at most <see cref="LongestBattle"/> seconds
/// (<see cref="MostFramesPerBattle"/> frames each), with at most <see cref="MostUnits"/> units and
/// heroes and <see cref="MostPotions"/> potions in the whole record.
/// </summary>
internal static class AttackReplay
{
    /// <summary>The server's replay of the battles ends with another share, stars or loot than the report's, or without the win it claims.</summary>
    public const int Differs = 300859;

    /// <summary>The record holds more than a battle can: too many battles, units or potions, an end past the longest battle, a figure out of range.</summary>
    public const int BeyondBattle = 300860;

    /// <summary>The latest second a map's battle can end at: the preparation, the battle and the wait before the result.</summary>
    public const float LongestBattle = AttackReportCheck.MapSeconds;

    /// <summary>The frames a map's battle may take on the server: its longest battle, and one more.</summary>
    public static readonly int MostFramesPerBattle = (int)MathF.Ceiling(LongestBattle / BattleStepper.FixedStep) + 1;

    /// <summary>Units and heroes in one record: more than the largest army the master data houses.</summary>
    public const int MostUnits = 2500;

    /// <summary>Potions in one record.</summary>
    public const int MostPotions = 100;

    /// <summary>How far from the village's centre a unit may be put down, in world units: the village grid and its margin.</summary>
    public const float FarthestPoint = 1000f;

    /// <summary>The preparation before a battle's clock starts; the first unit or potion put down ends it sooner.</summary>
    public const float PreparationSeconds = 30f;

    /// <summary>The wait between what ends a battle by its rules and its end.</summary>
    public const float EndWait = 1f;

    /// <summary>
    /// How much sooner than its rules could end it a recorded battle may end and still count as ended
    /// by them: the game's clocks and the battle's frames may be a few frames apart.
    /// </summary>
    public const float EndTolerance = 0.5f;

    /// <summary>
    /// The battles of a record, in the order fought; a refusal when a deployment is not a record of
    /// numbers (<see cref="AttackLogHandler.NotALog"/>) or the record holds more than a battle can.
    /// </summary>
    public static (IReadOnlyList<RecordedBattle> Battles, Refusal? Refusal) Read(JsonObject log, MasterData master)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(master);
        var battles = new List<RecordedBattle>();
        var replays = log["data_log"]?["list_replay"] as JsonArray ?? new JsonArray();
        if (replays.Count > Villages.MapCount)
        {
            return (battles, new Refusal(BeyondBattle, "the record holds more battles than a village has maps"));
        }

        int units = 0, potions = 0;
        foreach (var replay in replays.OfType<JsonObject>())
        {
            var reader = new Reader();
            var end = reader.Float(replay, "battle_end_time");
            var deployed = new List<Deployment>();
            foreach (var d in reader.List(replay, "list_spawned_army"))
            {
                var hero = !reader.Flag(d, "isArmyNotHero");
                var id = reader.Int(d, "army_id");
                deployed.Add(new Deployment(id, reader.Int(d, "army_level"), reader.Point(d), reader.Float(d, "time_stamp")) { hero = hero });
                reader.Within(id, 1, (hero ? master.Heroes : master.Armies).Count);
            }

            var thrown = new List<Deployment>();
            foreach (var p in reader.List(replay, "list_potion_throw"))
            {
                var id = reader.Int(p, "potion_id");
                thrown.Add(new Deployment(id, reader.Int(p, "potion_level"), reader.Point(p), reader.Float(p, "time_stamp")));
                reader.Within(id, 1, master.Potions.Count);
            }

            if (!reader.Sound)
            {
                return (battles, new Refusal(AttackLogHandler.NotALog, "a battle's deployments are not records of numbers"));
            }

            units += deployed.Count;
            potions += thrown.Count;
            if (reader.OutOfRange || end > LongestBattle || units > MostUnits || potions > MostPotions
                || deployed.Concat(thrown).Any(d => d.time < 0 || d.time > LongestBattle || !Near(d.point)))
            {
                return (battles, new Refusal(BeyondBattle, "the record holds more than a battle can"));
            }

            battles.Add(new RecordedBattle(reader.Int(replay, "map_id"), end > 0 ? end : null, deployed, thrown));
        }

        return (battles, null);
    }

    /// <summary>
    /// Fights the recorded battles again on the offered village, each on a headless runtime of its own;
    /// null when a battle would not end within its frames.
    /// </summary>
    public static ReplayedAttack? Run(MasterData master, AttackOffer offer, OfferStart start, IReadOnlyList<RecordedBattle> battles)
    {
        ArgumentNullException.ThrowIfNull(master);
        ArgumentNullException.ThrowIfNull(offer);
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(battles);
        var catalogues = BattleCatalogues.Of(master);
        var pool = (Coin: Figure(offer.Coin), Mana: Figure(offer.Mana), DarkMana: Figure(offer.DarkMana));
        var room = (Coin: start.RoomCoin, Mana: start.RoomMana, DarkMana: start.RoomDarkMana);
        var altar = BattleCatalogues.AltarHeroOf(master, start.DefenderPantheon);
        var maps = new List<ReplayedMap>();
        foreach (var battle in battles)
        {
            // every battle starts from the village as offered, its storages holding their share of the pool
            var village = VillageOf(offer.Village);
            CombatLoot.Spread(village, catalogues.Structures.structureList, pool.Coin, pool.Mana, pool.DarkMana);
            var plan = new BattlePlan
            {
                structures = catalogues.Structures,
                armies = catalogues.Armies,
                heroes = catalogues.Heroes,
                potions = catalogues.Potions,
                village = battle.MapId >= 0 && battle.MapId < village.Count ? village[battle.MapId] : new List<UserStructure>(),
                deployments = [.. battle.Units],
                potionDeployments = [.. battle.Potions],
                grid = BattleGrid.Village,
                seed = BattleSeeds.ForMap(offer.BattleSeed, battle.MapId),
                defenderHeroId = altar,
                endAt = battle.EndAt,
            };
            if (Fight(plan) is not var (end, byRules))
            {
                return null;
            }

            // the loot kept: no more than the purse had room for as this battle began, nor the pool
            var kept = new Loot(
                CombatLoot.Kept(end.coin, Figure(room.Coin), pool.Coin),
                CombatLoot.Kept(end.mana, Figure(room.Mana), pool.Mana),
                CombatLoot.Kept(end.darkMana, Figure(room.DarkMana), pool.DarkMana));
            room = (Math.Max(0, room.Coin - kept.Coin), Math.Max(0, room.Mana - kept.Mana), Math.Max(0, room.DarkMana - kept.DarkMana));
            maps.Add(new ReplayedMap(
                battle.MapId, end.destroyedPercentage, end.destroyedPercentage >= 50 ? 1 : 0, end.stars, kept,
                end with { coin = (int)kept.Coin, mana = (int)kept.Mana, darkMana = (int)kept.DarkMana }, byRules));
        }

        var share = maps.Count == 0 ? 0 : maps.Sum(m => m.Percentage) / OfferedVillage.Read(offer.Village).Rings;
        var loot = maps.Aggregate(new Loot(0, 0, 0), (sum, m) => sum + m.Loot);

        // the attack ends with its last battle: a win only on map 0, and only when that battle was not ended by the player
        var won = share >= 50 && maps.Count > 0 && maps[^1] is { MapId: 0, EndsByRules: true };
        return new ReplayedAttack(maps, share, won ? 1 : 0, BattleRules.Stars(share), loot);
    }

    /// <summary>Whether each map of the report ends as the replay ended it; null when every one does.</summary>
    public static Refusal? Compare(AttackClaim claim, ReplayedAttack replayed)
    {
        ArgumentNullException.ThrowIfNull(claim);
        ArgumentNullException.ThrowIfNull(replayed);
        for (var i = 0; i < claim.Maps.Count; i++)
        {
            var (claimed, fought) = (claim.Maps[i], replayed.Maps[i]);
            if (claimed.Percentage != fought.Percentage || claimed.Stars != fought.Stars || claimed.Loot != fought.Loot)
            {
                return new Refusal(Differs, FormattableString.Invariant(
                    $"map {fought.MapId} replays to {fought.Percentage} %, {fought.Stars} stars, loot {fought.Loot.Coin}/{fought.Loot.Mana}/{fought.Loot.DarkMana}, not {claimed.Percentage} %, {claimed.Stars} stars, loot {claimed.Loot.Coin}/{claimed.Loot.Mana}/{claimed.Loot.DarkMana}"));
            }
        }

        // a loss claimed where the replay gives a win stands: the player may have ended the battle as its rules would have
        return claim.Status == 1 && replayed.Status != 1
            ? new Refusal(Differs, FormattableString.Invariant(
                $"the attack replays to a loss at {replayed.Percentage} %: its last battle, on map {(replayed.Maps.Count > 0 ? replayed.Maps[^1].MapId : 0)}, was not won by the rules of a battle"))
            : null;
    }

    // one battle to its end and whether that end can be the battle's own, or null when it would run past its frames
    private static (BattleResult End, bool ByRules)? Fight(BattlePlan plan)
    {
        // nothing of the runtime is written to its folder; the log keeps nothing
        var runtime = new EngineRuntime(new EngineOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "devserver-replay") });
        runtime.Log.Enabled = false;
        var battle = BattleHarness.Load(runtime, plan);
        var stepper = new BattleStepper(runtime, battle);

        // the soonest the game's rules could end it: a wait after the share is whole or the last unit put down
        // falls, or after the battle's clock, which starts when the preparation ends, has run out
        var firstPut = plan.deployments.Concat(plan.potionDeployments).Select(d => d.time).DefaultIfEmpty(PreparationSeconds).Min();
        var ruleEnd = Math.Min(firstPut, PreparationSeconds) + BattleField.BattleSeconds + EndWait;
        for (var frame = 0; !battle.isBattleEnded && frame < MostFramesPerBattle; frame++)
        {
            stepper.Step();
            if (battle.share.resultPercentage >= 100 || battle.totalArmyAndHeroStillAlive <= 0)
            {
                ruleEnd = Math.Min(ruleEnd, battle.battleTime + EndWait);
            }
        }

        return battle.isBattleEnded ? (BattleHarness.Result(battle), plan.endAt is not { } end || end >= ruleEnd - EndTolerance) : null;
    }

    /// <summary>The defender's maps as offered (<c>userStructurEnemy</c>), read into the battle's records.</summary>
    public static List<List<UserStructure>> VillageOf(string json)
    {
        var maps = new List<List<UserStructure>>();
        if (JsonNode.Parse(json) is not JsonArray list)
        {
            return maps;
        }

        foreach (var map in list)
        {
            var rows = new List<UserStructure>();
            foreach (var s in (map?["userStructureMap"] as JsonArray ?? new JsonArray()).OfType<JsonObject>())
            {
                var at = s["posisi_grid"] as JsonArray;
                rows.Add(new UserStructure
                {
                    iduser_buildings = Int(s["iduser_buildings"]),
                    idmap = Int(s["idmap"]),
                    iduser = Int(s["iduser"]),
                    idbuildings = Int(s["idbuildings"]),
                    structure_level = Int(s["structure_level"]),
                    posisi_grid = [Int(at?.Count > 0 ? at[0] : null), Int(at?.Count > 1 ? at[1] : null)],
                    internal_coin_store_capacity = Int(s["internal_coin_store_capacity"]),
                    internal_mana_store_capacity = Int(s["internal_mana_store_capacity"]),
                    internal_dark_mana_store_capacity = Int(s["internal_dark_mana_store_capacity"]),
                    internal_unit_capacity = Int(s["internal_unit_capacity"]),
                    internal_unit_hit_points = Int(s["internal_unit_hit_points"]),
                    progress = Int(s["progress"]),
                });
            }

            maps.Add(rows);
        }

        return maps;
    }

    // the server wrote these numbers itself; anything else reads as the client's default
    private static int Int(JsonNode? node) => node is JsonValue v && v.TryGetValue<long>(out var n) && n is >= int.MinValue and <= int.MaxValue ? (int)n : 0;

    private static int Figure(long amount) => (int)Math.Clamp(amount, 0, int.MaxValue);

    private static bool Near(Vector3 p) =>
        float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z) && MathF.Abs(p.X) <= FarthestPoint && MathF.Abs(p.Z) <= FarthestPoint;

    /// <summary>The fields of a record's deployments: a missing one is the client's default, one of another kind makes the record unsound.</summary>
    private sealed class Reader
    {
        public bool Sound { get; private set; } = true;

        public bool OutOfRange { get; private set; }

        public IEnumerable<JsonObject> List(JsonObject record, string key)
        {
            switch (record[key])
            {
                case null:
                    return [];
                case JsonArray list when list.All(e => e is JsonObject):
                    return list.Cast<JsonObject>().ToList();
                default:
                    Sound = false;
                    return [];
            }
        }

        public int Int(JsonObject record, string key)
        {
            switch (record[key])
            {
                case null:
                    return 0;
                case JsonValue v when v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<int>(out var n):
                    return n;
                default:
                    Sound = false;
                    return 0;
            }
        }

        public float Float(JsonObject record, string key)
        {
            switch (record[key])
            {
                case null:
                    return 0;
                case JsonValue v when v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<float>(out var f) && float.IsFinite(f):
                    return f;
                default:
                    Sound = false;
                    return 0;
            }
        }

        public bool Flag(JsonObject record, string key)
        {
            switch (record[key])
            {
                case null:
                    return false;
                case JsonValue v when v.GetValueKind() is JsonValueKind.True or JsonValueKind.False:
                    return v.GetValue<bool>();
                default:
                    Sound = false;
                    return false;
            }
        }

        public Vector3 Point(JsonObject record) => record["spawn_position"] switch
        {
            null => Vector3.Zero,
            JsonObject p => new Vector3(Float(p, "x"), Float(p, "y"), Float(p, "z")),
            _ => Unsound(),
        };

        public void Within(int value, int least, int most) => OutOfRange |= value < least || value > most;

        private Vector3 Unsound()
        {
            Sound = false;
            return Vector3.Zero;
        }
    }
}
