using System.Numerics;
using Engine;
using Game.Village.Structures;

namespace Game.Combat;

/// <summary>A unit's shot on its way; it hits by the same rule as a blow and goes back to the battle's pool.</summary>
public sealed class UnitShot : Component
{
    public const float speed = 50f;

    public BattleField? battle;
    public StructureComponent? target;
    public int damage;

    protected override void OnUpdate()
    {
        if (target == null || battle == null)
        {
            return;
        }

        var position = Transform.Position;
        var goal = ArmyComponent2.PlaceOf(target);
        var d = goal - position;
        var length = d.Length();
        var step = speed * Time.DeltaTime;
        if (length > step)
        {
            Transform.Position = position + (d / length * step);
            return;
        }

        // a shot reaching a ruin falls harmlessly
        if (ArmyComponent2.IsAlive(target))
        {
            NewStructureCheck.Hit(target, damage);
        }

        battle.Return(this);
    }
}
