using Engine;
using Game.Platform;

namespace Game.Startup;

/// <summary>
/// The login record: what every request needs (server address, API key, signature) and who is
/// signed in. One for the whole run of the program.
/// </summary>
public sealed class LoginData : Component
{
    // Values of one game run, kept on the runtime behind the static names.
    private sealed class PerRun
    {
        public LoginData? _instanceLoginData;
        public int tutorialCheckpoint;
        public int userPhanteon;
        public bool isGoogle;
        public object? googlePlayGame;
    }

    private static PerRun ThisRun => EngineRuntime.Current.RunState<PerRun>();

    public enum ListIps
    {
        Local = 0,
        Public = 1,
        Release = 2,
    }

    private static LoginData? _instanceLoginData { get => ThisRun._instanceLoginData; set => ThisRun._instanceLoginData = value; }

    public static int tutorialCheckpoint { get => ThisRun.tutorialCheckpoint; set => ThisRun.tutorialCheckpoint = value; }
    public static int userPhanteon { get => ThisRun.userPhanteon; set => ThisRun.userPhanteon = value; }
    public static bool isGoogle { get => ThisRun.isGoogle; set => ThisRun.isGoogle = value; }

    /// <summary>Launch handle of the games-services app; null when it is not installed.</summary>
    public static object? googlePlayGame { get => ThisRun.googlePlayGame; set => ThisRun.googlePlayGame = value; }

    public string ipServerDO = GameSettings.Current.ProductionAddress;
    public string ipServerLocal = GameSettings.Current.DevelopmentAddress;
    public ListIps mainIp;
    public int id_user;
    public int fristPlayVal;
    public string? apiKey;
    public string signature = GameSettings.Current.Signature;
    public string username = string.Empty;
    public string useremail = GameSettings.Current.DeveloperTestEmail;
    public string accessToken = string.Empty;

    /// <summary>The push token; the app platform stores it from its own threads.</summary>
    public volatile string deviceToken = string.Empty;

    public string? gameCenterID;
    public string? gameCenterUserName;
    public string? myEmail;

    public static LoginData InstanceLoginData
    {
        get
        {
            if (_instanceLoginData == null || _instanceLoginData.IsDestroyed)
            {
                // set at once: inside a scene being built the creation step runs only when the build ends
                _instanceLoginData = new SceneObject("LoginData").AddComponent<LoginData>();
            }

            return _instanceLoginData!;
        }
    }

    /// <summary>The address every request is posted to.</summary>
    public string ipServer => mainIp switch
    {
        ListIps.Local or ListIps.Public => ipServerLocal,
        ListIps.Release => ipServerDO,
        _ => string.Empty,
    };

    /// <summary>Asks the platform whether the games-services app is installed.</summary>
    public void CheckPlayGames()
    {
        try
        {
            googlePlayGame = PlatformServices.Apps.GetLaunchHandle(GameSettings.Current.GamesServicesPackage);
        }
        catch (Exception ex)
        {
            Log.Warning($"The games-services app could not be looked up: {ex.Message}");
            googlePlayGame = null;
        }
    }

    protected override void OnCreate()
    {
        // the developer log stays on only where the app was started with a log file
        Log.Enabled = false;
        _instanceLoginData = this;
        Owner.SurviveSceneChanges();
        mainIp = ListIps.Release;

        // a desktop screen has no sleep timer to switch off
    }
}
