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

    public PantheonChoiceTests()
    {
        APIGlobalCall.Http = _http;
        LoginData.InstanceLoginData.apiKey = "KEY-1";
        LoginData.InstanceLoginData.signature = "SIG-1";
        GameBootstrap.Register(_t.Runtime);
        _t.Runtime.Scenes.LoadNow(PantheonScene.SceneName);
        _manager = _t.Runtime.Scenes.FindFirst<PantheonManager>()!;
    }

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
        Run(40);
        _manager.SelectPantheonVoid(2);
        Assert.Equal(-1, _manager.selectedPantheon);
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
        Assert.StartsWith("{\"idpantheon\":\"4\",\"HeaderCode\":\"3003\",", _http.BodyText(0));
        Assert.Equal(4, _t.Runtime.Assets.Store<UserStatsStore>(StorePaths.UserStatsStore).userStatsData!.idpantheon);

        _http.Answer(0, "{\"status\":300301,\"message\":\"no\",\"errorMessage\":\"\"}");
        Run(4);
        Assert.Equal(new[] { InternetProblem.ProblemConnect.DebugError }, _t.Problems.Shown);
        Assert.Contains("\"HeaderCode\":\"2014\"", _http.BodyText(1));

        _http.Answer(1, "{\"status\":200,\"data\":{\"idpantheon\":4,\"character\":[{\"idcharacter\":1,\"qty\":1}]}}");
        Run(4);
        Assert.True(_manager.isAlreadyChoose);
        Assert.Equal(4, _t.Runtime.Assets.Store<UserHeroStore>(StorePaths.UserHeroStore).userHeroList!.idpantheon);
        Run(60);
        Assert.True(_t.Runtime.Scenes.IsLoaded(MainScene.SceneName));
        Assert.False(_t.Runtime.Scenes.IsLoaded(PantheonScene.SceneName));
    }

    [Theory]
    [InlineData(201401, true)]
    [InlineData(500, false)]
    public void A_refused_hero_request_leaves_the_scene_waiting(int status, bool problem)
    {
        Run(200);
        _manager.SelectPantheonVoid(0);
        _manager.LoadSceneFromPantheon("x");
        Run(2);
        _http.Answer(0, "{\"status\":200,\"message\":\"\",\"errorMessage\":\"\"}");
        Run(4);
        _http.Answer(1, "{\"status\":" + status + "}");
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
