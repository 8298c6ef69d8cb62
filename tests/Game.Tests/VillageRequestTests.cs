/*
 * Runs the PostManager routines against a scripted transport and checks the bodies sent, their
 * order and what an answer changes. Requests share one lock, Post.isDone, which is true while
 * free: a routine takes it, posts, and frees it after a successful answer, so later routines wait.
 * New structures add a second wait, isAskingBuildingID, which lasts until the row has its id. A
 * test starts routines, looks at _http.Posts, feeds an answer by its index and then checks the
 * lock, the stores and the problem shown.
 */
using Engine;
using Game.Model;
using Game.Net;
using Game.Platform;
using Game.Startup;
using Game.Village.Editor;
using Game.Village.Structures;

namespace Game.Tests;

/// <summary>The village and economy requests with answers the test scripts: bodies, lock order and the reactions by status.</summary>
public sealed class VillageRequestTests : IDisposable
{
    private readonly GameTestRuntime _t = new();
    private readonly ScriptedHttp _http = new();
    private readonly MainSceneFixture _scene;

    /// <summary>
    /// The transport, the platform services and the login data are reached through static members,
    /// so they are set up again for each test, before the scene fixture is built. Map 0 then holds
    /// two rows: position 0 is the castle with id 11, position 1 the workshop with id 12 on cell
    /// 3,17. Tests name rows by position or by id, so changing this village changes the expected
    /// bodies and indexes below.
    /// </summary>
    public VillageRequestTests()
    {
        APIGlobalCall.Http = _http;
        PlatformServices.UseLocal();
        LoginData.InstanceLoginData.apiKey = "KEY-1";
        _scene = new MainSceneFixture(_t.Runtime);
        VillageStores.Install(_scene.Context, VillageStores.Row(VillageStores.Castle, id: 11), VillageStores.Row(VillageStores.Workshop, id: 12, x: 3, z: 17));
    }

    public void Dispose()
    {
        PlatformServices.UseLocal();
        _t.Dispose();
    }

    private PostManager Post => _scene.Post;

    /// <summary>
    /// This is the list inside the store itself, so a row added here is a row the routines find.
    /// </summary>
    private List<UserStructure> Home => _scene.Context.userStructureListStore!.userStructureBuilding![0].userStructureMap!;

    /// <summary>
    /// Looked up when the assertion runs, so the expected body carries the signature that the login
    /// data holds at that point.
    /// </summary>
    private string Signature => LoginData.InstanceLoginData.signature;

    /// <summary>
    /// Two frames are enough for a routine that finds the lock free to post. Tests that need two
    /// routines queued in the same frame call Post.StartRoutine directly instead.
    /// </summary>
    private void Start(System.Collections.IEnumerator routine)
    {
        Post.StartRoutine(routine);
        _t.Runtime.StepFrames(2);
    }

    /// <summary>
    /// The index counts posts from 0 in the order they were sent, so a request must have gone out
    /// before it can be answered.
    /// </summary>
    private void Answer(int i, string text)
    {
        _http.Answer(i, text);
        _t.Runtime.StepFrames(5); // the transport hands the answer on two frames after it arrives
    }

    /// <summary>
    /// The text is a static member and could still hold a value from an earlier test, so it counts
    /// only when this test's runtime has shown a problem.
    /// </summary>
    private string? Problem => _t.Problems.Shown.Count == 0 ? null : InternetProblem.headerCodeStatus;

    /// <summary>A 3001 answer whose map 0 holds rows with these ids.</summary>
    private static string Village(params int[] ids) =>
        "{\"status\":200,\"data\":{\"userStructureBuilding\":[{\"userStructureMap\":["
        + string.Join(",", ids.Select(id => $"{{\"iduser_buildings\":{id}}}")) + "]}]}}";

    /// <summary>
    /// Adds a row as a fresh placement leaves it: level 0 and id 0, which means no id yet. The
    /// global id is read before the row is added and so equals its position, which is 2 for the
    /// first new row after the castle and the workshop.
    /// </summary>
    private UserStructure AppendNew(int kind)
    {
        var row = VillageStores.Row(kind, level: 0, x: 5, z: 0);
        row.userStuctureGlobalId = Home.Count;
        Home.Add(row);
        return row;
    }

    [Fact]
    public void A_collection_reports_the_total_first_and_the_collection_after_its_answer()
    {
        // Both routines start in the same frame, yet only the first may post. The collection has
        // to find the lock taken and wait, so the order of these two calls decides the order of
        // the requests.
        Post.StartRoutine(Post.PostUserSpecificStats(TypePurchase.Coin));
        Post.StartRoutine(Post.PostTimeCollect(TypePurchase.Coin));
        _t.Runtime.StepFrames(3);
        Assert.Single(_http.Posts);
        Assert.StartsWith("{\"HeaderCode\":\"3002\",\"data\":{\"nominal\":\"500\",\"idcost_currency\":1}", _http.BodyText(0));

        Answer(0, "{\"status\":200}");
        Assert.Equal("{\"HeaderCode\":\"3010\",\"data\":{\"idcost_currency\":1},\"apikey\":\"KEY-1\",\"signature\":\"" + Signature + "\"}", _http.BodyText(1));
        Answer(1, "{\"status\":200}");
        Assert.True(Post.isDone);
    }

    [Fact]
    public void A_new_structure_is_sent_as_a_one_row_list_and_takes_the_row_id_of_its_place_in_the_answer()
    {
        var row = AppendNew(VillageStores.Workshop);
        // The arguments name map 0, row 2 and a new structure; with false as the last one the same
        // routine reports a move.
        Start(Post.PostAddBuildingInMiddleGame(0, 2, true));
        Assert.True(Post.isAskingBuildingID);
        // The idmap of 10 comes from the row itself, not from the map index 0 passed above. The
        // maximum level of 10 matches the ten level rows the test master has for a type.
        Assert.Equal(
            "{\"HeaderCode\":\"3001\",\"data\":[{\"iduser_buildings\":0,\"idmap\":10,\"idbuildings\":15,\"structure_level\":0,\"structure_grid\":\"5,0\",\"max_structure_level\":10,"
            + "\"internal_coin_store_capacity\":0,\"internal_mana_store_capacity\":0,\"internal_dark_mana_store_capacity\":0,\"internal_unit_capacity\":0,\"internal_unit_hit_capacity\":0}],"
            + "\"apikey\":\"KEY-1\",\"signature\":\"" + Signature + "\"}",
            _http.BodyText(0));

        // The new row stands at position 2, so it takes the third id of the answer, 57, and the
        // ids of the two older rows are passed over.
        Answer(0, Village(11, 12, 57));
        Assert.Equal(57, row.iduser_buildings);
        Assert.True(Post.isDone);
        Assert.False(Post.isAskingBuildingID);
        Assert.Empty(_t.Problems.Shown);
    }

    /// <summary>
    /// Besides the refusals by status, two answers with status 200 fail as well: one lists a single
    /// row, so position 2 does not exist, and one has a third row whose id is 0, which is no valid
    /// id.
    /// </summary>
    [Theory]
    [InlineData("{\"status\":300101}", "text of gs_pu_067")]
    [InlineData("{\"status\":300102}", "text of gs_pu_068")]
    [InlineData("{\"status\":200,\"data\":{\"userStructureBuilding\":[{\"userStructureMap\":[{\"iduser_buildings\":11}]}]}}", "text of gs_pu_100")]
    [InlineData("{\"status\":200,\"data\":{\"userStructureBuilding\":[{\"userStructureMap\":[{},{},{\"iduser_buildings\":0}]}]}}", "text of gs_pu_100")]
    [InlineData("{\"status\":201}", "text of gs_pu_043")] // a status no routine answers for stops the game too
    public void A_refused_placement_keeps_the_lock_and_the_wait_for_its_id(string answer, string? problem)
    {
        var row = AppendNew(VillageStores.Workshop);
        Start(Post.PostAddBuildingInMiddleGame(0, 2, true));
        Answer(0, answer);
        // A later request is queued on purpose and given ten frames. That it never posts shows
        // that the lock is really held, not merely that the flag reads false.
        Post.StartRoutine(Post.PostUserSpecificStats(TypePurchase.Coin));
        _t.Runtime.StepFrames(10);

        Assert.Equal(problem, Problem);
        Assert.Equal(0, row.iduser_buildings);
        Assert.False(Post.isDone);
        Assert.True(Post.isAskingBuildingID);
        Assert.Single(_http.Posts); // everything later waits for the reload
    }

    [Fact]
    public void A_move_waits_for_the_lock_like_every_request_and_a_second_new_structure_waits_for_the_first_id()
    {
        // The upgrade takes the lock first, so the move started next has to stay unsent until
        // answer 0 arrives.
        Start(Post.PostUpgradeBuiliding(12));
        Start(Post.PostAddBuildingInMiddleGame(0, 1, false));
        Assert.Single(_http.Posts); // the move waits for 3004's answer, which frees the lock

        Answer(0, "{\"status\":200}");
        Assert.Equal(2, _http.Posts.Count);
        // Row 1 is the workshop, and 3,17 is the cell the constructor gave it.
        Assert.Contains("\"structure_grid\":\"3,17\"", _http.BodyText(1));
        Assert.False(Post.isDone); // the move's own answer frees it
        Answer(1, "{\"status\":200}");
        Assert.True(Post.isDone);

        var first = AppendNew(VillageStores.Workshop);
        Start(Post.PostAddBuildingInMiddleGame(0, 2, true));
        Assert.Equal(3, _http.Posts.Count);
        // The second structure is added while the first still waits for its id. Its request must
        // stay back, because the server's list gives ids by position and the first row's answer
        // has to come in before it.
        var second = AppendNew(VillageStores.Castle);
        Start(Post.PostAddBuildingInMiddleGame(0, 3, true));
        Assert.Equal(3, _http.Posts.Count);

        Answer(2, Village(11, 12, 57));
        Assert.Equal(57, first.iduser_buildings);
        // One answer does both: it gives the first row its id and lets the waiting request out
        // within the frames that Answer steps.
        Assert.Equal(4, _http.Posts.Count);
        Answer(3, Village(11, 12, 57, 58));
        Assert.Equal(58, second.iduser_buildings);
        Assert.True(Post.isDone);
    }

    [Fact]
    public void A_row_missing_from_the_store_sends_nothing_and_leaves_the_lock_to_its_holder()
    {
        Start(Post.PostUpgradeBuiliding(12));
        // Map 0 has only two rows, so position 9 does not exist. The routine must end without
        // posting and without touching the lock, which the upgrade still holds; freeing it here
        // would let another request overtake.
        Start(Post.PostAddBuildingInMiddleGame(0, 9, false));
        Assert.Single(_http.Posts);
        Assert.False(Post.isDone);
        Answer(0, "{\"status\":200}");
        Assert.True(Post.isDone);
    }

    /// <summary>
    /// Only status 200 frees the lock and removes a wall. With two walls pending, success leaves
    /// one and the refusal 300401 leaves both; with none pending, success has nothing to remove and
    /// must still work.
    /// </summary>
    [Theory]
    [InlineData(200, 0, true, null, 0)]
    [InlineData(200, 2, true, null, 1)] // a row upgrade drops its first pending wall
    [InlineData(300401, 2, false, "text of gs_pu_067", 2)]
    [InlineData(300402, 0, false, "text of gs_pu_069", 0)]
    [InlineData(300403, 0, false, "text of gs_pu_068", 0)]
    [InlineData(201, 0, false, "text of gs_pu_043", 0)]
    public void A_started_construction_releases_only_on_success(int status, int walls, bool released, string? problem, int wallsLeft)
    {
        // Both lists are filled alike, since a row upgrade has the selected walls and the walls
        // still to be upgraded side by side.
        for (var i = 0; i < walls; i++)
        {
            _scene.Editor.selectedWalls.Add(new SceneObject("Wall"));
            _scene.Editor.availableWalltoUpdate.Add(new SceneObject("Wall"));
        }

        Start(Post.PostUpgradeBuiliding(12));
        Assert.Contains("\"data\":{\"iduser_buildings\":12}", _http.BodyText(0));
        Answer(0, $"{{\"status\":{status}}}");

        Assert.Equal(released, Post.isDone);
        Assert.Equal(problem, Problem);
        Assert.Equal(wallsLeft, _scene.Editor.availableWalltoUpdate.Count);
    }

    /// <summary>
    /// Status 201 counts as a refusal just like 300901: anything but 200 shows a problem and keeps
    /// the lock.
    /// </summary>
    [Theory]
    [InlineData(200, true, null)]
    [InlineData(201, false, "text of gs_pu_043")]
    [InlineData(300901, false, "text of gs_pu_080")]
    public void A_speed_up_keeps_the_lock_only_when_refused(int status, bool released, string? problem)
    {
        Start(Post.PostUpgradeSpeedUpBuilding(12));
        Assert.StartsWith("{\"HeaderCode\":\"3009\",\"data\":{\"iduser_buildings\":12}", _http.BodyText(0));
        Answer(0, $"{{\"status\":{status}}}");
        Assert.Equal(released, Post.isDone);
        Assert.Equal(problem, Problem);
    }

    [Fact]
    public void The_four_totals_go_under_one_lock_each_after_the_last_and_send_the_crystal_text_as_it_stands()
    {
        // The leading zero tells the two paths apart: the single report sends the amount as a
        // number would print, 120, while the report of all four sends the text unchanged, 0120.
        _scene.Stats.crystal = "0120";
        Start(Post.PostUserSpecificStats(TypePurchase.Crystal));
        Assert.Contains("\"nominal\":\"120\",\"idcost_currency\":4", _http.BodyText(0));
        Answer(0, "{\"status\":200}");

        Start(Post.PostAllUserCurrency());
        Post.StartRoutine(Post.PostTimeCollect(TypePurchase.Mana)); // waits for all four
        var expected = new[] { "\"nominal\":\"500\",\"idcost_currency\":1", "\"nominal\":\"300\",\"idcost_currency\":2", "\"nominal\":\"20\",\"idcost_currency\":3", "\"nominal\":\"0120\",\"idcost_currency\":4" };
        for (var i = 0; i < 4; i++)
        {
            _t.Runtime.StepFrames(2);
            // Post 0 was the single crystal report, so total i is post 1 + i and the count is then
            // 2 + i. A higher count would mean that the waiting collection had slipped in between
            // two totals.
            Assert.Equal(2 + i, _http.Posts.Count);
            Assert.Contains(expected[i], _http.BodyText(1 + i));
            Assert.False(Post.isDone);
            Answer(1 + i, "{\"status\":200}");
        }

        // The lock is freed only after the fourth total, and the collection queued before the loop
        // then goes out as post 5.
        Assert.StartsWith("{\"HeaderCode\":\"3010\"", _http.BodyText(5));
    }

    [Fact]
    public void A_new_obstacle_is_reported_with_its_cell_and_reward_and_takes_the_answer_s_id_where_it_stands_then()
    {
        var obstacleObject = new SceneObject("Small Bush");
        var record = new UserStructure { idbuildings = 33 };
        obstacleObject.AddComponent<StructureComponent>().userStructure = record;
        // The indexes must match the place where the obstacle is added below, map list 2 and
        // position 0. The idmap sent is the map's number counted from 1, hence 3.
        var obstacle = new UserObstacleDetailData
        {
            idObstacle = 33, idmap = 3, indexMapObs = 2, indexUserObstacleList = 0, indexPos = new[] { 4, 9 },
            obstacleReward = "2", obstacleWillRemoveSceneobject = obstacleObject,
        };
        _scene.Context.userObsList!.userObstacleMap[2].userObstacleList!.Add(obstacle);

        Start(Post.PostUserObstacle(obstacle));
        Assert.Equal(
            "{\"HeaderCode\":\"3025\",\"data\":{\"idbuildings\":33,\"idIndexSO\":0,\"idmap\":\"3\",\"posisi_grid\":\"4,9\",\"ObstacleReward\":\"2\"},\"apikey\":\"KEY-1\",\"signature\":\"" + Signature + "\"}",
            _http.BodyText(0));
        Answer(0, "{\"status\":200,\"data\":{\"iduser_obstacle\":\"77\"}}");
        // The answer gives the id as text. The obstacle keeps it as text, while the record on the
        // scene object gets the number 77, so both have to be updated.
        Assert.Equal("77", obstacle.iduser_obstacle);
        Assert.Equal(77, record.iduser_buildings);
        Assert.True(Post.isDone);

        Start(Post.PostRemoveUserObstacle(77));
        Assert.StartsWith("{\"HeaderCode\":\"3026\",\"data\":{\"iduser_obstacle\" :\"77\"}", _http.BodyText(1));
        Answer(1, "{\"status\":200}");
        Assert.True(Post.isDone);
    }

    [Fact]
    public void Bought_maps_are_reported_in_turn_then_the_reload_gives_the_latest_map_its_first_structure()
    {
        // Maps are listed by index from 0 but reported by number from 1, so 2 and 3 go out as
        // idmap 3 and 4, one after the other's answer.
        var shop = _scene.Context.shopManager!;
        shop.boughtMapClassTemp = new List<int> { 2, 3 };
        shop.indexMapToBuy = 3;
        Start(Post.PostBoughtMapEnumerator());
        Assert.StartsWith("{\"HeaderCode\":\"3007\",\"data\":{\"idmap\" :\"3\"}", _http.BodyText(0));
        Answer(0, "{\"status\":200}");
        Assert.StartsWith("{\"HeaderCode\":\"3007\",\"data\":{\"idmap\" :\"4\"}", _http.BodyText(1));
        Answer(1, "{\"status\":200}");
        Assert.StartsWith("{\"HeaderCode\":\"2006\",\"data\":{\"HeaderCode\" :\"2006\"}", _http.BodyText(2));
        // A map leaves the list once its request has succeeded, and the reload with 2006 follows
        // when none is left.
        Assert.Empty(shop.boughtMapClassTemp);

        // The answer holds rows for maps 2 and 3, but only map 3, the one in indexMapToBuy, takes
        // its row over; map 2 stays empty.
        Answer(2, "{\"status\":200,\"data\":{\"userStructureBuilding\":[{},{},{\"userStructureMap\":[{\"iduser_buildings\":90,\"idbuildings\":15}]},"
            + "{\"userStructureMap\":[{\"iduser_buildings\":91,\"idbuildings\":15,\"structure_level\":1}]}]}}");
        var added = Assert.Single(_scene.Context.userStructureListStore!.userStructureBuilding![3].userStructureMap!);
        // The answer has no name and no local ids. The name comes from the master, and both local
        // ids are 0 because the row is the first on its map.
        Assert.Equal((91, "Type 15", 0, 0), (added.iduser_buildings, added.structureName, added.userStuctureGlobalId, added.userStuctureSpecificId));
        Assert.Empty(_scene.Context.userStructureListStore.userStructureBuilding[2].userStructureMap!);
        // Counters are indexed from 0 and types from 1, so type 15 is counted at 14.
        var counter = _scene.Context.userStatsDataStore!.structureCounters![14];
        Assert.Equal((1, 1), (counter.counter, counter.totalStructureEveryMap![3]));
        Assert.Equal((3, 0, 1), (counter.structureDataLevelAndMap![0].idMap, counter.structureDataLevelAndMap[0].idUser, counter.structureDataLevelAndMap[0].level));
        Assert.True(Post.isDone);
    }

    [Fact]
    public void A_refused_map_stays_listed_the_next_is_still_sent_and_no_reload_follows()
    {
        var shop = _scene.Context.shopManager!;
        shop.boughtMapClassTemp = new List<int> { 2, 3 };
        Start(Post.PostBoughtMapEnumerator());
        // The refusal of map 2 must not stop the loop: map 3 is posted within these frames, and
        // only then can answer 1 be given.
        Answer(0, "{\"status\":300701}");
        Assert.Equal("text of gs_pu_075", Problem);
        Answer(1, "{\"status\":200}");
        _t.Runtime.StepFrames(5);

        // After the second answer five more frames pass without a third post, so there is no
        // reload. Map 2 remains listed as unreported, and the lock stays taken.
        Assert.Equal(2, _http.Posts.Count);
        Assert.Equal(new[] { 2 }, shop.boughtMapClassTemp);
        Assert.False(Post.isDone);
    }

    [Fact]
    public void No_bought_map_sends_nothing_and_frees_the_lock()
    {
        // With nothing bought the routine must still leave the lock free, or later requests would
        // wait for an answer that never comes.
        Start(Post.PostBoughtMapEnumerator());
        Assert.Empty(_http.Posts);
        Assert.True(Post.isDone);
    }
}
