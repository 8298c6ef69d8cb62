using Engine;
using Game.Core;
using Game.Model;

namespace Game.Village.Structures;

/// <summary>
/// The lists of structure components other code walks over: the player's own as the village
/// loader spawned them, and in a battle the enemy's structures and walls. Before its first frame it
/// points each castle requirement at a structure still below the level asked for.
/// </summary>
public sealed class StructureManager : Component
{
    public const int WallId = StructureKinds.Wall;

    /// <summary>The type ids that count as walls.</summary>
    public int[] structureIntForWalls = [WallId];

    /// <summary>The own structures the loader spawned at home, in spawn order; those built later are not added.</summary>
    public List<StructureComponent> listStructureComponent = new();

    /// <summary>The own walls; nothing fills it.</summary>
    public List<StructureComponent> listWallStructureComp = new();

    /// <summary>In a battle, the enemy's structures other than decorations and walls.</summary>
    public List<StructureComponent> listEnemyStructureComponent = new();

    /// <summary>In a battle, the enemy's walls.</summary>
    public List<StructureComponent> listEnemyWallStructureComp = new();

    /// <summary>The position of a wall still below the level the castle asks for; 0 when there is none.</summary>
    public int idStructureGoWall;

    public bool IsWall(int idbuildings) => Array.IndexOf(structureIntForWalls, idbuildings) >= 0;

    protected override void OnStart() => ScanCastleRequirement();

    /// <summary>For each requirement the last listed structure of its type below its level; for walls also <see cref="idStructureGoWall"/>.</summary>
    public void ScanCastleRequirement()
    {
        var needed = GameManager._instance?.castleRequirementStore?.castelRequirementLists?.structureNeeded;
        if (needed == null)
        {
            return;
        }

        foreach (var entry in needed)
        {
            for (var i = 0; i < listStructureComponent.Count; i++)
            {
                var record = listStructureComponent[i].userStructure;
                if (record != null && record.idbuildings == entry.idbuildings && record.structure_level < entry.structureLevel)
                {
                    entry.idStructureGO = i;
                }
            }

            if (entry.idbuildings == WallId)
            {
                idStructureGoWall = entry.idStructureGO != 0 ? entry.idStructureGO : 0;
            }
        }
    }
}
