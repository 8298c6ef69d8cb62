/*
 * Drives the startup loader's tutorial and maintenance routines frame by frame against scripted
 * HTTP replies. The constructor puts the fakes into static services and creates the loader, whose
 * own chain stays held at its first step, so each test runs just the routine it starts. Answer
 * then replies to the newest request, and a test calls it once per request in sending order. The
 * outcome is read from isLoadingFinished and the static InternetProblem state.
 */
using Engine;
using Game.Net;
using Game.Platform;
using Game.Startup;

namespace Game.Tests;

/// <summary>The tutorial check and its resets, with scripted answers.</summary>
public sealed class TutorialCheckTests : IDisposable
{
    private readonly GameTestRuntime _t = new();
    private readonly ScriptedHttp _http = new();
    private readonly InitialMasterLoader _loader;

    public TutorialCheckTests()
    {
        APIGlobalCall.Http = _http;
        PlatformServices.UseLocal();
        PlatformServices.AppPlatform = new LocalAppPlatform { CheckResult = null }; // the chain waits at its first step
        LoginData.InstanceLoginData.apiKey = "K";
        _loader = new SceneObject("InitialMasterLoader").AddComponent<InitialMasterLoader>();
        _t.Runtime.StepFrames(2);
        // No request may exist yet, because the tests address bodies by absolute index:
        // BodyText(0) has to be the first request of the routine they start.
        Assert.Empty(_http.Posts);
    }

    public void Dispose()
    {
        PlatformServices.UseLocal();
        _t.Dispose();
    }

    /// <summary>
    /// Two frames let the started routine send its request, the reply goes to the last one in the
    /// list, and three more frames let the routine act on it. A request must be pending: with an
    /// empty list the index would be -1.
    /// </summary>
    private void Answer(string text)
    {
        _t.Runtime.StepFrames(2);
        _http.Answer(_http.Posts.Count - 1, text);
        _t.Runtime.StepFrames(3);
    }

    /// <summary>
    /// Doubled braces are literal ones in an interpolated string, so 7 gives
    /// {"status":200,"data":[{"posisi":7}]}, with the checkpoint inside a one-element array.
    /// </summary>
    private static string Tutorial(int posisi) => $"{{\"status\":200,\"data\":[{{\"posisi\":{posisi}}}]}}";

    private string Code(int i) => _http.BodyText(i)[..(_http.BodyText(i).IndexOf("\"HeaderCode\":", StringComparison.Ordinal) + 19)];

    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(35)]
    [InlineData(-2)]
    public void A_checkpoint_outside_the_tutorials_needs_no_reset(int posisi)
    {
        _loader.StartRoutine(_loader.CheckTutorial("1"));
        Answer(Tutorial(posisi));
        Assert.Single(_http.Posts);
        Assert.StartsWith("{\"type\":\"1\",\"HeaderCode\":\"1004\",\"data\":{\"type\" :\"1\",\"HeaderCode\" :\"1004\"}", _http.BodyText(0));
        Assert.True(_loader.isLoadingFinished);
        Assert.Equal(posisi, LoginData.tutorialCheckpoint);
    }

    /// <summary>
    /// Request 0 is the check, 1 the reset and 2 the second check with the same type. The second
    /// check is answered with 0 or 11, both outside the tutorials, and that lets the routine
    /// finish.
    /// </summary>
    [Theory]
    [InlineData(7, "1007", "1")]
    [InlineData(20, "1011", "2")]
    public void A_checkpoint_inside_a_tutorial_is_reset_and_checked_again(int posisi, string reset, string type)
    {
        _loader.StartRoutine(_loader.CheckTutorial(type));
        Answer(Tutorial(posisi));
        Assert.Contains($"\"HeaderCode\":\"{reset}\"", _http.BodyText(1));
        Answer("{\"status\":200,\"data\":\"reset\"}");
        Assert.StartsWith($"{{\"type\":\"{type}\",\"HeaderCode\":\"1004\"", _http.BodyText(2));
        Answer(Tutorial(type == "1" ? 0 : 11));
        Assert.True(_loader.isLoadingFinished);
        Assert.Equal(InternetProblem.ProblemConnect.InternetStabil, InternetProblem.setProblemState);
    }

    [Fact]
    public void A_reset_that_leaves_the_checkpoint_inside_its_tutorial_ends_on_the_problem_screen_instead_of_looping()
    {
        _loader.StartRoutine(_loader.CheckTutorial("1"));
        Answer(Tutorial(7));
        Answer("{\"status\":200,\"data\":\"reset\"}");
        Answer(Tutorial(7));
        // The extra frames give a repeated reset time to show up as a fourth request; the three
        // expected are check, reset and second check.
        _t.Runtime.StepFrames(10);
        Assert.Equal(3, _http.Posts.Count);
        Assert.False(_loader.isLoadingFinished);
        Assert.Equal(InternetProblem.ProblemConnect.DebugError, InternetProblem.setProblemState);
        Assert.Equal("text of gs_pu_066", InternetProblem.headerCodeStatus);
    }

    [Fact]
    public void A_refused_reset_shows_its_text()
    {
        _loader.StartRoutine(_loader.CheckTutorial("1"));
        Answer(Tutorial(3));
        Answer("{\"status\":101101}");
        Assert.Equal("text of gs_pu_066", InternetProblem.headerCodeStatus);
    }

    [Fact]
    public void A_stopping_status_in_the_chain_raises_the_problem_screen_and_the_chain_stays()
    {
        _loader.StartRoutine(_loader.CheckMaintenance());
        Answer("{\"status\":206}");
        Assert.False(_loader.isLoadingFinished);
        Assert.Equal(InternetProblem.ProblemConnect.DebugError, InternetProblem.setProblemState);
        Assert.Equal("text of gs_pu_060", InternetProblem.headerCodeStatus);
    }

    /// <summary>
    /// Of these replies only state 0 sets isLoadingFinished; each of the others must leave it false
    /// and name its own problem state.
    /// </summary>
    [Theory]
    [InlineData("{\"status\":200,\"data\":{\"status_maintenance\":0}}", true, InternetProblem.ProblemConnect.InternetStabil)]
    [InlineData("{\"status\":200,\"data\":{\"status_maintenance\":1,\"time\":\"2026-01-01 10:00:00\"}}", false, InternetProblem.ProblemConnect.UnderMaintenance)]
    // a state the game does not know, or a refusal, cannot go on: the problem screen, not a loading scene that waits
    [InlineData("{\"status\":200,\"data\":{\"status_maintenance\":3}}", false, InternetProblem.ProblemConnect.DebugError)]
    [InlineData("{\"status\":201}", false, InternetProblem.ProblemConnect.DebugError)]
    public void Maintenance_answers(string answer, bool goesOn, InternetProblem.ProblemConnect state)
    {
        _loader.StartRoutine(_loader.CheckMaintenance());
        Answer(answer);
        Assert.Equal(goesOn, _loader.isLoadingFinished);
        Assert.Equal(state, InternetProblem.setProblemState);
    }
}
