/*
 * Loads the pantheon scene over a scripted HTTP layer, so a test decides when and how a request is
 * answered. Answers are addressed by the order of the posts: 0 is the refused choice, 1 the
 * repeated one, 2 the request that follows acceptance. The second test sends no choice and samples
 * the animation frame by frame.
 */
using Engine;
using Game.Net;
using Game.Scenes;
using Game.Startup;

namespace Game.Tests;

/// <summary>The pantheon scene when the server refuses a choice and the player confirms again, pressed as a player presses.</summary>
public sealed class PantheonRetryTests : IDisposable
{
    private readonly GameTestRuntime _t = new();
    private readonly ScriptedHttp _http = new();
    private readonly PantheonManager _manager;

    public PantheonRetryTests()
    {
        // The scripted layer and the login keys are in place before the scene loads, so nothing it
        // sends can reach a real server.
        APIGlobalCall.Http = _http;
        LoginData.InstanceLoginData.apiKey = "KEY-1";
        LoginData.InstanceLoginData.signature = "SIG-1";
        GameBootstrap.Register(_t.Runtime);
        _t.Runtime.Scenes.LoadNow(PantheonScene.SceneName);
        _manager = _t.Runtime.Scenes.FindFirst<PantheonManager>()!;
    }

    public void Dispose() => _t.Dispose();

    private void Run(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _t.Runtime.Step(0.05f);
        }
    }

    [Fact]
    public void A_choice_refused_and_confirmed_again_moves_on_to_the_village_once()
    {
        // Ten seconds of game time at 0.05 s a step, for the cards to finish their entrance.
        Run(200);
        _manager.SelectPantheonVoid(3);
        Run(40);
        var loads = 0;
        var overlayWasLoaded = false;

        UiTestInput.Press(_t.Runtime, "ButtonSelectPantheon");
        Run(2);
        _http.Answer(0, "{\"status\":300302,\"message\":\"taken\",\"errorMessage\":\"\"}");
        Run(4);
        Assert.Single(_http.Posts);
        // The refusal has to clear this flag, or the second confirm would be ignored.
        Assert.False(_manager.isAlreadyChoose);

        UiTestInput.Press(_t.Runtime, "ButtonSelectPantheon");
        Run(2);
        _http.Answer(1, "{\"status\":200,\"message\":\"\",\"errorMessage\":\"\"}");
        Run(4);
        _http.Answer(2, "{\"status\":200,\"data\":{\"idpantheon\":4,\"character\":[{\"idcharacter\":1,\"qty\":1}]}}");
        for (var i = 0; i < 80; i++)
        {
            Run(1);
            var overlay = _t.Runtime.Scenes.IsLoaded(TransitionSceneScript.SceneName);
            // Counts the change from not loaded to loaded, so an overlay that stays up for many
            // frames adds 1, and a second load after an unload would make 2.
            loads += overlay && !overlayWasLoaded ? 1 : 0;
            overlayWasLoaded = overlay;
        }

        Assert.Equal(1, loads);
        Assert.Equal(1, _t.Runtime.Scenes.Loaded.Count(s => s.Name == MainScene.SceneName));
    }

    [Fact]
    public void The_confirm_shines_and_the_spotlight_on_the_chosen_card_swells_and_fades()
    {
        Run(200);
        _manager.SelectPantheonVoid(2);
        var shine = _t.Runtime.Scenes.FindAll<Game.Core.GlintSlider>().Single().Owner.FindChild(Game.Core.GlintSlider.ShineName)!.GetComponent<UiRect>()!;
        var spot = _manager.spotLight!;
        var (places, alphas) = (new HashSet<float>(), new HashSet<float>());
        for (var i = 0; i < 60; i++)
        {
            Run(1);
            // Rounding to whole units, and alpha to two decimals, keeps tiny jitter from passing
            // as movement; more than five distinct values in 60 frames must remain.
            places.Add(MathF.Round(shine.AnchoredPosition.X));
            alphas.Add(MathF.Round(spot.Color.A, 2));
        }

        Assert.True(places.Count > 5, "the shine sweeps across the confirm");
        Assert.True(alphas.Count > 5 && alphas.Max() <= 1f, "the spotlight pulses");
    }
}
