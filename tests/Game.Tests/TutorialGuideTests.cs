using System.Numerics;
using Engine;
using Game.Core;
using Game.Scenes;
using Game.Startup;
using Game.Tutorial;
using Game.Village.Structures;
using Game.Village.Editor;

namespace Game.Tests;

/// <summary>
/// The guides inside the first part's checkpoints, in the built main scene: which shop cards may be
/// bought and the arrows through a build, the training counter and the castle upgrade's arrows.
/// </summary>
public sealed class TutorialGuideTests : IDisposable
{
    private WorldMapScene? _s;

    public void Dispose() => _s?.Dispose();

    private WorldMapScene S => _s!;

    private void Start(int checkpoint, bool withTutorial = true)
    {
        _s = new WorldMapScene(checkpoint);
        S.Open();
        S.Context.currentTutorial = checkpoint;
        // the scene spawns the tutorial of a checkpoint inside a part itself; a second one would
        // leave its dialog over the HUD
        if (withTutorial)
        {
            if (TutorialManager.instance == null)
            {
                var template = S.Assets.Load<SceneObject>(TutorialTemplates.TutorialObjectPath)!;
                S.Context.tutorialObject = SceneObject.Instantiate(template, S.Hud.panelMainGameGo!.Parent);
            }

            S.Run(0.2f);
            S.Context.currentTutorial = checkpoint;
        }
    }

    private static SceneObject? ArrowOn(SceneObject? target) => target?.FindChild(TutorialManager.ArrowName);

    private static bool Pressable(SceneObject? o) => o?.GetComponent<UiButton>()?.Interactable ?? false;

    private static string Text(string key) => LanguageManager.CurrentTable(EngineRuntime.Current).Get(key);

    private static string? ArrowText(SceneObject? arrow) => arrow?.GetChild(1).GetComponent<UiText>()?.Text;

    // a card as the shop fills it: a pressable button
    private SceneObject Card(string name, int owned)
    {
        var card = Ui.CreateImage(S.Context.shopManager!.contentParent!, name, size: new Vector2(200, 300)).Owner;
        card.AddComponent<UiButton>();
        S.Context.TutorialShop(name, card, owned);
        return card;
    }

    public static TheoryData<int, int, string, int, bool, bool, int> CardCases() => new()
    {
        // checkpoint, sub-step, card, owned, pressable, arrowed, sub-step after
        { 5, 1, "Mana Collector", 0, true, true, 1 },
        { 5, 1, "Coin Storage", 0, true, false, 1 },
        { 5, 1, "Mana Storage", 0, false, false, 1 },
        { 5, 1, "Workshop", 0, false, false, 1 },
        { 5, 0, "Coin Storage", 0, true, true, 0 },
        { 5, 2, "Mana Storage", 0, true, true, 2 },
        { 5, 0, "Mana Collector", 1, true, false, 0 }, // owned: left as the shop made it
        { 5, 3, "Mana Collector", 0, true, false, 3 },
        { 6, 4, "Workshop", 0, true, true, 0 },
        { 0, 0, "Howitzer", 0, true, true, 0 },
        { 6, 0, "Coin Storage", 0, false, false, 0 },
        { 40, 2, "Mana Storage", 0, true, false, 2 }, // outside a part nothing happens
        { 16, 0, "Howitzer", 1, true, false, 0 }, // the second part: only below the task list's total
        { 16, 0, "Alleria Fort", 1, false, false, 0 },
        { 16, 0, "Coin Digger", 0, false, false, 0 },
        { 19, 0, "Coin Digger", 0, true, false, 0 },
    };

    [Theory]
    [MemberData(nameof(CardCases))]
    public void A_shop_card_of_the_first_part_is_pressable_and_arrowed_as_its_sub_step_allows(int checkpoint, int step, string name, int owned, bool pressable, bool arrowed, int stepAfter)
    {
        Start(checkpoint, withTutorial: checkpoint != 40);
        TutorialManager.conditionTutorial = step;
        var card = Card(name, owned);
        Assert.Equal(pressable, Pressable(card));
        Assert.Equal(arrowed, ArrowOn(card) != null);
        Assert.Equal(stepAfter, TutorialManager.conditionTutorial);
        if (arrowed)
        {
            Assert.Equal(name, ControllerManager.nameStructure);
            Assert.Equal(Text("tt_pu_003"), ArrowText(ArrowOn(card)));
            Assert.False(GameManager.closeShopButton!.Interactable);
        }
    }

    [Fact]
    public void A_tap_on_the_arrowed_card_points_at_the_build_button_and_its_tap_at_the_speed_up()
    {
        Start(5);
        TutorialManager.conditionTutorial = 0;
        UiTestInput.Press(TapDialogUntil("Bt_Shop"));
        S.Run(0.5f); // the shop grows in
        var card = Card("Coin Storage", 0);
        var build = S.Hud.townManagementChildren[UIManager.BuildButton]!;
        var speedUp = S.Hud.townManagementChildren[UIManager.SpeedUpButton]!;

        UiTestInput.Press(card.GetComponent<UiButton>()!);
        S.Run(0.1f);
        Assert.True(ArrowOn(card) == null || ArrowOn(card)!.IsDestroyed);
        Assert.Equal(Text("tt_pu_003"), ArrowText(ArrowOn(build)));
        Assert.True(Pressable(build));

        // the stand-in card buys nothing: the structure is set down as a bought card sets it, and the menu slides in
        S.Context.controllerManager!.SetBuyNewObj(26, 26, 2);
        S.Run(0.5f);
        UiTestInput.Press(build.GetComponent<UiButton>()!);
        S.Run(0.1f);
        Assert.Equal(Text("tt_pu_004"), ArrowText(ArrowOn(speedUp)));

        // the finished build cleans the arrow left on the speed-up
        S.Context.TutorialDoneBuild();
        S.Run(0.1f);
        Assert.Null(ArrowOn(speedUp));
    }

    [Theory]
    [InlineData(5, 2, 3, false)] // a resource build counts
    [InlineData(6, 0, 0, false)]
    [InlineData(40, 2, 2, true)] // outside a part nothing happens
    public void A_construction_confirm_of_the_first_part_switches_the_menu_buttons_off(int checkpoint, int step, int stepAfter, bool shopStaysPressable)
    {
        Start(checkpoint, withTutorial: checkpoint <= 10);
        var shop = SceneObject.Find("Bt_Shop")!;
        shop.GetComponent<UiButton>()!.Interactable = true;
        TutorialManager.conditionTutorial = step;
        S.Context.BuildResourceTutorial();
        Assert.Equal(stepAfter, TutorialManager.conditionTutorial);
        Assert.Equal(shopStaysPressable, Pressable(shop));
    }

    // the checkpoint's dialog tapped through until its arrow brings the button on
    private UiButton TapDialogUntil(string buttonName)
    {
        var button = SceneObject.Find(buttonName)!.GetComponent<UiButton>()!;
        for (var taps = 0; taps < 20 && !UiTestInput.CanPress(button, out _); taps++)
        {
            var box = TutorialManager.instance!.dialogBox!.Owner.Parent!.GetComponent<UiButton>()!;
            if (UiTestInput.CanPress(box, out _))
            {
                UiTestInput.Press(box);
            }

            S.Run(0.2f);
        }

        return button;
    }

    // the training panel shown at checkpoint 7, without its own reports moving the counter
    private SceneObject OpenTraining(int step)
    {
        Start(7);
        var open = TapDialogUntil(TrainingPanel.ArmyButtonName);
        S.Context.currentTutorial = 6;
        UiTestInput.Press(open);
        S.Run(0.5f);
        S.Context.currentTutorial = 7;
        TutorialManager.conditionTutorial = step;
        return SceneObject.Find(TrainingPanel.WindowName)!;
    }

    [Theory]
    [InlineData(2, true, 1, 3)]
    [InlineData(3, true, 1, 4)]
    [InlineData(20, true, 1, 21)]
    [InlineData(5, false, 0, 5)] // a redraw does not count
    [InlineData(22, false, 0, 22)]
    [InlineData(22, true, 0, 23)]
    public void Each_queued_unit_counts_one_while_the_counter_runs(int step, bool isArmy, int value, int after)
    {
        OpenTraining(step);
        S.Context.TutorialTrainArmy(isArmy, value);
        Assert.Equal(after, TutorialManager.conditionTutorial);
    }

    [Fact]
    public void The_training_counter_moves_the_arrow_from_plus_to_speed_up_and_then_to_the_close_button()
    {
        var window = OpenTraining(0);
        var plus = window.FindChild("Bt_Plus")!;
        var speedUp = window.FindChild("Bt_SpeedUp")!;
        var close = window.FindChild("Bt_Close")!;

        S.Context.TutorialTrainArmy(false, 0); // shown: the first army card gets its arrow
        S.Run(0.2f);
        Assert.Equal(1, TutorialManager.conditionTutorial);
        Assert.True(Pressable(close)); // closing early keeps the count for the next opening

        // the first army card's arrow waits until the card is there
        var tiles = S.Context.trainArmyManager!.listTrainArmyContent;
        tiles.Clear();
        S.Run(0.1f);
        var tile = Ui.CreateRect(window, "TileArmy").Owner;
        var face = Ui.CreateImage(tile, "Button").Owner;
        face.AddComponent<UiButton>();
        tiles.Add(new Game.Model.ListSceneObject { listSceneObject = [tile] });
        S.Run(0.1f);
        Assert.Equal(Text("tt_pu_001"), ArrowText(ArrowOn(face)));

        S.Context.TutorialTrainArmy(false, 0);
        Assert.Equal(2, TutorialManager.conditionTutorial);
        Assert.Equal(Text("tt_pu_006") + "\n0/20", ArrowText(ArrowOn(plus)));

        TutorialManager.conditionTutorial = 21;
        S.Context.TutorialTrainArmy(true, 1);
        S.Run(0.1f);
        Assert.Null(ArrowOn(plus));
        Assert.False(Pressable(plus));
        Assert.Equal(Text("tt_pu_004"), ArrowText(ArrowOn(speedUp)));
        Assert.Equal(23, TutorialManager.conditionTutorial);

        S.Context.TutorialTrainArmy(false, 0);
        Assert.Equal(24, TutorialManager.conditionTutorial);
        Assert.True(Pressable(plus));
        Assert.True(Pressable(close));

        S.Context.TutorialTrainArmy(false, 0);
        S.Run(0.1f);
        Assert.Equal(25, TutorialManager.conditionTutorial);
        Assert.Equal(Text("tt_pu_007"), ArrowText(ArrowOn(close)));
        Assert.Null(ArrowOn(speedUp));
        Assert.False(Pressable(SceneObject.Find("PlusButton")));
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(0, false)] // nothing in training: no arrow, the offer keeps its close button
    public void The_speed_up_offer_points_at_its_confirm_and_hides_its_close_button_until_the_confirm_is_tapped(int inTraining, bool guided)
    {
        OpenTraining(22);
        S.Context.userArmyStore!.userArmyList = [new Game.Model.UserArmy { army_qty_in_progress = inTraining }];
        var popUp = Game.Army.TrainArmyManager.SpeedUpPopUp_go!;
        popUp.SetActive(true);
        S.Context.TrainArmySpeedupPanel(0);
        var confirm = popUp.FindChild("Buton")!;
        Assert.Equal(guided, ArrowOn(confirm) != null);
        Assert.Equal(!guided, popUp.GetChild(3).ActiveSelf);

        UiTestInput.Press(confirm.GetComponent<UiButton>()!);
        Assert.True(popUp.GetChild(3).ActiveSelf || !popUp.ActiveSelf);
    }

    [Fact]
    public void Training_reports_outside_checkpoint_seven_change_nothing()
    {
        Start(6);
        TutorialManager.conditionTutorial = 2;
        S.Context.TutorialTrainArmy(true, 1);
        Assert.Equal(2, TutorialManager.conditionTutorial);
    }

    [Fact]
    public void The_castle_upgrade_arrow_moves_from_the_castle_to_the_menu_to_the_info_panel_to_the_speed_up()
    {
        Start(11, withTutorial: false);
        GameManager.countLastTutorial = 1;
        var castle = S.MapParent(0).Children.First(c => c.Name == ControllerManager.CastleName);
        var first = S.Context.LastArrow(ControllerManager.CastleName, new Vector3(-40, 80, 0), Vector3.Zero, new Vector3(1, 1, 1), false, "castle");
        Assert.Same(castle, first!.GetComponent<WorldArrowAnchor>()!.target);
        S.Run(0.1f);

        // the castle's arrow is drawn on the HUD where the castle is on the screen
        var camera = Camera.MainOf(S.Runtime)!;
        var p = camera.WorldToScreenPoint(castle.Transform.Position);
        var rect = first.GetComponent<UiRect>()!;
        Assert.Equal(rect.Canvas!.ScreenToCanvas(new Vector2(p.X, p.Y)) + new Vector2(-40, 80), rect.AnchoredPosition);

        S.Context.controllerManager!.SelectStructure(castle);
        S.Run(0.5f);
        var upgrade = S.Hud.townManagementChildren[UIManager.UpgradeButton]!;
        Assert.True(first.IsDestroyed);
        Assert.Same(upgrade, GameManager.arrowTutorialObj!.Parent);
        Assert.Equal(Text("tt_pu_002"), ArrowText(GameManager.arrowTutorialObj));

        UiTestInput.Press(upgrade.GetComponent<UiButton>()!);
        S.Run(0.5f);
        Assert.Equal(StructureInfoPanel.PurchaseButtonName, GameManager.arrowTutorialObj!.Parent!.Name);

        S.Context.LastSpeedUpArrow(S.Hud.townManagementChildren[UIManager.SpeedUpButton], new Vector3(-40, 30, 0), Vector3.Zero, null);
        Assert.Same(S.Hud.townManagementChildren[UIManager.SpeedUpButton], S.Context.arrowSpeedUpTutorial!.Parent);
        Assert.Equal(Text("tt_pu_004"), ArrowText(S.Context.arrowSpeedUpTutorial));

        // once the part is over, a castle selection only gives the buttons back
        GameManager.countLastTutorial = 0;
        S.Context.LastMekanismTutorial("Bt_Upgrade", Vector3.Zero, Vector3.Zero, Vector3.One, true, null);
        Assert.Null(GameManager.arrowTutorialObj);
    }
}
