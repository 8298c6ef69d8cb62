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
/// The board's battle-log and defence-log cards (the other player, the outcome,
/// share and stars, loot, trophies, the troops put down, revenge on a defence card), and the pop-up
/// of the defences since the last logout.
/// </summary>
public static partial class BattleLogBoard
{
    public const int CardsShown = 4;
    private static readonly Color Win = Color.FromHex("#2f7a1f");
    private static readonly Color Loss = Color.FromHex("#a32a1a");

    /// <summary>The card and pop-up drawings of the two log tabs, and the pop-up beside the panels.</summary>
    private static void BuildLogs(BattleLogManager board, SceneObject panelParent)
    {
        board.drawCard = DrawCard;
        var popUp = MainSceneHud.CreatePanel(panelParent, "PanelPopUpDefenseLog", "You were attacked", string.Empty);
        popUp.Message.Owner.SetActive(false);
        popUp.Close.OnClick.AddListener(board.OkPopUpLogDefense);
        var rows = Ui.CreateRect(popUp.Window, "Rows");
        rows.StretchToParent(80, 80, 140, 180);
        var ok = Ui.CreateButton(popUp.Window, "Bt_OkPopUpDefenseLog", "OK", null, new Vector2(300, 110), Sprite(ImageFactory.ButtonPath(ButtonColor.Green)));
        ok.Rect.Place(UiAnchor.LowerCenter, new Vector2(0, 40), new Vector2(300, 110));
        ok.OnClick.AddListener(board.OkPopUpLogDefense);
        board.panelPopUpDefenseLog = popUp.Root;
        board.parentContentPopUpLogDefense = rows.Owner;
        board.drawPopUpRow = DrawPopUpRow;
    }

    // one card: the other player on the left, the outcome in the middle, loot and trophies to the right
    private static void DrawCard(LogCard card, SceneObject parent, int index)
    {
        var box = Ui.CreateImage(parent, "LogCard" + index.ToString(CultureInfo.InvariantCulture), Sprite(ImageFactory.PanelPath), new Color(1, 1, 1, 0.95f), new Vector2(1120, 106));
        box.Rect.Place(UiAnchor.UpperCenter, new Vector2(0, -index * 114), new Vector2(1120, 106));
        if (index >= BattleLogBoard.CardsShown)
        {
            // the newest cards are shown; the older ones stay in the list
            box.Owner.SetActive(false);
        }

        var b = box.Owner;
        Text(b, "Name", card.name, 30, Ink, new Vector2(24, -14), new Vector2(300, 40)).Bold = true;
        Text(b, "Level", "Level " + Plain(card.level), 24, Ink, new Vector2(24, -58), new Vector2(300, 34));
        var result = Net.APIGlobalCall.LanguageText(card.resultKey);
        Text(b, "Result", result, 30, card.won ? Win : Loss, new Vector2(330, -14), new Vector2(250, 40)).Bold = true;
        var share = card.percentage is { } p ? Plain(p) + "%   " + Stars(card.stars) : string.Empty;
        Text(b, "Share", share, 26, Ink, new Vector2(330, -58), new Vector2(250, 34));
        Figure(b, "Gold", GameIcon.Gold, Plain(card.gold), new Vector2(600, -10));
        Figure(b, "Mana", GameIcon.Mana, Plain(card.mana), new Vector2(600, -56));
        Figure(b, "Trophies", GameIcon.Trophy, (card.trophies > 0 ? "+" : string.Empty) + Plain(card.trophies), new Vector2(780, -10));
        var troops = string.Join("  ", card.troops.Select(t => (t.isArmyNotHero ? "Unit " : "Hero ") + Plain(t.armyId) + " x" + Plain(t.armyQty)));
        Text(b, "Troops", troops, 20, Ink, new Vector2(780, -62), new Vector2(330, 30));
        if (card.revenge)
        {
            var revenge = Ui.CreateButton(b, "Bt_Revenge", Net.APIGlobalCall.LanguageText("log_005"), null, new Vector2(170, 70), Sprite(ImageFactory.ButtonPath(ButtonColor.Red)));
            revenge.Rect.Place(UiAnchor.MiddleRight, new Vector2(-16, 0), new Vector2(170, 70));
            revenge.OnClick.AddListener(() => BattleLogManager.Revenge(card));
        }
    }

    private static void DrawPopUpRow(DefenseRow row, SceneObject parent, int index)
    {
        var box = Ui.CreateImage(parent, "DefenseRow" + index.ToString(CultureInfo.InvariantCulture), Sprite(ImageFactory.PanelPath), new Color(1, 1, 1, 0.95f), new Vector2(1000, 80));
        box.Rect.Place(UiAnchor.UpperCenter, new Vector2(0, -index * 88), new Vector2(1000, 80));
        Text(box.Owner, "Level", "Level " + Plain(row.level), 26, Ink, new Vector2(24, -20), new Vector2(180, 40));
        Text(box.Owner, "Name", row.name, 30, Ink, new Vector2(220, -20), new Vector2(420, 40)).Bold = true;
        Text(box.Owner, "HowLongAgo", row.howLongAgo, 26, Ink, new Vector2(660, -20), new Vector2(320, 40));
    }

    private static string Stars(int s) => new string('*', s) + new string('-', 3 - s);

    private static UiText Text(SceneObject parent, string name, string text, int size, Color color, Vector2 at, Vector2 box)
    {
        var t = Ui.CreateText(parent, name, text, size, color, UiAnchor.MiddleLeft);
        t.Rect.Place(UiAnchor.UpperLeft, at, box);
        return t;
    }

    private static void Figure(SceneObject parent, string name, GameIcon icon, string value, Vector2 at)
    {
        var picture = Ui.CreateImage(parent, name + "Icon", Sprite(GameArt.IconPath(icon)), size: new Vector2(38, 38));
        picture.Rect.Place(UiAnchor.UpperLeft, at, new Vector2(38, 38));
        picture.RaycastTarget = false;
        Text(parent, name, value, 26, Ink, at + new Vector2(46, 0), new Vector2(120, 38)).Bold = true;
    }

    private static string Plain(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static Sprite? Sprite(string path) => EngineRuntime.Current.Assets.Load<Sprite>(path);
}
