/*
 * Turns village rows already read from the database into the JSON objects and lists that the
 * request handlers answer with. Nothing is read or saved here: callers finish due constructions,
 * removals and research first, then pass the rows in, so a stale row would be answered as it
 * stands. The three builders are independent and share only the conversion from the zero-based map
 * index of a row to the map id the client gets. Structures and obstacles keep the order of their
 * rows, while the stats are sums, counts and maxima over the structures.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using DevServer.Data;
using DevServer.Master;

namespace DevServer.Handlers;

/// <summary>The player's village as the client's records spell it.</summary>
internal static class VillageAnswers
{
    /// <summary>UserStructureBuilding: nine UserStructureInMap, entry i the structures of map i.</summary>
    public static JsonObject Structures(long accountId, IReadOnlyList<StructureRow> rows)
    {
        var maps = new JsonArray();
        // The position in the outer list tells the map, so a map without structures still adds an
        // entry with an empty list. A row whose map lies outside 0 to MapCount - 1 is left out.
        for (var map = 0; map < Villages.MapCount; map++)
        {
            // A new list per map is required, since a JsonNode can have only one parent.
            var list = new JsonArray();
            foreach (var row in rows.Where(r => r.Map == map))
            {
                // The cell is an array of two numbers here, whereas an obstacle's cell is one
                // text.
                list.Add(new JsonObject
                {
                    ["iduser_buildings"] = row.Id,
                    ["idmap"] = FixedKinds.MapIdOf(row.Map),
                    ["iduser"] = accountId,
                    ["idbuildings"] = row.Kind,
                    ["structure_level"] = row.Level,
                    ["posisi_grid"] = new JsonArray(row.X, row.Z),
                    ["internal_coin_store_capacity"] = row.Coin,
                    ["internal_mana_store_capacity"] = row.Mana,
                    ["internal_dark_mana_store_capacity"] = row.DarkMana,
                    ["internal_unit_capacity"] = row.UnitCapacity,
                    ["internal_unit_hit_points"] = row.HitPoints,
                    ["progress"] = row.Progress,
                });
            }

            maps.Add(new JsonObject { ["userStructureMap"] = list });
        }

        return new JsonObject { ["userStructureBuilding"] = maps };
    }

    /// <summary>The CallbackUserObstacle list: every value text, <c>posisi_grid</c> "x,z", <c>idmap</c> the server map id.</summary>
    public static JsonArray Obstacles(IReadOnlyList<ObstacleRow> rows)
    {
        // The invariant culture keeps digits and minus sign the same whatever the server's locale.
        static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);

        var list = new JsonArray();
        foreach (var row in rows)
        {
            list.Add(new JsonObject
            {
                ["iduser_obstacle"] = Text(row.Id),
                ["idbuildings"] = Text(row.Kind),
                ["posisi_grid"] = Text(row.X) + "," + Text(row.Z),
                ["idmap"] = Text(FixedKinds.MapIdOf(row.Map)),
                ["idIndexSO"] = Text(row.IndexSo),
                ["progress"] = Text(row.Progress),
                ["ObstacleReward"] = Text(row.Reward),
            });
        }

        return list;
    }

    /// <summary>UserStatsData of the caller.</summary>
    public static JsonObject Stats(
        long accountId, PlayerRow player, IReadOnlyList<int> maps, IReadOnlyList<StructureRow> structures,
        IReadOnlyDictionary<int, long> purse, MasterData master, IReadOnlyDictionary<int, long>? minedSeconds = null,
        (int IdCharacter, double SecondsLeft)? research = null, (long Remaining, long Length) shield = default)
    {
        // Gives 0 when no mining times were passed or the currency has no entry. Clamp then holds
        // the figure within 0 to int.MaxValue: 3,000,000,000 becomes 2,147,483,647 and -5 becomes
        // 0.
        int Mined(int currency) => Clamp(minedSeconds != null && minedSeconds.TryGetValue(currency, out var s) ? s : 0);

        // Summed as long so that many storages cannot overflow before Clamp narrows the totals.
        long maxCoin = 0, maxMana = 0, maxDark = 0;
        // The same calculation limits the army reports in UserArmyPostHandler, so the maximum
        // shown and the one enforced must change together.
        var armyPlaces = Villages.ArmyCapacity(master, structures);
        foreach (var row in structures)
        {
            // A structure for which StorageLevel gives null adds nothing. Storages count on every
            // map, unlike the huts and the castle below.
            if (Villages.StorageLevel(master, row) is { } level)
            {
                maxCoin += level.CoinCapacity;
                maxMana += level.ManaCapacity;
                maxDark += level.DarkManaCapacity;
            }
        }

        var homeHuts = structures.Count(r => r.Map == 0 && r.Kind == FixedKinds.Workshop);
        // Any progress other than 100 counts as work under way on map 0. With 3 huts and one
        // structure at progress 40, occupiedBuilderHut becomes 3 - 1 = 2, so it carries the huts
        // left over, never below 0.
        var busy = structures.Count(r => r.Map == 0 && r.Progress != 100);
        // Without a castle row on map 0 the level falls back to 1.
        var castle = structures.FirstOrDefault(r => r.Map == 0 && r.Kind == FixedKinds.Castle)?.Level ?? 1;

        var barracks = structures.Where(r => r.Kind == FixedKinds.Barrack).ToList();
        var camps = structures.Where(r => r.Kind == FixedKinds.TrainingCamp).ToList();
        // Max throws on an empty sequence of numbers, so DefaultIfEmpty makes a village without a
        // laboratory level 0.
        var lab = structures.Where(r => r.Kind == FixedKinds.Lab).Select(r => r.Level).DefaultIfEmpty(0).Max();

        // The purse must hold all four currencies, since its indexer throws on a missing key;
        // UserStatsHandler fills in 0 for those without a figure. That handler also replaces
        // questInsideData and adds friend_code afterwards. Crystal goes out as unclamped text, the
        // other currencies as clamped numbers.
        return new JsonObject
        {
            ["username"] = player.Username,
            ["iduser"] = accountId,
            ["townhallLevel"] = castle,
            ["levelplayer"] = player.Level,
            ["idpantheon"] = player.IdPantheon,
            ["experience"] = player.Experience,
            ["max_experience"] = PlayerExperience.MaximumOf(master, player.Level),
            ["remainingCloakTime"] = Clamp(shield.Remaining),
            ["purchasedCloakTime"] = Clamp(shield.Length),
            ["occupiedBuilderHut"] = Math.Max(0, homeHuts - busy),
            ["maxBuiderHut"] = homeHuts,
            ["currentArmyPopulation"] = 0,
            ["posisi_tutorial"] = 0,
            ["maxArmyCount"] = armyPlaces,
            ["maxDarkArmyCount"] = 0,
            ["coin"] = Clamp(purse[Purses.Coin]),
            ["maxCoin"] = Clamp(maxCoin),
            ["mana"] = Clamp(purse[Purses.Mana]),
            ["maxMana"] = Clamp(maxMana),
            ["dark_mana"] = Clamp(purse[Purses.DarkMana]),
            ["maxDarkMana"] = Clamp(maxDark),
            ["trophy"] = player.Trophy,
            ["thropy_bonus"] = 0,
            ["progressMiningCoinInSecond"] = Mined(Purses.Coin),
            ["progressMiningManaInSecond"] = Mined(Purses.Mana),
            ["progressMiningDarkManaInSecond"] = Mined(Purses.DarkMana),
            ["crystal"] = purse[Purses.Crystal].ToString(CultureInfo.InvariantCulture),
            ["crystalPoints"] = "0",
            ["trophy_rank"] = "Unranked",
            ["trophy_tier"] = "",
            ["token_firebase"] = "",
            ["mapAvailable"] = new JsonArray([.. maps.Select(m => (JsonNode)new JsonObject { ["idmap"] = FixedKinds.MapIdOf(m), ["title"] = m })]),
            ["remainingFloatCoin"] = 0,
            ["remainingFloatMana"] = 0,
            ["remainingFloatDarkMana"] = 0,
            ["trainingCampQty"] = camps.Count,
            ["trainingCampLvl"] = camps.Select(r => r.Level).DefaultIfEmpty(0).Max(),
            ["barrackQty"] = barracks.Count,
            ["barrackLvl"] = barracks.Select(r => r.Level).DefaultIfEmpty(0).Max(),
            ["laboratoryLvl"] = lab,
            ["idArmyCurrentResearch"] = research?.IdCharacter ?? 0,
            ["researchingCurrentTime"] = research?.SecondsLeft ?? 0,
            ["questInsideData"] = new JsonArray(),
        };
    }

    // The client holds these figures as 32-bit numbers.
    private static int Clamp(long value) => (int)Math.Clamp(value, 0, int.MaxValue);
}
