using System.Collections;
using Engine;
using Game.Scenes;
using Game.Village.Structures;

namespace Game.Core;

// Switching between the village maps, the player's own and a visited friend's, always behind the
// closed curtain of the transition overlay.
public sealed partial class GameManager
{
    private static TransitionSceneScript? Overlay => TransitionSceneScript.Instance;

    /// <summary>The tap on a map icon of the world map or of the friend's world map.</summary>
    public void ChangeToAnotherMap(int targetMap)
    {
        // the tutorial leads the player's own maps one way only: back to the first map at step 20,
        // else away from it; a battle's or a friend's maps are not the tutorial's to guard
        if (isTutorial && gameState == GameState.isWorldMap)
        {
            var allowed = currentTutorial == 20 ? targetMap == 0 : targetMap != 0;
            isMainMap = !allowed;
            if (!allowed)
            {
                return;
            }
        }

        switch (gameState)
        {
            case GameState.isPVP or GameState.isQuest:
                attackManager?.ClickMap(targetMap);
                break;
            case GameState.isVisitFriend:
                if (indexMapVisit is { } shown && shown == targetMap)
                {
                    if (Overlay is { animDone: true } && uiManager?.PanelAt(PanelSlot.FriendWorldMap) is { } friendMap)
                    {
                        uiManager.SetActiveFalse(friendMap);
                    }

                    return;
                }

                // the map shown during a visit is the friend's map named here: only one the friend owns
                if (!Owns(attackManager?.enemyStatsDataStore?.userStatsData?.mapPlayer, targetMap))
                {
                    return;
                }

                indexMapVisit = targetMap;
                StartRoutine(WaitParentAttackChildZero(targetMap));
                break;
            case GameState.isWorldMap:
                if (targetMap == indexMap || isTransitionLoaded)
                {
                    if (Overlay is { animDone: true })
                    {
                        uiManager?.CloseAllPanelsMainGame();
                    }

                    return;
                }

                StartRoutine(AnimationToAnotherMap(targetMap));
                break;
        }
    }

    /// <summary>The own-map switch: the shown map's structures are hidden, the new one's shown or made the first time.</summary>
    public IEnumerator AnimationToAnotherMap(int targetMap)
    {
        if (Overlay is { } last)
        {
            last.animDone = false;
        }

        isTransitionLoaded = true;
        StartRoutine(TranslationAnimationWithBoolFlag());
        yield return Wait.Until(() => Overlay is { animDone: true });

        uiManager?.CloseAllPanelsMainGame();
        HideTaskListButton();
        if (!Owns(userStatsDataStore?.userStatsData?.mapPlayer, targetMap))
        {
            // the curtain opens by itself and the shown map stays
            yield break;
        }

        if (controllerManager is { } editor && (editor.selectedStructure != null || editor.selectedWalls.Count > 0))
        {
            editor.UnselectStructure();
        }

        var parents = initialDataLoader?.parentBuildings;
        MapParent(parents, indexMap)?.Owner.SetActive(false);
        indexMap = targetMap;
        var parent = MapParent(parents, indexMap)?.Owner;
        if (parent is { ChildCount: > 0 })
        {
            parent.SetActive(true);
            foreach (var structure in parent.Children)
            {
                if (structure.ChildCount > 0 && structure.GetChild(0).GetComponent<BaseContruction>() is { } bar)
                {
                    bar.CalculateProgress();
                }
            }
        }
        else
        {
            initialDataLoader?.SpawnUserStructureData(indexMap, userStructureListStore);
            npcManager?.InstantiateInAllWorkshop();
            if (!isTutorial)
            {
                StartRoutine(SpawnObstacle(targetMap));
            }
        }

        initialDataLoader?.CheckStructureInConstruction();
        initialDataLoader?.CalculateUserBuilderHut();
        heroNPCManager?.InstantiateInAllAltar();
        uiManager?.InitialUIStatsPlayer();
        mapCreator?.SetBGMap(targetMap);

        yield return Wait.Until(() => Overlay is null or { isAnimationBukaFinished: true });
        yield return Wait.Until(() => uiManager == null || uiManager.isAnimationPanelComplete);

        if (currentTutorial == 19)
        {
            uiManager?.CloseAllPanelsMainGameForWorldMap();
        }

        if (currentTutorial is 15 or 20)
        {
            var wasStep20 = currentTutorial == 20;
            CheckTutorial(false);
            if (wasStep20 && targetMap == 0)
            {
                isBackToBaseTutorial = true;
                CheckTutorial(false);
            }
        }
    }

    /// <summary>The switch between a visited friend's maps: the friend's map shown goes, the new one is made.</summary>
    public IEnumerator WaitParentAttackChildZero(int targetMap)
    {
        if (Overlay is { } last)
        {
            last.animDone = false;
        }

        StartRoutine(TranslationAnimationWithBoolFlag());
        yield return Wait.Until(() => Overlay is { animDone: true });

        var battle = initialDataLoader?.parentBuildingBattle?.Owner;
        if (battle != null)
        {
            foreach (var child in battle.Children.ToArray())
            {
                child.Destroy();
            }

            yield return Wait.Until(() => battle.ChildCount == 0);
        }

        initialDataLoader?.SpawnUserStructureData(targetMap, enemyStructureListStore);
        npcManager?.InstantiateInAllWorkshop();
        if (uiManager?.PanelAt(PanelSlot.FriendWorldMap) is { } friendMap)
        {
            uiManager.SetActiveFalse(friendMap);
        }
    }

    /// <summary>Loads the overlay and starts its main-scene sequence, which opens again once the request lock is free.</summary>
    public IEnumerator TranslationAnimationWithBoolFlag()
    {
        var load = Runtime.Scenes.Load(TransitionSceneScript.SceneName, LoadMode.Additive);
        aoTranslation = load;
        yield return Wait.Until(() => load.IsDone);
        if (Overlay is { IsDestroyed: false } overlay)
        {
            StartRoutine(overlay.TranslationAnimationControllerWithFlag());
        }
    }

    /// <summary>Loads the overlay and plays its close and open without any scene change.</summary>
    public IEnumerator TranslationAnimation()
    {
        var load = Runtime.Scenes.Load(TransitionSceneScript.SceneName, LoadMode.Additive);
        aoTranslation = load;
        yield return Wait.Until(() => load.IsDone);
        if (Overlay is not { IsDestroyed: false } overlay)
        {
            yield break;
        }

        yield return Wait.Until(() => !overlay.isAnimationBukaFinished);
        overlay.animDone = true;
        overlay.LoadThisScene(string.Empty, string.Empty, false);
    }

    /// <summary>Ends a visit: the own map shown before comes back and the friend's structures go.</summary>
    public void ReturnHomeFromFriend()
    {
        MapParent(initialDataLoader?.parentBuildings, indexMap)?.Owner.SetActive(true);
        gameState = GameState.isWorldMap;
        if (initialDataLoader?.parentBuildingBattle?.Owner is { } battle)
        {
            foreach (var child in battle.Children.ToArray())
            {
                child.Destroy();
            }
        }

        attackManager?.attackUI?.SetVisitFriendUI(false);
        attackManager?.battleUI?.SetActive(false);
        uiManager?.SetActivePanelMainGameGo(true);
        mapCreator?.SetBGMap(indexMap);
    }

    private static bool Owns(bool[]? mapPlayer, int map) => mapPlayer != null && map >= 0 && map < mapPlayer.Length && mapPlayer[map];

    private static Transform? MapParent(Transform?[]? parents, int map) =>
        parents != null && map >= 0 && map < parents.Length ? parents[map] : null;
}
