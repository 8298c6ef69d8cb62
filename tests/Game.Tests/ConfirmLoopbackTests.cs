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

    private SceneObject Castle() => Context.initialDataLoader!.parentBuildings[0]!.Owner.Children
        .First(c => c.GetComponent<StructureComponent>()?.userStructure?.idbuildings == StructureKinds.Castle);

    [Fact]
    public void A_confirmed_upgrade_is_running_on_the_server_and_its_price_is_gone_from_the_server_s_purse_after_a_reload()
    {
        NewPlayerInVillage();
        ServerVillageSeed.BuildCastleRequirements(_g.Server.ApiAddress, _serverClock);
        var castle = Castle();
        var editor = Context.controllerManager!;
        Context.currentTutorial = 40; // past the lessons, where any structure can be selected
        editor.SelectStructure(castle);
        Rt.StepFrames(2);
        var coin = Stats.coin;
        Assert.True(coin > 1 && Stats.occupiedBuilderHut >= 1, $"a new player holds coin ({coin}) and a free builder ({Stats.occupiedBuilderHut})");
        editor.currencyCostItem = TypePurchase.Coin;
        editor.priceItemBuy = coin / 2;

        var sent = _g.SentCodes().Count;
        Assert.Same(castle, editor.selectedStructure);
        Assert.Equal(StructureData.State.standby, castle.GetComponent<StructureData>()!.setState);
        Assert.NotNull(Context.structureListStore!.structureList.LevelRow(StructureKinds.Castle, castle.GetComponent<StructureComponent>()!.userStructure!.structure_level));
        editor.ConstructionOKButton();
        _g.StepUntil(() => Context.postManager!.isDone && _g.SentCodes().Skip(sent).Contains("3002"), "the reports");
        Rt.StepFrames(5);
        Assert.Equal(new[] { "3004", "3002" }, _g.SentCodes().Skip(sent).Where(c => c is "3004" or "3002"));
        Assert.Equal(coin - coin / 2, Stats.coin);
        Assert.Equal(StructureData.State.underConstruction, castle.GetComponent<StructureData>()!.setState);

        Rt.Scenes.LoadNow(LoadingScene.Name);
        _g.StepUntil(() => !Rt.Scenes.Loaded.Any(s => s.Name == MainScene.SceneName), "the loading scene");
        _g.StepUntil(_g.InVillage, "the village again");
        Assert.Equal(coin - coin / 2, Stats.coin);
        Assert.True(Castle().GetComponent<StructureComponent>()!.userStructure!.progress < 100f, "the castle's upgrade runs on the server");
    }
}
