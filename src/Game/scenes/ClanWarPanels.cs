/*
 * Builds the three clan war panels from code and stores their texts, pictures and buttons in the
 * fields of the UI_Panel components that drive them. Build calls War, Aftermath and Map in turn;
 * each gets a framed window from MainSceneHud.CreatePanel, adds its component to the panel's root
 * and fills the window through the small helpers Text, Button, Picture and Box. These helpers
 * share one coordinate system, measured from the parent's upper left corner with y growing
 * downwards. No click listener is attached here, so buttons are only handed over. Sprites come
 * from the current engine runtime, which must therefore exist before Build is called.
 */
using System.Numerics;
using Engine;
using Engine.Imaging;
using Game.Art;
using Game.Social;
using Color = Engine.Color;

namespace Game.Scenes;

/// <summary>
/// The clan war's three panels: the four war steps, the war map and the war's aftermath. They show
/// what the scene gives them; no figure on them is computed.
/// </summary>
public static class ClanWarPanels
{
    private static readonly Color Ink = Color.FromHex("#4a2a12");
    private static readonly Color Victory = Color.FromHex("#d08a00");
    /// <summary>
    /// Mine and Enemy tint the shields and headings of the two sides on the panels, so a change
    /// here shows on all three.
    /// </summary>
    private static readonly Color Mine = Color.FromHex("#3d8bff");
    private static readonly Color Enemy = Color.FromHex("#e0413a");
    /// <summary>
    /// Card and Field are tints for Box, laid over the grey button sprite.
    /// </summary>
    private static readonly Color Card = new(0.98f, 0.9f, 0.72f);
    private static readonly Color Field = Color.FromHex("#6fae4a");

    /// <summary>
    /// The aftermath's close button is returned separately as well as being stored in its
    /// component. The war panel keeps one cross per step in its own fields, and the map's cross is
    /// hidden, so neither has an entry of its own in the result.
    /// </summary>
    public static (UI_Panel_ClanWar War, UI_Panel_ClanWarAftermath Aftermath, UI_Panel_ClanWarMap Map, UiButton AftermathClose) Build(SceneObject parent)
    {
        var war = War(parent);
        var (aftermath, aftermathClose) = Aftermath(parent);
        var map = Map(parent);
        return (war, aftermath, map, aftermathClose);
    }

    /// <summary>
    /// Looks the runtime up at each call instead of keeping it, so the sprite comes from whichever
    /// runtime is current. The result may be null and is passed on as it is.
    /// </summary>
    private static Sprite? Sprite(string path) => EngineRuntime.Current.Assets.Load<Sprite>(path);

    /// <summary>
    /// Callers give y as a distance down from the top, and the sign is turned here because the UI's
    /// y axis points up: (320, 110) is placed at (320, -110). The align argument moves the text
    /// within its box; the box itself always hangs from the upper left corner.
    /// </summary>
    private static UiText Text(SceneObject parent, string name, string text, int size, Vector2 at, Vector2 box, UiAnchor align = UiAnchor.MiddleCenter, Color? color = null, bool bold = false)
    {
        // A Color field cannot be a default argument, so null stands for Ink.
        var t = Ui.CreateText(parent, name, text, size, color ?? Ink, align);
        t.Rect.Place(UiAnchor.UpperLeft, new Vector2(at.X, -at.Y), box);
        t.Bold = bold;
        return t;
    }

    /// <summary>
    /// Returns the label along with the button, because some panels keep both in their fields;
    /// callers that need just one take .Button.
    /// </summary>
    private static (UiButton Button, UiText Label) Button(SceneObject parent, string name, string label, ButtonColor color, Vector2 at, Vector2 box, int size = 34)
    {
        var b = Ui.CreateButton(parent, name, label, null, box, Sprite(ImageFactory.ButtonPath(color)));
        b.Rect.Place(UiAnchor.UpperLeft, new Vector2(at.X, -at.Y), box);
        // Relies on Ui.CreateButton adding a child named "Label" that carries a UiText, even for
        // an empty caption. Without it this line or the next would throw.
        var text = b.Owner.FindChild("Label")!.GetComponent<UiText>()!;
        text.FontSize = size;
        text.Bold = true;
        text.Color = Color.White;
        return (b, text);
    }

    /// <summary>
    /// Draws a square icon of the given size. It ignores taps, so it cannot block a button it
    /// happens to overlap.
    /// </summary>
    private static UiImage Picture(SceneObject parent, string name, GameIcon icon, Color tint, Vector2 at, float size)
    {
        var image = Ui.CreateImage(parent, name, Sprite(GameArt.IconPath(icon)), tint, new Vector2(size, size));
        image.Rect.Place(UiAnchor.UpperLeft, new Vector2(at.X, -at.Y), new Vector2(size, size));
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// A background card made from the grey button sprite with a tint. Create it before the texts
    /// and pictures that stand on it, since later siblings are drawn over earlier ones.
    /// </summary>
    private static UiImage Box(SceneObject parent, string name, Color color, Vector2 at, Vector2 box)
    {
        var image = Ui.CreateImage(parent, name, Sprite(ImageFactory.ButtonPath(ButtonColor.Grey)), color, box);
        image.Rect.Place(UiAnchor.UpperLeft, new Vector2(at.X, -at.Y), box);
        image.RaycastTarget = false;
        return image;
    }

    // a close cross where the window's own would be: each war step carries its own
    private static UiButton Close(SceneObject page, string name)
    {
        var close = Ui.CreateButton(page, name, string.Empty, null, new Vector2(100, 100), Sprite(ImageFactory.ButtonPath(ButtonColor.Red)));
        // The positive offsets push the cross 30 beyond the window's right and top edges, so it
        // straddles the corner.
        close.Rect.Place(UiAnchor.UpperRight, new Vector2(30, 30), new Vector2(100, 100));
        var icon = Ui.CreateImage(close.Owner, "Icon", Sprite(ImageFactory.IconPath(IconKind.Close)), null, new Vector2(64, 64));
        icon.Rect.Place(UiAnchor.MiddleCenter, new Vector2(0, 4), new Vector2(64, 64));
        icon.RaycastTarget = false;
        return close;
    }

    /// <summary>
    /// Builds the four steps as pages of the same size in one window. They are all active while
    /// being built, and ClickTab at the end is given the one to start with.
    /// </summary>
    private static UI_Panel_ClanWar War(SceneObject parent)
    {
        var parts = MainSceneHud.CreatePanel(parent, "EmpGo_ClanWar", "Clan War");
        var war = parts.Root.AddComponent<UI_Panel_ClanWar>();
        parts.Message.Owner.SetActive(false);
        // The window's own cross is switched off because each page brings its own; otherwise two
        // would lie on the same corner.
        parts.Close.Owner.SetActive(false);
        war.panel = parts.Window;
        war.bg = parts.Backdrop;

        // A page fills the whole window, so positions on it can be read as window positions.
        // Switching a page takes its whole content along, the cross included.
        SceneObject Page(string name)
        {
            var page = Ui.CreateRect(parts.Window, name);
            page.StretchToParent();
            return page.Owner;
        }

        // 1: start
        var start = war.transf_startWar = Page("Transf_StartWar");
        // The shields and the "VS" of this step are not stored in the component; logoMe,
        // logoOpponent and static_vs refer to those on the result page.
        war.static_clanWars = Text(start, "Static_ClanWars", "Clan Wars", 56, new Vector2(320, 110), new Vector2(600, 70), bold: true);
        Picture(start, "LogoMe", GameIcon.Shield, Mine, new Vector2(330, 200), 170);
        Text(start, "Static_Vs", "VS", 64, new Vector2(540, 250), new Vector2(160, 80), color: Enemy, bold: true);
        Picture(start, "LogoOpponent", GameIcon.Shield, Enemy, new Vector2(740, 200), 170);
        war.static_battleClanVersus = Text(start, "Static_BattleClanVersus", "Battle clan versus clan! Every member attacks twice, and the clan with more stars wins the war and its bonus loot.", 32, new Vector2(170, 400), new Vector2(900, 120));
        (war.bt_startWar, war.static_startWar) = Button(start, "Bt_StartWar", "Start War", ButtonColor.Red, new Vector2(470, 560), new Vector2(300, 100), 40);
        // Both fields refer to one button, as on the other three pages, so listeners added through
        // either field end up on the same cross.
        war.bt_close0 = war.bt_close_war0 = Close(start, "Bt_Close_War0");

        // 2: participants
        var members = war.transf_warParticipants = Page("Transf_WarParticipants");
        war.static_selectWarParticipants = Text(members, "Static_SelectWarParticipants", "Select War Participants", 48, new Vector2(220, 110), new Vector2(800, 70), bold: true);
        war.static_selectEither10 = Text(members, "Static_SelectEither10", "Select either 10, 15 or 20 members of your clan to fight in the war.", 32, new Vector2(170, 190), new Vector2(900, 90));
        for (var i = 0; i < 10; i++)
        {
            // Two rows of five: the remainder gives the column and the whole-number division the
            // row. Member 7 is in column 2 of row 1, at (150 + 2 * 190, 300 + 120) = (530, 420).
            var at = new Vector2(150 + (i % 5 * 190), 300 + (i / 5 * 120));
            Box(members, "Member" + i, Card, at, new Vector2(170, 100));
            // The offset centres the 70-wide icon on its 170 by 100 card: (170 - 70) / 2 = 50 and
            // (100 - 70) / 2 = 15.
            Picture(members, "MemberIcon" + i, GameIcon.Army, Color.White, at + new Vector2(50, 15), 70);
        }

        // The count is a plain text that nothing here ties to the ten cards above, which are not
        // handed to the component.
        war.static_value_membersSelected = Text(members, "Static_Value_MembersSelected", "0/10 members selected", 34, new Vector2(120, 580), new Vector2(420, 60), UiAnchor.MiddleLeft);
        (war.bt_startWar0, war.static_startWar0) = Button(members, "Bt_StartWar0", "Start War", ButtonColor.Red, new Vector2(820, 560), new Vector2(300, 100), 40);
        war.bt_close1 = war.bt_close_war1 = Close(members, "Bt_Close_War1");

        // 3: opponent search
        var search = war.transf_searchingOpponent = Page("Transf_SearchingOpponent");
        war.static_clanWars0 = Text(search, "Static_ClanWars0", "Clan Wars", 56, new Vector2(320, 110), new Vector2(600, 70), bold: true);
        Picture(search, "Searching", GameIcon.Trophy, Color.White, new Vector2(530, 210), 180);
        // Despite its name, this field holds the line about the search for an opponent.
        war.static_warParticipants = Text(search, "Static_WarParticipants", "Searching for an opponent clan of your strength...", 34, new Vector2(170, 420), new Vector2(900, 80));
        (war.bt_cancel, war.static_cancel) = Button(search, "Bt_Cancel", "Cancel", ButtonColor.Grey, new Vector2(470, 560), new Vector2(300, 100), 40);
        war.bt_close2 = war.bt_close_war2 = Close(search, "Bt_Close_War2");

        // 4: result
        var result = war.transf_warResult = Page("Transf_WarResult");
        // The result page mirrors the two clans about x = 620: the shields span 220 to 330 and 910
        // to 1020, and the names 120 to 430 and 810 to 1120. Move both sides together to keep the
        // score in the middle.
        war.value_victoryOrDefeat = Text(result, "Value_VictoryOrDefeat", "Victory!", 54, new Vector2(420, 95), new Vector2(400, 66), color: Victory, bold: true);
        war.logoMe = Picture(result, "LogoMe", GameIcon.Shield, Mine, new Vector2(220, 165), 110);
        war.static_vs = Text(result, "Static_Vs", "VS", 48, new Vector2(560, 190), new Vector2(120, 60), color: Enemy, bold: true);
        war.logoOpponent = Picture(result, "LogoOpponent", GameIcon.Shield, Enemy, new Vector2(910, 165), 110);
        war.value_playerNameMe = Text(result, "Value_PlayerNameMe", "My Clan", 30, new Vector2(120, 280), new Vector2(310, 44), bold: true);
        war.value_playerNameOpponent = Text(result, "Value_PlayerNameOpponent", "Enemy Clan", 30, new Vector2(810, 280), new Vector2(310, 44), bold: true);
        war.value_score = Text(result, "Value_Score", "0 - 0", 44, new Vector2(470, 250), new Vector2(300, 60), bold: true);
        // The percentages stand on either side of "VS" and are separate from the score: this one
        // ends at 550, "VS" runs from 560 to 680, and the other starts at 690.
        war.value_percentMe = Text(result, "Value_PercentMe", "0%", 28, new Vector2(420, 160), new Vector2(130, 40));
        war.value_percentOponent = Text(result, "Value_PercentOponent", "0%", 28, new Vector2(690, 160), new Vector2(130, 40));
        war.static_totalConstruction = Text(result, "Static_TotalConstruction", "Total destruction", 26, new Vector2(470, 315), new Vector2(300, 36));

        // The card reaches from y 360 to 610. The four goal rows are 36 apart from 410 on, and the
        // total follows after a wider step at 562, ending at 598. A further goal would need a
        // taller card or tighter rows.
        Box(result, "BonusCard", Card, new Vector2(90, 360), new Vector2(560, 250));
        war.static_clanXPEarned = Text(result, "Static_ClanXPEarned", "Clan XP earned", 30, new Vector2(110, 368), new Vector2(520, 40), UiAnchor.MiddleLeft, bold: true);
        (UiText Caption, UiText Value) Goal(string name, string label, float y) =>
            (Text(result, "Static_" + name, label, 26, new Vector2(110, y), new Vector2(400, 36), UiAnchor.MiddleLeft),
                Text(result, "Value_" + name, "0", 26, new Vector2(510, y), new Vector2(120, 36), UiAnchor.MiddleRight));

        (war.static_defeatEnemyWarBase, war.value_defeatEnemyWarBase) = Goal("DefeatEnemyWarBase", "Defeat an enemy war base", 410);
        (war.static_score18Stars, war.value_score18Stars) = Goal("Score18Stars", "Score 18 stars", 446);
        (war.static_score27Stars, war.value_score27Stars) = Goal("Score27Stars", "Score 27 stars", 482);
        (war.static_winWar, war.value_winWar) = Goal("WinWar", "Win the war", 518);
        (war.static_total, war.value_total) = Goal("Total", "Total", 562);
        // Goal makes plain rows, so the total's caption is made bold afterwards; its value keeps
        // the normal weight. That value is a text like the others and is not summed from the rows
        // above.
        war.static_total.Bold = true;

        Box(result, "LootCard", Card, new Vector2(680, 360), new Vector2(470, 250));
        war.static_warBonusAwarded = Text(result, "Static_WarBonusAwarded", "War bonus awarded", 30, new Vector2(700, 368), new Vector2(430, 40), UiAnchor.MiddleLeft, bold: true);
        war.static_youCanCollect = Text(result, "Static_YouCanCollect", "Collect it at your clan castle.", 24, new Vector2(700, 410), new Vector2(430, 40), UiAnchor.MiddleLeft);
        // Adds one loot row and returns just its value text, as the icon never changes. The rows
        // are 48 apart, and the last ends at 552 + 44 = 596, inside the card's lower edge at 610.
        UiText Loot(string name, GameIcon icon, float y)
        {
            Picture(result, "Icon_" + name, icon, Color.White, new Vector2(720, y), 44);
            return Text(result, "Value_" + name, "0", 30, new Vector2(780, y), new Vector2(300, 44), UiAnchor.MiddleLeft, bold: true);
        }

        war.value_gold = Loot("Gold", GameIcon.Gold, 456);
        war.value_mana = Loot("Mana", GameIcon.Mana, 504);
        war.value_darkMana = Loot("DarkMana", GameIcon.DarkMana, 552);
        (war.bt_viewMap, war.static_viewMap) = Button(result, "Bt_ViewMap", "View Map", ButtonColor.Blue, new Vector2(330, 630), new Vector2(260, 90));
        (war.bt_startWar1, war.static_startWar1) = Button(result, "Bt_StartWar1", "Start War", ButtonColor.Red, new Vector2(650, 630), new Vector2(260, 90));
        war.bt_close3 = war.bt_close_war3 = Close(result, "Bt_Close_War3");

        // Lists the pages in the order of the war's steps. It has to be set before ClickTab is
        // called, when the panel needs to know the pages it switches between.
        war.array_transf_panels = [start, members, search, result];
        war.ClickTab(war.transf_startWar);
        return war;
    }

    /// <summary>
    /// Builds the map as a single page, with the clans on top, the bases and two enemy cards in the
    /// middle, and clan experience and the way home at the bottom.
    /// </summary>
    private static UI_Panel_ClanWarMap Map(SceneObject parent)
    {
        var parts = MainSceneHud.CreatePanel(parent, "EmpGo_ClanWarMap", "Clan War Map");
        var map = parts.Root.AddComponent<UI_Panel_ClanWarMap>();
        parts.Message.Owner.SetActive(false);

        // the way out is the return-home button; the cross stays in the scene, hidden
        parts.Close.Owner.SetActive(false);
        // The hidden cross is still stored, so code that reads bt_close finds a button there.
        map.bt_close = parts.Close;
        map.panel = parts.Window;
        map.bg = parts.Backdrop;
        var w = parts.Window;

        // the two clans across the top
        map.clanIcon_myClan_value = Picture(w, "ClanIcon_MyClan", GameIcon.Shield, Mine, new Vector2(60, 100), 90);
        map.clanName_myClan_value = Text(w, "ClanName_MyClan", "My Clan", 32, new Vector2(160, 100), new Vector2(300, 44), UiAnchor.MiddleLeft, bold: true);
        // The stars on this panel are drawn with the Experience icon. This one is a fixed label
        // beside the count and is not kept in the component.
        Picture(w, "StarIcon_MyClan", GameIcon.Experience, Color.White, new Vector2(160, 146), 40);
        map.star_myClan_value = Text(w, "Star_MyClan", "0", 30, new Vector2(206, 146), new Vector2(80, 40), UiAnchor.MiddleLeft);
        map.xPer20_myClan_value = Text(w, "XPer20_MyClan", "0/20", 30, new Vector2(300, 146), new Vector2(140, 40), UiAnchor.MiddleLeft);
        map.vs_static = Text(w, "Vs", "VS", 48, new Vector2(560, 110), new Vector2(120, 70), color: Enemy, bold: true);
        map.clanIcon_enemyClan_value = Picture(w, "ClanIcon_EnemyClan", GameIcon.Shield, Enemy, new Vector2(1090, 100), 90);
        // The enemy's side is laid out from the right edge inwards, with right-aligned texts: the
        // name ends at 1080, just before the shield at 1090, and the star count ends at 1034,
        // before its icon at 1040.
        map.clanName_enemyClan_value = Text(w, "ClanName_EnemyClan", "Enemy Clan", 32, new Vector2(780, 100), new Vector2(300, 44), UiAnchor.MiddleRight, bold: true);
        Picture(w, "StarIcon_EnemyClan", GameIcon.Experience, Color.White, new Vector2(1040, 146), 40);
        map.star_enemyClan_value = Text(w, "Star_EnemyClan", "0", 30, new Vector2(960, 146), new Vector2(74, 40), UiAnchor.MiddleRight);
        map.xPer20_enemyClan_value = Text(w, "XPer20_EnemyClan", "0/20", 30, new Vector2(800, 146), new Vector2(140, 40), UiAnchor.MiddleRight);

        // the enemy bases on the war ground, with the cards of the two beside the cursor
        Box(w, "WarGround", Field, new Vector2(40, 200), new Vector2(1160, 400));
        for (var i = 0; i < 6; i++)
        {
            // Six bases 200 apart, at x 90 to 1090, zigzagging between y 220 and 262. The lower
            // ones end at 262 + 60 = 322, just above the cards that begin at 330.
            Picture(w, "Base" + i, GameIcon.Shield, Enemy, new Vector2(90 + (i * 200), i % 2 == 0 ? 220 : 262), 60);
        }

        // The side arrows stand outside the two cards: this one ends at 120, before the left card
        // at 140, and the next starts at 1120, after the right card's end at 1100. The upward
        // arrow fits between bases 2 and 3, which leave x 550 to 690 free.
        map.previous_bt = Button(w, "Previous_Bt", "<", ButtonColor.Blue, new Vector2(50, 360), new Vector2(70, 90), 44).Button;
        map.next_bt = Button(w, "Next_Bt", ">", ButtonColor.Blue, new Vector2(1120, 360), new Vector2(70, 90), 44).Button;
        map.up_bt = Button(w, "Up_Bt", "^", ButtonColor.Blue, new Vector2(585, 205), new Vector2(70, 60), 40).Button;

        // The left card covers x 140 to 600 and the right one 640 to 1100, so they lie evenly
        // about the middle at 620. Texts on them are children of the window, not of the card, so
        // hiding a card's box would leave its texts standing.
        Box(w, "CardPrev", Card, new Vector2(140, 330), new Vector2(460, 260));
        map.enemyName_prev_value = Text(w, "EnemyName_Prev", "1. Enemy base", 28, new Vector2(160, 336), new Vector2(420, 40), UiAnchor.MiddleLeft, bold: true);
        map.attacksRemaining_static = Text(w, "AttacksRemaining", "Attacks remaining: 2", 24, new Vector2(160, 376), new Vector2(420, 34), UiAnchor.MiddleLeft);
        map.warWinBonus_static = Text(w, "WarWinBonus", "War win bonus", 24, new Vector2(160, 410), new Vector2(420, 34), UiAnchor.MiddleLeft);
        // Unlike the loot rows of the war's result, these stand side by side, so the caller gives
        // x and the height is fixed. One entry takes 40 + 90 = 130, which fits the step of 140
        // between them.
        UiText Loot(string name, GameIcon icon, float x)
        {
            Picture(w, name + "Icon", icon, Color.White, new Vector2(x, 448), 36);
            return Text(w, name, "0", 26, new Vector2(x + 40, 448), new Vector2(90, 36), UiAnchor.MiddleLeft);
        }

        map.gold_value = Loot("Gold", GameIcon.Gold, 160);
        map.mana_value = Loot("Mana", GameIcon.Mana, 300);
        map.darkMana_value = Loot("DarkMana", GameIcon.DarkMana, 440);
        map.successfulAttackEarns_static = Text(w, "SuccessfulAttackEarns", "Stars won earn a share of it.", 22, new Vector2(160, 490), new Vector2(420, 30), UiAnchor.MiddleLeft);
        (map.startWar_bt, map.startWar_tx) = Button(w, "StartWar_Bt", "Attack!", ButtonColor.Red, new Vector2(380, 526), new Vector2(200, 56), 28);
        (map.scout_prev_bt, map.scout_prev_tx) = Button(w, "Scout_Prev_Bt", "Scout", ButtonColor.Blue, new Vector2(160, 526), new Vector2(200, 56), 28);

        Box(w, "CardNext", Card, new Vector2(640, 330), new Vector2(460, 260));
        map.enemyName_next_value = Text(w, "EnemyName_Next", "2. Enemy base", 28, new Vector2(660, 336), new Vector2(420, 40), UiAnchor.MiddleLeft, bold: true);
        map.attack1_static = Text(w, "Attack1", "Attack 1", 24, new Vector2(660, 376), new Vector2(200, 34), UiAnchor.MiddleLeft);
        // The captions stay as they are, while the right-aligned texts beside them are fields of
        // their own, so one attack's state can change without the other's.
        map.attack1_notUsed_value = Text(w, "Attack1_NotUsed", "Not used", 24, new Vector2(870, 376), new Vector2(210, 34), UiAnchor.MiddleRight);
        map.attack2_static = Text(w, "Attack2", "Attack 2", 24, new Vector2(660, 410), new Vector2(200, 34), UiAnchor.MiddleLeft);
        map.attack2_notUsed_value = Text(w, "Attack2_NotUsed", "Not used", 24, new Vector2(870, 410), new Vector2(210, 34), UiAnchor.MiddleRight);
        map.enemyBestAttack_static = Text(w, "EnemyBestAttack", "Enemy's best attack", 24, new Vector2(660, 446), new Vector2(420, 34), UiAnchor.MiddleLeft, bold: true);
        map.memberName_value = Text(w, "MemberName", "None yet", 24, new Vector2(660, 482), new Vector2(220, 34), UiAnchor.MiddleLeft);
        map.memberPercentage_value = Text(w, "MemberPercentage", "0%", 24, new Vector2(880, 482), new Vector2(80, 34), UiAnchor.MiddleLeft);
        // Three separate fields, all starting grey. They sit 40 apart and end at 1086, within the
        // card's edge at 1100.
        map.star0 = Picture(w, "Star0", GameIcon.Experience, Color.Grey, new Vector2(970, 480), 36);
        map.star1 = Picture(w, "Star1", GameIcon.Experience, Color.Grey, new Vector2(1010, 480), 36);
        map.star2 = Picture(w, "Star2", GameIcon.Experience, Color.Grey, new Vector2(1050, 480), 36);
        (map.scout_next_bt, map.scout_next_tx) = Button(w, "Scout_Next_Bt", "Scout", ButtonColor.Blue, new Vector2(660, 526), new Vector2(200, 56), 28);

        // clan experience and the way home along the bottom
        map.info_bt = Button(w, "Info_Bt", "i", ButtonColor.Blue, new Vector2(60, 625), new Vector2(80, 80), 44).Button;
        map.clanXP_static = Text(w, "ClanXP", "Clan XP", 28, new Vector2(160, 630), new Vector2(200, 34), UiAnchor.MiddleLeft, bold: true);
        map.clanXPPer_value = Text(w, "ClanXPPer", "0/0", 28, new Vector2(160, 668), new Vector2(200, 34), UiAnchor.MiddleLeft);
        // The caption needs two lines of different sizes, so the button's own label is left empty
        // and hidden, and two texts are put on the button in its place.
        var (home, homeLabel) = Button(w, "ReturnHome_Bt", string.Empty, ButtonColor.Green, new Vector2(930, 620), new Vector2(260, 100));
        homeLabel.Owner.SetActive(false);
        map.returnHome_bt = home;
        // Created through Ui directly because these lines are centred on the button's upper and
        // lower edges, while the Text helper always places from the upper left corner.
        map.returnHome_tx0 = Ui.CreateText(home.Owner, "ReturnHome_Tx0", "Return", 30, Color.White);
        map.returnHome_tx0.Rect.Place(UiAnchor.UpperCenter, new Vector2(0, -10), new Vector2(240, 40));
        map.returnHome_tx0.Bold = true;
        map.returnHome_tx1 = Ui.CreateText(home.Owner, "ReturnHome_Tx1", "Home", 34, Color.White);
        map.returnHome_tx1.Rect.Place(UiAnchor.LowerCenter, new Vector2(0, 12), new Vector2(240, 44));
        map.returnHome_tx1.Bold = true;
        return map;
    }

    /// <summary>
    /// The one panel of the three that keeps its window's own cross visible. That same button goes
    /// into bt_close and into the returned pair.
    /// </summary>
    private static (UI_Panel_ClanWarAftermath Aftermath, UiButton Close) Aftermath(SceneObject parent)
    {
        var parts = MainSceneHud.CreatePanel(parent, "EmpGo_ClanWarAftermath", "War Aftermath");
        var after = parts.Root.AddComponent<UI_Panel_ClanWarAftermath>();
        parts.Message.Owner.SetActive(false);
        after.bt_close = parts.Close;
        after.panel = parts.Window;
        after.bg = parts.Backdrop;
        var w = parts.Window;

        // Both sides mirror about x = 620 here too: the shields span 80 to 190 and 1050 to 1160,
        // with the score centred from 470 to 770.
        after.clanIcon_myClan_value = Picture(w, "ClanIcon_MyClan", GameIcon.Shield, Mine, new Vector2(80, 110), 110);
        after.clanName_myClan_value = Text(w, "ClanName_MyClan", "My Clan", 32, new Vector2(200, 120), new Vector2(300, 44), UiAnchor.MiddleLeft, bold: true);
        after.percent_myClan_value = Text(w, "Percent_MyClan", "0%", 28, new Vector2(200, 166), new Vector2(200, 40), UiAnchor.MiddleLeft);
        after.score_value = Text(w, "Score", "0 - 0", 48, new Vector2(470, 120), new Vector2(300, 70), bold: true);
        after.clanIcon_enemyClan_value = Picture(w, "ClanIcon_EnemyClan", GameIcon.Shield, Enemy, new Vector2(1050, 110), 110);
        after.clanName_enemyClan_value = Text(w, "ClanName_EnemyClan", "Enemy Clan", 32, new Vector2(740, 120), new Vector2(300, 44), UiAnchor.MiddleRight, bold: true);
        after.percent_enemyClan_value = Text(w, "Percent_EnemyClan", "0%", 28, new Vector2(840, 166), new Vector2(200, 40), UiAnchor.MiddleRight);

        Box(w, "BonusCard", Card, new Vector2(80, 240), new Vector2(520, 260));
        Text(w, "ClanXPCaption", "Clan XP", 30, new Vector2(100, 248), new Vector2(300, 40), UiAnchor.MiddleLeft, bold: true);
        after.clanXP_value = Text(w, "ClanXP", "0", 30, new Vector2(420, 248), new Vector2(160, 40), UiAnchor.MiddleRight, bold: true);
        string[] goals = ["Defeat an enemy war base", "Score 18 stars", "Score 27 stars", "Win the war"];
        for (var i = 0; i < goals.Length; i++)
        {
            // Rows are 46 apart: 300, 346, 392 and 438. The last ends at 476, inside the card,
            // which ends at 500; a fifth would start at 484 and run over the edge.
            Text(w, "BonusGoal" + i, goals[i], 26, new Vector2(100, 300 + (i * 46)), new Vector2(380, 38), UiAnchor.MiddleLeft);
            // The values are appended to a list the component already owns, so the index in
            // bonusGoal_values is the goal's index in goals. Reordering the captions changes which
            // value belongs to which goal.
            after.bonusGoal_values.Add(Text(w, "BonusGoalValue" + i, "0", 26, new Vector2(480, 300 + (i * 46)), new Vector2(100, 38), UiAnchor.MiddleRight));
        }

        Box(w, "AttacksCard", Card, new Vector2(640, 240), new Vector2(520, 260));
        Text(w, "AttacksCaption", "Attacks", 30, new Vector2(660, 248), new Vector2(200, 40), UiAnchor.MiddleLeft, bold: true);
        // The headings use the same x positions, 880 and 1020, and the same width as the value
        // columns in Row; move them together.
        Text(w, "MineCaption", "Us", 28, new Vector2(880, 248), new Vector2(120, 40), bold: true, color: Mine);
        Text(w, "EnemyCaption", "Them", 28, new Vector2(1020, 248), new Vector2(120, 40), bold: true, color: Enemy);
        (UiText Mine, UiText Theirs) Row(string name, string label, float y)
        {
            // The caption stays out of the result. The pair below gives our clan's value first and
            // the enemy's second, and the assignments that use Row depend on that order.
            Text(w, name + "Caption", label, 26, new Vector2(660, y), new Vector2(220, 38), UiAnchor.MiddleLeft);
            return (Text(w, name + "_MyClan", "0", 26, new Vector2(880, y), new Vector2(120, 38)),
                Text(w, name + "_EnemyClan", "0", 26, new Vector2(1020, y), new Vector2(120, 38)));
        }

        (after.attacksUsed_myClan_value, after.attacksUsed_enemyClan_value) = Row("AttacksUsed", "Used", 310);
        (after.attacksWon_myClan_value, after.attacksWon_enemyClan_value) = Row("AttacksWon", "Won", 360);
        (after.attacksLost_myClan_value, after.attacksLost_enemyClan_value) = Row("AttacksLost", "Lost", 410);

        // Clan level and war wins share one text, so an update has to write the whole sentence.
        after.clanInfo_tx = Text(w, "ClanInfo", "Clan level 1. War wins: 0.", 26, new Vector2(80, 530), new Vector2(1080, 40), UiAnchor.MiddleLeft);
        // Three buttons 280 wide with gaps of 50, from 150 to 1090, centred on x = 620. Their
        // labels are not kept, so the captions given here are the ones the component starts with.
        after.attack_bt = Button(w, "Attack_Bt", "Attack Log", ButtonColor.Red, new Vector2(150, 600), new Vector2(280, 90)).Button;
        after.defense_bt = Button(w, "Defense_Bt", "Defense Log", ButtonColor.Blue, new Vector2(480, 600), new Vector2(280, 90)).Button;
        after.warLog_bt = Button(w, "WarLog_Bt", "War Log", ButtonColor.Yellow, new Vector2(810, 600), new Vector2(280, 90)).Button;
        return (after, parts.Close);
    }
}
