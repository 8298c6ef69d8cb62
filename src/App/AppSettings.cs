/*
 * Turns environment variables and command-line arguments into one settings object through a table
 * whose rows carry a name, a help line and the action that stores the value. Parse runs the
 * matching rows for the environment, then for the arguments, so a later value overwrites an
 * earlier one; HelpText prints the same table. Values that break a rule of the parsing helpers end
 * in a SettingsException, which Main prints before it returns 2. Callers read the properties,
 * whose setters are private to the class.
 */
using System.Globalization;

namespace App;

/// <summary>
/// Every command-line setting of the app, in one place. Environment variables of the same
/// meaning are read first; the command line wins.
/// </summary>
public sealed class AppSettings
{
    /// <summary>
    /// Null means no limit: the loop then runs until a quit is requested. A given value is at least
    /// 1, since ParsePositive refuses the rest.
    /// </summary>
    public int? Frames { get; private set; }

    public string? DataDir { get; private set; }

    public string? LogFile { get; private set; }

    public bool Headless { get; private set; }

    public bool ShowHelp { get; private set; }

    public int WindowWidth { get; private set; } = 1280;

    public int WindowHeight { get; private set; } = 720;

    public string? ScreenshotPath { get; private set; }

    /// <summary>
    /// Taken as typed and not checked here; the name is first put to use when Main loads the scene,
    /// after the scenes are registered.
    /// </summary>
    public string FirstScene { get; private set; } = Game.GameBootstrap.FirstScene;

    public bool Msaa { get; private set; }

    /// <summary>Keep the full frame rate when the player does nothing (to compare, or to watch).</summary>
    public bool NoRest { get; private set; }

    /// <summary>Buttons to press in turn as each appears.</summary>
    public IReadOnlyList<string> Presses { get; private set; } = Array.Empty<string>();

    /// <summary>The play script to work through (steps of <see cref="ScriptSteps"/>), after any presses.</summary>
    public string? ScriptFile { get; private set; }

    /// <summary>The API server to use; null starts the development server in-process.</summary>
    public Uri? Server { get; private set; }

    /// <summary>
    /// A null Arg marks a switch that takes no value, and an empty Env means that no variable sets
    /// the option. Apply gets the raw text and does its own parsing; a switch ignores that text.
    /// </summary>
    private sealed record Option(string Name, string? Arg, string Env, string Help, Action<AppSettings, string> Apply);

    /// <summary>
    /// A new row is enough to make an option parse and show in the help. Row order is the order of
    /// the help lines and of reading the environment.
    /// </summary>
    private static readonly Option[] Options =
    {
        new("--frames", "N", "VG_FRAMES", "quit after N frames", (s, v) => s.Frames = ParsePositive(v, "--frames")),
        new("--data-dir", "DIR", "VG_DATA_DIR", "keep preferences, caches and logs in DIR instead of the user's data folder", (s, v) => s.DataDir = Path.GetFullPath(v)),
        new("--log", "FILE", "VG_LOG", "write the developer log to FILE and keep it on", (s, v) => s.LogFile = Path.GetFullPath(v)),
        new("--size", "WxH", "VG_SIZE", "window size in pixels (default 1280x720)", (s, v) => s.ParseSize(v)),
        new("--screenshot", "PATH", "VG_SCREENSHOT", "save the window as PNG at PATH when the app quits", (s, v) => s.ScreenshotPath = Path.GetFullPath(v)),
        new("--scene", "NAME", "VG_SCENE", "first scene to load", (s, v) => s.FirstScene = v),
        new("--press", "NAMES", "VG_PRESS", "press the buttons named in this comma-separated list in turn, each once it is shown", (s, v) => s.Presses = v.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)),
        new("--script", "FILE", "VG_SCRIPT", "play the steps of the script FILE: press, tap, collect, type, key, wait-for, wait-gone, wait-text, wait, screenshot, timeout, quit", (s, v) => s.ScriptFile = Path.GetFullPath(v)),
        new("--server", "URL", "VG_SERVER", "use the API server at URL (e.g. http://127.0.0.1:5002/api/v1) instead of the built-in one", (s, v) => s.Server = ParseServer(v)),
        new("--msaa", null, "VG_MSAA", "smooth edges by multisampling (slow without a graphics card)", (s, _) => s.Msaa = true),
        new("--no-rest", null, "VG_NO_REST", "keep the full frame rate while the player does nothing (an idle window otherwise drops to 15 frames a second after 3 seconds, 5 without the focus)", (s, _) => s.NoRest = true),
        new("--headless", null, "VG_HEADLESS", "run without a window", (s, _) => s.Headless = true),
        new("--help", null, "", "show this help", (s, _) => s.ShowHelp = true),
    };

    /// <summary>
    /// The environment parameter lets a caller supply its own lookup in place of the process's
    /// variables. A malformed variable throws before the first argument is looked at. A repeated
    /// option replaces its earlier value, so a second --press list drops the first.
    /// </summary>
    public static AppSettings Parse(IReadOnlyList<string> args, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var settings = new AppSettings();
        foreach (var option in Options)
        {
            if (option.Env.Length == 0)
            {
                continue;
            }

            var value = environment(option.Env);
            // An unset or empty variable leaves the default standing; a switch turns on for any
            // other text.
            if (!string.IsNullOrEmpty(value))
            {
                option.Apply(settings, value);
            }
        }

        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            var eq = arg.IndexOf('=');
            // Splits at the first '=', so "--size=800x600" becomes "--size" and "800x600", while a
            // later '=' stays in the value, as in a URL's query.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            if (arg is "-h" or "-?")
            {
                arg = "--help";
            }

            // Names match exactly, including case. The message quotes args[i], the argument as
            // typed, because arg may have been cut or replaced above.
            var option = Array.Find(Options, o => o.Name == arg)
                ?? throw new SettingsException($"Unknown option '{args[i]}'. Try --help.");
            if (option.Arg == null)
            {
                option.Apply(settings, string.Empty);
                continue;
            }

            // Without an inline value the next argument is consumed whatever it looks like, and
            // ++i keeps the loop from reading it again as an option. "--frames --headless"
            // therefore fails in ParsePositive with '--headless' as the bad value.
            var value = inline ?? (i + 1 < args.Count ? args[++i] : throw new SettingsException($"{option.Name} needs {option.Arg}."));
            option.Apply(settings, value);
        }

        return settings;
    }

    public static string HelpText()
    {
        var lines = new List<string> { "Usage: VillageGame [options]", string.Empty, "Options:" };
        foreach (var o in Options)
        {
            var left = o.Arg == null ? o.Name : $"{o.Name} {o.Arg}";
            var env = o.Env.Length > 0 ? $" (env {o.Env})" : string.Empty;
            // Pads the left column to 20 characters so the help texts line up: "--frames N" has 10
            // and gets 10 spaces.
            lines.Add($"  {left,-20} {o.Help}{env}");
        }

        return string.Join(Environment.NewLine, lines);
    }

    /// <summary>
    /// The invariant culture makes the result independent of the machine's locale. "0", "-5", "1.5"
    /// and numbers too large for an int are all refused.
    /// </summary>
    private static int ParsePositive(string v, string name)
    {
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n <= 0)
        {
            throw new SettingsException($"{name} needs a positive whole number, not '{v}'.");
        }

        return n;
    }

    private static Uri ParseServer(string v)
    {
        if (!Uri.TryCreate(v, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            throw new SettingsException($"--server needs an http or https address, not '{v}'.");
        }

        return uri;
    }

    private void ParseSize(string v)
    {
        // Lower-casing first lets "1280X720" split like "1280x720"; "800x600x2" gives three parts
        // and is refused. The limits themselves are allowed.
        var parts = v.ToLowerInvariant().Split('x');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var h)
            || w < 320 || h < 240 || w > 8192 || h > 8192)
        {
            throw new SettingsException($"--size needs WIDTHxHEIGHT between 320x240 and 8192x8192, not '{v}'.");
        }

        // Assigned after every check has passed, so width and height change together or not at
        // all.
        WindowWidth = w;
        WindowHeight = h;
    }
}

/// <summary>
/// Also thrown by the script parser. Main prints the message without a stack trace, so the text
/// must tell the user by itself what to correct.
/// </summary>
public sealed class SettingsException : Exception
{
    public SettingsException(string message)
        : base(message)
    {
    }
}
