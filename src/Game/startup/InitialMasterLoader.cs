using System.Collections;
using Engine;
using Game.Core;
using Game.Model;
using Game.Net;
using Brimvasse;

namespace Game.Startup;

/// <summary>
/// The loader of the loading scene: the start-up chain (dependency check, sign-in, login,
/// maintenance and version checks) and then the load sequence. It posts through the transport
/// directly and orders its requests with one completion flag.
/// </summary>
public sealed partial class InitialMasterLoader : Component
{
    // Values of one game run, kept on the runtime behind the static names.
    private sealed class PerRun
    {
        public bool isNextCallAPI;
        public IWebPageReader StorePage = new HttpWebPageReader();
    }

    private static PerRun ThisRun => EngineRuntime.Current.RunState<PerRun>();

    public const string GuestEmailKey = "guestEmail";

    public static bool isNextCallAPI { get => ThisRun.isNextCallAPI; set => ThisRun.isNextCallAPI = value; }

    /// <summary>How the store listing page is read; tests put a scripted reader here.</summary>
    public static IWebPageReader StorePage { get => ThisRun.StorePage; set => ThisRun.StorePage = value; }

    public UiImage? barLoadingBlue;
    public int divider = 19;
    public bool isLoadingFinished;
    public AppPlatformManager appPlatformManager = new();
    public UserObstacle? userObstacleListMaster;

    /// <summary>Resets done since the last tutorial check that needed none.</summary>
    private int _resetsWithoutProgress;

    protected override void OnStart()
    {
        // the obstacle catalogue comes with its property, the shared store at its path
        userObstacleListMaster = Runtime.Assets.Store<UserObstacle>(StorePaths.UserObstacle);
        StartRoutine(LoadStartInitial());
    }

    /// <summary>The start-up chain; each step clears the flag and waits for its request to set it.</summary>
    public IEnumerator LoadStartInitial()
    {
        isLoadingFinished = false;
        appPlatformManager.CheckAppPlatformDependencies();
        var platform = appPlatformManager;
        yield return WaitAtMostARequest(() => platform.checkAppPlatformDependenciesFinished || platform.checkAppPlatformDependenciesFailed, "The app-platform dependency check");
        if (!platform.checkAppPlatformDependenciesFinished)
        {
            if (platform.checkAppPlatformDependenciesFailed)
            {
                CannotGoOn("The app platform lacks a dependency the game needs");
            }

            yield break;
        }

        // a new guest's first login also sets the flag; only the sign-in's own end may close this step,
        // or its late flag would end the next step's wait before that login is answered
        var signIn = StartRoutine(LoginGoogleAndAppPlatform());
        yield return Wait.Until(() => isLoadingFinished && signIn.IsFinished);

        isLoadingFinished = false;
        StartRoutine(LoginServer(false));
        yield return Wait.Until(() => isLoadingFinished);

        isLoadingFinished = false;
        StartRoutine(CheckMaintenance());
        yield return Wait.Until(() => isLoadingFinished);

        isLoadingFinished = false;
        StartRoutine(CheckAPKVersion());
        yield return Wait.Until(() => isNextCallAPI);
        yield return Wait.Until(() => isLoadingFinished);

        isLoadingFinished = false;
        LoadAllInitial();
    }

    /// <summary>The sign-in: a games-services account, or else this device's guest account.</summary>
    public IEnumerator LoginGoogleAndAppPlatform()
    {
        var services = Platform.PlatformServices.GamesServices;
        services.Configure(new Platform.GamesServicesConfiguration { RequestEmail = true });
        services.DebugLog = true;
        services.Initialize();
        yield return null;

        var login = LoginData.InstanceLoginData;
        login.useremail = string.Empty;
        var answered = false;
        if (services.IsSignedIn)
        {
            answered = true;
            login.useremail = services.Email;
            LoginData.isGoogle = true;
            NeedEmail(login);
        }
        else
        {
            services.Authenticate(success =>
            {
                answered = true;
                if (success)
                {
                    login.useremail = services.Email;
                    LoginData.isGoogle = true;
                    NeedEmail(login);
                    return;
                }

                login.CheckPlayGames();
                if (LoginData.googlePlayGame != null)
                {
                    login.useremail = Runtime.Prefs.GetString(GuestEmailKey);
                    if (login.useremail.Length == 0)
                    {
                        StartRoutine(LoginServer(true));
                    }

                    LoginData.isGoogle = false;
                }
                else
                {
                    ShowProblem(InternetProblem.ProblemConnect.GetEmailProblem);
                }
            });
        }

        // the platform's own answer is waited for no longer than a request; the guest creation
        // that may follow is a request and ends on the problem screen itself when it fails
        yield return WaitAtMostARequest(() => answered, "The games-services sign-in");
        yield return Wait.Until(() => login.useremail.Length > 0);
        login.accessToken = services.IdToken;
        isLoadingFinished = true;
    }

    /// <summary>A games-services account without an e-mail cannot sign in to the server.</summary>
    private void NeedEmail(LoginData login)
    {
        if (string.IsNullOrEmpty(login.useremail))
        {
            login.useremail = string.Empty;
            CannotGoOn("The games-services account gave no e-mail");
        }
    }

    /// <summary>Request 1001; a guest creation also stores the answered e-mail on this device.</summary>
    public IEnumerator LoginServer(bool isGuest)
    {
        yield return Wait.EndOfFrame;
        var login = LoginData.InstanceLoginData;
        RequestBody.Fill("1001", null, ("auth", login.accessToken), ("email", login.useremail), ("token_firebase", login.deviceToken));
        RequestBody.PostFilled(text =>
        {
            // only a listed refusal comes here (anything else ends on the connection problem with its reload);
            // only the one that says the server knows no such guest may offer a new guest account
            var status = GameJson.TryFromJson<CallBackAPIDataGlobal>(text, out var global) ? global!.status : 0;
            if (status != 200)
            {
                APIGlobalCall.Instance.BannedAccount(guestUnknown: status == AnswerStatuses.UnknownGuest);
                return;
            }

            // an account the game can go on with: its id, a key, and for a new guest its e-mail
            var row = GameJson.TryFromJson<CallBackAPIData>(text, out var answer) && answer.data is { Count: > 0 } rows ? rows[0] : null;
            if (row == null || row.iduser <= 0 || string.IsNullOrEmpty(row.apikey) || (isGuest && string.IsNullOrEmpty(row.email)))
            {
                CannotGoOn("The login answer carries no usable account");
                return;
            }

            login.apiKey = row.apikey;
            login.id_user = row.iduser;
            if (isGuest)
            {
                login.useremail = row.email!;
                Runtime.Prefs.SetString(GuestEmailKey, login.useremail);
                Runtime.Prefs.Save();
            }
            else
            {
                UpdateBarLoadingBlue();
            }

            isLoadingFinished = true;
        });
    }

    /// <summary>Request 1015: on maintenance the problem screen takes over.</summary>
    public IEnumerator CheckMaintenance()
    {
        RequestBody.Fill("1015");
        RequestBody.PostFilled(text =>
        {
            if (!GameJson.TryFromJson<CallBackMaintenanceData>(text, out var answer) || answer!.status != 200)
            {
                Refused("1015", answer?.status);
                return;
            }

            switch (answer.data?.status_maintenance)
            {
                case 0:
                    isLoadingFinished = true;
                    break;
                case 1:
                    ShowProblem(InternetProblem.ProblemConnect.UnderMaintenance);
                    break;
                default:
                    CannotGoOn($"The maintenance check answered state {answer.data?.status_maintenance.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "(none)"}");
                    break;
            }
        });
        yield break;
    }

    /// <summary>Request 1010: the server's version against ours, then the store page when they differ.</summary>
    public IEnumerator CheckAPKVersion()
    {
        RequestBody.Fill("1010");
        CallBackCheckAPKVersion? answer = null;
        RequestBody.PostFilled(text =>
        {
            answer = GameJson.TryFromJson<CallBackCheckAPKVersion>(text, out var parsed) && parsed is { status: not 0 }
                ? parsed
                : new CallBackCheckAPKVersion();
            if (answer.status == 0)
            {
                // no status is no answer: the check cannot end
                Refused("1010", null);
            }
        });
        yield return Wait.Until(() => answer is { status: not 0 });

        if (answer!.data?.application_version != GameInfo.Version)
        {
            var page = StorePage.Read(GameSettings.Current.StorePageAddress);
            yield return Wait.Until(() => page.IsDone);
            if (page.Error != null)
            {
                APIGlobalCall.Instance._InternetProblem();
                yield break;
            }

            var storeVersion = StoreListing.CurrentVersion(page.Text ?? string.Empty);
            if (storeVersion != GameInfo.Version)
            {
                SetUpdateAPK();
                yield break;
            }
        }

        isLoadingFinished = true;
        isNextCallAPI = true;
        if (LanguageManager.instance != null)
        {
            LanguageManager.instance.isLoginFinished = true;
        }
    }

    public void SetUpdateAPK() => ShowProblem(InternetProblem.ProblemConnect.UpdateGame);

    /// <summary>Request 1004; a checkpoint inside a tutorial asks for that tutorial's reset first.</summary>
    public IEnumerator CheckTutorial(string typeTutorial)
    {
        RequestBody.Fill("1004", null, ("type", typeTutorial));
        RequestBody.PostFilled(text =>
        {
            var answer = GameJson.TryFromJson<CallBackAPITutorial>(text, out var parsed) ? parsed : null;
            if (answer?.data is not { Count: > 0 } rows || rows[0] == null)
            {
                CannotGoOn("The tutorial check answered no row");
                return;
            }

            var checkpoint = rows[0].posisi;
            LoginData.tutorialCheckpoint = checkpoint;
            LoginData.InstanceLoginData.fristPlayVal = checkpoint;
            var reset = checkpoint is >= 1 and <= 10 ? "1" : checkpoint is >= 12 and <= 34 ? "2" : null;
            if (reset == null)
            {
                _resetsWithoutProgress = 0;
                isLoadingFinished = true;
                UpdateBarLoadingBlue();
                return;
            }

            if (_resetsWithoutProgress > 0)
            {
                // a reset that left the checkpoint inside its tutorial would repeat for ever
                Log.Warning($"The tutorial reset left checkpoint {checkpoint}; showing the problem screen.");
                APIGlobalCall.Instance._InternetProblemDebug(APIGlobalCall.LanguageText("gs_pu_066"));
                return;
            }

            StartRoutine(ResetAccount(reset));
        });
        yield break;
    }

    /// <summary>Request 1007 (first tutorial) or 1011 (second), then the check again.</summary>
    public IEnumerator ResetAccount(string typeTutorial)
    {
        RequestBody.Fill(typeTutorial == "1" ? "1007" : "1011");
        RequestBody.PostFilled(text =>
        {
            var status = GameJson.TryFromJson<CallBackAPIReset>(text, out var answer) ? answer!.status : 0;
            switch (status)
            {
                case 200:
                    _resetsWithoutProgress++;
                    StartRoutine(CheckTutorial(typeTutorial));
                    break;
                case 101101:
                    APIGlobalCall.Instance._InternetProblemDebug(APIGlobalCall.LanguageText("gs_pu_066"));
                    break;
                default:
                    Refused(typeTutorial == "1" ? "1007" : "1011", status);
                    break;
            }
        });
        yield break;
    }

    public void UpdateBarLoadingBlue()
    {
        if (barLoadingBlue != null)
        {
            barLoadingBlue.FillAmount += 1f / divider;
        }
    }

    /// <summary>The load sequence; its first step is the tutorial check.</summary>
    public void LoadAllInitial()
    {
        StartRoutine(LoadSequence());
    }

    private partial IEnumerator LoadSequence();

    /// <summary>
    /// Waits for a step that is no request (the transport gives requests up itself) no longer
    /// than a request may take; then the step cannot go on.
    /// </summary>
    private IEnumerator WaitAtMostARequest(Func<bool> done, string what)
    {
        var waited = 0f;
        while (!done())
        {
            waited += Time.UnscaledDeltaTime;
            if (waited >= GameSettings.Current.RequestTimeoutSeconds)
            {
                CannotGoOn($"{what} did not end within {GameSettings.Current.RequestTimeoutSeconds} seconds");
                yield break;
            }

            yield return null;
        }
    }

    /// <summary>The states the loader sets itself replace any shown state and load the screen again.</summary>
    private static void ShowProblem(InternetProblem.ProblemConnect state)
    {
        InternetProblem.setProblemState = state;
        InternetProblem.Screen.Show();
    }
}
