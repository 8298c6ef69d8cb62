using System.Collections;
using System.Globalization;
using Engine;
using Game.Platform;
using Game.Village.Editor;

namespace Game.Core;

// The world map as the HUD enters and leaves it, the locked maps and their offer, and the way out of
// a battle that has begun.
public sealed partial class UIManager
{
    /// <summary>One icon per village map in map order; child 1 of each is its lock (map 0 has none).</summary>
    public SceneObject?[] iconWorldMapLocked = [];

    /// <summary>The price of the map offered, in crystals.</summary>
    public UiText? newMapCostTxt;

    private GameManager? Context => GameManager._instance is { IsDestroyed: false } c ? c : null;

    private Attack.AttackManager? Attack => Context?.attackManager;

    /// <summary>Prepares the world map for the home view (true) or for choosing an opponent (false).</summary>
    public void SetIfWorldMap(bool isWorldMap)
    {
        Context?.controllerManager?.UnselectStructure();
        var attack = Attack;
        var battleHud = attack?.attackUI;
        battleHud?.raidTransf?.Owner.SetActive(false);
        var context = Context;
        if (isWorldMap)
        {
            MusicManager.instance?.PlaySound(Art.GameSounds.HomeBase, true);
            battleHud?.findMatchUIGo?.SetActive(false);
            battleHud?.resourceIconParentTransf?.Owner.SetActive(true);
            if (context != null && context.gameState != GameManager.GameState.isVisitFriend)
            {
                context.gameState = GameManager.GameState.isWorldMap;
            }

            StartRoutine(WaitTutorialWorldMap());
        }
        else
        {
            MusicManager.instance?.PlaySound(Art.GameSounds.FindMatch, true);
            battleHud?.findMatchUIGo?.SetActive(true);
            battleHud?.resourceIconParentTransf?.Owner.SetActive(false);
            var cost = Plain(attack?.findMatchCost ?? Game.Attack.AttackManager.DefaultFindMatchCost);
            SetText(battleHud?.uiFindMatchCost, cost);
            SetText(battleHud?.findNextValueTx, cost);
        }

        if (attack != null)
        {
            attack.ChangeColorMapIcon();
        }
        else
        {
            IsWorldMapLocked();
        }
    }

    /// <summary>Waits for the panel's opening to end, then lets the tutorial go on.</summary>
    public IEnumerator WaitTutorialWorldMap()
    {
        while (!isAnimationPanelComplete)
        {
            yield return null;
        }

        Context?.CheckTutorial(false);
    }

    /// <summary>Shows the buy control at home and on a visit, and the lock of every map not owned.</summary>
    public void IsWorldMapLocked()
    {
        var context = Context;
        var state = context?.gameState ?? GameManager.GameState.isWorldMap;
        var homeOrVisit = state is GameManager.GameState.isWorldMap or GameManager.GameState.isVisitFriend;
        context?.uiPanelWorldMap?.empgo_buyNewMap?.SetActive(homeOrVisit);
        var owned = (state == GameManager.GameState.isVisitFriend ? Attack?.enemyStatsDataStore?.userStatsData : Stats)?.mapPlayer;
        // a map to buy shows its lock; one free to claim says so instead, so that it can be told apart
        for (var i = 1; i < iconWorldMapLocked.Length; i++)
        {
            var mine = owned != null && i < owned.Length && owned[i];
            var free = !mine && state == GameManager.GameState.isWorldMap && MapPrice(i) == 0;
            ChildOf(iconWorldMapLocked[i], 1)?.SetActive(!mine && !free);
            ChildOf(iconWorldMapLocked[i], 2)?.SetActive(free);
        }
    }

    /// <summary>A locked map's icon: offers that map for its crystals.</summary>
    public void BuyNewMap(int indexNewMap)
    {
        var context = Context;
        var price = MapPrice(indexNewMap);
        if (context is { isTutorial: true } && price != 0)
        {
            return;
        }

        if (context?.shopManager is { } shop)
        {
            shop.indexMapToBuy = indexNewMap;
        }

        SetText(newMapCostTxt, Plain(price));
        PanelAt(PanelSlot.BuyMap)?.SetActive(true);
        context?.TutorialBuyMap(indexNewMap);
    }

    /// <summary>The offer's cancel; during the tutorial the offer stays.</summary>
    public void CancelBuyNewMap()
    {
        if (Context is { isTutorial: true })
        {
            return;
        }

        HidePanelBuy();
    }

    /// <summary>Hides the offer; logged as a cancel every time, also after a purchase or a refusal.</summary>
    public void HidePanelBuy()
    {
        PanelAt(PanelSlot.BuyMap)?.SetActive(false);
        var index = Context?.shopManager?.indexMapToBuy ?? 0;
        PlatformServices.Analytics.LogEvent("world_map", "map_" + index.ToString(CultureInfo.InvariantCulture), "cancel");
        Context?.CheckTutorial(false);
    }

    /// <summary>Leaves the world map: home, a friend's maps, or the enemy's back to the attack panel.</summary>
    public void CloseWorldMap()
    {
        var context = Context;
        if (context is { isTutorial: true })
        {
            return;
        }

        var state = context?.gameState ?? GameManager.GameState.isWorldMap;
        var attack = Attack;
        switch (state)
        {
            case GameManager.GameState.isWorldMap:
                CloseAllPanelsMainGame();
                break;
            case GameManager.GameState.isVisitFriend:
                if (PanelAt(PanelSlot.FriendWorldMap) is { } friendMap)
                {
                    SetActiveFalse(friendMap);
                }

                break;
            default:
                CloseAllPanelsMainGame();
                if (attack != null)
                {
                    attack.selectedMapGo = null;
                }

                if (PanelAt(PanelSlot.Attack) is { } attackPanel)
                {
                    ActivatePanelMainGame(attackPanel);
                }

                if (context != null)
                {
                    context.gameState = GameManager.GameState.isWorldMap;
                    var parents = context.initialDataLoader?.parentBuildings;
                    if (parents != null && context.indexMap >= 0 && context.indexMap < parents.Length)
                    {
                        parents[context.indexMap]?.Owner.SetActive(true);
                    }

                    context.mapCreator?.SetBGMap(context.indexMap);
                }

                break;
        }

        if (attack != null)
        {
            attack.urutanSerangan = 0;
            attack.indexMapTerserang = 0;
        }

        if (state == GameManager.GameState.isPVP)
        {
            PlatformServices.Analytics.LogEvent("pvp", "cancel", null);
        }
    }

    /// <summary>After a village map was switched to: the panels close, unless the tutorial holds the main map.</summary>
    public void CloseAllPanelsMainGameForWorldMap()
    {
        var context = Context;
        if (context is { isTutorial: true, isMainMap: true })
        {
            return;
        }

        if (context == null || context.gameState == GameManager.GameState.isWorldMap)
        {
            HideAllPanels();
            panelMainGameGo?.SetActive(true);
            NewCameraController.frezeCameraController = false;
        }

        context?.TutorialOpenTaskList();
    }

    /// <summary>Home from the enemy's world map; asks first when a battle has begun.</summary>
    public void BackToHomeWhileChooseMap()
    {
        var context = Context;
        switch (context?.mapState)
        {
            case GameManager.MapState.isSingleMap:
                CloseAllPanelsMainGame();
                SetIfWorldMap(true);
                break;
            case GameManager.MapState.isMultipleMap:
                if (Attack is { isCommitedToAttack: true })
                {
                    OpenPopUpConfirmEndBattle();
                }
                else
                {
                    CloseAllPanelsMainGame();
                    SetIfWorldMap(true);
                }

                break;
        }
    }

    /// <summary>Stops the game's time and asks whether to end the battle.</summary>
    public void OpenPopUpConfirmEndBattle()
    {
        if (Context is { isTutorial: true })
        {
            return;
        }

        Runtime.Time.TimeScale = 0f;
        PanelAt(PanelSlot.EndBattle)?.SetActive(true);
        if (Attack is { } attack)
        {
            attack.indexMapTerserang = 0;
        }
    }

    /// <summary>The battle goes on: the attacked map again and the game's time back.</summary>
    public void ClosePopUpConfirmEndBattle()
    {
        if (Runtime.Time.TimeScale == 0f)
        {
            if (Attack is { } attack)
            {
                attack.indexMapTerserang = attack.urutanSerangan - 1;
            }

            Runtime.Time.TimeScale = 1f;
        }

        PanelAt(PanelSlot.EndBattle)?.SetActive(false);
    }

    private int MapPrice(int index)
    {
        var prices = Context?.mapCostStore?.mapCostList;
        return prices != null && index >= 0 && index < prices.Count ? prices[index]?.crystal_cost ?? 0 : 0;
    }
}
