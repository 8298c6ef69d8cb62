/*
 * Confirms a castle upgrade in the running game against a development server, then starts again to
 * see what the server kept. NewPlayerInVillage prepares account, village and purse; the test then
 * selects the castle, sets the price, confirms and waits for the reports. The second start gives
 * the last checks their worth, since coins and progress are then loaded anew. Context and Stats
 * are read afresh on each use and Castle searches again, so they follow the game across a restart.
 */
using DevServer;
using Engine;
using Game.Core;
using Game.Model;
using Game.Startup;
using Game.Village.Structures;

namespace Game.Tests;

/// <summary>The construction confirm against the real development server: the start and the payment as the server keeps them.</summary>
public sealed class ConfirmLoopbackTests : LoopbackGameTest
{
    private readonly ServerClock _serverClock = new() { Now = new DateTimeOffset(2030, 5, 1, 12, 0, 0, TimeSpan.Zero) };

    /// <summary>
    /// Field initialisers run before the base constructor, so the clock exists whenever this hook
    /// is called.
    /// </summary>
    protected override void ConfigureServer(DevServerOptions options) => options.TimeProvider = _serverClock;

    private GameManager Context => GameManager._instance!;

    private UserStatsData Stats => Context.userStatsDataStore!.userStatsData!;

    // a new player whose village has what the castle's upgrade asks for and whose purse, on the
    // server, holds its price, as a few days of play would
    private void NewPlayerInVillage()
    {
        // The order matters: the walk creates the player that the purse is given to, and the
        // restart makes the game load what was set up on the server.
        _g.WalkNewPlayerIntoVillage();
        ServerVillageSeed.BuildCastleRequirements(_g.Server.ApiAddress, _serverClock);
        ServerPurse.Give(_g.Server, LoginData.InstanceLoginData.id_user, coin: 1000);
        _g.StartAgainIntoVillage(withTutorial: true);
    }

    private SceneObject Castle() => Context.initialDataLoader!.parentBuildings[0]!.Owner.Children
        .First(c => c.GetComponent<StructureComponent>()?.userStructure?.idbuildings == StructureKinds.Castle);

    [Fact]
    public void A_confirmed_upgrade_is_running_on_the_server_and_its_price_is_gone_from_the_server_s_purse_after_a_reload()
    {
        NewPlayerInVillage();
        var castle = Castle();
        var editor = Context.controllerManager!;
        Context.currentTutorial = 40; // past the lessons, where any structure can be selected
        editor.SelectStructure(castle);
        Rt.StepFrames(2);
        var coin = Stats.coin;
        var price = Context.structureListStore!.structureList.LevelRow(StructureKinds.Castle, castle.GetComponent<StructureComponent>()!.userStructure!.structure_level)!.coin;
        Assert.True(coin >= price && Stats.occupiedBuilderHut >= 1, $"the player holds the upgrade's coin ({coin} of {price}) and a free builder ({Stats.occupiedBuilderHut})");

        // the price the upgrade button shows
        editor.currencyCostItem = TypePurchase.Coin;
        editor.priceItemBuy = price;

        // Marks where the confirm's own requests begin, so that those of the start are left out
        // below.
        var sent = _g.SentCodes().Count;
        Assert.Same(castle, editor.selectedStructure);
        Assert.Equal(StructureData.State.standby, castle.GetComponent<StructureData>()!.setState);
        Assert.NotNull(Context.structureListStore!.structureList.LevelRow(StructureKinds.Castle, castle.GetComponent<StructureComponent>()!.userStructure!.structure_level));
        editor.ConstructionOKButton();
        // isDone alone could hold before the first report has gone out, so the payment's code is
        // waited for as well.
        _g.StepUntil(() => Context.postManager!.isDone && _g.SentCodes().Skip(sent).Contains("3002"), "the reports");
        Rt.StepFrames(5);
        Assert.Equal(new[] { "3004", "3002" }, _g.SentCodes().Skip(sent).Where(c => c is "3004" or "3002"));
        Assert.Equal(coin - price, Stats.coin);
        Assert.Equal(StructureData.State.underConstruction, castle.GetComponent<StructureData>()!.setState);

        _g.StartAgainIntoVillage(withTutorial: true);
        Assert.Equal(coin - price, Stats.coin);
        Assert.True(Castle().GetComponent<StructureComponent>()!.userStructure!.progress < 100f, "the castle's upgrade runs on the server");
    }
}
