/*
 * Checks the local games service, which signs in a configured account, hands out a token and keeps
 * achievements, and its fit with the development server. Initialized gives a service ready for
 * Authenticate, and SignInBody writes the request that carries its token to a server started
 * inside the test. Sign-in completes through a callback on the next frame, so tests call
 * Authenticate, run Frame and only then read the account. The last test guards the secret that
 * both sides must share for a token to be accepted.
 */
using DevServer;
using DevServer.Auth;
using Game.Net;
using Game.Platform;
using Game.Startup;

namespace Platform.Tests;

public sealed class GamesServicesTests
{
    /// <summary>The 1001 body as the start-up sign-in fills the transport's dictionaries.</summary>
    private static string SignInBody(string token, string email)
    {
        var fields = new Dictionary<string, string> { ["auth"] = token, ["email"] = email, ["token_firebase"] = string.Empty };
        // WriteFields returns finished JSON text, which WriteBody places in the body as an object,
        // not as a quoted string. The test compares the whole text, so the order in which the keys
        // are added matters.
        return APIGlobalCall.WriteBody(new Dictionary<string, string>
        {
            ["HeaderCode"] = "1001",
            ["data"] = APIGlobalCall.WriteFields(fields),
            ["signature"] = GameSettings.Current.Signature,
        });
    }

    private static LocalGamesServices Initialized()
    {
        var games = new LocalGamesServices();
        games.Configure(new GamesServicesConfiguration { RequestEmail = true });
        // Without Initialize a sign-in fails, as the "not initialized" row shows.
        games.Initialize();
        return games;
    }

    [Fact]
    public async Task The_local_account_signs_in_next_frame_and_only_its_own_email_is_opened_by_its_token()
    {
        using var t = new PlatformTestRuntime();
        var email = GameSettings.Current.LocalAccountEmail;
        // A blank account would make the sign-in fail as a guest's start, so the setting is
        // checked before the test builds on it.
        Assert.NotEmpty(email);
        var games = Initialized();
        bool? signedIn = null;

        games.Authenticate(ok => signedIn = ok);
        Assert.Null(signedIn);
        Assert.False(games.IsSignedIn);
        t.Frame();

        Assert.True(signedIn);
        Assert.True(games.IsSignedIn);
        Assert.Equal(email, games.Email);
        // The same email and secret give the same token again, which is why the test can compute
        // the expected one by itself.
        Assert.Equal(DevIdTokenVerifier.CreateToken(email, DevServerOptions.DefaultIdTokenSecret), games.IdToken);
        // The token opens the account on the server, so it must not reach the log.
        Assert.DoesNotContain(t.Memory.Entries, e => e.Text.Contains(games.IdToken, StringComparison.Ordinal));

        // the server with its defaults is what the app starts when no server is given
        await using var server = await DevServerHost.StartAsync(new DevServerOptions { InMemoryDatabase = true });
        var body = SignInBody(games.IdToken, email);
        Assert.Equal(
            $$"""{"HeaderCode":"1001","data":{"auth" :"{{games.IdToken}}","email" :"{{email}}","token_firebase" :""},"signature":"{{GameSettings.Current.Signature}}"}""",
            body);

        var accepted = await Post.BodyAsync(server.ApiAddress, body);
        Assert.Equal(200, accepted.Status());
        Assert.Equal(email, accepted.GetProperty("data")[0].GetProperty("email").GetString());

        // Pairs a valid token with another email: the server answers 100101 with an empty data
        // array, where the matching pair got one account.
        var refused = await Post.BodyAsync(server.ApiAddress, SignInBody(games.IdToken, "someone.else@village.test"));
        Assert.Equal(100101, refused.Status());
        Assert.Empty(refused.GetProperty("data").EnumerateArray());
    }

    [Theory]
    [InlineData("refused")]
    [InlineData("no local account")]
    [InlineData("not initialized")]
    [InlineData("no secret")]
    public void A_failed_sign_in_completes_next_frame_and_leaves_no_account(string failure)
    {
        using var t = new PlatformTestRuntime();
        var games = failure switch
        {
            "not initialized" => new LocalGamesServices(),
            "no local account" => new LocalGamesServices(accountEmail: " "),
            "no secret" => new LocalGamesServices(secret: ""),
            _ => Initialized(),
        };
        // Only the "refused" row sets this; its service is otherwise complete and would sign in.
        games.FailSignIn = failure == "refused";
        // These two come straight from the constructor. Left uninitialized they would fail for
        // that reason and not for the missing account or secret.
        if (failure is "no local account" or "no secret")
        {
            games.Initialize();
        }

        bool? signedIn = null;
        games.Authenticate(ok => signedIn = ok);
        Assert.Null(signedIn);
        t.Frame();

        Assert.False(signedIn);
        Assert.False(games.IsSignedIn);
        Assert.Equal(string.Empty, games.Email);
        Assert.Equal(string.Empty, games.IdToken);
        // no local account is a guest's ordinary start and says so without a warning; the others are faults
        var level = failure == "no local account" ? Engine.LogLevel.Info : Engine.LogLevel.Warning;
        Assert.Contains(t.Memory.Entries, e => e.Level == level && e.Text.Contains("sign-in failed", StringComparison.Ordinal));
        // Together with the line above this fixes the level: the message appears at the expected
        // one and at no other.
        Assert.DoesNotContain(t.Memory.Entries, e => e.Level != level && e.Text.Contains("sign-in failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Achievements_are_kept_for_the_signed_in_account_only_and_never_go_back()
    {
        using var t = new PlatformTestRuntime();
        var games = Initialized();
        var outcomes = new List<bool>();
        // Reported before the sign-in, so it gives the first false in outcomes and is not kept.
        games.ReportAchievement("first_castle", 100, outcomes.Add);
        games.Authenticate(_ => { });
        t.Frame();

        games.ReportAchievement("first_castle", 50, outcomes.Add);
        // Accepted with true although 30 is below 50; the stored progress stays at 50.
        games.ReportAchievement("first_castle", 30, outcomes.Add);
        games.IncrementAchievement("walls", 3, outcomes.Add);
        games.IncrementAchievement("walls", 2, outcomes.Add);
        // A step of 0 and, on the next line, a blank id are refused, which gives the two false
        // values at the end. The walls stay at 3 + 2 = 5.
        games.IncrementAchievement("walls", 0, outcomes.Add);
        games.ReportAchievement("", 10, outcomes.Add);
        IReadOnlyList<AchievementProgress>? loaded = null;
        games.LoadAchievements(list => loaded = list);
        t.Frame();

        Assert.Equal([false, true, true, true, true, false, false], outcomes);
        // Sorted by id, so the order in which the service lists achievements does not matter.
        Assert.Equal(
            [new AchievementProgress("first_castle", 50, 0), new AchievementProgress("walls", 0, 5)],
            loaded!.OrderBy(a => a.Id));

        games.SignOut();
        Assert.Empty(games.Achievements);
        Assert.Equal(string.Empty, games.IdToken);
        games.Authenticate(_ => { });
        t.Frame();
        // 120 is cut to 100, which counts as completed. The progress is stored within the call, as
        // it is read without another frame.
        games.ReportAchievement("first_castle", 120, _ => { });
        Assert.Contains(new AchievementProgress("first_castle", 100, 0), games.Achievements);
        Assert.True(games.Achievements.Single(a => a.Id == "first_castle").Completed);
    }

    [Fact]
    public void The_shipped_secret_is_the_servers_and_the_servers_variable_overrides_it()
    {
        Assert.Equal(DevServerOptions.DefaultIdTokenSecret, new GameSettings().GamesServicesDevSecret);
        // The lookup returns null for each variable, so this reads the shipped settings without
        // the machine's environment. A changed default on one side alone would fail here.
        Assert.Equal(DevServerOptions.DefaultIdTokenSecret, GameSettings.Load(AppContext.BaseDirectory, _ => null).GamesServicesDevSecret);

        var fromVariable = GameSettings.Load(AppContext.BaseDirectory, name => name == "VG_ID_TOKEN_SECRET" ? "another secret" : null);
        Assert.Equal("another secret", fromVariable.GamesServicesDevSecret);
    }
}
