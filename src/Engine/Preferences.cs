using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// Typed key-value preferences kept in one JSON file, written atomically.
/// A damaged file is set aside and the game goes on with empty preferences.
/// </summary>
public sealed class Preferences
{
    private readonly Dictionary<string, JsonNode> _values = new(StringComparer.Ordinal);
    private readonly DevLog _log;
    private bool _loaded;
    private bool _dirty;

    public Preferences(string filePath, DevLog log)
    {
        FilePath = filePath;
        _log = log;
    }

    public string FilePath { get; }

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
            var dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            var obj = new JsonObject();
            foreach (var (k, v) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                obj[k] = v.DeepClone();
            }

            var temp = FilePath + ".tmp";
            File.WriteAllText(temp, obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));

            // preferences can hold what opens an account (a guest e-mail): only the owner may read them
            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }

            File.Move(temp, FilePath, overwrite: true);
            _dirty = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // keep the values in memory and try again at the next flush
            _log.Warning($"Preferences could not be saved to {FilePath}: {ex.Message}");
        }
    }

    private void EnsureLoaded()
    {
        if (_loaded)
        {
            return;
        }

        _loaded = true;
        if (!File.Exists(FilePath))
        {
            return;
        }

        try
        {
            var text = File.ReadAllText(FilePath);
            if (JsonNode.Parse(text) is not JsonObject obj)
            {
                throw new JsonException("The preferences file does not hold a JSON object.");
            }

            foreach (var (k, v) in obj)
            {
                if (v != null)
                {
                    _values[k] = v.DeepClone();
                }
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            _values.Clear();
            var aside = FilePath + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
            try
            {
                File.Move(FilePath, aside, overwrite: true);
                _log.Warning($"Preferences file {FilePath} was unreadable ({ex.Message}); kept it as {aside} and started with empty preferences.");
            }
            catch (Exception moveEx) when (moveEx is IOException or UnauthorizedAccessException)
            {
                _log.Warning($"Preferences file {FilePath} was unreadable ({ex.Message}) and could not be set aside: {moveEx.Message}");
            }
        }
    }
}
