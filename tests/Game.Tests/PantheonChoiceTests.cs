/*
 * Drives PantheonManager through the choosing of a pantheon in its real scene, with a ScriptedHttp
 * whose posts each test answers itself. The usual path is to wait out the opening animation,
 * select, confirm, answer the post of the choice and then the post for the heroes, after which the
 * main scene loads. Time moves only through Run, in steps of 0.05 seconds, and Run(200) gives the
 * opening ten seconds to finish. Selections are indexes from 0, with -1 for none, while the posted
 * and stored id is one higher.
 */
using Engine;
using Game.Model;
using Game.Net;
using Game.Scenes;
using Game.Startup;
using Xunit;

namespace Game.Tests;

public sealed class PantheonChoiceTests : IDisposable
{
    private readonly GameTestRuntime _t = new();
    private readonly ScriptedHttp _http = new();
    private readonly PantheonManager _manager;

    /// <summary>
    /// The http client and the login data are static, so each test sets its own, and does so before
    /// the scene loads and its manager starts.
    /// </summary>
    public PantheonChoiceTests()
    {
        APIGlobalCall.Http = _http;
        LoginData.InstanceLoginData.apiKey = "KEY-1";
        LoginData.InstanceLoginData.signature = "SIG-1";
        GameBootstrap.Register(_t.Runtime);
        _t.Runtime.Scenes.LoadNow(PantheonScene.SceneName);
        _manager = _t.Runtime.Scenes.FindFirst<PantheonManager>()!;
    }

    /// <summary>
    /// Many short steps instead of one long one, so that tweens and routines get their frames in
    /// between.
    /// </summary>
    private void Run(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _t.Runtime.Step(0.05f);
        }
    }

    [Fact]
    public void Taps_during_the_opening_do_nothing_and_a_second_tap_deselects()
    {
        _manager.SelectPantheonVoid(2);
        Assert.Equal(-1, _manager.selectedPantheon);
        Run(200);
        Assert.True(_manager.isAnimationDone);
        _manager.SelectPantheonVoid(2);
        Assert.Equal(2, _manager.selectedPantheon);
        // Two seconds let the animation of the selection end, since taps during an animation may
        // not count.
        Run(40);
        _manager.SelectPantheonVoid(2);
        Assert.Equal(-1, _manager.selectedPantheon);
        // With nothing selected, confirming sends no post.
        _manager.LoadSceneFromPantheon("x");
        Assert.Empty(_http.Posts);
    }

    [Fact]
    public void Confirm_posts_the_choice_then_the_heroes_even_after_a_refusal_and_moves_on()
    {
        Run(200);
        _manager.SelectPantheonVoid(3);
        _manager.LoadSceneFromPantheon("x");
        Run(2);
        // Index 3 goes out as id 4. Checking only the start leaves the rest of the body open but
        // fixes the order of these fields.
        Assert.StartsWith("{\"idpantheon\":\"4\",\"HeaderCode\":\"3003\",", _http.BodyText(0));
        // The id is already in the store before the server has answered.
        Assert.Equal(4, _t.Runtime.Assets.Store<UserStatsStore>(StorePaths.UserStatsStore).userStatsData!.idpantheon);

        // The refusal is shown to the player, yet the request for the heroes still follows.
        _http.Answer(0, "{\"status\":300301,\"message\":\"no\",\"errorMessage\":\"\"}");
        Run(4);
        Assert.Equal(new[] { InternetProblem.ProblemConnect.DebugError }, _t.Problems.Shown);
        Assert.Contains("\"HeaderCode\":\"2014\"", _http.BodyText(1));

        _http.Answer(1, "{\"status\":200,\"data\":{\"idpantheon\":4,\"character\":[{\"idcharacter\":1,\"qty\":1}]}}");
        Run(4);
        Assert.True(_manager.isAlreadyChoose);
        Assert.Equal(4, _t.Runtime.Assets.Store<UserHeroStore>(StorePaths.UserHeroStore).userHeroList!.idpantheon);
        // Three seconds for the change to the main scene.
        Run(60);
        Assert.True(_t.Runtime.Scenes.IsLoaded(MainScene.SceneName));
        Assert.False(_t.Runtime.Scenes.IsLoaded(PantheonScene.SceneName));
    }

    [Fact]
    public void The_hint_box_slides_to_the_left_edge_and_back_with_its_eases()
    {
        Run(200);
        var box = _manager.baseBoxUI!;
        var home = box.Rect.AnchoredPosition;
        var descBox = _manager.pantheonUIDesc!.Owner.Parent!.GetComponent<UiRect>()!;
        // Gives the box a size and an offset first, so that the reset to zero by the selection can
        // be seen.
        descBox.SizeDelta = new System.Numerics.Vector2(0, 400);
        descBox.AnchoredPosition = new System.Numerics.Vector2(0, -200);

        _manager.SelectPantheonVoid(4);
        Run(2);
        Assert.Equal(System.Numerics.Vector2.Zero, descBox.SizeDelta);
        Assert.Equal(System.Numerics.Vector2.Zero, descBox.AnchoredPosition);

        // the in-back ease first draws the box back, away from where it goes
        Assert.True(box.Rect.AnchoredPosition.X > home.X);
        Assert.Equal(1f, box.Color.A);
        Run(20);
        Assert.Equal(PantheonManager.BaseBoxAwayX, box.Rect.GetCanvasRect().Center.X, 1f);
        Assert.Equal(0f, box.Color.A, 3);
        // The slide is purely sideways.
        Assert.Equal(home.Y, box.Rect.AnchoredPosition.Y);

        // deselected, it overshoots its place on the way back and rests there, white again
        Run(20);
        _manager.SelectPantheonVoid(4);
        Assert.Equal(-1, _manager.selectedPantheon);
        // Both extremes are gathered frame by frame, because the overshoot cannot be seen once the
        // box rests.
        var least = float.MaxValue;
        var most = float.MinValue;
        for (var i = 0; i < 20; i++)
        {
            Run(1);
            least = MathF.Min(least, box.Rect.AnchoredPosition.X);
            most = MathF.Max(most, box.Rect.AnchoredPosition.X);
        }

        // The box comes to rest at 0, so any value above that lies past its end.
        Assert.True(most > 0f, $"the out-back ease passes its end before it settles");
        Assert.True(least < most);
        Assert.Equal(0f, box.Rect.AnchoredPosition.X, 3);
        Assert.Equal(Engine.Color.White, box.Color);
        Assert.True(_manager.isAnimationDone);
    }

    [Fact]
    public void Confirming_stops_the_glint()
    {
        Run(200);
        var shine = 0f;
        // The loop is endless and would not finish by itself, so an inactive glint afterwards
        // means that confirming stopped it.
        var glint = _t.Runtime.Tweens.Sequence().Append(_t.Runtime.Tweens.To(() => shine, v => shine = v, 1f, 1f)).SetLoops(-1);
        Game.Core.GlintSlider.animationSlider = glint;
        _manager.SelectPantheonVoid(1);
        Run(2);
        Assert.True(glint.IsActive);
        _manager.LoadSceneFromPantheon("x");
        Assert.False(glint.IsActive);
    }

    [Theory]
    [InlineData(201401, true)]
    [InlineData(500, true)] // a status nothing answers for stops on the problem screen too
    public void A_refused_hero_request_leaves_the_scene_waiting(int status, bool problem)
    {
        Run(200);
        _manager.SelectPantheonVoid(0);
        _manager.LoadSceneFromPantheon("x");
        Run(2);
        // The choice itself is accepted, so the refusal that follows concerns the hero request
        // alone.
        _http.Answer(0, "{\"status\":200,\"message\":\"\",\"errorMessage\":\"\"}");
        Run(4);
        _http.Answer(1, "{\"status\":" + status + "}");
        // Two seconds in which a scene change, had one begun, could show itself.
        Run(40);
        Assert.False(_manager.isAlreadyChoose);
        Assert.False(_manager.isPostFinished);
        Assert.Equal(problem, _t.Problems.Shown.Count == 1);
        Assert.True(_t.Runtime.Scenes.IsLoaded(PantheonScene.SceneName));
    }

    [Fact]
    public void Altar_key_is_lower_case_with_underscores()
    {
        Assert.Equal("idsun_god", PantheonManager.AltarKey("Sun God"));
    }

    public void Dispose() => _t.Dispose();
}
