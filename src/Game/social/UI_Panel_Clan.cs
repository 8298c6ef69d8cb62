using System.Numerics;
using Engine;
using Game.Model;

namespace Game.Social;

/// <summary>The clan panel: the player's clan, the clan search and the war log, on tab pages.</summary>
public sealed partial class UI_Panel_Clan : Component
{
    /// <summary>The clan feature is on; set by the scene context.</summary>
    public bool isClanActive;

    public int createClanPrice = 50000;
    public int currentOpenedPopupId = -1;

    /// <summary>What the clan requests wrote: the clan tables, the player's clan and role.</summary>
    public ClanStore clanData => Runtime.Assets.Store<ClanStore>(StorePaths.ClanStore);

    public bool isInClan => clanData.isInClan;

    public ClanHirarki clanHirarki => clanData.clanHirarki;

    public int clanStatus => clanData.clanStatus;

    public DataMyClan dataMyClan => clanData.dataMyClan;

    public UiButton? bt_uiPanelClan;
    public UiButton? bt_close;
    public UiButton? clanWar_btn;

    /// <summary>The inner panel that grows in when the panel opens.</summary>
    public SceneObject? panel;

    /// <summary>The tab pages.</summary>
    public List<SceneObject> panelList = new();

    /// <summary>The tab ribbons; the parents of entries 0 and 1 are the two main tab buttons.</summary>
    public List<SceneObject> tabSelectedList = new();

    /// <summary>Lower-left offset of the first tab ribbon at rest, stored by the scene context before first use.</summary>
    public Vector2 originalSizeRibbonBt;

    /// <summary>How many times the default tab was shown; the panel's content comes with the clans.</summary>
    public int defaultTabCount { get; private set; }

    /// <summary>Moves each page out of view.</summary>
    public void HideAllPanel(List<SceneObject> panelObj)
    {
        foreach (var page in panelObj)
        {
            // pages are UI rects, placed by their anchored position
            Game.Core.UIManager.SetLocalX(page, 2000);
            Game.Core.UIManager.SetLocalY(page, 2000);
        }
    }

    /// <summary>Slides every tab ribbon in (its offset's y to 0), all together.</summary>
    public void HideAllPanelBt(List<SceneObject> panelObj) => SlideRibbonsIn(panelObj);

    /// <summary>Shows the first page; the player's clan is asked for again.</summary>
    public void DefaultTab()
    {
        defaultTabCount++;
        foreach (var tab in tabSelectedList.Take(2))
        {
            if (tab.Parent?.GetComponent<UiButton>() is { } button)
            {
                button.Interactable = false;
            }
        }

        if (Game.Core.GameManager._instance?.postManager is { } post)
        {
            post.StartRoutine(post.PostMyClan());
        }
    }
}
