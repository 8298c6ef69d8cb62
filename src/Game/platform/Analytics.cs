using System.Text;
using Engine;

namespace Game.Platform;

/// <summary>One parameter of an analytics event; the value may be absent.</summary>
public readonly record struct AnalyticsParameter(string Name, string? Value);

/// <summary>One event as it was logged.</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyList<AnalyticsParameter> Parameters);

/// <summary>One screen change as it was logged.</summary>
public sealed record AnalyticsScreen(string ScreenName, string? ScreenClass);

/// <summary>Event names the analytics service knows itself.</summary>
public static class AnalyticsEvents
{
    /// <summary>The service's standard sign-in event.</summary>
    public const string Login = "login";
}

/// <summary>The analytics service: named events with parameters, and the screen the player is on.</summary>
public interface IAnalytics
{
    void LogEvent(string name, params AnalyticsParameter[] parameters);

    void SetCurrentScreen(string screenName, string? screenClass);
}

public static class AnalyticsExtensions
{
    /// <summary>An event with one parameter, the usual shape.</summary>
    public static void LogEvent(this IAnalytics analytics, string name, string parameterName, string? value)
    {
        ArgumentNullException.ThrowIfNull(analytics);
        analytics.LogEvent(name, new AnalyticsParameter(parameterName, value));
    }
}

/// <summary>
/// Stands in for the analytics service, an outside service: writes every event and screen to the
/// developer log and sends nothing anywhere. Names a real
/// service would refuse (empty, over 40 characters, not a letter then letters, digits and "_")
/// get a warning, so they are found here.
/// </summary>
public sealed class LocalAnalytics : IAnalytics
{
    public const int MaxNameLength = 40;

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        if (!EngineRuntime.HasCurrent)
        {
            return;
        }

        var log = EngineRuntime.Current.Log;
        parameters ??= [];
        foreach (var bad in parameters.Select(p => p.Name).Prepend(name).Where(n => !IsUsableName(n)))
        {
            log.Warning($"Analytics: '{bad}' is not a usable event or parameter name.");
        }

        var line = new StringBuilder("Analytics event ").Append(name);
        foreach (var p in parameters)
        {
            line.Append(' ').Append(p.Name).Append('=').Append(p.Value ?? "(none)");
        }

        log.Info(line.ToString());
    }

    public void SetCurrentScreen(string screenName, string? screenClass)
    {
        if (EngineRuntime.HasCurrent)
        {
            EngineRuntime.Current.Log.Info($"Analytics screen {screenName} ({screenClass ?? "no class"})");
        }
    }

    public static bool IsUsableName(string? name) =>
        name is { Length: > 0 and <= MaxNameLength }
        && char.IsAsciiLetter(name[0])
        && name.All(ch => char.IsAsciiLetterOrDigit(ch) || ch == '_');
}

/// <summary>Keeps what is logged, for tests.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    private readonly object _gate = new();
    private readonly List<AnalyticsEvent> _events = new();
    private readonly List<AnalyticsScreen> _screens = new();

    public IReadOnlyList<AnalyticsEvent> Events
    {
        get
        {
            lock (_gate)
            {
                return _events.ToArray();
            }
        }
    }

    public IReadOnlyList<AnalyticsScreen> Screens
    {
        get
        {
            lock (_gate)
            {
                return _screens.ToArray();
            }
        }
    }

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        lock (_gate)
        {
            _events.Add(new AnalyticsEvent(name, (parameters ?? []).ToArray()));
        }
    }

    public void SetCurrentScreen(string screenName, string? screenClass)
    {
        lock (_gate)
        {
            _screens.Add(new AnalyticsScreen(screenName, screenClass));
        }
    }

    /// <summary>The events of one name, in the order they were logged.</summary>
    public IReadOnlyList<AnalyticsEvent> Named(string name) => Events.Where(e => e.Name == name).ToArray();

    public void Clear()
    {
        lock (_gate)
        {
            _events.Clear();
            _screens.Clear();
        }
    }
}
