/*
 * Plays the defence-log request against a scripted HTTP layer and checks what the main scene holds
 * afterwards. The constructor gives the scene one log dated 2030-01-01 and a hidden badge. The
 * test then starts the routine, steps frames until the request is out, answers it by hand and
 * steps again so that the routine can take the answer in.
 */
using Engine;
using Game.Model;
using Game.Net;
using Game.Platform;
using Game.Startup;

namespace Game.Tests;

/// <summary>The defence-log reload of the board (2016): which answers replace the board's logs, and the badge.</summary>
public sealed class DefenceLogRequestTests : IDisposable
{
    private readonly GameTestRuntime _t = new();
    private readonly ScriptedHttp _http = new();
    private readonly MainSceneFixture _scene;

    public DefenceLogRequestTests()
    {
        APIGlobalCall.Http = _http;
        PlatformServices.UseLocal();
        LoginData.InstanceLoginData.apiKey = "KEY-1";
        _scene = new MainSceneFixture(_t.Runtime);
        _scene.Context.currentTutorial = 35;
        _scene.Context.notifInbox = new SceneObject("Badge");
        _scene.Context.notifInbox.SetActive(false);
        _scene.Context.logDefenseSO = new AttackAndDefenseLogStore
        {
            attackAndDefenseLogList = new AttackAndDefenseLogList { attackAndDefenseLogList = [Log("2030-01-01 08:00:00")] },
        };
    }

    public void Dispose()
    {
        PlatformServices.UseLocal();
        _t.Dispose();
    }

    private static AttackAndDefenseLog Log(string date) => new() { data_log = new DataLog { date = date } };

    /// <summary>
    /// Looked up afresh on each read, because an answer may put another list object in the store.
    /// </summary>
    private List<AttackAndDefenseLog>? Held => _scene.Context.logDefenseSO!.attackAndDefenseLogList!.attackAndDefenseLogList;

    /// <summary>
    /// In the first row the newest log, 2030-02-02, is later than the held 2030-01-01, so the count
    /// goes from 1 to 2 and the badge lights. In the other rows the badge stays dark, whether the
    /// list is emptied or kept.
    /// </summary>
    [Theory]
    [InlineData("""{"status":200,"data":[{"data_log":{"date":"2030-02-02 09:00:00"}},{"data_log":{"date":"2030-01-01 08:00:00"}}]}""", 2, true)]
    [InlineData("""{"status":200,"data":[]}""", 0, false)] // an empty list is the server's word: no defence
    [InlineData("""{"status":200,"data":null}""", 1, false)] // no list at all: the board keeps what it had
    [InlineData("""{"status":200}""", 1, false)]
    public void Only_a_list_the_server_gives_replaces_the_board_s_logs_and_a_new_newest_lights_the_badge(string answer, int held, bool badge)
    {
        _scene.Post.StartRoutine(_scene.Post.LoadLogDefenseEnumerator());
        // The answer below is given by index, so the request has to be posted first.
        _t.Runtime.StepFrames(2);
        Assert.StartsWith("{\"HeaderCode\":\"2016\",\"data\":{\"attack_or_defence\" :\"1\"}", _http.BodyText(0));
        _http.Answer(0, answer);
        _t.Runtime.StepFrames(5);

        Assert.Equal(held, Held!.Count);
        Assert.Equal(badge, _scene.Context.notifInbox!.ActiveSelf);
        Assert.True(_scene.Post.isDone);
        Assert.Empty(_t.Problems.Shown);
    }
}
