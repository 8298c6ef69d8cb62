/*
 * Compares a value's token with the kind of T before the options' own converter for T sees it, so
 * a mismatch yields default instead of failing there.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.Net;

/// <summary>A field's converter for texts, lists and records: values of another kind are skipped.</summary>
internal sealed class TolerantMemberConverter<T>(bool markSkips) : JsonConverter<T>
{
    private JsonConverter<T>? _inner;

    public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null)
        {
            return default;
        }

        if (!ValueKinds.Accepts(KindOf<T>.Value, reader.TokenType))
        {
            // Moves to the closing token of an array or object, where the serializer expects a
            // converter to stop.
            reader.Skip();
            if (markSkips)
            {
                RecordRules.MarkSkipped();
            }

            return default;
        }

        return Inner(options).Read(ref reader, typeof(T), options);
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
        Inner(options).Write(writer, value, options);

    /// <summary>
    /// The first options used fix the converter for this instance's life.
    /// </summary>
    private JsonConverter<T> Inner(JsonSerializerOptions options) =>
        _inner ??= (JsonConverter<T>)options.GetConverter(typeof(T));
}
