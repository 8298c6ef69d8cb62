using Engine;
using Game.Core;
using Game.Village.Structures;

namespace Game.Village.Editor;

/// <summary>
/// The crystal offer (HUD panel 13): pay crystals for a missing resource, a busy builder or a row of
/// walls. The HUD fills what it knows and calls <see cref="Display"/>; the offer's own text, price and
/// purchase come with the editor.
/// </summary>
public sealed partial class OfferingPlayerUI : Component
{
    public enum BuyStateCondition
    {
        isResourceNotEnough = 0,
        isBuilderBusy = 1,
        isBuyGrupWalls = 2,
    }

    /// <summary>The missing amount of the short resource, set by the caller before <see cref="Display"/>.</summary>
    public int needMoreValue;

    /// <summary>Why the offer is shown.</summary>
    public BuyStateCondition stateCondition;

    /// <summary>The short currency's name (a purchase-type name such as "Coin").</summary>
    public string typePurchase = string.Empty;

    /// <summary>The structure or obstacle whose work a busy-builder offer would finish.</summary>
    public StructureData? objWantToSpeed;

    /// <summary>Fills and arms the offer.</summary>
    public void Display(BuyStateCondition _stateCondition, StructureData? _cheapestObj, string _typePurchase = "")
    {
        NewCameraController.frezeCameraController = true;
        if (GameManager._instance?.controllerManager is { } editor)
        {
            editor.prohibitedToSelect = true;
        }
        stateCondition = _stateCondition;
        switch (_stateCondition)
        {
            case BuyStateCondition.isResourceNotEnough:
                typePurchase = _typePurchase ?? string.Empty;
                break;
            case BuyStateCondition.isBuilderBusy:
                objWantToSpeed = _cheapestObj;
                break;
        }
    }
}
