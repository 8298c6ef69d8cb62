/*
 * Connects the main scene's panel buttons to their actions and starts the server requests behind
 * the profile, inbox, news and clan data. WirePanels looks up each panel once and gives its
 * buttons handlers that keep that reference, while uiManager and controllerManager are read again
 * at each tap. The requests run as routines on postManager, but the opponent search runs on this
 * component and its handle is kept on the war panel. Missing managers, panels and buttons are
 * passed over, so a scene with only some of them can still be wired.
 */
using System.Numerics;
using Engine;
using Game.Village.Editor;

namespace Game.Core;

// The panel buttons of the main scene, and the requests the context starts when it is created.
public sealed partial class GameManager
{
    // the dark-mana row: the third child of the first child of the HUD root
    private partial SceneObject? FindDarkManaCounter() =>
        uiManager?.panelMainGameGo is { ChildCount: > 0 } root && root.GetChild(0) is { ChildCount: > 2 } purse ? purse.GetChild(2) : null;

    private partial void StartProfileCheck()
    {
        // isTutorial is read here, when the routine is created, so the check gets the tutorial
        // state of that moment.
        postManager?.StartRoutine(postManager.CekStatusProfile(isTutorial));
    }

    private partial void StartInboxRefresh()
    {
        if (postManager == null)
        {
            return;
        }

        postManager.StartRoutine(postManager.UserInbox());
        // Invites are fetched here only once WirePanels has set isClanActive; StartClanRequests
        // asks for them without looking at the flag.
        if (uiPanelClan is { isClanActive: true })
        {
            postManager.StartRoutine(postManager.DownloadListInvite());
        }
    }

    private partial void StartNewsRefresh()
    {
        postManager?.StartRoutine(postManager.GetNewsFromWeb());
    }

    // each waits for the request lock, so they are answered in this order
    private void StartClanRequests()
    {
        if (postManager is not { } post)
        {
            return;
        }

        post.StartRoutine(post.PostClanIcon());
        post.StartRoutine(post.PostClanType());
        post.StartRoutine(post.PostClanMasterMinTrophy());
        post.StartRoutine(post.PostClanMasterMaxMember());
        post.StartRoutine(post.PostRequestWarLog());
        post.StartRoutine(post.DownloadListInvite());
        post.StartRoutine(post.PostMyClan());
    }

    private void Open(SceneObject? panel, SceneObject? scaleTarget)
    {
        if (panel != null)
        {
            uiManager?.ActivatePanelMainGame(panel, scaleTarget, true);
        }
    }

    /// <summary>
    /// Ignores a missing button, which lets callers pass the result of a ?. chain. Listeners add
    /// up, so wiring the same button twice would run its action twice per tap.
    /// </summary>
    private static void On(UiButton? button, Action handler) => button?.OnClick.AddListener(handler);

    /// <summary>
    /// Meant to run once per set of panels. A panel assigned to its field after this has run gets
    /// no handlers.
    /// </summary>
    private partial void WirePanels()
    {
        var lab = laboratoryManager;
        On(lab?.bt_research, () => Open(lab?.empgo_laboratory, lab?.panel));

        var world = uiPanelWorldMap;
        On(world?.bt_worldMap, () =>
        {
            Open(world?.Owner, world?.panel);
            uiManager?.SetActivePanelMainGameGo(false);
            uiManager?.SetIfWorldMap(true);
        });

        var attack = uiPanelAttack;
        On(attack?.bt_attack, () => Open(attack?.Owner, attack?.panel));
        On(battleLogManager?.btClose, () => notifInbox?.SetActive(false));

        if (uiPanelClan != null)
        {
            uiPanelClan.isClanActive = true;
        }

        StartClanRequests();

        var house = uiPanelClanHouse;
        if (house != null)
        {
            // The ribbon is the second child of the first tab. Its place is recorded before
            // HideAllTab, so nothing that call does can alter the stored value.
            if (house.tabButtonList.Count > 0 && house.tabButtonList[0].Owner is { ChildCount: > 1 } firstTab && firstTab.GetChild(1).GetComponent<UiRect>() is { } ribbon)
            {
                house.originalOffsetMin = RestOffset(ribbon);
            }

            house.HideAllTab();
            On(house.bt_clanHouse, () =>
            {
                // Clears the tabs before the panel shows and picks tab 0 last, so every opening
                // starts on the first tab, whichever was used before.
                house.HideAllTab();
                Open(house.Owner, house.panel);
                controllerManager?.UnselectStructure();
                uiManager?.SetActivePanelMainGameGo(false);
                house.ClickTab(0);
            });
            On(house.bt_close, () =>
            {
                uiManager?.CloseAllPanelsMainGame();
                if (house.bt_clanHouse is { Owner.ChildCount: > 0 } button)
                {
                    button.Owner.GetChild(0).SetActive(false);
                }
            });
        }

        var clan = uiPanelClan;
        if (clan != null)
        {
            // Unlike the clan house, the entry in tabSelectedList is itself the ribbon, so no
            // child is looked up.
            if (clan.tabSelectedList.Count > 0 && clan.tabSelectedList[0].GetComponent<UiRect>() is { } ribbon)
            {
                clan.originalSizeRibbonBt = RestOffset(ribbon);
            }

            clan.HideAllPanelBt(clan.tabSelectedList);
            On(clan.bt_uiPanelClan, () =>
            {
                clan.HideAllPanel(clan.panelList);
                Open(clan.Owner, clan.panel);
                uiManager?.SetActivePanelMainGameGo(false);
                clan.DefaultTab();
            });
            On(clan.bt_close, () =>
            {
                uiManager?.CloseAllPanelsMainGame();
                clan.HideAllPanelBt(clan.tabSelectedList);
            });
            var war = uiPanelClanWar;
            On(clan.clanWar_btn, () =>
            {
                if (war != null)
                {
                    uiManager?.ActivatePanelMainGame(war.Owner, null, true);
                    war.ClickTab(war.transf_startWar);
                }
            });
        }

        WireClanWar();
        On(uiPanelClanWarMap?.returnHome_bt, () => uiManager?.CloseAllPanelsMainGame());
    }

    private void WireClanWar()
    {
        var war = uiPanelClanWar;
        if (war == null)
        {
            return;
        }

        foreach (var close in new[] { war.bt_close_war0, war.bt_close_war1, war.bt_close_war2, war.bt_close_war3 })
        {
            On(close, () => uiManager?.CloseAllPanelsMainGame());
        }

        On(war.bt_startWar, () => war.ClickTab(war.transf_warParticipants));
        On(war.bt_startWar0, () =>
        {
            // Ends an earlier search first. Otherwise a second tap would overwrite the handle and
            // leave the first routine running with nothing to stop it by.
            StopSearch(war);
            war.ClickTab(war.transf_searchingOpponent);
            war.waitSearchOpponentEnumerator = StartRoutine(war.WaitSearchOpponentEnumerator());
        });
        On(war.bt_startWar1, () => war.ClickTab(war.transf_warResult));
        On(war.bt_cancel, () =>
        {
            uiManager?.CloseAllPanelsMainGame();
            StopSearch(war);
        });
        On(war.bt_close2, () => StopSearch(war));
    }

    /// <summary>
    /// Safe to repeat: clearing the handle makes a second call do nothing. The routine is stopped
    /// on this component because bt_startWar0 started it here.
    /// </summary>
    private void StopSearch(Social.UI_Panel_ClanWar war)
    {
        if (war.waitSearchOpponentEnumerator != null)
        {
            StopRoutine(war.waitSearchOpponentEnumerator);
            war.waitSearchOpponentEnumerator = null;
        }
    }

    // where a tab ribbon rests; the panels slide their ribbons back to it
    private static Vector2 RestOffset(UiRect rect) => rect.AnchoredPosition;
}
