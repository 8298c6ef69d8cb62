using System.Numerics;
using Engine;
using Game.Art;
using Game.Attack;

namespace Game.Scenes;

// The result screen's lines: the outcome and its stars over the score, the loot in three columns,
// the trophies won or lost and a quest level's crystals.
public static partial class MainSceneBattle
{
    private static void ResultLines(SceneObject panel, AttackUI hud)
    {
        hud.resultTitleTx = Text(panel, "ResultTitle", string.Empty, 40, UiAnchor.UpperCenter, new Vector2(0, -18), new Vector2(560, 50));
        hud.resultTitleTx.Bold = true;
        hud.scoreTx?.Rect.Place(UiAnchor.UpperLeft, new Vector2(330, -66), new Vector2(200, 50));
        hud.starResultTx = Figure(panel, "StarResult", GameIcon.Experience, new Vector2(90, -66));
        hud.goldSeizedTx?.Owner.Parent?.GetComponent<UiRect>()?.Place(UiAnchor.UpperLeft, new Vector2(40, -170), new Vector2(180, 48));
        hud.manaSeizedTx?.Owner.Parent?.GetComponent<UiRect>()?.Place(UiAnchor.UpperLeft, new Vector2(230, -170), new Vector2(180, 48));
        hud.darkManaSeizedTx = Figure(panel, "DarkManaSeized", GameIcon.DarkMana, new Vector2(420, -170));
        hud.trophySeizedTx = Figure(panel, "TrophySeized", GameIcon.Trophy, new Vector2(40, -228));
        hud.crystalSeizedTx = Figure(panel, "CrystalSeized", GameIcon.Gem, new Vector2(230, -228));
        hud.crystalSeizedRow = hud.crystalSeizedTx.Owner.Parent;
        hud.crystalSeizedRow?.SetActive(false);
    }
}
