using System.Collections;
using Engine;
using Game.Core;

namespace Game.Village.Structures;

// The shop's entry points that the HUD calls. The shop's tabs and cards come with the shop; until
// then opening it slides in its empty window.
public sealed partial class ShopManager
{
    public const int TreasureTab = 4;

    /// <summary>The tab shown: 0 to 3 building shops, 4 treasure, 5 shield.</summary>
    public int indexShopBuilding;

    /// <summary>Opens the shop (HUD panel 0) on the treasure tab.</summary>
    public void DisplayContent()
    {
        var hud = GameManager._instance?.uiManager;
        var shop = hud?.ShopPanelObject;
        if (hud != null && shop != null && UIManager.IsTransparent(UIManager.ImageOf(shop, 0)))
        {
            var content = UIManager.ChildOf(shop, 1);
            var arrow = UIManager.LastChildOf(content);
            var slide = Runtime.Tweens.Sequence();
            if (UIManager.ImageOf(shop, 0) is { } backdrop)
            {
                slide.Append(UIManager.FadeTo(backdrop, UIManager.ShopBackdropAlpha, 0.2f));
            }

            if (content != null)
            {
                slide.Append(UIManager.MoveLocalXTo(content, 0, 0.3f).SetEase(EaseType.OutBack).OnComplete(() => arrow?.SetActive(true)));
            }

            if (arrow != null)
            {
                slide.Append(UIManager.MoveLocalXTo(arrow, UIManager.ShopArrowX, 0.3f).SetEase(EaseType.OutBack));
            }
        }

        indexShopBuilding = TreasureTab;
        var context = GameManager._instance;
        context?.CheckTutorial(true);
        context?.EnableTaskButton(false);
    }

    /// <summary>Animates the tab markers so that tab <see cref="indexShopBuilding"/> shows as chosen, on the given sequence.</summary>
    public void ChangeShopArrowTab(Sequence animationArrow)
    {
        ArgumentNullException.ThrowIfNull(animationArrow);
    }

    /// <summary>Rebuilds the cards of the tab shown.</summary>
    public IEnumerator CouroutineToSpawn()
    {
        yield break;
    }
}
