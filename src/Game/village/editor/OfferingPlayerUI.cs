using System.Collections;
using System.Globalization;
using Engine;
using Game.Core;
using Game.Model;
using Game.Village.Structures;

namespace Game.Village.Editor;

/// <summary>
/// The crystal offer (HUD panel 13): pay crystals for a missing resource, a busy builder or a row of
/// walls, then try the refused purchase again by itself.
/// </summary>
public sealed partial class OfferingPlayerUI : Component
{
    public enum BuyStateCondition
    {
        isResourceNotEnough = 0,
        isBuilderBusy = 1,
        isBuyGrupWalls = 2,
    }

    /// <summary>Name of the offer's OK button.</summary>
    public const string OkButtonName = "Bt_OfferOk";

    /// <summary>The busy-builder offer's title; also the notice when no running work could free a builder.</summary>
    public const string BuildersBusyTitle = "All Builders Are Busy!!";

    public UiText? topCommentText;
    public UiText? descriptionText;
    public UiText? priceText;
    public UiButton? buyButton;

    /// <summary>The structure or obstacle whose work a busy-builder offer would finish.</summary>
    public StructureData? objWantToSpeed;

    /// <summary>Crystals of the offer, or for a wall row its price in the row's currency.</summary>
    public int price;

    /// <summary>The missing amount of the short resource, set by the caller before <see cref="Display"/>.</summary>
    public int needMoreValue;

    /// <summary>The short currency's name (a purchase-type name such as "Coin").</summary>
    public string typePurchase = string.Empty;

    /// <summary>The currency icon beside the price.</summary>
    public UiImage? logo;

    /// <summary>Why the offer is shown.</summary>
    public BuyStateCondition stateCondition;

    private static ControllerManager? Editor => GameManager._instance?.controllerManager;

    /// <summary>Every builder is busy and no construction runs whose finish could free one (they all clear obstacles): a notice says so.</summary>
    public static void ShowBuildersBusyNotice()
    {
        if (SuperMessageManager.instance is { IsDestroyed: false } notices)
        {
            notices.DisplayMassage(BuildersBusyTitle, notices.notifLogo);
        }
    }

    /// <summary>Fills and arms the offer.</summary>
    public void Display(BuyStateCondition _stateCondition, StructureData? _cheapestObj, string _typePurchase = "")
    {
        if (buyButton != null)
        {
            buyButton.Interactable = true;
        }

        NewCameraController.frezeCameraController = true;
        if (Editor is { } editor)
        {
            editor.prohibitedToSelect = true;
        }

        stateCondition = _stateCondition;
        if (_stateCondition == BuyStateCondition.isBuyGrupWalls)
        {
            ShowLogo(IconIndex(_typePurchase));
            SetTexts("Upgrade Walls", "Do you really want to upgrade the selected walls ?");
            price = Editor?.priceItemBuy ?? 0;
        }
        else
        {
            ShowLogo(CrystalIcon);
            if (_stateCondition == BuyStateCondition.isResourceNotEnough)
            {
                if (_typePurchase is nameof(TypePurchase.Coin) or nameof(TypePurchase.Mana) or nameof(TypePurchase.DarkMana))
                {
                    SetTexts("You Dont Have Enough " + _typePurchase,
                        "You Need More " + needMoreValue.ToString(CultureInfo.InvariantCulture) + " " + _typePurchase + " to Build This Structure");
                }

                typePurchase = _typePurchase ?? string.Empty;
            }
            else
            {
                SetTexts(BuildersBusyTitle, "Complete The Previous Building and Free Up a Builder");
            }

            objWantToSpeed = _cheapestObj;
            price = Editor?.totalCrystalSpeedup ?? 0;
        }

        ShowPrice();
    }

    protected override void OnUpdate()
    {
        if (stateCondition != BuyStateCondition.isBuilderBusy || objWantToSpeed is not { IsDestroyed: false } busy
            || busy.setState != StructureData.State.underConstruction || Editor is not { } editor)
        {
            return;
        }

        price = editor.SetSpeedupPrice(busy.Transform);
        if (price == 0)
        {
            // it is about to end by itself: nothing left to sell
            Owner.SetActive(false);
            NewCameraController.frezeCameraController = false;
            editor.isCameraMove = false;
            editor.prohibitedToSelect = false;
        }

        ShowPrice();
    }

    /// <summary>The offer's OK: pays once per display, then retries the refused purchase.</summary>
    public void OkButton()
    {
        if (buyButton is { Interactable: false })
        {
            return;
        }

        if (buyButton != null)
        {
            buyButton.Interactable = false;
        }

        var gm = GameManager._instance;
        var stats = gm?.userStatsDataStore?.userStatsData;
        if (stateCondition == BuyStateCondition.isBuyGrupWalls)
        {
            Editor?.ConstructionOKButton();
            return;
        }

        if (gm == null || stats == null)
        {
            return;
        }

        var crystals = int.TryParse(stats.crystal, NumberStyles.Integer, CultureInfo.InvariantCulture, out var c) ? c : 0;
        if (crystals - price < 0)
        {
            gm.uiManager?.InstantBuy(4);
            return;
        }

        var post = gm.postManager;
        if (stateCondition == BuyStateCondition.isBuilderBusy)
        {
            // finished meanwhile, or by another hand: nothing to sell, so nothing is charged
            var obstacle = objWantToSpeed?.GetComponent<ObstacleData>();
            if (objWantToSpeed is not { IsDestroyed: false } busy || busy.setState != StructureData.State.underConstruction
                || !(busy.Owner.Tag == VillageLayers.ObstacleTag ? obstacle?.DoneRemoveObstacle() == true : busy.DoneConstruction()))
            {
                StartRoutine(PostComplete());
                return;
            }

            gm.ConvertCrystal(price, false);
            Substract(TypePurchase.Crystal);
            if (post != null && obstacle == null && busy.GetComponent<StructureComponent>()?.userStructure is { } record)
            {
                post.StartRoutine(post.PostUpgradeSpeedUpBuilding(record.iduser_buildings));
            }
        }
        else
        {
            gm.ConvertCrystal(price, false);
            TypePurchase? bought = typePurchase switch
            {
                nameof(TypePurchase.Coin) => TypePurchase.Coin,
                nameof(TypePurchase.Mana) => TypePurchase.Mana,
                nameof(TypePurchase.DarkMana) => TypePurchase.DarkMana,
                _ => null,
            };
            var target = Editor?.priceItemBuy ?? 0;
            switch (bought)
            {
                case TypePurchase.Coin:
                    stats.coin = target;
                    break;
                case TypePurchase.Mana:
                    stats.mana = target;
                    break;
                case TypePurchase.DarkMana:
                    stats.dark_mana = target;
                    break;
            }

            if (bought is { } type)
            {
                if (post != null)
                {
                    post.StartRoutine(post.PostUserSpecificStats(type));
                }

                Substract(type);
            }

            Substract(TypePurchase.Crystal);
        }

        StartRoutine(PostComplete());
    }

    /// <summary>Reports the crystal total once the requests before it are through, then retries the purchase.</summary>
    public IEnumerator PostComplete()
    {
        yield return Wait.Until(() => GameManager._instance?.postManager is not { isDone: false });
        if (GameManager._instance?.postManager is { } post)
        {
            post.StartRoutine(post.PostUserSpecificStats(TypePurchase.Crystal));
        }

        yield return Wait.Until(() => GameManager._instance?.postManager is not { isDone: false });
        if (Editor?.selectedData is { } selected && selected.Owner.Tag == VillageLayers.ObstacleTag)
        {
            GameManager._instance?.initialDataLoader?.RemoveObstacle();
            yield break;
        }

        Editor?.ConstructionOKButton();
    }

    private static void Substract(TypePurchase type)
    {
        if (GameManager._instance?.uiManager is { IsDestroyed: false } hud && hud.Owner.ActiveInHierarchy)
        {
            hud.StartRoutine(hud.GradualSubstractResources(type));
        }
    }

    private const int CrystalIcon = 0;

    // the shop's purchase icons: 0 crystal, 1 mana, 2 coin, 3 dark mana; another name has none
    private static int IconIndex(string? currency) => currency switch
    {
        nameof(TypePurchase.Crystal) => CrystalIcon,
        nameof(TypePurchase.Mana) => 1,
        nameof(TypePurchase.Coin) => 2,
        nameof(TypePurchase.DarkMana) => 3,
        _ => -1,
    };

    private void ShowLogo(int index)
    {
        var icons = GameManager._instance?.shopManager?.iconPurchase is { Length: > 0 } own ? own : ShopManager.PurchaseIcons(Runtime.Assets);
        if (logo != null && index >= 0 && index < icons.Length)
        {
            logo.Sprite = icons[index];
        }
    }

    private void SetTexts(string title, string body)
    {
        if (topCommentText != null)
        {
            topCommentText.Text = title;
        }

        if (descriptionText != null)
        {
            descriptionText.Text = body;
        }
    }

    private void ShowPrice()
    {
        if (priceText != null)
        {
            priceText.Text = price.ToString(CultureInfo.InvariantCulture);
        }
    }
}
