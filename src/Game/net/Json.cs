using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Game.Model;

namespace Game.Net;

/// <summary>
/// The reader and writer of the server's JSON records.
/// </summary>
/// <remarks>
/// Reading: keys match public field names exactly (case matters); keys a record lacks are ignored;
/// fields an answer lacks keep the record's default. Values of the wrong JSON kind never fail a read:
/// a number, true or false in a text field becomes its text; a numeric text, true (1) or false (0)
/// in a number field becomes that number, and a fraction in an integer field is cut toward zero;
/// a number in a flag is true unless 0, and the texts "true", "false", "1", "0" are flags;
/// enumerations read integers and numeric texts only (names the server sends are converted by
/// their loaders); anything else of the wrong kind (an object in a text, a text where a list or a
/// record belongs, a number out of range) leaves the field as the record created it, and a list
/// element of the wrong kind becomes the element's default so positions stay. A null in a field
/// that the record always creates (such as a grid cell) also keeps the created value.
/// Only malformed JSON, an empty text, or a top-level value that is not the record's kind (an
/// object for a record, an array for a list) throws <see cref="JsonException"/>.
///
/// Writing: compact, public fields in declaration order, numbers unquoted (floats in plain decimal
/// form, a value that is not finite as 0), texts quoted with only the escapes JSON requires, so
/// non-ASCII characters stay as they are; null as null, lists as arrays, enumerations as integers.
/// </remarks>
public static class GameJson
{
    private static readonly IJsonTypeInfoResolver Reflection = new DefaultJsonTypeInfoResolver();

    /// <summary>The generated metadata first, reflection for every record it does not cover.</summary>
    internal static readonly JsonSerializerOptions Options =
        CreateOptions(JsonTypeInfoResolver.Combine(GameJsonContext.Default, Reflection));

    /// <summary>Reflection only; the same rules, kept to compare the two ways.</summary>
    internal static readonly JsonSerializerOptions ReflectionOptions = CreateOptions(Reflection);

    /// <summary>Generated metadata only; a record outside the context is not supported.</summary>
    internal static readonly JsonSerializerOptions GeneratedOptions = CreateOptions(GameJsonContext.Default);

    /// <summary>Reads an answer or record text into a new <typeparamref name="T"/>.</summary>
    /// <exception cref="JsonException">The text is empty, malformed, or not of the record's kind.</exception>
    public static T FromJson<T>(string text) => Read<T>(text, Options);

    /// <summary>Like <see cref="FromJson{T}"/>, with false in place of the exception.</summary>
    public static bool TryFromJson<T>(string? text, [NotNullWhen(true)] out T? record)
    {
        try
        {
            record = FromJson<T>(text ?? string.Empty)!;
            return true;
        }
        catch (JsonException)
        {
            record = default;
            return false;
        }
    }

    /// <summary>Writes a record, a list of records or a value as compact JSON.</summary>
    public static string ToJson(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        return JsonSerializer.Serialize(record, record.GetType(), Options);
    }

    internal static T FromJsonByReflection<T>(string text) => Read<T>(text, ReflectionOptions);

    internal static T FromJsonGenerated<T>(string text) => Read<T>(text, GeneratedOptions);

    internal static string ToJson(object record, JsonSerializerOptions options) =>
        JsonSerializer.Serialize(record, record.GetType(), options);

    private static T Read<T>(string text, JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(text);
        RecordRules.Reset();
        var first = FirstToken(text);
        if (first == '\0')
        {
            throw new JsonException($"Empty text where a {typeof(T).Name} was expected.");
        }

        var kind = ValueKinds.Of(typeof(T));
        if ((kind == ValueKind.Record && first != '{') || (kind == ValueKind.Collection && first != '['))
        {
            throw new JsonException(
                $"Expected a JSON {(kind == ValueKind.Record ? "object" : "array")} for {typeof(T).Name}.");
        }

        var info = (JsonTypeInfo<T>)options.GetTypeInfo(typeof(T));
        var value = JsonSerializer.Deserialize(text, info);
        return value ?? throw new JsonException($"Null where a {typeof(T).Name} was expected.");
    }

    private static char FirstToken(string text)
    {
        foreach (var c in text)
        {
            if (c is not (' ' or '\t' or '\r' or '\n' or '\uFEFF'))
            {
                return c;
            }
        }

        return '\0';
    }

    private static JsonSerializerOptions CreateOptions(IJsonTypeInfoResolver resolver)
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = false,
            PropertyNamingPolicy = null,
            WriteIndented = false,
            DefaultIgnoreCondition = JsonIgnoreCondition.Never,
            NumberHandling = JsonNumberHandling.Strict,
            Encoder = MinimalJsonEncoder.Instance,
            TypeInfoResolver = resolver.WithAddedModifier(RecordRules.Apply),
        };
        options.Converters.Add(new LenientStringConverter());
        options.Converters.Add(new LenientInt32Converter());
        options.Converters.Add(new LenientInt64Converter());
        options.Converters.Add(new LenientSingleConverter());
        options.Converters.Add(new LenientDoubleConverter());
        options.Converters.Add(new LenientBooleanConverter());
        options.Converters.Add(new IntegerEnumConverterFactory());
        options.Converters.Add(new LenientCollectionConverterFactory());
        options.MakeReadOnly();
        return options;
    }
}

/// <summary>
/// Generated metadata for the answers that carry whole villages and master tables, so their first
/// read does not pay for reflection; every record reachable from them is covered too.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(CallBackAPIUserStructure))]
[JsonSerializable(typeof(CallBackAPIDataMasterStructure))]
[JsonSerializable(typeof(CallBackAPIUserStats))]
[JsonSerializable(typeof(CallBackAPIDataMasterArmy))]
[JsonSerializable(typeof(CallBackVisitSomeone))]
[JsonSerializable(typeof(PVPData))]
[JsonSerializable(typeof(AttackAndDefenseLogListTemp))]
[JsonSerializable(typeof(List<InfoStructureData>), TypeInfoPropertyName = "InfoStructureDataList")]
internal sealed partial class GameJsonContext : JsonSerializerContext;
