using Engine;
using Game.Core;
using Game.Net;
using Game.Platform;
using Game.Scenes;
using Game.Startup;
using Game.Village.Editor;

namespace Game.Tests;

/// <summary>The village's offer of the games-services sign-in to a guest, its panel and its two outcomes.</summary>
public sealed class LoginPromptTests : IDisposable
{
    private readonly List<WorldMapScene> _scenes = new();

    public void Dispose()
    {
        foreach (var s in _scenes)
        {
            s.Dispose();
        }
    }

    private WorldMapScene Open(int tutorialStep = 40, bool offered = true, bool signedIn = false)
    {
        var s = new WorldMapScene(tutorialStep);
        _scenes.Add(s);
        GameSettings.Current.OfferGamesServicesSignIn = offered;
        GameSettings.Current.GamesServicesPackage = "local.games.services";
        LoginData.isGoogle = signedIn;
        s.Open();
        return s;
    }

    private static LoginGPlayManager? Prompt => LoginGPlayManager.instance is { IsDestroyed: false } p ? p : null;

    [Theory]
    [InlineData(40, true, false, true)]
    [InlineData(5, true, false, false)] // inside the tutorial
    [InlineData(40, true, true, false)] // signed in with the games account already
    [InlineData(40, false, false, false)] // a machine where the platform is not offered
    public void A_guest_outside_the_tutorial_is_offered_the_sign_in_over_the_hud(int step, bool offered, bool signedIn, bool prompted)
    {
        var s = Open(step, offered, signedIn);
        Assert.Equal(prompted, Prompt != null);
        if (prompted)
        {
            Assert.Same(s.Hud.panelMainGameGo!.Parent, Prompt!.Owner.Parent);
            Assert.Same(Prompt.Owner, LoginGPlayManager.canvasLogin);
            Assert.True(Prompt.panelLogin!.ActiveInHierarchy);
            Assert.True(NewCameraController.frezeCameraController); // the village stays still behind it
        }
    }

    [Fact]
    public void Later_hides_the_prompt_and_frees_the_camera_and_the_next_panel_brings_it_back()
    {
        var s = Open();
        var prompt = Prompt!;
        s.Click(s.Find(prompt.Owner, LoginPrompt.LaterButton));
        Assert.False(prompt.panelLogin!.ActiveSelf);
        Assert.False(NewCameraController.frezeCameraController);
        Assert.False(prompt.isFristShow);

        s.Click(s.Hud.panelMainGameGo!.FindDescendant("Bt_Setting")!);
        Assert.True(prompt.panelLogin.ActiveSelf);
        Assert.True(NewCameraController.frezeCameraController); // by the panel, no longer by the prompt

        // only the first showing or hiding touches the camera
        NewCameraController.frezeCameraController = true;
        prompt.ShowHidePanelLogin(false);
        Assert.True(NewCameraController.frezeCameraController);
    }

    [Fact]
    public void A_refused_sign_in_shows_the_prompt_again_while_the_games_app_is_there_and_else_asks_to_install_it()
    {
        var s = Open();
        PlatformServices.GamesServices = new LocalGamesServices { FailSignIn = true };
        var prompt = Prompt!;
        s.Click(s.Find(prompt.Owner, LoginPrompt.LaterButton));
        prompt.ConfrimLogin();
        s.Run(0.2f);
        Assert.True(prompt.panelLogin!.ActiveSelf);
        Assert.False(LoginData.isGoogle);
        Assert.DoesNotContain("1013", s.Codes());
        Assert.Equal(InternetProblem.ProblemConnect.InternetStabil, InternetProblem.setProblemState);

        PlatformServices.Apps = new NoApps();
        s.Click(s.Find(prompt.Owner, LoginPrompt.ConfirmButton));
        s.Run(0.2f);
        Assert.Equal(InternetProblem.ProblemConnect.GetEmailProblem, InternetProblem.setProblemState);
        Assert.DoesNotContain("1013", s.Codes());
        Assert.False(prompt.IsDestroyed);
    }

    private sealed class NoApps : IAppLauncher
    {
        public object? GetLaunchHandle(string packageName) => null;
    }
}

/// <summary>The prompt's sign-in against the real development server: the e-mail change with its proof.</summary>
public sealed class LoginPromptLoopbackTests : IAsyncLifetime
{
    private readonly LoopbackWorld _w = new();

    public async Task InitializeAsync()
    {
        await _w.StartAsync(settings =>
        {
            settings.OfferGamesServicesSignIn = true;
            settings.GamesServicesPackage = "local.games.services";
        });
        LoginData.isGoogle = false;
        _w.Open();
    }

    public async Task DisposeAsync() => await _w.DisposeAsync();

    [Fact]
    public async Task Signing_in_from_the_prompt_binds_the_games_account_to_this_village_and_removes_the_prompt()
    {
        var s = _w.Scene;
        s.Runtime.MakeCurrent();
        var guestId = LoginData.InstanceLoginData.id_user;
        var prompt = LoginGPlayManager.instance!;
        GameSettings.Current.LocalAccountEmail = "ana@example.org";
        PlatformServices.GamesServices = new LocalGamesServices();

        s.Click(s.Find(prompt.Owner, LoginPrompt.ConfirmButton));
        _w.StepUntil(() => prompt.IsDestroyed, "the prompt's end");
        Assert.True(LoginData.isGoogle);
        Assert.Null(LoginGPlayManager.instance is { IsDestroyed: false } ? LoginGPlayManager.instance : null);
        var change = _w.Wire.Of("1013").Single();
        Assert.Contains("\"email\" :\"ana@example.org\"", change, StringComparison.Ordinal);
        Assert.Contains("\"auth\" :\"dev1.", change, StringComparison.Ordinal);
        Assert.Contains(s.Log.Entries, e => e.Text.StartsWith("<< [1013]", StringComparison.Ordinal) && e.Text.Contains("\"status\":200", StringComparison.Ordinal));
        Assert.False(NewCameraController.frezeCameraController);

        // the games account now opens this village, with its id token
        var token = LocalIdToken.Create("ana@example.org", GameSettings.Current.GamesServicesDevSecret);
        var signIn = await _w.PostAsync($$"""{"HeaderCode":"1001","data":{"auth" :"{{token}}","email" :"ana@example.org","token_firebase" :""},"signature":"SIG"}""");
        Assert.Equal(guestId, signIn.GetProperty("data")[0].GetProperty("iduser").GetInt32());
    }
}
