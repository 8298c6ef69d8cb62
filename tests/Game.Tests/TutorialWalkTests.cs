using Engine;
using Game.Core;
using Game.Model;
using Game.Net;
using Game.Scenes;
using Game.Social;
using Game.Startup;
using Game.Tutorial;

namespace Game.Tests;

/// <summary>
/// A new player against the real development server, led through the first part of the tutorial by
/// taps only: each tap goes where a player's would, on the dialog box, on what an arrow points at, on
/// the structure an arrow hangs over. The checkpoints the server keeps are read from its file.
/// </summary>
public sealed partial class TutorialWalkTests() : FileDatabaseLoopbackTest("walk-")
{
    private readonly List<string> _taps = new();

    // the game's state as each new checkpoint reached the server
    private readonly List<string> _reached = new();
    private string? _bannerText;

    // the longest a checkpoint may take: the constructions and the trainings are finished with crystals
    private const double StallSeconds = 240;

    // the checkpoint between the parts, saved by the end banner of the first
    private const int PartOneEnd = 11;

    private static GameManager Context => GameManager._instance!;

    [Fact]
    public void A_new_player_taps_through_the_first_part_to_its_end_banner_and_the_server_keeps_each_checkpoint()
    {
        _g.WalkNewPlayerIntoVillage(withTutorial: true);
        Assert.NotNull(Context.tutorialObject);

        var saved = WalkPartOne();

        // entry 3 saves 4 as it shows, the attack steps back to 3 and the battle's exit forward again;
        // 11 is saved by the end banner, after the castle's upgrade
        Assert.Equal([0, 1, 2, 4, 3], saved.Take(5));
        Assert.Equal(Enumerable.Range(5, PartOneEnd - 4), saved.Skip(5).SkipWhile(c => c == 4));
        Assert.Equal(PartOneEnd, LoginData.tutorialCheckpoint);
        Assert.Equal("First lessons complete!", _bannerText);
        Assert.Equal((2, 100), ((int)ServerNumber($"SELECT level FROM player_structures WHERE kind = {StructureKinds.Castle}"), ServerNumber($"SELECT progress FROM player_structures WHERE kind = {StructureKinds.Castle}")));
        Assert.Equal("Walker", Context.userStatsDataStore!.userStatsData!.username); // typed into the empty field, the whole new name
        Assert.Equal(0, GameManager.countLastTutorial);
        AssertWatched();
    }

    [Fact]
    public void A_structure_the_first_part_puts_where_the_server_holds_an_obstacle_has_none_on_it_at_the_next_start()
    {
        // the first part shows no obstacle: each new structure goes down on a cell the server holds a bush on
        const int bush = 33;
        var buried = new List<string>();
        _g.Wire.Sending = body =>
        {
            var placed = System.Text.RegularExpressions.Regex.Match(body, @"""HeaderCode"":""3001"",""data"":\[\{""iduser_buildings"":0,.*?""structure_grid"":""(\d+),(\d+)""");
            if (placed.Success)
            {
                buried.Add($"{placed.Groups[1].Value},{placed.Groups[2].Value}");
                ServerExecute(
                    $"INSERT INTO player_obstacles (account_id, map_index, kind, x, z, index_so, progress, reward) SELECT max(id), 0, {bush}, {placed.Groups[1].Value}, {placed.Groups[2].Value}, 0, 0, 0 FROM accounts");
            }
        };
        _g.WalkNewPlayerIntoVillage(withTutorial: true);
        WalkPartOne();
        _g.Wire.Sending = null;
        Assert.True(buried.Count >= 5, $"the first part placed {buried.Count} structures on the server's bushes");

        _g.RestartGame();
        Rt.Scenes.LoadNow(GameBootstrap.FirstScene);
        _g.StepUntil(_g.InVillage, "the village of the next start");
        Assert.False(Context.isTutorial);
        Rt.StepFrames(10); // the obstacles take their cells

        var structures = Rt.Scenes.FindAll<Game.Village.Structures.StructureData>()
            .Where(d => d.GetComponent<Game.Village.Structures.ObstacleData>() == null && d.Owner.ActiveInHierarchy).ToList();
        var obstacles = Rt.Scenes.FindAll<Game.Village.Structures.ObstacleData>().Where(o => o.Owner.ActiveInHierarchy && !o.Owner.IsDestroyed).ToList();
        Assert.NotEmpty(obstacles); // the village's own stand where nothing was built
        var taken = structures.SelectMany(d => Cells(d.indexPos, d.dimension)).ToHashSet();
        foreach (var obstacle in obstacles)
        {
            var data = obstacle.GetComponent<Game.Village.Structures.StructureData>()!;
            Assert.DoesNotContain(Cells(data.indexPos, data.dimension), taken.Contains);
        }

        Assert.Equal(0, ServerNumber($"SELECT count(*) FROM player_obstacles WHERE kind = {bush} AND x || ',' || z IN ({string.Join(",", buried.Select(c => $"'{c}'"))})"));
    }

    // the cells of a footprint of `side` cells standing at `at`, as the grid lays it
    private static IEnumerable<(int, int)> Cells(int[] at, int side)
    {
        var low = side % 2 == 1 ? -(side - 1) / 2 : (-side / 2) + 1;
        for (var i = low; i < low + side; i++)
        {
            for (var j = low; j < low + side; j++)
            {
                yield return (at[0] + i, at[1] + j);
            }
        }
    }

    // taps through the first part until its end banner is closed; the checkpoints the server kept, in turn
    private List<int> WalkPartOne()
    {
        var saved = new List<int> { ServerCheckpoint() };
        var gameTime = 0.0;
        var since = 0.0;
        while (!(_bannerText != null && EndButton() == null))
        {
            Assert.True(gameTime - since < StallSeconds, $"the first part stalled at checkpoint {Context.currentTutorial} (server {saved[^1]}); {State()}\nreached:\n{string.Join("\n", _reached)}\nlog:\n{LogTail()}\ntaps:\n{string.Join("\n", _taps.TakeLast(25))}");
            gameTime += Settle();
            Watch();
            var now = ServerCheckpoint();
            if (now != saved[^1])
            {
                saved.Add(now);
                since = gameTime;
                _reached.Add($"{now}: {State()}");
            }

            TapNext();
        }

        return saved;
    }

    // a dozen frames of fixed length; while a request is out the frames follow the real time, so the
    // transport's time-outs see the server as it is, and otherwise the game runs as fast as it can
    private double Settle()
    {
        var time = 0.0;
        for (var i = 0; i < 12; i++)
        {
            time += Frame();
        }

        return time;
    }

    private double Frame()
    {
        var frame = LoopbackGame.LongestFrame;
        if (_g.Wire.InFlight > 0)
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (_g.Wire.InFlight > 0 && clock.Elapsed.TotalSeconds < frame)
            {
                Thread.Sleep(1);
            }

            frame = Math.Min((float)clock.Elapsed.TotalSeconds, frame);
        }

        Assert.True(InternetProblem.setProblemState == InternetProblem.ProblemConnect.InternetStabil, $"a problem screen came up at checkpoint {Context.currentTutorial}");
        Rt.Step(frame);
        return frame;
    }

    private void TapNext()
    {
        if (EndButton() is { } close)
        {
            _bannerText = close.Owner.GetComponentInParent<TutorialHand>()?.tutEndText?.Text ?? string.Empty;
            Tap(close.Owner, TutorialTemplates.EndButtonName);
            return;
        }

        if (Shown(ChangeNameSystem.ConfirmButtonName) is { } confirmName)
        {
            FillNameForm(confirmName);
            return;
        }

        // a notice over the crystal offer (the purse short of the castle's price) is read first
        if (Shown("bt_ok") is { } notice)
        {
            Tap(notice.Owner, "the notice");
            return;
        }

        var tm = TutorialManager.instance;
        if (tm?.dialogTutorial is { ActiveInHierarchy: true } && tm.dialogBox?.Owner.Parent?.GetComponent<UiButton>() is { IsInteractive: true } box)
        {
            Tap(box.Owner, $"the dialog at {Context.currentTutorial}");
            return;
        }

        if (Shown(TutorialTemplates.AttackButtonName) is { } attackNow)
        {
            Tap(attackNow.Owner, attackNow.Owner.Name);
            return;
        }

        if (Context.attackManager is { isInBattle: true, isBattleInitiated: false, newArmySpawner: { armyPanelGoList.Count: > 0 } spawner })
        {
            Deploy(spawner);
            return;
        }

        if (Shown("Bt_ReturnHomeFromBattle") is { } home)
        {
            Tap(home.Owner, home.Owner.Name);
            return;
        }

        foreach (var arrow in Arrows())
        {
            if (arrow.GetComponent<WorldArrowAnchor>() is { target: { IsDestroyed: false } structure })
            {
                _taps.Add($"{Context.currentTutorial}: the structure {structure.Name}");
                new VillageTap(Rt).On(structure);
                return;
            }

            if (arrow.Parent?.GetComponent<UiButton>() is { IsInteractive: true } button)
            {
                Tap(button.Owner, button.Owner.Name);
                return;
            }
        }
    }

    private string State()
    {
        var a = Context.attackManager;
        var stats = Context.userStatsDataStore?.userStatsData;
        return $"state {Context.gameState}, in battle {a?.isInBattle}, started {a?.isBattleInitiated}, cards {a?.newArmySpawner?.armyPanelGoList.Count}, results {a?.resultsShown}, "
            + $"coin {stats?.coin}/{stats?.maxCoin}, mana {stats?.mana}/{stats?.maxMana}, castle level {stats?.townhallLevel}, arrows "
            + string.Join(", ", Arrows().Select(o => $"{o.Parent?.Name} {o.Parent?.GetComponent<UiButton>()?.IsInteractive}"));
    }

    private string LogTail() => string.Join("\n", _g.T.Memory.Entries.TakeLast(30).Select(e => e.Text.Length > 200 ? e.Text[..200] : e.Text));

    private UiButton? Shown(string name) => Rt.Ui.FindWidget<UiButton>(name) is { IsInteractive: true } b ? b : null;

    // the first unit card, then taps on the ground along the grid's edge, outside the village's rings
    private void Deploy(Game.Attack.NewArmySpawner spawner)
    {
        Tap(spawner.armyPanelGoList[0], spawner.armyPanelGoList[0].Name);
        var grid = Context.mapCreator!;
        var tap = new VillageTap(Rt);
        for (var i = 0; i < 5; i++)
        {
            var ground = new System.Numerics.Vector3(grid.originX + ((3 + i) * grid.dividerX), 0, grid.originZ + (3 * grid.dividerZ));
            tap.At(tap.ScreenPoint(ground));
        }

        _taps.Add($"{Context.currentTutorial}: five taps on the ground");
    }

    // the name typed, the birth date from the calendar the date field opens (its first day confirmed), the gender, then confirm
    private void FillNameForm(UiButton confirm)
    {
        NameFieldStartsEmpty();
        Tap(Rt.Ui.FindWidget<UiInputField>("InputName")!.Owner, "InputName");
        UiTestInput.Type(Rt, "Walker");
        Tap(Rt.Ui.FindWidget<UiInputField>("InputDate")!.Owner, "InputDate");
        Settle();
        Tap(Shown(DatePicker.ConfirmButtonName)!.Owner, DatePicker.ConfirmButtonName);
        Tap(Shown(ChangeNameSystem.MaleButtonName)!.Owner, ChangeNameSystem.MaleButtonName);
        Tap(confirm.Owner, confirm.Owner.Name);
    }

    private void Tap(SceneObject target, string what)
    {
        _taps.Add($"{Context.currentTutorial}: {what}");
        UiTestInput.QuickClick(Rt, target);
    }

    private IEnumerable<SceneObject> Arrows() =>
        Rt.Scenes.Loaded.SelectMany(s => s.Roots).SelectMany(Descendants)
            .Where(o => o.Name == TutorialManager.ArrowName && o.ActiveInHierarchy).Reverse().ToList();

    private static IEnumerable<SceneObject> Descendants(SceneObject o) => o.Children.SelectMany(Descendants).Prepend(o);

    private UiButton? EndButton() => Rt.Ui.FindWidget<UiButton>(TutorialTemplates.EndButtonName) is { IsInteractive: true } b ? b : null;

    private int ServerCheckpoint() => (int)ServerNumber("SELECT max(checkpoint) FROM tutorial_progress");
}
