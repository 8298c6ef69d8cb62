using Engine;
using Engine.Imaging;
using Game.Startup;

namespace Game;

/// <summary>Registers what the game needs before its first scene: pictures, scenes and the maintenance texts.</summary>
public static class GameBootstrap
{
    public const string FirstScene = LoadingScene.Name;

    public static void Register(EngineRuntime runtime)
    {
        new ImageFactory().Register(runtime.Assets);
        Model.GameAssets.Register(runtime);
        LoadingScene.Register(runtime);
        InternetProblem.RegisterScene(runtime);
        InternetProblem.MaintenanceTexts = new LanguageManagerMaintenanceTexts();
        Net.PostManager.RunOnStart(runtime);
    }
}
