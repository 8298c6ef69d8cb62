/*
 * Drives the training panel through simulated button, pointer and key input on an opened
 * TrainingScene, then reads the outcome from the scene's state, notices and sent requests. Time
 * passes only as the tests step frames, and Frames and OpenPanel also call AnswerAll so that
 * requests are answered along the way.
 */
using Engine;
using Game.Core;
using Game.Scenes;

namespace Game.Tests;

/// <summary>The training panel by presses as a player meets it: the first press on a card, "+" with no card chosen, and the back key.</summary>
public sealed class TrainingPanelPressTests : IDisposable
{
    private readonly TrainingScene _s = new();

    public TrainingPanelPressTests() => _s.Open();

    public void Dispose() => _s.Dispose();

    private void Frames(float seconds)
    {
        // At least one frame runs for any positive time, so passing FrameSeconds itself gives
        // exactly one step.
        for (var t = 0f; t < seconds; t += UiTestInput.FrameSeconds)
        {
            _s.Runtime.Step(UiTestInput.FrameSeconds);
            _s.AnswerAll();
        }
    }

    private void OpenPanel()
    {
        UiTestInput.Press(_s.Runtime, TrainingPanel.ArmyButtonName);
        _s.AnswerAll();
    }

    // a quick click, or the press a mouse gives: down, held a few frames, up
    private void PressCard(string name, bool held)
    {
        if (!held)
        {
            UiTestInput.Press(_s.Runtime, name);
            return;
        }

        var widget = _s.Runtime.Ui.FindWidget<UiButton>(name)!;
        // Raw pointer input goes to a screen position, not to the widget, so a card that can't be
        // pressed is reported here with its reason.
        Assert.True(UiTestInput.CanPress(widget, out var why), why);
        var at = _s.Runtime.Ui.ScreenCenterOf(widget.Owner);
        _s.Runtime.Input.PointerDown(at);
        Frames(0.1f);
        _s.Runtime.Input.PointerUp(at);
        // One more frame lets the release be processed before the caller asserts.
        Frames(UiTestInput.FrameSeconds);
    }

    /// <summary>
    /// Presses both 0.1 s and 1.5 s after opening, so the choice must not depend on how long the
    /// panel has been open.
    /// </summary>
    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(0.1f, true)]
    [InlineData(1.5f, false)]
    [InlineData(1.5f, true)]
    public void The_first_press_on_a_card_after_the_panel_opens_chooses_it(float after, bool held)
    {
        OpenPanel();
        Frames(after);
        PressCard("Bt_Train_Swordsman", held);

        Assert.Equal(TrainingScene.Swordsman, _s.Manager.selectedContentInt);
        Assert.True(_s.Panel.parentArmyInfo!.ActiveInHierarchy);
    }

    [Fact]
    public void Plus_with_no_card_chosen_says_to_choose_one_once_and_queues_nothing_even_held()
    {
        OpenPanel();
        Frames(1f);
        var plus = _s.Runtime.Ui.FindWidget<UiButton>("Bt_Plus")!;
        var at = _s.Runtime.Ui.ScreenCenterOf(plus.Owner);
        _s.Runtime.Input.PointerDown(at);
        Frames(2f); // longer than the hold that repeats
        _s.Runtime.Input.PointerUp(at);
        Frames(0.2f);

        // Comparing the whole list proves the notice came once, although the button was held for
        // two seconds.
        Assert.Equal(new[] { Game.Army.TrainArmyManager.ChooseTroopFirstText }, _s.Notices());
        Assert.All(_s.Armies, a => Assert.Equal(0, a.army_qty_in_progress));
        // The full starting mana shows that nothing was charged either.
        Assert.Equal(2000, _s.Stats.mana);
    }

    [Fact]
    public void The_back_key_closes_the_training_panel_as_its_close_button_does_and_the_shop_stays()
    {
        OpenPanel();
        Frames(0.5f);
        UiTestInput.Press(_s.Runtime, "Bt_Train_Swordsman");
        UiTestInput.Press(_s.Runtime, "Bt_Plus");
        Frames(0.2f);
        Assert.Equal(1, _s.Armies[TrainingScene.Swordsman].army_qty_in_progress);
        var hud = _s.Context.uiManager!;
        // The main panel is hidden while training is open, which gives the check after Escape
        // something to change.
        Assert.False(hud.panelMainGameGo!.ActiveSelf);

        UiTestInput.Tap(_s.Runtime, Key.Escape);
        Frames(0.2f);
        Assert.False(hud.PanelAt(PanelSlot.ArmyTraining)!.ActiveSelf);
        Assert.True(hud.panelMainGameGo.ActiveSelf);
        Assert.Contains("3006", _s.Sent()); // the close button's report of the queue went with it

        // The same key is now tried on the shop, which must stay open, so closing on Escape can't
        // be applied to every panel.
        hud.InstantOpenShop();
        Frames(0.2f);
        UiTestInput.Tap(_s.Runtime, Key.Escape);
        Frames(0.2f);
        Assert.True(hud.PanelAt(PanelSlot.Shop)!.ActiveSelf);
    }
}
