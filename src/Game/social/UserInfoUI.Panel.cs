/*
 * Fills the profile panel from the stores reached through GameManager._instance and runs its tabs
 * and leaderboard. DisplayInfo opens the panel, writes the figures, rebuilds the troop cards and
 * starts a routine that requests the leaderboard, draws it and scrolls to the player's row.
 * DrawLeaderboard records that row in indexRank, which ScrollToOwnRow reads, so drawing has to
 * come first. Tabs work in two separate steps: SetSelectedButton animates button and arrow and
 * remembers the choice in previousButton, while SetActiveInfo switches the pages.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Art;
using Game.Core;
using Game.Model;
using Game.Platform;

namespace Game.Social;

/// <summary>One leaderboard row.</summary>
public sealed class ContentLeaderboardScript : Component
{
    public UiText? textIndex;
    public UiImage? imageRank;
    public UiText? textUserId;
    public UiText? textUserName;
    public UiText? textUserTrophy;
    public UiImage? imageBackground;
    public UiImage? imageBulet;
    public UiImage? imageGaris0;
    public UiImage? imageGaris1;
    public UiImage? imageGaris2;
    public UiImage? imageScoreBox;

    /// <summary>The row shows the player's own entry (the dark look).</summary>
    public bool isOwn { get; internal set; }
}

// The profile panel: its figures and troops, its four tabs and the leaderboard.
public sealed partial class UserInfoUI
{
    /// <summary>
    /// These names are compared with the scene object's Name when a tab is chosen. A button renamed
    /// in the scene but not here falls into the default case and acts as the achievements tab.
    /// </summary>
    public const string MyProfileButton = "Bt_MyProfile";
    public const string QrCodeButton = "Bt_QRCode";
    public const string TopPlayersButton = "Bt_TopPlayers";
    public const string AchievementsButton = "Bt_Achievements";
    public const string Unranked = "Unranked";

    private static readonly Color RowText = new(0.3f, 0.18f, 0.08f);
    private static readonly Color OwnRowText = Color.White;

    public UiText? profileNameText;
    public UiText? profileLevelText;
    public UiText? clanNameText;
    public UiText? ocupationText;
    public UiText? levelCastleText;
    public UiText? statisticText;
    public UiText? trophyText;
    public UiText? pantheonNameText;
    public UiImage? castleImg;
    public UiImage? divisionImg;
    public UiImage? clanFlagImage;
    public UiImage? pantheonLogo;
    public SceneObject? profileArrow;
    public SceneObject? achievementArrow;
    public SceneObject? qrCodeArrow;
    public SceneObject? topPlayersArrow;
    public SceneObject? panelsInfoButton;
    public SceneObject? selectedPanelButton;
    public List<SceneObject> parentInfoObjects = new();
    public SceneObject? templateCard;
    public SceneObject? parentArmy;
    public SceneObject? parentDarkArmy;
    public SceneObject? parentHeroes;
    public UiText? armyDonatedTx;
    public UiText? armyReceivedTx;
    public UiText? attackWonTx;
    public UiText? defendWonTx;
    public UiImage? imageDivision;
    public UiText? textDivision;
    public SceneObject? goContentLeaderboard;
    public SceneObject? transfParentLeaderboard;
    /// <summary>
    /// Row i shows entry i. DrawLeaderboard adds rows when entries outnumber them and hides the
    /// surplus instead of destroying it.
    /// </summary>
    public List<SceneObject> listContentLeaderboard = new();
    public Sprite? spriteBoxLeaderboardLight;
    public Sprite? spriteBoxLeaderboardDark;
    public Sprite? spriteBuletBoxLight;
    public Sprite? spriteBuletBoxDark;
    public Sprite? spriteGarisLight;
    public Sprite? spriteGarisDark;
    public Sprite? spriteScoreBoxLight;
    public Sprite? spriteScoreBoxDark;
    public UiText? txAttackWon;
    public UiText? txDefenseWon;
    public bool isOtherProfile;
    /// <summary>
    /// Place of the player's own row counted from 1, so its row object is at indexRank - 1. Any
    /// value below 1 makes ScrollToOwnRow return without moving the list.
    /// </summary>
    public int indexRank = -1;
    /// <summary>
    /// The tab chosen last, or null before the first choice; ArrowControlAnim derives from it which
    /// arrow may stay.
    /// </summary>
    public SceneObject? previousButton;
    public Tween? animationUserInfo;

    /// <summary>The panel this component fills: child 0 its backdrop, child 1 its window.</summary>
    public SceneObject? panel;

    /// <summary>The leaderboard's scroll view, whose content is <see cref="transfParentLeaderboard"/>.</summary>
    public UiScrollView? leaderboardScroll;

    /// <summary>The player's clan troop counters; none are sent yet, so they read 0.</summary>
    public UserClan userClan = new();

    /// <summary>Fills and opens the profile, and reloads the leaderboard.</summary>
    public void DisplayInfo()
    {
        var context = GameManager._instance;
        if (panel != null)
        {
            context?.uiManager?.ActivatePanelMainGame(panel, panel.ChildCount > 1 ? panel.GetChild(1) : null, true);
            if (panel.ChildCount > 0 && panel.GetChild(0).GetComponent<UiImage>() is { } backdrop)
            {
                animationUserInfo = Runtime.Tweens.ToAlpha(() => backdrop.Color, c => backdrop.Color = c, 0.75f, 0.3f);
            }
        }

        // While the stats are missing, the texts in this block keep what they showed before; the
        // troop cards and the leaderboard below are still refreshed.
        var stats = context?.userStatsDataStore?.userStatsData;
        if (stats != null)
        {
            SetText(profileNameText, stats.username ?? string.Empty);
            SetText(profileLevelText, Number(stats.levelplayer));
            SetText(trophyText, Number(stats.trophy));
            // The level is read from the first structure of the first map, so this relies on the
            // castle standing first in that list. With either list missing or empty it is 0, which
            // is shown as text but leaves the picture alone.
            var castleLevel = context?.userStructureListStore?.userStructureBuilding is { Count: > 0 } maps && maps[0]?.userStructureMap is { Count: > 0 } home ? home[0].structure_level : 0;
            SetText(levelCastleText, Number(castleLevel));
            if (castleImg != null && castleLevel > 0)
            {
                var path = GameArt.StructurePath(StructureKind.Castle, castleLevel);
                // A level without a picture of its own keeps the sprite already shown.
                castleImg.Sprite = Runtime.Assets.Contains(path) ? Runtime.Assets.Load<Sprite>(path) : castleImg.Sprite;
            }

            var pantheons = context?.pantheonDataSO?.pantheonDataList;
            // Pantheon ids count from 1: id 3 reads pantheons[2]. An id of 0 or beyond the list
            // leaves name and logo untouched.
            if (pantheons != null && stats.idpantheon >= 1 && stats.idpantheon <= pantheons.Count)
            {
                var pantheon = pantheons[stats.idpantheon - 1];
                SetText(pantheonNameText, pantheon.pantheonData?.title ?? string.Empty);
                if (pantheonLogo != null)
                {
                    pantheonLogo.Sprite = pantheon.pantheonLogoSprite;
                    pantheonLogo.Owner.SetActive(pantheon.pantheonLogoSprite != null);
                }
            }

            if (imageDivision != null)
            {
                imageDivision.Sprite = Division(stats.trophy_rank);
            }

            SetText(textDivision, DivisionText(stats.trophy_rank, stats.trophy_tier));
        }

        TroopCards(parentArmy, 0);
        TroopCards(parentDarkArmy, 1);
        SetText(armyDonatedTx, Number(userClan.armyDonated));
        SetText(armyReceivedTx, Number(userClan.armyReceived));
        UpdateLogUserProfile();
        SetText(txAttackWon, Number(attackWon));
        SetText(txDefenseWon, Number(defenseWon));
        // Only starts the routine and returns, so the figures above are in place before the
        // leaderboard answer arrives.
        UpdateLeaderboard();
    }

    /// <summary>The division as shown: the rank alone when unranked, else the rank and its tier.</summary>
    public static string DivisionText(string? rank, string? tier) =>
        rank == Unranked ? Unranked : $"{rank} {tier}";

    /// <summary>The badge of a division.</summary>
    public Sprite? Division(string? rank)
    {
        // no division pictures are drawn yet: a rank without its own badge shows the trophy
        var path = "UI_Division/" + (rank ?? string.Empty);
        return Runtime.Assets.Load<Sprite>(Runtime.Assets.Contains(path) ? path : GameArt.IconPath(GameIcon.Trophy));
    }

    /// <summary>
    /// Rebuilds one row of cards from catalogue list `tab`, taking the quantities from the player's
    /// army store. Without a parent or template the existing cards stay; without a catalogue the
    /// row ends up empty, because clearing comes first.
    /// </summary>
    private void TroopCards(SceneObject? parent, int tab)
    {
        if (parent == null || templateCard == null)
        {
            return;
        }

        // Walks a copy, so destroying a child cannot disturb the enumeration.
        foreach (var child in parent.Children.ToArray())
        {
            child.Destroy();
        }

        var context = GameManager._instance;
        var catalogue = context?.trainArmyListStore?.listTrainArmyShopType;
        var stock = context?.userArmyStore?.userArmyList;
        if (catalogue == null || tab >= catalogue.Count || catalogue[tab]?.listTrainArmyContent is not { } entries)
        {
            return;
        }

        FitCards(parent, entries.Count);
        foreach (var entry in entries)
        {
            // no_urut is the entry's place in the stock counted from 1: 3 reads stock[2]. Outside
            // 1 to Count there is no army record, and the card shows a quantity of 0.
            var army = stock != null && entry.no_urut >= 1 && entry.no_urut <= stock.Count ? stock[entry.no_urut - 1] : null;
            var card = SceneObject.Instantiate(templateCard, parent);
            card.SetActive(true);
            card.GetComponent<Army.TroopsUIBlock>()?.DisplayContent(entry.level, army?.qty ?? 0, entry.spriteArmyInShop);
            // Greys only cards whose army record says unavailable; a card without a record keeps
            // its normal look.
            if (army is { isArmyAvailableInShop: false })
            {
                if (card.GetComponent<UiImage>() is { } back)
                {
                    back.Greyed = true;
                }

                if (card.ChildCount > 0 && card.GetChild(0).GetComponent<UiImage>() is { } picture)
                {
                    picture.Greyed = true;
                }
            }
        }
    }

    // a row of more cards than its width holds is drawn smaller, so the last card stays inside the panel
    private void FitCards(SceneObject row, int count)
    {
        if (row.GetComponent<UiRect>() is not { } rect || templateCard?.GetComponent<UiRect>() is not { } card)
        {
            return;
        }

        var spacing = row.GetComponent<UiHorizontalLayout>()?.Spacing ?? 0;
        // Ten cards 100 wide with spacing 10 need 1000 + 90 = 1090; in a row 872 wide the scale
        // becomes 0.8. Math.Max keeps an empty row from counting a negative gap.
        var needed = (count * card.Width) + (Math.Max(0, count - 1) * spacing);
        // The scale never exceeds 1, and setting 1 undoes the shrinking left by an earlier, longer
        // list. The second test rules out dividing by zero.
        var scale = needed > rect.Width && needed > 0 ? rect.Width / needed : 1f;
        row.Transform.LocalScale = new Vector3(scale, scale, 1);
    }

    /// <summary>The tab button handler: shows the tab's arrow and page; the tab already chosen does nothing.</summary>
    public void SetSelectedButton(SceneObject selectedButton)
    {
        ArgumentNullException.ThrowIfNull(selectedButton);
        // On the first choice there is nothing to shrink here; ArrowControlAnim clears the other
        // arrows once the chosen one has opened.
        if (previousButton != null)
        {
            if (previousButton == selectedButton)
            {
                return;
            }

            foreach (var arrow in Arrows)
            {
                arrow.Transform.KillTweens();
                arrow.Transform.ScaleTo(new Vector3(1, 0, 1), 0.3f).SetEase(EaseType.InBack);
            }
        }

        var (tabArrow, screen) = selectedButton.Name switch
        {
            MyProfileButton => (profileArrow, "profile"),
            QrCodeButton => (qrCodeArrow, "qrCode"),
            TopPlayersButton => (topPlayersArrow, "leaderboard"),
            _ => (achievementArrow, "achievements"),
        };
        // Opens the platform's achievements view on top of the tab change; when signed out, only
        // the tab itself reacts.
        if (screen == "achievements" && PlatformServices.GamesServices.IsSignedIn)
        {
            PlatformServices.GamesServices.ShowAchievements();
        }

        PlatformServices.Analytics.SetCurrentScreen(screen, "user_info");
        selectedButton.Transform.KillTweens();
        // The pulse grows for 0.2 s, then the button shrinks back while the arrow opens. The
        // arrow's own 0.3 s shrink from above may still be running at that moment, which is why
        // its tweens are killed before it is scaled up.
        animationUserInfo = selectedButton.Transform.ScaleTo(1.07f, 0.2f).OnComplete(() =>
        {
            selectedButton.Transform.ScaleTo(1f, 0.2f);
            if (tabArrow != null)
            {
                tabArrow.Transform.KillTweens();
                tabArrow.Transform.ScaleTo(Vector3.One, 0.3f).SetEase(EaseType.OutBack).OnComplete(ArrowControlAnim);
            }
        });
        // Set at once, not when the animation ends, so a second click on the same tab is ignored
        // and the later ArrowControlAnim sees the newest choice.
        previousButton = selectedButton;
    }

    /// <summary>Every arrow but the chosen tab's shrinks away.</summary>
    public void ArrowControlAnim()
    {
        // Reads the choice at the time it runs. If tab B is clicked 0.1 s after tab A, A's pulse
        // still finishes and opens A's arrow, and this then keeps B's arrow and shrinks A's. The
        // mapping repeats the one in SetSelectedButton, so a new tab has to be added to both.
        var keep = previousButton?.Name switch
        {
            MyProfileButton => profileArrow,
            QrCodeButton => qrCodeArrow,
            TopPlayersButton => topPlayersArrow,
            _ => achievementArrow,
        };
        foreach (var arrow in Arrows.Where(a => a != keep))
        {
            arrow.Transform.ScaleTo(new Vector3(1, 0, 1), 0.2f);
        }
    }

    /// <summary>
    /// OfType drops the arrows that are null, so callers need no check.
    /// </summary>
    private IEnumerable<SceneObject> Arrows => new[] { profileArrow, achievementArrow, qrCodeArrow, topPlayersArrow }.OfType<SceneObject>();

    /// <summary>Shows one tab page and hides the others.</summary>
    public void SetActiveInfo(SceneObject selectPanels)
    {
        // Compares by object: a page missing from parentInfoObjects is not shown, yet all listed
        // pages are hidden.
        foreach (var page in parentInfoObjects)
        {
            page.SetActive(page == selectPanels);
        }
    }

    /// <summary>Reloads the leaderboard and redraws its rows.</summary>
    public void UpdateLeaderboard() => StartRoutine(LeaderboardRoutine());

    private IEnumerator LeaderboardRoutine()
    {
        var context = GameManager._instance;
        var post = context?.postManager;
        if (post == null)
        {
            yield break;
        }

        // The request runs as a routine of the post manager, and isDone is that manager's flag,
        // not one of this request. The routine therefore lets a frame pass before it starts
        // polling.
        post.StartRoutine(post.PostRequestLeaderboard());
        yield return null;
        yield return Wait.Until(() => post.isDone);
        // A missing answer is drawn as an empty list, which hides every row.
        DrawLeaderboard(context?.leaderboardSO?.leaderboardData?.data ?? new List<LeaderboardDataDetail>());
        // Leaves a frame between drawing and scrolling, since ScrollToOwnRow measures where the
        // rows have been placed.
        yield return null;
        ScrollToOwnRow();
    }

    /// <summary>Draws the entries into rows reused by position; rows beyond the entries are hidden.</summary>
    public void DrawLeaderboard(IReadOnlyList<LeaderboardDataDetail> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        if (goContentLeaderboard == null || transfParentLeaderboard == null)
        {
            return;
        }

        // the stats carry the player's id; before they have come, the sign-in's id is the same
        var id = GameManager._instance?.userStatsDataStore?.userStatsData?.iduser is > 0 and var known ? known : Startup.LoginData.InstanceLoginData.id_user;
        // Entries carry their id as text, so the player's id is turned into text too: 42 becomes
        // "42". Without a positive id this is null, and the test below then marks no row as own,
        // even for an entry whose id is null.
        var me = id > 0 ? id.ToString(CultureInfo.InvariantCulture) : null;
        for (var i = 0; i < entries.Count; i++)
        {
            // As i rises by one each time, one new row per pass is enough: with 5 rows and 8
            // entries, the passes for i = 5, 6 and 7 each add one.
            if (i >= listContentLeaderboard.Count)
            {
                listContentLeaderboard.Add(SceneObject.Instantiate(goContentLeaderboard, transfParentLeaderboard));
            }

            var rowObject = listContentLeaderboard[i];
            rowObject.SetActive(true);
            var row = rowObject.GetComponent<ContentLeaderboardScript>();
            if (row == null)
            {
                continue;
            }

            var entry = entries[i];
            row.isOwn = me != null && entry.iduser == me;
            if (row.isOwn)
            {
                indexRank = i + 1;
            }

            // Both looks are set explicitly, because a reused row may have shown the player's
            // entry in the previous drawing.
            Look(row.imageBackground, row.isOwn ? spriteBoxLeaderboardDark : spriteBoxLeaderboardLight);
            Look(row.imageBulet, row.isOwn ? spriteBuletBoxDark : spriteBuletBoxLight);
            foreach (var line in new[] { row.imageGaris0, row.imageGaris1, row.imageGaris2 })
            {
                Look(line, row.isOwn ? spriteGarisDark : spriteGarisLight);
            }

            Look(row.imageScoreBox, row.isOwn ? spriteScoreBoxDark : spriteScoreBoxLight);
            SetText(row.textIndex, Number(i + 1));
            if (row.imageRank != null)
            {
                row.imageRank.Sprite = Division(entry.trophy_rank);
            }

            foreach (var text in new[] { row.textUserId, row.textUserName })
            {
                if (text != null)
                {
                    text.Color = row.isOwn ? OwnRowText : RowText;
                }
            }

            // Despite the field's name, this text shows the player's level, not the id.
            SetText(row.textUserId, Number(entry.level_user));
            SetText(row.textUserName, entry.username ?? string.Empty);
            SetText(row.textUserTrophy, entry.thropy ?? string.Empty);
        }

        // a shorter leaderboard than the last one leaves no rows of the old one in view
        for (var i = entries.Count; i < listContentLeaderboard.Count; i++)
        {
            // With 10 rows and 7 entries, rows 7 to 9 are hidden and stay ready for a longer list.
            listContentLeaderboard[i].SetActive(false);
        }
    }

    /// <summary>Scrolls the leaderboard so that the player's own row is the first one in view.</summary>
    public void ScrollToOwnRow()
    {
        if (leaderboardScroll == null || goContentLeaderboard?.GetComponent<UiRect>() is not { } template || indexRank < 1)
        {
            return;
        }

        // ScrollBy moves relative to the current position, so the list goes back to its top first.
        leaderboardScroll.VerticalNormalizedPosition = 1f;
        // The distance is the gap between the viewport's top edge and the row's: with tops at 500
        // and 320 the list scrolls by 180.
        if (indexRank <= listContentLeaderboard.Count && listContentLeaderboard[indexRank - 1].GetComponent<UiRect>() is { } own)
        {
            // by the row's own place, whatever the canvas scale
            leaderboardScroll.ScrollBy(new Vector2(0, leaderboardScroll.Viewport.GetCanvasRect().YMax - own.GetCanvasRect().YMax));
        }
        else
        {
            // Without a measurable row, the distance is estimated from the template. Rank 5 with
            // height 80.6 and spacing 10 gives a step of 80 + 10 = 90 and scrolls 4 * 90 = 360;
            // the cast cuts off the fraction.
            var step = (int)template.Height + (transfParentLeaderboard?.GetComponent<UiVerticalLayout>()?.Spacing ?? 0);
            leaderboardScroll.ScrollBy(new Vector2(0, (indexRank - 1) * step));
        }
    }

    private static void Look(UiImage? image, Sprite? sprite)
    {
        // A look whose sprite is not assigned leaves the image as it is instead of blanking it.
        if (image != null && sprite != null)
        {
            image.Sprite = sprite;
        }
    }

    private static void SetText(UiText? text, string value)
    {
        if (text != null)
        {
            text.Text = value;
        }
    }

    /// <summary>
    /// The invariant culture keeps figures alike on every device language, without group
    /// separators: 1234 is shown as "1234".
    /// </summary>
    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
