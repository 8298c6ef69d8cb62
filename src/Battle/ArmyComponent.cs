using Engine;
using Game.Model;

namespace Game.Combat;

/// <summary>The record holder of an older ground unit: its hits per second and damage come from the template.</summary>
public sealed class ArmyComponent : BattleComponent
{
    public ArmyHierarchyDetail armyHierarchyDetail = new();
}

/// <summary>What an older unit does when its target's slot ring dies.</summary>
public interface FindNewBuilding
{
    void FindNewBuildingVoid();
}

public enum MoveStatus
{
    Idle = 0,
    Attacking = 1,
    Walking = 2,
}

public enum MoveDirection
{
    Up = 0,
    Down = 1,
    Left = 2,
    Right = 3,
}
