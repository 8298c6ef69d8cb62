/*
 * Checks the world map panel against a running scene: which map icons show and in what colour, how
 * the village changes behind the curtain, how a map is claimed, and how the player leaves a raid.
 * Tests use either the shared `_s`, built at tutorial step 40, or a scene from Scene at another
 * step; both kinds are kept for Dispose. Open comes first, because context, panels and icons are
 * read from the opened scene. OpenWorldMap and SwitchTo then click, run the clock and assert the
 * state they leave, so later steps start from known ground. Results are read back from the
 * context, HUD, stats, posted request codes and analytics.
 */
using Engine;
using Game.Art;
using Game.Core;
using Game.Model;
using Game.Scenes;
using Game.Village.Structures;

namespace Game.Tests;

/// <summary>The world map of the player's village maps, the switch between them behind the curtain, and buying a map.</summary>
public sealed class WorldMapTests : IDisposable
{
    /// <summary>
    /// Holds what Scene makes, so that a test with two scenes, such as the tutorial one, has both
    /// released.
    /// </summary>
    private readonly List<WorldMapScene> _scenes = new();
    /// <summary>
    /// Null until `_s` is first read. xUnit makes a new instance of this class for each test case,
    /// so no default scene passes from one test to another.
    /// </summary>
    private WorldMapScene? _default;

    public void Dispose()
    {
        foreach (var scene in _scenes)
        {
            scene.Dispose();
        }
    }

    /// <summary>
    /// Builds the scene on first read and returns the same one afterwards. A test that needs
    /// another tutorial step must keep its own local, since reading this would start a second scene
    /// at step 40.
    /// </summary>
    private WorldMapScene _s => _default ??= Scene();

    /// <summary>
    /// The step is fixed at construction, so it has to be chosen before Open; the tests about the
    /// tutorial pass 5, 15 or 20.
    /// </summary>
    private WorldMapScene Scene(int tutorialStep = 40)
    {
        var scene = new WorldMapScene(tutorialStep);
        _scenes.Add(scene);
        return scene;
    }

    /// <summary>
    /// Wraps the panel's owner afresh at each read and needs the scene to be open, as the panel is
    /// taken from its context.
    /// </summary>
    private UI_PanelMaps Maps => new(_s.Context.uiPanelWorldMap!.Owner);

    private void OpenWorldMap()
    {
        _s.Click(_s.Context.uiPanelWorldMap!.bt_worldMap!.Owner);
        _s.Run(0.5f);
        // The world map must be the one open panel, which also shows that the click closed or met
        // no other.
        Assert.Equal(new[] { PanelSlot.WorldMap }, _s.OpenPanels());
    }

    // the curtain closes, the village changes behind it, and it opens once the lock is free
    private void SwitchTo(int map)
    {
        // Clicking needs the world map open and the icon of an owned map. The two seconds cover
        // the closing and the opening of the curtain.
        _s.Click(Maps.Icon(map));
        _s.Run(2f);
        // The flag is static, so it is checked along with the scene list: a switch that left it
        // set would block the next one.
        Assert.False(GameManager.isTransitionLoaded);
        Assert.False(_s.Runtime.Scenes.IsLoaded(TransitionSceneScript.SceneName));
    }

    // each icon as the table leaves it: "-" hidden, "M" plain with its marker, "p" plain without, "g" grey without, "G" grey with
    private static string Icons(Attack.AttackManager attack) => string.Concat(attack.mapIconsGo.Select(icon =>
        !icon!.ActiveSelf ? '-' : (icon.GetComponent<UiImage>()!.Greyed, icon.GetChild(0).ActiveSelf) switch
        {
            (false, true) => 'M',
            (false, false) => 'p',
            (true, false) => 'g',
            _ => 'G',
        }));

    /// <summary>
    /// Position in the expected string is the map number: "M------g-" means map 0 plain with its
    /// marker, map 7 grey, the rest hidden. In the rows after a battle urutan is last + 1. The
    /// first two rows differ only in ownership, and owning maps 5 and 6 moves the markers from map
    /// 0 to those two.
    /// </summary>
    [Theory]
    [InlineData("nothing owned beyond the first map", 0, 0, new[] { 0, 1, 2 }, "M--------")]
    [InlineData("before the first battle with far maps", 0, 0, new[] { 0, 1, 5, 6 }, "pp---MM--")]
    [InlineData("after a battle on an inner map", 3, 2, new[] { 0, 1, 2, 5 }, "Mgg--g---")]
    [InlineData("after a battle on map 7, map 3 owned", 8, 7, new[] { 0, 3, 7 }, "p--M---g-")]
    [InlineData("after a battle on map 7, map 3 not owned", 8, 7, new[] { 0, 7 }, "M------g-")]
    public void The_opponents_maps_are_drawn_by_how_far_the_attack_has_gone(string why, int urutan, int last, int[] owned, string expected)
    {
        // The text only labels the row in the test's display name; the discard keeps the parameter
        // from counting as unused.
        _ = why;
        _s.Open();
        var attack = _s.Context.attackManager!;
        // The state picks the source of the maps: here the opponent's ownership flags, in the
        // quest test below the level's structure lists. It must be set before ChangeColorMapIcon
        // runs.
        _s.Context.gameState = GameManager.GameState.isPVP;
        // Turns the owned numbers into nine flags by position: { 0, 7 } gives true at 0 and 7 and
        // false elsewhere.
        attack.enemyStatsDataStore!.userStatsData = new UserStatsData { mapPlayer = Enumerable.Range(0, 9).Select(owned.Contains).ToArray() };
        attack.urutanSerangan = urutan;
        attack.indexMapTerserang = last;
        attack.ChangeColorMapIcon();
        Assert.Equal(expected, Icons(attack));
    }

    /// <summary>
    /// The level is the same in each row, with structures on maps 0, 1, 2 and 5, so the differences
    /// come from urutan alone. At 3 map 0 carries the marker and 1, 2 and 5 are grey; at 7 the
    /// markers stand on 1 and 2, and map 0 is plain.
    /// </summary>
    [Theory]
    [InlineData(0, "ppp--M---")]
    [InlineData(1, "ggg--g---")]
    [InlineData(3, "Mgg--g---")]
    [InlineData(7, "pMM--g---")]
    public void A_quest_levels_maps_are_those_with_structures_drawn_by_how_far_its_battles_have_gone(int urutan, string expected)
    {
        _s.Open();
        var attack = _s.Context.attackManager!;
        _s.Context.gameState = GameManager.GameState.isQuest;
        // A map belongs to the level when its list is not empty, and one blank structure is enough
        // for that. The other five get empty lists, because the position in the list is the map
        // number.
        var level = new QuestInsideData { userStructures = Enumerable.Range(0, 9).Select(i => new UserStructureInMap { userStructureMap = i is 0 or 1 or 2 or 5 ? [new UserStructure()] : [] }).ToList() };
        _s.Context.questStore = new QuestMapData { questInsideData = [level] };
        _s.Context.questMapManager!.indexLevelQuest = 0;
        attack.urutanSerangan = urutan;
        attack.ChangeColorMapIcon();
        Assert.Equal(expected, Icons(attack));
    }

    [Fact]
    public void A_second_tap_on_an_opponents_map_colours_the_owned_icons_white_and_dims_the_one_beside_the_last_battle()
    {
        _s.Open();
        OpenWorldMap();
        var attack = _s.Context.attackManager!;
        _s.Context.gameState = GameManager.GameState.isPVP;
        _s.Context.mapState = GameManager.MapState.isMultipleMap;
        _s.Stats.currentArmyPopulation = 5;
        attack.enemyStatsDataStore!.userStatsData = new UserStatsData { mapPlayer = Enumerable.Range(0, 9).Select(i => i is 0 or 2 or 6 or 8).ToArray() };
        attack.urutanSerangan = 3;
        attack.indexMapTerserang = 2;
        // Black is a colour the taps are not expected to give, so an icon still black afterwards
        // was not recoloured.
        foreach (var icon in attack.mapIconsGo)
        {
            icon!.SetActive(true);
            icon.GetComponent<UiImage>()!.Color = Color.Black;
        }

        // Presses the icon's interactable directly. The asserts follow without running the clock,
        // so a tap must take effect within the call.
        void Tap(int map) => UiTestInput.Press(Maps.Icon(map).GetComponent<UiInteractable>()!);

        // a map not owned: the selection goes, no colour changes once a battle was fought
        Tap(1);
        Assert.Same(attack.mapIconsGo[1], attack.selectedMapGo);
        Tap(1);
        Assert.Null(attack.selectedMapGo);
        Assert.All(attack.mapIconsGo, icon => Assert.Equal(Color.Black, icon!.GetComponent<UiImage>()!.Color));

        Tap(6);
        Tap(6);
        // Listed by map number: the owned maps 0, 2 and 8 turn white, the owned map 6 turns grey,
        // and 1, 3, 4, 5 and 7, not owned, keep their black.
        Assert.Equal(new[] { Color.White, Color.Black, Color.White, Color.Black, Color.Black, Color.Black, Attack.AttackManager.Grey, Color.Black, Color.White }, attack.mapIconsGo.Select(icon => icon!.GetComponent<UiImage>()!.Color));
    }

    /// <summary>
    /// The literals rely on the default village owning maps 0 and 5; another set of owned maps in
    /// the scene's data would change the expectations in the loop.
    /// </summary>
    [Fact]
    public void The_world_map_shows_an_icon_for_each_owned_map_in_map_order_in_its_look_and_locks_the_others()
    {
        _s.Open();
        OpenWorldMap();
        var maps = Maps;
        for (var i = 0; i < 9; i++)
        {
            var icon = maps.Icon(i);
            Assert.Equal("Map" + i, icon.Name);
            // The attack code and the world map panel share the same icon objects, so a colour or
            // visibility set during a raid is also what the player's own map would show.
            Assert.Same(_s.Context.attackManager!.mapIconsGo[i], icon);
            Assert.Equal(GameArt.MapPath(GameArt.LookOfMap(i)), icon.GetComponent<UiImage>()!.Sprite!.Name);
            Assert.Equal(i is 0 or 5, icon.ActiveSelf);
            // Labels count from 1 while names and indexes count from 0: the icon "Map0" reads "1".
            Assert.Equal((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), icon.GetChild(0).GetComponentInChildren<UiText>(true)!.Text);

            // under it the locked picture, whose lock shows for the maps not owned that cost crystals,
            // and a free one's mark for those free to claim; the first map has neither
            var locked = _s.Hud.iconWorldMapLocked[i]!;
            var owned = i is 0 or 5;
            // The pair is (lock, free mark). Map 2 has a price and gives (true, false), map 1 is
            // free and gives (false, true), and the owned maps 0 and 5 give (false, false).
            Assert.Equal((!owned && WorldMapScene.Prices[i] > 0, !owned && WorldMapScene.Prices[i] == 0), (locked.GetChild(1).ActiveSelf, locked.GetChild(2).ActiveSelf));
        }

        // Pins the table itself. The loop compares sprites with whatever LookOfMap returns, so a
        // changed table would pass there.
        Assert.Equal(new[] { MapLook.Home, MapLook.Farmland, MapLook.Farmland, MapLook.Farmland, MapLook.Farmland, MapLook.Outpost, MapLook.Outpost, MapLook.Outpost, MapLook.Outpost },
            Enumerable.Range(0, 9).Select(GameArt.LookOfMap));

        // the map shown is marked; the home view's music plays
        Assert.True(maps.Icon(0).GetChild(1).ActiveSelf);
        Assert.False(maps.Icon(5).GetChild(1).ActiveSelf);
        Assert.Equal(GameSounds.HomeBase, MusicManager.instance!.currentMusic);
        Assert.Equal(GameManager.GameState.isWorldMap, _s.Context.gameState);
    }

    /// <summary>
    /// Each map has its own parent object, filled on the first visit and then only switched on and
    /// off. The test goes 0, 5, 0, 5 and compares the children recorded on the first visit with
    /// those found on the return.
    /// </summary>
    [Fact]
    public void A_map_shown_again_is_not_made_again_and_the_first_map_comes_back_as_it_was()
    {
        _s.Open();
        var home = _s.MapParent(0).Children.ToArray();
        Assert.Equal(2, home.Length);
        // Map 5 is owned, yet nothing is built under its parent until the player goes there.
        Assert.Equal(0, _s.MapParent(5).ChildCount);

        OpenWorldMap();
        SwitchTo(5);
        Assert.Equal(5, _s.Context.indexMap);
        Assert.False(_s.MapParent(0).ActiveSelf);
        Assert.True(_s.MapParent(5).ActiveSelf);
        // Keeps only the children that carry a structure, since a map's parent may hold other
        // objects too.
        var outpost = _s.MapParent(5).Children.Where(c => c.GetComponent<StructureComponent>() != null).ToArray();
        Assert.Equal(new[] { 15, 2 }, outpost.Select(c => c.GetComponent<StructureComponent>()!.userStructure!.idbuildings));
        Assert.Empty(_s.OpenPanels());
        Assert.True(_s.Hud.panelMainGameGo!.ActiveSelf);

        OpenWorldMap();
        Assert.True(Maps.Icon(5).GetChild(1).ActiveSelf); // the map shown now is marked
        SwitchTo(0);
        Assert.Equal(0, _s.Context.indexMap);
        Assert.True(_s.MapParent(0).ActiveSelf);
        Assert.False(_s.MapParent(5).ActiveSelf);
        Assert.Equal(home, _s.MapParent(0).Children.ToArray());

        OpenWorldMap();
        SwitchTo(5);
        Assert.Equal(outpost, _s.MapParent(5).Children.Where(c => c.GetComponent<StructureComponent>() != null).ToArray());
    }

    [Fact]
    public void A_tap_on_a_map_not_owned_closes_and_opens_the_curtain_and_keeps_the_map_shown()
    {
        _s.Open();
        OpenWorldMap();
        // Called on the context instead of through a click, because the icon of a map not owned is
        // hidden.
        _s.Context.ChangeToAnotherMap(3);
        Assert.True(GameManager.isTransitionLoaded);
        // By 0.7 seconds the panels are gone; the further 1.5 let the curtain open again and free
        // the lock.
        _s.Run(0.7f);
        Assert.Empty(_s.OpenPanels());
        _s.Run(1.5f);
        Assert.Equal(0, _s.Context.indexMap);
        Assert.True(_s.MapParent(0).ActiveSelf);
        Assert.False(GameManager.isTransitionLoaded);
    }

    [Fact]
    public void A_tap_on_the_map_shown_or_during_a_switch_starts_no_other_switch()
    {
        _s.Open();
        OpenWorldMap();
        _s.Context.ChangeToAnotherMap(0);
        // Two frames are enough for the curtain scene to appear, as the second half of the test
        // relies on, so its absence here means that no switch began.
        _s.Runtime.StepFrames(2);
        Assert.False(_s.Runtime.Scenes.IsLoaded(TransitionSceneScript.SceneName));

        _s.Context.ChangeToAnotherMap(5);
        _s.Runtime.StepFrames(2);
        var overlay = TransitionSceneScript.Instance;
        _s.Context.ChangeToAnotherMap(8); // owned or not, a second switch waits for nothing and starts nothing
        _s.Run(2f);
        // The same overlay instance shows that the second call loaded no curtain of its own, and
        // map 5 shows that it did not redirect the running switch to 8.
        Assert.Same(overlay, TransitionSceneScript.Instance);
        Assert.Equal(5, _s.Context.indexMap);
    }

    [Fact]
    public void The_switch_waits_behind_the_closed_curtain_while_a_request_is_unanswered()
    {
        _s.Open();
        OpenWorldMap();
        var post = _s.Context.postManager!;
        // A request whose code is in Held stays unanswered until the set is cleared, which keeps
        // 3002 open during the switch.
        _s.Held.Add("3002");
        post.StartRoutine(post.PostUserSpecificStats(TypePurchase.Coin));
        _s.Run(0.2f);
        Assert.Equal("3002", _s.Codes()[^1]);

        // not answered: the village changes behind the curtain, which stays closed
        _s.Context.ChangeToAnotherMap(5);
        // 120 steps of 1/60 second make two seconds, the time in which SwitchTo sees a whole
        // switch finish. A curtain still closed after that is held by the open request.
        for (var i = 0; i < 120; i++)
        {
            _s.Runtime.Step(1 / 60f);
        }

        Assert.Equal(5, _s.Context.indexMap);
        // Closed runs from 0, fully open, to 1, fully shut.
        Assert.Equal(1f, TransitionSceneScript.Instance!.Closed);
        Assert.True(GameManager.isTransitionLoaded);

        _s.Held.Clear();
        _s.Run(1.5f); // answered now
        Assert.Equal(0f, TransitionSceneScript.Instance!.Closed);
        Assert.False(GameManager.isTransitionLoaded);
    }

    /// <summary>
    /// At step 20 the player may only go home to map 0, at step 15 only away from it.
    /// </summary>
    [Theory]
    [InlineData(20, 3, false)]
    [InlineData(20, 0, true)]
    [InlineData(15, 0, false)]
    [InlineData(15, 5, true)]
    public void The_tutorial_lets_the_player_go_one_way_only(int step, int target, bool allowed)
    {
        var s = Scene(step);
        s.Open();
        // Starts on the far side of the target, since a switch to the map already shown is ignored
        // and would look like a refusal by the tutorial.
        s.Context.indexMap = target == 0 ? 5 : 0;
        s.Context.ChangeToAnotherMap(target);
        // Both values are read straight after the call: a permitted switch leaves the main map and
        // takes the lock at once, before any frame runs.
        Assert.Equal(!allowed, s.Context.isMainMap);
        Assert.Equal(allowed, GameManager.isTransitionLoaded);
    }

    [Fact]
    public void Claiming_a_free_map_pays_it_marks_it_owned_reports_it_and_shows_its_icon()
    {
        // The claim posts 2006 right after 3007, so the answer has to be in place before the yes
        // button is clicked.
        _s.Answers["2006"] = Structures(map: 1, kind: 15);
        _s.Open();
        OpenWorldMap();
        var locked = _s.Hud.iconWorldMapLocked[1]!;
        _s.Click(locked);
        var offer = _s.Panel(PanelSlot.BuyMap);
        Assert.True(offer.ActiveSelf);
        Assert.Equal(1, _s.Context.shopManager!.indexMapToBuy);
        Assert.Equal("0", _s.Hud.newMapCostTxt!.Text);

        // Remembers how many posts came before the claim, so that Skip(sent) leaves only the
        // claim's own and BodyText(sent) is the first of them, 3007.
        var sent = _s.Http.Posts.Count;
        _s.Click(_s.Find(offer, "ButtonYes"));
        _s.Run(0.5f);
        Assert.False(offer.ActiveSelf);
        Assert.True(_s.Stats.mapPlayer[1]);
        Assert.True(Maps.Icon(1).ActiveSelf);
        Assert.False(locked.GetChild(1).ActiveSelf);
        Assert.Equal(new[] { "3007", "2006" }, _s.Codes().Skip(sent));
        // The request numbers maps from 1: index 1 is sent as "2".
        Assert.Contains("\"idmap\" :\"2\"", _s.Http.BodyText(sent));
        // One yes leaves two events, buy and then cancel, so a cancel event here does not mean
        // that the player turned the map down.
        Assert.Equal(new[] { "buy", "cancel" }, _s.Analytics.Named("world_map").Select(e => e.Parameters[0].Value));

        // the new map can be gone to, and its first structure, the server's hut, stands there
        SwitchTo(1);
        Assert.Equal(1, _s.Context.indexMap);
        Assert.Single(_s.MapParent(1).Children, c => c.GetComponent<StructureComponent>()?.userStructure?.idbuildings == 15);
    }

    [Theory]
    [InlineData(2, "400", "gs_pu_006")] // 300 crystals, and only 250 are there
    [InlineData(3, "1000", "gs_pu_023")] // map 3 needs map 7 first
    public void A_map_that_cannot_be_claimed_says_why_and_takes_nothing(int map, string crystals, string notice)
    {
        _s.Open();
        // Map 2 is tried with 250 crystals, 50 short of its price. Map 3 gets the 1000 of its row
        // and is refused for the missing map 7.
        _s.Stats.crystal = map == 2 ? "250" : crystals;
        OpenWorldMap();
        _s.Click(_s.Hud.iconWorldMapLocked[map]!);
        var sent = _s.Http.Posts.Count;
        _s.Click(_s.Find(_s.Panel(PanelSlot.BuyMap), "ButtonYes"));
        _s.Run(0.3f);
        // The expected text comes from the scene's own language table, so the check holds
        // whichever language is current.
        Assert.Equal(Text(_s, notice), _s.Context.superMessageManager!.lastMassage);
        Assert.False(_s.Stats.mapPlayer[map]);
        Assert.Equal(map == 2 ? "250" : crystals, _s.Stats.crystal);
        Assert.DoesNotContain("3007", _s.Codes().Skip(sent));
        Assert.False(_s.Panel(PanelSlot.BuyMap).ActiveSelf);
    }

    [Fact]
    public void During_the_tutorial_a_priced_map_is_not_offered_and_the_offer_of_a_free_one_stays_open()
    {
        // At step 15 BuyNewMap ignores the priced map 2 but offers the free map 1, and
        // CancelBuyNewMap then neither closes the offer nor reports an event.
        var s = Scene(15);
        s.Open();
        s.Hud.BuyNewMap(2);
        Assert.False(s.Panel(PanelSlot.BuyMap).ActiveSelf);

        s.Hud.BuyNewMap(1);
        Assert.True(s.Panel(PanelSlot.BuyMap).ActiveSelf);
        s.Hud.CancelBuyNewMap();
        Assert.True(s.Panel(PanelSlot.BuyMap).ActiveSelf);
        Assert.Empty(s.Analytics.Named("world_map"));

        // and before checkpoint 12 the claim itself is refused
        var early = Scene(5);
        early.Open();
        early.Hud.BuyNewMap(1);
        // Skips the yes button and asks the shop manager directly; step 5 lies before checkpoint
        // 12, so the notice replaces the claim.
        early.Context.shopManager!.YesBuyNewMap();
        Assert.Equal(Text(early, "gs_pu_024"), early.Context.superMessageManager!.lastMassage);
        Assert.False(early.Stats.mapPlayer[1]);
    }

    [Fact]
    public void Leaving_an_enemy_world_map_goes_home_to_the_attack_panel_with_the_raid_counters_cleared()
    {
        _s.Open();
        var attack = _s.Context.attackManager!;
        _s.Context.gameState = GameManager.GameState.isPVP;
        // Puts the scene by hand into the state of a raid: home village hidden, counters set, an
        // icon selected. CloseWorldMap has to undo each of these, as the asserts check.
        _s.MapParent(0).SetActive(false);
        attack.urutanSerangan = 3;
        attack.indexMapTerserang = 2;
        attack.selectedMapGo = Maps.Icon(0);

        _s.Hud.CloseWorldMap();
        Assert.Equal(new[] { PanelSlot.Attack }, _s.OpenPanels());
        Assert.Equal(GameManager.GameState.isWorldMap, _s.Context.gameState);
        Assert.True(_s.MapParent(0).ActiveSelf);
        Assert.Null(attack.selectedMapGo);
        Assert.Equal((0, 0), (attack.urutanSerangan, attack.indexMapTerserang));
        Assert.Single(_s.Analytics.Named("pvp"));
    }

    [Fact]
    public void Going_home_after_the_first_deployment_pauses_the_battle_until_the_question_is_answered()
    {
        _s.Open();
        var attack = _s.Context.attackManager!;
        _s.Context.gameState = GameManager.GameState.isPVP;
        _s.Context.mapState = GameManager.MapState.isMultipleMap;
        // This flag chooses the path: true stops the game and asks, false leaves for home without
        // a question.
        attack.isCommitedToAttack = true;
        attack.urutanSerangan = 4;
        attack.indexMapTerserang = 3;

        _s.Hud.BackToHomeWhileChooseMap();
        Assert.Equal(0f, _s.Runtime.Time.TimeScale);
        Assert.True(_s.Panel(PanelSlot.EndBattle).ActiveSelf);
        // The index reads 0 while the question is open and 3 again after "No", so its value has to
        // be kept aside and put back for the battle to go on.
        Assert.Equal(0, attack.indexMapTerserang);

        _s.Click(_s.Find(_s.Panel(PanelSlot.EndBattle), "Bt_EndBattleNo"));
        Assert.Equal(1f, _s.Runtime.Time.TimeScale);
        Assert.Equal(3, attack.indexMapTerserang);
        Assert.False(_s.Panel(PanelSlot.EndBattle).ActiveSelf);

        // without a battle begun it goes straight home
        attack.isCommitedToAttack = false;
        _s.Hud.BackToHomeWhileChooseMap();
        Assert.Equal(1f, _s.Runtime.Time.TimeScale);
        Assert.Equal(GameManager.GameState.isWorldMap, _s.Context.gameState);
    }

    [Fact]
    public void No_panel_of_the_world_map_settings_or_prompt_says_it_is_not_there_yet()
    {
        _s.Open();
        // The panels are searched without being opened first, so their texts must already be in
        // place once the scene is open.
        foreach (var slot in new[] { PanelSlot.FriendWorldMap, PanelSlot.Settings, PanelSlot.WorldMap, PanelSlot.BuyMap, PanelSlot.EndBattle })
        {
            var texts = _s.Panel(slot).GetComponentsInChildren<UiText>(true).Select(t => t.Text);
            Assert.DoesNotContain(MainSceneHud.NotAvailableText, texts);
        }
    }

    private static string Text(WorldMapScene s, string key) => LanguageManager.CurrentTable(s.Runtime).Get(key);

    // the answer to 2006 after a purchase: the map's first structure
    private static string Structures(int map, int kind)
    {
        // Keeps nine entries because the position is the map number. For map 1 the second entry
        // holds one row and the other eight are empty lists.
        var maps = Enumerable.Range(0, 9).Select(i => new UserStructureInMap
        {
            userStructureMap = i == map ? [VillageStores.Row(kind, 1, 900, 14, 14)] : new List<UserStructure>(),
        }).ToList();
        return MasterLoaderFixture.Answer(200, new UserStructureBuilding { userStructureBuilding = maps });
    }

    private sealed class UI_PanelMaps(SceneObject panel)
    {
        /// <summary>
        /// Finds the icon by its name, "Map" and the number from 0. A missing icon comes back as
        /// null and fails only where the caller uses it.
        /// </summary>
        public SceneObject Icon(int map) => panel.FindDescendant("Map" + map.ToString(System.Globalization.CultureInfo.InvariantCulture))!;
    }
}
