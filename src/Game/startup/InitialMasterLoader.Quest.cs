/*
 * Builds the quest levels in memory from two answers. SaveDataMasterQuestReward goes first: it
 * replaces the list in questDataStore with one entry per reward and copies in the player's stars.
 * SaveQuestStructureToSO then fills one entry, picked by its position in that list, with enemy
 * structures. Their hit points come from structureListStore, so the structure master has to be
 * stored before it runs.
 */
using Game.Model;

namespace Game.Startup;

public sealed partial class InitialMasterLoader
{
    /// <summary>Enemy village maps of every quest level.</summary>
    public const int QuestMapCount = 9;

    /// <summary>A new level list in the answer's order, with the stars the player's stats hold for each level.</summary>
    public void SaveDataMasterQuestReward(List<RewardMapData> questReward)
    {
        ArgumentNullException.ThrowIfNull(questReward);
        var levels = new List<QuestInsideData>();
        foreach (var reward in WithoutMissing(questReward, "2003"))
        {
            levels.Add(new QuestInsideData { rewardData = reward, userStructures = new List<UserStructureInMap>() });
        }

        questDataStore.questInsideData = levels;
        var stars = SharedUserStats.userStatsData?.questInsideData;
        // Without stats the new list is already stored, and its levels keep the star count they
        // arrived with.
        if (stars == null)
        {
            return;
        }

        foreach (var level in levels)
        {
            var reward = level.rewardData!;
            // Matched by quest id, not position, so the stats may be in another order or lack
            // levels; the first match wins.
            var earned = stars.FirstOrDefault(s => s != null && s.idquest == reward.idquest);
            if (earned != null)
            {
                reward.currentStar = earned.current_start;
            }
        }
    }

    /// <summary>Lays the enemy structures of level <paramref name="index"/> out over its nine maps, finished and at full hit points.</summary>
    public void SaveQuestStructureToSO(int index, List<QuestStructureData> dataStructure)
    {
        ArgumentNullException.ThrowIfNull(dataStructure);
        var levels = questDataStore.questInsideData;
        if (levels == null || index < 0 || index >= levels.Count)
        {
            Log.Warning($"Quest level position {index} is not in the quest list; its structures are left out.");
            return;
        }

        var elements = WithoutMissing(dataStructure, "2004");
        SortStable(elements, e => e.map);
        var maps = levels[index].userStructures ??= new List<UserStructureInMap>();
        // Only tops the list up to nine; maps already there stay, and structures are added to what
        // they hold.
        while (maps.Count < QuestMapCount)
        {
            maps.Add(new UserStructureInMap { userStructureMap = new List<UserStructure>() });
        }

        var master = structureListStore.structureList ?? new List<StructureDetail>();
        foreach (var e in elements)
        {
            // Ids and levels count from 1: type 3 at level 2 reads master[2], then its rows[1].
            // This relies on the master being in id order without gaps. Out of range gives null,
            // and the check below drops the structure.
            var type = e.idbuildings >= 1 && e.idbuildings <= master.Count ? master[e.idbuildings - 1] : null;
            var rows = type?.listInfoStructureData?.infoStructureData;
            var row = rows != null && e.building_level >= 1 && e.building_level <= rows.Count ? rows[e.building_level - 1] : null;
            if (e.map < 0 || e.map >= QuestMapCount || row == null)
            {
                // not valid data: such a structure could not be shown or fought, so it is left out
                Log.Warning($"Quest {e.idquest}: structure {e.idbuildings} level {e.building_level} on map {e.map} is not in the master data; left out.");
                continue;
            }

            var structure = new UserStructure
            {
                idbuildings = e.idbuildings,
                structureName = type!.structureName,
                progress = 100,
                structure_level = e.building_level,
                internal_unit_hit_points = row.hit_points,
            };
            // With fewer than two coordinates the structure is still added, and posisi_grid keeps
            // its default.
            if (e.grid_position is { Length: >= 2 })
            {
                structure.posisi_grid = new[] { e.grid_position[0], e.grid_position[1] };
            }

            (maps[e.map].userStructureMap ??= new List<UserStructure>()).Add(structure);
        }

        // Also gives maps that received no structure an empty list instead of null.
        for (var m = 0; m < QuestMapCount; m++)
        {
            var list = maps[m].userStructureMap ??= new List<UserStructure>();
            SortStable(list, s => s.idbuildings);
        }
    }
}
