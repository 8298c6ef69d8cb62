using Engine;

namespace Game.Startup;

/// <summary>
/// The connection-problem pop-up's shared state. Callers set the problem and load the additive
/// scene "InternetProblem"; while a problem shows, nothing replaces it.
/// </summary>
public sealed partial class InternetProblem : Component
{
    // Values of one game run, kept on the runtime behind the static names.
    private sealed class PerRun
    {
        public ProblemConnect setProblemState = ProblemConnect.InternetStabil;
        public string headerCodeStatus = string.Empty;
        public bool guestUnknown;
        public IProblemScreen Screen = new SceneProblemScreen();
        public IMaintenanceTexts MaintenanceTexts = new TransportMaintenanceTexts();
    }

    private static PerRun ThisRun => EngineRuntime.Current.RunState<PerRun>();

    public const string SceneName = "InternetProblem";

    public enum ProblemConnect
    {
        InternetStabil = 0,
        internetConnection = 1,
        UpdateGame = 2,
        ConnectionTimeOut = 3,
        GetEmailProblem = 4,
        DebugError = 5,
        BannedAccount = 6,
        UnderMaintenance = 8,
    }

    public static ProblemConnect setProblemState { get => ThisRun.setProblemState; set => ThisRun.setProblemState = value; }

    /// <summary>Text shown for a <see cref="ProblemConnect.DebugError"/>.</summary>
    public static string headerCodeStatus { get => ThisRun.headerCodeStatus; set => ThisRun.headerCodeStatus = value; }

    /// <summary>The refused sign-in said plainly that the server knows no guest of that e-mail (read with <see cref="ProblemConnect.BannedAccount"/>).</summary>
    public static bool guestUnknown { get => ThisRun.guestUnknown; set => ThisRun.guestUnknown = value; }

    /// <summary>How the screen is brought up; tests put a recorder here.</summary>
    public static IProblemScreen Screen { get => ThisRun.Screen; set => ThisRun.Screen = value; }
}

/// <summary>Brings up the connection-problem screen.</summary>
public interface IProblemScreen
{
    void Show();
}

/// <summary>Loads the problem scene over whatever shows, registering it first when no one has.</summary>
public sealed class SceneProblemScreen : IProblemScreen
{
    public void Show()
    {
        var runtime = EngineRuntime.Current;
        if (!runtime.Scenes.IsRegistered(InternetProblem.SceneName))
        {
            InternetProblem.RegisterScene(runtime);
        }

        runtime.Scenes.Load(InternetProblem.SceneName, LoadMode.Additive);
    }
}
