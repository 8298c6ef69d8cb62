/*
 * Reads scalar JSON values as strings, while objects and arrays are skipped and give null.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.Net;

/// <summary>Texts; a number, true or false becomes its JSON text.</summary>
internal sealed class LenientStringConverter : JsonConverter<string>
{
    public override string? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.String:
                return reader.GetString();
            case JsonTokenType.Number:
                // The raw bytes are decoded without parsing, so 1.50 stays "1.50" and long digit
                // runs lose nothing. A token that spans buffer segments has no single span and
                // must be joined first.
                return Encoding.UTF8.GetString(reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan);
            case JsonTokenType.True:
                return "true";
            case JsonTokenType.False:
                return "false";
            default:
                // Skip leaves the reader on the closing token of an object or array, where the
                // serializer expects a converter to finish.
                reader.Skip();
                return null;
        }
    }

    public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value);
}
