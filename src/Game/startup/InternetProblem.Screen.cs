using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Platform;

namespace Game.Startup;

// The pop-up itself: one of five panels by the problem state, its buttons and the maintenance countdown.
public sealed partial class InternetProblem
{
    /// <summary>The scene the reload starts the game from again.</summary>
    public const string LoadingSceneName = "03_LoadingScene";

    /// <summary>Where the maintenance texts come from; the language manager's adapter goes here once it exists.</summary>
    public static IMaintenanceTexts MaintenanceTexts { get => ThisRun.MaintenanceTexts; set => ThisRun.MaintenanceTexts = value; }

    public SceneObject? internetProblemObj;
    public SceneObject? updateGameObj;
    public SceneObject? getEmailProblemObj;
    public SceneObject? bannedObj;
    public SceneObject? underMaintenanceObj;

    /// <summary>The camera the pop-up draws over: the main camera beneath (its canvas is a screen overlay).</summary>
    public Camera? thisCamera;
    public UiCanvas? thisCanvas;

    /// <summary>The dimmed backdrop that keeps taps off the scene beneath.</summary>
    public SceneObject? dimObj;

    public UiText? txConnectionTitle;
    public UiText? txPleaseCheckYourInternetCon;
    public UiText? txOkay;
    public UiText? txYouNeedToUpdateGame;
    public UiText? txUpdate;
    public UiText? txPlayGamesNeeded;
    public UiText? txInstallPlayGames;
    public UiText? txBannedAccount;
    public UiText? txBannedButton;

    /// <summary>The banned panel's second button, shown only when it offers a new guest account.</summary>
    public UiButton? btNewGuest;
    public UiText? txMaintenanceButton;
    public UiText? txThisGameIsUnderM_static;
    public UiText? txXToX_value;
    public UiText? txSemicolonXRemaining_value;

    /// <summary>Seconds of maintenance left; 0 in every other state.</summary>
    public double maintenanceRemaining;

    /// <summary>The problem this pop-up was opened for.</summary>
    public ProblemConnect ShownProblem { get; private set; }

    /// <summary>
    /// The server said it knows no guest of this device's stored e-mail: the banned panel offers the reload
    /// first (the server may have been the wrong one, or may come back) and a new guest account beside it.
    /// </summary>
    public bool OffersNewGuest { get; private set; }

    /// <summary>True once the maintenance window has been read from the language texts.</summary>
    public bool IsMaintenanceWindowRead { get; private set; }

    private IMaintenanceTexts? _texts;

    protected override void OnCreate()
    {
        thisCamera = Camera.MainOf(Runtime);
        ShownProblem = setProblemState;
        ShowProblem(ShownProblem);
    }

    private void ShowProblem(ProblemConnect state)
    {
        var text = Net.APIGlobalCall.LanguageText;
        switch (state)
        {
            case ProblemConnect.internetConnection:
                ShowOnly(internetProblemObj);
                Set(txConnectionTitle, Titles.Connection);
                Set(txPleaseCheckYourInternetCon, text("em_001"));
                Set(txOkay, text("em_002"));
                break;
            case ProblemConnect.UpdateGame:
                ShowOnly(updateGameObj);
                Set(txYouNeedToUpdateGame, text("update_game_001"));
                Set(txUpdate, text("update_game_002"));
                break;
            case ProblemConnect.GetEmailProblem:
                ShowOnly(getEmailProblemObj);
                Set(txPlayGamesNeeded, text("gs_pu_039"));
                Set(txInstallPlayGames, text("gs_pu_040"));
                break;
            case ProblemConnect.DebugError:
                ShowOnly(internetProblemObj);
                Set(txConnectionTitle, Titles.Error);
                Set(txPleaseCheckYourInternetCon, headerCodeStatus);
                Set(txOkay, text("em_002"));
                break;
            case ProblemConnect.BannedAccount:
                ShowOnly(bannedObj);
                Set(txBannedAccount, text("gs_pu_041"));
                OffersNewGuest = guestUnknown && GuestAccount.WasRefusedSignIn(Runtime);
                if (OffersNewGuest)
                {
                    Set(txBannedButton, Titles.Reload);
                }

                btNewGuest?.Owner.SetActive(OffersNewGuest);
                LayOutBannedButtons(OffersNewGuest);
                break;
            case ProblemConnect.UnderMaintenance:
                ShowOnly(underMaintenanceObj);
                _texts = MaintenanceTexts;
                _texts.HideLanguagePicker();
                _texts.StartRoutine(MaintenanceAssignValue(_texts));
                break;
            default:
                // nothing to show: leave the game beneath usable
                Log.Warning($"The problem screen was opened without a problem to show ({state}).");
                dimObj?.SetActive(false);
                break;
        }
    }

    private void ShowOnly(SceneObject? panel)
    {
        foreach (var p in new[] { internetProblemObj, updateGameObj, getEmailProblemObj, bannedObj, underMaintenanceObj })
        {
            p?.SetActive(p == panel);
        }

        if (panel != null)
        {
            // panels open by growing with an overshoot
            panel.Transform.LocalScale = new Vector3(0.1f, 0.1f, 1f);
            panel.Transform.ScaleTo(Vector3.One, 0.3f).SetEase(EaseType.OutBack).SetUnscaled();
        }
    }

    private static void Set(UiText? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }

    /// <summary>Downloads the maintenance language's texts, then reads the window from them.</summary>
    public IEnumerator MaintenanceAssignValue(IMaintenanceTexts texts)
    {
        texts.BeginDownload();
        yield return Wait.Until(() => texts.IsDownloadFinished || IsDestroyed);
        if (IsDestroyed)
        {
            yield break;
        }

        Set(txThisGameIsUnderM_static, texts.Text("mntnc_001"));
        var now = Runtime.Clock.Now;
        var startText = texts.Text("mntnc_002");
        var endText = texts.Text("mntnc_003");
        if (!MaintenanceTime.TryParse(startText, out var start) || !MaintenanceTime.TryParse(endText, out var end))
        {
            // a window we cannot read counts nothing down: the button then reloads
            Log.Warning($"The maintenance window '{startText}' - '{endText}' is not in the form {MaintenanceTime.Format}.");
            Set(txXToX_value, string.Empty);
            yield break;
        }

        maintenanceRemaining = (end - now).TotalSeconds;
        IsMaintenanceWindowRead = true;
        Set(txXToX_value, start.ToString("G", CultureInfo.CurrentCulture) + " - " + end.ToString("G", CultureInfo.CurrentCulture));
    }

    protected override void OnUpdate()
    {
        if (setProblemState != ProblemConnect.UnderMaintenance || ShownProblem != ProblemConnect.UnderMaintenance)
        {
            return;
        }

        var texts = _texts ?? MaintenanceTexts;

        // a window already over when the pop-up opened shows no time, as one that has just run out
        var seconds = (int)Math.Max(0, Math.Truncate(maintenanceRemaining));
        Set(txSemicolonXRemaining_value, "(" + ConvertSecondsToDHMS(seconds, true) + " " + texts.Text("mntnc_004") + ")");
        Set(txMaintenanceButton, maintenanceRemaining > 0 ? Titles.Quit : texts.Text("em_002"));
        if (maintenanceRemaining >= 0)
        {
            maintenanceRemaining -= Time.UnscaledDeltaTime;
        }
    }

    // --- the buttons ---

    /// <summary>Starts the game again from the loading scene, alone.</summary>
    public void ReloadGame()
    {
        var scenes = Runtime.Scenes;
        if (!scenes.IsRegistered(LoadingSceneName))
        {
            Log.Error($"The game cannot be reloaded: there is no scene '{LoadingSceneName}'.");
            return;
        }

        scenes.Unload(SceneName);
        scenes.Load(LoadingSceneName, LoadMode.Single);
        setProblemState = ProblemConnect.InternetStabil;
        guestUnknown = false;
    }

    /// <summary>The same as <see cref="ReloadGame"/>; the text is not used.</summary>
    public void ReloadGameDebug(string debug) => ReloadGame();

    /// <summary>Opens the game's store page; the pop-up stays, but the next problem may show.</summary>
    public void NeedToUpdate()
    {
        PlatformServices.WebPages.Open(GameSettings.Current.StorePageAddress);
        setProblemState = ProblemConnect.InternetStabil;
    }

    /// <summary>Offers the games-services app's store page (only for that problem) and quits.</summary>
    public void InstallPlayGames()
    {
        if (setProblemState == ProblemConnect.GetEmailProblem)
        {
            PlatformServices.WebPages.Open(GameSettings.Current.GamesServicesStorePageAddress);
        }

        setProblemState = ProblemConnect.InternetStabil;
        Runtime.RequestQuit();
    }

    /// <summary>Quits while maintenance has time left; otherwise reloads, which checks maintenance again.</summary>
    public void QuitGame()
    {
        if (maintenanceRemaining <= 0)
        {
            ReloadGame();
        }
        else
        {
            Runtime.RequestQuit();
        }
    }

    /// <summary>The banned panel's first button: the reload, whether or not a new guest account is offered beside it.</summary>
    private void OnBannedButton()
    {
        if (OffersNewGuest)
        {
            ReloadGame();
        }
        else
        {
            QuitGame();
        }
    }

    /// <summary>The guest the server does not know is given up for a new one, its old file kept aside.</summary>
    private void OnNewGuestButton()
    {
        if (!OffersNewGuest)
        {
            return;
        }

        GuestAccount.GiveUp(Runtime);
        ReloadGame();
    }

    private void OnConnectionButton()
    {
        if (ShownProblem == ProblemConnect.DebugError)
        {
            ReloadGameDebug(headerCodeStatus);
        }
        else
        {
            ReloadGame();
        }
    }

    /// <summary>A duration from whole days, hours, minutes and seconds, by the training's rule.</summary>
    internal static string ConvertSecondsToDHMS(int sec, bool isShort) => Army.TrainArmyManager.ConvertSecondsToDHMS(sec, isShort);

    /// <summary>The pop-up's own headings and labels (the language table has no keys for them).</summary>
    internal static class Titles
    {
        public const string Connection = "Connection lost";
        public const string Error = "Something went wrong";
        public const string Update = "New version";
        public const string PlayGames = "Games services";
        public const string Banned = "Account blocked";
        public const string Maintenance = "Maintenance";
        public const string Quit = "Quit";
        public const string Okay = "OK";
        public const string NewGuest = "New guest account";
        public const string Reload = "Reload";
    }
}
