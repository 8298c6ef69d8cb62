using Engine;
using Game.Core;
using Game.Net;
using Game.Village.Editor;

namespace Game.Tests;

/// <summary>The back key's quit question and the orderly quit, with answers the test scripts.</summary>
public sealed class QuitTests : IDisposable
{
    private readonly HudFixture _hud = new();
    private readonly ScriptedHttp _http = new();

    public QuitTests()
    {
        APIGlobalCall.Http = _http;
        _hud.Context.postManager = new SceneObject(_hud.Rt, "PostManager", _hud.Context.Owner).AddComponent<PostManager>();
        PostManager.RunOnStart(_hud.Rt);
    }

    public void Dispose() => _hud.Dispose();

    private EngineRuntime Rt => _hud.Rt;

    private string Code(int i) => System.Text.Json.JsonDocument.Parse(_http.BodyText(i)).RootElement.GetProperty("HeaderCode").GetString()!;

    // answers every request as it is sent, for a while
    private void AnswerAll(string text)
    {
        for (var i = 0; i < 20; i++)
        {
            Rt.StepFrames(3);
            for (var p = 0; p < _http.Posts.Count; p++)
            {
                if (!_answered.Contains(p))
                {
                    _answered.Add(p);
                    _http.Answer(p, text);
                }
            }
        }
    }

    private readonly HashSet<int> _answered = new();

    [Fact]
    public void The_back_key_closes_an_open_panel_and_with_none_open_asks_to_quit()
    {
        _hud.Hud.ActivatePanelMainGame(_hud.Panel(PanelSlot.Settings));
        UiTestInput.Tap(Rt, Key.Escape);
        Assert.Empty(_hud.OpenPanels());

        UiTestInput.Tap(Rt, Key.Escape);
        Assert.Equal(new[] { PanelSlot.BackKey }, _hud.OpenPanels());

        // staying closes the question and quits nothing
        var sent = _http.Posts.Count;
        UiTestInput.QuickClick(Rt, _hud.Panel(PanelSlot.BackKey).FindDescendant("Bt_QuitNo")!);
        Assert.Empty(_hud.OpenPanels());
        Assert.False(_hud.Hud.applicationIsQuiting);
        Rt.StepFrames(10);
        Assert.Equal(sent, _http.Posts.Count);
        Assert.False(Rt.QuitRequested);
    }

    [Fact]
    public void Quitting_saves_the_stock_and_the_purse_then_logs_out_and_ends_the_app()
    {
        UiTestInput.Tap(Rt, Key.Escape);
        UiTestInput.QuickClick(Rt, _hud.Panel(PanelSlot.BackKey).FindDescendant("Bt_QuitYes")!);
        Assert.True(_hud.Hud.applicationIsQuiting);
        Assert.True(NewCameraController.frezeCameraController);
        Assert.True(_hud.Editor.prohibitedToSelect);

        // the question's opening refreshed the inbox (2018), which the quit waits for
        AnswerAll("{\"status\":200}");
        Assert.Equal(new[] { "2018", "3006", "3002", "3002", "3002", "3002", "1008" }, Enumerable.Range(0, _http.Posts.Count).Select(Code));
        Assert.True(Rt.QuitRequested);

        // the back key does nothing once the quit is under way
        UiTestInput.Tap(Rt, Key.Escape);
        Assert.Equal(7, _http.Posts.Count);

        // the app's quit hook does not log out a second time
        Rt.Quit();
        Assert.Equal(7, _http.Posts.Count);
    }

    [Fact]
    public void A_server_that_does_not_answer_is_left_after_fifteen_seconds_of_game_time()
    {
        _hud.Hud.ApplicationClose();
        Rt.StepFrames(3);
        Assert.Single(_http.Posts);
        Assert.Equal("3006", Code(0));
        _hud.Run(14.5f);
        Assert.False(Rt.QuitRequested);
        Assert.False(_hud.Context.postManager!.isDone);

        _hud.Run(0.6f);
        Assert.True(Rt.QuitRequested);

        // the lock was freed: the purse report that waited behind the silent one went out
        Assert.Equal("3002", Code(1));
        Assert.True(_hud.Game.Memory.Contains("Forced to Quit"));
    }
}
