using Engine;
using Game.Art;
using Game.Scenes;
using Game.Startup;

namespace Game;

/// <summary>Registers what the game needs before its first scene: pictures, scenes and the maintenance texts.</summary>
public static class GameBootstrap
{
    public const string FirstScene = SplashSceneScript.SceneName;

    public static void Register(EngineRuntime runtime)
    {
        // the guest e-mail is the account: a file where it is anything but text is damaged
        runtime.Prefs.ExpectText(InitialMasterLoader.GuestEmailKey);
        // a broken shots file stops the game here, with its entry named
        _ = Combat.ShotTemplates.Default;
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
