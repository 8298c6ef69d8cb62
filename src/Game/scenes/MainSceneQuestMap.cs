/*
 * Lays a quest map over the attack window and keeps its stars, locks and total in step with the
 * campaign data. Build creates the opening button, the map, a grid of level buttons and the way
 * back, and leaves the map hidden. Draw does no layout: it walks the existing buttons and matches
 * button i to level i of the quest store. It runs when the map is opened and when the quest
 * manager raises starsChanged. The child order inside a level button (number, stars, lock) is a
 * contract between Build and Draw.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Imaging;
using Game.Art;
using Game.Attack;
using Game.Core;
using Color = Engine.Color;

namespace Game.Scenes;

/// <summary>
/// The quest map over the attack panel's window: one button per level that can open, each with its
/// number, its best stars and its lock, and a way back to the search.
/// </summary>
public static class MainSceneQuestMap
{
    /// <summary>
    /// Sets only where a row breaks; the spacing in Build is fixed, so more columns need a wider
    /// window or smaller buttons.
    /// </summary>
    public const int Columns = 5;

    private static readonly Color Ink = Color.FromHex("#4a2a12");

    /// <summary>Builds the quest map's button into the attack panel and the map it opens.</summary>
    public static SceneObject Build(GameManager context, UI_Panel_Attack attackPanel)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(attackPanel);
        // The quest manager and the attack panel's window must already be set when Build is
        // called; only the two arguments themselves are checked for null.
        var quest = context.questMapManager!;
        var window = attackPanel.panel!;
        var art = new GameArt();
        // One pair of star pictures serves all the levels, so Draw only swaps references between
        // the two.
        var starOn = new Sprite("Quest/StarOn", 64, 64, () => art.QuestStar(earned: true));
        var starOff = new Sprite("Quest/StarOff", 64, 64, () => art.QuestStar(earned: false));

        // the search's way to the map, under the map once it is open
        SceneObject? shown = null;
        // Both variables are filled at the end of Build, because the button's action needs the map
        // and the map is created after the button. Until then a click does nothing.
        Action? redraw = null;
        var open = Ui.CreateButton(window, "Bt_QuestMap", "Quest Map", () =>
        {
            shown?.SetActive(true);
            redraw?.Invoke();
        }, new Vector2(300, 90), Sprite(ImageFactory.ButtonPath(ButtonColor.Green)));
        open.Rect.Place(UiAnchor.LowerLeft, new Vector2(40, 40), new Vector2(300, 90));

        var map = Ui.CreateImage(window, "QuestMap", Sprite(ImageFactory.PanelPath));
        map.Rect.StretchToParent(20, 20, 20, 20);
        var title = Ui.CreateText(map.Owner, "QuestMapTitle", "Quest Map", 44, Ink, UiAnchor.UpperCenter);
        title.Rect.Place(UiAnchor.UpperCenter, new Vector2(0, -24), new Vector2(600, 60));
        title.Bold = true;
        var total = Ui.CreateText(map.Owner, "QuestStarsTotal", string.Empty, 30, Ink, UiAnchor.UpperRight);
        total.Rect.Place(UiAnchor.UpperRight, new Vector2(-40, -34), new Vector2(300, 44));

        var levels = Ui.CreateRect(map.Owner, "QuestLevels");
        // The insets keep the grid clear of its neighbours: the title ends 84 below the top edge,
        // inside the 110, and the back button reaches 24 + 90 = 114 up from the bottom, inside the
        // 130.
        levels.StretchToParent(40, 40, 110, 130);
        // Draw finds the buttons through this transform and reads a child's position as its level
        // index, so nothing but level buttons may be added under it, and only in level order.
        quest.parentButtonQuest = levels.Owner.Transform;
        for (var i = 0; i < QuestMapManager.FirstAlwaysLocked; i++)
        {
            // A for loop has one variable for all its passes. Without this copy every button would
            // pass the loop's final value to QuestButtonMatch.
            var index = i;
            var button = Ui.CreateButton(levels.Owner, "Bt_QuestLevel" + (i + 1).ToString(CultureInfo.InvariantCulture),
                (i + 1).ToString(CultureInfo.InvariantCulture), () => quest.QuestButtonMatch(index), new Vector2(200, 140),
                Sprite(ImageFactory.ButtonPath(i < QuestMapManager.SingleMapLevels ? ButtonColor.Blue : ButtonColor.Red)));
            // Fills row by row with steps of 226 across and 160 down. Index 7 is column 2, row 1,
            // so it lands at x = 16 + 452 = 468 and y = -10 - 160 = -170.
            button.Rect.Place(UiAnchor.UpperLeft, new Vector2(16 + (i % Columns * 226), -10 - (i / Columns * 160)), new Vector2(200, 140));
            if (button.Owner.FindChild("Label")?.GetComponent<UiText>() is { } label)
            {
                label.FontSize = 44;
                label.Bold = true;
                label.Color = Color.White;
                label.Rect.StretchToParent(0, 0, 10, 50);
            }

            // child 1: the best stars; child 2: the lock
            var stars = Ui.CreateRect(button.Owner, "Stars");
            stars.Place(UiAnchor.LowerCenter, new Vector2(0, 12), new Vector2(150, 44));
            for (var s = 0; s < 3; s++)
            {
                var star = Ui.CreateImage(stars.Owner, "Star" + s.ToString(CultureInfo.InvariantCulture), starOff, size: new Vector2(44, 44));
                // Steps of 53 put the stars at 0, 53 and 106; the last ends at 150, exactly the
                // width of the row.
                star.Rect.Place(UiAnchor.MiddleLeft, new Vector2(s * 53, 0), new Vector2(44, 44));
                star.RaycastTarget = false;
            }

            var lockIcon = Ui.CreateImage(button.Owner, "Lock", Sprite(ImageFactory.IconPath(IconKind.Lock)), size: new Vector2(70, 70));
            lockIcon.Rect.Place(UiAnchor.MiddleCenter, new Vector2(0, 10), new Vector2(70, 70));
            lockIcon.RaycastTarget = false;
        }

        var back = Ui.CreateButton(map.Owner, "Bt_CloseQuestMap", "Back", () => map.Owner.SetActive(false), new Vector2(260, 90),
            Sprite(ImageFactory.ButtonPath(ButtonColor.Yellow)));
        back.Rect.Place(UiAnchor.LowerRight, new Vector2(-30, 24), new Vector2(260, 90));

        void Redraw() => Draw(context, quest, map.Owner, total, starOn, starOff);
        // The same redraw serves the event and the opening button, so a change in stars also
        // updates the map while it is hidden.
        quest.starsChanged += Redraw;
        shown = map.Owner;
        redraw = Redraw;
        foreach (var b in new[] { open, back })
        {
            if (b.Owner.FindChild("Label")?.GetComponent<UiText>() is { } text)
            {
                text.FontSize = 34;
                text.Bold = true;
                text.Color = Color.White;
            }
        }

        // the panel opens on the search; the map comes when asked for
        attackPanel.bt_attack?.OnClick.AddListener(() => map.Owner.SetActive(false));
        // Comes after the whole map is built; the attack button's listener above hides it again
        // each time, so a map left open does not greet the player on the next visit.
        map.Owner.SetActive(false);
        return map.Owner;
    }

    // the levels the campaign has, their best stars and locks, and the stars earned of all shown
    private static void Draw(GameManager context, QuestMapManager quest, SceneObject map, UiText total, Sprite on, Sprite off)
    {
        // With no quest store or no data the list is empty: all level buttons are hidden and the
        // total reads "Stars: 0 / 0".
        var levels = context.questStore?.questInsideData ?? [];
        var buttons = quest.parentButtonQuest?.Owner;
        if (buttons == null)
        {
            return;
        }

        var earned = 0;
        var most = 0;
        for (var i = 0; i < buttons.ChildCount; i++)
        {
            var button = buttons.GetChild(i);
            // Buttons beyond the campaign's length are hidden, not removed, so they come back if
            // the list grows. Levels beyond the number of buttons are neither shown nor counted.
            button.SetActive(i < levels.Count);
            if (i >= levels.Count)
            {
                continue;
            }

            // A missing level or reward entry counts as no stars, and the clamp keeps a value
            // outside 0 to 3 from distorting the total.
            var best = Math.Clamp(levels[i]?.rewardData?.currentStar ?? 0, 0, 3);
            earned += best;
            // Locked levels count towards the maximum too. Three levels with 3, 2 and 0 stars give
            // "Stars: 5 / 9".
            most += 3;
            var stars = UIManager.ChildOf(button, 1);
            for (var s = 0; s < (stars?.ChildCount ?? 0); s++)
            {
                if (stars!.GetChild(s).GetComponent<UiImage>() is { } star)
                {
                    star.Sprite = s < best ? on : off;
                }
            }

            var open = QuestMapManager.IsLevelOpen(levels, i);
            if (button.GetComponent<UiImage>() is { } face)
            {
                // Changes only the look; the click action stays attached, so refusing a closed
                // level is not done here.
                face.Greyed = !open;
            }

            // a locked level shows its lock in place of its number
            UIManager.ChildOf(button, 0)?.SetActive(open);
        }

        // Draw itself does not touch the lock icons, child 2; the quest manager is asked to
        // refresh the lock state once the buttons have been matched to levels.
        quest.UpdateAllStatusQuestLock();
        total.Text = "Stars: " + earned.ToString(CultureInfo.InvariantCulture) + " / " + most.ToString(CultureInfo.InvariantCulture);
        _ = map;
    }

    private static Sprite? Sprite(string path) => EngineRuntime.Current.Assets.Load<Sprite>(path);
}
