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

/// <summary>The outside services the game uses, each behind a small interface with a local implementation.</summary>
public static class PlatformServices
{
    public static IAppLauncher Apps { get; set; } = new LocalAppLauncher();
}
