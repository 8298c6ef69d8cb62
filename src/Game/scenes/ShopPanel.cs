using System.Numerics;
using Engine;
using Engine.Imaging;
using Game.Art;
using Game.Core;
using Game.Village.Structures;
using Color = Engine.Color;

namespace Game.Scenes;

/// <summary>
/// The shop's body inside the HUD's shop panel: six tab buttons with their markers, the row of
/// cards the shop fills, the card template and the free-crystals card. The panel's side arrow stays
/// the body's last child.
/// </summary>
public static class ShopPanel
{
    /// <summary>The tab buttons' names and labels, tab 0 to 5.</summary>
    public static readonly string[] TabLabels = ["Resources", "Defense", "Decoration", "Army", "Treasure", "Shield"];

    public const string CardName = "ShopBlock";
    public const string CardsName = "Cards";

    /// <summary>Beside a crystal pack's price: the purchases of this machine are test purchases.</summary>
    public const string TestPriceLabel = "Test";

    public static readonly Vector2 CardSize = new(250, 420);

    private static readonly Color Ink = Color.FromHex("#4a2a12");

    /// <summary>Builds the body into the HUD's shop panel and hands its parts to <paramref name="shop"/>.</summary>
    public static void Build(UIManager hud, ShopManager shop)
    {
        ArgumentNullException.ThrowIfNull(hud);
        ArgumentNullException.ThrowIfNull(shop);
        var body = UIManager.ChildOf(hud.ShopPanelObject, 1);
        if (body == null)
        {
            EngineRuntime.Current.Log.Warning("The HUD has no shop body; the shop shows no tabs.");
            return;
        }

        var kit = new HudKit(body.Runtime.Assets);
        var arrow = UIManager.LastChildOf(body);
        shop.shopArrowTab = new SceneObject?[TabLabels.Length];
        for (var i = 0; i < TabLabels.Length; i++)
        {
            var index = i;
            var tab = kit.Button(body, "Tab" + TabLabels[i], TabLabels[i], i >= ShopManager.TreasureTab ? ButtonColor.Blue : ButtonColor.Green,
                UiAnchor.UpperLeft, new Vector2(60 + (i * 230), -70), new Vector2(216, 84), 30);
            tab.OnClick.AddListener(() => shop.ChangeShopType(index));
            var marker = Ui.CreateImage(tab.Owner, "Marker", kit.Sprite(ImageFactory.ButtonPath(ButtonColor.Yellow)));
            marker.Rect.Place(UiAnchor.LowerCenter, new Vector2(0, -14), new Vector2(180, 14));
            marker.RaycastTarget = false;

            // the treasure tab, where the HUD opens the shop, starts marked
            marker.Transform.LocalScale = new Vector3(1, i == ShopManager.TreasureTab ? 1 : 0, 1);
            shop.shopArrowTab[i] = marker.Owner;
        }

        var view = Ui.CreateScrollView(body, CardsName, new Vector2(1400, 470), vertical: false, horizontal: true, spacing: 16);
        view.Rect.Place(UiAnchor.MiddleCenter, new Vector2(0, -50), new Vector2(1400, 470));
        if (view.Owner.GetComponent<UiImage>() is { } back)
        {
            back.Color = new Color(0.3f, 0.18f, 0.08f, 0.15f);
        }

        if (view.Content!.GetComponent<UiHorizontalLayout>() is { } row)
        {
            row.Padding = new UiPadding(16, 16, 24, 24);
            row.ChildAlignment = UiAnchor.MiddleLeft;
        }

        shop.contentParent = view.Content.Owner;

        var templates = Ui.CreateRect(body, "CardTemplates");
        templates.Owner.SetActive(false);
        shop.shopBlockTemplate = CardTemplate(kit, templates.Owner);
        RegisterFreeCrystals(body.Runtime.Assets);
        arrow?.SetAsLastSibling();
    }

    // the card: its own image is the hit area, then the background, title, picture, count, price
    // plate (currency icon or local currency) and the castle level a locked card waits for
    private static SceneObject CardTemplate(HudKit kit, SceneObject parent)
    {
        var own = Ui.CreateImage(parent, CardName, color: new Color(1, 1, 1, 0), size: CardSize);
        var card = own.Owner;
        var button = card.AddComponent<UiButton>();
        button.TargetGraphic = own;
        var block = card.AddComponent<ShopBlock>();

        block.container = Ui.CreateImage(card, "Container", kit.Sprite(ImageFactory.ButtonPath(ButtonColor.Grey)));
        block.container.Rect.StretchToParent();
        block.container.RaycastTarget = false;

        block.nameObjText = Ui.CreateText(card, "Name", string.Empty, 30, HudKit.Figure);
        block.nameObjText.Rect.Place(UiAnchor.UpperCenter, new Vector2(0, -16), new Vector2(CardSize.X - 20, 70));
        block.nameObjText.Bold = true;
        block.nameObjText.BestFit = true;
        block.nameObjText.BestFitMinSize = 16;
        block.nameObjText.BestFitMaxSize = 30;

        block.spriteObj = kit.Image(card, "Picture", null, UiAnchor.MiddleCenter, new Vector2(0, 20), new Vector2(190, 190));
        block.spriteObj.RaycastTarget = false;

        block.quantityText = Ui.CreateText(card, "Quantity", string.Empty, 28, HudKit.Figure, UiAnchor.MiddleRight);
        block.quantityText.Rect.Place(UiAnchor.LowerCenter, new Vector2(0, 104), new Vector2(CardSize.X - 40, 40));
        block.quantityText.Bold = true;

        block.containerBuy = Ui.CreateImage(card, "Price", kit.Sprite(ImageFactory.PanelPath));
        block.containerBuy.Rect.Place(UiAnchor.LowerCenter, new Vector2(0, 16), new Vector2(CardSize.X - 30, 80));
        block.containerBuy.RaycastTarget = false;
        block.priceText = Ui.CreateText(block.containerBuy.Owner, "Value", "0", 32, Ink, UiAnchor.MiddleCenter);
        block.priceText.Rect.StretchToParent(16, 76, 6, 6);
        block.priceText.Bold = true;
        block.iconPay = kit.Image(block.containerBuy.Owner, "Icon", null, UiAnchor.MiddleRight, new Vector2(-16, 0), new Vector2(56, 56));
        block.iconPay.RaycastTarget = false;
        // the stand-in store's packs cost nothing: the label says so, where a store would name its currency
        block.idrTxt = Ui.CreateText(block.containerBuy.Owner, "Currency", TestPriceLabel, 22, Ink, UiAnchor.MiddleRight);
        block.idrTxt.Rect.Place(UiAnchor.MiddleRight, new Vector2(-18, 0), new Vector2(60, 50));
        block.idrTxt.Bold = true;

        var band = Ui.CreateImage(card, "CastleLevel", color: new Color(0.1f, 0.06f, 0.02f, 0.75f));
        band.Rect.Place(UiAnchor.MiddleCenter, new Vector2(0, 20), new Vector2(CardSize.X - 8, 76));
        band.RaycastTarget = false;
        block.castleLevelText = Ui.CreateText(band.Owner, "Text", string.Empty, 26, HudKit.Figure);
        block.castleLevelText.Rect.StretchToParent(8, 8, 4, 4);
        block.castleLevelText.Bold = true;
        block.castleLevelBand = band.Owner;
        band.Owner.SetActive(false);

        // a card stays greyed until its spawner finds it available
        foreach (var image in new[] { block.container, block.spriteObj, block.iconPay, block.containerBuy })
        {
            image.Greyed = true;
        }

        return card;
    }

    // the free-crystals card: picture and button, and (child 2) its title, line and button label
    private static void RegisterFreeCrystals(AssetRegistry assets)
    {
        if (assets.Contains(ShopManager.FreeCrystalsPath))
        {
            return;
        }

        assets.RegisterTemplate(ShopManager.FreeCrystalsPath, root =>
        {
            var kit = new HudKit(assets);
            var rect = root.AddComponent<UiRect>();
            rect.SetSize(CardSize.X, CardSize.Y);
            var face = Ui.CreateImage(root, "Container", kit.Sprite(ImageFactory.ButtonPath(ButtonColor.Green)));
            face.Rect.StretchToParent();
            var button = root.AddComponent<UiButton>();
            button.TargetGraphic = face;
            kit.Image(root, "Picture", kit.Icon(GameIcon.Gem), UiAnchor.MiddleCenter, new Vector2(0, 30), new Vector2(160, 160)).RaycastTarget = false;
            var texts = Ui.CreateRect(root, "Texts");
            texts.StretchToParent();
            var title = Ui.CreateText(texts.Owner, "Title", string.Empty, 30, HudKit.Figure);
            title.Rect.Place(UiAnchor.UpperCenter, new Vector2(0, -16), new Vector2(CardSize.X - 20, 70));
            title.Bold = true;
            var line = Ui.CreateText(texts.Owner, "Line", string.Empty, 22, HudKit.Figure);
            line.Rect.Place(UiAnchor.LowerCenter, new Vector2(0, 100), new Vector2(CardSize.X - 24, 70));
            var label = Ui.CreateText(texts.Owner, "Button", string.Empty, 30, Ink);
            label.Rect.Place(UiAnchor.LowerCenter, new Vector2(0, 16), new Vector2(CardSize.X - 30, 80));
            label.Bold = true;
        });
    }
}
