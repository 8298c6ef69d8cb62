/*
 * Drives the training panel of a headless main scene by clicks and checks the stores behind it:
 * queues, prices, housing, refunds, speed-ups and the reports sent to the server. A test first
 * calls Open on its TrainingScene, which fills the stores, loads the scene and runs 60 frames, and
 * then opens the panel, since the plus and minus buttons act on the type selected there. Frames
 * moves the queues by quarter seconds and answers the requests after every step, while the
 * runtime's own Step and StepFrames pass the finer time that holds and animations need and answer
 * nothing. Unless a test arranges otherwise, the expected numbers start from 2000 mana, 300 dark
 * mana, 100 crystals and housing for 20.
 */
using Engine;
using Game.Army;
using Game.Model;
using Game.Scenes;

namespace Game.Tests;

/// <summary>The training queue in the main scene, worked through the panel as a player does, on the engine's fixed step.</summary>
public sealed class TrainingQueueTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for every test and theory row, so a queue or purse
    /// left by one test does not reach the next.
    /// </summary>
    private readonly TrainingScene _s = new();

    /// <summary>
    /// xUnit calls this after the test; the scene puts an HttpWebReader back into the static
    /// PostManager.Web before it disposes its runtime.
    /// </summary>
    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Looked up at each use because the store is filled only by Open. The constant is the position
    /// in the catalogue (0), not the character id (1), and the row is the live one, so later
    /// asserts see what training changed.
    /// </summary>
    private UserArmy Swordsman => _s.Armies[TrainingScene.Swordsman];

    [Fact]
    public void The_army_button_opens_the_panel_on_the_troops_and_no_part_of_it_is_a_stand_in()
    {
        _s.Open();
        _s.OpenPanel();

        var panel = _s.Context.uiManager!.PanelAt(Game.Core.PanelSlot.ArmyTraining)!;
        Assert.True(panel.ActiveInHierarchy);
        Assert.Same(_s.Panel.Owner, panel);
        Assert.Equal(0, _s.Panel.isThisArmyOrPotion);
        Assert.DoesNotContain(panel.GetComponentsInChildren<UiText>(includeInactive: true), t => t.Text.Contains(MainSceneHud.NotAvailableText, StringComparison.Ordinal));

        // a tile per type of the normal tab, the projectile-only type has none, the healer supports
        Assert.Equal(new[] { "Swordsman", "Giant", "Healer" }, _s.Context.trainArmyListStore!.listTrainArmyShopType![0].listTrainArmyContent!.Select(e => e.name));
        // Spark belongs to the same dark camp as Imp, but its only level is a projectile, so the
        // dark tab lists Imp alone.
        Assert.Equal(new[] { "Imp" }, _s.Context.trainArmyListStore.listTrainArmyShopType[1].listTrainArmyContent!.Select(e => e.name));
        // The catalogue rows set no attack type; the healer is the one type with negative damage
        // (-15 and -20).
        Assert.Equal(ArmyAttackTypeEnum.Support, _s.Context.armyListStore!.armyList![TrainingScene.Healer].master_attack);
        Assert.Equal("0 / 20", _s.Panel.maxArmyText!.Text);
        Assert.Equal(_s.Stats.mana.ToString(System.Globalization.CultureInfo.InvariantCulture), _s.Panel.userManaText!.Text);
    }

    [Fact]
    public void A_potion_labs_brew_button_opens_the_panel_on_the_potions()
    {
        _s.Open();
        var lab = _s.Runtime.Scenes.FindAll<Game.Village.Structures.StructureComponent>()
            .Single(c => c.userStructure?.idbuildings == StructureKinds.PotionLab).Owner;
        // The tap goes straight to the village's tap handler, so the lab's place on the screen
        // does not matter. It must come first: Bt_Brew is clicked for the structure selected here.
        new VillageTap(_s.Runtime).On(lab);
        _s.Frames(2);
        Assert.Same(lab, _s.Context.controllerManager!.selectedStructure);

        _s.Click("Bt_Brew");
        _s.Frames(2);
        Assert.True(_s.Context.uiManager!.PanelAt(Game.Core.PanelSlot.ArmyTraining)!.ActiveInHierarchy);
        Assert.Equal(1, _s.Panel.isThisArmyOrPotion);
    }

    [Fact]
    public void A_unit_trains_in_the_fixed_steps_that_reach_its_time_and_one_more_then_joins_the_ready_stock()
    {
        _s.Open();
        _s.OpenAndSelect("Swordsman");
        _s.Plus(2);
        // The price is taken when a unit is queued, not when it is ready: 2000 - 2 x 25 = 1950.
        Assert.Equal((0, 2, 1950), (Swordsman.qty, Swordsman.army_qty_in_progress, _s.Stats.mana));

        // 20 s in steps of 0.25 s: 80 steps bring the counter to 20, the 81st hands the unit over
        _s.Frames(80);
        // Exact equality works on this float because 0.25 has an exact binary form, so 80
        // additions give 20 without drift. A step such as 0.1 would need a tolerance.
        Assert.Equal((0, 2, 20f), (Swordsman.qty, Swordsman.army_qty_in_progress, Swordsman.army_in_progress_counter));
        _s.Frames(1);
        // The hand-over sets the counter back to 0 and carries no time into the next unit, so the
        // second swordsman again takes 81 steps.
        Assert.Equal((1, 1, 0f), (Swordsman.qty, Swordsman.army_qty_in_progress, Swordsman.army_in_progress_counter));
        Assert.Equal("1 / 20", _s.Panel.maxArmyText!.Text);
        Assert.Equal("1", _s.Panel.armyInProgressText!.Text);

        _s.Frames(81);
        Assert.Equal((2, 0), (Swordsman.qty, Swordsman.army_qty_in_progress));
        Assert.Equal("2 / 20", _s.Panel.maxArmyText.Text);
        Assert.Equal("0", _s.Panel.armyInProgressText.Text);
    }

    /// <summary>
    /// Swordsmen are ready at steps 81, 162 and 243, the giant at 60 / 0.25 + 1 = 241. At step 240
    /// the giant is therefore one step short while two swordsmen are done. The exact counts also
    /// need the clicks to add no fixed step of their own.
    /// </summary>
    [Theory]
    // steps of 0.25 s -> ready swordsmen (3 queued, 20 s each) and giants (1 queued, 60 s): each unit takes its steps and one more
    [InlineData(81, 1, 0)]
    [InlineData(240, 2, 0)]
    [InlineData(241, 2, 1)]
    [InlineData(243, 3, 1)]
    public void Every_type_trains_its_own_queue_beside_the_others(int steps, int swordsmen, int giants)
    {
        _s.Open();
        _s.OpenAndSelect("Swordsman");
        _s.Plus(3);
        _s.Click("Bt_Train_Giant");
        _s.Plus();
        _s.Frames(steps);
        Assert.Equal(swordsmen, Swordsman.qty);
        Assert.Equal(giants, _s.Armies[TrainingScene.Giant].qty);
    }

    [Fact]
    public void The_tile_shows_the_queue_its_ready_units_and_the_time_left_as_a_long_duration()
    {
        _s.Open();
        _s.OpenAndSelect("Swordsman");
        _s.Plus(3);
        // Forty-one steps make 10.25 s, yet the values expected below are those of forty: 10 / 20
        // = 0.5 on the bar and 3 x 20 - 10 = 50 s left. Changing the step count shifts them all.
        _s.Frames(41); // 10 s into the first unit
        var tile = _s.Manager.listTrainArmyContent[0].listSceneObject![0];
        // The tile is read by child order: under its face, child 2 holds the queued count, 3 the
        // ready count and 4 the progress bar, whose own child 4 is the time text. Reordering the
        // tile's children breaks these lookups.
        var face = tile.GetChild(0);
        Assert.Equal("3", face.GetChild(2).GetChild(0).GetComponent<UiText>()!.Text);
        Assert.Equal("0", face.GetChild(3).GetChild(0).GetComponent<UiText>()!.Text);
        var progress = face.GetChild(4);
        Assert.True(progress.ActiveSelf);
        Assert.Equal(0.5f, progress.GetComponent<UiSlider>()!.Value, 2);
        // Open replaces the language lookup with one that returns "text of " and the key, so the
        // unit of time shows as its key here. The blank at the end belongs to the expected format.
        Assert.Equal("50text of time_005 ", progress.GetChild(4).GetComponent<UiText>()!.Text);
        Assert.Equal(50f, Swordsman.total_time_to_train);
    }

    [Fact]
    public void A_tap_queues_one_unit_on_release_and_holding_repeats_faster_and_faster()
    {
        // The test queues 27 swordsmen of one place each, which the usual housing of 20 would
        // refuse; a barrack of level 2 houses 30.
        _s.Open(arrange: (stats, _, _) => stats.mana = 3000, village: TrainingScene.Village(barrackLevel: 2));
        _s.OpenAndSelect("Swordsman");

        var rt = _s.Runtime;
        var at = _s.CentreOf("Bt_Plus");
        rt.Input.PointerDown(at);
        rt.StepFrames(20); // a third of a second
        // Pressing alone queues nothing. The unit comes with the release, and only because the
        // press was shorter than the 0.4 s hold delay.
        Assert.Equal(0, Swordsman.army_qty_in_progress);
        rt.Input.PointerUp(at);
        rt.Step(1 / 60f);
        Assert.Equal(1, Swordsman.army_qty_in_progress);

        // a hold: the frame of every unit queued, at 60 frames a second
        var times = new List<int>();
        rt.Input.PointerDown(at);
        // Twenty-six repeats give 25 intervals, enough to reach all four speeds. They need about
        // 6.5 s, or 390 frames, so the limit of 600 leaves room for late frames and still ends the
        // loop if the repeating stops.
        for (var frame = 1; frame <= 600 && times.Count < 26; frame++)
        {
            var before = Swordsman.army_qty_in_progress;
            rt.Step(1 / 60f);
            // A frame is noted once even if it added two units; the total checked after the loop,
            // 1 tap + 26 repeats = 27, would show such a double.
            if (Swordsman.army_qty_in_progress > before)
            {
                times.Add(frame);
            }
        }

        rt.Input.PointerUp(at);
        rt.Step(1 / 60f);
        Assert.Equal(27, Swordsman.army_qty_in_progress); // the release after repeats adds none

        // the first after the 0.4 s delay and a 0.4 s interval, then 0.4 s up to the fifth repeat,
        // 0.3 s up to the tenth, 0.2 s up to the twentieth, then 0.1 s; each a frame or two late
        Assert.InRange(times[0] / 60f, 0.8f, 0.8f + (2 / 60f));
        var gaps = times.Zip(times.Skip(1), (a, b) => (b - a) / 60f).ToList();
        for (var i = 0; i < gaps.Count; i++)
        {
            var repeat = i + 1; // repeats made before this interval
            var expected = repeat >= 20 ? 0.1f : repeat >= 10 ? 0.2f : repeat >= 5 ? 0.3f : 0.4f;
            // A repeat can only fall on a whole frame, hence the two frames allowed; the last
            // 0.001 absorbs float rounding when an interval ends just on the limit.
            Assert.InRange(gaps[i], expected, expected + (2 / 60f) + 0.001f);
        }
    }

    [Fact]
    public void Cancelling_gives_back_what_the_unit_cost_in_its_own_currency_and_keeps_the_seconds_spent()
    {
        _s.Open();
        _s.OpenAndSelect("Swordsman");
        _s.Plus(2);
        _s.Click("Bt_Train_Healer");
        _s.Plus();
        _s.Click("Tab_DarkArmy");
        _s.Click("Bt_Train_Imp");
        _s.Plus();
        Assert.Equal((2000 - 50 - 60, 300 - 30), (_s.Stats.mana, _s.Stats.dark_mana));

        // Eight steps of 0.25 s. The three types run side by side, so the imp, the healer and the
        // first swordsman have 2 s each.
        _s.Frames(8); // two seconds into each queue
        _s.Minus();
        Assert.Equal((0, 300), (_s.Armies[TrainingScene.Imp].army_qty_in_progress, _s.Stats.dark_mana));
        // The queue is empty but its counter stays at 2: a cancel returns the price and leaves the
        // time alone.
        Assert.Equal(2f, _s.Armies[TrainingScene.Imp].army_in_progress_counter);
        _s.Minus(); // nothing left to cancel
        Assert.Equal((1890, 300), (_s.Stats.mana, _s.Stats.dark_mana));

        _s.Click("Tab_ArmyNormal");
        _s.Click("Bt_Train_Swordsman");
        // One click more than there are units. The two real cancels return 2 x 25, so mana goes
        // from 1890 to 1940, the healer's 60 stays spent, and the third click changes nothing and
        // shows no notice.
        _s.Minus(3);
        Assert.Equal((0, 1940), (Swordsman.army_qty_in_progress, _s.Stats.mana));
        Assert.Empty(_s.Notices());
    }

    [Fact]
    public void A_cancel_after_a_research_raised_the_price_gives_back_what_was_paid()
    {
        _s.Open();
        _s.OpenAndSelect("Swordsman");
        _s.Plus(2);
        // Both units were paid at level 1, 25 each. A refund at the level 2 price would return 80
        // and leave 2030, so the expected 2000 holds only if the refund follows the price paid.
        Swordsman.level = 2; // the laboratory finished: level 2 costs 40
        _s.Minus(2);
        Assert.Equal(2000, _s.Stats.mana);
    }

    [Fact]
    public void Cancelling_does_nothing_while_the_tutorial_runs()
    {
        // The other tests keep Open's default of step 40, at which cancelling works; at step 7 the
        // minus button must leave both the queue and the 25 mana paid as they are.
        _s.Open(tutorialStep: 7);
        _s.Click(Game.Tutorial.TutorialTemplates.DialogBoxName); // the step's dialog first: then its arrow frees the army button
        _s.OpenAndSelect("Swordsman");
        _s.Plus();
        _s.Minus();
        Assert.Equal((1, 1975), (Swordsman.army_qty_in_progress, _s.Stats.mana));
    }

    [Fact]
    public void Housing_at_the_cap_refuses_the_unit_that_does_not_fit_and_takes_no_price()
    {
        // capacity 20: 12 ready and 6 queued leave room for 2
        _s.Open(arrange: (_, armies, _) =>
        {
            armies[TrainingScene.Swordsman].qty = 12;
            // An imp takes 2 places, so three of them fill 6.
            armies[TrainingScene.Imp].army_qty_in_progress = 3;
        });
        _s.OpenAndSelect("Giant");
        // The giant needs 3 places where 2 are left (12 + 6 + 3 = 21), so the whole unit is
        // refused and no mana is taken.
        _s.Plus();
        Assert.Equal(0, _s.Armies[TrainingScene.Giant].army_qty_in_progress);
        Assert.Equal(2000, _s.Stats.mana);
        Assert.Equal(new[] { "text of gs_pu_009" }, _s.Notices());
        _s.CloseNotice();
        // CloseNotice does nothing when the OK button is not interactive, so this makes sure the
        // notice is gone before the next clicks.
        Assert.False(Game.Core.SuperMessageManager.instance!.IsOpen, "notice");

        _s.Click("Bt_Train_Healer");
        Assert.Equal(TrainingScene.Healer, _s.Manager.selectedContentInt);
        // The healer needs 2 places and fills the housing to the last one, which shows that
        // reaching the cap is allowed and only passing it is refused.
        _s.Plus();
        Assert.Equal((1, 1940), (_s.Armies[TrainingScene.Healer].army_qty_in_progress, _s.Stats.mana));
        // The panel's text counts ready units only; the 8 places in training (three imps and the
        // healer) show up in the sum below.
        Assert.Equal("12 / 20", _s.Panel.maxArmyText!.Text);
        Assert.Equal(20, _s.Stats.currentArmyPopulation + _s.Manager.currentArmyInTraining);
    }

    [Fact]
    public void Holding_plus_stops_at_the_cap_with_potions_counted_in_the_same_housing()
    {
        // Fifteen blaze potions of one place each leave 5 of the 20 places.
        _s.Open(arrange: (_, _, potions) => potions[TrainingScene.Blaze].qty = 15);
        _s.OpenAndSelect("Swordsman");
        var at = _s.CentreOf("Bt_Plus");
        _s.Runtime.Input.PointerDown(at);
        // Ten seconds of holding would queue far more than five units, and the mana would pay for
        // 80, so housing is the only limit that can stop the repeats at 5.
        _s.Runtime.StepFrames(600);
        _s.Runtime.Input.PointerUp(at);
        _s.Runtime.StepFrames(2);
        Assert.Equal(5, Swordsman.army_qty_in_progress);
        Assert.Equal(2000 - (5 * 25), _s.Stats.mana);
        Assert.Contains("text of gs_pu_009", _s.Notices());

        // trained, the units still take their places
        _s.CloseNotice();
        // The units train one after another at 81 steps each. Becoming ready moves them from the
        // queued places to the occupied ones: 5 swordsmen + 15 potions = 20.
        _s.Frames(81 * 5);
        Assert.Equal((5, 20), (Swordsman.qty, _s.Stats.currentArmyPopulation));
    }

    [Theory]
    // every placed structure's housing counts, on every map; a clan house adds nothing
    [InlineData(1, false, false, 20)]
    [InlineData(3, false, false, 35)]
    [InlineData(1, true, false, 20)]
    [InlineData(1, false, true, 40)]
    public void The_housing_is_the_sum_of_the_camps_of_every_map_without_the_clan_house(int barrackLevel, bool clanHouse, bool barrackOnMapTwo, int capacity)
    {
        var village = TrainingScene.Village(barrackLevel, more: clanHouse ? [VillageStores.Row(8, 4, 9, 30, 30)] : []);
        if (barrackOnMapTwo)
        {
            // Kind 9 is the barrack's, here at level 1 on the second map, so the housing becomes
            // 20 + 20 = 40.
            village.userStructureBuilding![1].userStructureMap!.Add(VillageStores.Row(9, 1, 10, 10, 10));
        }

        _s.Open(village);
        _s.OpenPanel();
        Assert.Equal(capacity, _s.Stats.maxArmyCount);
        Assert.Equal("0 / " + capacity, _s.Panel.maxArmyText!.Text);
    }

    [Fact]
    public void Too_little_mana_refuses_the_unit_and_the_badge_still_answers()
    {
        // An imp costs 30 dark mana. The 2000 ordinary mana stays untouched, which shows that the
        // price is checked against its own currency.
        _s.Open(arrange: (stats, _, _) => stats.dark_mana = 20);
        _s.OpenAndSelect("Swordsman");
        _s.Click("Tab_DarkArmy");
        _s.Click("Bt_Train_Imp");
        _s.Plus();
        Assert.Equal((0, 20), (_s.Armies[TrainingScene.Imp].army_qty_in_progress, _s.Stats.dark_mana));
        Assert.Equal(new[] { "text of gs_pu_001" }, _s.Notices());
        var badge = _s.Manager.listTrainArmyContent[1].listSceneObject![0].GetChild(0).GetChild(2);
        // Six short frames let the badge grow above its normal size; the test asks only for more
        // than 1, not for a certain scale.
        _s.Runtime.StepFrames(6);
        Assert.True(badge.Transform.LocalScale.X > 1f);
    }

    [Fact]
    public void A_locked_type_cannot_be_selected_and_the_dark_tab_needs_its_camp()
    {
        _s.Open(TrainingScene.Village(darkCamp: false), arrange: (_, armies, _) => armies[TrainingScene.Giant].isArmyAvailableInShop = true);
        // The village's training camp has level 1. The need is raised after Open, while the giant
        // is still marked available, so it falls to the panel's opening to clear that mark.
        _s.Context.armyListStore!.armyList![TrainingScene.Giant].infoarmydata![0].training_camp_level = 2;
        _s.OpenPanel();

        // the panel's opening finds the camp too low for the giant, and its tile shows it
        var giant = _s.Manager.listTrainArmyContent[0].listSceneObject![1];
        Assert.False(_s.Armies[TrainingScene.Giant].isArmyAvailableInShop);
        Assert.True(giant.GetChild(1).ActiveSelf);
        _s.Click("Bt_Train_Giant");
        // -1 means that no type is selected; the click on the locked tile leaves it so.
        Assert.Equal(-1, _s.Manager.selectedContentInt);

        _s.Click("Tab_DarkArmy");
        Assert.Equal(0, _s.Manager.indexPanelGlobal);
        Assert.Equal(new[] { "text of train_005" }, _s.Notices());
    }

    [Fact]
    public void A_potion_cannot_be_brewed_without_its_lab()
    {
        _s.Open(TrainingScene.Village(potionLab: false));
        _s.OpenPanel();
        _s.Click("Bt_Potions");
        _s.Frames(2);
        var blaze = _s.Manager.listTrainPotionContent[0].listSceneObject![0];
        Assert.False(_s.Potions[TrainingScene.Blaze].isArmyAvailableInShop);
        Assert.True(blaze.GetChild(1).ActiveSelf);
        _s.Click("Bt_Train_Blaze");
        Assert.Equal(-1, _s.Manager.selectedContentInt);

        // nor by any other way in
        _s.Manager.selectedContentInt = TrainingScene.Blaze;
        _s.Manager.TrainArmy();
        Assert.Equal((0, 2000), (_s.Potions[TrainingScene.Blaze].army_qty_in_progress, _s.Stats.mana));
    }

    [Fact]
    public void The_speed_up_finishes_the_selected_queue_for_its_crystal_price_and_reports_crystals_and_stock()
    {
        _s.Open();
        _s.OpenAndSelect("Swordsman");
        _s.Plus(4); // 80 s left: 1 + 20 x 49/3540, rounded up to 2
        // Takes half a second off the 80 without changing the price: 1 + 19.5 x 49/3540 is about
        // 1.27, still rounded up to 2.
        _s.Frames(2);
        _s.Click("Bt_SpeedUp");
        Assert.Equal("2", _s.Context.attackManager!.attackUI!.crystalPriceSpeedUpTx!.Text);
        Assert.Equal("2", _s.Panel.speedUpValueText!.Text);
        // Remembers how many requests went out before the confirmation, so that only the reports
        // it causes are compared: 3002 must come before 3006.
        var sent = _s.Http.Posts.Count;
        _s.Click("Buton");
        _s.Frames(4);

        Assert.Equal((4, 0, 0f), (Swordsman.qty, Swordsman.army_qty_in_progress, Swordsman.army_in_progress_counter));
        Assert.Equal("98", _s.Stats.crystal);
        Assert.False(_s.Context.attackManager.attackUI.speedUpPopUpArmyGo!.ActiveSelf);
        Assert.Equal(new[] { "3002", "3006" }, _s.Sent().Skip(sent).Where(c => c is "3002" or "3006"));
    }

    [Fact]
    public void The_speed_up_without_the_crystals_changes_nothing_and_keeps_the_offer_open()
    {
        _s.Open(arrange: (stats, _, _) => stats.crystal = "2");
        _s.OpenAndSelect("Giant");
        // By the same formula, 1 + 120 x 49/3540 is about 2.66, rounded up to 3, one more than the
        // player owns.
        _s.Plus(3); // 180 s left: 3 crystals
        _s.Click("Bt_SpeedUp");
        _s.Click("Buton");
        Assert.Equal((0, 3, "2"), (_s.Armies[TrainingScene.Giant].qty, _s.Armies[TrainingScene.Giant].army_qty_in_progress, _s.Stats.crystal));
        Assert.Equal(new[] { "text of gs_pu_006" }, _s.Notices());
        Assert.True(_s.Context.attackManager!.attackUI!.speedUpPopUpArmyGo!.ActiveSelf);
    }

    [Fact]
    public void Potions_brew_while_the_panel_shows_troops_and_share_the_housing()
    {
        _s.Open();
        _s.OpenPanel();
        _s.Click("Bt_Potions");
        Assert.Equal(1, _s.Panel.isThisArmyOrPotion);
        _s.Click("Bt_Train_Blaze");
        _s.Plus(3);
        Assert.Equal(2000 - 150, _s.Stats.mana);
        _s.Click("Bt_Troops");
        Assert.Equal(0, _s.Panel.isThisArmyOrPotion);

        // 45 / 0.25 = 180 steps and one for the hand-over make 181 per potion. The panel shows
        // troops all this time, so brewing must not depend on the open tab.
        _s.Frames(3 * 181); // 45 s each, and the step of the hand-over
        Assert.Equal((3, 0), (_s.Potions[TrainingScene.Blaze].qty, _s.Potions[TrainingScene.Blaze].army_qty_in_progress));
        Assert.Equal("3 / 20", _s.Panel.maxArmyText!.Text);
        // Potions fill the shared housing, hence "3 / 20", but stay out of the count of troops
        // alone.
        Assert.Equal(0, _s.Manager.currentOnlyArmyCount);
    }

    [Fact]
    public void Closing_the_panel_after_training_reports_the_purse_and_then_the_stock_with_the_army_rows_first()
    {
        _s.Open();
        _s.OpenAndSelect("Swordsman");
        _s.Plus(2);
        var sent = _s.Http.Posts.Count;
        _s.Click("Bt_Close");
        _s.Frames(12);

        var bodies = Enumerable.Range(sent, _s.Http.Posts.Count - sent).Select(_s.Http.BodyText).Where(b => TrainingScene.Code(b) is "3002" or "3006").ToList();
        Assert.Equal(new[] { "3002", "3002", "3006" }, bodies.Select(TrainingScene.Code));
        Assert.Contains("\"nominal\":\"1950\",\"idcost_currency\":2", bodies[0], StringComparison.Ordinal);
        var rows = System.Text.Json.JsonDocument.Parse(bodies[2]).RootElement.GetProperty("data").EnumerateArray().ToList();
        // All rows are reported, even Spark's (5), which has no tile: the five army types first,
        // then the two potions.
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 101, 102 }, rows.Select(r => r.GetProperty("idcharacter").GetInt32()));
        Assert.Equal(2, rows[0].GetProperty("army_qty_in_progress").GetInt32());
        // Sent as 0 although two swordsmen are still in training.
        Assert.All(rows, r => Assert.Equal(0, r.GetProperty("total_time_to_train").GetDouble()));

        // nothing new to save: a second opening and closing sends nothing
        sent = _s.Http.Posts.Count;
        _s.OpenPanel();
        _s.Click("Bt_Close");
        _s.Frames(4);
        Assert.DoesNotContain(_s.Sent().Skip(sent), c => c is "3002" or "3006");
    }

    [Fact]
    public void The_hud_s_save_reports_the_stock_as_it_stands_then()
    {
        // Changes one army row and one potion row, so that the report is checked on both sides of
        // the joined list.
        _s.Open(arrange: (_, armies, potions) => (armies[TrainingScene.Giant].qty, potions[TrainingScene.Gloom].army_qty_in_progress) = (2, 1));
        var sent = _s.Http.Posts.Count;
        var hud = _s.Context.uiManager!;
        hud.StartRoutine(hud.SaveDataPlayer());
        _s.Frames(4);
        var body = _s.Http.BodyText(Enumerable.Range(sent, _s.Http.Posts.Count - sent).Single(i => TrainingScene.Code(_s.Http.BodyText(i)) == "3006"));
        var rows = System.Text.Json.JsonDocument.Parse(body).RootElement.GetProperty("data").EnumerateArray().ToList();
        // The potions follow the five army rows, so Gloom is at 5 + 1 = 6. Open numbers potion
        // rows from 11, which makes its id 12.
        Assert.Equal((2, 12), (rows[TrainingScene.Giant].GetProperty("qty").GetInt32(), rows[5 + TrainingScene.Gloom].GetProperty("iduser_character").GetInt32()));
        Assert.Equal(1, rows[5 + TrainingScene.Gloom].GetProperty("army_qty_in_progress").GetInt32());
    }

    [Theory]
    [InlineData(300604, "gs_pu_072")]
    [InlineData(300603, "gs_pu_073")]
    [InlineData(300601, "gs_pu_071")]
    public void A_refused_stock_report_shows_its_text_and_frees_the_request_lock(int status, string key)
    {
        _s.Open();
        // Answers are looked up when a request is answered, so setting this after Open leaves the
        // scene's first requests with their empty success.
        _s.Answers["3006"] = "{\"status\":" + status + ",\"message\":\"\",\"errorMessage\":\"\",\"data\":null}";
        _s.Manager.PostUserArmyAndPotionVoid();
        _s.Frames(4);
        Assert.Equal(Game.Startup.InternetProblem.ProblemConnect.DebugError, Assert.Single(_s.T.Problems.Shown));
        Assert.Equal("text of " + key, Game.Startup.InternetProblem.headerCodeStatus);
        // The lock must be released on a refusal too, or later requests would wait behind it.
        Assert.True(_s.Context.postManager!.isDone);
    }
}
