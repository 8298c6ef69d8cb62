/*
 * Checks the three kinds of on-screen message: the SuperMessageManager notice, the floating
 * messages of MessageManager and the PopUpGeneral dialog. Every test builds its objects in its own
 * GameTestRuntime, moves time by hand with Rt.Step and presses buttons through UiTestInput, so
 * nothing animates between steps. The notice tests turn on a static camera-freeze flag, which
 * showing a notice sets and its ok button releases unless something else still needs it. That flag
 * and the count of open notices outlive a test object, so both the constructor and Dispose reset
 * them.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Game.Art;
using Game.Core;
using Game.Village.Editor;

namespace Game.Tests;

public sealed class NoticeTests : IDisposable
{
    private const float Frame = 1 / 60f;
    private readonly GameTestRuntime game = new();

    private readonly ControllerManager editor;

    public NoticeTests()
    {
        NewCameraController.frezeCameraController = false;
        SuperMessageManager.ResetOpenNotices();
        editor = TestEditor.Attach(Rt);
    }

    private EngineRuntime Rt => game.Runtime;

    public void Dispose()
    {
        // Needed because a test may end with the camera still frozen, as the one that starts from
        // a frozen camera does.
        NewCameraController.frezeCameraController = false;
        SuperMessageManager.ResetOpenNotices();
        game.Dispose();
    }

    private SuperMessageManager NewNotice(string name = "SuperMessageManager") =>
        new SceneObject(Rt, name).AddComponent<SuperMessageManager>();

    [Fact]
    public void A_notice_grows_in_with_its_text_and_an_ok_click_shrinks_and_hides_it()
    {
        new GameArt().Register(Rt.Assets);
        var notice = NewNotice();
        Rt.Step(Frame);
        notice.DisplayMassage("Not enough gold", notice.notifLogo);
        Rt.Step(Frame);

        Assert.NotNull(notice.panel!.Owner.GetComponent<UiImage>()!.Sprite);
        // With the 1.5 factor that the category test expects for notifLogo, 96 comes from a
        // picture 64 wide and high.
        Assert.Equal(new Vector2(96, 96), notice.logoNotif!.Rect.SizeDelta);

        Assert.True(notice.NoticeObject!.ActiveSelf);
        Assert.Equal("Not enough gold", notice.infoText!.Text);
        Assert.True(NewCameraController.frezeCameraController);
        Assert.True(editor.prohibitedToSelect);
        Assert.True(notice.panel!.LocalScale.X < 1f);

        // the overshoot passes above 1 before it settles
        var peak = 0f;
        // Fifteen frames make 0.25 seconds. The scale is sampled on each one because the overshoot
        // is gone again by the last.
        for (var i = 0; i < 15; i++)
        {
            Rt.Step(Frame);
            peak = Math.Max(peak, notice.panel.LocalScale.X);
        }

        Assert.True(peak > 1.01f);
        Assert.Equal(1f, notice.panel.LocalScale.X, 3);
        Assert.Equal(1f, notice.bg!.Color.A, 3);

        UiTestInput.ClickWidget(Rt, "bt_ok");
        Assert.False(NewCameraController.frezeCameraController);
        // The click frees the camera at once, while selecting in the editor is still barred at
        // that moment.
        Assert.True(editor.prohibitedToSelect);
        // The quarter second covers the shrinking and the extra frame lets the hiding follow. The
        // panel rests at a scale of 0.1, not 0.
        Rt.Step(0.25f);
        Rt.Step(Frame);
        Assert.False(notice.NoticeObject.ActiveSelf);
        Assert.Equal(0f, notice.bg.Color.A, 3);
        Assert.Equal(0.1f, notice.panel.LocalScale.X, 3);
    }

    [Fact]
    public void A_notice_over_a_frozen_camera_leaves_it_frozen()
    {
        NewCameraController.frezeCameraController = true;
        var notice = NewNotice();
        notice.DisplayMassage("Builders busy", null);
        Rt.Step(0.3f);
        // The notice remembers that the camera was frozen before it opened, and its ok therefore
        // leaves the flag alone.
        Assert.True(notice.isAlredyFreezeCam);

        UiTestInput.ClickWidget(Rt, "bt_ok");
        Assert.True(NewCameraController.frezeCameraController);
    }

    [Fact]
    public void A_notice_shown_twice_before_ok_frees_the_camera_on_its_ok()
    {
        var notice = NewNotice();
        notice.DisplayMassage("first", null);
        Rt.Step(0.1f);
        notice.DisplayMassage("second", null);
        Rt.Step(0.3f);
        // The second call finds a camera frozen by this same notice. Taking that for somebody
        // else's freeze would leave the camera stuck after the ok.
        Assert.False(notice.isAlredyFreezeCam);
        Assert.Equal("second", notice.infoText!.Text);

        UiTestInput.ClickWidget(Rt, "bt_ok");
        Assert.False(NewCameraController.frezeCameraController);
    }

    [Fact]
    public void Two_notices_open_at_once_free_the_camera_only_after_both_oks()
    {
        var first = NewNotice("NoticeA");
        var second = NewNotice("NoticeB");
        first.DisplayMassage("one", null);
        second.DisplayMassage("two", null);
        Rt.Step(0.3f);
        Assert.Equal(2, SuperMessageManager.OpenNotices);

        // Both notices own a widget named bt_ok, so this one is clicked by reference.
        UiTestInput.Click(second.bt_ok!);
        Assert.True(NewCameraController.frezeCameraController);
        // Gives the second notice time to hide, so that the lookup by name below reaches the first
        // one's button.
        Rt.Step(0.3f);

        UiTestInput.ClickWidget(Rt, "bt_ok");
        Assert.False(first.IsOpen);
        Assert.False(NewCameraController.frezeCameraController);
    }

    [Theory]
    [InlineData("notif", 1.5f)]
    [InlineData("attack", 0.3f)]
    [InlineData("shop", 0.5f)]
    [InlineData("train", 1f)]
    public void The_category_picture_is_sized_by_its_factor(string category, float factor)
    {
        var notice = NewNotice();
        // Each chained assignment puts one Sprite instance both in the notice's field and in the
        // dictionary, so the picture passed in is the very one the notice holds. A 40 by 20
        // picture becomes 60 by 30 at 1.5 and 12 by 6 at 0.3.
        var sprites = new Dictionary<string, Sprite>
        {
            ["notif"] = notice.notifLogo = new Sprite("notif", 40, 20),
            ["attack"] = notice.attackLogo = new Sprite("attack", 40, 20),
            ["shop"] = notice.shopLogo = new Sprite("shop", 40, 20),
            ["train"] = notice.trainArmyLogo = new Sprite("train", 40, 20),
        };

        notice.DisplayMassage("x", sprites[category]);
        Assert.Equal(new Vector2(40, 20) * factor, notice.logoNotif!.Rect.SizeDelta);
    }

    [Fact]
    public void Floating_messages_rise_fade_and_remove_themselves()
    {
        var messages = new SceneObject(Rt, "MessageManager").AddComponent<MessageManager>();
        var a = messages.ShowMessage("Kamu menemukan 3 crystal")!;
        Rt.Step(0.2f);
        var b = messages.ShowMessage("Kamu menemukan 5 crystal")!;
        Rt.Step(Frame);
        Assert.Equal("Kamu menemukan 3 crystal", a.GetComponent<UiText>()!.Text);
        Assert.Equal("Kamu menemukan 5 crystal", b.GetComponent<UiText>()!.Text);
        var y = a.GetComponent<UiRect>()!.AnchoredPosition.Y;
        Rt.Step(0.5f);
        Assert.True(a.GetComponent<UiRect>()!.AnchoredPosition.Y > y);

        // Another 2.5 seconds, enough for both messages to end, while messageGO has to survive
        // them.
        for (var i = 0; i < 150; i++)
        {
            Rt.Step(Frame);
        }

        Assert.True(a.IsDestroyed);
        Assert.True(b.IsDestroyed);
        Assert.False(messages.messageGO!.IsDestroyed);
    }

    [Fact]
    public void The_general_pop_up_runs_the_callers_routine_on_ok_and_hides()
    {
        var canvas = Ui.CreateCanvas("Hud", parent: new SceneObject(Rt, "UIManager"));
        var popUp = PopUpGeneral.Create(canvas.Owner);
        var runs = new List<string>();
        IEnumerator Old()
        {
            runs.Add("old");
            yield break;
        }

        IEnumerator Leave()
        {
            // The yield spreads the routine over more than one step, so it has to be carried on
            // while the pop-up closes.
            yield return null;
            runs.Add("left clan");
        }

        popUp.Show("first", "OK", Old);
        popUp.Show("Leave the clan?", "Leave", Leave, canvas);
        Rt.Step(0.4f);
        Assert.Equal("Leave the clan?", popUp.message_tx!.Text);
        Assert.Equal("Leave", popUp.okBtn_tx!.Text);
        Assert.Equal(1f, popUp.panel_img!.Transform.LocalScale.X, 3);

        UiTestInput.ClickWidget(Rt, "ok_btn");
        Rt.Step(Frame);
        // Comparing the whole list shows both that the second Show replaced the first routine and
        // that the new one ran once.
        Assert.Equal(["left clan"], runs);
        Assert.False(popUp.Owner.ActiveSelf);
    }
}
