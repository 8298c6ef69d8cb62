using Engine;
using Game.Art;
using Game.Model;

namespace Game.Combat;

/// <summary>The window's pictures of a battle: figures, defenses, shots and effects; they only read the battle.</summary>
public static class BattleViews
{
    public static void Attach(SceneObject root, BattleField battle)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(battle);
        root.AddComponent<BattleView>().battle = battle;
        root.AddComponent<DefenseView>().battle = battle;
        root.AddComponent<UnitShotView>().battle = battle;

        var runtime = root.Runtime;
        var art = new GameArt();
        var dust = new Sprite("Battle/DustCloud", 128, 128, () => art.DustCloud());
        var ring = new Sprite("Battle/SummonCircle", 128, 128, () => art.SummonCircle());
        battle.destroyEffect = new DustClouds(runtime, dust, battle.cellWidth * 3f, battle.Owner).Next;
        battle.summonEffect = () =>
        {
            var effect = BattleEffect.Summon(runtime, ring, battle.cellWidth * 2.2f);
            effect.SetParent(battle.effectParent ?? battle.Owner);
            return effect;
        };

        // a defense turns its picture to its target by the four facings of its kind and level
        battle.defensePictures = (id, level) => GameAssets.DefenseFacings(runtime.Assets, DefenseName(battle, id), level);
        foreach (var tower in battle.Owner.GetComponent<DefenseShots>()?.towers ?? [])
        {
            if (tower.rotationSprite.Count == 0 && tower.GetComponent<Village.Structures.StructureComponent>()?.userStructure is { } record)
            {
                tower.rotationSprite = battle.defensePictures(record.idbuildings, record.structure_level);
            }
        }
    }

    // the kind's own name, or the name the master data gives a type the game does not know
    private static string DefenseName(BattleField battle, int id) =>
        StructureKinds.Of(id)?.Name is { Length: > 0 } name ? name : battle.InfoOf(id)?.structureName ?? string.Empty;
}
