/*
 * Drives the player's army load against canned answers. The load asks for the rows (2007), posts
 * the missing ones for creation (3006), then asks for the rows again and merges them with the army
 * and potion catalogues. AnswerLast replies to the newest post, so the answers have to be given in
 * that order. The constructor sets up the catalogues the merge depends on. ReplayTraining is also
 * tested alone, as it needs just a row and the seconds per unit.
 */
using Engine;
using Game.Model;
using Game.Net;
using Game.Startup;

namespace Game.Tests;

/// <summary>The player's army load: the merge into catalogue order, the first-run row creation and the training replay.</summary>
public sealed class UserArmyLoadTests : IDisposable
{
    private readonly MasterLoaderFixture _f = new();

    public UserArmyLoadTests()
    {
        // armies 11 and 12, potion 21; order 2 trains in 20 seconds
        _f.Loader.armyList.armyList = new List<ArmyDetail> { Unit(11, 1, 10, "Archer"), Unit(12, 2, 20, "Knight") };
        _f.Loader.potionList.armyList = new List<ArmyDetail> { Unit(21, 1, 30, "Heal") };
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Level 1 releases another army, whose id is 90 + id (12 gives 102), while level 2 fires the
    /// unit's own projectile. The object loaded thus tells which level was used.
    /// </summary>
    private static ArmyDetail Unit(int id, int order, int seconds, string name) => new()
    {
        armyId = id,
        no_urut = order,
        time_to_build = seconds,
        armyName = name,
        infoarmydata = new List<InfoArmyData> { new() { level = 1, armyasprojectileid = 90 + id }, new() { level = 2, isuseprojectile = true } },
    };

    /// <summary>
    /// Without arguments this gives an empty data list, the answer for a player who has no rows
    /// yet.
    /// </summary>
    private static string Rows(params UserArmy[] rows) => "{\"status\":200,\"data\":" + GameJson.ToJson(rows.ToList()) + "}";

    /// <summary>Runs both passes with the same rows; the 3006 answer given.</summary>
    private void RunBothPasses(string rows, int status3006 = 200)
    {
        // The load waits at each request until it is answered: the rows, the creation status, then
        // the rows again.
        _f.Loader.StartRoutine(_f.Loader.LoadUserArmy());
        _f.AnswerLast(rows);
        _f.AnswerLast("{\"status\":" + status3006 + "}");
        _f.AnswerLast(rows);
    }

    [Fact]
    public void A_new_player_gets_one_default_entry_per_type_and_asks_for_every_row_once()
    {
        _f.Loader.StartRoutine(_f.Loader.LoadUserArmy());
        var first = _f.AnswerLast(Rows());
        var create = _f.AnswerLast("{\"status\":200}");

        Assert.Contains("\"HeaderCode\":\"2007\",\"data\":{},", first);
        Assert.Contains("\"HeaderCode\":\"3006\",\"data\":[{\"iduser_character\":0,\"idcharacter\":11,\"qty\":0,\"army_qty_in_progress\":0,\"army_in_progress_counter\":0,\"total_time_to_train\":0},", create);
        // One request covers both catalogues, so the potion's row is asked for together with the
        // armies' rows.
        Assert.Contains("{\"iduser_character\":0,\"idcharacter\":21,", create);
        Assert.False(_f.Loader.isLoadingFinished);

        // This second answer still lacks 12 and 21. No further creation request follows, which
        // makes three posts in all; the missing types get default entries in memory.
        _f.AnswerLast(Rows(new UserArmy { iduser_character = 5, idcharacter = 11, level = 2 }));
        Assert.Equal(3, _f.Http.Posts.Count);
        Assert.True(_f.Loader.isLoadingFinished);
        Assert.Equal(1f / 19, _f.Bar.FillAmount, 5);

        var armies = _f.Loader.userArmyStore.userArmyList!;
        Assert.Equal(new[] { 11, 12 }, armies.Select(a => a.idcharacter));
        Assert.Equal(5, armies[0].iduser_character);
        // The default entry takes its name and order from the catalogue and starts at level 1.
        Assert.Equal(("Knight", 1, 2), (armies[1].character_name, armies[1].level, armies[1].no_urut));
        Assert.Equal(21, Assert.Single(_f.Loader.userPotionStore.userArmyList!).idcharacter);
    }

    [Fact]
    public void A_player_with_every_row_still_posts_an_empty_list()
    {
        RunBothPasses(Rows(new UserArmy { iduser_character = 1, idcharacter = 12 }, new UserArmy { iduser_character = 2, idcharacter = 11 }, new UserArmy { iduser_character = 3, idcharacter = 21 }));
        // Nothing is missing, but the request is still sent with an empty list, and the second
        // pass waits for its answer. Index 1 is the second post.
        Assert.Contains("\"HeaderCode\":\"3006\",\"data\":[],", _f.Http.BodyText(1));
        // The rows came as 12 then 11 and are stored as 11 then 12.
        Assert.Equal(new[] { 2, 1 }, _f.Loader.userArmyStore.userArmyList!.Select(a => a.iduser_character));
        Assert.Equal(3, _f.Loader.userPotionStore.userArmyList![0].iduser_character);
    }

    [Theory]
    // seconds per unit, queued, seconds already spent, time away -> finished, still queued, counter, total time left
    [InlineData(20, 3, 5f, 50f, 2, 1, 15f, 35f)]
    [InlineData(30, 4, 0f, 40f, 1, 3, 10f, 100f)]
    [InlineData(20, 0, 5f, 50f, 0, 0, 0f, 0f)]
    // a unit just queued and a reload at once: nothing was trained, nothing finishes
    [InlineData(20, 1, 0f, 0f, 0, 1, 0f, 20f)]
    // 15 seconds spent and 5 away make the whole 20
    [InlineData(20, 1, 15f, 5f, 1, 0, 0f, 0f)]
    // a server clock set back: the time away counts as none, nothing is undone
    [InlineData(20, 2, 5f, -3600f, 0, 2, 5f, 45f)]
    public void Training_done_while_away_is_counted_from_the_seconds_already_spent(int t, int queued, float spent, float away, int finished, int left, float counter, float total)
    {
        // Seconds spent and seconds away are added and divided by the time per unit. In the first
        // case 5 + 50 = 55 seconds finish two units of 20 and leave 15 on the counter. No more
        // units finish than are queued, so with none queued the 55 seconds are dropped.
        var row = new UserArmy { qty = 4, army_qty_in_progress = queued, army_in_progress_counter = spent, time_diff = away, level = 1 };
        InitialMasterLoader.ReplayTraining(row, t);

        Assert.Equal(4 + finished, row.qty);
        Assert.Equal(left, row.army_qty_in_progress);
        Assert.Equal(counter, row.army_in_progress_counter);
        // The time away is used up by the replay: time_diff takes the counter's value, or 0 once
        // the queue is empty.
        Assert.Equal(left < 1 ? 0f : counter, row.time_diff);
        Assert.Equal(total, row.total_time_to_train);
    }

    [Fact]
    public void Rows_are_replayed_against_their_own_catalogue_and_unknown_types_change_nothing()
    {
        // The knight has 5 + 20 = 25 seconds at 20 per unit: one is finished and 5 seconds stay.
        // Heal needs 30 and was away for 30, so its only queued unit finishes. Type 99 is in
        // neither catalogue.
        RunBothPasses(Rows(
            new UserArmy { iduser_character = 7, idcharacter = 12, level = 0, army_qty_in_progress = 2, army_in_progress_counter = 5, time_diff = 20 },
            new UserArmy { iduser_character = 8, idcharacter = 21, army_qty_in_progress = 1, time_diff = 30 },
            new UserArmy { iduser_character = 9, idcharacter = 99, qty = 50 }));

        var knight = _f.Loader.userArmyStore.userArmyList![1];
        // Level 0 is raised to 1. The knight gains one unit although both passes get the same
        // rows, so the two passes do not add up.
        Assert.Equal((1, 1, 1, 5f), (knight.level, knight.qty, knight.army_qty_in_progress, knight.army_in_progress_counter));
        var heal = _f.Loader.userPotionStore.userArmyList![0];
        Assert.Equal((1, 0), (heal.qty, heal.army_qty_in_progress));
        Assert.DoesNotContain(_f.Loader.userArmyStore.userArmyList!.Concat(_f.Loader.userPotionStore.userArmyList!), a => a.idcharacter == 99);
    }

    [Theory]
    [InlineData(300601, "gs_pu_071")]
    [InlineData(300602, "gs_pu_072")]
    [InlineData(300603, "gs_pu_073")]
    [InlineData(300604, "gs_pu_072")]
    [InlineData(300605, "gs_pu_074")]
    public void A_row_creation_failure_shows_its_text_and_the_second_pass_still_runs(int status, string key)
    {
        // The empty rows make every type missing, so there is something to create. Statuses 300602
        // and 300604 share a text. Unlike a refused request for the rows, this failure does not
        // end the load.
        RunBothPasses(Rows(), status);
        Assert.Equal("text of " + key, InternetProblem.headerCodeStatus);
        Assert.Equal(InternetProblem.ProblemConnect.DebugError, InternetProblem.setProblemState);
        Assert.True(_f.Loader.isLoadingFinished);
    }

    [Fact]
    public void A_refused_army_answer_shows_the_problem_screen_and_asks_for_no_rows()
    {
        _f.Loader.StartRoutine(_f.Loader.LoadUserArmy());
        _f.AnswerLast("{\"status\":201}");
        // A single post shows that the load stopped before the creation request, so a refused read
        // is not taken for a player without rows.
        Assert.Single(_f.Http.Posts);
        Assert.False(_f.Loader.isLoadingFinished);
        Assert.Equal(new[] { InternetProblem.ProblemConnect.DebugError }, _f.T.Problems.Shown);
        Assert.Equal("text of gs_pu_043", InternetProblem.headerCodeStatus);
    }

    [Fact]
    public void The_projectile_follows_the_level_the_player_holds_once_the_armies_are_in()
    {
        var fired = new SceneObject(_f.Runtime, "fired");
        var own = new SceneObject(_f.Runtime, "own");
        _f.Assets.RegisterInstance("Prefabs/Army/ArmyPrefab/armyid-102", fired);
        _f.Assets.RegisterInstance("CobaStreaming/ProjectileArmy/Projectile-armyid-12", own);
        // With no player rows the choice falls to the level 1 row, and the knight releases army
        // 102.
        _f.Loader.userArmyStore.userArmyList = new List<UserArmy>();
        _f.Loader.SaveDataMasterArmyToEvoSO(new List<ArmyDetail> { Unit(11, 1, 10, "Archer"), Unit(12, 2, 20, "Knight") }, new List<ArmyMovementAndAttackType>());
        Assert.Same(fired, _f.Loader.armyList.armyList![1].projectileOrArmyGo);

        // The master list is not saved again here: the army load itself has to choose the
        // projectile anew once it knows that the knight is at level 2.
        RunBothPasses(Rows(new UserArmy { iduser_character = 7, idcharacter = 12, level = 2 }));
        Assert.Same(own, _f.Loader.armyList.armyList![1].projectileOrArmyGo);
    }
}
