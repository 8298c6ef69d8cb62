/*
 * Feeds canned server answers to the master loader by header code and checks what ends up in its
 * army, potion, hero and pantheon lists, then calls the altar change directly. Each case prepares
 * the assets and stores it needs, runs one step through the fixture and compares the results, many
 * of them by reference. The lists sent with status 200 are out of order, so the sorting shows. The
 * altar cases load the structure master beforehand, because they change the look of an entry
 * already in it.
 */
using Engine;
using Game.Model;
using Game.Startup;

namespace Game.Tests;

/// <summary>The army, potion, hero and pantheon master answers, and the altar's look.</summary>
public sealed class UnitMasterDataTests : IDisposable
{
    private readonly MasterLoaderFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Each element sends 7 as isThisNormalOrDark, so a different value shows that the camp has set
    /// it. The armies come in the order 3, 1, 2: a kind matched by position instead of by element
    /// would land on the wrong army after the sort.
    /// </summary>
    private const string Armies = """
        {"status":200,"data":[
          {"armyName":"Giant","armyId":3,"no_urut":3,"master_attack":"Mele","master_ability":"Jump","master_camp":"dark_potion_lab","isThisNormalOrDark":7,
           "infoarmydata":[{"level":1,"animator_level":0},{"level":2,"animator_level":0,"isuseprojectile":true},{"level":3,"animator_level":1},{"level":4,"animator_level":1},{"level":5,"animator_level":2}]},
          {"armyName":"Archer","armyId":1,"no_urut":1,"master_attack":"Range","master_ability":"Fly","master_camp":"temple","isThisNormalOrDark":7,
           "infoarmydata":[{"level":1,"isuseprojectile":true}]},
          {"armyName":"Rider","armyId":2,"no_urut":2,"master_attack":"Support","master_ability":"Normal","master_camp":"Training_Camp","isThisNormalOrDark":7,
           "infoarmydata":[{"level":1,"armyasprojectileid":1}]}
        ]}
        """;

    /// <summary>
    /// Loads the template straight after registering it, so the test holds the object the loader
    /// should find. The reference checks need later loads of the path to return that same object.
    /// </summary>
    private SceneObject Template(string path)
    {
        _f.Assets.RegisterTemplate(path, _ => { });
        return _f.Assets.Load<SceneObject>(path)!;
    }

    /// <summary>
    /// A bare object is enough for a controller, since it is compared by reference and nothing
    /// else.
    /// </summary>
    private object Asset(string path)
    {
        var asset = new object();
        _f.Assets.RegisterInstance(path, asset);
        return asset;
    }

    [Fact]
    public void Armies_are_held_in_catalogue_order_each_with_the_kinds_of_its_own_answer_element()
    {
        var archer = Template("Prefabs/Army/ArmyPrefab/armyid-1");
        var fallback = Template("CobaStreaming/ProjectileArmy/ProjectileDefault");
        var giantShot = Template("CobaStreaming/ProjectileArmy/Projectile-armyid-3");
        // The asset names count from 1 while animator_level counts from 0, so animator level 0
        // leads to the LV1 controller.
        var controllers = new[] { Asset("4.ARMY/ARMYID-3/ARMYID-3_LV1/Aarmyid-31"), Asset("4.ARMY/ARMYID-3/ARMYID-3_LV2/Aarmyid-32"), Asset("4.ARMY/ARMYID-3/ARMYID-3_LV3/Aarmyid-33") };

        // the giant's stock row is at level 2, whose row fires projectiles
        _f.Assets.Store<UserArmyStore>(StorePaths.UserArmyStore).userArmyList = new List<UserArmy> { new() { level = 1 }, new() { level = 0 }, new() { level = 2 } };
        // The stock rows must be in the store before the answer runs, because the projectile is
        // chosen by the level they hold. They carry no army id and are matched by catalogue
        // position: the giant is sent first but sorts third, so the third row is its own.
        _f.Run("2001", Armies);

        var units = _f.Loader.armyList.armyList!;
        Assert.Equal(new[] { 1, 2, 3 }, units.Select(u => u.no_urut));
        Assert.Equal(new[] { ArmyAttackTypeEnum.Range, ArmyAttackTypeEnum.Support, ArmyAttackTypeEnum.Mele }, units.Select(u => u.master_attack));
        Assert.Equal(new[] { ArmyMovementTypeEnum.Fly, ArmyMovementTypeEnum.Normal, ArmyMovementTypeEnum.Jump }, units.Select(u => u.master_ability));

        // temple names a camp but no tab; a wrongly spelt camp names nothing
        Assert.Equal(new[] { ArmyMasterCamp.temple, ArmyMasterCamp.training_camp, ArmyMasterCamp.dark_potion_lab }, units.Select(u => u.master_camp));
        // The giant's dark_potion_lab turns its 7 into 1; the other two camps leave the value as
        // sent.
        Assert.Equal(new[] { 7, 7, 1 }, units.Select(u => u.isThisNormalOrDark));

        Assert.Same(archer, units[0].armySceneObject);
        Assert.Same(fallback, units[0].projectileOrArmyGo); // its own projectile is not there
        // The rider's stock level is 0, yet its level 1 row is used, whose armyasprojectileid 1
        // leads to the archer's prefab.
        Assert.Same(archer, units[1].projectileOrArmyGo); // the rider releases an archer
        Assert.Same(giantShot, units[2].projectileOrArmyGo);
        // Five levels with animator levels 0, 0, 1, 1 and 2 give three controllers, one for each
        // distinct value.
        Assert.Equal(controllers, units[2].listAnimator!);
        Assert.True(_f.Loader.isLoadingFinished);
    }

    [Fact]
    public void Heroes_are_wrapped_in_catalogue_order_with_their_own_kinds_portraits_and_one_controller_per_animation_level()
    {
        var template = Template("Prefabs/Heroes/HeroID-4");
        var controller = Asset("Heroes/HEROID-4/Animation/HEROID-4Controller");
        var portrait = new Sprite("frame", 8, 8);
        _f.Assets.RegisterInstance("Heroes/frame-HeroID-4", portrait);
        // Hero 9 sends no camp and no level rows and has no assets registered, and must still get
        // an entry.
        _f.Run("2022", """
            {"status":200,"data":[
              {"armyId":4,"no_urut":2,"master_attack":"Range","master_ability":"Fly","master_camp":"dark_training_camp",
               "infoarmydata":[{"animator_level":0},{"animator_level":1}]},
              {"armyId":9,"no_urut":1,"master_attack":"Support","master_ability":"Jump"}
            ]}
            """);

        var heroes = _f.Loader.heroListSO.heroList!;
        Assert.Equal(new[] { 9, 4 }, heroes.Select(h => h.herodetail!.armyId));
        Assert.Equal(new[] { ArmyAttackTypeEnum.Support, ArmyAttackTypeEnum.Range }, heroes.Select(h => h.herodetail!.master_attack));
        Assert.Equal(new[] { ArmyMovementTypeEnum.Jump, ArmyMovementTypeEnum.Fly }, heroes.Select(h => h.herodetail!.master_ability));
        var four = heroes[1];
        Assert.Equal(ArmyMasterCamp.training_camp, four.herodetail!.master_camp); // heroes have no camp
        Assert.Equal(0, four.herodetail.isThisNormalOrDark);
        Assert.Same(template, four.herodetail.armySceneObject);
        Assert.Same(portrait, four.uISprite);
        // Both animation levels use the hero's one controller, so it is listed twice, where an
        // army has a controller of its own for each level.
        Assert.Equal(new[] { controller, controller }, four.herodetail.listAnimator!);
        // a hero whose portrait the scene does not give shows the game's own
        Assert.Equal(GameAssets.HeroPortraitPath(9), heroes[0].uISprite?.Name);
    }

    [Fact]
    public void A_potion_answer_of_a_status_nothing_answers_for_stops_the_load_and_leaves_the_potion_list()
    {
        // An older list is put in first, so that a failed load which cleared or replaced it would
        // show.
        _f.Loader.potionList.armyList = new List<ArmyDetail> { new() { armyName = "Old" } };
        _f.Run("2025", "{\"status\":201,\"data\":[{\"armyName\":\"Heal\",\"no_urut\":1}]}");

        Assert.Equal(["Old"], _f.Loader.potionList.armyList!.Select(p => p.armyName));
        Assert.False(_f.Loader.isLoadingFinished);
        Assert.Equal(new[] { InternetProblem.ProblemConnect.DebugError }, _f.T.Problems.Shown);
    }

    [Fact]
    public void Potions_are_held_in_catalogue_order_with_templates_named_by_the_potion()
    {
        var heal = Template("Prefabs/Army/Potion/Heal");
        _f.Run("2025", """{"status":200,"data":[{"armyName":"Rage","no_urut":2,"master_camp":"potion_lab"},{"armyName":"Heal","no_urut":1,"master_camp":"dark_potion_lab"}]}""");

        var potions = _f.Loader.potionList.armyList!;
        Assert.Equal(new[] { "Heal", "Rage" }, potions.Select(p => p.armyName));
        // The value comes from the camp, as the answer sends no isThisNormalOrDark: potion_lab
        // gives 0 and dark_potion_lab gives 1.
        Assert.Equal(new[] { 1, 0 }, potions.Select(p => p.isThisNormalOrDark));
        Assert.Same(heal, potions[0].armySceneObject);
        // No template is registered for Rage: the potion is kept with a null figure, not dropped.
        Assert.Null(potions[1].armySceneObject);
        // potion figures are a declared absence: one debug line, no warning
        Assert.Contains(_f.T.Memory.Entries, e => e.Level == LogLevel.Debug && e.Text.Contains("'Prefabs/Army/Potion/Rage'", StringComparison.Ordinal));
        Assert.DoesNotContain(_f.T.Memory.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("Prefabs/Army/Potion/", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void Pantheons_sort_by_id_text_and_update_the_stores_entries_in_place(int builtIn)
    {
        var logo = new Sprite("logo", 4, 4);
        var entries = Enumerable.Range(0, builtIn).Select(i => new PantheonDataComplete { pantheonData = new PantheonData { idpantheon = "old" + i }, pantheonLogoSprite = logo }).ToList();
        // The store gets a copy of the list, so entries keeps its first contents and order
        // whatever the loader does to its own list.
        _f.Loader.pantheonDataSO.pantheonDataList = entries.ToList();
        _f.Run("2010", """{"status":200,"data":[{"idpantheon":"2","title":"Tide"},{"idpantheon":"10","title":"Storm"},{"idpantheon":"1","title":"Sun"}]}""");

        var held = _f.Loader.pantheonDataSO.pantheonDataList!;
        Assert.Equal(Math.Max(3, builtIn), held.Count);
        // Ids compare as text, so 10 comes before 2. With four entries built in, the three answers
        // go into the first three and the fourth stays; with none, three are added.
        Assert.Equal(new[] { "1", "10", "2" }, held.Take(3).Select(p => p.pantheonData!.idpantheon));
        if (builtIn == 4)
        {
            Assert.Same(entries[3], held[3]);
            Assert.Equal("old3", held[3].pantheonData!.idpantheon);
            // The answer carries no logos, so an entry replaced instead of updated would lose its
            // sprite.
            Assert.All(held, p => Assert.Same(logo, p.pantheonLogoSprite));
        }

        Assert.True(_f.Loader.isLoadingFinished);
    }

    [Theory]
    [InlineData("1", "id1")]
    [InlineData("Sun God Of  Dawn", "idsun_god_of__dawn")]
    public void The_altar_takes_the_look_of_the_players_pantheon(string idText, string key)
    {
        // The altar is read at index 31 below, so the structure list has to be loaded first and
        // hold at least 32 entries.
        _f.MasterOf(34);
        if (!_f.Assets.Contains("Prefabs/Defense/Altar_" + key))
        {
            _f.Assets.RegisterInstance("SpriteStructure/Defense/Altar/Altar_" + key, new Sprite(key, 4, 4));
            _f.Assets.RegisterTemplate("Prefabs/Defense/Altar_" + key, _ => { });
        }

        // The id text becomes the asset key: lower case, an underscore for each blank, "id" in
        // front. The two blanks before Dawn therefore give two underscores. The player's id is 1
        // in both cases, so the entry is not found by comparing that id with the text.
        _f.Loader.pantheonDataSO.pantheonDataList = new List<PantheonDataComplete> { new() { pantheonData = new PantheonData { idpantheon = idText } } };
        var stats = _f.Assets.Store<UserStatsStore>(StorePaths.UserStatsStore);
        stats.userStatsData = new UserStatsData { idpantheon = 1 };
        var altar = _f.Loader.structureListStore.structureList![31];
        var levelTwo = altar.structureSprites![1];

        _f.Loader.ModifyAltarStructureList();

        Assert.NotNull(altar.structureSprites[0]);
        Assert.Same(_f.Assets.Load<Sprite>("SpriteStructure/Defense/Altar/Altar_" + key), altar.structureSprites[0]);
        Assert.Same(_f.Assets.Load<SceneObject>("Prefabs/Defense/Altar_" + key), altar.structureObject);
        // The new sprite goes to the first level alone; level two keeps the one it had.
        Assert.Same(levelTwo, altar.structureSprites[1]);
    }

    [Fact]
    public void Without_a_pantheon_the_altar_keeps_its_look()
    {
        _f.MasterOf(34);
        var altar = _f.Loader.structureListStore.structureList![31];
        var (sprite, template) = (altar.structureSprites![0], altar.structureObject);
        // Id 0 stands for no pantheon, so the call has to leave the entry untouched.
        _f.Assets.Store<UserStatsStore>(StorePaths.UserStatsStore).userStatsData = new UserStatsData { idpantheon = 0 };

        _f.Loader.ModifyAltarStructureList();

        Assert.Same(sprite, altar.structureSprites[0]);
        Assert.Same(template, altar.structureObject);
    }
}
