using Engine;

namespace Game.Combat;

/// <summary>A part of a battle: it stands still, routines and all, in the frames of a paused game.</summary>
public abstract class BattleComponent : Component
{
    protected override bool HoldsWhilePaused => true;
}
