/*
 * Plays obstacle removal from end to end in an EditorFixture village: a test taps an obstacle,
 * presses its remove button, lets fixture time pass and answers the posted requests by hand. The
 * results are read from the player's stats, the stored obstacle list, the builder figures and the
 * request bodies. A test opens the village first, mostly through OpenVillage, because placing and
 * pressing need the map and the posts need a PostManager. The rule behind many of the tests is
 * that a removal pays out once, whether its own clock, a crystal purchase or the clock for maps
 * not shown ends it. Others cover which builder is sent, how idle ones wander and where a new
 * obstacle finds room.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Core;
using Game.Model;
using Game.Net;
using Game.Scenes;
using Game.Village.Editor;
using Game.Village.Figures;
using Game.Village.Structures;

namespace Game.Tests;

/// <summary>Obstacles placed on free cells, cleared through their menu button, by time or with crystals, and resumed after a reload.</summary>
public sealed class ObstacleTests : IDisposable
{
    /// <summary>
    /// Kind numbers count from 1, so the kind of a stone is found in Master at index Stone - 1.
    /// </summary>
    private const int Stone = 34, Wall = 26;
    /// <summary>
    /// Has to match the removal time of the bush kind, since the tests turn seconds into percent
    /// with it: 5 seconds must read as about 50.
    /// </summary>
    private const float BushSeconds = 10f;

    private readonly EditorFixture _f = new();
    /// <summary>
    /// Index of the first post not answered yet. AnswerAll moves it on, so a later call does not
    /// answer a post twice.
    /// </summary>
    private int _answered;

    public void Dispose() => _f.Dispose();

    private UserStatsData Stats => _f.Stats;

    private ScriptedHttp Http => _f.Village.Loading.Http;

    /// <summary>
    /// Looked up afresh on each use, and for map 0 only.
    /// </summary>
    private List<UserObstacleDetailData> Stored => _f.Context.userObsList!.userObstacleMap[0].userObstacleList!;

    private OfferingPlayerUI Offer => _f.Hud.PanelAt(PanelSlot.CrystalOffer)!.GetComponent<OfferingPlayerUI>()!;

    // a castle and one builder hut, the purse for a bush's 50 mana, and the requests answered by hand
    private void OpenVillage(params UserStructure[] more)
    {
        // The extra structures come after the two fixed ones, so the hut at 30,30 is registered
        // before any hut a test adds, and the castle is the map's first child.
        _f.Open([EditorFixture.Record(EditorFixture.Castle, 2, 14, 14), EditorFixture.Record(EditorFixture.BuilderHut, 1, 30, 30), .. more]);
        _f.Context.postManager = new SceneObject(_f.Runtime, "PostManager", _f.Context.Owner).AddComponent<PostManager>();
        Stats.mana = 1000;
        Stats.coin = 1000;
        Stats.crystal = "100";
        Stats.experience = 0;
    }

    /// <summary>
    /// The reward is a number of crystals kept as text, and progress is a percentage. A null id
    /// makes an obstacle that has no row id yet.
    /// </summary>
    private SceneObject Bush(int x, int z, string? id = "7", string reward = "2", float progress = 0f) =>
        _f.PlaceObstacle(new UserObstacleDetailData { idObstacle = EditorFixture.Bush, indexPos = [x, z], iduser_obstacle = id, obstacleReward = reward, removeProgress = progress });

    private void PressRemove(SceneObject obstacle)
    {
        _f.Tap.On(obstacle);
        // Makes sure the tap hit this obstacle, since the button acts on whatever is selected.
        Assert.Same(obstacle, _f.Editor.selectedStructure);
        UiTestInput.QuickClick(_f.Runtime, _f.Button(UIManager.RemoveObstacleButton));
    }

    /// <summary>
    /// Answers posts until four rounds in a row bring no new one, because an answer can set off a
    /// further post. The limit of 60 rounds keeps a village that never falls quiet from hanging the
    /// test. Even with nothing to answer it runs twenty frames, and removal clocks go on during
    /// them.
    /// </summary>
    private void AnswerAll()
    {
        var quiet = 0;
        for (var round = 0; round < 60 && quiet < 4; round++)
        {
            _f.Frames(5);
            quiet = _answered == Http.Posts.Count ? quiet + 1 : 0;
            while (_answered < Http.Posts.Count)
            {
                Http.Answer(_answered++, "{\"status\":200}");
            }
        }
    }

    /// <summary>
    /// Searches every post since the test began, answered or not, so the counts taken from it are
    /// totals and not what the last step added.
    /// </summary>
    private List<string> Bodies(string code) => Enumerable.Range(0, Http.Posts.Count).Select(Http.BodyText)
        .Where(b => b.Contains($"\"HeaderCode\":\"{code}\"", StringComparison.Ordinal)).ToList();

    [Fact]
    public void A_removal_by_its_clock_takes_the_price_and_a_builder_then_rewards_once_and_gives_the_builder_back()
    {
        OpenVillage();
        var bush = Bush(20, 20);
        var other = Bush(24, 20, id: "8");
        var data = bush.GetComponent<ObstacleData>()!;

        PressRemove(bush);
        AnswerAll();

        // The bush costs 50 of the 1000 mana. In spite of its name, occupiedBuilderHut holds the
        // builders still free: it goes from 1 to 0 here and comes back to 1 at the end.
        Assert.Equal((950, 0), (Stats.mana, Stats.occupiedBuilderHut));
        Assert.Equal("0/1", _f.Hud.builderText!.Text);
        // The space before the colon belongs to the text that is sent, so the search must keep it.
        Assert.Single(Bodies("3026"), b => b.Contains("\"iduser_obstacle\" :\"7\"", StringComparison.Ordinal));
        Assert.Equal(StructureData.State.underConstruction, bush.GetComponent<StructureData>()!.setState);
        var builder = _f.Context.npcManager!.listOfListOfWorkshopAndBuilder[0].listWorkshopAndBuilder.Single().builderDobbit!;
        Assert.Same(bush.Transform, builder.targetBaseConstruction);

        _f.Seconds(BushSeconds / 2);
        // The window is wide because the frames run by AnswerAll have already moved the clock a
        // little past the start.
        Assert.InRange(data.userObsDetailData!.removeProgress, 45f, 55f);
        Assert.Equal("4s", data.CountdownText); // whole seconds left, rounded down
        // The record stays stored while the removal runs and leaves only when it ends.
        Assert.Equal(2, Stored.Count);

        _f.Seconds((BushSeconds / 2) + 0.2f);
        AnswerAll();
        Assert.True(data.IsRemoved);
        Assert.Equal((3, "102", 1), (Stats.experience, Stats.crystal, Stats.occupiedBuilderHut));
        Assert.Equal([other.GetComponent<ObstacleData>()!.userObsDetailData!], Stored);
        // A record carries its own place in the list, so the other bush, second until now, must be
        // renumbered from 1 to 0.
        Assert.Equal(0, Stored[0].indexUserObstacleList);
        Assert.Null(builder.targetBaseConstruction);
        Assert.Equal(4, Bodies("3002").Count);

        // a second finish, by the offer or a routine still waiting, changes nothing
        Assert.False(data.DoneRemoveObstacle());
        // Leaves time for the cleared object to be destroyed.
        _f.Seconds(2.5f);
        Assert.True(bush.IsDestroyed);
        Assert.Equal((3, "102", 1), (Stats.experience, Stats.crystal, Stats.occupiedBuilderHut));
    }

    [Fact]
    public void With_the_builder_busy_the_offer_finishes_the_running_removal_once_for_crystals_and_the_next_removal_takes_the_builder()
    {
        OpenVillage();
        var first = Bush(20, 20);
        // The reward differs from the first bush's, so the crystal total shows which of the two
        // has paid out.
        var second = Bush(24, 20, id: null, reward: "1");
        PressRemove(first);
        AnswerAll();
        _f.Seconds(1f);

        PressRemove(second);
        Assert.True(Offer.Owner.ActiveSelf);
        Assert.Equal(OfferingPlayerUI.BuyStateCondition.isBuilderBusy, Offer.stateCondition);
        Assert.Same(first.GetComponent<StructureData>(), Offer.objWantToSpeed);
        // Kept before the press, because the crystal totals below are worked out from it.
        var price = Offer.price;
        Assert.True(price > 0);

        Offer.OkButton();
        AnswerAll();

        Assert.True(first.GetComponent<ObstacleData>()!.IsRemoved);
        // The price is paid and the first bush's 2 crystals come in, so a price of 5 would leave
        // 97.
        var crystalsAfter = (100 - price + 2).ToString(CultureInfo.InvariantCulture);
        Assert.Equal((3, crystalsAfter), (Stats.experience, Stats.crystal));
        Assert.Equal(StructureData.State.underConstruction, second.GetComponent<StructureData>()!.setState);
        // Two removals at 50 mana each leave 900. The builder freed by the first is taken by the
        // second at once, so none is free.
        Assert.Equal((900, 0), (Stats.mana, Stats.occupiedBuilderHut));

        // the second has no row id yet: its 3026 waits for the 3025 answer instead of sending an empty id
        Assert.Single(Bodies("3026"));
        // The bare status sent by AnswerAll carries no row id, so the test writes one into the
        // record itself.
        second.GetComponent<ObstacleData>()!.userObsDetailData!.iduser_obstacle = "9";
        AnswerAll();
        Assert.Contains(Bodies("3026"), b => b.Contains("\"iduser_obstacle\" :\"9\"", StringComparison.Ordinal));

        // the first removal's own time runs out with nothing more to give
        _f.Seconds(BushSeconds);
        AnswerAll();
        // Both bushes have paid by now: 3 experience each, and 2 + 1 crystals on top of what the
        // price left.
        Assert.Equal((6, (100 - price + 3).ToString(CultureInfo.InvariantCulture), 1), (Stats.experience, Stats.crystal, Stats.occupiedBuilderHut));
        Assert.Empty(Stored);
    }

    [Theory]
    [InlineData(49, "Mana")]  // short of the price with no builder free: crystals for the missing mana come first
    [InlineData(1000, null)]  // no builder and nothing running to finish: no offer
    public void A_removal_that_cannot_start_takes_nothing(int mana, string? offered)
    {
        OpenVillage();
        Stats.mana = mana;
        // No builder is free in either case, so the mana alone decides which answer the player
        // gets.
        Stats.occupiedBuilderHut = 0;
        var bush = Bush(20, 20);
        var before = (Stats.mana, Stats.crystal, Stats.occupiedBuilderHut);
        PressRemove(bush);
        AnswerAll();

        Assert.Equal(before, (Stats.mana, Stats.crystal, Stats.occupiedBuilderHut));
        Assert.Equal(StructureData.State.standby, bush.GetComponent<StructureData>()!.setState);
        Assert.Empty(Bodies("3026"));
        Assert.Equal(offered != null, Offer.Owner.ActiveSelf);
        if (offered != null)
        {
            // The price of 50 against 49 in the purse leaves 1 to buy.
            Assert.Equal((OfferingPlayerUI.BuyStateCondition.isResourceNotEnough, offered, 1), (Offer.stateCondition, Offer.typePurchase, Offer.needMoreValue));
        }
        else
        {
            // nothing to offer, but the player hears why
            Assert.Equal(OfferingPlayerUI.BuildersBusyTitle, _f.Notices.lastMassage);
        }
    }

    [Fact]
    public void A_shortfall_bought_with_crystals_starts_the_removal_of_the_selected_obstacle()
    {
        OpenVillage();
        Stats.mana = 20;
        var bush = Bush(20, 20);
        PressRemove(bush);
        Assert.Equal(OfferingPlayerUI.BuyStateCondition.isResourceNotEnough, Offer.stateCondition);

        Offer.OkButton();
        AnswerAll();

        Assert.Equal(StructureData.State.underConstruction, bush.GetComponent<StructureData>()!.setState);
        // Only the missing 30 mana are bought: 20 + 30 - 50 leaves nothing, and the one builder is
        // taken.
        Assert.Equal((0, 0), (Stats.mana, Stats.occupiedBuilderHut));
        Assert.Single(Bodies("3026"));
    }

    [Fact]
    public void A_removal_stored_part_done_goes_on_from_its_progress_after_a_reload()
    {
        OpenVillage();
        var bush = Bush(20, 20, progress: 40f);
        var data = bush.GetComponent<ObstacleData>()!;

        Assert.True(data.isPlay);
        Assert.Equal(StructureData.State.underConstruction, bush.GetComponent<StructureData>()!.setState);
        // The clock counts up in seconds, so 40 percent of 10 seconds puts it at 4.
        Assert.InRange(data.time, 4f, 4.1f);
        // A little less than 6 seconds are left, which rounds down to 5.
        Assert.Equal("5s", data.CountdownText);
        // Six seconds remain. The first wait stops at 5.5, just short of the end, and the second
        // passes it at 6.2.
        _f.Seconds((BushSeconds * 0.6f) - 0.5f);
        Assert.False(data.IsRemoved);
        _f.Seconds(0.7f);
        Assert.True(data.IsRemoved);
        Assert.Equal(3, Stats.experience);
    }

    [Fact]
    public void A_removal_on_a_map_not_shown_runs_at_its_kinds_pace_and_rewards_once()
    {
        OpenVillage();
        var store = _f.Context.userObsList!;
        // The list of maps may be shorter than two, and index 1 has to exist before it is filled.
        while (store.userObstacleMap.Count < 2)
        {
            store.userObstacleMap.Add(new UserObstacleList());
        }

        // Only a record, with no object in the scene, so the experience to pay out has to stand in
        // the record too.
        var away = new UserObstacleDetailData { idObstacle = EditorFixture.Bush, indexMapObs = 1, removeProgress = 50f, xpReward = 3, obstacleReward = "2", idObstacleUnique = 1 };
        store.userObstacleMap[1].userObstacleList = [away];
        _f.Context.initialDataLoader!.CheckStructureInConstruction();

        _f.Seconds(BushSeconds / 4);
        // A quarter of the time adds 25 percent to the stored 50.
        Assert.InRange(away.removeProgress, 73f, 77f);
        _f.Seconds(BushSeconds / 4 + 0.5f);
        Assert.Empty(store.userObstacleMap[1].userObstacleList!);
        Assert.Equal((3, "102"), (Stats.experience, Stats.crystal));
        // One more second shows that the finished record does not pay again.
        _f.Seconds(1f);
        Assert.Equal(3, Stats.experience);
    }

    [Theory]
    [InlineData(false)] // shown again half way: its own clock goes on from the other maps' progress
    [InlineData(true)]  // ended while away: the other maps' clock finishes it
    public void A_removal_whose_map_is_left_is_carried_on_and_finished_once(bool endsAway)
    {
        OpenVillage();
        var bush = Bush(20, 20);
        var data = bush.GetComponent<ObstacleData>()!;
        PressRemove(bush);
        _f.Seconds(2f);

        // Plays leaving the map by hand: its parent is hidden and indexMap moved on before the
        // check is asked to take up the removals of maps not shown.
        var home = _f.Village.MapParent(0).Owner;
        home.SetActive(false);
        _f.Context.indexMap = 1;
        _f.Context.initialDataLoader!.CheckStructureInConstruction();
        // Two seconds have already run at home, so the full ten away are more than enough to end
        // it, while three leave it about half done.
        _f.Seconds(endsAway ? BushSeconds : 3f);
        AnswerAll();

        if (endsAway)
        {
            Assert.Empty(Stored);
            Assert.True(bush.IsDestroyed);
            Assert.Equal((3, "102"), (Stats.experience, Stats.crystal));
            return;
        }

        // at the kind's pace: some 5.4 seconds of its 10, where raw seconds would read 20 % and a bit
        var away = data.userObsDetailData!.removeProgress;
        // Two seconds at home, three away and the frames run by AnswerAll add up to this.
        Assert.InRange(away, 50f, 58f);
        _f.Context.indexMap = 0;
        home.SetActive(true);
        _f.Context.initialDataLoader!.CheckStructureInConstruction();
        _f.Frames(1);
        // The object's clock is in seconds and the stored progress in percent, so 54 percent must
        // come back as 5.4 seconds. The margin above allows for the frame just run.
        Assert.InRange(data.time, (away * BushSeconds / 100f) - 0.01f, (away * BushSeconds / 100f) + 0.1f);
        // Waits out what is left, 4.6 seconds at 54 percent, and a little more.
        _f.Seconds(BushSeconds * (100f - away) / 100f + 0.3f);
        AnswerAll();
        Assert.True(data.IsRemoved);
        Assert.Equal((3, "102"), (Stats.experience, Stats.crystal));
    }

    [Fact]
    public void Each_builder_hut_gets_one_builder_however_often_the_huts_are_looked_at()
    {
        OpenVillage(EditorFixture.Record(EditorFixture.BuilderHut, 1, 20, 28));
        var npc = _f.Context.npcManager!;
        var pairs = npc.listOfListOfWorkshopAndBuilder[0].listWorkshopAndBuilder;
        Assert.Equal(2, pairs.Count);
        Assert.True(npc.listOfListOfWorkshopAndBuilder[0].isInstantiated);

        // The huts already have their builders, so asking again must add none.
        npc.InstantiateInAllWorkshop();
        // Walks over a copy, because a builder wrongly added to the list during the loop would
        // break the enumeration instead of failing the count below.
        foreach (var pair in pairs.ToList())
        {
            npc.InstantiateBuilderAfterConstruction(pair.workshop!); // an upgraded hut keeps its builder
        }

        npc.InstantiateBuilderAfterConstruction(_f.Village.MapParent(0).Owner.GetChild(0).GetComponent<StructureComponent>()!); // the castle is no hut
        Assert.Equal(2, pairs.Count);
        Assert.All(pairs, p => Assert.Same(p.workshop!.Owner, p.builderDobbit!.parentWorkshop));
        // Counts the figures in the scene as well, which would show a builder that was made but
        // never listed.
        Assert.Equal(2, _f.Village.MapParent(0).Owner.GetComponentsInChildren<BuilderDobbit>(true).Count());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_new_obstacle_finds_the_one_free_spot_of_a_crowded_map_or_gives_up_on_a_full_one(bool hole)
    {
        // castles over the whole grid but one block of four by four, which walls fill but for a two by two hole
        var records = new List<UserStructure>();
        // Castles stand four cells apart and the one at 1 covers cells 0 to 3, so leaving out
        // 17,17 opens cells 16 to 19 both ways.
        for (var x = 1; x < VillageGround.Resolution; x += 4)
        {
            for (var z = 1; z < VillageGround.Resolution; z += 4)
            {
                if ((x, z) != (17, 17))
                {
                    records.Add(EditorFixture.Record(EditorFixture.Castle, 1, x, z));
                }
            }
        }

        for (var x = 16; x < 20; x++)
        {
            for (var z = 16; z < 20; z++)
            {
                // With the hole, cells 17 and 18 stay free both ways and twelve walls stand around
                // them. Without it, sixteen walls fill the block.
                if (!hole || x is < 17 or > 18 || z is < 17 or > 18)
                {
                    records.Add(EditorFixture.Record(Wall, 1, x, z));
                }
            }
        }

        _f.Open([.. records]);
        var kind = _f.Village.Master[Stone - 1];
        var stone = SceneObject.Instantiate(kind.structureObject!, _f.Village.MapParent(0).Owner);
        var data = stone.GetComponent<ObstacleData>()!;
        // Set before the first frame and without an indexPos, so the obstacle has to look for a
        // place itself.
        data.userObsDetailData = new UserObstacleDetailData { idObstacle = Stone, indexMapObs = 0 };
        _f.Frames(1);

        // A map on which nothing was placed may have no entry or no list, and both count as empty
        // here.
        var stored = _f.Context.userObsList!.userObstacleMap.ElementAtOrDefault(0)?.userObstacleList ?? [];
        if (hole)
        {
            var record = Assert.Single(stored);
            Assert.Equal([17, 17], record.indexPos);
            Assert.Equal([17, 17], stone.GetComponent<StructureData>()!.indexPos);
            Assert.Equal(0, record.indexUserObstacleList);
            // The reward is not fixed for a new obstacle, so only its range of 0 to 3 is checked.
            Assert.InRange(int.Parse(record.obstacleReward!, CultureInfo.InvariantCulture), 0, 3);
            Assert.Equal(1, stone.GetChild(1).ChildCount); // one footprint tile, however many cells were tried
        }
        else
        {
            Assert.Empty(stored);
            Assert.True(stone.IsDestroyed || !stone.ActiveSelf);
        }

        Assert.Equal(0, _f.Runtime.Log.WarningCount);
    }

    [Fact]
    public void The_nearest_idle_builder_goes_to_new_work_a_tie_keeps_the_earlier_and_busy_ones_are_passed_over()
    {
        // huts registered in this order: 30,30 then 20,28 then 20,4
        OpenVillage(EditorFixture.Record(EditorFixture.BuilderHut, 1, 20, 28), EditorFixture.Record(EditorFixture.BuilderHut, 1, 20, 4));
        // One more free builder than there are huts, so that the fourth removal can start although
        // no figure is left to send.
        Stats.occupiedBuilderHut = Stats.maxBuiderHut = 4;
        var pairs = _f.Context.npcManager!.listOfListOfWorkshopAndBuilder[0].listWorkshopAndBuilder;
        Assert.Equal(3, pairs.Count);
        BuilderDobbit At(int x, int z) => pairs.Single(p => p.workshop!.userStructure!.posisi_grid.SequenceEqual([x, z])).builderDobbit!;
        // The hut at 30,30 is some 17 cells away, so the tie at 12 cells lies between the other
        // two.
        var tie = _f.PlaceObstacle(new UserObstacleDetailData { idObstacle = Stone, indexPos = [20, 16], iduser_obstacle = "6" }); // as far from 20,28 as from 20,4
        var near = Bush(20, 24);   // nearest to the busy 20,28, then to 30,30
        var far = Bush(6, 36);     // only 20,4 is left, however far
        var none = Bush(10, 10);   // every builder busy

        PressRemove(tie);
        Assert.Same(tie.Transform, At(20, 28).targetBaseConstruction);
        PressRemove(near);
        Assert.Same(near.Transform, At(30, 30).targetBaseConstruction);
        PressRemove(far);
        Assert.Same(far.Transform, At(20, 4).targetBaseConstruction);
        PressRemove(none);
        // The removal runs and uses up the last free builder in the count, even with no figure to
        // work on it.
        Assert.Null(none.GetComponent<StructureData>()!.builderDobbit);
        Assert.Equal(StructureData.State.underConstruction, none.GetComponent<StructureData>()!.setState);
        Assert.Equal(0, Stats.occupiedBuilderHut);

        // the builder walks the twelve cells to its stone and works beside it before its fifteen seconds are out
        var worker = At(20, 28);
        var workedBeside = false;
        // Fourteen seconds of frames, one fewer than the removal takes, so the builder has to
        // arrive while there is still work.
        for (var frame = 0; frame < 14 * 60 && !workedBeside; frame++)
        {
            _f.Frames(1);
            // Working alone is not enough: the figure must also stand within its working distance
            // of the stone, with 1.5 to spare.
            workedBeside = worker.IsWorking && Vector3.Distance(Flat(worker.Transform.Position), Flat(tie.Transform.Position)) <= worker.targetConstructionMultiplier + 1.5f;
        }

        Assert.True(workedBeside);

        // the end of its removal sends it back to wandering
        var removal = tie.GetComponent<ObstacleData>()!;
        for (var frame = 0; frame < 16 * 60 && !removal.IsRemoved; frame++)
        {
            _f.Frames(1);
        }

        Assert.True(removal.IsRemoved);
        Assert.Null(worker.targetBaseConstruction);
        // The target is cleared with the removal, and the builder gets two frames to react to
        // that.
        _f.Frames(2);
        Assert.False(worker.IsWorking);
    }

    [Fact]
    public void An_idle_builder_wanders_within_its_range_of_its_hut_and_pauses_between_walks()
    {
        OpenVillage();
        var builder = _f.Context.npcManager!.listOfListOfWorkshopAndBuilder[0].listWorkshopAndBuilder.Single().builderDobbit!;
        var hut = Flat(builder.parentWorkshop!.Transform.Position);
        var spots = new HashSet<Vector3>();
        var paused = 0;
        // One minute of frames, looked at one by one so that a single step out of range is caught.
        for (var i = 0; i < 60 * 60; i++)
        {
            _f.Frames(1);
            // A builder without a target is pausing. The same spot is seen on many frames, and the
            // set counts it once.
            if (builder.Target is { } spot)
            {
                spots.Add(spot);
                Assert.InRange(Vector3.Distance(Flat(spot), hut), builder.autoSearchMultiplierMin - 0.01f, builder.autoSearchMultiplierMax);
            }
            else
            {
                paused++;
            }

            // Only the far limit holds for the figure itself, since a walk may pass closer to the
            // hut than any spot it picks.
            Assert.InRange(Vector3.Distance(Flat(builder.Transform.Position), hut), 0f, builder.autoSearchMultiplierMax + 1f);
        }

        Assert.InRange(spots.Count, 3, 60);
        // More than a second of pauses in total over the minute.
        Assert.True(paused > 60);
        Assert.Null(builder.targetBaseConstruction);
    }

    [Fact]
    public void The_figure_managers_stand_their_figures_when_the_village_starts_and_a_cleared_obstacle_adds_none()
    {
        var altar = EditorFixture.Record(StructureKinds.Altar, 1, 24, 24);
        // The hero manager is added in the callback of Open, so that it is present when the
        // village starts and stands its figures.
        _f.Open(VillageTestScene.Store((0, [EditorFixture.Record(EditorFixture.Castle, 2, 14, 14), EditorFixture.Record(EditorFixture.BuilderHut, 1, 30, 30), altar])),
            c => c.heroNPCManager = new SceneObject("HeroNPCManager", c.Owner).AddComponent<HeroNPCManager>());
        _f.Context.postManager = new SceneObject(_f.Runtime, "PostManager", _f.Context.Owner).AddComponent<PostManager>();
        Stats.mana = 1000;
        var heroes = _f.Context.heroNPCManager!.listOfListOfAltarAndHero[0];
        var builders = _f.Context.npcManager!.listOfListOfWorkshopAndBuilder[0];
        Assert.True(heroes.isInstantiated);
        Assert.Same(_f.Object(altar), Assert.Single(heroes.listAltarAndHero).altarSc!.Owner);
        Assert.Single(builders.listWorkshopAndBuilder);

        var bush = Bush(20, 20);
        PressRemove(bush);
        // The posts are left unanswered here, and the removal still ends by its clock.
        _f.Seconds(BushSeconds + 0.5f);
        Assert.True(bush.GetComponent<ObstacleData>()!.IsRemoved);
        Assert.Single(heroes.listAltarAndHero);
        Assert.Single(builders.listWorkshopAndBuilder);
    }

    /// <summary>
    /// Drops the height, so that distances are measured along the ground.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => v with { Y = 0 };
}
