using System.Collections;
using Engine;
using Game.Model;
using Game.Scenes;

namespace Game.Startup;

public sealed partial class InitialMasterLoader
{
    /// <summary>Raised when every load the game has so far is done and the hand-off may follow.</summary>
    public event Action? ReadyToLoad;

    public bool IsReadyToLoad { get; private set; }

    public const string TransitionSceneName = "TransitionScene";

    /// <summary>The scene the hand-off goes to, once known.</summary>
    public string? NextScene { get; private set; }

    /// <summary>Requests sent by the sequence so far, for checks: one step's request at a time.</summary>
    public int StepsDone { get; private set; }

    /// <summary>The player's stats store, whose pantheon decides the skips and the next scene.</summary>
    public UserStatsStore userStatsStore => Runtime.Assets.Store<UserStatsStore>(StorePaths.UserStatsStore);

    private int PantheonId => userStatsStore.userStatsData?.idpantheon ?? 0;

    /// <summary>One step: clear the flag, start the step's request, wait for its completion to set the flag.</summary>
    private IEnumerator Step(IEnumerator routine)
    {
        isLoadingFinished = false;
        StartRoutine(routine);
        yield return Wait.Until(() => isLoadingFinished);
        StepsDone++;
    }

    private partial IEnumerator LoadSequence()
    {
        StartRoutine(CheckTutorial("1"));
        yield return Wait.Until(() => isLoadingFinished);
        StepsDone++;

        yield return Step(LoadAllMasterBuilding());
        yield return Step(LoadAllMasterArmy());
        yield return Step(LoadAllMasterPotion());
        yield return Step(LoadUserArmy());
        yield return Step(LoadAllMasterHeroes());
        yield return Step(LoadListShop());
        yield return Step(LoadIAPShop());
        yield return Step(LoadCastleRequirement());
        yield return Step(LoadUnlockStructureMaster());
        yield return Step(LoadMapCost());
        yield return Step(CekWaktuSpawnObstacle());
        yield return Step(MaxEXPData());
        yield return Step(LoadUserStructure());
        yield return Step(LoadUserObstacle());
        yield return Step(LoadUserStats());
        if (PantheonId != 0)
        {
            yield return Step(LoadUserHeroes());
        }

        yield return Step(LoadListQuestMap());
        if (PantheonId != 0)
        {
            UpdateBarLoadingBlue();
        }
        else
        {
            yield return Step(GetDataPantheon());
        }

        LoadAllMasterQuestStructureData();
        yield return Wait.Until(() => isLoadingFinished);
        StepsDone++;

        yield return Step(LoadLogAttackEnumerator());
        yield return Step(LoadLogDefenseEnumerator());

        IsReadyToLoad = true;
        Log.Info("Every load is done; handing over to the next scene.");
        ReadyToLoad?.Invoke();

        // a first launch's language list holds the hand-off until the player has confirmed a language
        if (ChooseLanguageInitial.instance is { IsWaitingForChoice: true })
        {
            Log.Info("Waiting for the player's language choice before handing over.");
            yield return Wait.Until(() => ChooseLanguageInitial.instance is not { IsWaitingForChoice: true });
        }

        // the hand-off, behind the transition overlay
        isLoadingFinished = false;
        var overlay = Runtime.Scenes.Load(TransitionSceneName, LoadMode.Additive);
        yield return Wait.Until(() => overlay.IsDone && TransitionSceneScript.Instance != null);
        NextScene = PantheonId < 1 ? "04_ComicScene" : "SampleScene";
        Owner.SurviveSceneChanges();
        TransitionSceneScript.Instance!.LoadThisScene(NextScene, LoadingScene.Name, true);
        yield return Wait.Until(() => TransitionSceneScript.Instance == null || TransitionSceneScript.Instance.isAnimationBukaFinished);
        Owner.Destroy();
    }
}
