/*
 * Checks the campaign's quest levels from the outside in: CheckQuests tests the grid, the level
 * count, ids and rewards, CheckQuestMaps the set of maps in a level, and CheckQuestStructure one
 * placed structure against the structure kinds and the cells already covered on its map. Footprint
 * turns a structure's cell and side into the cells it covers. The order matters, because later
 * steps index into lists and dictionaries with values that earlier steps have proved valid. The
 * structure kinds passed in must be keyed by id.
 */
namespace DevServer.Master;

internal static partial class MasterRules
{
    /// <summary>The first levels are fought on one map at once; the later ones on the enemy's nine maps.</summary>
    public const int SingleMapQuests = 10;

    /// <summary>
    /// One more than SingleMapQuests, so that a campaign has at least one level on nine maps; the
    /// two numbers have to change together.
    /// </summary>
    private const int MinimumQuests = 11;

    /// <summary>The client finds the level it reports a reward for at quest id minus 3.</summary>
    private const int FirstQuestId = 3;

    public static void CheckQuests(QuestSource quests, IReadOnlyDictionary<int, StructureKind> kinds)
    {
        const string file = MasterData.QuestsFile;
        if (quests.Grid is < 10 or > 100)
        {
            Fail(file, "grid", $"is {quests.Grid} cells a side; a map is 10 to 100");
        }

        Entries(quests.Levels, file, "levels", "quest levels");
        if (quests.Levels.Count < MinimumQuests)
        {
            Fail(file, "levels", $"has {quests.Levels.Count} quest levels; the campaign needs at least {MinimumQuests}, the eleventh being the first on nine maps");
        }

        for (var i = 0; i < quests.Levels.Count; i++)
        {
            var quest = quests.Levels[i];
            var entry = $"quest level {i + 1}";
            // Position 0 must hold id 3 and position 10 id 13. Consecutive ids are also unique,
            // which MasterData needs when it builds its dictionary of quests by id.
            if (quest.IdQuest != i + FirstQuestId)
            {
                Fail(file, entry, $"has idquest {quest.IdQuest}; quest ids run from {FirstQuestId} in campaign order, so it must be {i + FirstQuestId}");
            }

            if (quest.CoinReward < 0 || quest.ManaReward < 0 || quest.DarkManaReward < 0 || quest.CrystalReward < 0)
            {
                Fail(file, entry, "has a negative reward");
            }

            CheckQuestMaps(quest, i, entry, quests.Grid, kinds);
        }
    }

    private static void CheckQuestMaps(QuestLevel quest, int position, string entry, int grid, IReadOnlyDictionary<int, StructureKind> kinds)
    {
        const string file = MasterData.QuestsFile;
        Entries(quest.Maps, file, entry, "maps");
        var seen = new HashSet<int>();
        foreach (var map in quest.Maps)
        {
            // Add returns false for a number already seen, so a repeated map fails here along with
            // one out of range.
            if (map.Map is < 0 or > 8 || !seen.Add(map.Map))
            {
                Fail(file, $"{entry} map {map.Map}", "must be a village map 0 to 8, each listed once");
            }
        }

        // position counts from 0, so positions 0 to 9 are the single-map levels. For the later
        // ones a count of 9 is enough: the numbers are distinct and within 0 to 8, so nine of them
        // are the full set. An empty list fails either way.
        if (position < SingleMapQuests ? !seen.SetEquals([0]) : seen.Count != 9)
        {
            Fail(file, entry, position < SingleMapQuests
                ? "is fought on map 0 alone and must have structures there only"
                : "is fought over the enemy's nine maps and needs structures on each of maps 0 to 8");
        }

        foreach (var map in quest.Maps)
        {
            var at = $"{entry} map {map.Map}";
            Entries(map.Structures, file, at, "structures");
            if (map.Structures.Count == 0)
            {
                Fail(file, at, "has no structures");
            }

            var castles = map.Structures.Count(s => s.StructureId == FixedKinds.Castle);
            if (castles != (map.Map == 0 ? 1 : 0))
            {
                Fail(file, at, "must have exactly one castle on map 0 and none on the other maps");
            }

            // Starts afresh for each map, so structures on different maps may use the same cell.
            var taken = new Dictionary<(int X, int Z), QuestStructure>();
            foreach (var structure in map.Structures)
            {
                CheckQuestStructure(structure, at, grid, kinds, taken);
            }
        }

        foreach (var resource in new[] { Resource.Coin, Resource.Mana, Resource.DarkMana })
        {
            // Runs after the structure checks, which make the lookup by id and the index Level - 1
            // valid; level 3 reads Levels[2]. A building that produces the resource does not
            // count, even if it has capacity for it.
            var held = quest.Maps.SelectMany(m => m.Structures).Any(s =>
                kinds[s.StructureId].Levels[s.Level - 1] is var row && row.Capacity(resource) > 0 && row.Production(resource) == 0);
            if (quest.Reward(resource) > 0 && !held)
            {
                // The loot pool is spread over the enemy's storages; without one it cannot be taken.
                Fail(file, entry, $"offers {Word(resource)} but has no storage that holds it");
            }
        }
    }

    private static void CheckQuestStructure(QuestStructure structure, string map, int grid, IReadOnlyDictionary<int, StructureKind> kinds, Dictionary<(int X, int Z), QuestStructure> taken)
    {
        const string file = MasterData.QuestsFile;
        Entries(structure.At, file, map, "cell of a structure (at)");
        // The label is built before the count is tested, so it reads the coordinates only when
        // there are exactly two.
        var entry = structure.At.Count == 2
            ? $"{map} structure {structure.StructureId} at [{structure.At[0]}, {structure.At[1]}]"
            : $"{map} structure {structure.StructureId}";
        if (structure.At.Count != 2)
        {
            Fail(file, entry, "needs its cell as [x, z]");
        }

        // A successful lookup sets kind, which the level and footprint tests below depend on.
        if (!kinds.TryGetValue(structure.StructureId, out var kind) || kind.Category == Category.Obstacle)
        {
            Fail(file, entry, "names a structure that structures.json does not have, or an obstacle");
        }

        if (structure.Level < 1 || structure.Level > kind.Levels.Count)
        {
            Fail(file, entry, $"has level {structure.Level}, but {kind} has levels 1 to {kind.Levels.Count}");
        }

        foreach (var cell in Footprint(structure.At[0], structure.At[1], kind.Grass))
        {
            // Each covered cell is tested, not just the structure's own: on a grid of 40, cells 0
            // to 39 are inside, and a side of 3 placed at x 39 fails because it reaches 40.
            if (cell.X < 0 || cell.Z < 0 || cell.X >= grid || cell.Z >= grid)
            {
                Fail(file, entry, $"reaches beyond the {grid} by {grid} grid");
            }

            // Keeping the structure as the value lets the message name the one that got the cell
            // first.
            if (!taken.TryAdd(cell, structure))
            {
                var other = taken[cell];
                Fail(file, entry, $"overlaps structure {other.StructureId} at [{other.At[0]}, {other.At[1]}]");
            }
        }
    }

    /// <summary>Where a footprint of <paramref name="side"/> cells begins, counted from its cell, along x and along z.</summary>
    public static int FootprintLow(int side) => side % 2 == 1 ? -(side - 1) / 2 : -side / 2 + 1;

    /// <summary>
    /// The cells a footprint covers: an odd one is centred on its cell, an even one on the corner
    /// that the cell shares with the cells above it in x and z.
    /// </summary>
    public static IEnumerable<(int X, int Z)> Footprint(int x, int z, int side)
    {
        // Side 3 starts at -1 and covers offsets -1, 0, 1; side 4 also starts at -1 and covers -1,
        // 0, 1, 2, one cell more towards higher x and z.
        var low = FootprintLow(side);
        for (var i = low; i < low + side; i++)
        {
            for (var j = low; j < low + side; j++)
            {
                yield return (x + i, z + j);
            }
        }
    }
}
