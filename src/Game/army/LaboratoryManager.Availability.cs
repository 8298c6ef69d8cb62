using Game.Core;
using Game.Model;

namespace Game.Army;

// Which types can be trained and researched, from the levels of the player's buildings.
public sealed partial class LaboratoryManager
{
    /// <summary>
    /// Sets, for every type of one kind, whether its camp is high enough to train it at its level and
    /// whether the laboratory may research its next level; the highest level of each building counts,
    /// over every village map.
    /// </summary>
    public void UpdateResearchAvailibility(ArmyListStore? armyOrPotListSO, UserArmyStore? userArmyOrPotSO)
    {
        var types = armyOrPotListSO?.armyList;
        var rows = userArmyOrPotSO?.userArmyList;
        if (types == null || rows == null)
        {
            return;
        }

        var counters = GameManager._instance?.userStatsDataStore?.structureCounters;
        var camp = HighestLevel(counters, StructureKinds.TrainingCamp);
        var darkCamp = HighestLevel(counters, StructureKinds.DarkTrainingCamp);
        var lab = HighestLevel(counters, StructureKinds.Laboratory);
        var potionLab = HighestLevel(counters, StructureKinds.PotionLab);
        var darkPotionLab = HighestLevel(counters, StructureKinds.DarkPotionLab);
        for (var i = 0; i < types.Count && i < rows.Count; i++)
        {
            var type = types[i];
            var row = rows[i];
            if (type?.infoarmydata is not { Count: > 0 } levels || row == null)
            {
                continue;
            }

            var level = levels[Math.Clamp(row.level - 1, 0, levels.Count - 1)];
            switch (type.master_camp)
            {
                case ArmyMasterCamp.training_camp:
                    row.isArmyAvailableInShop = level.training_camp_level <= camp;
                    break;
                case ArmyMasterCamp.dark_training_camp:
                    row.isArmyAvailableInShop = level.dark_training_camp_level <= darkCamp;
                    break;
                case ArmyMasterCamp.potion_lab:
                    row.isArmyAvailableInShop = level.potion_lab_level <= potionLab;
                    break;
                case ArmyMasterCamp.dark_potion_lab:
                    row.isArmyAvailableInShop = level.dark_potion_lab_level <= darkPotionLab;
                    break;
            }

            row.isArmyResearchable = level.lab_requirement <= lab && row.level < levels.Count;
        }
    }

    /// <summary>The highest level among the placed structures of a type on every map; 0 when there is none.</summary>
    public static int HighestLevel(List<StructureCounter>? counters, int typeId)
    {
        var entries = counters != null && typeId >= 1 && typeId <= counters.Count ? counters[typeId - 1]?.structureDataLevelAndMap : null;
        var highest = 0;
        foreach (var e in entries ?? new List<StructureLevelNMap>())
        {
            highest = Math.Max(highest, e?.level ?? 0);
        }

        return highest;
    }
}
