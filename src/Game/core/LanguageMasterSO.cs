using System.Text.Json;
using Engine;
using Game.Net;

namespace Game.Core;

/// <summary>The language data asset's content: the table every text is read from.</summary>
public sealed class LanguageMasterClass
{
    public ListLanguageVariableClass listLanguageVariableClass = new();
}

/// <summary>
/// The language data asset: the table filled with the built-in English texts when it is made.
/// One lives in the asset registry for the whole run (<see cref="For"/>), so every scene reads the
/// same table and a download overwrites it in place; nothing is written back, so the built-in
/// texts return at the next launch.
/// </summary>
public sealed class LanguageMasterSO
{
    public const string AssetPath = "Data/LanguageMasterSO";

    internal const string BuiltInResource = "Game.core.Texts.en.json";

    private static readonly Lazy<IReadOnlyDictionary<string, string>> BuiltIn = new(ReadBuiltInTexts);

    public LanguageMasterClass languageMasterClass = new();

    public LanguageMasterSO()
    {
        var table = languageMasterClass.listLanguageVariableClass;
        foreach (var (key, text) in BuiltIn.Value)
        {
            table.Set(key, text);
        }

        // the transport's status texts read the newest table
        APIGlobalCall.LanguageText = key => languageMasterClass.listLanguageVariableClass.Get(key);
    }

    /// <summary>The run's one table of a runtime, made on first use.</summary>
    public static LanguageMasterSO For(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Assets.Store<LanguageMasterSO>(AssetPath);
    }

    /// <summary>The built-in texts by key, as the game assembly carries them.</summary>
    internal static IReadOnlyDictionary<string, string> ReadBuiltInTexts()
    {
        try
        {
            using var stream = typeof(LanguageMasterSO).Assembly.GetManifestResourceStream(BuiltInResource)
                ?? throw new InvalidOperationException($"The built-in texts {BuiltInResource} are not in the game assembly.");
            return JsonSerializer.Deserialize<Dictionary<string, string>>(stream) ?? new Dictionary<string, string>();
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or IOException)
        {
            // the game still runs; every text is then empty until a download fills it
            if (EngineRuntime.HasCurrent)
            {
                EngineRuntime.Current.Log.Error($"The built-in texts could not be read: {ex.Message}");
            }

            return new Dictionary<string, string>();
        }
    }
}
