/*
 * Runs the loading scene's InitialMasterLoader against a server the fixture hosts, and checks
 * sign-in, language choice, maintenance and connection failure. Start loads the scene and returns
 * its loader without stepping; StepUntil then advances frames until a condition holds. What
 * happened is read from the request log, the recorded wire bodies, the stored preferences and the
 * static InternetProblem and LoginData state. A second Start is a reload in the same run, while
 * RestartGame before it makes the game read its preferences afresh. Tests that need the real
 * problem screen install it before Start and pass problemAllowed while waiting for it.
 */
using System.Text;
using Engine;
using Game.Core;
using Game.Platform;
using Game.Startup;

namespace Game.Tests;

/// <summary>The loading scene's start-up chain against the real development server.</summary>
public sealed class StartupChainTests() : LoopbackGameTest(problemScreen: false)
{
    /// <summary>
    /// Looks the runtime up through the fixture at each use and keeps no copy, so code after
    /// RestartGame works with the runtime the fixture then holds.
    /// </summary>
    private GameTestRuntime _t => _g.T;

    /// <summary>
    /// Returns the loader of the scene just loaded. No frame has been stepped yet, so its requests
    /// are still to come and the caller has to wait.
    /// </summary>
    private InitialMasterLoader Start()
    {
        _t.Runtime.Scenes.LoadNow(LoadingScene.Name);
        return _t.Runtime.Scenes.FindFirst<InitialMasterLoader>()!;
    }

    [Fact]
    public void A_first_start_creates_a_guest_then_a_second_start_signs_in_with_the_stored_account()
    {
        var loader = Start();
        _g.StepUntil(() => loader.StepsDone >= 1, "the sign-in and the tutorial check");

        // the language list goes beside the chain; the chain itself is strictly ordered
        var sent = _g.Sent().Where(l => !l.StartsWith(">> [202", StringComparison.Ordinal)).ToList();
        // A log line starts with ">> [" and then the code, so characters 4 to 7 are the code. The
        // first 1001 carries an empty e-mail and is answered with a new guest; the second signs in
        // with that guest.
        Assert.Equal(new[] { "1001", "1001", "1015", "1010", "1004" }, sent.Take(5).Select(l => l[4..8]));
        Assert.Contains("\"email\" :\"\"", sent[0]);
        var guest = _t.Runtime.Prefs.GetString(InitialMasterLoader.GuestEmailKey);
        Assert.StartsWith("guest-", guest, StringComparison.Ordinal);
        Assert.Contains($"\"email\" :\"{guest}\"", _g.Wire.Of("1001").Last());
        Assert.Equal(2f / 19f, loader.barLoadingBlue!.FillAmount, 3); // the second login and the tutorial check
        Assert.True(InitialMasterLoader.isNextCallAPI);
        Assert.Equal(64, LoginData.InstanceLoginData.apiKey!.Length);
        // Kept in a local because the next sign-in overwrites the static login data.
        var firstUser = LoginData.InstanceLoginData.id_user;

        // the next start: one login, with the stored guest e-mail, to the same account
        _t.Memory.Clear();
        // The log was cleared just before, so the single login counted below belongs to this
        // start.
        var again = Start();
        _g.StepUntil(() => again.StepsDone >= 1, "the next start's sign-in");
        var logins = _g.Sent().Where(l => l.StartsWith(">> [1001]", StringComparison.Ordinal)).ToList();
        Assert.Single(logins);
        Assert.Contains($"\"email\" :\"{guest}\"", _g.Wire.Of("1001").Last());
        Assert.Equal(firstUser, LoginData.InstanceLoginData.id_user);
    }

    public static TheoryData<string> Damages() => new() { "truncated", "empty", "random bytes", "array", "wrong type", "null" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_preferences_file_does_not_cost_the_village_the_next_start_signs_into_the_same_account(string damage)
    {
        var loader = Start();
        _g.StepUntil(() => loader.StepsDone >= 1, "the first start's sign-in");
        var account = LoginData.InstanceLoginData.id_user;
        var path = _t.Runtime.Prefs.FilePath;
        // The intact text is read before anything is overwritten, because most of the damaged
        // versions are made from it.
        var good = File.ReadAllText(path);
        var guest = _t.Runtime.Prefs.GetString(InitialMasterLoader.GuestEmailKey);
        var random = new byte[400];
        // A fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(16).NextBytes(random);
        // The truncated file ends ten characters into the guest e-mail, inside a string. The array
        // is valid JSON of the wrong shape, and the last two replace only the e-mail's value. The
        // default arm serves "null", so a new name in Damages needs its own arm or it repeats that
        // case.
        File.WriteAllBytes(path, damage switch
        {
            "truncated" => Encoding.UTF8.GetBytes(good[..(good.IndexOf(guest, StringComparison.Ordinal) + 10)]),
            "empty" => [],
            "random bytes" => random,
            "array" => Encoding.UTF8.GetBytes($"[\"{guest}\"]"),
            "wrong type" => Encoding.UTF8.GetBytes(good.Replace($"\"{guest}\"", "12", StringComparison.Ordinal)),
            _ => Encoding.UTF8.GetBytes(good.Replace($"\"{guest}\"", "null", StringComparison.Ordinal)),
        });

        // The restart comes after the write, so the next start has to work from the damaged file
        // and not from values still in memory.
        _g.RestartGame();
        var again = Start();
        _g.StepUntil(() => again.StepsDone >= 1, "the next start's sign-in");
        Assert.Equal(account, LoginData.InstanceLoginData.id_user);
        // The first start sent 1001 twice, once to create the guest and once to sign in. Skipping
        // those leaves the second start's requests, and a new guest would have added another.
        Assert.Single(_g.Wire.Of("1001").Skip(2)); // one sign-in, with the stored e-mail: no new guest
        Assert.Equal(0, _t.Runtime.Log.ErrorCount);
    }

    [Fact]
    public void A_sign_in_refused_for_another_reason_shows_the_banned_panel_with_the_reload_alone_and_keeps_the_guest()
    {
        var loader = Start();
        _g.StepUntil(() => loader.StepsDone >= 1, "the first start's sign-in");
        var guest = _t.Runtime.Prefs.GetString(InitialMasterLoader.GuestEmailKey);

        // the server refuses the account, but does not say it knows no such guest
        _g.Wire.Rewrite = (code, _) => code == "1001" ? "{\"status\":100101,\"message\":\"\",\"errorMessage\":\"refused\",\"data\":[]}" : null;
        _g.RestartGame();
        // The fixture was built without the problem screen, so the real one is installed for the
        // restarted game before the scene loads.
        InternetProblem.Screen = new SceneProblemScreen();
        Start();
        _g.StepUntil(() => _t.Runtime.Scenes.FindFirst<InternetProblem>() != null, "the refused sign-in's screen", problemAllowed: true);
        var screen = _t.Runtime.Scenes.FindFirst<InternetProblem>()!;
        Assert.Equal(InternetProblem.ProblemConnect.BannedAccount, InternetProblem.setProblemState);
        // Being refused is not enough to offer a new guest, since that would abandon an account
        // the server may still hold.
        Assert.False(screen.OffersNewGuest);
        Assert.False(screen.bannedObj!.FindChild("NewGuestButton")!.ActiveSelf);

        // its one button reloads, with the same guest
        _g.Wire.Rewrite = null;
        // Gives the panel time to grow open before its button is pressed.
        _t.Runtime.StepFrames(30);
        UiTestInput.Press(screen.bannedObj.FindChild("Button")!.GetComponent<UiButton>()!);
        // The reload creates another loader, so it is looked up again on each step; the one from
        // the first start would never report the new sign-in.
        _g.StepUntil(() => _t.Runtime.Scenes.FindFirst<InitialMasterLoader>() is { StepsDone: >= 1 }, "the sign-in after the reload");
        Assert.Equal(guest, _t.Runtime.Prefs.GetString(InitialMasterLoader.GuestEmailKey));
        // No preferences file may be set aside, since the guest was not replaced.
        Assert.Empty(Directory.GetFiles(_t.DataDir, "preferences.json.old-guest-*"));
    }

    [Fact]
    public async Task A_guest_the_server_no_longer_knows_is_offered_a_new_guest_account_and_its_old_file_is_kept_aside()
    {
        var loader = Start();
        _g.StepUntil(() => loader.StepsDone >= 1, "the first start's sign-in");
        var old = _t.Runtime.Prefs.GetString(InitialMasterLoader.GuestEmailKey);

        // the server's database is gone: it knows no account
        await _g.RestartServerAsync(null);
        _g.RestartGame();
        InternetProblem.Screen = new SceneProblemScreen();
        Start();
        _g.StepUntil(() => _t.Runtime.Scenes.FindFirst<InternetProblem>() != null, "the refused sign-in's screen", problemAllowed: true);
        var screen = _t.Runtime.Scenes.FindFirst<InternetProblem>()!;
        // The state is the same as for other refusals; what differs is the second button offering
        // a new guest.
        Assert.Equal(InternetProblem.ProblemConnect.BannedAccount, InternetProblem.setProblemState);
        Assert.Equal("Reload", screen.bannedObj!.FindChild("Button/Label")!.GetComponent<UiText>()!.Text);
        Assert.Equal("New guest account", screen.bannedObj.FindChild("NewGuestButton/Label")!.GetComponent<UiText>()!.Text);

        // the reload comes first: it tries the same account again, and the server still does not know it
        _t.Runtime.StepFrames(30); // the panel grows open
        UiTestInput.Press(screen.bannedObj.FindChild("Button")!.GetComponent<UiButton>()!);
        // The first screen would satisfy a plain null check at once. The condition therefore asks
        // for a different screen that is not destroyed, which proves that the reload really tried
        // again.
        _g.StepUntil(() => _t.Runtime.Scenes.FindFirst<InternetProblem>() is { IsDestroyed: false } again && again != screen, "the refused sign-in again", problemAllowed: true);
        Assert.Equal(old, _t.Runtime.Prefs.GetString(InitialMasterLoader.GuestEmailKey));
        Assert.Empty(Directory.GetFiles(_t.DataDir, "preferences.json.old-guest-*"));
        screen = _t.Runtime.Scenes.FindFirst<InternetProblem>()!;

        _t.Runtime.StepFrames(30);
        UiTestInput.Press(screen.bannedObj!.FindChild("NewGuestButton")!.GetComponent<UiButton>()!);
        _g.StepUntil(() => _t.Runtime.Scenes.FindFirst<InitialMasterLoader>() is { StepsDone: >= 1 }, "the new guest's sign-in");
        var fresh = _t.Runtime.Prefs.GetString(InitialMasterLoader.GuestEmailKey);
        Assert.StartsWith("guest-", fresh, StringComparison.Ordinal);
        Assert.NotEqual(old, fresh);
        // Exactly one file is set aside and it still holds the old e-mail, so the former account's
        // name is not lost when the new guest takes its place.
        Assert.Contains(old, File.ReadAllText(Assert.Single(Directory.GetFiles(_t.DataDir, "preferences.json.old-guest-*"))), StringComparison.Ordinal);
        Assert.Equal(InternetProblem.ProblemConnect.InternetStabil, InternetProblem.setProblemState);
    }

    [Fact]
    public void The_guest_e_mail_goes_to_the_server_but_never_into_the_developer_log()
    {
        var loader = Start();
        // Waits for the complete load, so the log searched below covers all the start-up requests
        // and not just the sign-in.
        _g.StepUntil(() => loader.IsReadyToLoad, "the whole load");
        var guest = _t.Runtime.Prefs.GetString(InitialMasterLoader.GuestEmailKey);
        Assert.StartsWith("guest-", guest, StringComparison.Ordinal);
        Assert.Contains(_g.Wire.Bodies, b => b.Contains(guest, StringComparison.Ordinal));

        // The 32 characters after the "guest-" prefix. Searching for them alone, in either case,
        // also finds the identifier where it is logged without its prefix. The wire check above
        // shows that the full e-mail was really sent.
        var secret = guest[6..38];
        Assert.DoesNotContain(_t.Memory.Entries, e => e.Text.Contains(secret, StringComparison.OrdinalIgnoreCase));
        Assert.Contains(_t.Memory.Entries, e => e.Text.StartsWith("<< [1001]", StringComparison.Ordinal) && e.Text.Contains("\"email\":\"\"", StringComparison.Ordinal));
    }

    [Fact]
    public void The_first_start_offers_the_languages_and_the_choice_is_kept_for_the_next_start()
    {
        var loader = Start();
        var picker = _t.Runtime.Scenes.FindFirst<ChooseLanguageInitial>()!;
        _g.StepUntil(() => picker.languageParent!.ChildCount == 2 && loader.StepsDone >= 1, "the language list");
        Assert.True(picker.panelLanguageGo!.ActiveSelf);

        // The text shown before the choice, kept to prove later that the downloaded language
        // replaced it.
        var builtIn = picker.downloadText!.Text;
        UiTestInput.Click(_t.Runtime, picker.languageParent!.GetChild(0)); // Bahasa Indonesia
        UiTestInput.Click(_t.Runtime, picker.buttonOk!.Owner);
        var indonesian = LanguageManager.instance!.languageStore!.languageMasterClass!.listLanguageVariableClass!;
        // Waits for both the label and the finished flag, since the label alone would not show
        // that the download is complete.
        _g.StepUntil(() => picker.downloadText!.Text == indonesian.ls_001 && LanguageManager.instance.isDownloadLangForMaintenanceFinished, "the chosen texts");
        Assert.False(picker.panelLanguageGo.ActiveSelf);
        Assert.Equal(1, _t.Runtime.Prefs.GetInt("LanguageChosenInt"));
        Assert.NotEqual(builtIn, picker.downloadText.Text);

        // the next start (a reload in the same run) asks for no list, only the stored language's texts
        _t.Memory.Clear();
        // The flag is still true from the first start. Without the reset, the wait below could end
        // before the stored language's texts are fetched again.
        LanguageManager.instance.isDownloadLangForMaintenanceFinished = false;
        var again = Start();
        _g.StepUntil(() => again.StepsDone >= 1 && LanguageManager.instance.isDownloadLangForMaintenanceFinished, "the stored language's texts");
        var codes = _g.Sent().Select(l => l[4..8]).ToList();
        // 2020 asks for the language list and 2021 for the texts of one language, so only the
        // second may appear once a choice is stored.
        Assert.DoesNotContain("2020", codes);
        Assert.Contains("2021", codes);
        Assert.False(_t.Runtime.Scenes.FindFirst<ChooseLanguageInitial>()!.panelLanguageGo!.ActiveSelf);
    }

    [Fact]
    public async Task Maintenance_shows_its_screen_with_a_countdown_from_the_servers_window()
    {
        // One reading serves both the server's window and the game's clock. Separate readings
        // would shift the countdown by the time the server takes to restart.
        var now = DateTime.Now;
        await _g.RestartServerAsync(o =>
        {
            o.UnderMaintenance = true;
            o.MaintenanceStart = now.AddMinutes(-5);
            o.MaintenanceEnd = now.AddHours(1);
        });
        _t.Clock.Now = now;
        InternetProblem.Screen = new SceneProblemScreen(); // the real screen, not the recorder

        var loader = Start();
        _g.StepUntil(() => _t.Runtime.Scenes.FindFirst<InternetProblem>() is { IsMaintenanceWindowRead: true }, "the problem screen", problemAllowed: true);
        Assert.Equal(InternetProblem.ProblemConnect.UnderMaintenance, InternetProblem.setProblemState);
        var screen = _t.Runtime.Scenes.FindFirst<InternetProblem>()!;
        // The window ends 3600 seconds after the shared time. The lower bound leaves 100 seconds
        // for the steps until the screen has read it.
        Assert.InRange(screen.maintenanceRemaining, 3500, 3600);
        Assert.Equal(0, loader.StepsDone);
    }

    [Fact]
    public async Task A_server_that_does_not_answer_ends_on_the_connection_problem_screen()
    {
        // The server is stopped before the scene loads, so the very first request already gets no
        // answer.
        await _g.StopServerAsync();
        var loader = Start();
        // Waits for any departure from the stable state and checks the exact one afterwards, so a
        // wrong problem fails with its name and not as a timeout.
        _g.StepUntil(() => InternetProblem.setProblemState != InternetProblem.ProblemConnect.InternetStabil, "the problem screen", problemAllowed: true);
        Assert.Equal(InternetProblem.ProblemConnect.internetConnection, InternetProblem.setProblemState);
        Assert.False(loader.IsReadyToLoad);
    }
}
