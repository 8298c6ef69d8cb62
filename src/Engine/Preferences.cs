using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using VillageGame.Files;

namespace Engine;

/// <summary>
/// Typed key-value preferences kept in one JSON file, readable by its owner only. Every save
/// writes the file atomically and then, once it is in place, its good copy beside it; so
/// whichever of the two is damaged, the other holds what was saved last (or, while a save runs,
/// the save before). A file that cannot be read, is empty, is no object of numbers and texts, or
/// holds a key of the wrong kind (<see cref="ExpectText"/>) is damaged: the good copy is read
/// instead, and only when it is damaged too do the preferences start empty, the damaged file kept
/// whole beside them and logged as an error.
/// </summary>
public sealed class Preferences
{
    private readonly Dictionary<string, JsonNode> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _textKeys = new(StringComparer.Ordinal);
    private readonly DevLog _log;
    private bool _loaded;
    private bool _dirty;

    public Preferences(string filePath, DevLog log)
    {
        FilePath = filePath;
        _log = log;
    }

    public string FilePath { get; }

    /// <summary>The copy of the last save, read when the file itself is damaged.</summary>
    public string GoodCopyPath => FilePath + ".good";

    /// <summary>
    /// Declares a key that, when present, holds text: a file where it holds anything else (null
    /// included) is damaged. Declare before the first read; the game does so at start.
    /// </summary>
    public void ExpectText(string key)
    {
        if (_loaded)
        {
            _log.Warning($"Preference '{key}' was declared as text after the preferences were read; the file read was not checked for it.");
        }

        _textKeys.Add(key);
    }

    public bool HasKey(string key)
    {
        EnsureLoaded();
        return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        EnsureLoaded();
        if (_values.Remove(key))
        {
            _dirty = true;
        }
    }

    public void DeleteAll()
    {
        EnsureLoaded();
        _values.Clear();
        _dirty = true;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        EnsureLoaded();
        if (_values.TryGetValue(key, out var node) && node is JsonValue v)
        {
            if (v.TryGetValue<int>(out var i))
            {
                return i;
            }

            if (v.TryGetValue<double>(out var d) && d >= int.MinValue && d <= int.MaxValue)
            {
                return (int)d;
            }
        }

        return defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        EnsureLoaded();
        if (_values.TryGetValue(key, out var node) && node is JsonValue v && v.TryGetValue<double>(out var d))
        {
            return (float)d;
        }

        return defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        EnsureLoaded();
        if (_values.TryGetValue(key, out var node) && node is JsonValue v && v.TryGetValue<string>(out var s))
        {
            return s;
        }

        return defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, JsonValue.Create(value));

    public void SetFloat(string key, float value) => Set(key, JsonValue.Create((double)value));

    public void SetString(string key, string value) => Set(key, JsonValue.Create(value ?? string.Empty));

    private void Set(string key, JsonNode node)
    {
        EnsureLoaded();
        _values[key] = node;
        _dirty = true;
    }

    /// <summary>
    /// Keeps a copy of the file as it is now (pending changes first written) beside it, named with
    /// <paramref name="label"/>, readable by its owner only; null when there is no file to copy.
    /// </summary>
    public string? KeepCopyAside(string label)
    {
        EnsureLoaded();
        Flush();
        if (!File.Exists(FilePath))
        {
            return null;
        }

        var aside = $"{FilePath}.{label}-{DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture)}";
        WriteAtomically(aside, File.ReadAllBytes(FilePath));
        return aside;
    }

    /// <summary>Writes pending changes now (the loop also does it at the end of a frame).</summary>
    public void Save() => Flush();

    internal void FlushIfDirty()
    {
        if (_dirty)
        {
            Flush();
        }
    }

    internal void Flush()
    {
        if (!_dirty)
        {
            return;
        }

        try
        {
            OwnerOnlyFiles.CreateFolderOf(FilePath);
            var obj = new JsonObject();
            foreach (var (k, v) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                obj[k] = v.DeepClone();
            }

            var bytes = Encoding.UTF8.GetBytes(obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            WriteAtomically(FilePath, bytes);
            WriteAtomically(GoodCopyPath, bytes);
            _dirty = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // keep the values in memory and try again at the next flush
            _log.Warning($"Preferences could not be saved to {FilePath}: {ex.Message}");
        }
    }

    // preferences can hold what opens an account (a guest e-mail): only the owner may read them
    private static void WriteAtomically(string path, byte[] bytes)
    {
        var temp = path + ".tmp";
        using (var stream = OwnerOnlyFiles.Open(temp, FileMode.Create))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }

        File.Move(temp, path, overwrite: true);
    }

    private void EnsureLoaded()
    {
        if (_loaded)
        {
            return;
        }

        _loaded = true;
        if (!File.Exists(FilePath) && !File.Exists(GoodCopyPath))
        {
            return;
        }

        var damage = TryRead(FilePath, out var values);
        if (damage == null)
        {
            Keep(values!);
            return;
        }

        if (TryRead(GoodCopyPath, out var copy) == null)
        {
            Keep(copy!);
            _log.Warning($"Preferences file {FilePath} could not be used ({damage}); its good copy was read and will replace it.");
            SetAside(damage, logAsError: false);

            // the file itself is written again from the copy
            _dirty = true;
            return;
        }

        SetAside(damage, logAsError: true);
    }

    private void Keep(Dictionary<string, JsonNode> values)
    {
        foreach (var (k, v) in values)
        {
            _values[k] = v;
        }
    }

    /// <summary>Null when the file reads as preferences; otherwise what is wrong with it.</summary>
    private string? TryRead(string path, out Dictionary<string, JsonNode>? values)
    {
        values = null;
        string text;
        try
        {
            if (!File.Exists(path))
            {
                return "it is missing";
            }

            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return "unreadable: " + ex.Message;
        }

        if (string.IsNullOrWhiteSpace(text))
        {
            return "unreadable: it is empty";
        }

        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text);
        }
        catch (JsonException ex)
        {
            return "unreadable: " + ex.Message;
        }

        if (root is not JsonObject obj)
        {
            return "unreadable: it does not hold a JSON object";
        }

        var read = new Dictionary<string, JsonNode>(StringComparer.Ordinal);
        foreach (var (k, v) in obj)
        {
            // only numbers and texts are ever saved
            var kind = v?.GetValueKind();
            if (kind is not (JsonValueKind.Number or JsonValueKind.String))
            {
                return $"unreadable: '{k}' holds {(kind?.ToString() ?? "null").ToLowerInvariant()}";
            }

            if (kind != JsonValueKind.String && _textKeys.Contains(k))
            {
                return $"unreadable: '{k}' holds no text";
            }

            read[k] = v!.DeepClone();
        }

        values = read;
        return null;
    }

    /// <summary>Moves the damaged file aside whole, so nothing in it is lost for good.</summary>
    private void SetAside(string damage, bool logAsError)
    {
        if (!File.Exists(FilePath))
        {
            if (logAsError)
            {
                _log.Error($"Preferences file {FilePath} is missing and its good copy is damaged; started with empty preferences.");
            }

            return;
        }

        var aside = FilePath + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);
        string outcome;
        try
        {
            File.Move(FilePath, aside, overwrite: true);
            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(aside, OwnerOnlyFiles.FileMode);
            }

            outcome = $"kept it as {aside}";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            outcome = $"it could not be set aside: {ex.Message}";
        }

        if (logAsError)
        {
            _log.Error($"Preferences file {FilePath} is damaged ({damage}) and has no good copy; {outcome} and started with empty preferences.");
        }
        else
        {
            _log.Info($"The damaged preferences file: {outcome}.");
        }
    }
}
