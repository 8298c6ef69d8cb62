using System.Collections;
using System.Numerics;
using Engine;
using Game.Core;
using Game.Model;
using Game.Platform;

namespace Game.Village.Structures;

// Opening the shop, switching its tabs and rebuilding the cards of the tab shown.
public sealed partial class ShopManager
{
    public const int TreasureTab = 4;

    /// <summary>The screen class the shop's screens are reported with.</summary>
    public const string ScreenClass = "shop_screen";

    /// <summary>The tab shown: 0 to 3 building shops, 4 treasure, 5 shield; -1 before the shop was first shown.</summary>
    public int indexShopBuilding;

    /// <summary>Opens the shop (HUD panel 0) on the treasure tab.</summary>
    public void DisplayContent()
    {
        var slide = BackdropSequence(0.2f);
        if (indexShopBuilding != TreasureTab)
        {
            indexShopBuilding = TreasureTab;
            ChangeShopArrowTab(slide);
        }
        else
        {
            // the HUD's button sets the tab before opening: the markers show it without the animation
            MarkTabAtOnce(TreasureTab);
        }

        BeginCards();
        if (GameManager._instance?.controllerManager is { } editor)
        {
            editor.indexMoveWall = null;
        }

        var context = GameManager._instance;
        context?.CheckTutorial(true);
        context?.EnableTaskButton(false);
    }

    /// <summary>Switches to tab <paramref name="index"/>; during the tutorial the tabs stay as they are.</summary>
    public void ChangeShopType(int index)
    {
        var slide = BackdropSequence(0.2f);
        if (index == indexShopBuilding || GameManager._instance is { isTutorial: true })
        {
            return;
        }

        indexShopBuilding = index;
        ChangeShopArrowTab(slide);
        BeginCards();
    }

    /// <summary>Animates the tab markers so that tab <see cref="indexShopBuilding"/> shows as chosen, on the given sequence.</summary>
    public void ChangeShopArrowTab(Sequence animationArrow)
    {
        ArgumentNullException.ThrowIfNull(animationArrow);
        foreach (var marker in shopArrowTab)
        {
            if (marker != null)
            {
                ScaleYTo(marker, 0f, 0.3f).SetEase(EaseType.InBack);
            }
        }

        var chosen = indexShopBuilding >= 0 && indexShopBuilding < shopArrowTab.Length ? shopArrowTab[indexShopBuilding] : null;
        if (chosen?.Parent is { } tab)
        {
            animationArrow.Append(tab.Transform.ScaleTo(1.1f, 0.2f));
            animationArrow.AppendCallback(() => ScaleYTo(chosen, 1f, 0.3f).SetEase(EaseType.OutBack));
            animationArrow.Append(tab.Transform.ScaleTo(1f, 0.2f));
        }

        animationArrow.Play();
    }

    /// <summary>Replaces the cards with those of the tab shown when the old ones have gone.</summary>
    public IEnumerator CouroutineToSpawn()
    {
        DestroyShopBlock();
        while (contentParent != null && contentParent.Children.Any(c => !c.IsDestroyed && !c.IsDestroyPending))
        {
            yield return null;
        }

        string screen;
        if (indexShopBuilding is >= 0 and < TreasureTab)
        {
            SpawnContentBuildingShop();
            var tabs = GameManager._instance?.shopListStore?.shopDataClass?.shopdata1;
            screen = tabs != null && indexShopBuilding < tabs.Count ? tabs[indexShopBuilding].shopid.ToString() : string.Empty;
        }
        else
        {
            screen = indexShopBuilding == TreasureTab ? "Treasure" : "Shield";
            SpawnContentTreasureAndShield();
        }

        PlatformServices.Analytics.SetCurrentScreen(screen, ScreenClass);
    }

    // a routine still waiting for the old cards to go gives way to the new one, so no tab is spawned twice
    private void BeginCards()
    {
        StopRoutine(_cards);
        _cards = Owner.ActiveInHierarchy ? StartRoutine(CouroutineToSpawn()) : null;
    }

    private Routine? _cards;

    // the backdrop fades in and the body slides in when the shop was closed
    private Sequence BackdropSequence(float fadeSeconds)
    {
        var slide = Runtime.Tweens.Sequence();
        var shop = GameManager._instance?.uiManager?.ShopPanelObject;
        if (shop == null || !UIManager.IsTransparent(UIManager.ImageOf(shop, 0)))
        {
            return slide;
        }

        var content = UIManager.ChildOf(shop, 1);
        var arrow = UIManager.LastChildOf(content);
        if (UIManager.ImageOf(shop, 0) is { } backdrop)
        {
            slide.Append(UIManager.FadeTo(backdrop, UIManager.ShopBackdropAlpha, fadeSeconds));
        }

        if (content != null)
        {
            // the tab arrow leads the tutorial's player to the tab it opens; a free shop shows none
            slide.Append(UIManager.MoveLocalXTo(content, 0, 0.3f).SetEase(EaseType.OutBack).OnComplete(() => arrow?.SetActive(GameManager._instance is { isTutorial: true })));
        }

        if (arrow != null)
        {
            slide.Append(UIManager.MoveLocalXTo(arrow, UIManager.ShopArrowXFor(indexShopBuilding), 0.3f).SetEase(EaseType.OutBack));
            slide.AppendCallback(() => UIManager.SetLocalX(arrow, UIManager.ShopArrowXFor(indexShopBuilding)));
        }

        return slide;
    }

    private void MarkTabAtOnce(int tab)
    {
        for (var i = 0; i < shopArrowTab.Length; i++)
        {
            if (shopArrowTab[i] is { } marker && !Runtime.Tweens.IsTweening(marker.Transform))
            {
                marker.Transform.LocalScale = marker.Transform.LocalScale with { Y = i == tab ? 1f : 0f };
            }
        }
    }

    private ValueTween<float> ScaleYTo(SceneObject o, float y, float seconds)
    {
        var t = o.Transform;
        return Runtime.Tweens.To(() => t.LocalScale.Y, v => t.LocalScale = t.LocalScale with { Y = v }, y, seconds).SetTarget(t);
    }
}
