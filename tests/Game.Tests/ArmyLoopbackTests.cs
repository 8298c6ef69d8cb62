using DevServer;
using Engine;
using Game.Core;
using Game.Scenes;
using Game.Startup;

namespace Game.Tests;

/// <summary>Units trained in the panel, the game closed, and the game opened again later, against the real development server.</summary>
public sealed class ArmyLoopbackTests : LoopbackGameTest
{
    private readonly ServerClock _serverClock = new() { Now = new DateTimeOffset(2030, 5, 1, 12, 0, 0, TimeSpan.Zero) };

    protected override void ConfigureServer(DevServerOptions options) => options.TimeProvider = _serverClock;

    private void FirstStart()
    {
        _g.WalkNewPlayerIntoVillage();
    }

    // a training camp placed through the structure report, built on the server's clock
    private void BuildTrainingCamp()
    {
        Assert.Equal(200, _g.PlaceTrainingCamp());
        _serverClock.Now += TimeSpan.FromSeconds(10);
    }

    private void Click(string name)
    {
        UiTestInput.ClickWidget(Rt, name);
        Rt.StepFrames(20); // what it opened grows in
    }

    [Fact]
    public void Units_trained_before_closing_the_game_are_ready_when_it_opens_again_later_and_paid_for_once()
    {
        FirstStart();
        BuildTrainingCamp();
        _g.StartAgainIntoVillage();

        var context = GameManager._instance!;
        var stats = context.userStatsDataStore!.userStatsData!;
        var mana = stats.mana;
        Click(TrainingPanel.ArmyButtonName);
        Click("Bt_Train_Swordsman");
        for (var i = 0; i < 3; i++)
        {
            UiTestInput.ClickWidget(Rt, "Bt_Plus");
        }

        var price = context.armyListStore!.armyList![0].infoarmydata![0].mana_train;
        Assert.Equal(mana - (3 * price), stats.mana);
        var sent = _g.SentCodes().Count;
        Click("Bt_Close");
        _g.StepUntil(() => context.postManager!.isDone && _g.SentCodes().Skip(sent).Contains("3006"), "the panel's save");
        Assert.Equal(new[] { "3002", "3002", "3006" }, _g.SentCodes().Skip(sent).Where(c => c is "3002" or "3006"));

        // 45 s later on the server's clock: two units of 20 s done, the third 5 s in
        _serverClock.Now += TimeSpan.FromSeconds(45);
        _g.StartAgainIntoVillage();
        context = GameManager._instance!;
        var swordsman = context.userArmyStore!.userArmyList![0];
        Assert.Equal((2, 1), (swordsman.qty, swordsman.army_qty_in_progress));
        Assert.InRange(swordsman.army_in_progress_counter, 5f, 7f);
        Assert.Equal(mana - (3 * price), context.userStatsDataStore!.userStatsData!.mana);

        // the panel shows them: two ready in the housing, one in training
        Click(TrainingPanel.ArmyButtonName);
        var panel = context.trainArmyManager!.trainArmyUI!;
        Assert.Equal("2 / 20", panel.maxArmyText!.Text);
        Assert.Equal("1", panel.armyInProgressText!.Text);
    }
}

/// <summary>The army stock saved when the game goes away without the panel's save, against the real development server.</summary>
public sealed class ArmyGoingAwayLoopbackTests : LoopbackGameTest
{
    private readonly ServerClock _serverClock = new() { Now = new DateTimeOffset(2030, 5, 1, 12, 0, 0, TimeSpan.Zero) };

    protected override void ConfigureServer(DevServerOptions options) => options.TimeProvider = _serverClock;

    [Theory]
    [InlineData(true)] // the window closed: the game quits without its own save
    [InlineData(false)] // the game went to the background and was never seen again
    public void Units_queued_when_the_game_goes_away_are_there_on_the_next_start_with_their_mana_spent_once(bool quits)
    {
        _g.WalkNewPlayerIntoVillage();
        _g.PlaceTrainingCamp();
        _serverClock.Now += TimeSpan.FromSeconds(10);
        _g.StartAgainIntoVillage();

        // three queued in the open panel, which saves nothing until it closes
        var context = GameManager._instance!;
        var mana = context.userStatsDataStore!.userStatsData!.mana;
        UiTestInput.ClickWidget(Rt, TrainingPanel.ArmyButtonName);
        Rt.StepFrames(20);
        UiTestInput.ClickWidget(Rt, "Bt_Train_Swordsman");
        Rt.StepFrames(20);
        for (var i = 0; i < 3; i++)
        {
            UiTestInput.ClickWidget(Rt, "Bt_Plus");
        }

        var price = context.armyListStore!.armyList![0].infoarmydata![0].mana_train;
        _g.StepUntil(() => context.postManager!.isDone && _g.Wire.InFlight == 0, "the village at rest");
        var sent = _g.Wire.Bodies.Count;
        if (quits)
        {
            Rt.Quit();
        }
        else
        {
            Rt.GoToBackground();
        }

        // the stock and the purse it was paid from, then the logout once they are in: it never ends the key before them
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (_g.Wire.Bodies.Count < sent + 6 || _g.Wire.InFlight > 0)
        {
            Assert.True(DateTime.UtcNow < deadline, "the going-away requests did not go out");
            Thread.Sleep(5);
        }

        var away = _g.Wire.Bodies.Skip(sent).Select(b => b[15..19]).ToList();
        Assert.Equal(["3006", "3002", "3002", "3002", "3002", "1008"], away);

        // the next start on the device, a second later on the server's clock: three in training, paid once
        _serverClock.Now += TimeSpan.FromSeconds(1);
        _g.RestartGame();
        InternetProblem.Screen = new SceneProblemScreen();
        _g.StartAgainIntoVillage();
        context = GameManager._instance!;
        var swordsman = context.userArmyStore!.userArmyList![0];
        Assert.Equal(3, swordsman.qty + swordsman.army_qty_in_progress);
        Assert.Equal(mana - (3 * price), context.userStatsDataStore!.userStatsData!.mana);
    }
}

/// <summary>The development server's clock, moved by the test.</summary>
internal sealed class ServerClock : TimeProvider
{
    public DateTimeOffset Now { get; set; }

    public override DateTimeOffset GetUtcNow() => Now;
}
