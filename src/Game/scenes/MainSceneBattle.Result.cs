/*
 * Fills the result panel that ResultPanel has just made and hands each changing part to the battle
 * HUD, which updates them later. The gold and mana figures must already exist, because this code
 * moves their rows into line with the figures it adds. Everything is placed by fixed offsets from
 * the panel's edges, so the lines have to be shifted together.
 */
using System.Numerics;
using Engine;
using Game.Art;
using Game.Attack;

namespace Game.Scenes;

// The result screen's lines: the outcome's emblem and word over its stars and score, the loot in
// three columns, the trophies won or lost and a quest level's crystals, and the units, potions and
// heroes the battle spent.
public static partial class MainSceneBattle
{
    private static void ResultLines(SceneObject panel, AttackUI hud)
    {
        var art = new GameArt();
        // Both pictures are prepared here so the outcome can be shown by swapping the sprite. The
        // image starts with the win picture.
        hud.iconWinAsset = new Sprite("Battle/ResultWin", 128, 128, () => art.ResultIcon(won: true));
        hud.iconDefeatAsset = new Sprite("Battle/ResultDefeat", 128, 128, () => art.ResultIcon(won: false));
        var icon = Ui.CreateImage(panel, "ResultIcon", hud.iconWinAsset, size: new Vector2(104, 104));
        icon.Rect.Place(UiAnchor.UpperLeft, new Vector2(40, -30), new Vector2(104, 104));
        icon.RaycastTarget = false;
        hud.uiResultIcon = icon;
        hud.resultTitleTx = Text(panel, "ResultTitle", string.Empty, 44, UiAnchor.UpperCenter, new Vector2(0, -40), new Vector2(420, 56));
        hud.resultTitleTx.Bold = true;

        // three slots, the stars earned over them
        var slots = Ui.CreateRect(panel, "StarSlots");
        slots.Place(UiAnchor.UpperCenter, new Vector2(0, -104), new Vector2(300, 90));
        var stars = Ui.CreateRect(panel, "UiStarParent");
        stars.Place(UiAnchor.UpperCenter, new Vector2(0, -104), new Vector2(300, 90));
        for (var i = 0; i < 3; i++)
        {
            // Gives (-100, -6), (0, 6) and (100, -6), so the middle star stands 12 higher than its
            // neighbours.
            var at = new Vector2(-100 + (i * 100), i == 1 ? 6 : -6);
            var slot = Ui.CreateImage(slots.Owner, "Slot" + i, StarSprite(earned: false), size: new Vector2(84, 84));
            slot.Rect.Place(UiAnchor.MiddleCenter, at, new Vector2(84, 84));
            slot.RaycastTarget = false;
            var star = Ui.CreateImage(stars.Owner, "Star" + i, StarSprite(earned: true), size: new Vector2(84, 84));
            star.Rect.Place(UiAnchor.MiddleCenter, at, new Vector2(84, 84));
            star.RaycastTarget = false;
            // The earned stars start hidden and cover their slots exactly once shown. They have a
            // parent of their own, so its children are the stars alone, from left to right.
            star.Owner.SetActive(false);
        }

        hud.uiStarParent = stars.Owner.Transform;
        // The text's parent is the row that Figure made. The columns start at 60, 290 and 520, so
        // a width of 210 leaves 20 between them.
        hud.goldSeizedTx?.Owner.Parent?.GetComponent<UiRect>()?.Place(UiAnchor.UpperLeft, new Vector2(60, -270), new Vector2(210, 48));
        hud.manaSeizedTx?.Owner.Parent?.GetComponent<UiRect>()?.Place(UiAnchor.UpperLeft, new Vector2(290, -270), new Vector2(210, 48));
        hud.darkManaSeizedTx = Figure(panel, "DarkManaSeized", GameIcon.DarkMana, new Vector2(520, -270));
        hud.trophySeizedTx = Figure(panel, "TrophySeized", GameIcon.Trophy, new Vector2(60, -326));
        hud.crystalSeizedTx = Figure(panel, "CrystalSeized", GameIcon.Gem, new Vector2(290, -326));
        hud.crystalSeizedRow = hud.crystalSeizedTx.Owner.Parent;
        // The whole row is hidden, icon included, which is why the HUD keeps the row as well as
        // its text.
        hud.crystalSeizedRow?.SetActive(false);

        // what the battle spent, in a row of small cards
        Text(panel, "SpentTitle", "Troops used", 24, UiAnchor.UpperLeft, new Vector2(60, -380), new Vector2(300, 30));
        var spent = Ui.CreateRect(panel, "ExpendedArmyParent");
        // Reaches from 412 to 522 below the panel's top. The home button's top edge is at 660 - 34
        // - 96 = 530, so 8 remain between them.
        spent.Place(UiAnchor.UpperCenter, new Vector2(0, -412), new Vector2(680, 110));
        var row = spent.Owner.AddComponent<UiHorizontalLayout>();
        row.Spacing = 8;
        row.ChildAlignment = UiAnchor.MiddleCenter;
        hud.expendedArmyParent = spent.Owner.Transform;
    }
}
