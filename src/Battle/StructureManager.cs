using Engine;
using Game.Model;

namespace Game.Village.Structures;

/// <summary>
/// The lists of structure components other code walks over: the player's own as the village
/// loader spawned them, and in a battle the enemy's structures and walls. At home the village
/// points each castle requirement at a structure still below the level asked for.
/// </summary>
public sealed class StructureManager : Component
{
    public const int WallId = StructureIds.Wall;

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
}
