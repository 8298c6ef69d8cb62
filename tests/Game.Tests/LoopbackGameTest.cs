using DevServer;
using Engine;
using Game.Core;
using Game.Startup;

namespace Game.Tests;

/// <summary>
/// A test class whose every test plays one loopback game: made with the test's instance, so that its
/// runtime is the current one for the test, its server started before the test and all of it gone after.
/// </summary>
public abstract class LoopbackGameTest : IAsyncLifetime
{
    private readonly bool _problemScreen;

    protected readonly LoopbackGame _g;

    /// <param name="bootstrap">Whether the game's scenes and services are registered, as the app does.</param>
    /// <param name="problemScreen">Whether a connection problem shows the game's own screen.</param>
    protected LoopbackGameTest(bool bootstrap = true, bool problemScreen = true, Action<DevServerOptions>? configure = null)
    {
        _problemScreen = problemScreen;
        _g = LoopbackGame.Create(bootstrap, o =>
        {
            ConfigureServer(o);
            configure?.Invoke(o);
        });
    }

    protected EngineRuntime Rt => _g.Runtime;

    /// <summary>More of the server's options (its clock, its logging), set as it starts.</summary>
    protected virtual void ConfigureServer(DevServerOptions options)
    {
    }

    public virtual async Task InitializeAsync()
    {
        await _g.StartAsync();
        if (_problemScreen)
        {
            InternetProblem.Screen = new SceneProblemScreen();
        }
    }

    public virtual async Task DisposeAsync() => await _g.DisposeAsync();

    /// <summary>
    /// The player past the tutorial, the first five quests won (the first with <paramref name="firstQuestStars"/>
    /// stars, the others with one) and <paramref name="units"/> swordsmen ready: what an attack asks first.
    /// </summary>
    protected static void ReadyToAttack(GameManager gm, int units, int firstQuestStars = 1)
    {
        gm.currentTutorial = 40;
        var quests = gm.questStore!.questInsideData!;
        for (var i = 0; i < 5; i++)
        {
            quests[i].rewardData!.currentStar = i == 0 ? firstQuestStars : 1;
        }

        gm.userArmyStore!.userArmyList![0].qty = units;
        gm.trainArmyManager!.currentOnlyArmyCount = units;
        gm.userStatsDataStore!.userStatsData!.currentArmyPopulation = units;
    }

    /// <summary>From the village through the attack panel's search to the enemy's world map, each button tapped by <paramref name="tap"/>.</summary>
    protected void FindMatch(GameManager gm, Action<EngineRuntime, string> tap)
    {
        var attack = gm.attackManager!;
        tap(Rt, "Bt_Attack");
        Rt.StepFrames(30);
        tap(Rt, "Bt_FindMatch");
        _g.StepUntil(() => attack.worldMapPanel is { ActiveInHierarchy: true } && gm.postManager!.isDone && !GameManager.isTransitionLoaded, "the enemy's world map");
    }
}
