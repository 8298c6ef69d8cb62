using Game.Core;
using Game.Model;

namespace Game.Village.Structures;

// The castle's level gates the village: the unlock row, the requirement and what the next level adds.
public sealed partial class InitialDataLoader
{
    /// <summary>The castle level: the level of the first record of map 0 in the player's store; 0 when there is none.</summary>
    public static int CastleLevel(GameManager? gm)
    {
        var maps = gm?.userStructureListStore?.userStructureBuilding;
        var first = maps is { Count: > 0 } && maps[0]?.userStructureMap is { Count: > 0 } list ? list[0] : null;
        return first?.structure_level ?? 0;
    }

    /// <summary>The current unlock row becomes the master's row of the castle level itself.</summary>
    public void LoadUnlockBuildingData()
    {
        var gm = GameManager._instance;
        var rows = gm?.unlockStructureListMasterSO?.unlockStructuresListsAllLevel;
        var level = CastleLevel(gm);
        if (gm == null || rows == null || level < 1 || level > rows.Count)
        {
            Log.Warning($"No unlocks for castle level {level}; the current unlocks stay as they were.");
            return;
        }

        (gm.unlockStructureStore ??= new UnlockStructureStore()).unlockStructures = rows[level - 1];
    }

    /// <summary>A new current requirement holding the master's conditions of the castle level (the same objects).</summary>
    public void LoadCastleRequirement()
    {
        var gm = GameManager._instance;
        var levels = gm?.castelRequirementsMasterSO?.castelRequirementLists;
        var level = CastleLevel(gm);
        if (gm == null || levels == null || level < 1 || level > levels.Count || levels[level - 1] == null)
        {
            Log.Warning($"No castle requirement for castle level {level}; the current one stays as it was.");
            return;
        }

        var source = levels[level - 1];
        var current = new CastelRequirement { desiredLevel = source.desiredLevel, structureNeeded = new List<StructureRequirement>() };
        (gm.castleRequirementStore ??= new CastleRequirementStore()).castelRequirementLists = current;
        current.structureNeeded.AddRange(source.structureNeeded ?? new List<StructureRequirement>());
    }

    /// <summary>
    /// What the next castle level adds to the current unlock row, position by position: a type
    /// past the end of the current row comes as it is (new); a higher quantity as the difference.
    /// Empty at the last castle level.
    /// </summary>
    public void ComparingCastleUnlock()
    {
        var gm = GameManager._instance;
        if (gm == null)
        {
            return;
        }

        var compared = gm.comparedStructureUnlockQuantity ??= new ComparedUnlockStore();
        var rows = gm.unlockStructureListMasterSO?.unlockStructuresListsAllLevel ?? new List<UnlockStructuresList>();
        var level = CastleLevel(gm);
        compared.unlockStructuresList = new List<ComparedStructure>();
        if (level >= rows.Count || level < 0)
        {
            return;
        }

        var next = rows[level].unlockStructuresList;
        var current = (gm.unlockStructureStore ??= new UnlockStructureStore()).unlockStructures.unlockStructuresList;
        for (var i = 0; i < next.Count; i++)
        {
            if (i >= current.Count)
            {
                compared.unlockStructuresList.Add(new ComparedStructure { unlockStructure = next[i], isNew = true });
            }
            else if (next[i].quantity > current[i].quantity)
            {
                compared.unlockStructuresList.Add(new ComparedStructure
                {
                    unlockStructure = new UnlockStructure
                    {
                        structureName = next[i].structureName,
                        idbuildings = next[i].idbuildings,
                        quantity = next[i].quantity - current[i].quantity,
                    },
                    isNew = false,
                });
            }
        }
    }
}
