/*
 * Drives the HUD's panels as a player or the game would: opening, closing, the back key, the shop,
 * the info bubbles and the crystal offer. Panels sit in numbered slots, and opening one through
 * ActivatePanelMainGame hides the one before. CloseAllPanelsMainGame then leads back to the bare
 * HUD, or to the building menu when a structure is selected. The HUD, the editor and the static
 * camera freeze flag change together, so the tests look at more than the panel itself. Animations
 * and timers advance only when the fixture runs frames.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Model;
using Game.Platform;
using Game.Village.Editor;
using Game.Village.Structures;

namespace Game.Tests;

public sealed class UIManagerPanelTests : IDisposable
{
    private readonly HudFixture hud = new();

    public void Dispose() => hud.Dispose();

    private UIManager Hud => hud.Hud;

    private SceneObject HudRoot => Hud.panelMainGameGo!;

    /// <summary>
    /// Opening the second panel needs no close in between: only slot 9, MoreDetails, is left open.
    /// The camera stays frozen and selecting is barred while a panel shows; its close button lifts
    /// the freeze.
    /// </summary>
    [Fact]
    public void One_panel_opens_at_a_time_and_closing_returns_to_the_hud()
    {
        Hud.ActivatePanelMainGame(hud.Panel(PanelSlot.Details));
        Hud.ActivatePanelMainGame(hud.Panel(PanelSlot.MoreDetails));
        Assert.Equal(new[] { 9 }, hud.OpenPanels());
        Assert.True(NewCameraController.frezeCameraController);
        Assert.True(hud.Editor.prohibitedToSelect);

        UiTestInput.Click(hud.Panel(PanelSlot.MoreDetails).FindDescendant("Bt_Close")!.GetComponent<UiButton>()!);
        Assert.Empty(hud.OpenPanels());
        Assert.True(HudRoot.ActiveSelf);
        Assert.False(NewCameraController.frezeCameraController);
    }

    [Fact]
    public void The_back_key_toggles_panel_8_only_while_the_hud_root_shows()
    {
        UiTestInput.Tap(hud.Rt, Key.Escape);
        Assert.Equal(new[] { PanelSlot.BackKey }, hud.OpenPanels());
        UiTestInput.Tap(hud.Rt, Key.Escape);
        Assert.Empty(hud.OpenPanels());

        // The shop hides the HUD root, and with the root hidden the key neither opens the quit
        // panel nor closes the shop.
        Hud.InstantOpenShop();
        Assert.False(HudRoot.ActiveSelf);
        UiTestInput.Tap(hud.Rt, Key.Escape);
        Assert.Equal(new[] { PanelSlot.Shop }, hud.OpenPanels());
    }

    /// <summary>
    /// Only a given target is scaled, from 0.1 up to 1 within the 0.4 seconds run here. Without a
    /// target the panel opens at full size, and the completion flag stays false because no
    /// animation ends to set it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_animated_opening_grows_its_target_from_a_tenth_and_marks_the_end(bool withTarget)
    {
        var panel = hud.Panel(PanelSlot.Details);
        var window = withTarget ? panel.GetChild(1) : null;
        Hud.ActivatePanelMainGame(panel, window, true);
        Assert.False(Hud.isAnimationPanelComplete);
        if (window != null)
        {
            Assert.Equal(new Vector3(0.1f), window.Transform.LocalScale);
        }

        hud.Run(0.4f);
        Assert.Equal(withTarget, Hud.isAnimationPanelComplete);
        Assert.Equal(Vector3.One, panel.GetChild(1).Transform.LocalScale);
        Assert.Equal(new[] { 4 }, hud.OpenPanels());
    }

    [Fact]
    public void Closing_slides_the_shop_back_out_but_a_transparent_shop_keeps_its_content_where_it_is()
    {
        var shop = hud.Panel(PanelSlot.Shop);
        var backdrop = shop.GetChild(0).GetComponent<UiImage>()!;
        var content = shop.GetChild(1);
        var arrow = content.GetChild(content.ChildCount - 1);
        // With a structure selected, closing would open the building menu, so the selection is
        // cleared to watch the shop alone.
        hud.Editor.selectedStructure = null;

        Hud.InstantBuy(2);
        Assert.Equal(2, hud.Context.shopManager!.indexShopBuilding);
        Assert.False(HudRoot.ActiveSelf);
        hud.Run(1f);
        Assert.Equal(0.75f, backdrop.Color.A, 4);
        Assert.Equal(0f, UIManager.GetLocalX(content), 3);
        Assert.Equal(hud.Context.isTutorial, arrow.ActiveSelf); // the tab arrow is the tutorial's: a free shop shows none
        Assert.Equal(UIManager.ShopArrowXFor(2), UIManager.GetLocalX(arrow), 3);

        Hud.CloseAllPanelsMainGame();
        Assert.Equal(0f, backdrop.Color.A);
        Assert.Equal(UIManager.ShopContentClosedX, UIManager.GetLocalX(content));
        Assert.False(arrow.ActiveSelf);
        Assert.Equal(UIManager.ShopArrowXFor(2) + UIManager.ShopArrowClosedShift, UIManager.GetLocalX(arrow), 3);

        // Opened this way the shop does not slide in, so its backdrop is still transparent.
        // Closing takes that as already slid out: the content stays at 123 and the arrow's closed
        // shift is not applied a second time.
        Hud.ActivatePanelMainGame(shop);
        UIManager.SetLocalX(content, 123f);
        Hud.CloseAllPanelsMainGame();
        Assert.Equal(123f, UIManager.GetLocalX(content));
        Assert.Equal(UIManager.ShopArrowXFor(2) + UIManager.ShopArrowClosedShift, UIManager.GetLocalX(arrow), 3);
    }

    /// <summary>
    /// Both panels are switched on directly, since ActivatePanelMainGame would hide the first.
    /// Closing finds settings first, makes it transparent and shrinks its window to zero; details
    /// keeps its look.
    /// </summary>
    [Fact]
    public void Closing_resets_only_the_first_open_panel_of_settings_shop_4_9_army_11()
    {
        var settings = hud.Panel(PanelSlot.Settings);
        var details = hud.Panel(PanelSlot.Details);
        settings.SetActive(true);
        details.SetActive(true);

        Hud.CloseAllPanelsMainGame();
        Assert.Equal(new Color(1, 1, 1, 0), settings.GetComponent<UiImage>()!.Color);
        Assert.Equal(Vector3.Zero, settings.GetChild(0).Transform.LocalScale);
        Assert.NotEqual(0f, details.GetChild(0).GetComponent<UiImage>()!.Color.A);
        Assert.Equal(Vector3.One, details.GetChild(1).Transform.LocalScale);

        // the next opening brings the look back
        Hud.ActivatePanelMainGame(settings);
        hud.Run(0.5f);
        Assert.Equal(Vector3.One, settings.GetChild(0).Transform.LocalScale);
        Assert.NotEqual(0f, settings.GetComponent<UiImage>()!.Color.A);
    }

    [Theory]
    [InlineData(HudFixture.ObstacleTypeId, UIManager.ButtonChoise.obstacle)] // an obstacle gets no set
    [InlineData(HudFixture.CastleTypeId, UIManager.ButtonChoise.normalStructure)]
    [InlineData(99, UIManager.ButtonChoise.normalStructure)] // unknown types count as army structures
    public void Closing_with_a_selection_shows_the_building_menu(int typeId, UIManager.ButtonChoise set)
    {
        // past the tutorial, below the castle's top level: the editor's set for a built structure
        hud.Context.currentTutorial = EconomyFixture.FinishedTutorial;
        hud.Context.structureListStore!.structureList![0].listInfoStructureData!.infoStructureData = [new InfoStructureData { level = 1 }];
        hud.Select(typeId);
        // Set beforehand to tell the cases apart: a normal structure has to replace this value,
        // while for an obstacle closing leaves it as it was.
        Hud.buttonAppear = UIManager.ButtonChoise.obstacle;
        Hud.ActivatePanelMainGame(hud.Panel(PanelSlot.Details));

        Hud.CloseAllPanelsMainGame();
        Assert.Equal(new[] { PanelSlot.BuildingMenu }, hud.OpenPanels());
        Assert.Equal(set, Hud.buttonAppear);
        Assert.True(hud.Editor.isCameraMove);
    }

    /// <summary>
    /// One wall in selectedWalls is enough for the group set; the list decides here, not the number
    /// of walls in it.
    /// </summary>
    [Fact]
    public void Closing_with_a_row_of_walls_opens_the_menu_on_the_group_set()
    {
        var wall = hud.Select(26);
        hud.Editor.selectedWalls.Add(wall);
        Hud.CloseAllPanelsMainGame();
        Assert.Equal(UIManager.ButtonChoise.grupWall, Hud.buttonAppear);
        Assert.True(Hud.townManagement!.ActiveSelf);
        Assert.True(hud.Panel(PanelSlot.BuildingMenu).ActiveSelf);
    }

    [Theory]
    [InlineData(5000, false)] // full: greyed, and the shop stays shut
    [InlineData(4999, true)]
    public void The_plus_coin_button_opens_the_shop_unless_coin_is_full(int coin, bool opens)
    {
        hud.Stats.coin = coin;
        // Redraws the button from the stats just set. At 5000 of 5000 it gets the grey material;
        // one coin less leaves it with none.
        Hud.InitialUIStatsPlayer();
        var plus = Hud.ButtonPlusCoin!.GetComponent<UiImage>()!;
        Assert.Equal(opens ? null : Hud.greyScaleMat, Hud.MaterialOf(plus));

        UiTestInput.Click(Hud.ButtonPlusCoin.GetComponent<UiButton>()!);
        Assert.Equal(opens, hud.Panel(PanelSlot.Shop).ActiveSelf);
        Assert.Equal(!opens, HudRoot.ActiveSelf);
    }

    /// <summary>
    /// Reopening restarts the five seconds. The bubble opens at 0 and again at 4, so it still shows
    /// at 8.9, well past the first limit, and is gone at 9.1.
    /// </summary>
    [Fact]
    public void A_bubble_hides_five_seconds_after_it_last_opened_and_one_bubble_shows_at_a_time()
    {
        var currency = Hud.bubbleUserStatCurrency!;
        var crystal = Hud.bubbleCrystalDetail!;
        Hud.ShowUserStatCurrency(1);
        Assert.Equal("Max : \n5000", currency.GetChild(0).GetComponent<UiText>()!.Text);
        // One bubble serves several currencies and moves to the row asked for: kind 1 adds the
        // mana row's own height and 20, while kind 0 uses the fixed height alone.
        Assert.Equal(Hud.fixedPosYBubbleUserStatCurrency + UIManager.GetLocalY(Hud.ButtonPlusMana!.Parent) + 20, UIManager.GetLocalY(currency));

        hud.Run(4f);
        Hud.ShowUserStatCurrency(0);
        Assert.Equal(Hud.fixedPosYBubbleUserStatCurrency, UIManager.GetLocalY(currency));
        hud.Run(4.9f);
        Assert.True(currency.ActiveSelf);
        hud.Run(0.2f);
        Assert.False(currency.ActiveSelf);

        Hud.ShowUserStatCurrency(0);
        Hud.ShowUserStatCurrency(3);
        Assert.False(currency.ActiveSelf);
        Assert.True(crystal.ActiveSelf);
        Assert.Equal("50 Crystals", crystal.GetChild(0).GetComponent<UiText>()!.Text);
        Assert.Equal("0 Crystal points", crystal.GetChild(1).GetComponent<UiText>()!.Text);
        Hud.ShowUserStatCurrency(2);
        Assert.True(currency.ActiveSelf);
        Assert.False(crystal.ActiveSelf);
    }

    /// <summary>
    /// The cases share one slot, so the screen follows from the object's name and not from its
    /// place. For the world map the game state counts too: during isPVP nothing is reported.
    /// </summary>
    [Theory]
    [InlineData("EmpGo_Setting", GameManager.GameState.isWorldMap, "setting_panel/setting")]
    [InlineData("EmpGo_WorldMap", GameManager.GameState.isWorldMap, "world_panel/worldpanel")]
    [InlineData("EmpGo_WorldMap", GameManager.GameState.isPVP, null)]
    [InlineData("EmGo_Laboratory", GameManager.GameState.isWorldMap, "laboratory_panel/upgrade_army")]
    public void Opening_a_named_panel_sets_the_analytics_screen(string name, GameManager.GameState state, string? screen)
    {
        hud.Context.gameState = state;
        var panel = new SceneObject(hud.Rt, name);
        Hud.SetPanel(PanelSlot.ClanWarMap, panel);
        hud.Analytics.Clear(); // the scene context names the home screen when it starts
        Hud.ActivatePanelMainGame(panel);
        Assert.Equal(screen == null ? Array.Empty<string>() : new[] { screen }, hud.Analytics.Screens.Select(s => s.ScreenName + "/" + s.ScreenClass));
    }

    [Fact]
    public void A_panel_built_elsewhere_takes_its_slot_and_is_hidden_by_the_next_opening()
    {
        var standIn = hud.Panel(PanelSlot.Attack);
        var worldMap = new SceneObject(hud.Rt, "EmpGo_WorldMap");
        Hud.SetPanel(PanelSlot.Attack, worldMap);
        // The replaced panel is checked after a full frame, by which time it has to be destroyed
        // and the new one hidden.
        hud.Rt.Step(HudFixture.Frame);
        Assert.True(standIn.IsDestroyed);
        Assert.Same(worldMap, hud.Panel(PanelSlot.Attack));
        Assert.False(worldMap.ActiveSelf);

        Hud.ActivatePanelMainGame(worldMap);
        Hud.ActivatePanelMainGame(hud.Panel(PanelSlot.Details));
        Assert.False(worldMap.ActiveSelf);
    }

    /// <summary>
    /// The missing amount is the price less the purse: 500 - 300 mana gives 200. It is not cut at
    /// zero, so 500 - 1500 coins gives -1000. The currency arrives as the enum member's name, and a
    /// crystal price leaves the field at 0.
    /// </summary>
    [Theory]
    [InlineData(nameof(TypePurchase.Mana), 200)]
    [InlineData(nameof(TypePurchase.Coin), -1000)]
    [InlineData(nameof(TypePurchase.Crystal), 0)] // not a purse currency: nothing missing is written
    public void The_crystal_offer_is_told_what_is_missing(string type, int missing)
    {
        hud.Editor.priceItemBuy = 500;
        Hud.OfferingPlayerToUseCrystal(OfferingPlayerUI.BuyStateCondition.isResourceNotEnough, new SceneObject(hud.Rt, "Mine").AddComponent<StructureData>(), type);
        var offer = hud.Panel(PanelSlot.CrystalOffer).GetComponent<OfferingPlayerUI>()!;
        Assert.True(offer.Owner.ActiveSelf);
        Assert.Equal(missing, offer.needMoreValue);
        Assert.Equal(type, offer.typePurchase);
        Assert.True(NewCameraController.frezeCameraController);
    }
}
