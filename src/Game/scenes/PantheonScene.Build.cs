/*
 * Registers the pantheon scene with its painted pictures, and lays the scene out when it is built.
 * Register stores sprite factories under their paths, so it has to run before Build loads those
 * paths; the Draw methods supply the pixels. Build creates the cards and the page, then gives
 * PantheonManager references to them, and clicks on a card or the confirm button go to that
 * manager. One zero-based index ties together a card, its hue, its two pictures and its entry in
 * the data list.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Imaging;
using Game.Model;
using Color = Engine.Color;

namespace Game.Scenes;

/// <summary>Builds "05_PantheonScene": nine cards on the left, the chosen pantheon's page on the right.</summary>
public static class PantheonScene
{
    public const string SceneName = "05_PantheonScene";
    public const int CardCount = 9;

    /// <summary>
    /// One hue per card, indexed by the card number for both its logo and its character, so there
    /// must be at least CardCount of them.
    /// </summary>
    private static readonly Color[] Hues =
    {
        new(0.85f, 0.25f, 0.2f), new(0.2f, 0.5f, 0.9f), new(0.25f, 0.7f, 0.3f), new(0.95f, 0.75f, 0.2f), new(0.6f, 0.3f, 0.8f),
        new(0.2f, 0.75f, 0.75f), new(0.95f, 0.5f, 0.15f), new(0.5f, 0.5f, 0.55f), new(0.85f, 0.35f, 0.6f),
    };

    /// <summary>
    /// Path names count from one: index 0 gives a path ending in "/1" and index 8 one ending in
    /// "/9".
    /// </summary>
    public static string LogoPath(int i) => string.Create(CultureInfo.InvariantCulture, $"Generated/Pantheon/Logo/{i + 1}");

    public static string CharacterPath(int i) => string.Create(CultureInfo.InvariantCulture, $"Generated/Pantheon/Character/{i + 1}");

    public const string SpotLightPath = "Generated/Pantheon/SpotLight";
    public const string StoryBoxPath = "Generated/Pantheon/StoryBox";
    private const int StoryBoxBorder = 28;

    public static void Register(EngineRuntime runtime)
    {
        for (var i = 0; i < CardCount; i++)
        {
            // The factories run after the loop may have moved on. With the shared i they could see
            // 9, which would name a tenth picture and index past the end of Hues.
            var n = i;
            // The logo's path stands for the pair: if it is known, the character is taken as
            // registered too. This lets Register run again without adding the pictures twice.
            if (!runtime.Assets.Contains(LogoPath(i)))
            {
                runtime.Assets.Register(LogoPath(i), () => new Sprite(LogoPath(n), 128, 128, () => DrawLogo(n)));
                runtime.Assets.Register(CharacterPath(i), () => new Sprite(CharacterPath(n), 256, 256, () => DrawCharacter(n)));
            }
        }

        if (!runtime.Assets.Contains(SpotLightPath))
        {
            runtime.Assets.Register(SpotLightPath, () => new Sprite(SpotLightPath, 256, 256, DrawSpotLight));
            // The 28 pixel border keeps the corners whole when the box is stretched: the drawn box
            // starts at 4 with a radius of 16, so its curves end at 20, inside the border.
            runtime.Assets.Register(StoryBoxPath, () => new Sprite(StoryBoxPath, 128, 128, DrawStoryBox) { Border = (StoryBoxBorder, StoryBoxBorder, StoryBoxBorder, StoryBoxBorder) });
        }

        runtime.Scenes.Register(SceneName, Build);
    }

    private static void Build(Scene scene)
    {
        var runtime = EngineRuntime.Current;
        var assets = runtime.Assets;
        Sprite? Load(string path) => assets.Load<Sprite>(path);
        var store = assets.Store<PantheonDataSO>(StorePaths.PantheonDataSO);

        var canvas = Ui.CreateCanvas("PantheonCanvas");
        Ui.CreateImage(canvas.Owner, "Background", Load(Game.Startup.LoadingScene.BackgroundPath)).RaycastTarget = false;
        Ui.CreateImage(canvas.Owner, "Dim", null, new Color(0.05f, 0.03f, 0.1f, 0.55f)).RaycastTarget = false;

        // Created before the cards and the confirm button because their click handlers capture it.
        var manager = new SceneObject("PantheonManager").AddComponent<PantheonManager>();
        var captions = manager.Owner.AddComponent<LanguageManagerPantheon>();

        var titleBack = Ui.CreateImage(canvas.Owner, "TitlePanel", Load(ImageFactory.PanelPath));
        titleBack.Rect.Place(UiAnchor.UpperCenter, new Vector2(0, -24), new Vector2(900, 110));
        captions.txChooseYourPantheon = Ui.CreateText(titleBack.Owner, "Title", "Choose Your Pantheon", 54, new Color(0.35f, 0.2f, 0.08f));
        captions.txChooseYourPantheon.Bold = true;
        manager.titlePanel = titleBack.Rect;

        // the cards: a button with its logo, and above it the picture the opening animation lights up;
        // the spotlight glows behind the cards, in a frame of its own so that the pictures' parent
        // holds the pictures alone (the light goes to picture i's place, lifted as the pictures are)
        var spotParent = Ui.CreateRect(canvas.Owner, "SpotLightParent", new Vector2(840, 820));
        // The frame is lowered by the same amount as the pictures are raised, so the two cancel
        // out. Picture 0 sits at 290; in this frame at -70 that gives 220, the same as card 0 at
        // 270 in its frame at -50. The light thus centres on the card, not on the picture.
        spotParent.Place(UiAnchor.MiddleLeft, new Vector2(60, -50 - PictureLift), new Vector2(840, 820));
        var spot = Ui.CreateImage(spotParent.Owner, "SpotLight", Load(SpotLightPath), Color.White, new Vector2(340, 340));
        spot.RaycastTarget = false;
        var grid = Ui.CreateRect(canvas.Owner, "ButtonPantheonParent", new Vector2(840, 820));
        grid.Place(UiAnchor.MiddleLeft, new Vector2(60, -50), new Vector2(840, 820));
        // Same place and size as the card grid, so one position fits both. It comes later in the
        // canvas, so the pictures are drawn over the cards.
        var pictures = Ui.CreateRect(canvas.Owner, "LeftPanelParent", new Vector2(840, 820));
        pictures.Place(UiAnchor.MiddleLeft, new Vector2(60, -50), new Vector2(840, 820));
        var list = store.pantheonDataList;
        for (var i = 0; i < CardCount; i++)
        {
            // Three columns and three rows, 280 and 270 apart, filled left to right from the top.
            // Integer division gives the row: card 5 is column 2, row 1, so it lands at (280, 0),
            // and card 0 at (-280, 270).
            var at = new Vector2(-280 + (i % 3 * 280), 270 - (i / 3 * 270));
            var index = i;
            var card = Ui.CreateButton(grid.Owner, "Card" + i, string.Empty, () => manager.SelectPantheonVoid(index), new Vector2(250, 250), Load(ImageFactory.ButtonPath(ButtonColor.Blue)));
            card.Rect.AnchoredPosition = at;
            var logo = card.Owner.GetComponent<UiImage>()!;
            // The logo takes the place of the blue button sprite the card was created with, so the
            // card's clickable image is the logo itself.
            logo.Sprite = Load(LogoPath(i));
            // A missing list, a list shorter than nine, or an entry without data or title gives
            // null, and the card then shows "?".
            var name = list != null && i < list.Count ? list[i].pantheonData?.title : null;
            var label = Ui.CreateText(card.Owner, "Name", name ?? "?", 30, Color.White);
            label.Rect.Place(UiAnchor.LowerCenter, new Vector2(0, -6), new Vector2(270, 44));
            label.Bold = true;

            // long names shrink to one line rather than wrap out of sight
            label.Wrap = false;
            label.BestFit = true;
            label.BestFitMinSize = 20;

            // Starts with a dark tint, so the champion is dim until its colour is raised.
            var picture = Ui.CreateImage(pictures.Owner, "Picture" + i, Load(CharacterPath(i)), new Color(0.25f, 0.25f, 0.3f), new Vector2(150, 150));
            picture.Rect.AnchoredPosition = at + new Vector2(0, PictureLift);
            // The picture lies over its card and would otherwise take the tap meant for the
            // button.
            picture.RaycastTarget = false;
        }

        // the page of the selected pantheon
        var page = Ui.CreateImage(canvas.Owner, "PagePanel", Load(ImageFactory.PanelPath));
        page.Rect.Place(UiAnchor.MiddleRight, new Vector2(-60, -50), new Vector2(880, 820));
        // the story box: a framed inset of the page's parchment, shown with the story
        var shadow = Ui.CreateImage(page.Owner, "ShadowDesbg", Load(StoryBoxPath), Color.Clear);
        shadow.ImageType = UiImageType.Sliced;
        shadow.Rect.Place(UiAnchor.LowerCenter, new Vector2(0, 170), new Vector2(800, 230));
        shadow.RaycastTarget = false;
        var image = Ui.CreateImage(page.Owner, "PantheonImage", null, Color.Clear, new Vector2(300, 300));
        image.Rect.Place(UiAnchor.UpperLeft, new Vector2(50, -40), new Vector2(300, 300));
        // Invisible in two ways, by its clear colour and by its zero scale; both have to change
        // before the image can be seen.
        image.Transform.LocalScale = Vector3.Zero;
        var logoBig = Ui.CreateImage(page.Owner, "PantheonLogo", null, Color.Clear, new Vector2(220, 220));
        logoBig.Rect.Place(UiAnchor.UpperRight, new Vector2(-130, -80), new Vector2(220, 220));

        // the title has the page's width to itself and shrinks rather than wrap
        var nameText = Ui.CreateText(page.Owner, "PantheonName", string.Empty, 50, new Color(0.35f, 0.18f, 0.06f), UiAnchor.MiddleCenter);
        nameText.Rect.Place(UiAnchor.UpperCenter, new Vector2(0, -348), new Vector2(780, 68));
        nameText.Bold = true;
        nameText.Wrap = false;
        nameText.BestFit = true;
        nameText.BestFitMinSize = 28;
        nameText.BestFitMaxSize = 50;
        // the description box fills the story box; a new selection puts it back at rest
        var descBox = Ui.CreateRect(shadow.Owner, "DescBox");
        descBox.StretchToParent();
        // The brown is already set but its alpha is 0, so only the alpha has to rise for the text
        // to appear.
        var desc = Ui.CreateText(descBox.Owner, "PantheonDesc", string.Empty, 34, new Color(0.25f, 0.15f, 0.08f, 0f), UiAnchor.UpperLeft);
        // The insets start from the sprite's border, so the text stays inside the rim however the
        // box is sized.
        desc.Rect.StretchToParent(StoryBoxBorder + 6, StoryBoxBorder + 6, StoryBoxBorder, StoryBoxBorder);
        var hint = Ui.CreateImage(page.Owner, "BaseBox", Load(ImageFactory.ButtonPath(ButtonColor.Grey)));
        hint.Rect.Place(UiAnchor.MiddleCenter, new Vector2(0, 60), new Vector2(640, 160));
        hint.RaycastTarget = false;
        var hintText = Ui.CreateText(hint.Owner, "Hint", "Tap a pantheon to read its story", 36, Color.White);
        hintText.Bold = true;
        hintText.RaycastTarget = false;

        // the hint goes and comes back with its box
        hintText.Owner.AddComponent<FadeWithParent>().parent = hint;

        // Order matters: entry 0 is the grey look the button starts with, entry 1 the green one.
        // The manager gets this same array.
        var confirmSprites = new[] { Load(ImageFactory.ButtonPath(ButtonColor.Grey)), Load(ImageFactory.ButtonPath(ButtonColor.Green)) };
        var confirm = Ui.CreateButton(page.Owner, "ButtonSelectPantheon", string.Empty, () => manager.LoadSceneFromPantheon(MainScene.SceneName), new Vector2(440, 110), confirmSprites[0]);
        confirm.Rect.Place(UiAnchor.LowerCenter, new Vector2(0, 36), new Vector2(440, 110));
        captions.txChooseThisOrigin = Ui.CreateText(confirm.Owner, "Label", "Choose This Origin", 40, Color.White);
        captions.txChooseThisOrigin.Bold = true;

        // The manager was added before these objects existed, so its references are filled in only
        // now. Anything new on the page that it has to drive must be handed over here as well.
        manager.buttonPantheonParent = grid.Owner;
        manager.leftPanelParent = pictures.Owner;
        manager.spotLight = spot;

        // the spotlight on the chosen card swells and fades; a shine sweeps over the confirm button
        spot.Owner.AddComponent<Game.Core.EffectLight>();
        var pulse = spot.Owner.AddComponent<Game.Core.LightSlider>();
        (pulse.minIntesity, pulse.maxIntensity, pulse.speed) = (0.55f, 1f, 1.2f);
        // Off until a card is chosen, so the glow does not show at the frame's middle beforehand.
        spot.Owner.SetActive(false);
        // Cuts the shine off at the button's edge while it sweeps across.
        confirm.Rect.ClipsChildren = true;
        // Named with the slider's own constant, as no reference to the image is handed to the
        // slider.
        var shine = Ui.CreateImage(confirm.Owner, Game.Core.GlintSlider.ShineName, color: new Color(1, 1, 1, 0.45f));
        shine.RaycastTarget = false;
        var glint = confirm.Owner.AddComponent<Game.Core.GlintSlider>();
        (glint.speed, glint.shineWidh) = (0.9f, 0.22f);
        // Built in card order, so entry i of either array belongs to card i.
        manager.listPantheonLogo = Enumerable.Range(0, CardCount).Select(i => Load(LogoPath(i))).ToArray();
        manager.listPantheonSprite = Enumerable.Range(0, CardCount).Select(i => Load(CharacterPath(i))).ToArray();
        manager.pantheonUIName = nameText;
        manager.pantheonUIDesc = desc;
        manager.pantheonUIImage = image;
        manager.pantheonUILogo = logoBig;
        manager.buttonSelectedPantheonUIList = confirmSprites;
        manager.buttonSelectPantheonUI = confirm.Owner.GetComponent<UiImage>();
        manager.baseBoxUI = hint;
        manager.shadowDesbg = shadow;
    }

    // the pictures sit this far above their card's middle, clear of the card's name
    private const float PictureLift = 20f;

    private static readonly Color Ink = new(0.16f, 0.1f, 0.08f);

    /// <summary>A warm glow, brightest in a ring just outside a card's rim.</summary>
    private static ImageData DrawSpotLight()
    {
        var p = new Painter(256, 256);
        // The glow is clear at the centre, peaks at 0.66 of the radius, about 84 pixels out, and
        // is clear again at the rim, so no hard edge shows.
        p.Fill(Shape.Circle(128, 128, 127), Brush.Radial(new Vector2(128, 128), 127, (0f, new Color(1f, 0.75f, 0.2f, 0f)), (0.5f, new Color(1f, 0.7f, 0.15f, 0.2f)), (0.66f, new Color(1f, 0.62f, 0.08f, 0.95f)), (1f, new Color(1f, 0.55f, 0.05f, 0f))));
        return p.Image;
    }

    /// <summary>A darker parchment inset with a thin wooden rim, sliced to any size.</summary>
    private static ImageData DrawStoryBox()
    {
        var p = new Painter(128, 128);
        var box = Shape.RoundedRect(4, 4, 120, 120, 16);
        // The gradient runs from 4 to 124, exactly the box's top and bottom.
        p.FillOutlined(box, Brush.Vertical(4, 124, new Color(0.93f, 0.84f, 0.64f), new Color(0.88f, 0.77f, 0.55f)), new Color(0.61f, 0.38f, 0.21f), 4);
        p.Fill(Shape.RoundedRect(10, 10, 108, 10, 5), new Color(0f, 0f, 0f, 0.08f));
        return p.Image;
    }

    /// <summary>A round medallion with a star of its own points and colour.</summary>
    private static ImageData DrawLogo(int i)
    {
        var p = new Painter(128, 128);
        // The gradient's centre lies up and left of the medallion's, at (54, 46) against (64, 60),
        // which makes it look lit from that side.
        p.FillOutlined(Shape.Circle(64, 60, 50), Brush.Radial(new Vector2(54, 46), 60, Color.Lerp(Hues[i], Color.White, 0.4f), Hues[i]), Ink, 4);
        // The number of points grows with the index, from 3 on the first logo to 11 on the last;
        // the start angle of minus a quarter turn points the first one up.
        p.FillOutlined(Shape.Star(64, 60, 3 + i, 34, 15, -MathF.PI / 2), new Color(1f, 0.9f, 0.55f), Ink, 3);
        return p.Image;
    }

    /// <summary>A champion in the pantheon's colours.</summary>
    private static ImageData DrawCharacter(int i)
    {
        // Painted from back to front: shadow, robe, shoulders, head, crown, eyes, staff. Later
        // shapes cover earlier ones, so moving a step changes what is hidden.
        var p = new Painter(256, 256);
        var cloth = Hues[i];
        p.Fill(Shape.Ellipse(128, 236, 80, 14), new Color(0, 0, 0, 0.3f));
        p.FillOutlined(Shape.Polygon(new Vector2(70, 232), new Vector2(96, 110), new Vector2(160, 110), new Vector2(186, 232)), cloth, Ink, 4);
        p.FillOutlined(Shape.RoundedRect(92, 104, 72, 40, 14), Color.Lerp(cloth, Color.White, 0.3f), Ink, 4);
        p.FillOutlined(Shape.Circle(128, 78, 34), new Color(0.96f, 0.8f, 0.62f), Ink, 4);
        // The crown's tip rises 2 pixels per index, from y 22 on the first champion to y 6 on the
        // last, which is still inside the picture.
        p.FillOutlined(Shape.Polygon(new Vector2(92, 62), new Vector2(128, 22 - (i * 2)), new Vector2(164, 62)), new Color(1f, 0.82f, 0.3f), Ink, 3);
        p.Fill(Shape.Circle(116, 80, 4), Ink);
        p.Fill(Shape.Circle(140, 80, 4), Ink);
        p.DrawLine(new Vector2(200, 232), new Vector2(200, 70), 7, new Color(0.5f, 0.35f, 0.2f));
        // Drawn after the staff so that it covers the staff's top end; it has the same number of
        // points as the star on the pantheon's logo.
        p.FillOutlined(Shape.Star(200, 62, 3 + i, 20, 9, -MathF.PI / 2), new Color(1f, 0.9f, 0.55f), Ink, 3);
        return p.Image;
    }
}
