/*
 * Drives the building menu by touch in a headless village: a test makes records, opens them in an
 * EditorFixture, taps a spawned object and reads back the buttons, labels and title in the HUD and
 * the pending price in the editing controller. Records become scene objects in Open, so a lookup
 * by record works only after it. Some tests skip the touch and set the controller's fields
 * themselves, then call the method that picks the buttons. The tutorial checkpoint and limits, the
 * login data and the HTTP client are static, so they outlive a fixture, and a test sets the ones
 * it depends on.
 */
using System.Globalization;
using Engine;
using Game.Core;
using Game.Model;
using Game.Startup;
using Game.Village.Editor;

namespace Game.Tests;

/// <summary>The building menu of a tapped structure: its button set, prices and icons, its width, the id wait, the tutorial's limits, obstacles and wall rows.</summary>
public sealed class EditorMenuTests
{
    /// <summary>
    /// Indices into the HUD's townManagementChildren, the same numbering that Button takes and
    /// ShownButtons returns.
    /// </summary>
    private const int A = UIManager.InfoButton, Up = UIManager.UpgradeButton, Speed = UIManager.SpeedUpButton, Collect = UIManager.CollectButton;

    private static string Text(SceneObject o) => o.GetComponent<UiText>()!.Text;

    /// <summary>
    /// Columns are structure id, level, build progress in percent, clan active, tutorial checkpoint
    /// and the expected indices. The indices must ascend, because ShownButtons walks the holder
    /// from 0 up. Progress below 100 means work is running: the mine at level 0 and 40 percent is a
    /// first construction and offers the speed-up alone, while at level 2 and 40 percent it is an
    /// upgrade and keeps its info button too.
    /// </summary>
    public static TheoryData<int, int, float, bool, int, int[]> Sets() => new()
    {
        { EditorFixture.Castle, 1, 100f, false, EconomyFixture.FinishedTutorial, [A, Up] },
        { EditorFixture.Castle, 1, 100f, false, 12, [A] }, // no upgrade while the tutorial runs
        { EditorFixture.PotionLab, 5, 100f, false, EconomyFixture.FinishedTutorial, [A, UIManager.PotionButton] },
        { EditorFixture.ClanHouse, 6, 100f, true, EconomyFixture.FinishedTutorial, [A, UIManager.ClanHouseButton] },
        { EditorFixture.ClanHouse, 6, 100f, false, EconomyFixture.FinishedTutorial, [A] },
        { EditorFixture.GoldMine, 0, 40f, false, EconomyFixture.FinishedTutorial, [Speed] },
        { EditorFixture.GoldMine, 2, 40f, false, EconomyFixture.FinishedTutorial, [A, Speed] },
        { EditorFixture.GoldMine, 1, 100f, false, EconomyFixture.FinishedTutorial, [A, Up, Collect] },
        { EditorFixture.Laboratory, 1, 100f, false, EconomyFixture.FinishedTutorial, [A, Up, UIManager.ResearchButton] },
        { EditorFixture.Laboratory, 2, 40f, false, EconomyFixture.FinishedTutorial, [A, Speed] },
        { EditorFixture.BuilderHut, 1, 100f, false, EconomyFixture.FinishedTutorial, [A] },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void A_tapped_structure_gets_the_button_set_of_its_state_and_a_holder_as_wide_as_the_set(int type, int level, float progress, bool clans, int tutorial, int[] buttons)
    {
        using var f = new EditorFixture(tutorial);
        var record = EditorFixture.Record(type, level, 20, 20, progress);
        f.Open(EditorFixture.Record(EditorFixture.Castle, 1, 14, 14), record);
        // Set before the tap, because the tap is what picks the button set; the two clan house
        // rows differ in this flag alone.
        f.Context.uiPanelClan!.isClanActive = clans;

        f.Tap.On(f.Object(record));

        Assert.Same(f.Object(record), f.Editor.selectedStructure);
        Assert.Equal(buttons, f.ShownButtons());
        // The HUD's own list is sorted first, so its order is free, but a missing, extra or
        // repeated index still fails.
        Assert.Equal(buttons, f.Hud.activeObject.Order());
        // The width follows the count of buttons: a set of three must give exactly three times the
        // width per button, compared to three decimals.
        Assert.Equal(UIManager.HolderWidthPerButton * buttons.Length, f.Hud.HolderWidth, 3);
        // Only sets with the speed-up carry a crystal price; the label must show the total the
        // controller holds, written without culture-dependent formatting.
        if (buttons.Contains(Speed))
        {
            Assert.Equal(f.Editor.totalCrystalSpeedup.ToString(CultureInfo.InvariantCulture), Text(f.Button(Speed).GetChild(0)));
        }
    }

    /// <summary>
    /// Both structures stand at level 1, so the price is that of level 2. The icon column is the
    /// index into the shop manager's iconPurchase: 2 goes with coin and 1 with mana.
    /// </summary>
    [Theory]
    [InlineData(EditorFixture.Castle, 1000, 2, TypePurchase.Coin)]
    [InlineData(EditorFixture.GoldMine, 240, 1, TypePurchase.Mana)]
    public void The_upgrade_button_shows_the_next_level_s_first_currency_and_price_and_makes_it_the_pending_purchase(int type, int price, int icon, TypePurchase currency)
    {
        using var f = new EditorFixture();
        var record = EditorFixture.Record(type, 1, 20, 20);
        f.Open(EditorFixture.Record(EditorFixture.Castle, 1, 14, 14), record);

        f.Tap.On(f.Object(record));

        // On this button the price text sits inside the icon, which is the button's second child;
        // the obstacle button is laid out differently.
        var priceIcon = f.Button(Up).GetChild(1);
        Assert.Same(f.Context.shopManager!.iconPurchase[icon], priceIcon.GetComponent<UiImage>()!.Sprite);
        Assert.Equal(price.ToString(CultureInfo.InvariantCulture), Text(priceIcon.GetChild(0)));
        // The label is only half of it: the controller must hold the same currency and price, or a
        // purchase would charge something other than what the button shows.
        Assert.Equal((currency, price), (f.Editor.currencyCostItem, f.Editor.priceItemBuy));
    }

    [Fact]
    public void The_title_names_the_structure_with_its_level_except_for_a_builder_hut()
    {
        using var f = new EditorFixture();
        var hut = EditorFixture.Record(EditorFixture.BuilderHut, 1, 20, 20);
        var mine = EditorFixture.Record(EditorFixture.GoldMine, 3, 25, 20);
        f.Open(EditorFixture.Record(EditorFixture.Castle, 1, 14, 14), hut, mine);

        // The mine is tapped straight after the hut, with no ground tap between, so the title also
        // has to follow a direct change of selection. Structure ids start at 1 and the master list
        // at 0, hence the minus one.
        f.Tap.On(f.Object(hut));
        Assert.Equal(f.Village.Master[EditorFixture.BuilderHut - 1].structureName, f.MenuTitle);
        f.Tap.On(f.Object(mine));
        Assert.Equal(f.Village.Master[EditorFixture.GoldMine - 1].structureName + " (Level 3) ", f.MenuTitle);
    }

    [Fact]
    public void The_id_dependent_buttons_stay_unpressable_until_the_server_has_given_the_row_id()
    {
        using var f = new EditorFixture();
        // A row id of 0 stands for a structure the server has not numbered yet; the fixture's
        // default is 1.
        var mine = EditorFixture.Record(EditorFixture.GoldMine, 1, 20, 20, serverId: 0);
        var castle = EditorFixture.Record(EditorFixture.Castle, 1, 14, 14);
        f.Open(castle, mine);
        // A finished level 1 mine shows only the upgrade button of these four, so the check also
        // reads Interactable on hidden buttons.
        int[] waiting = [Up, Speed, UIManager.BuildButton, UIManager.WallRowButton];
        bool Pressable(int i) => f.Button(i).GetComponent<UiButton>()!.Interactable;

        f.Tap.On(f.Object(mine));
        // Ten frames pass without an id to show that the wait does not end by itself.
        f.Frames(10);
        Assert.All(waiting, i => Assert.False(Pressable(i)));
        Assert.True(Pressable(A));
        Assert.NotNull(f.Hud.WaitingIDBuilding);

        // The id is written into the record the village was opened with, and one frame is enough
        // for the HUD to notice it, release the buttons and drop its waiting reference.
        mine.iduser_buildings = 77;
        f.Frames(1);
        Assert.All(waiting, i => Assert.True(Pressable(i)));
        Assert.Null(f.Hud.WaitingIDBuilding);

        // an unpaid structure from the shop gets the two purchase buttons, pressable at once
        f.Tap.On(f.Object(castle));
        // Clearing isOwnBuilding turns the selected castle into an unpaid structure; the buttons
        // change only when ChooseSelectorButton is called again.
        f.Editor.selectedData!.isOwnBuilding = false;
        f.Editor.ChooseSelectorButton(f.Editor.selectedData);
        Assert.Equal(new[] { UIManager.BuildButton, UIManager.CancelBuildButton }, f.ShownButtons());
        Assert.All(waiting, i => Assert.True(Pressable(i)));
    }

    [Fact]
    public void A_wall_with_a_neighbour_gets_the_row_button_once_per_neighbour_check()
    {
        using var f = new EditorFixture();
        var wall = EditorFixture.Record(EditorFixture.Wall, 1, 20, 20);
        f.Open(EditorFixture.Record(EditorFixture.Castle, 1, 14, 14), wall);
        f.Tap.On(f.Object(wall));
        Assert.Equal(new[] { A, Up }, f.ShownButtons());

        // The flag is raised by hand in place of a neighbour check. ChooseSelectorButton uses it
        // up, so the second call below, with the flag down again, must drop the row button.
        f.Editor.isHasNeighbor = true;
        f.Editor.ChooseSelectorButton(f.Editor.selectedData);
        Assert.Equal(new[] { A, Up, UIManager.WallRowButton }, f.ShownButtons());
        Assert.False(f.Editor.isHasNeighbor);

        f.Editor.ChooseSelectorButton(f.Editor.selectedData);
        Assert.Equal(new[] { A, Up }, f.ShownButtons());
    }

    [Theory]
    [InlineData(1, false, 0, 0)] // the first castle level lets no wall be upgraded
    [InlineData(2, true, 640, 2)] // the second lets walls below level 2: two of 320 coin
    public void A_row_of_walls_shows_its_upgrade_only_when_the_castle_allows_a_wall_of_it(int castleLevel, bool shown, int total, int walls)
    {
        using var f = new EditorFixture();
        var row = new[] { EditorFixture.Record(EditorFixture.Wall, 1, 20, 20), EditorFixture.Record(EditorFixture.Wall, 1, 21, 20) };
        f.Open(EditorFixture.Record(EditorFixture.Castle, castleLevel, 14, 14), row[0], row[1]);
        // A leftover price of 99 is planted so that the first row proves the total is reset to 0,
        // and not merely never written.
        f.Editor.priceItemBuy = 99;
        // The row is put into the selection directly, so no tap and no neighbour search takes part
        // in this test.
        f.Editor.selectedWalls.AddRange(row.Select(f.Object));

        f.Hud.ChooseConstructionButton((int)UIManager.ButtonChoise.grupWall);

        var group = f.Button(UIManager.GroupUpgradeButton);
        Assert.Equal(shown, group.ActiveSelf);
        Assert.True(f.Button(UIManager.RotateRowButton).ActiveSelf);
        Assert.Equal((total, walls), (f.Editor.priceItemBuy, f.Editor.availableWalltoUpdate.Count));
        // The label is written even when the button is hidden, so the refused row reads "0" here.
        Assert.Equal(total.ToString(CultureInfo.InvariantCulture), Text(group.GetChild(1).GetChild(0)));
        Assert.Equal(UIManager.HolderWidthPerButton * 2, f.Hud.HolderWidth, 3); // the hidden button counts
    }

    [Fact]
    public void A_tapped_obstacle_shows_its_removal_price_and_currency_outside_the_tutorial_only()
    {
        // The first fixture is closed by its own block before the second is made, because both
        // write the one static tutorial checkpoint.
        using (var tutorial = new EditorFixture(3))
        {
            tutorial.Open(EditorFixture.Record(EditorFixture.Castle, 1, 14, 14));
            var early = tutorial.PlaceObstacle(EditorFixture.Bush, 20, 20);
            tutorial.Tap.On(early);
            Assert.Null(tutorial.Editor.selectedStructure);
        }

        using var f = new EditorFixture();
        f.Open(EditorFixture.Record(EditorFixture.Castle, 1, 14, 14));
        var bush = f.PlaceObstacle(EditorFixture.Bush, 20, 20);

        f.Tap.On(bush);

        Assert.Same(bush, f.Editor.selectedStructure);
        Assert.Equal(new[] { UIManager.RemoveObstacleButton }, f.ShownButtons());
        var remove = f.Button(UIManager.RemoveObstacleButton);
        // Here the price is the button's second child and the currency icon its third, side by
        // side, unlike on the upgrade button.
        Assert.Equal("50", Text(remove.GetChild(1)));
        Assert.Same(f.Context.shopManager!.iconPurchase[1], remove.GetChild(2).GetComponent<UiImage>()!.Sprite);
        Assert.Equal(f.Village.Master[EditorFixture.Bush - 1].structureName, f.MenuTitle);

        // the ground ends the obstacle's selection like any other
        f.Tap.At(f.Ground());
        Assert.Null(f.Editor.selectedStructure);
    }

    [Fact]
    public void The_info_and_upgrade_buttons_open_the_info_panel_in_their_views_and_the_clan_button_opens_the_clan_house()
    {
        using var f = new EditorFixture();
        var castle = EditorFixture.Record(EditorFixture.Castle, 1, 14, 14);
        var house = EditorFixture.Record(EditorFixture.ClanHouse, 6, 20, 20);
        f.Open(castle, house);
        var opened = 0;
        f.Context.uiPanelClanHouse!.bt_clanHouse!.OnClick.AddListener(() => opened++);

        f.Tap.On(f.Object(castle));
        var panel = f.Hud.PanelAt(PanelSlot.Details)!;
        foreach (var (index, upgrade) in new[] { (A, false), (Up, true) })
        {
            // The notice count is taken before the click, so the comparison after it shows that
            // the button opened the panel without raising a message.
            var shown = f.Notices.shownCount;
            UiTestInput.Click(f.Button(index).GetComponent<UiButton>()!);
            Assert.Equal(shown, f.Notices.shownCount);
            Assert.True(panel.ActiveSelf);
            Assert.Equal(upgrade, panel.GetComponent<Village.Structures.StructureInfo>()!.isUpgrade);

            // its close brings the castle's menu back
            f.Seconds(0.5f);
            UiTestInput.Click(f.Runtime, panel.FindChild("Content")!.FindChild(Scenes.StructureInfoPanel.CloseButtonName)!);
            f.Seconds(0.5f);
            Assert.False(panel.ActiveSelf);
            // The loop relies on this: the second round clicks the upgrade button without tapping
            // the castle again, so the menu has to be back after the first close.
            Assert.True(f.Menu.ActiveSelf);
        }

        f.Tap.On(f.Object(house));
        UiTestInput.Click(f.Button(UIManager.ClanHouseButton).GetComponent<UiButton>()!);
        Assert.Equal(1, opened);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_construction_s_answer_brings_the_menu_back_only_while_its_structure_is_still_selected(bool unselectFirst, bool menuAfter)
    {
        using var f = new EditorFixture();
        var http = new ScriptedHttp();
        // The scripted client replaces the shared one before the routine starts, so the request
        // stays open until the test answers it by index.
        Game.Net.APIGlobalCall.Http = http;
        Game.Platform.PlatformServices.UseLocal();
        LoginData.InstanceLoginData.apiKey = "KEY-1";
        var castle = EditorFixture.Record(EditorFixture.Castle, 1, 14, 14);
        f.Open(castle);
        var post = new SceneObject(f.Runtime, "PostManager", f.Context.Owner).AddComponent<Game.Net.PostManager>();
        f.Tap.On(f.Object(castle));
        post.StartRoutine(post.PostUpgradeBuiliding(castle.iduser_buildings));
        // These frames let the routine get as far as its request, so that there is something for
        // Answer(0) to reply to.
        f.Frames(2);
        f.Hud.ActiveButtonSelector(false); // the confirmation closes the menu while it waits
        if (unselectFirst)
        {
            // A ground tap ends the selection while the answer is still outstanding; the late
            // answer must then leave the menu closed.
            f.Tap.At(f.Ground());
        }

        f.Seconds(0.5f);
        http.Answer(0, "{\"status\":200}");
        f.Frames(5);

        Assert.Equal(menuAfter, f.Menu.ActiveSelf);
    }

    [Theory]
    [InlineData(3, 0, true, false, true)] // the first lesson's structure only
    [InlineData(11, 1, false, true, false)] // the castle only, while its upgrade is taught
    [InlineData(3, -1, false, true, true)] // no limit
    [InlineData(12, 0, false, true, true)] // the second part sets none
    public void Inside_the_first_tutorial_only_the_structure_it_names_can_be_selected(int checkpoint, int countLast, bool namesMine, bool castleSelectable, bool mineSelectable)
    {
        using var f = new EditorFixture(checkpoint);
        var castle = EditorFixture.Record(EditorFixture.Castle, 1, 14, 14);
        var mine = EditorFixture.Record(EditorFixture.GoldMine, 1, 20, 20);
        f.Open(castle, mine);
        // Both limits are static and are written for each row, null included, so a value from an
        // earlier row cannot leak into this one. They must be in place before the first tap.
        GameManager.countLastTutorial = countLast;
        // The limit compares names without the suffix that a spawned copy carries, so the suffix
        // is cut off the end.
        ControllerManager.nameStructure = namesMine ? f.Object(mine).Name[..^SceneObject.CloneSuffix.Length] : null;

        f.Tap.On(f.Object(castle));
        Assert.Equal(castleSelectable, f.Editor.selectedStructure == f.Object(castle));
        // Clears a castle selection if there was one, so the mine's result does not depend on the
        // castle's.
        f.Tap.At(f.Ground());
        f.Tap.On(f.Object(mine));
        Assert.Equal(mineSelectable, f.Editor.selectedStructure == f.Object(mine));
    }
}
