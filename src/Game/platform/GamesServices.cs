using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using Engine;
using Game.Startup;

namespace Game.Platform;

/// <summary>What the game asks of the games-services platform before it initializes it.</summary>
public sealed record GamesServicesConfiguration
{
    /// <summary>Ask for the account's e-mail; without it <see cref="IGamesServices.Email"/> stays empty.</summary>
    public bool RequestEmail { get; init; }

    /// <summary>Ask for an id token the game server can check; without it <see cref="IGamesServices.IdToken"/> stays empty.</summary>
    public bool RequestIdToken { get; init; } = true;
}

/// <summary>One achievement of the signed-in account as the platform keeps it; a hidden one is not shown to the player.</summary>
public sealed record AchievementProgress(string Id, double PercentCompleted, int Steps, bool Hidden = false)
{
    public bool Completed => PercentCompleted >= 100;
}

/// <summary>
/// The games-services platform: sign-in with the account's e-mail and id token, and achievements.
/// Completions may arrive in a later frame; callers keep no lock while they wait.
/// </summary>
public interface IGamesServices
{
    /// <summary>Writes what the platform does to the developer log.</summary>
    bool DebugLog { get; set; }

    bool IsInitialized { get; }

    /// <summary>The local user is signed in (from this run's <see cref="Authenticate"/>).</summary>
    bool IsSignedIn { get; }

    /// <summary>The signed-in account's e-mail; empty when signed out or when it was not requested.</summary>
    string Email { get; }

    /// <summary>The signed-in account's id token, which the game server checks; empty when signed out.</summary>
    string IdToken { get; }

    /// <summary>Takes effect at the next <see cref="Initialize"/>.</summary>
    void Configure(GamesServicesConfiguration configuration);

    void Initialize();

    /// <summary>Signs the local user in; <paramref name="done"/> gets the outcome, possibly in a later frame.</summary>
    void Authenticate(Action<bool> done);

    void SignOut();

    /// <summary>The signed-in account's achievements; an empty list when signed out.</summary>
    void LoadAchievements(Action<IReadOnlyList<AchievementProgress>> done);

    /// <summary>Reports progress in percent (100 unlocks); progress never goes back.</summary>
    void ReportAchievement(string achievementId, double percentCompleted, Action<bool> done);

    /// <summary>Adds steps to an incremental achievement.</summary>
    void IncrementAchievement(string achievementId, int steps, Action<bool> done);

    /// <summary>Shows the platform's own achievements screen.</summary>
    void ShowAchievements();
}

/// <summary>
/// The development id token "dev1.&lt;base64url(email)&gt;.&lt;base64url(HMAC-SHA256(secret, email))&gt;":
/// the UTF-8 e-mail and the HMAC of those bytes keyed with the UTF-8 secret, base64url without
/// padding. It is the format the development server's DevIdTokenVerifier accepts, written out
/// again here because the game does not reference the server: change both together.
/// </summary>
public static class LocalIdToken
{
    public static string Create(string email, string secret)
    {
        ArgumentNullException.ThrowIfNull(email);
        ArgumentException.ThrowIfNullOrEmpty(secret);
        var emailBytes = Encoding.UTF8.GetBytes(email);
        var mac = HMACSHA256.HashData(Encoding.UTF8.GetBytes(secret), emailBytes);
        return $"dev1.{Base64Url.EncodeToString(emailBytes)}.{Base64Url.EncodeToString(mac)}";
    }
}

/// <summary>
/// The games-services stand-in of this machine, for that outside service. It signs in one local account, whose e-mail is
/// the setting <see cref="GameSettings.LocalAccountEmail"/> (none when empty: sign-in then fails,
/// as a player without an account), and hands out development id tokens signed with
/// <see cref="GameSettings.GamesServicesDevSecret"/>, which only the development server trusts.
/// Completions run on the main thread at the start of the next frame. Achievements are kept in
/// memory per account for the run.
/// </summary>
public sealed class LocalGamesServices : IGamesServices
{
    private readonly string? _accountEmail;
    private readonly string? _secret;
    private readonly Dictionary<string, Dictionary<string, AchievementProgress>> _achievements = new(StringComparer.Ordinal);
    private GamesServicesConfiguration _next = new();
    private GamesServicesConfiguration? _active;
    private string? _signedInEmail;
    private string _idToken = string.Empty;

    /// <summary>Null arguments are read from <see cref="GameSettings.Current"/> at each sign-in.</summary>
    public LocalGamesServices(string? accountEmail = null, string? secret = null)
    {
        _accountEmail = accountEmail;
        _secret = secret;
    }

    /// <summary>Every sign-in fails, as when the player cancels it (tests).</summary>
    public bool FailSignIn { get; set; }

    public bool DebugLog { get; set; }

    public bool IsInitialized => _active != null;

    public bool IsSignedIn => _signedInEmail != null;

    public string Email => _signedInEmail != null && _active!.RequestEmail ? _signedInEmail : string.Empty;

    public string IdToken => _signedInEmail != null ? _idToken : string.Empty;

    /// <summary>Sign-ins asked for, including failed ones.</summary>
    public int AuthenticateCalls { get; private set; }

    /// <summary>Times the achievements screen was asked for while signed in.</summary>
    public int AchievementsShown { get; private set; }

    /// <summary>The signed-in account's achievements now.</summary>
    public IReadOnlyList<AchievementProgress> Achievements =>
        _signedInEmail != null && _achievements.TryGetValue(_signedInEmail, out var store)
            ? store.Values.Select(a => a with { Hidden = HiddenAchievements.Contains(a.Id) && !a.Completed }).ToArray()
            : [];

    /// <summary>Achievements the account's settings keep hidden until they are completed.</summary>
    public ISet<string> HiddenAchievements { get; } = new HashSet<string>(StringComparer.Ordinal);

    public void Configure(GamesServicesConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        _next = configuration;
    }

    public void Initialize()
    {
        _active = _next;
        Trace($"initialized (e-mail {(_active.RequestEmail ? "requested" : "not requested")})");
    }

    public void Authenticate(Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        AuthenticateCalls++;
        var log = EngineRuntime.Current.Log;
        EngineRuntime.Current.Dispatcher.Post(() =>
        {
            var email = _accountEmail ?? GameSettings.Current.LocalAccountEmail;
            var secret = _secret ?? GameSettings.Current.GamesServicesDevSecret;
            string? failure = null;
            if (!IsInitialized)
            {
                failure = "the platform is not initialized";
            }
            else if (FailSignIn)
            {
                failure = "the sign-in was refused";
            }
            else if (string.IsNullOrWhiteSpace(email))
            {
                failure = "no local account is set (LocalAccountEmail)";
            }
            else if (string.IsNullOrEmpty(secret))
            {
                failure = "no token secret is set (GamesServicesDevSecret)";
            }

            if (failure != null)
            {
                // no account set up is how a guest plays on this machine, not a fault
                log.Write(string.IsNullOrWhiteSpace(email) && IsInitialized && !FailSignIn ? LogLevel.Info : LogLevel.Warning, $"Games services: sign-in failed: {failure}.");
                done(false);
                return;
            }

            _signedInEmail = email.Trim();
            _idToken = _active!.RequestIdToken ? LocalIdToken.Create(_signedInEmail, secret!) : string.Empty;
            Trace($"signed in {_signedInEmail}");
            done(true);
        });
    }

    public void SignOut()
    {
        if (_signedInEmail != null)
        {
            Trace($"signed out {_signedInEmail}");
        }

        _signedInEmail = null;
        _idToken = string.Empty;
    }

    public void LoadAchievements(Action<IReadOnlyList<AchievementProgress>> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        var snapshot = Achievements;
        Later(() => done(snapshot));
    }

    public void ReportAchievement(string achievementId, double percentCompleted, Action<bool> done) =>
        UpdateAchievement(achievementId, done, old => old with
        {
            PercentCompleted = Math.Max(old.PercentCompleted, double.IsNaN(percentCompleted) ? 0 : Math.Clamp(percentCompleted, 0, 100)),
        });

    public void IncrementAchievement(string achievementId, int steps, Action<bool> done)
    {
        if (steps <= 0)
        {
            ArgumentNullException.ThrowIfNull(done);
            Later(() => done(false));
            return;
        }

        UpdateAchievement(achievementId, done, old => old with { Steps = old.Steps + steps });
    }

    public void ShowAchievements()
    {
        if (_signedInEmail == null)
        {
            EngineRuntime.Current.Log.Warning("Games services: achievements asked for while signed out.");
            return;
        }

        AchievementsShown++;
        Trace("achievements shown");
    }

    private void UpdateAchievement(string achievementId, Action<bool> done, Func<AchievementProgress, AchievementProgress> change)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (_signedInEmail == null || string.IsNullOrWhiteSpace(achievementId))
        {
            Later(() => done(false));
            return;
        }

        if (!_achievements.TryGetValue(_signedInEmail, out var store))
        {
            _achievements[_signedInEmail] = store = new Dictionary<string, AchievementProgress>(StringComparer.Ordinal);
        }

        var old = store.TryGetValue(achievementId, out var found) ? found : new AchievementProgress(achievementId, 0, 0);
        store[achievementId] = change(old);
        Trace($"achievement {achievementId}: {store[achievementId].PercentCompleted:0.##}% {store[achievementId].Steps} steps");
        Later(() => done(true));
    }

    private static void Later(Action work) => EngineRuntime.Current.Dispatcher.Post(work);

    private void Trace(string text)
    {
        if (DebugLog && EngineRuntime.HasCurrent)
        {
            EngineRuntime.Current.Log.Info("Games services: " + text + ".");
        }
    }
}
