/*
 * Builds a simple village view in code and shows the player's stats over it. Register ties Build
 * to the scene name; Build lays out the ground, five sprites and the bar, creates the
 * PlaceholderMainScene component and hands it the labels. Refresh then fills those labels from the
 * shared stats store. It is called here only on start, so code that changes the stats later has to
 * call it again.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Imaging;
using Game.Model;
using Color = Engine.Color;

namespace Game.Scenes;

/// <summary>
/// PLACEHOLDER for the main scene "SampleScene" until the village is built: a camera over a
/// checkered ground with the castle, and a top bar with the player's name, level and purse.
/// </summary>
public sealed class PlaceholderMainScene : Component
{
    public const string SceneName = "SampleScene";

    public UiText? nameText;
    public UiText? levelText;
    public UiText? coinText;
    public UiText? manaText;
    public UiText? darkManaText;
    public UiText? crystalText;

    private UserStatsStore? _stats;

    public UserStatsStore userStats
    {
        // A store set beforehand is used; otherwise the shared one is loaded on first read and
        // kept.
        get => _stats ??= Runtime.Assets.Store<UserStatsStore>(StorePaths.UserStatsStore);
        set => _stats = value;
    }

    protected override void OnStart() => Refresh();

    /// <summary>Shows the stored stats; a store not filled yet shows zeros and no name.</summary>
    public void Refresh()
    {
        var s = userStats.userStatsData;
        var c = CultureInfo.InvariantCulture;
        Set(nameText, string.IsNullOrEmpty(s?.username) ? "-" : s!.username!);
        Set(levelText, (s?.levelplayer ?? 0).ToString(c));
        // N0 with the invariant culture groups digits by commas whatever the device's language:
        // 12500 shows as 12,500. The level is not grouped, and crystal is already text, so it is
        // shown as stored.
        Set(coinText, (s?.coin ?? 0).ToString("N0", c));
        Set(manaText, (s?.mana ?? 0).ToString("N0", c));
        Set(darkManaText, (s?.dark_mana ?? 0).ToString("N0", c));
        Set(crystalText, string.IsNullOrEmpty(s?.crystal) ? "0" : s!.crystal!);
    }

    /// <summary>
    /// A label that is not assigned is skipped, so Refresh also works with only part of the bar
    /// present.
    /// </summary>
    private static void Set(UiText? text, string value)
    {
        if (text != null)
        {
            text.Text = value;
        }
    }

    // --- the scene ---

    public static void Register(EngineRuntime runtime) => runtime.Scenes.Register(SceneName, Build);

    private static void Build(Scene scene)
    {
        var assets = EngineRuntime.Current.Assets;
        SceneKit.TiltedCamera(10f, new Color(0.32f, 0.55f, 0.26f));
        SceneKit.CheckeredGround(10, new Color(0.47f, 0.74f, 0.3f), new Color(0.41f, 0.67f, 0.27f), outline: false);

        (StructureKind Kind, int Level, Vector3 At)[] start =
        {
            (StructureKind.Castle, 1, Vector3.Zero),
            (StructureKind.BuilderHut, 1, new Vector3(4f, 0, -1f)),
            (StructureKind.ObstacleTree, 1, new Vector3(-6f, 0, 5f)),
            (StructureKind.ObstacleRock, 1, new Vector3(6f, 0, 6f)),
            (StructureKind.ObstacleBush, 1, new Vector3(-5f, 0, -6f)),
        };
        foreach (var (kind, level, at) in start)
        {
            var o = new SceneObject(kind.ToString());
            o.Transform.Position = at;
            var sprite = o.AddComponent<SpriteRenderer>();
            sprite.Sprite = assets.Load<Sprite>(ImageFactory.StructurePath(kind, level));
            sprite.Size = kind == StructureKind.Castle ? new Vector2(4.5f, 4.5f) : new Vector2(2.6f, 2.6f);
            // The pivot lies at 12 percent of the height, so the object's position marks the foot
            // of the picture and not its middle.
            sprite.Pivot = new Vector2(0.5f, 0.12f);
        }

        // The component comes first and its labels are assigned as they are built; Refresh can
        // only fill those set by the time it runs.
        var hud = new SceneObject("PlaceholderMainScene").AddComponent<PlaceholderMainScene>();
        var canvas = Ui.CreateCanvas("HudCanvas");
        Sprite? Load(string path) => assets.Load<Sprite>(path);

        // the player: level badge and name, top left
        var player = Ui.CreateImage(canvas.Owner, "PlayerPanel", Load(ImageFactory.PanelPath));
        player.Rect.Place(UiAnchor.UpperLeft, new Vector2(20, -20), new Vector2(460, 110));
        var badge = Ui.CreateImage(player.Owner, "LevelBadge", Load(ImageFactory.IconPath(IconKind.Experience)));
        badge.Rect.Place(UiAnchor.MiddleLeft, new Vector2(16, 0), new Vector2(86, 86));
        hud.levelText = Ui.CreateText(badge.Owner, "Level", "0", 34, Color.White);
        hud.levelText.Rect.StretchToParent();
        hud.levelText.Bold = true;
        hud.nameText = Ui.CreateText(player.Owner, "Name", "-", 38, new Color(0.3f, 0.18f, 0.08f), UiAnchor.MiddleLeft);
        // The badge ends at 16 + 86 = 102, so the inset of 118 keeps the name 16 units clear of
        // it.
        hud.nameText.Rect.StretchToParent(118, 16, 10, 10);
        hud.nameText.Bold = true;

        // the purse, top right, one row per currency
        (IconKind Icon, BarColor Bar, string Name)[] rows =
        {
            (IconKind.Gold, BarColor.Gold, "Coin"),
            (IconKind.Mana, BarColor.Mana, "Mana"),
            (IconKind.DarkMana, BarColor.DarkMana, "DarkMana"),
            (IconKind.Gem, BarColor.Green, "Crystal"),
        };
        var texts = new UiText[rows.Length];
        for (var i = 0; i < rows.Length; i++)
        {
            var (icon, bar, name) = rows[i];
            var back = Ui.CreateImage(canvas.Owner, name + "Bar", Load(ImageFactory.ProgressBackPath));
            // Rows step down by 76, the icon's height, so icons touch without overlapping. The
            // third row (i = 2) has its bar at −30 − 152 = −182.
            back.Rect.Place(UiAnchor.UpperRight, new Vector2(-80, -30 - (i * 76)), new Vector2(340, 58));
            var fill = Ui.CreateImage(back.Owner, "Fill", Load(ImageFactory.ProgressPath(bar)));
            // The fill covers the whole bar and Refresh does not resize it: it shows the
            // currency's colour, not an amount.
            fill.Rect.StretchToParent(5, 5, 5, 5);
            fill.RaycastTarget = false;
            texts[i] = Ui.CreateText(back.Owner, "Value", "0", 34, Color.White, UiAnchor.MiddleRight);
            texts[i].Rect.StretchToParent(20, 24, 4, 4);
            texts[i].Bold = true;
            // Made after the bar so it is drawn on top: it reaches 30 + 76 = 106 from the right
            // edge, while the bar begins at 80.
            var iconImage = Ui.CreateImage(canvas.Owner, name + "Icon", Load(ImageFactory.IconPath(icon)));
            iconImage.Rect.Place(UiAnchor.UpperRight, new Vector2(-30, -22 - (i * 76)), new Vector2(76, 76));
        }

        // These indexes follow the order of rows; moving or inserting a currency there means
        // changing them too.
        hud.coinText = texts[0];
        hud.manaText = texts[1];
        hud.darkManaText = texts[2];
        hud.crystalText = texts[3];

        var note = Ui.CreateText(canvas.Owner, "Placeholder", "Your village awaits", 40, new Color(1f, 1f, 1f, 0.85f));
        note.Rect.Place(UiAnchor.LowerCenter, new Vector2(0, 40), new Vector2(1200, 70));
        note.Bold = true;
    }
}
