using System.Collections;
using Engine;
using Game.Model;

namespace Game.Core;

/// <summary>The HUD and the panels of the main scene.</summary>
public sealed partial class UIManager : Component
{
    public static UIManager? instance;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Moves the HUD's shown figure of one currency toward the stored value.</summary>
    public IEnumerator GradualSubstractResources(TypePurchase currencyCostItem)
    {
        return GradualCounter(currencyCostItem);
    }

    private partial IEnumerator GradualCounter(TypePurchase currency);
}
