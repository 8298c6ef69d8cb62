using Engine;

namespace Game.Platform;

/// <summary>Finds and launches other apps on the device.</summary>
public interface IAppLauncher
{
    /// <summary>A handle that can launch the app, or null when it is not installed.</summary>
    object? GetLaunchHandle(string packageName);
}

/// <summary>Stands in for the device's app list (an outside service): the games-services "app" is our local one, always present.</summary>
public sealed class LocalAppLauncher : IAppLauncher
{
    public object? GetLaunchHandle(string packageName) => string.IsNullOrEmpty(packageName) ? null : packageName;
}

/// <summary>
/// The outside services the game uses, each behind a small interface with a local implementation
/// that works on this machine. Tests put failing or recording ones here and call
/// <see cref="UseLocal"/> when done. The games-services entry is the game's one social platform.
/// </summary>
public static class PlatformServices
{
    // Values of one game run, kept on the runtime behind the static names.
    private sealed class PerRun
    {
        public IAppLauncher Apps = new LocalAppLauncher();
        public IGamesServices GamesServices = new LocalGamesServices();
        public IInAppPurchase InAppPurchase = new LocalInAppPurchase();
        public IAppPlatform AppPlatform = new LocalAppPlatform();
        public IAnalytics Analytics = new LocalAnalytics();
        public IWebPageOpener WebPages = new LocalWebPageOpener();
    }

    private static PerRun ThisRun => EngineRuntime.Current.RunState<PerRun>();

    public static IAppLauncher Apps { get => ThisRun.Apps; set => ThisRun.Apps = value; }

    public static IGamesServices GamesServices { get => ThisRun.GamesServices; set => ThisRun.GamesServices = value; }

    public static IInAppPurchase InAppPurchase { get => ThisRun.InAppPurchase; set => ThisRun.InAppPurchase = value; }

    public static IAppPlatform AppPlatform { get => ThisRun.AppPlatform; set => ThisRun.AppPlatform = value; }

    public static IAnalytics Analytics { get => ThisRun.Analytics; set => ThisRun.Analytics = value; }

    public static IWebPageOpener WebPages { get => ThisRun.WebPages; set => ThisRun.WebPages = value; }

    /// <summary>Fresh local services in every entry, with no state from before.</summary>
    public static void UseLocal()
    {
        Apps = new LocalAppLauncher();
        GamesServices = new LocalGamesServices();
        InAppPurchase = new LocalInAppPurchase();
        AppPlatform = new LocalAppPlatform();
        Analytics = new LocalAnalytics();
        WebPages = new LocalWebPageOpener();
    }
}
