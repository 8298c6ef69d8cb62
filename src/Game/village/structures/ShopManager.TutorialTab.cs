using Game.Core;

namespace Game.Village.Structures;

// The tab the tutorial opens the shop on: the player cannot switch tabs during the tutorial.
public sealed partial class ShopManager
{
    /// <summary>Shows tab <paramref name="index"/> with its marker and its cards, whatever tab was shown.</summary>
    public void ShowTutorialTab(int index)
    {
        indexShopBuilding = index;
        ChangeShopArrowTab(Runtime.Tweens.Sequence());
        ChangeShopType(index);
        BeginCards();

        // the tab arrow stands by the tab the tutorial opened, once the shop has slid in
        var arrow = UIManager.LastChildOf(UIManager.ChildOf(GameManager._instance?.uiManager?.ShopPanelObject, 1));
        if (arrow is { ActiveSelf: true })
        {
            UIManager.SetLocalX(arrow, UIManager.ShopArrowXFor(index));
        }
    }
}
