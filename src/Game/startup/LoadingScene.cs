/*
 * Sets up the first screen of the game in two stages. Register puts a painted backdrop, a
 * language-row template and the scene's build function under fixed names. Build runs later, when
 * the scene is loaded, and fetches those assets by the same names, so registration has to come
 * first. It creates the canvas widgets, then hands them to two components, InitialMasterLoader for
 * the progress bar and ChooseLanguageInitial for the language panel, which drive the screen from
 * then on.
 */
using System.Numerics;
using Engine;
using Engine.Imaging;
using Game.Art;
using Game.Core;
using Color = Engine.Color;

namespace Game.Startup;

/// <summary>Builds the loading scene "03_LoadingScene": a village backdrop, the loading bar and label, and the language picker.</summary>
public static class LoadingScene
{
    /// <summary>
    /// Must equal InternetProblem.LoadingSceneName: the pop-up's reload looks the scene up by that
    /// text and, when it is not registered, only logs an error.
    /// </summary>
    public const string Name = "03_LoadingScene";
    public const string OptionTemplatePath = "Prefabs/UI/LanguageOption";
    public const string BackgroundPath = "Generated/Ui/LoadingBackground";

    public static void Register(EngineRuntime runtime)
    {
        var assets = runtime.Assets;
        // A backdrop already registered under this path is kept, so a second call does not replace
        // it.
        if (!assets.Contains(BackgroundPath))
        {
            // DrawBackground is handed over as a delegate, not called here. The 480 by 270 must
            // match the size of the painter inside it.
            assets.Register(BackgroundPath, () => new Sprite(BackgroundPath, 480, 270, DrawBackground));
        }

        assets.RegisterTemplate(OptionTemplatePath, root =>
        {
            var rect = root.AddComponent<UiRect>();
            rect.SetSize(520, 96);
            var image = root.AddComponent<UiImage>();
            image.Sprite = assets.Load<Sprite>(ImageFactory.ButtonPath(ButtonColor.Grey));
            image.ImageType = UiImageType.Sliced;
            var button = root.AddComponent<UiButton>();
            button.TargetGraphic = image;
            var label = Ui.CreateText(root, "Label", string.Empty, 40, Color.White);
            label.Rect.StretchToParent(12, 12, 8, 8);
            label.Bold = true;
        });

        runtime.Scenes.Register(Name, Build);
    }

    private static void Build(Scene scene)
    {
        var assets = EngineRuntime.Current.Assets;
        Sprite? Load(string path) => assets.Load<Sprite>(path);

        var canvas = Ui.CreateCanvas("LoadingCanvas");
        var background = Ui.CreateImage(canvas.Owner, "Background", Load(BackgroundPath));
        background.Rect.StretchToParent();

        var castle = Ui.CreateImage(canvas.Owner, "Castle", Load(GameArt.StructurePath(StructureKind.Castle, 6)));
        castle.Rect.Place(UiAnchor.MiddleCenter, new Vector2(0, 40), new Vector2(560, 560));
        // The picture is decoration, so it must not catch taps meant for other widgets.
        castle.RaycastTarget = false;

        var title = Ui.CreateText(canvas.Owner, "Title", GameInfo.Title, 96, new Color(1f, 0.93f, 0.55f));
        title.Rect.Place(UiAnchor.UpperCenter, new Vector2(0, -60), new Vector2(1400, 140));
        title.Bold = true;

        var barBack = Ui.CreateImage(canvas.Owner, "LoadingBarBack", Load(ImageFactory.ProgressBackPath));
        barBack.ImageType = UiImageType.Sliced;
        barBack.Rect.Place(UiAnchor.LowerCenter, new Vector2(0, 120), new Vector2(1200, 56));
        var bar = Ui.CreateImage(barBack.Owner, "LoadingBar", Load(ImageFactory.ProgressPath(GameArt.GoldBar)));
        // An inset of 6 on each side leaves 1188 by 44 of the 1200 by 56 frame for the fill.
        bar.Rect.StretchToParent(6, 6, 6, 6);
        bar.ImageType = UiImageType.Filled;
        bar.FillMethod = UiFillMethod.Horizontal;
        bar.FillAmount = 0;

        var label = Ui.CreateText(canvas.Owner, "DownloadText", string.Empty, 40, Color.White);
        // Sits 60 above the bar's offset of 120, which clears the bar's height of 56.
        label.Rect.Place(UiAnchor.LowerCenter, new Vector2(0, 180), new Vector2(1200, 60));

        // Inside a scene being built the creation step waits until the build ends, so fields
        // assigned after AddComponent are set before it runs. The picker below relies on the same.
        var loader = new SceneObject("InitialMasterLoader").AddComponent<InitialMasterLoader>();
        loader.barLoadingBlue = bar;

        // the picker
        var panel = Ui.CreateImage(canvas.Owner, "PanelLanguage", Load(ImageFactory.PanelPath));
        panel.ImageType = UiImageType.Sliced;
        panel.Rect.Place(UiAnchor.MiddleCenter, new Vector2(0, 30), new Vector2(680, 620));
        var globe = Ui.CreateImage(panel.Owner, "Globe", Load(ImageFactory.IconPath(IconKind.Settings)));
        globe.Rect.Place(UiAnchor.UpperCenter, new Vector2(0, -40), new Vector2(96, 96));
        // Rows are 96 high with 16 between them: three take 320 and fit in 330, a fourth makes 432
        // and has to be scrolled to.
        var list = Ui.CreateScrollView(panel.Owner, "LanguageList", new Vector2(560, 330), spacing: 16);
        list.Rect.Place(UiAnchor.MiddleCenter, new Vector2(0, 10), new Vector2(560, 330));
        // Starts with the grey sprite that the picker also receives as langOkOff.
        var ok = Ui.CreateButton(panel.Owner, "ButtonOk", string.Empty, size: new Vector2(260, 100), sprite: Load(ImageFactory.ButtonPath(ButtonColor.Grey)));
        ok.Rect.Place(UiAnchor.LowerCenter, new Vector2(0, 40), new Vector2(260, 100));
        ok.Owner.GetComponent<UiImage>()!.ImageType = UiImageType.Sliced;
        var check = Ui.CreateImage(ok.Owner, "Check", Load(ImageFactory.IconPath(IconKind.Check)));
        check.Rect.Place(UiAnchor.MiddleCenter, Vector2.Zero, new Vector2(64, 64));
        check.RaycastTarget = false;

        var picker = new SceneObject("ChooseLanguageInitial").AddComponent<ChooseLanguageInitial>();
        picker.initialMasterLoader = loader;
        picker.languageMasterSO = LanguageMasterSO.For(EngineRuntime.Current);
        picker.langOkOn = Load(ImageFactory.ButtonPath(ButtonColor.Green));
        picker.langOkOff = Load(ImageFactory.ButtonPath(ButtonColor.Grey));
        picker.langChooseOn = Load(ImageFactory.ButtonPath(ButtonColor.Blue));
        picker.langChooseOff = Load(ImageFactory.ButtonPath(ButtonColor.Grey));
        // Loads what Register stored under this path; the picker gets the template, not a finished
        // row.
        picker.languageOptionTemplate = assets.Load<SceneObject>(OptionTemplatePath);
        picker.panelLanguageGo = panel.Owner;
        picker.languageParent = list.Content!.Owner;
        picker.downloadText = label;
        picker.buttonOk = ok;
        // The panel starts hidden. The picker sits on an object of its own, so switching the panel
        // off leaves the picker active.
        panel.Owner.SetActive(false);
    }

    /// <summary>A sky over green hills, drawn once.</summary>
    private static ImageData DrawBackground()
    {
        var painter = new Painter(480, 270);
        // Later fills cover earlier ones, so the sky goes first. The ground strip starts at 235
        // and is 35 high, which ends exactly at the picture's edge of 270.
        painter.Fill(Shape.Rect(0, 0, 480, 270), Brush.Vertical(0, 200, new Color(0.36f, 0.62f, 0.9f), new Color(0.72f, 0.87f, 0.98f)));
        painter.Fill(Shape.Ellipse(90, 230, 220, 90), new Color(0.42f, 0.7f, 0.32f));
        painter.Fill(Shape.Ellipse(390, 240, 240, 95), new Color(0.36f, 0.64f, 0.28f));
        painter.Fill(Shape.Rect(0, 235, 480, 35), new Color(0.33f, 0.58f, 0.26f));
        // Alpha below 1 lets the sky show through the clouds, which therefore have to be painted
        // after it.
        painter.Fill(Shape.Ellipse(70, 50, 40, 14), new Color(1, 1, 1, 0.85f));
        painter.Fill(Shape.Ellipse(100, 44, 30, 12), new Color(1, 1, 1, 0.85f));
        painter.Fill(Shape.Ellipse(380, 70, 46, 15), new Color(1, 1, 1, 0.8f));
        return painter.Image;
    }
}
