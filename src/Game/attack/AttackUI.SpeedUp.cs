using Engine;

namespace Game.Attack;

// The confirmation of finishing a training queue with crystals, which the training panel opens.
public sealed partial class AttackUI
{
    /// <summary>The pop-up that offers to finish the selected training queue for crystals.</summary>
    public SceneObject? speedUpPopUpArmyGo;

    /// <summary>Its crystal price.</summary>
    public UiText? crystalPriceSpeedUpTx;
}
