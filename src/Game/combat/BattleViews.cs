using Engine;

namespace Game.Combat;

/// <summary>The window's pictures of a battle: figures, defenses and shots; they only read the battle.</summary>
public static class BattleViews
{
    public static void Attach(SceneObject root, BattleField battle)
    {
        root.AddComponent<BattleView>().battle = battle;
        root.AddComponent<DefenseView>().battle = battle;
        root.AddComponent<UnitShotView>().battle = battle;
    }
}
