using System.Numerics;
using Engine;
using Game.Model;

namespace Game.Combat;

public sealed partial class BattleField
{
    /// <summary>The potion catalogue, in catalogue order.</summary>
    public ArmyListStore? potionListStore;

    /// <summary>World width of one cell of the battle's grid: reaches count in cells, splash and potion areas in half cells.</summary>
    public float cellWidth = CellSize;

    /// <summary>Potions placed and not yet spent.</summary>
    public List<PotionController> potionsActive = new();

    /// <summary>The layer every battle's structures stand on, headless and in the window.</summary>
    public static readonly int StructureMask = BuildingMask;

    /// <summary>Potions put on the ground so far.</summary>
    public int potionsDeployed;

    /// <summary>
    /// Drops a potion at a point: entry <paramref name="idPotion"/> (from 0) of the catalogue at level
    /// index <paramref name="levelPotion"/> (from 0). A heal row makes a heal potion, a damage row a
    /// potion against structures, any other a buff on units.
    /// </summary>
    public PotionController DeployPotion(int idPotion, int levelPotion, Vector3 point)
    {
        var obj = new SceneObject(Runtime, $"Potion_{idPotion}_{levelPotion}");
        obj.Transform.Position = new Vector3(point.X, distFromGround, point.Z);
        var bottle = new SceneObject(Runtime, "Bottle", obj);
        bottle.Transform.LocalPosition = new Vector3(0, 60, 0);
        _ = new SceneObject(Runtime, "Glass", bottle);
        var potion = obj.AddComponent<PotionController>();
        potion.battle = this;
        potion.idPotion = idPotion;
        potion.levelPotion = levelPotion;
        var list = potionListStore?.armyList;
        var rows = list != null && idPotion >= 0 && idPotion < list.Count ? list[idPotion]?.infoarmydata : null;
        var row = rows != null && levelPotion >= 0 && levelPotion < rows.Count ? rows[levelPotion] : null;
        potion.isHeal = row is { heal: > 0 };
        potion.layerTarget = row is { heal: <= 0, damage: > 0 } ? StructureMask : ArmyMask;
        potionsActive.Add(potion);
        potionsDeployed++;
        return potion;
    }
}
