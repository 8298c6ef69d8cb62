/*
 * Loads the quest levels and then their enemy villages through the master loader, with scripted
 * answers in place of a server. The constructor stores the player's own stars first, because
 * loading the levels merges them in. Run answers the level list; LoadAllMasterQuestStructureData
 * then sends one request at a time, and each AnswerLast both answers the pending request and
 * returns its body for checking.
 */
using Game.Model;
using Game.Startup;

namespace Game.Tests;

/// <summary>The quest levels (2003) and their enemy villages (2004, one request per level).</summary>
public sealed class QuestMasterDataTests : IDisposable
{
    private readonly MasterLoaderFixture _f = new();

    public QuestMasterDataTests()
    {
        _f.MasterOf(34);
        // Quest 3 is listed twice, with 2 stars and then 1, to show that the first entry counts.
        _f.Assets.Store<UserStatsStore>(StorePaths.UserStatsStore).userStatsData = new UserStatsData
        {
            questInsideData = new List<QuestInsideDataInUserStats> { new() { idquest = 3, current_start = 2 }, new() { idquest = 3, current_start = 1 } },
        };
    }

    public void Dispose() => _f.Dispose();

    private List<QuestInsideData> Levels => _f.Loader.questDataStore.questInsideData!;

    [Fact]
    public void Levels_keep_the_answers_order_and_take_the_first_stars_the_player_has_for_them()
    {
        _f.Run("2003", """{"status":200,"data":[{"idquest":5,"coin_reward":900},{"idquest":3,"currentStar":3},{"idquest":4,"currentStar":1}]}""");

        Assert.Equal(new[] { 5, 3, 4 }, Levels.Select(l => l.rewardData!.idquest));
        // Quest 3 takes the player's 2 over the answer's 3. Quest 4, which the player has no entry
        // for, keeps the answer's 1, and quest 5 has stars in neither and gets 0.
        Assert.Equal(new[] { 0, 2, 1 }, Levels.Select(l => l.rewardData!.currentStar));
        Assert.Equal(900, Levels[0].rewardData!.coin_reward);
        Assert.All(Levels, l => Assert.Empty(l.userStructures!));
        Assert.Same(_f.Loader.questDataStore, _f.Assets.Store<QuestMapData>(StorePaths.QuestMapData));
    }

    [Fact]
    public void Each_level_is_requested_by_its_quest_id_after_the_previous_answer_and_the_step_ends_after_the_last()
    {
        _f.Run("2003", """{"status":200,"data":[{"idquest":5},{"idquest":3},{"idquest":4}]}""");
        _f.Loader.LoadAllMasterQuestStructureData();
        Assert.False(_f.Loader.isLoadingFinished);
        var barBefore = _f.Bar.FillAmount;

        var first = _f.AnswerLast("""
            {"status":200,"data":[
              {"idquest":5,"idbuildings":26,"building_level":2,"grid_position":[4,6],"map":0,"building_type":"x","building_name":"y"},
              {"idquest":5,"idbuildings":2,"building_level":1,"grid_position":[1,1],"map":0},
              {"idquest":5,"idbuildings":1,"building_level":3,"grid_position":[10,10],"map":0},
              {"idquest":5,"idbuildings":2,"building_level":2,"grid_position":[2,1],"map":0}
            ]}
            """);
        // The body is compared to the letter, including the spaces before the colons in the inner
        // data, so a change in how it is written fails here.
        Assert.Equal("{\"idquest\":\"5\",\"HeaderCode\":\"2004\",\"data\":{\"idquest\" :\"5\",\"HeaderCode\" :\"2004\"},\"signature\":\"SIG-1\",\"apikey\":\"KEY-1\"}", first);
        Assert.False(_f.Loader.isLoadingFinished);

        Assert.Contains("\"idquest\":\"3\"", _f.AnswerLast("""{"status":200,"data":[]}"""));
        // Building 99 is not in the master data, and map 9 lies outside the nine maps, 0 to 8;
        // both structures are dropped.
        Assert.Contains("\"idquest\":\"4\"", _f.AnswerLast("""{"status":200,"data":[{"idbuildings":99,"building_level":1,"map":0},{"idbuildings":1,"building_level":1,"map":9}]}"""));

        // One request for the level list and one for each of the three levels.
        Assert.Equal(4, _f.Http.Posts.Count);
        Assert.True(_f.Loader.isLoadingFinished);
        // The bar moves by one nineteenth for the whole step, not once per level.
        Assert.Equal(barBefore + (1f / 19), _f.Bar.FillAmount, 5);
        Assert.All(Levels, l => Assert.Equal(InitialMasterLoader.QuestMapCount, l.userStructures!.Count));

        var map0 = Levels[0].userStructures![0].userStructureMap!;
        // The answer's order 26, 2, 1, 2 becomes ascending by building id, and the names come from
        // the master data, not from the answer's "y".
        Assert.Equal(new[] { 1, 2, 2, 26 }, map0.Select(s => s.idbuildings));
        Assert.Equal(new[] { "Castle", "Coin Digger", "Coin Digger", "Wall" }, map0.Select(s => s.structureName));
        // The fixture's hit points are the building id times 100 plus the level: the castle at
        // level 3 has 103, the wall at level 2 has 2602.
        Assert.Equal(new[] { 103, 201, 202, 2602 }, map0.Select(s => s.internal_unit_hit_points));
        Assert.All(map0, s => Assert.Equal(100f, s.progress));
        Assert.All(map0, s => Assert.Equal(0, s.iduser_buildings));
        // The wall came first in the answer and stands last here, with its own grid position still
        // attached.
        Assert.Equal(new[] { 4, 6 }, map0[3].posisi_grid);
        Assert.All(Levels[0].userStructures!.Skip(1), m => Assert.Empty(m.userStructureMap!));

        // a refused answer and an answer with only invalid structures both leave nine empty maps
        Assert.All(Levels.Skip(1).SelectMany(l => l.userStructures!), m => Assert.Empty(m.userStructureMap!));
        Assert.True(_f.T.Memory.Contains("structure 99 level 1 on map 0 is not in the master data"));
    }

    [Fact]
    public void Without_quest_levels_no_structures_are_requested_and_the_step_ends_at_once()
    {
        _f.Run("2003", """{"status":200,"data":[]}""");
        _f.Loader.LoadAllMasterQuestStructureData();

        Assert.True(_f.Loader.isLoadingFinished);
        // The only request is the one for the level list itself.
        Assert.Single(_f.Http.Posts);
        Assert.Equal(0, _f.Loader.indexQuest);
    }
}
