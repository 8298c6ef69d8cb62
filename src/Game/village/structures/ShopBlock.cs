using System.Globalization;
using System.Text;
using Engine;
using Game.Core;
using Game.Model;
using Game.Net;

namespace Game.Village.Structures;

/// <summary>One card of the shop: a structure, a storage fill, a crystal pack or a shield.</summary>
public sealed class ShopBlock : Component
{
    public UiImage? spriteObj;
    public UiImage? iconPay;
    public UiImage? container;
    public UiImage? containerBuy;
    public UiText? nameObjText;
    public UiText? quantityText;
    public UiText? priceText;

    /// <summary>The local-currency label an in-app pack shows in place of the currency icon.</summary>
    public UiText? idrTxt;

    /// <summary>On a structure card the castle does not allow yet: the castle level that does, on its band.</summary>
    public UiText? castleLevelText;

    public SceneObject? castleLevelBand;

    public int _idItem;
    public bool isBuildingCard;
    public bool isAvailableToBuy;

    /// <summary>For a structure card, the structure template to place.</summary>
    public SceneObject? objSpawn;

    /// <summary>Fills the card; a card shown unavailable keeps the template's greyed look.</summary>
    public void Display(string name, int quantity, int maxQuantity, int price, Sprite? bg, Sprite? obj, Sprite? buyicon, bool isAvailable, int idItem, bool _isBuildingCard, bool isIAP)
    {
        SetText(nameObjText, name);
        _idItem = idItem;
        isBuildingCard = _isBuildingCard;

        if (quantityText != null)
        {
            var counted = quantity != -1 && maxQuantity != -1;
            quantityText.Owner.SetActive(counted);
            if (counted)
            {
                quantityText.Text = isBuildingCard
                    ? Plain(quantity) + "/" + Plain(maxQuantity)
                    : Plain(quantity);
                quantityText.Alignment = isBuildingCard ? UiAnchor.MiddleRight : UiAnchor.MiddleCenter;
            }
        }

        iconPay?.Owner.SetActive(!isIAP);
        idrTxt?.Owner.SetActive(isIAP);
        if (container != null)
        {
            container.Sprite = bg;
        }

        if (spriteObj != null)
        {
            spriteObj.Sprite = obj;
            spriteObj.PreserveAspect = true;
        }

        SetText(priceText, isIAP ? GroupedPrice(price) : Plain(price));
        // the icons are drawn large: they keep the size of the card's icon place, not their pictures' own
        if (iconPay != null)
        {
            iconPay.Sprite = buyicon;
            iconPay.PreserveAspect = true;
        }

        if (isAvailable)
        {
            foreach (var image in new[] { container, spriteObj, iconPay, containerBuy })
            {
                if (image != null)
                {
                    image.Greyed = false;
                }
            }
        }

        castleLevelBand?.SetActive(false);
        isAvailableToBuy = isAvailable;
        GameManager._instance?.TutorialShop(name, Owner, quantity);
    }

    /// <summary>Says on a locked structure card which castle level allows one more.</summary>
    public void ShowCastleLevelNeeded(int castleLevel)
    {
        if (castleLevelText == null || castleLevel < 1)
        {
            return;
        }

        castleLevelText.Text = APIGlobalCall.LanguageText("info_build_012").Replace("*", Plain(castleLevel), StringComparison.Ordinal);
        castleLevelBand?.SetActive(true);
    }

    /// <summary>A price in the local currency: its digits with "." between groups of three from the right.</summary>
    public static string GroupedPrice(int price)
    {
        var digits = Math.Abs((long)price).ToString(CultureInfo.InvariantCulture);
        var text = new StringBuilder(price < 0 ? "-" : string.Empty);
        for (var i = 0; i < digits.Length; i++)
        {
            if (i > 0 && (digits.Length - i) % 3 == 0)
            {
                text.Append('.');
            }

            text.Append(digits[i]);
        }

        return text.ToString();
    }

    // the card wires its own button before its first frame, after its spawner has filled it
    protected override void OnStart()
    {
        var button = Owner.GetComponent<UiButton>();
        var shop = GameManager._instance?.shopManager;
        var hud = GameManager._instance?.uiManager;
        if (button == null || shop == null)
        {
            return;
        }

        if (isAvailableToBuy)
        {
            if (isBuildingCard)
            {
                button.OnClick.AddListener(() =>
                {
                    shop.BuyStructure(objSpawn, _idItem);
                    hud?.CloseAllPanelsMainGame();
                });
            }
            else
            {
                button.OnClick.AddListener(() =>
                {
                    if (shop.indexShopBuilding == 0)
                    {
                        shop.BuyTreasure(_idItem);
                    }

                    hud?.CloseAllPanelsMainGame();
                });
            }
        }
        else if (isBuildingCard)
        {
            button.OnClick.AddListener(() =>
            {
                var notices = SuperMessageManager.instance;
                notices?.DisplayMassage(APIGlobalCall.LanguageText("gs_pu_016"), notices.shopLogo);
            });
        }
    }

    private static void SetText(UiText? text, string value)
    {
        if (text != null)
        {
            text.Text = value;
        }
    }

    private static string Plain(int value) => value.ToString(CultureInfo.InvariantCulture);
}
