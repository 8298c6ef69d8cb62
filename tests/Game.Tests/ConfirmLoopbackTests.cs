using Engine;
using Game.Core;
using Game.Model;
using Game.Net;
using Game.Scenes;
using Game.Startup;
using Game.Village.Structures;

namespace Game.Tests;

/// <summary>The construction confirm against the real development server: the start and the payment as the server keeps them.</summary>
public sealed class ConfirmLoopbackTests : IAsyncLifetime
{
    private readonly ServerClock _serverClock = new() { Now = new DateTimeOffset(2030, 5, 1, 12, 0, 0, TimeSpan.Zero) };
    private readonly LoopbackGame _g;

    public ConfirmLoopbackTests()
    {
        _g = LoopbackGame.Create(bootstrap: true, configure: o => o.TimeProvider = _serverClock);
    }

    private EngineRuntime Rt => _g.Runtime;

    private GameManager Context => GameManager._instance!;

    private UserStatsData Stats => Context.userStatsDataStore!.userStatsData!;

    public async Task InitializeAsync()
    {
        await _g.StartAsync();
        InternetProblem.Screen = new SceneProblemScreen();
    }

    public async Task DisposeAsync() => await _g.DisposeAsync();

    private void NewPlayerInVillage()
    {
        _g.WalkNewPlayerIntoVillage();
    }

    // the coin mine: its next level costs 240 mana, which a new village holds
    private SceneObject Mine() => Context.initialDataLoader!.parentBuildings[0]!.Owner.Children
        .First(c => c.GetComponent<StructureComponent>()?.userStructure?.idbuildings == StructureKinds.CoinMine);

    [Fact]
    public void A_confirmed_upgrade_is_running_on_the_server_and_its_price_is_gone_from_the_server_s_purse_after_a_reload()
    {
        NewPlayerInVillage();
        var mine = Mine();
        var editor = Context.controllerManager!;
        Context.currentTutorial = 40; // past the lessons, where any structure can be selected
        editor.SelectStructure(mine);
        Rt.StepFrames(2);
        var mana = Stats.mana;
        var next = Context.structureListStore!.structureList.LevelRow(StructureKinds.CoinMine, mine.GetComponent<StructureComponent>()!.userStructure!.structure_level);
        Assert.NotNull(next);
        Assert.True(next.mana > 0 && mana >= next.mana && Stats.occupiedBuilderHut >= 1, $"a new player holds the upgrade's mana ({mana} of {next.mana}) and a free builder ({Stats.occupiedBuilderHut})");

        // the price the upgrade button shows
        editor.currencyCostItem = TypePurchase.Mana;
        editor.priceItemBuy = next.mana;

        var sent = _g.SentCodes().Count;
        Assert.Same(mine, editor.selectedStructure);
        Assert.Equal(StructureData.State.standby, mine.GetComponent<StructureData>()!.setState);
        editor.ConstructionOKButton();
        _g.StepUntil(() => Context.postManager!.isDone && _g.SentCodes().Skip(sent).Contains("3002"), "the reports");
        Rt.StepFrames(5);
        Assert.Equal(new[] { "3004", "3002" }, _g.SentCodes().Skip(sent).Where(c => c is "3004" or "3002"));
        Assert.Equal(mana - next.mana, Stats.mana);
        Assert.Equal(StructureData.State.underConstruction, mine.GetComponent<StructureData>()!.setState);
        Assert.DoesNotContain(_g.T.Memory.Entries, e => e.Text.StartsWith("<< [300", StringComparison.Ordinal) && e.Text.Contains("\"status\":300", StringComparison.Ordinal));

        Rt.Scenes.LoadNow(LoadingScene.Name);
        _g.StepUntil(() => !Rt.Scenes.Loaded.Any(s => s.Name == MainScene.SceneName), "the loading scene");
        _g.StepUntil(_g.InVillage, "the village again");
        Assert.Equal(mana - next.mana, Stats.mana);
        Assert.True(Mine().GetComponent<StructureComponent>()!.userStructure!.progress < 100f, "the mine's upgrade runs on the server");
    }
}
