using Engine;

namespace Game.Combat;

/// <summary>
/// A part of a battle: it stands still, routines and all, in the frames of a paused game, and made
/// by a tap it starts with the next frame, so every battle frame it takes part in is one whole fixed step.
/// </summary>
public abstract class BattleComponent : Component
{
    protected override bool HoldsWhilePaused => true;

    protected override bool StartsWithNextFrame => true;
}
