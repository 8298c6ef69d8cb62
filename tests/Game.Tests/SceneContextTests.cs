/*
 * Exercises GameManager on its own, without loading the main scene. Each test hands the manager
 * just the stores and scene objects its method reads, calls the method, and inspects what changed
 * in them. Most methods finish within the call, but placing obstacles is a routine and the dark
 * mana counter is animated, so those tests must also step the runtime. The runtime is made for
 * each test and disposed after it.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Model;
using Game.Village.Structures;

namespace Game.Tests;

public sealed class SceneContextTests : IDisposable
{
    private readonly GameTestRuntime _t = new();

    public SceneContextTests()
    {
        // The field initializer has already created the runtime when this body runs; the scene
        // objects here are made without naming one.
        Context = new SceneObject("GameManager").AddComponent<GameManager>();
    }

    private GameManager Context { get; }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The two parts cover the tested steps up to 10 and from 12 to 34. Step 11 is the pause and 35
    /// is past the end, so the values on both sides of each boundary are checked.
    /// </summary>
    [Theory]
    [InlineData(-1, true)]
    [InlineData(0, true)]
    [InlineData(10, true)]
    [InlineData(11, false)]
    [InlineData(12, true)]
    [InlineData(34, true)]
    [InlineData(35, false)]
    public void The_tutorial_runs_in_both_parts_but_not_in_the_pause_between_them(int step, bool expected)
    {
        Context.currentTutorial = step;
        Assert.Equal(expected, Context.isTutorial);
    }

    /// <summary>
    /// The last row would reach 2147483670, which is 23 above the largest int, so the result stops
    /// at 2147483647. Text that is not a number leaves the balance as it was.
    /// </summary>
    [Theory]
    [InlineData("100", 30, false, "70")]
    [InlineData("0", 5, true, "5")]
    [InlineData("10", 30, false, "-20")] // callers test affordability; nothing here bounds it
    [InlineData("many", 30, false, "many")] // a count that cannot be read is not overwritten
    [InlineData("2147483640", 30, true, "2147483647")] // no wrap past the largest count
    public void Crystals_are_added_and_taken_as_decimal_text(string before, int price, bool isPlus, string after)
    {
        Context.userStatsDataStore = new UserStatsStore { userStatsData = new UserStatsData { crystal = before } };
        Context.ConvertCrystal(price, isPlus);
        Assert.Equal(after, Context.userStatsDataStore.userStatsData.crystal);
    }

    [Fact]
    public void Each_pantheon_has_its_hero_and_any_other_number_none()
    {
        // The position in this array is the pantheon number: 1 gives hero 8 and 9 gives hero 9.
        // The entries for 0 and 10 are -1, the answer for a number just outside the range.
        int[] heroes = { -1, 8, 7, 6, 1, 2, 4, 5, 3, 9, -1 };
        for (var pantheon = 0; pantheon <= 10; pantheon++)
        {
            Assert.Equal(heroes[pantheon], Context.ConvertIdPantheonToHeroId(pantheon));
        }
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)] // a dark-mana storage on the second map does not count
    public void The_dark_mana_counter_shows_only_for_a_dark_mana_structure_on_the_first_map(int map, bool shown)
    {
        GameManager.uiDarkMana = new SceneObject("DarkMana");
        Context.uiDarkManaShop = new SceneObject("DarkManaShop");
        // Both maps start with a building of id 1, which must not show the counter. Only the map
        // under test also gets id 7, so the outcome depends on where that one stands.
        var maps = Enumerable.Range(0, 2).Select(_ => new UserStructureInMap { userStructureMap = new List<UserStructure> { new() { idbuildings = 1 } } }).ToList();
        maps[map].userStructureMap!.Add(new UserStructure { idbuildings = 7 });
        Context.userStructureListStore = new UserStructureStore { userStructureBuilding = maps };

        Context.CheckUIDarkManaShow();

        Assert.Equal(shown, GameManager.uiDarkMana.ActiveSelf);
        Assert.Equal(shown, Context.uiDarkManaShop.ActiveSelf);
        // After half a second a shown counter has grown to 1.1 of its size, while a hidden one
        // must still be at 1.
        _t.Runtime.Step(0.5f);
        Assert.Equal(shown ? 1.1f : 1f, GameManager.uiDarkMana.Transform.LocalScale.X, 2);
    }

    [Fact]
    public void A_producing_level_row_becomes_a_mine_of_its_first_positive_rate_with_an_icon_over_its_sprite()
    {
        var mine = new SceneObject("Mine");
        var sprite = new SceneObject("Obj", mine);
        sprite.AddComponent<SpriteRenderer>().SortingOrder = 4;
        // Rates are tried in the order coin, mana, dark mana. Coin is 0 and is passed over, mana
        // is the first positive one, and the dark mana rate is then ignored. The limit comes from
        // the matching capacity, 5000 and not 9, and 3600 an hour becomes 1 a second.
        var row = new InfoStructureData { coin_production_rate = 0, mana_production_rate = 3600, dark_mana_production_rate = 100, mana_capacity = 5000, coin_capacity = 9 };

        Context.SetMainingBuilding(row, mine);
        Context.SetMainingBuilding(row, mine); // a second call adds neither a second icon nor a second mine

        var mining = Assert.Single(mine.GetComponents<MiningScript>());
        Assert.Equal(MiningScript.MiningType.mana, mining.setMiningType);
        Assert.Equal(5000, mining.maxValue);
        Assert.Equal(1f, mining.miningPerSecond);
        // The icon hangs under the sprite object, starts hidden, and is sorted one above the
        // sprite, 4 + 1 = 5, so that it is drawn over it.
        var icon = Assert.Single(sprite.Children);
        Assert.False(icon.ActiveSelf);
        Assert.Equal(5, icon.GetComponent<SpriteRenderer>()!.SortingOrder);

        var plain = new SceneObject("Wall");
        new SceneObject("Obj", plain);
        // A row with no positive rate must leave the object without a mine.
        Context.SetMainingBuilding(new InfoStructureData(), plain);
        Assert.Null(plain.GetComponent<MiningScript>());
    }

    /// <summary>
    /// The row size loses its fraction before it is multiplied: 80.9 becomes 80, and three rows
    /// make 240, not 242. An axis name that is not known moves no axis away from the given zeros.
    /// </summary>
    [Theory]
    [InlineData("y", 3, 80.9f, 0, 240, 0)]
    [InlineData("x", 2, 50f, 100, 0, 0)]
    [InlineData("z", 1, 7.99f, 0, 0, 7)]
    [InlineData("w", 5, 10f, 0, 0, 0)]
    public void The_rank_list_scrolls_whole_rows_on_the_named_axis(string axis, int index, float size, float x, float y, float z)
    {
        var scroll = new SceneObject("Content");
        // Starting away from zero shows that the axes not named are set to the passed values
        // instead of keeping their old ones.
        scroll.Transform.LocalPosition = new Vector3(9, 9, 9);
        Context.SetScrollPositionRank(axis, index, size, 0, 0, 0, scroll.Transform);
        Assert.Equal(new Vector3(x, y, z), scroll.Transform.LocalPosition);
    }

    [Fact]
    public void The_hero_record_owns_the_pantheons_hero_only()
    {
        // Pantheon 5 maps to hero 2, so the second hero gets quantity 1 and the others 0. The
        // record's idpantheon also holds 2, the hero's number, not the pantheon's 5.
        Context.userStatsDataStore = new UserStatsStore { userStatsData = new UserStatsData { idpantheon = 5 } };
        Context.heroListSO = new HeroListStore
        {
            heroList = Enumerable.Range(1, 3).Select(i => new HeroDetail { herodetail = new ArmyDetail { armyName = "Hero " + i } }).ToList(),
        };

        Context.userHeroSO = new UserHeroStore();
        Context.BuildUserHeroes();

        var hero = Context.userHeroSO.userHeroList!;
        Assert.Equal(2, Context.indexUserHero);
        Assert.Equal(2, hero.idpantheon);
        Assert.Equal(new[] { (1, "Hero 1", 0), (2, "Hero 2", 1), (3, "Hero 3", 0) }, hero.character!.Select(c => (c.idcharacter, c.charactername ?? string.Empty, c.qty)));
    }

    [Fact]
    public void Stored_obstacles_come_back_numbered_and_nothing_is_added_when_new_obstacles_are_off()
    {
        var template = new SceneObject("Tree");
        template.SetActive(false);
        // The obstacle id is a position in this list counted from 1, so id 3 finds the third
        // entry, the only one with a template.
        Context.structureListStore = new StructureListStore
        {
            structureList = Enumerable.Range(1, 3).Select(i => new StructureDetail { structureObject = i == 3 ? template : null }).ToList(),
        };
        var loader = new SceneObject("Loader").AddComponent<InitialDataLoader>();
        loader.parentBuildings[0] = new SceneObject("Map0").Transform;
        Context.initialDataLoader = loader;
        var obstacles = _t.Runtime.Assets.Store<UserObstacle>(StorePaths.UserObstacle);
        obstacles.userObstacleMap = new List<UserObstacleList>
        {
            new() { userObstacleList = new List<UserObstacleDetailData> { new() { idObstacle = 3 }, new() { idObstacle = 3 } } },
        };
        // With new obstacles off, the two stored ones are the only children to expect.
        _t.Runtime.Assets.Store<ObstacleListSO>(StorePaths.ObstacleList).isObstacleCanBespawned = false;

        // The routine holds back until the loader reports that the village is spawned; the two
        // frames before the flag is set must place nothing.
        Context.StartRoutine(Context.SpawnObstacle(0));
        _t.Runtime.StepFrames(2);
        Assert.Empty(loader.parentBuildings[0]!.Owner.Children); // waits for the village

        loader.isSpawnUserStructureData = true;
        _t.Runtime.StepFrames(2);
        var placed = loader.parentBuildings[0]!.Owner.Children.Select(c => c.GetComponent<ObstacleData>()!).ToList();
        Assert.Equal(2, placed.Count);
        Assert.All(placed, o => Assert.True(o.isPlaced));
        // The stored entries carry no number here; each gets its position in the list while it is
        // being placed.
        Assert.Equal(new[] { 0, 1 }, placed.Select(o => o.userObsDetailData!.indexUserObstacleList));
    }

    [Fact]
    public void An_empty_map_with_no_new_obstacles_creates_nothing_and_ends()
    {
        var loader = new SceneObject("Loader").AddComponent<InitialDataLoader>();
        // Setting the flag first lets the routine pass its wait at once, so two frames are enough
        // to see it end.
        loader.isSpawnUserStructureData = true;
        loader.parentBuildings[0] = new SceneObject("Map0").Transform;
        Context.initialDataLoader = loader;
        var routine = Context.StartRoutine(Context.SpawnObstacle(0));
        _t.Runtime.StepFrames(2);
        Assert.True(routine.IsDone);
        Assert.Empty(loader.parentBuildings[0]!.Owner.Children);
    }

    [Fact]
    public void The_developer_dumps_write_the_stores_as_json_into_the_data_folder()
    {
        Context.userStructureListStore = new UserStructureStore
        {
            userStructureBuilding = new List<UserStructureInMap> { new() { userStructureMap = new List<UserStructure> { new() { structureName = "Castle", idbuildings = 1 } } } },
        };
        Context.userStatsDataStore = new UserStatsStore { userStatsData = new UserStatsData { username = "Ada", crystal = "5" } };
        Context.userObsList = new UserObstacle();

        Context.SaveUserStructure();
        Context.SaveUserStatsData();
        Context.SaveUserDataObstacle();

        // The structure and player dumps share one folder, while the obstacle dump has its own.
        // The first two are checked for a telling piece of JSON, the last only for being there.
        var folder = Path.Combine(_t.Runtime.DataDirectory, GameManager.StructureDumpFolder);
        Assert.Contains("\"structureName\":\"Castle\"", File.ReadAllText(Path.Combine(folder, "UserStructureJSON.json")), StringComparison.Ordinal);
        Assert.Contains("\"username\":\"Ada\"", File.ReadAllText(Path.Combine(folder, "UserDataJSON.json")), StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(_t.Runtime.DataDirectory, GameManager.ObstacleDumpFolder, "UserObstacle.json")));
    }
}
