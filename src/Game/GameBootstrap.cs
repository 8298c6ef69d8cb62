using Engine;
using Game.Art;
using Game.Scenes;
using Game.Startup;

namespace Game;

/// <summary>Registers what the game needs before its first scene: pictures, scenes and the maintenance texts.</summary>
public static class GameBootstrap
{
    public const string FirstScene = SplashSceneScript.SceneName;

    /// <summary>The least canvas a window shows, in layout units.</summary>
    public static readonly System.Numerics.Vector2 CanvasMinimumSize = new(1700, 1080);

    public static void Register(EngineRuntime runtime)
    {
        // the guest e-mail is the account: a file where it is anything but text is damaged
        runtime.Prefs.ExpectText(InitialMasterLoader.GuestEmailKey);
        // a broken shots file stops the game here, with its entry named
        _ = Combat.ShotTemplates.Default;
        // every screen is laid out in units of a 1920x1080 window; its widest panel, the training
        // panel with its close button, takes 1700 of them, so no window shows fewer
        runtime.Ui.CanvasMinimumSize = CanvasMinimumSize;
        new GameArt().Register(runtime.Assets);
        Model.GameAssets.Register(runtime);
        Core.MusicManager.RegisterTemplate(runtime);
        SplashSceneScript.Register(runtime);
        LoadingScene.Register(runtime);
        ComicSceneScript.Register(runtime);
        TutorialSceneScript.Register(runtime);
        PantheonScene.Register(runtime);
        TransitionSceneScript.Register(runtime);
        MainScene.Register(runtime);
        LoginPrompt.Register(runtime);
        Tutorial.TutorialTemplates.Register(runtime);
        InternetProblem.RegisterScene(runtime);
        InternetProblem.MaintenanceTexts = new LanguageManagerMaintenanceTexts();
        Net.PostManager.RunOnStart(runtime);
    }
}
