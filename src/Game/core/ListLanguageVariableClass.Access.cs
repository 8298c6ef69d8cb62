using System.Reflection;

namespace Game.Core;

/// <summary>
/// Reading and writing the table by key name, for code that composes keys ("tt_id_" + number)
/// and for the downloaded texts, which name their keys as text.
/// </summary>
public sealed partial class ListLanguageVariableClass
{
    private static readonly FieldInfo[] DeclaredFields = typeof(ListLanguageVariableClass)
        .GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Where(f => f.FieldType == typeof(string))
        .OrderBy(f => f.MetadataToken)
        .ToArray();

    private static readonly Dictionary<string, FieldInfo> FieldsByKey =
        DeclaredFields.ToDictionary(f => f.Name, StringComparer.Ordinal);

    private static readonly string[] KeyList = DeclaredFields.Select(f => f.Name).ToArray();

    /// <summary>Every key, in the table's declared order.</summary>
    public static IReadOnlyList<string> Keys => KeyList;

    public static bool IsKey(string? key) => key != null && FieldsByKey.ContainsKey(key);

    /// <summary>The text of a key; an unknown key reads as itself, so a wrong name shows on screen instead of failing.</summary>
    public string Get(string key) => TryGet(key, out var text) ? text : key;

    public bool TryGet(string key, out string text)
    {
        if (key != null && FieldsByKey.TryGetValue(key, out var field))
        {
            text = (string?)field.GetValue(this) ?? string.Empty;
            return true;
        }

        text = string.Empty;
        return false;
    }

    /// <summary>Sets the text of a key; false, and nothing changes, when the table has no such key (case matters).</summary>
    public bool Set(string key, string? value)
    {
        if (key == null || !FieldsByKey.TryGetValue(key, out var field))
        {
            return false;
        }

        field.SetValue(this, value ?? string.Empty);
        return true;
    }
}
