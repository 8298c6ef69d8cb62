using Engine;
using Game.Core;

namespace Game.Village.Structures;

/// <summary>
/// Before the village's first frame, points each castle requirement at a structure still below the
/// level asked for; it sits beside the village's <see cref="StructureManager"/>.
/// </summary>
public sealed class CastleRequirementScan : Component
{
    protected override void OnStart() => GetComponent<StructureManager>()?.ScanCastleRequirement();
}

public static class StructureManagerCastle
{
    /// <summary>For each requirement the last listed structure of its type below its level; for walls also <see cref="StructureManager.idStructureGoWall"/>.</summary>
    public static void ScanCastleRequirement(this StructureManager registry)
    {
        var needed = GameManager._instance?.castleRequirementStore?.castelRequirementLists?.structureNeeded;
        if (needed == null)
        {
            return;
        }

        var list = registry.listStructureComponent;
        foreach (var entry in needed)
        {
            for (var i = 0; i < list.Count; i++)
            {
                var record = list[i].userStructure;
                if (record != null && record.idbuildings == entry.idbuildings && record.structure_level < entry.structureLevel)
                {
                    entry.idStructureGO = i;
                }
            }

            if (entry.idbuildings == StructureManager.WallId)
            {
                registry.idStructureGoWall = entry.idStructureGO != 0 ? entry.idStructureGO : 0;
            }
        }
    }
}
