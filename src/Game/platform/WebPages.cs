using System.ComponentModel;
using System.Diagnostics;
using Engine;
using Game.Startup;

namespace Game.Platform;

/// <summary>Opens a web page (a store listing) outside the game.</summary>
public interface IWebPageOpener
{
    /// <summary>Opens an absolute http or https address; false when it was not opened.</summary>
    bool Open(string address);
}

/// <summary>
/// The desktop's opener: logs the address and, when <see cref="GameSettings.OpenStorePages"/>
/// allows, hands it to the system's opener as one argument. Addresses come from our own settings,
/// and anything but a plain http or https address is refused.
/// </summary>
public sealed class LocalWebPageOpener : IWebPageOpener
{
    public bool Open(string address)
    {
        var log = EngineRuntime.Current.Log;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            log.Warning($"No web page to open: '{address}' is not an http or https address.");
            return false;
        }

        log.Info($"Opening the web page {uri.AbsoluteUri}");
        if (!GameSettings.Current.OpenStorePages)
        {
            return false;
        }

        try
        {
            using var process = Process.Start(StartInfo(uri));
            return process != null || OperatingSystem.IsWindows();
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Warning($"The web page could not be opened: {ex.Message}");
            return false;
        }
    }

    private static ProcessStartInfo StartInfo(Uri uri)
    {
        if (OperatingSystem.IsWindows())
        {
            return new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
        }

        // no shell: the address is one argument of the opener, whatever it holds
        var info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(uri.AbsoluteUri);
        return info;
    }
}
