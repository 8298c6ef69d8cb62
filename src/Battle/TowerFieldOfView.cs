using Engine;

namespace Game.Combat;

/// <summary>A defense's field of view: in the village its range circle; the battle part aims and shoots.</summary>
public sealed partial class TowerFieldOfView : BattleComponent
{
    /// <summary>The altar's hero reaches this far, whatever the row says.</summary>
    public const float AltarRange = 60f;

    public int lineResolution = 50;

    /// <summary>The range circle on the structure's own object, hidden until the structure is selected; the village draws it.</summary>
    public LineRenderer? rangeLine;
}
