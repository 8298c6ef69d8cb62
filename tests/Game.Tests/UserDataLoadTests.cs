/*
 * Runs single steps of the loading scene against canned answers and checks the request, the stored
 * data and whether the step finished. Routine maps a header code, or the side of a log, to the
 * loader's coroutine; Run starts it and replies to the request it posts. A step that succeeds
 * marks the loading as finished, while a refused one leaves it unfinished and sets a problem text.
 * The loader and its stores come from the fixture, but InternetProblem and LoginData are static,
 * so their values are not tied to one loader.
 */
using System.Collections;
using Game.Model;
using Game.Net;
using Game.Startup;

namespace Game.Tests;

/// <summary>The player's data steps of the loading scene: structures, stats, heroes, obstacles, spawn check and logs.</summary>
public sealed class UserDataLoadTests : IDisposable
{
    private readonly MasterLoaderFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// An unknown step throws, so a mistyped case fails at once instead of testing nothing. The
    /// enumerator returned still has to be started, which Run does.
    /// </summary>
    private IEnumerator Routine(string step) => step switch
    {
        "2006" => _f.Loader.LoadUserStructure(),
        "2008" => _f.Loader.LoadUserStats(),
        "2014" => _f.Loader.LoadUserHeroes(),
        "2029" => _f.Loader.LoadUserObstacle(),
        "1014" => _f.Loader.CekWaktuSpawnObstacle(),
        "attack" => _f.Loader.LoadLogAttackEnumerator(),
        "defense" => _f.Loader.LoadLogDefenseEnumerator(),
        _ => throw new ArgumentException(step),
    };

    private string Run(string step, string answer)
    {
        // Start first, reply second: AnswerLast needs the request the routine has just posted, and
        // hands back that request's body.
        _f.Loader.StartRoutine(Routine(step));
        return _f.AnswerLast(answer);
    }

    /// <summary>
    /// For 2006 a status of 200 is not enough: null data, an array in place of the object and an
    /// empty map list all end in gs_pu_059. For 2014 the two listed statuses lead to different
    /// texts.
    /// </summary>
    [Theory]
    // a status no step answers for stops in the transport, with its text; the listed ones and a 200 without what the step needs stop in the step
    [InlineData("2006", "{\"status\":201}", "gs_pu_043")]
    [InlineData("2006", "{\"status\":200,\"data\":null}", "gs_pu_059")]
    [InlineData("2006", "{\"status\":200,\"data\":[]}", "gs_pu_059")]
    [InlineData("2006", "{\"status\":200,\"data\":{\"userStructureBuilding\":[]}}", "gs_pu_059")]
    [InlineData("2008", "{\"status\":201}", "gs_pu_043")]
    [InlineData("2008", "{\"status\":200,\"data\":null}", "gs_pu_059")]
    [InlineData("2014", "{\"status\":201401}", "gs_pu_077")]
    [InlineData("2014", "{\"status\":201402}", "gs_pu_059")]
    [InlineData("2029", "{\"status\":201}", "gs_pu_043")]
    [InlineData("1014", "{\"status\":401}", "gs_pu_060")]
    [InlineData("attack", "{\"status\":201}", "gs_pu_043")]
    [InlineData("defense", "{\"status\":201}", "gs_pu_043")]
    public void A_refused_step_stays_unfinished_behind_the_problem_screen(string step, string answer, string key)
    {
        Run(step, answer);

        Assert.False(_f.Loader.isLoadingFinished);
        // A finished step would have filled a nineteenth of the bar.
        Assert.Equal(0f, _f.Bar.FillAmount);
        // Exactly one problem is expected: the transport and the step must not both report the
        // same answer.
        Assert.Equal(new[] { InternetProblem.ProblemConnect.DebugError }, _f.T.Problems.Shown);
        Assert.Equal("text of " + key, InternetProblem.headerCodeStatus);
    }

    [Theory]
    [InlineData("2002")]
    [InlineData("2017")]
    public void A_refused_master_step_shows_the_problem_screen_too(string code)
    {
        // The data is a well-formed empty list, so the status alone causes the refusal.
        _f.Run(code, MasterLoaderFixture.Answer(201, Array.Empty<object>()));
        Assert.False(_f.Loader.isLoadingFinished);
        Assert.Equal("text of gs_pu_043", InternetProblem.headerCodeStatus);
    }

    [Fact]
    public void A_master_step_that_goes_on_whatever_it_holds_still_stops_on_a_status_nothing_answers_for()
    {
        _f.Run("2025", MasterLoaderFixture.Answer(201, Array.Empty<object>()));
        Assert.False(_f.Loader.isLoadingFinished);
        Assert.Equal(new[] { InternetProblem.ProblemConnect.DebugError }, _f.T.Problems.Shown);
    }

    /// <summary>
    /// A structure at the top level counts as complete whatever progress was sent (40 becomes 100).
    /// A finished one above the top is brought down to it (5 becomes 3). One above the top but
    /// still at 40 is stored as sent.
    /// </summary>
    [Theory]
    // progress, level sent -> progress, level stored (the type has 3 levels)
    [InlineData(40f, 3, 100f, 3)]
    [InlineData(100f, 5, 100f, 3)]
    [InlineData(40f, 5, 40f, 5)]
    [InlineData(40f, 2, 40f, 2)]
    public void Structures_are_held_within_their_types_levels(float progress, int level, float storedProgress, int storedLevel)
    {
        // The step takes each type's top level from the structure master, so that has to be loaded
        // before the player's structures.
        _f.MasterOf(4);
        var maps = new UserStructureBuilding
        {
            userStructureBuilding = new List<UserStructureInMap>
            {
                new() { userStructureMap = new List<UserStructure> { new() { idbuildings = 2, progress = progress, structure_level = level } } },
            },
        };
        var body = Run("2006", MasterLoaderFixture.Answer(200, maps));

        // The body is compared as exact text, including the blank before the inner colon and
        // apikey ahead of signature; the hero request has those two the other way round.
        Assert.Equal("{\"HeaderCode\":\"2006\",\"data\":{\"HeaderCode\" :\"2006\"},\"apikey\":\"KEY-1\",\"signature\":\"SIG-1\"}", body);
        var s = Assert.Single(_f.Loader.userStructureList.userStructureBuilding![0].userStructureMap!);
        Assert.Equal((storedProgress, storedLevel), (s.progress, s.structure_level));
        Assert.True(_f.Loader.isLoadingFinished);
    }

    [Fact]
    public void Stats_mark_the_owned_maps_whatever_their_order_and_sort_the_quest_stars()
    {
        // Starts at 7 so that the 0 arriving with the stats shows as a change in the static login
        // data.
        LoginData.userPhanteon = 7;
        // The flags sent are all true and are not kept. They are rebuilt from the titles of the
        // owned maps: titles 5, 0 and 3 set positions 0, 3 and 5. The idmap values play no part;
        // 10 would lie past the nine flags.
        var stats = new UserStatsData
        {
            idpantheon = 0,
            mapPlayer = new[] { true, true, true, true, true, true, true, true, true },
            mapAvailable = new List<MapAvailable> { new() { idmap = 6, title = 5 }, new() { idmap = 10, title = 0 }, new() { idmap = 4, title = 3 } },
            questInsideData = new List<QuestInsideDataInUserStats> { new() { idquest = 3 }, new() { idquest = 1 } },
        };
        var body = Run("2008", MasterLoaderFixture.Answer(200, stats));

        Assert.Contains("\"HeaderCode\":\"2008\",\"data\":{},", body);
        var stored = _f.Loader.userStatsStore.userStatsData!;
        Assert.Equal(new[] { true, false, false, true, false, true, false, false, false }, stored.mapPlayer);
        // Maps end up sorted by title and quests by idquest, both ascending, although they were
        // sent in another order.
        Assert.Equal(new[] { 0, 3, 5 }, stored.mapAvailable!.Select(m => m.title));
        Assert.Equal(new[] { 1, 3 }, stored.questInsideData!.Select(q => q.idquest));
        Assert.Equal(0, LoginData.userPhanteon);
        Assert.True(_f.Loader.isLoadingFinished);
    }

    [Fact]
    public void Heroes_are_stored_as_sent()
    {
        var body = Run("2014", "{\"status\":200,\"data\":{\"idpantheon\":2,\"character\":[{\"idcharacter\":4,\"qty\":1}]}}");
        Assert.Equal("{\"HeaderCode\":\"2014\",\"data\":{\"HeaderCode\" :\"2014\"},\"signature\":\"SIG-1\",\"apikey\":\"KEY-1\"}", body);
        Assert.Equal(4, Assert.Single(_f.Loader.userHeroSO.userHeroList!.character!).idcharacter);
        Assert.True(_f.Loader.isLoadingFinished);
    }

    [Fact]
    public void Obstacles_land_in_the_slot_of_their_maps_title_and_removed_ones_are_dropped()
    {
        // price position 0 holds server id 10, the others ids 2 to 9
        _f.Loader.mapCostStore.mapCostList = new[] { 10, 2, 3, 4, 5, 6, 7, 8, 9 }
            .Select((id, i) => new MapCost { idmap = id, title = i.ToString(System.Globalization.CultureInfo.InvariantCulture) })
            .ToList();
        var store = _f.Assets.Store<UserObstacle>(StorePaths.UserObstacle);
        // Each of the nine slots starts with an old obstacle, so the slots the answer does not
        // mention must be emptied too.
        store.userObstacleMap = Enumerable.Range(0, 9)
            .Select(_ => new UserObstacleList { userObstacleList = new List<UserObstacleDetailData> { new() { iduser_obstacle = "old" } } })
            .ToList();
        // The values arrive as text and are parsed: the grid position "4,7" becomes 4 and 7, and
        // progress "35" becomes 35, while the reward stays text. The third row is at 100, already
        // removed, and is left out.
        var rows = new[]
        {
            new CallbackUserObstacle { iduser_obstacle = "1", idbuildings = "33", posisi_grid = "4,7", idmap = "10", progress = "35", ObstacleReward = "5" },
            new CallbackUserObstacle { iduser_obstacle = "2", idbuildings = "34", posisi_grid = "1,1", idmap = "4", progress = "0" },
            new CallbackUserObstacle { iduser_obstacle = "3", idbuildings = "34", posisi_grid = "2,2", idmap = "4", progress = "100" },
        };

        _f.Loader.StartRoutine(_f.Loader.LoadUserObstacle());
        _f.AnswerLast(MasterLoaderFixture.Answer(200, rows));

        Assert.True(_f.Loader.isLoadingFinished);
        Assert.All(store.userObstacleMap, m => Assert.DoesNotContain(m.userObstacleList!, o => o.iduser_obstacle == "old"));
        var first = Assert.Single(store.userObstacleMap[0].userObstacleList!);
        Assert.Equal(("1", 33, 4, 7, 35f, "5"), (first.iduser_obstacle, first.idObstacle, first.indexPos[0], first.indexPos[1], first.removeProgress, first.obstacleReward));
        Assert.Equal("2", Assert.Single(store.userObstacleMap[3].userObstacleList!).iduser_obstacle);
        // Two of the three rows remain over all slots, so none was also put in a second slot.
        Assert.Equal(2, store.userObstacleMap.Sum(m => m.userObstacleList!.Count));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_spawn_check_stores_what_the_server_allows(bool allowed)
    {
        // The flag starts at the opposite value, so an answer that is ignored fails in both cases.
        _f.Loader.obstacleListMaster.isObstacleCanBespawned = !allowed;
        // There are two statuses in the answer: the outer one accepts the request, and the inner
        // one is the permission itself.
        Run("1014", "{\"status\":200,\"data\":{\"status\":" + (allowed ? "true" : "false") + "}}");
        Assert.Equal(allowed, _f.Loader.obstacleListMaster.isObstacleCanBespawned);
        Assert.True(_f.Loader.isLoadingFinished);
        Assert.Equal(1f / 19, _f.Bar.FillAmount, 5);
    }

    [Theory]
    [InlineData("attack", "0")]
    [InlineData("defense", "1")]
    public void The_logs_ask_for_their_side_and_replace_the_stored_list(string step, string side)
    {
        var store = step == "attack" ? _f.Loader.logAttackSO : _f.Loader.logDefenseSO;
        var other = step == "attack" ? _f.Loader.logDefenseSO : _f.Loader.logAttackSO;
        // Three old entries against one new: adding to the list instead of replacing it would
        // leave four.
        store.attackAndDefenseLogList = new AttackAndDefenseLogList { attackAndDefenseLogList = new List<AttackAndDefenseLog> { new(), new(), new() } };

        var body = Run(step, "{\"status\":200,\"data\":[{}]}");

        // The two steps differ in the value they send, 0 for attack and 1 for defense, and in the
        // store they fill.
        Assert.Contains("\"data\":{\"attack_or_defence\" :\"" + side + "\"},\"signature\":\"SIG-1\",\"apikey\":\"KEY-1\"", body);
        Assert.Single(store.attackAndDefenseLogList!.attackAndDefenseLogList!);
        // This store was never filled, so null shows that the answer did not go to the wrong side.
        Assert.Null(other.attackAndDefenseLogList);
        Assert.True(_f.Loader.isLoadingFinished);
    }
}
