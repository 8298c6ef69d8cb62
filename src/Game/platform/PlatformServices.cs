namespace Game.Platform;

/// <summary>Finds and launches other apps on the device.</summary>
public interface IAppLauncher
{
    /// <summary>A handle that can launch the app, or null when it is not installed.</summary>
    object? GetLaunchHandle(string packageName);
}

/// <summary>On the desktop the games-services "app" is our local stand-in, always present.</summary>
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
    public static IAppLauncher Apps { get; set; } = new LocalAppLauncher();

    public static IGamesServices GamesServices { get; set; } = new LocalGamesServices();

    public static IInAppPurchase InAppPurchase { get; set; } = new LocalInAppPurchase();

    public static IAppPlatform AppPlatform { get; set; } = new LocalAppPlatform();

    public static IAnalytics Analytics { get; set; } = new LocalAnalytics();

    public static IWebPageOpener WebPages { get; set; } = new LocalWebPageOpener();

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
