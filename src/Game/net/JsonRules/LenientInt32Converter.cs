/*
 * Reads an int from a number, numeric text or flag, with 0 for whatever can't be read or doesn't
 * fit.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.Net;

internal sealed class LenientInt32Converter : JsonConverter<int>
{
    public override bool HandleNull => true;

    public override int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var fast))
        {
            return fast;
        }

        // Reached by 3.7, which is cut to 3, and by 3000000000, which fits a long but not an int
        // and becomes 0 rather than being clamped or wrapped.
        return Numbers.TryReadInt64(ref reader, out var value) && value is >= int.MinValue and <= int.MaxValue ? (int)value : 0;
    }

    public override void Write(Utf8JsonWriter writer, int value, JsonSerializerOptions options) =>
        writer.WriteNumberValue(value);
}
