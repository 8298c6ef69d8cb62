/*
 * Checks how constructions advance and complete, by driving the engine's time by hand and reading
 * the records, the builder count and the scaffold's bar. On the shown map a construction runs in
 * fixed steps on its structure's bar, while those on other maps are kept by the village clock and
 * finish in ordinary frames. Time spent in the background or in a battle is added to both
 * afterwards. Build times come from shared master rows that the tests overwrite, which has to
 * happen before a construction begins or a village with a running one is opened. Speed-up prices
 * and the speed-up button are covered last.
 */
using System.Globalization;
using Engine;
using Game.Core;
using Game.Model;
using Game.Village.Editor;
using Game.Village.Structures;

namespace Game.Tests;

/// <summary>Constructions on the engine's clocks: the scaffold's fixed step, the maps not shown, the catch-ups, the completion and the speed-up.</summary>
public sealed class ConstructionTests : IDisposable
{
    private const int GoldStorage = 3, ManaMine = 4;

    private readonly EditorFixture _f = new();

    public void Dispose() => _f.Dispose();

    private UserStatsData Stats => _f.Stats;

    /// <summary>
    /// Levels start at one and the list at zero, so level 2 is at index 1. An upgrade uses the row
    /// of the level it leads to, and writing to the returned row changes the master data the
    /// village reads.
    /// </summary>
    private InfoStructureData Row(int id, int level) => _f.Village.Info(id).infoStructureData![level - 1];

    // the hut gives the village one builder; the castle stands apart
    private UserStructure[] Village(params UserStructure[] more) =>
        [EditorFixture.Record(EditorFixture.Castle, 2, 14, 14), EditorFixture.Record(EditorFixture.BuilderHut, 1, 30, 30), .. more];

    // fixed steps of a quarter second, which add up exactly
    private void FixedSteps(int count)
    {
        // Frame and fixed step have the same length, so one call to Step runs one fixed step. A
        // quarter is exact in binary, so eight steps make 2 seconds with no rounding error.
        _f.Runtime.Time.FixedDeltaTime = 0.25f;
        for (var i = 0; i < count; i++)
        {
            _f.Runtime.Step(0.25f);
        }
    }

    /// <summary>
    /// With a build time of 2 seconds, seven steps give 1.75 s, or 87.5 percent, and the eighth
    /// reaches 2 s and completes. Purse maximum and experience are noted first, because only their
    /// change is checked.
    /// </summary>
    [Fact]
    public void An_upgrade_started_on_a_storage_ends_after_its_build_time_of_fixed_steps_at_the_next_level_with_the_builder_back_and_the_purse_maximum_following()
    {
        var storage = EditorFixture.Record(GoldStorage, 1, 20, 20);
        _f.Open(Village(storage));
        Row(GoldStorage, 2).time_to_build = 2;
        var maxBefore = Stats.maxCoin;
        var expBefore = Stats.experience;
        var structure = _f.Object(storage);
        var data = structure.GetComponent<StructureData>()!;

        var bar = data.BeginConstruction()!;
        // BeginConstruction leaves the builder count alone, so the test takes the builder itself.
        // The one given back at completion then brings the count to 1 again, equal to the maximum.
        Stats.occupiedBuilderHut -= 1; // the confirm takes the builder
        Assert.Equal(StructureData.State.underConstruction, data.setState);
        // The scaffold takes the first child's place and the structure's look is hidden as the
        // last child. Completion puts the look back in first place and shows it.
        Assert.Same(bar.Owner, structure.GetChild(0));
        Assert.False(structure.GetChild(structure.ChildCount - 1).ActiveSelf);

        FixedSteps(7);
        Assert.Equal((1, 87.5f, StructureData.State.underConstruction), (storage.structure_level, storage.progress, data.setState));
        // A quarter of a second is left, and the countdown drops the fraction instead of rounding
        // it up to 1s.
        Assert.Equal("0s", bar.countdown);
        var label = bar.timeBuildText!;
        Assert.Equal(("0s", BaseContruction.CountdownName), (label.Text, label.Owner.Name));

        FixedSteps(1); // on the shown map the build time itself is enough
        Assert.Equal((2, 100f, StructureData.State.standby), (storage.structure_level, storage.progress, data.setState));
        Assert.Equal(StructureTemplate.LookName, structure.GetChild(0).Name);
        Assert.True(structure.GetChild(0).ActiveSelf);
        Assert.Null(data.ConstructionBar);
        // Destruction takes effect with the next frame. The label was put in a local beforehand,
        // as the bar can no longer be reached through the structure's data.
        _f.Frames(1);
        Assert.True(label.Owner.IsDestroyed, "the countdown goes with its scaffold");
        Assert.Equal(Row(GoldStorage, 2).hit_points, storage.internal_unit_hit_points);
        Assert.Equal((1, 1), (Stats.occupiedBuilderHut, Stats.maxBuiderHut));
        Assert.Equal(expBefore + Row(GoldStorage, 2).xp_award, Stats.experience);
        Assert.True(Stats.maxCoin > maxBefore, $"the gold maximum {Stats.maxCoin} follows the new level (was {maxBefore})");
        Assert.Equal(StructureData.FinishSound, _f.Village.Music.lastSound);

        // a second completion of the same construction changes nothing
        Assert.False(data.DoneConstruction());
        Assert.Equal((2, 1, expBefore + Row(GoldStorage, 2).xp_award), (storage.structure_level, Stats.occupiedBuilderHut, Stats.experience));
    }

    /// <summary>
    /// Leading units that are zero are left out, while zeros after the first unit stay, as in 1h 0m
    /// 0s. From a day upwards the seconds are dropped: 129600 = 86400 + 12 * 3600 gives 1d 12h 0m.
    /// </summary>
    [Theory]
    [InlineData(129600, "1d 12h 0m")]
    [InlineData(3599, "59m 59s")]
    [InlineData(3600, "1h 0m 0s")]
    [InlineData(245, "4m 5s")]
    [InlineData(9, "9s")]
    public void The_countdown_of_the_seconds_left(int seconds, string text) => Assert.Equal(text, BaseContruction.Countdown(seconds));

    [Fact]
    public void A_mine_stands_still_with_its_bubble_gone_while_it_is_upgraded_and_mines_again_at_its_new_level()
    {
        var mine = EditorFixture.Record(EditorFixture.GoldMine, 1, 20, 20);
        mine.isReadyToCollect = true;
        _f.Open(Village(mine));
        var structure = _f.Object(mine);
        var data = structure.GetComponent<StructureData>()!;
        var mining = structure.GetComponent<MiningScript>()!;

        // Starting the upgrade clears the ready flag on the record and switches the mining
        // component off, so nothing is produced or collected meanwhile.
        data.BeginConstruction();
        Assert.False(mine.isReadyToCollect);
        Assert.False(mining.Enabled);

        Assert.True(data.DoneConstruction());
        Assert.True(mining.Enabled);
        Assert.Equal((2, Row(EditorFixture.GoldMine, 2).hit_points), (mine.structure_level, mine.internal_unit_hit_points));
        // Compared by reference: the mining list must point to the village's own record, or
        // collecting would work on a different object.
        Assert.Contains(_f.Context.userMiningGold, m => ReferenceEquals(m.structureInfo, mine));
    }

    /// <summary>
    /// Guards the division by the build time: with 0 seconds the progress must still end at exactly
    /// 100, and one step must raise the level just once.
    /// </summary>
    [Fact]
    public void A_build_of_no_time_ends_on_the_first_fixed_step()
    {
        var storage = EditorFixture.Record(GoldStorage, 1, 20, 20);
        _f.Open(Village(storage));
        Row(GoldStorage, 2).time_to_build = 0;
        var data = _f.Object(storage).GetComponent<StructureData>()!;

        data.BeginConstruction();
        FixedSteps(1);

        Assert.Equal((2, 100f, StructureData.State.standby), (storage.structure_level, storage.progress, data.setState));
    }

    /// <summary>
    /// Both huts count towards the maximum from the start, even the one at level 0, and the running
    /// construction holds one builder, which gives 2 and 1. Completion only releases that builder,
    /// so the free count reaches 2 and the maximum stays.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 2)] // a new hut found under construction is counted already: its builder is the freed one
    [InlineData(1, 2, 2)] // an upgraded hut frees its builder and brings none
    [InlineData(2, 2, 2)]
    public void A_finished_builder_hut_adds_no_builder_past_its_first_level(int level, int max, int free)
    {
        var hut = EditorFixture.Record(EditorFixture.BuilderHut, level, 20, 20, progress: 0f);

        // the shipped huts have one level: the test's have three
        var rows = _f.Village.Info(EditorFixture.BuilderHut).infoStructureData!;
        // The upgrade from level 2 needs a row for level 3. Count + 1 is worked out before the row
        // is added, so the new rows continue the numbering.
        while (rows.Count < 3)
        {
            rows.Add(new InfoStructureData { level = rows.Count + 1, hit_points = rows[0].hit_points });
        }

        // An hour is long enough that the hut cannot finish by itself before the explicit
        // completion.
        Row(EditorFixture.BuilderHut, level + 1).time_to_build = 3600;
        _f.Open(EditorFixture.Record(EditorFixture.Castle, 2, 14, 14), EditorFixture.Record(EditorFixture.BuilderHut, 1, 30, 30), hut);
        Assert.Equal((2, 1), (Stats.maxBuiderHut, Stats.occupiedBuilderHut));

        Assert.True(_f.Object(hut).GetComponent<StructureData>()!.DoneConstruction());

        Assert.Equal((level + 1, max, free), (hut.structure_level, Stats.maxBuiderHut, Stats.occupiedBuilderHut));
    }

    /// <summary>
    /// Of 3600 seconds, the away storage has 1800 left and the shown one all of them. The absence
    /// lasts 1800 + 600 = 2400 s, so the first completes and the second stands at 2400 s, still at
    /// level 1.
    /// </summary>
    [Fact]
    public void After_time_away_the_shown_map_and_the_maps_not_shown_catch_up()
    {
        var shown = EditorFixture.Record(GoldStorage, 1, 20, 20, progress: 0f);
        var away = EditorFixture.Record(GoldStorage, 1, 20, 20, progress: 50f);
        var store = VillageTestScene.Store((0, Village(shown)), (2, [EditorFixture.Record(EditorFixture.Castle, 1, 14, 14), away]));
        const int seconds = 3600;
        Row(GoldStorage, 2).time_to_build = seconds;
        _f.Open(store);

        var clock = _f.Village.Loading.T.Clock;
        _f.Runtime.GoToBackground();
        // The clock has to move between leaving and returning, since that gap is what gets
        // measured as time away.
        clock.Advance(TimeSpan.FromSeconds(seconds / 2f + 600));
        _f.Runtime.ReturnFromBackground();
        _f.Frames(2);

        // half was left on the other map: it ends in the frame after the catch-up, with no builder of the shown map touched
        Assert.Equal((2, 100f), (away.structure_level, away.progress));
        // A finished construction must leave the clock's list, or it would be carried on and
        // completed again.
        Assert.Empty(_f.Village.Clock.constructionDataAllStructures);
        Assert.Equal(1, shown.structure_level);
        // The tolerance of one second leaves room for the frames run after the return.
        Assert.Equal((seconds / 2f) + 600f, _f.Object(shown).GetComponent<StructureData>()!.ConstructionBar!.time, 1f);
    }

    /// <summary>
    /// The battle's 400 s lie between the two build times: the mana mine needs 300 and completes,
    /// the storage needs 600 and goes on. The storage began in this run, so its bar has to receive
    /// the time too, without a change to its build time.
    /// </summary>
    [Fact]
    public void After_a_battle_a_construction_started_this_run_and_one_on_another_map_take_the_battle_s_time()
    {
        var storage = EditorFixture.Record(GoldStorage, 1, 20, 20);
        var away = EditorFixture.Record(ManaMine, 1, 20, 20, progress: 0f);
        (Row(GoldStorage, 2).time_to_build, Row(ManaMine, 2).time_to_build) = (600, 300);
        _f.Open(VillageTestScene.Store((0, Village(storage)), (2, [EditorFixture.Record(EditorFixture.Castle, 1, 14, 14), away])));
        var data = _f.Object(storage).GetComponent<StructureData>()!;
        var bar = data.BeginConstruction()!;
        const float battle = 400f;

        // Has to come before the frames below: it stops the other maps, whose lost time is then
        // added in one go after the battle.
        _f.Village.Clock.ClearListWhenAttack();
        var before = away.progress;
        _f.Frames(3);
        Assert.Equal(before, away.progress); // nothing runs on the other maps while the battle does
        _f.Village.Clock.UpdateTimePassedAfterAttack(battle);
        _f.Frames(1);

        Assert.Equal(2, away.structure_level);
        Assert.Equal(Row(ManaMine, 2).hit_points, away.internal_unit_hit_points);
        Assert.True(bar.time >= battle, $"the storage's clock {bar.time} took the battle's {battle} s");
        Assert.Equal((1, 600f), (storage.structure_level, bar.buildTime));
    }

    /// <summary>
    /// The values fit straight lines between 60 s for 1, 3600 s for 50, 86400 s for 500 and 604800
    /// s for 2000, rounded up, with the last line continued beyond. For 7200 s that is 50 + 3600 *
    /// 450 / 82800 = 69.57, so 70. A single second is free.
    /// </summary>
    public static TheoryData<int, int> Prices() => new()
    {
        { 1, 0 }, { 2, 1 }, { 59, 1 }, { 60, 1 }, { 61, 2 }, { 120, 2 }, { 1800, 26 }, { 3599, 50 }, { 3600, 50 }, { 3601, 51 },
        { 7200, 70 }, { 43200, 266 }, { 86400, 500 }, { 86401, 501 }, { 172800, 750 }, { 604800, 2000 }, { 700000, 2276 },
    };

    [Theory]
    [MemberData(nameof(Prices))]
    public void The_speed_up_price_of_the_seconds_left(int seconds, int crystals) => Assert.Equal(crystals, ControllerManager.SpeedUpPrice(seconds));

    /// <summary>
    /// The search also stores the price of what it finds in totalCrystalSpeedup, and resets it to 0
    /// when it returns null. Storages one and two both have half their time left and the third has
    /// 90 percent, so the choice falls to the first.
    /// </summary>
    [Fact]
    public void The_cheapest_speed_up_is_the_construction_with_the_least_time_left_and_none_when_nothing_runs()
    {
        var first = EditorFixture.Record(GoldStorage, 1, 20, 20, progress: 50f);
        var second = EditorFixture.Record(GoldStorage, 1, 24, 20, progress: 50f);
        var third = EditorFixture.Record(GoldStorage, 1, 28, 20, progress: 10f);
        _f.Open(Village(first, second, third));

        Assert.Same(_f.Object(first).Transform, _f.Editor.FindCheapestSpeedUp()); // a tie keeps the earlier
        var left = (int)(Row(GoldStorage, 2).time_to_build * 0.5f);
        Assert.Equal(ControllerManager.SpeedUpPrice(left), _f.Editor.totalCrystalSpeedup, 1f);

        // Completing all three leaves nothing running, which is the case in which the search must
        // return null.
        foreach (var record in new[] { first, second, third })
        {
            _f.Object(record).GetComponent<StructureData>()!.DoneConstruction();
        }

        Assert.Null(_f.Editor.FindCheapestSpeedUp());
        Assert.Equal(0, _f.Editor.totalCrystalSpeedup);
    }

    [Theory]
    [InlineData(0, true)] // exactly the price: it goes through and the count drops to 0
    [InlineData(-1, false)] // one short: a notice and the shop's crystal tab
    public void The_speed_up_button_finishes_the_selected_construction_for_its_price_once(int more, bool finished)
    {
        var storage = EditorFixture.Record(GoldStorage, 1, 20, 20, progress: 50f);
        _f.Open(Village(storage));
        _f.Context.postManager = new SceneObject(_f.Runtime, "PostManager", _f.Context.Owner).AddComponent<Game.Net.PostManager>();
        _f.Tap.On(_f.Object(storage));
        Assert.Contains(UIManager.SpeedUpButton, _f.ShownButtons());
        // The tap has to come first, as it works out the price for the selected construction. The
        // purse is then set relative to it, so the test does not depend on the master data's build
        // time.
        var price = _f.Editor.totalCrystalSpeedup;
        Assert.True(price > 0);
        Stats.crystal = (price + more).ToString(CultureInfo.InvariantCulture);

        var speedUp = _f.Button(UIManager.SpeedUpButton).GetComponent<UiButton>()!;
        UiTestInput.Press(speedUp);

        // the button is gone at once, with the construction or under the notice and the shop, so a second press cannot follow
        Assert.False(UiTestInput.CanPress(speedUp, out _));
        _f.Frames(2);
        var http = _f.Village.Loading.Http;
        // Matches the beginning of the body, so code and server id are checked together. The id 1
        // is the one the storage's record gets by default.
        var finishes = Enumerable.Range(0, http.Posts.Count).Count(i => http.BodyText(i).StartsWith("{\"HeaderCode\":\"3009\",\"data\":{\"iduser_buildings\":1}", StringComparison.Ordinal));
        Assert.Equal(finished ? 1 : 0, finishes); // the server is told of one finish, however often it is pressed
        Assert.Equal(finished ? 2 : 1, storage.structure_level);
        // Crystals are kept as text, so the comparison is between strings. A refused press must
        // leave the purse as it was, at one below the price.
        Assert.Equal(finished ? "0" : (price - 1).ToString(CultureInfo.InvariantCulture), Stats.crystal);
        if (finished)
        {
            // standing now: the menu has no speed-up any more
            _f.Frames(1);
            Assert.DoesNotContain(UIManager.SpeedUpButton, _f.ShownButtons());
        }
    }
}
