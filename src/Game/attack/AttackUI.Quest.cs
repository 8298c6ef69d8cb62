using Engine;

namespace Game.Attack;

// The result's crystal line, which only a quest reward fills.
public sealed partial class AttackUI
{
    /// <summary>The crystals a quest reward granted; hidden when it granted none.</summary>
    public UiText? crystalSeizedTx;
}
