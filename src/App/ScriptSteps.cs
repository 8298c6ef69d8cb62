using System.Globalization;

namespace App;

/// <summary>What one line of a play script asks for.</summary>
public enum ScriptAction
{
    /// <summary>Click a button by its object name once it is shown and can be pressed.</summary>
    Press,

    /// <summary>Click the button that shows the given words (the first of several such).</summary>
    PressText,

    /// <summary>Tap a village structure (or any object in the world) by its object name.</summary>
    Tap,

    /// <summary>Click a screen point (the open ground of a battle, which has no name).</summary>
    Click,

    /// <summary>Tap the collect bubble of a mine by the mine's object name.</summary>
    Collect,

    /// <summary>Press where a village structure shows, move the held pointer by a distance in pixels, and let go.</summary>
    Drag,

    /// <summary>Click an input field by its object name and type a text into it.</summary>
    Type,

    /// <summary>A key pressed and released within one frame.</summary>
    Key,

    /// <summary>Wait until an object of that name is shown.</summary>
    WaitFor,

    /// <summary>Wait until no object of that name is shown.</summary>
    WaitGone,

    /// <summary>Wait until a shown text contains the given words.</summary>
    WaitText,

    /// <summary>Wait that many seconds.</summary>
    Wait,

    /// <summary>Save the window as a PNG.</summary>
    Screenshot,

    /// <summary>The seconds a waiting step may take from here on before the run fails.</summary>
    Timeout,

    /// <summary>Ask the game to quit.</summary>
    Quit,

    /// <summary>Log the names of the buttons that can be pressed now (to write a script by).</summary>
    List,

    /// <summary>Replay the newest attack of the battle log headless and log how each of its map battles ended.</summary>
    ReplayAttack,
}

/// <summary>One step; <see cref="Seconds"/> is a press's settle time or a wait's length.</summary>
public sealed record ScriptStep(ScriptAction Action, string Target, string Text, float Seconds, int Line)
{
    /// <summary>For a click: the screen point.</summary>
    public System.Numerics.Vector2 Point { get; init; }

    public override string ToString() => Action switch
    {
        ScriptAction.Type => $"{Action} '{Target}' '{Text}'",
        ScriptAction.Wait or ScriptAction.Timeout => string.Create(CultureInfo.InvariantCulture, $"{Action} {Seconds}"),
        _ => $"{Action} '{Target}'",
    };
}

/// <summary>
/// A play script: one step a line, a word for the action and what it acts on, so a session reads as
/// what a player does and sees; lines of other scripts may come before (a script is a plain list, so
/// one session's steps are prepended to another's by joining the files). '#' starts a comment.
/// <code>
/// press NAME [SECONDS]     click the button NAME after it has shown SECONDS (1 by default);
///                          "NAME in PARENT" is the one of several of that name under PARENT
/// press-text WORDS...      click the button showing WORDS (a card among cards of one name)
/// tap NAME                 tap the structure NAME where it shows on the screen
/// click X Y               click the screen point X, Y (open ground, which has no name)
/// collect NAME             tap the collect bubble of the mine NAME
/// drag NAME DX DY          press where the structure NAME shows, move DX, DY pixels and let go
/// type NAME TEXT...        click the field NAME and type TEXT
/// key NAME                 press a key (Escape, Enter, ...)
/// wait-for NAME            wait until NAME shows
/// wait-gone NAME           wait until NAME no longer shows
/// wait-text TEXT...        wait until a shown text contains TEXT; "TEXT in NAME" a text of the
///                          shown object NAME or under it
/// wait SECONDS             wait
/// screenshot FILE          save the window as PNG (relative to the screenshot folder)
/// timeout SECONDS          how long a later waiting step may take before the run fails (30 at first)
/// quit                     quit as closing the window does
/// list                     log the names of the buttons and fields that can be pressed now
/// replay-attack            replay the newest attack of the battle log headless from its record and
///                          log each map battle's end ("Replayed battle of map K: end state hash ...")
/// </code>
/// </summary>
public static class ScriptSteps
{
    public const float DefaultSettle = 1f;

    public static IReadOnlyList<ScriptStep> Parse(string text)
    {
        var steps = new List<ScriptStep>();
        var lineNumber = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNumber++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            var space = line.IndexOf(' ');
            var word = (space < 0 ? line : line[..space]).ToLowerInvariant();
            var rest = space < 0 ? string.Empty : line[(space + 1)..].Trim();
            steps.Add(word switch
            {
                "press" => PressStep(rest, lineNumber),
                "press-text" => Named(ScriptAction.PressText, rest, lineNumber) with { Seconds = DefaultSettle },
                "tap" => Named(ScriptAction.Tap, rest, lineNumber),
                "click" => ClickStep(rest, lineNumber),
                "collect" => Named(ScriptAction.Collect, rest, lineNumber),
                "drag" => DragStep(rest, lineNumber),
                "type" => TypeStep(rest, lineNumber),
                "key" => Named(ScriptAction.Key, rest, lineNumber),
                "wait-for" => Named(ScriptAction.WaitFor, rest, lineNumber),
                "wait-gone" => Named(ScriptAction.WaitGone, rest, lineNumber),
                "wait-text" => Named(ScriptAction.WaitText, rest, lineNumber),
                "wait" => new ScriptStep(ScriptAction.Wait, string.Empty, string.Empty, Seconds(rest, lineNumber), lineNumber),
                "screenshot" => Named(ScriptAction.Screenshot, rest, lineNumber),
                "timeout" => new ScriptStep(ScriptAction.Timeout, string.Empty, string.Empty, Seconds(rest, lineNumber), lineNumber),
                "quit" => new ScriptStep(ScriptAction.Quit, string.Empty, string.Empty, 0f, lineNumber),
                "list" => new ScriptStep(ScriptAction.List, string.Empty, string.Empty, 0f, lineNumber),
                "replay-attack" => new ScriptStep(ScriptAction.ReplayAttack, string.Empty, string.Empty, 0f, lineNumber),
                _ => throw new SettingsException($"Script line {lineNumber}: unknown step '{word}'."),
            });
        }

        return steps;
    }

    /// <summary>The steps of the comma-separated press list: "NAME" or "NAME:SECONDS".</summary>
    public static IReadOnlyList<ScriptStep> FromPresses(IEnumerable<string> names)
    {
        var steps = new List<ScriptStep>();
        foreach (var entry in names)
        {
            var colon = entry.LastIndexOf(':');
            var given = DefaultSettle;
            var timed = colon > 0 && TryNumber(entry[(colon + 1)..], out given);
            steps.Add(new ScriptStep(ScriptAction.Press, timed ? entry[..colon] : entry, string.Empty, timed ? given : DefaultSettle, 0));
        }

        return steps;
    }

    private static ScriptStep PressStep(string rest, int line)
    {
        // a name may hold spaces: a number at the end is the settle time
        var last = rest.LastIndexOf(' ');
        if (last > 0 && TryNumber(rest[(last + 1)..], out var seconds))
        {
            return new ScriptStep(ScriptAction.Press, rest[..last].Trim(), string.Empty, seconds, line);
        }

        return Named(ScriptAction.Press, rest, line) with { Seconds = DefaultSettle };
    }

    private static ScriptStep ClickStep(string rest, int line)
    {
        var parts = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 2 || !TryNumber(parts[0], out var x) || !TryNumber(parts[1], out var y))
        {
            throw new SettingsException($"Script line {line}: click needs a point X Y, not '{rest}'.");
        }

        return new ScriptStep(ScriptAction.Click, rest, string.Empty, 0f, line) { Point = new System.Numerics.Vector2(x, y) };
    }

    // a name may hold spaces: the last two words are the distance
    private static ScriptStep DragStep(string rest, int line)
    {
        var parts = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 3 || !float.TryParse(parts[^2], NumberStyles.Float, CultureInfo.InvariantCulture, out var dx)
            || !float.TryParse(parts[^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var dy) || !float.IsFinite(dx) || !float.IsFinite(dy))
        {
            throw new SettingsException($"Script line {line}: drag needs a structure's name and a distance DX DY, not '{rest}'.");
        }

        return new ScriptStep(ScriptAction.Drag, string.Join(' ', parts[..^2]), string.Empty, 0f, line) { Point = new System.Numerics.Vector2(dx, dy) };
    }

    private static ScriptStep TypeStep(string rest, int line)
    {
        var space = rest.IndexOf(' ');
        if (space <= 0)
        {
            throw new SettingsException($"Script line {line}: type needs a field name and a text.");
        }

        return new ScriptStep(ScriptAction.Type, rest[..space], rest[(space + 1)..].Trim(), 0f, line);
    }

    private static ScriptStep Named(ScriptAction action, string rest, int line) =>
        rest.Length > 0
            ? new ScriptStep(action, rest, string.Empty, 0f, line)
            : throw new SettingsException($"Script line {line}: {action} needs a name.");

    private static float Seconds(string rest, int line) =>
        TryNumber(rest, out var seconds) ? seconds : throw new SettingsException($"Script line {line}: '{rest}' is not a number of seconds.");

    private static bool TryNumber(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value >= 0 && float.IsFinite(value);
}
