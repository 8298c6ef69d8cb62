/*
 * Drives the structure details panel the way a player does and compares what it shows with the
 * master data. Most tests place records, press a building menu button and then read the bars,
 * texts and requirement rows; a few call the panel's methods directly. Expected values come from
 * the same level rows the game uses, and a test that needs a special number writes it into the row
 * before the panel opens. Later tests cover castle requirements, structures on other maps and the
 * layout of the texts. The order matters: open the village, change rows or records, press, then
 * read.
 */
using System.Globalization;
using Engine;
using Game.Core;
using Game.Model;
using Game.Village.Structures;

namespace Game.Tests;

/// <summary>The info and upgrade panel opened from the building menu: its bars against the master data, the price, time and castle gate, and the requirement rows.</summary>
public sealed class StructureInfoTests : IDisposable
{
    /// <summary>
    /// These ids count from 1. The requirement rows and several panel methods count structures from
    /// 0, which is why the tests pass or compare GoldMine - 1.
    /// </summary>
    private const int GoldMine = 2, GoldStorage = 3, ManaMine = 4, Howitzer = 16, Decoration = 27;

    private readonly EditorFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Looked up anew on each use, so it needs an opened village whose HUD has a panel in the
    /// details slot.
    /// </summary>
    private StructureInfo Info => _f.Hud.PanelAt(PanelSlot.Details)!.GetComponent<StructureInfo>()!;

    private string Word(string key) => LanguageManager.CurrentTable(_f.Runtime).Get(key);

    /// <summary>
    /// Id and level both count from 1 while the lists count from 0, so level 0 has no row here. The
    /// row returned is the live object: writing to it changes what the panel reads.
    /// </summary>
    private InfoStructureData Row(int id, int level) => _f.Village.Master[id - 1].listInfoStructureData!.infoStructureData![level - 1];

    /// <summary>
    /// The highest level is the yardstick for bars that compare a structure with the best of its
    /// kind.
    /// </summary>
    private InfoStructureData Last(int id) => Row(id, _f.Village.Info(id).max_upgrade);

    private static string N(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The castle comes first, so tests find it as the first record of the first map. At level 2
    /// its next level is 3, the number many expectations below rest on.
    /// </summary>
    private void Open(params UserStructure[] records) =>
        _f.Open([EditorFixture.Record(EditorFixture.Castle, 2, 14, 14), EditorFixture.Record(EditorFixture.BuilderHut, 1, 30, 30), .. records]);

    // a tap on the structure, then the menu button, as the player does; the panel has grown in after
    private void Press(UserStructure record, int button)
    {
        _f.Tap.On(_f.Object(record));
        // Fails here, with a clear cause, if the menu does not offer the button for this
        // structure.
        Assert.Contains(button, _f.ShownButtons());
        _f.Seconds(0.5f);
        UiTestInput.Click(_f.Button(button).GetComponent<UiButton>()!);
        _f.Seconds(0.5f);
        // The message gives the selection, the menu's state and scale and the selection lock,
        // which tell whether the tap or the click went astray.
        Assert.True(_f.Hud.PanelAt(PanelSlot.Details)!.ActiveSelf, $"{_f.Editor.selectedStructure?.Name} {_f.Menu.ActiveSelf} {_f.Menu.Transform.LocalScale} {_f.Editor.prohibitedToSelect}");
    }

    /// <summary>
    /// A hidden yellow bar is given as -1, because 0 would also be a possible fill of a visible
    /// one.
    /// </summary>
    private (string Text, float Fill, float Next)[] Bars() =>
        Info.Bars().Select(b => (b.barInfo!.Text, b.bar!.FillAmount, b.yellowBar!.Owner.ActiveSelf ? b.yellowBar.FillAmount : -1f)).ToArray();

    [Fact]
    public void A_mine_s_info_shows_its_hit_points_its_uncollected_amount_counting_up_and_its_rate_against_the_last_level()
    {
        var mine = EditorFixture.Record(GoldMine, 2, 20, 20);
        Open(mine);
        mine.internal_unit_hit_points = 300;
        // Press lets about a second of frames pass and the bar must still read exactly 123, so no
        // mining time may be left to pay out.
        _f.Stats.progressMiningCoinInSecond = 0;
        // Store returns a reference into the record, so this assignment changes the mine's own
        // amount.
        MineResource.Store(mine, MiningScript.MiningType.gold) = 123;

        Press(mine, UIManager.InfoButton);

        var (row, last) = (Row(GoldMine, 2), Last(GoldMine));
        // The first two bars are measured against the mine's own level, 300 or 123 over that row's
        // figure. The rate is measured against the last level, so a level 2 mine does not show a
        // full bar.
        Assert.Equal(
            new[]
            {
                (Word("info_build_004") + " : 300/" + row.hit_points, 300f / row.hit_points, -1f),
                (Word("info_build_007") + " : 123/" + row.coin_capacity, 123f / row.coin_capacity, -1f),
                (Word("info_build_008") + " : " + row.coin_production_rate + " " + Word("info_build_014"), (float)row.coin_production_rate / last.coin_production_rate, -1f),
            },
            Bars());
        Assert.Equal(mine.structureName + " ( Level 2 )", Info.nameObj!.Text);
        Assert.True(Info.descriptionBox!.ActiveSelf);
        Assert.False(Info.purchaseButton!.ActiveSelf);

        // the uncollected amount counts up while the panel is open
        MineResource.Store(mine, MiningScript.MiningType.gold) = 500;
        // One frame is enough: the open panel reads the amount again without being reopened.
        _f.Frames(1);
        Assert.Equal(Word("info_build_007") + " : 500/" + row.coin_capacity, Bars()[1].Text);
    }

    [Fact]
    public void A_full_storage_shows_its_store_over_the_level_s_capacity_with_a_full_bar_and_a_zero_capacity_an_empty_bar()
    {
        var storage = EditorFixture.Record(GoldStorage, 2, 20, 20);
        var capacity = Row(GoldStorage, 2).coin_capacity;
        Open(storage);
        storage.internal_coin_store_capacity = capacity;

        Press(storage, UIManager.InfoButton);
        Assert.Equal((Word("info_build_006") + " : " + capacity + "/" + capacity, 1f), (Bars()[1].Text, Bars()[1].Fill));
        // A gold storage has two bars, hit points and gold; the resources it does not hold add
        // none.
        Assert.Equal(2, Bars().Length);

        _f.Hud.CloseAllPanelsMainGame();
        // The rows are emptied between two openings while the record keeps its old amount.
        // Dividing that by zero would give infinity or NaN, so the panel has to answer with a fill
        // of 0 and still keep both bars.
        Row(GoldStorage, 2).coin_capacity = 0;
        Row(GoldStorage, 2).hit_points = 0;
        Press(storage, UIManager.InfoButton);
        Assert.Equal((0f, 0f), (Bars()[0].Fill, Bars()[1].Fill));
        Assert.Equal(2, Info.Bars().Count());
    }

    [Fact]
    public void A_defense_shows_hit_points_and_damage_and_its_upgrade_view_the_gains_cut_to_whole_numbers()
    {
        var tower = EditorFixture.Record(Howitzer, 2, 20, 20);
        (Row(Howitzer, 2).damage, Row(Howitzer, 3).damage) = (12.5f, 15.9f);
        Open(tower);
        var last = Last(Howitzer);

        Press(tower, UIManager.InfoButton);
        Assert.Equal(Word("info_build_005") + " : 12.5 " + Word("info_build_017"), Bars()[1].Text);
        // The info view divides the uncut 12.5, unlike the upgrade view below. The 5 is the number
        // of decimals compared.
        Assert.Equal(12.5f / last.damage, Bars()[1].Fill, 5);
        _f.Hud.CloseAllPanelsMainGame();

        Press(tower, UIManager.UpgradeButton);
        var (now, next) = (Row(Howitzer, 2), Row(Howitzer, 3));
        // The plain bar is the present level and the yellow one the next, both over the last
        // level. Damage is cut before it is used: 12.5 becomes 12, 15.9 becomes 15, the gain reads
        // +3, and the fills use 12 and 15 as well.
        Assert.Equal(
            new[]
            {
                (Word("info_build_004") + " : " + now.hit_points + "+" + (next.hit_points - now.hit_points), (float)now.hit_points / last.hit_points, (float)next.hit_points / last.hit_points),
                (Word("info_build_005") + " : 12+3", 12f / (int)last.damage, 15f / (int)last.damage),
            },
            Bars());
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 4)]
    public void The_castle_shows_its_storage_bars_the_dark_mana_one_only_while_the_hud_shows_dark_mana(bool darkMana, int bars)
    {
        Open();
        var castle = _f.Context.userStructureListStore!.userStructureBuilding![0].userStructureMap![0];
        GameManager.uiDarkMana = new SceneObject("DarkMana");
        // Only the object's active flag matters here, so a bare one will do. It is set before the
        // panel opens, and adds a fourth bar to hit points, gold and mana.
        GameManager.uiDarkMana.SetActive(darkMana);

        Press(castle, UIManager.UpgradeButton);

        var (now, next, last) = (Row(EditorFixture.Castle, 2), Row(EditorFixture.Castle, 3), Last(EditorFixture.Castle));
        Assert.Equal(bars, Bars().Length);
        Assert.Equal(
            (Word("info_build_006") + " : " + now.coin_capacity + "+" + (next.coin_capacity - now.coin_capacity), (float)now.coin_capacity / last.coin_capacity, (float)next.coin_capacity / last.coin_capacity),
            Bars()[1]);
        // The placeholder takes the level being upgraded to, 3 for a castle at level 2.
        Assert.Equal(Word("info_build_020").Replace("**", "3", StringComparison.Ordinal), Info.objUpdate!.GetComponent<UiText>()!.Text);
    }

    [Fact]
    public void The_upgrade_view_shows_the_next_level_s_price_time_and_gains_and_its_purchase_starts_the_upgrade()
    {
        var storage = EditorFixture.Record(GoldStorage, 1, 20, 20);
        Open(storage);
        var next = Row(GoldStorage, 2);
        next.time_to_build = 86_405; // a day and five seconds
        // The purse holds exactly the price, so the button is usable and the purchase must leave
        // 0. The maximum is set along with it so that the purse has room for the amount.
        _f.Stats.mana = _f.Stats.maxMana = next.mana;

        Press(storage, UIManager.UpgradeButton);

        Assert.Equal(next.mana.ToString(CultureInfo.InvariantCulture), Info.priceText!.Text);
        Assert.Same(_f.Context.shopManager!.iconPurchase[1], Info.purchaseIcon!.GetComponent<UiImage>()!.Sprite);
        // 86,405 seconds are 86,400 plus 5. Hours and minutes are zero and left out, and each part
        // shown ends in a space, the last one too.
        Assert.Equal("1" + Word("time_004") + " 5" + Word("time_001") + " ", Info.timeText!.Text);
        Assert.Equal(Word("info_build_006") + " : " + Row(GoldStorage, 1).coin_capacity + "+" + (next.coin_capacity - Row(GoldStorage, 1).coin_capacity), Bars()[1].Text);
        Assert.True(Info.upgradeBangunanGO!.ActiveSelf);
        Assert.True(Info.purchaseButton!.GetComponent<UiButton>()!.Interactable);
        Assert.Empty(Info.RequirementRows());

        UiTestInput.Click(Info.purchaseButton.GetComponent<UiButton>()!);
        _f.Frames(2);
        // The purchase has three effects to check: the structure goes under construction, the mana
        // is paid and the panel closes.
        Assert.Equal(StructureData.State.underConstruction, _f.Object(storage).GetComponent<StructureData>()!.setState);
        Assert.Equal(0, _f.Stats.mana);
        Assert.False(_f.Hud.PanelAt(PanelSlot.Details)!.ActiveSelf);
    }

    [Fact]
    public void An_upgrade_the_castle_does_not_allow_yet_names_the_castle_level_and_its_row_leads_to_the_castle()
    {
        // the second castle level asks for gold storages of level 3, the third for level 5
        var storage = EditorFixture.Record(GoldStorage, 3, 20, 20);
        Open(storage);
        var castle = _f.Object(_f.Context.userStructureListStore!.userStructureBuilding![0].userStructureMap![0]);
        // Kept to show that following the requirement row costs nothing.
        var mana = _f.Stats.mana;

        Press(storage, UIManager.UpgradeButton);

        // The storage would go to level 4. Castle level 2 allows up to 3 and castle level 3 up to
        // 5, so the text has to name 3.
        Assert.Equal(Word("info_build_012").Replace("*", "3", StringComparison.Ordinal), Info.prohibitText!.Text);
        Assert.Equal(Word("info_build_009"), Info.unlockedBuildingTxt!.Text);
        Assert.False(Info.purchaseButton!.GetComponent<UiButton>()!.Interactable);
        var row = Assert.Single(Info.RequirementRows());
        Assert.Equal(_f.Village.Master[0].structureName + "\nLvl.3", row.textInfo!.Text);
        // The target is the castle's object in the scene, the same one that a click on the row
        // selects.
        Assert.Same(castle, row.Target);

        UiTestInput.Click(row.button!);
        Assert.Same(castle, _f.Editor.selectedStructure);
        Assert.False(_f.Hud.PanelAt(PanelSlot.Details)!.ActiveSelf);
        Assert.Equal(mana, _f.Stats.mana);

        // after the castle's own view the castle level still shows, and an allowed upgrade names none
        _f.Seconds(0.5f);
        Assert.True(_f.Menu.ActiveSelf && _f.Menu.Transform.LocalScale.X > 0.9f, "the castle's menu is shown");
        // A tap on open ground between the visits, so that each Press starts again with its own
        // tap on a structure.
        _f.Tap.At(_f.Ground());
        _f.Seconds(0.5f);
        Press(_f.Context.userStructureListStore!.userStructureBuilding![0].userStructureMap![0], UIManager.UpgradeButton);
        _f.Hud.CloseAllPanelsMainGame();
        _f.Tap.At(_f.Ground());
        _f.Seconds(0.5f);
        Press(storage, UIManager.UpgradeButton);
        // The castle's view uses the same panel in between, so this catches a text that it hid or
        // emptied and that was not brought back.
        Assert.True(Info.prohibitText.Owner.ActiveInHierarchy);
        Assert.NotEmpty(Info.prohibitText.Text);
        _f.Hud.CloseAllPanelsMainGame();
        // Changed on the record alone, with no reload: the panel reads the level when it opens.
        // Going from 2 to 3 is within what castle level 2 allows, so the old text must be cleared.
        storage.structure_level = 2;
        Press(storage, UIManager.UpgradeButton);
        Assert.Empty(Info.prohibitText.Text);
    }

    [Fact]
    public void The_castle_lists_what_it_still_needs_a_row_going_to_the_structure_to_raise_or_to_the_shop()
    {
        // the second castle level asks for a gold mine of level 4 and a gold storage of level 3, among others
        var mine = EditorFixture.Record(GoldMine, 1, 20, 20);
        var storage = EditorFixture.Record(GoldStorage, 3, 24, 20);
        _f.Open(EditorFixture.Record(EditorFixture.Castle, 2, 14, 14), EditorFixture.Record(EditorFixture.BuilderHut, 1, 30, 30), mine, storage);
        var castle = _f.Context.userStructureListStore!.userStructureBuilding![0].userStructureMap![0];
        var needed = _f.Context.castleRequirementStore!.castelRequirementLists!.structureNeeded!;

        Press(castle, UIManager.InfoButton);

        var rows = Info.RequirementRows().ToArray();
        Assert.DoesNotContain(needed, e => e.idbuildings == GoldStorage); // met: off the list until the next castle level
        // The rows follow the order of the needed list. The list counts ids from 1 and the rows
        // from 0, hence the subtraction.
        Assert.Equal(needed.Select(e => e.idbuildings - 1), rows.Select(r => r.idScriptableStructure));
        Assert.Equal(Word("upg_build_002"), Info.requiredBuildingTxt!.Text);
        Assert.True(Info.okayButton!.ActiveSelf);
        var mineRow = rows[0];
        Assert.Equal(_f.Village.Master[GoldMine - 1].structureName + "\nLvl.4", mineRow.textInfo!.Text);
        // The price belongs to the level asked for, 4, and not to the mine's next level, 2.
        Assert.Equal(Row(GoldMine, 4).mana.ToString(CultureInfo.InvariantCulture), mineRow.price!.Text);
        Assert.Same(_f.Object(mine), mineRow.Target);

        // no mana mine placed: its row opens the shop's resource tab
        UiTestInput.Click(rows.Single(r => r.idScriptableStructure == ManaMine - 1).button!);
        Assert.True(_f.Hud.PanelAt(PanelSlot.Shop)!.ActiveSelf);
        _f.Hud.CloseAllPanelsMainGame();

        // the purchase only closes the panel while something is missing
        Press(castle, UIManager.InfoButton);
        // This clicks the first row, the gold mine's, so the mine ends up selected and the panel
        // closed.
        UiTestInput.Click(Info.RequirementRows().First().button!);
        Assert.Same(_f.Object(mine), _f.Editor.selectedStructure);
        Assert.False(_f.Hud.PanelAt(PanelSlot.Details)!.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_castle_s_purchase_upgrades_it_once_nothing_is_missing_and_only_closes_the_panel_before(bool allMet)
    {
        Open();
        var castle = _f.Context.userStructureListStore!.userStructureBuilding![0].userStructureMap![0];
        if (allMet)
        {
            // Emptied in place and before the panel opens, which then finds nothing missing.
            // Without this, a village of one castle and one hut leaves requirements unmet.
            _f.Context.castleRequirementStore!.castelRequirementLists!.structureNeeded!.Clear();
        }

        // Exactly the price of level 3: a started upgrade leaves 0 coins, a refused one leaves the
        // sum untouched.
        _f.Stats.coin = _f.Stats.maxCoin = Row(EditorFixture.Castle, 3).coin;
        Press(castle, UIManager.UpgradeButton);
        Assert.Equal(allMet, Info.buyButton!.ActiveInHierarchy);
        Assert.Equal(!allMet, Info.okayButton!.ActiveInHierarchy);

        // The same button is clicked in both cases; whether buyButton or okayButton is visible
        // tells which of the two it will do.
        UiTestInput.Click(Info.purchaseButton!.GetComponent<UiButton>()!);
        _f.Seconds(0.5f);

        Assert.False(_f.Hud.PanelAt(PanelSlot.Details)!.ActiveSelf);
        Assert.Equal(allMet ? StructureData.State.underConstruction : StructureData.State.standby, _f.Object(castle).GetComponent<StructureData>()!.setState);
        Assert.Equal(allMet ? 0 : Row(EditorFixture.Castle, 3).coin, _f.Stats.coin);
        Assert.Equal(!allMet, _f.Menu.ActiveSelf); // the building menu comes back when the panel gives up
    }

    [Fact]
    public void A_castle_whose_requirements_are_all_met_lists_what_its_next_level_unlocks()
    {
        Open();
        var castle = _f.Context.userStructureListStore!.userStructureBuilding![0].userStructureMap![0];
        _f.Context.castleRequirementStore!.castelRequirementLists!.structureNeeded!.Clear();
        var unlocks = _f.Context.comparedStructureUnlockQuantity!.unlockStructuresList;
        // Without this check two empty lists would compare as equal below and the test would prove
        // nothing.
        Assert.NotEmpty(unlocks);

        Press(castle, UIManager.UpgradeButton);

        var rows = Info.RequirementRows().ToArray();
        // A kind not available before reads "New!"; one already known reads as a gain, such as
        // "Quantity: +1".
        Assert.Equal(unlocks.Select(u => u.isNew ? "New!" : "Quantity: +" + u.unlockStructure!.quantity), rows.Select(r => r.textInfo!.Text));
        Assert.Equal(Word("upg_build_003"), Info.unlockedBuildingTxt!.Text);
        Assert.True(Info.buyButton!.ActiveInHierarchy);
        Assert.True(Info.purchaseButton!.GetComponent<UiButton>()!.Interactable);
    }

    [Fact]
    public void On_another_map_the_castle_row_points_at_the_castle_where_it_stands_not_at_that_map_s_first_structure()
    {
        // Placed first on map 1, so a target wrongly taken as the first structure of the shown map
        // would be this mine.
        var first = EditorFixture.Record(ManaMine, 1, 10, 10);
        var storage = EditorFixture.Record(GoldStorage, 3, 20, 20);
        var store = VillageTestScene.Store(
            (0, [EditorFixture.Record(EditorFixture.Castle, 2, 14, 14), EditorFixture.Record(EditorFixture.BuilderHut, 1, 30, 30)]),
            (1, [first, storage, EditorFixture.Record(EditorFixture.BuilderHut, 1, 30, 30)]));
        _f.Open(store, c => c.indexMap = 1);
        var shown = _f.Village.MapParent(1).Owner;
        // Null when map 0 has no objects in the scene; the row's target is then expected to be
        // null too.
        var castle = _f.Village.MapParent(0).Owner.ChildCount > 0 ? _f.Village.MapParent(0).Owner.GetChild(0) : null;
        // The steps of Press are written out here because the structure has to be looked up under
        // map 1.
        _f.Tap.On(VillageTestScene.ObjectOf(_f.Village.MapParent(1), storage));
        _f.Seconds(0.5f);
        UiTestInput.Click(_f.Button(UIManager.UpgradeButton).GetComponent<UiButton>()!);
        _f.Seconds(0.5f);

        var row = Assert.Single(Info.RequirementRows());
        Assert.Equal(_f.Village.Master[0].structureName + "\nLvl.3", row.textInfo!.Text);
        Assert.NotSame(shown.GetChild(0), row.Target);
        Assert.Same(castle, row.Target);

        // the castle is not on this map: the tap selects nothing here and closes the panel
        UiTestInput.Click(row.button!);
        Assert.NotSame(shown.GetChild(0), _f.Editor.selectedStructure);
        Assert.False(_f.Hud.PanelAt(PanelSlot.Details)!.ActiveSelf);
    }

    [Fact]
    public void A_castle_requirement_met_by_a_structure_on_another_map_counts_as_met()
    {
        var mine = EditorFixture.Record(GoldMine, 1, 20, 20);
        // The list asks for a gold mine of level 4. The one at home has level 1, so only this one
        // on map 2 can meet it.
        var away = EditorFixture.Record(GoldMine, 4, 20, 20);
        var store = VillageTestScene.Store(
            (0, [EditorFixture.Record(EditorFixture.Castle, 2, 14, 14), EditorFixture.Record(EditorFixture.BuilderHut, 1, 30, 30), mine]),
            (2, [EditorFixture.Record(EditorFixture.Castle, 2, 14, 14), away]));
        _f.Open(store);
        var castle = _f.Context.userStructureListStore!.userStructureBuilding![0].userStructureMap![0];

        Press(castle, UIManager.InfoButton);

        Assert.DoesNotContain(Info.RequirementRows(), r => r.idScriptableStructure == GoldMine - 1);
        // The mana mine is still listed, which shows that the gold mine is missing because it was
        // met and not because the list is empty.
        Assert.Contains(Info.RequirementRows(), r => r.idScriptableStructure == ManaMine - 1);
    }

    [Fact]
    public void A_castle_requirement_row_on_another_map_goes_to_a_structure_of_its_kind_on_that_map()
    {
        var home = EditorFixture.Record(GoldMine, 1, 20, 20);
        var here = EditorFixture.Record(GoldMine, 1, 20, 20);
        var store = VillageTestScene.Store(
            (0, [EditorFixture.Record(EditorFixture.Castle, 2, 14, 14), EditorFixture.Record(EditorFixture.BuilderHut, 1, 30, 30), home]),
            (1, [EditorFixture.Record(ManaMine, 1, 10, 10), here]));
        _f.Open(store, c => c.indexMap = 1);
        var entry = _f.Context.castleRequirementStore!.castelRequirementLists!.structureNeeded!.First(e => e.idbuildings == GoldMine);

        Assert.Same(VillageTestScene.ObjectOf(_f.Village.MapParent(1), here), Info.RequirementTarget(GoldMine - 1, entry.idStructureGO, entry.structureLevel));
        // Only the current map changes; the arguments stay the same. The target must therefore be
        // searched on the map shown at the time of the call, or the mine on map 1 would be
        // returned again.
        _f.Context.indexMap = 0;
        Assert.NotSame(VillageTestScene.ObjectOf(_f.Village.MapParent(1), here), Info.RequirementTarget(GoldMine - 1, entry.idStructureGO, entry.structureLevel));
    }

    [Theory]
    [InlineData(Decoration, 0)]
    [InlineData(EditorFixture.BuilderHut, 1)] // a resource with no bar of its own: hit points only
    public void A_decoration_has_no_bars_and_a_kind_without_bars_of_its_own_only_hit_points(int kind, int bars)
    {
        var record = EditorFixture.Record(kind, 1, 20, 20);
        Open(record);
        Press(record, UIManager.InfoButton);
        Assert.Equal(bars, Info.Bars().Count());
        // Holds trivially for the decoration, which has no bars; the count above covers that case.
        Assert.All(Info.Bars(), b => Assert.Equal(StructureInfo.TypeBar.Hitpoint, b.typeBar));
    }

    [Fact]
    public void The_workshop_shows_its_first_level_s_time_and_price_whatever_its_level()
    {
        var hut = EditorFixture.Record(EditorFixture.BuilderHut, 1, 20, 20);
        Open(hut);
        var first = Row(EditorFixture.BuilderHut, 1);
        first.time_to_build = 65;
        Press(hut, UIManager.InfoButton);
        Assert.Equal("Workshop", Info.nameStructure);

        Info.SpawnCastleRequirement(EditorFixture.BuilderHut - 1, 1, false);

        // 65 seconds are one minute and 5 seconds.
        Assert.Equal("1" + Word("time_002") + " 5" + Word("time_001") + " ", Info.timeText!.Text);
        // The price shown is the largest of the row's three amounts.
        Assert.Equal(Math.Max(first.coin, Math.Max(first.mana, first.dark_mana)).ToString(CultureInfo.InvariantCulture), Info.priceText!.Text);
    }

    [Fact]
    public void A_kind_no_later_castle_level_raises_waits_for_the_number_of_castle_levels()
    {
        Open();
        var lists = _f.Context.castelRequirementsMasterSO!.castelRequirementLists!.Count;
        Info.CheckAvilableCastleLevel(GoldStorage, 1, 99);
        // When no castle requirement list fits the call, the text falls back to the number of
        // lists as the level to wait for.
        Assert.Equal(Word("info_build_012").Replace("*", lists.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal), Info.prohibitText!.Text);
    }

    // where a text's lines stand in its rect, in canvas units: one line of 1.2 font sizes per line
    // break, as wide as its longest line at about half a font size a letter, placed by its alignment
    private static UiBounds Ink(UiText text)
    {
        var rect = text.Rect.GetCanvasRect();
        var lines = text.Text.Split('\n');
        // Two lines at font size 20 give 2 * 20 * 1.2 = 48 units. The rect's own height is the
        // upper limit, so ink never reaches outside the rect.
        var height = MathF.Min(rect.Height, lines.Length * text.FontSize * 1.2f);
        var width = MathF.Min(rect.Width, lines.Max(l => l.Length) * text.FontSize * 0.55f);
        var anchor = text.Alignment.ToVector();
        // The alignment is used as a share of the free space: 44 units of text in a rect 100 wide
        // start 28 units in when the share is 0.5.
        var x = rect.X + ((rect.Width - width) * anchor.X);
        var y = rect.Y + ((rect.Height - height) * anchor.Y);
        return new UiBounds(x, y, width, height);
    }

    [Theory]
    [InlineData("castle")]
    [InlineData("mine the castle allows")]
    [InlineData("mine the castle holds back")]
    public void The_upgrade_view_s_texts_stand_apart_and_it_shows_no_empty_list(string view)
    {
        var castle = EditorFixture.Record(EditorFixture.Castle, 2, 14, 14);
        var mine = EditorFixture.Record(GoldMine, 1, 20, 20);
        _f.Open(castle, EditorFixture.Record(EditorFixture.BuilderHut, 1, 30, 30), mine);
        if (view == "mine the castle holds back")
        {
            // Raises the mine until the castle refuses the next level, so the case does not depend
            // on a fixed level in the master data.
            while (Info.AskIsAvailableToUpgrade(mine.structure_level, GoldMine - 1))
            {
                mine.structure_level++;
            }
        }

        Press(view == "castle" ? castle : mine, UIManager.UpgradeButton);

        var shown = Info.Owner.GetComponentsInChildren<UiText>().Where(t => t.Owner.ActiveInHierarchy && t.Text.Trim().Length > 0 && t.Owner.Name != "Caption").ToList();
        // Makes sure the filter above kept real texts; with an empty list the loops below would
        // pass without comparing anything.
        Assert.Contains(Info.timeText, shown);
        for (var i = 0; i < shown.Count; i++)
        {
            // Starting after i compares each pair once and no text with itself.
            for (var j = i + 1; j < shown.Count; j++)
            {
                var (a, b) = (Ink(shown[i]), Ink(shown[j]));
                // Two boxes overlap only if they do so on both axes. The comparisons are strict,
                // so boxes that merely touch, one ending at 10 and the next starting there, pass.
                Assert.False(a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax, $"'{shown[i].Text}' and '{shown[j].Text}' overlap");
            }
        }

        // a list and its heading show only with rows to list
        var rows = Info.contentRequirementObj!.GetComponentsInChildren<RequirementBlockInfo>().Count;
        // The castle lists its requirements and a mine held back lists the castle, so only the
        // allowed mine has nothing to list.
        Assert.Equal(view != "mine the castle allows", Info.panelRequirementInfo!.ActiveInHierarchy);
        Assert.Equal(Info.panelRequirementInfo.ActiveInHierarchy, rows > 0);
    }
}
