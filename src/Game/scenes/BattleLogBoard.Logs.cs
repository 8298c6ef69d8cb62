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

    /// <summary>A card's size: every text and picture of it stands inside.</summary>
    public static readonly Vector2 CardSize = new(1120, 128);

    // one card: the other player on the left, the outcome with its stars, the loot and trophies, the troops by name
    private static void DrawCard(LogCard card, SceneObject parent, int index)
    {
        var box = Ui.CreateImage(parent, "LogCard" + index.ToString(CultureInfo.InvariantCulture), Sprite(ImageFactory.PanelPath), new Color(1, 1, 1, 0.95f), CardSize);
        box.Rect.Place(UiAnchor.UpperCenter, new Vector2(0, -index * (CardSize.Y + 8)), CardSize);
        if (index >= BattleLogBoard.CardsShown)
        {
            // the newest cards are shown; the older ones stay in the list
            box.Owner.SetActive(false);
        }

        var b = box.Owner;
        Fit(Text(b, "Name", card.name, 30, Ink, new Vector2(40, -20), new Vector2(270, 40))).Bold = true;
        Text(b, "Level", "Level " + Plain(card.level), 24, Ink, new Vector2(40, -66), new Vector2(270, 34));
        var result = Net.APIGlobalCall.LanguageText(card.resultKey);
        Fit(Text(b, "Result", result, 30, card.won ? Win : Loss, new Vector2(320, -20), new Vector2(230, 40))).Bold = true;
        if (card.percentage is { } p)
        {
            Text(b, "Share", Plain(p) + "%", 26, Ink, new Vector2(320, -66), new Vector2(80, 34)).Bold = true;
            var stars = Ui.CreateRect(b, "Stars");
            stars.Place(UiAnchor.UpperLeft, new Vector2(404, -64), new Vector2(120, 38));
            for (var i = 0; i < 3; i++)
            {
                var star = Ui.CreateImage(stars.Owner, "Star" + Plain(i), MainSceneBattle.StarSprite(earned: i < card.stars), size: new Vector2(36, 36));
                star.Rect.Place(UiAnchor.MiddleLeft, new Vector2(i * 40, 0), new Vector2(36, 36));
                star.RaycastTarget = false;
            }
        }

        Figure(b, "Gold", GameIcon.Gold, Plain(card.gold), new Vector2(560, -20));
        Figure(b, "Mana", GameIcon.Mana, Plain(card.mana), new Vector2(560, -66));
        Figure(b, "Trophies", GameIcon.Trophy, (card.trophies > 0 ? "+" : string.Empty) + Plain(card.trophies), new Vector2(740, -20));

        // the troops put down, each by its picture, its name and how many
        // (a defence card keeps the room right of one column for its revenge button)
        var troops = Ui.CreateRect(b, "Troops");
        var perRow = card.revenge ? 1 : 2;
        // two rows that end above the card's painted border
        troops.Place(UiAnchor.UpperLeft, new Vector2(740, -58), new Vector2(perRow * 176, 38));
        var shown = 0;
        var chip = new Vector2(172, 18);
        foreach (var t in card.troops)
        {
            if (shown == perRow * 2)
            {
                break;
            }

            var (name, picture) = TroopLook(t);
            var at = new Vector2((shown % perRow) * (chip.X + 4), -(shown / perRow) * (chip.Y + 2));
            var holder = Ui.CreateRect(troops.Owner, "Troop" + Plain(shown));
            holder.Place(UiAnchor.UpperLeft, at, chip);
            var icon = Ui.CreateImage(holder.Owner, "Picture", picture, size: new Vector2(18, 18));
            icon.Rect.Place(UiAnchor.MiddleLeft, Vector2.Zero, new Vector2(18, 18));
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
            Fit(Text(holder.Owner, "Label", name + " x" + Plain(t.armyQty), 18, Ink, new Vector2(22, 0), new Vector2(chip.X - 22, chip.Y)));
            shown++;
        }

        if (card.revenge)
        {
            var revenge = Ui.CreateButton(b, "Bt_Revenge", Net.APIGlobalCall.LanguageText("log_005"), null, new Vector2(160, 70), Sprite(ImageFactory.ButtonPath(ButtonColor.Red)));
            revenge.Rect.Place(UiAnchor.MiddleRight, new Vector2(-20, 0), new Vector2(160, 70));
            revenge.OnClick.AddListener(() => BattleLogManager.Revenge(card));
            if (revenge.Owner.FindChild("Label")?.GetComponent<UiText>() is { } label)
            {
                Fit(label);
            }
        }
    }

    // a troop's name and picture: a unit's from the army catalogue and its training card, a hero's from the hero list
    private static (string Name, Sprite? Picture) TroopLook(LogTroop t)
    {
        var gm = GameManager._instance;
        if (!t.isArmyNotHero)
        {
            var heroes = gm?.heroListSO?.heroList;
            var k = t.armyId - 1;
            var hero = heroes != null && k >= 0 && k < heroes.Count ? heroes[k] : null;
            return (hero?.herodetail?.armyName ?? "Hero", hero?.uISprite);
        }

        var type = gm?.armyListStore?.armyList?.FirstOrDefault(a => a?.no_urut == t.armyId);
        var card = gm?.trainArmyListStore?.listTrainArmyShopType?.SelectMany(tab => tab?.listTrainArmyContent ?? []).FirstOrDefault(c => c?.no_urut == t.armyId);
        return (type?.armyName ?? "Unit", card?.spriteArmyInShop);
    }

    // a text that shrinks to stay in its box
    private static UiText Fit(UiText t)
    {
        t.BestFit = true;
        t.BestFitMaxSize = t.FontSize;
        t.BestFitMinSize = Math.Min(14, t.FontSize);
        t.Wrap = false;
        return t;
    }

    private static void DrawPopUpRow(DefenseRow row, SceneObject parent, int index)
    {
        var box = Ui.CreateImage(parent, "DefenseRow" + index.ToString(CultureInfo.InvariantCulture), Sprite(ImageFactory.PanelPath), new Color(1, 1, 1, 0.95f), new Vector2(1000, 80));
        box.Rect.Place(UiAnchor.UpperCenter, new Vector2(0, -index * 88), new Vector2(1000, 80));
        Text(box.Owner, "Level", "Level " + Plain(row.level), 26, Ink, new Vector2(24, -20), new Vector2(180, 40));
        Text(box.Owner, "Name", row.name, 30, Ink, new Vector2(220, -20), new Vector2(420, 40)).Bold = true;
        Text(box.Owner, "HowLongAgo", row.howLongAgo, 26, Ink, new Vector2(660, -20), new Vector2(320, 40));
    }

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
