/*
 * Reads a long through Numbers, so 12.9 gives 12, true gives 1, and null or an unreadable value
 * gives 0.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.Net;

internal sealed class LenientInt64Converter : JsonConverter<long>
{
    public override bool HandleNull => true;

    public override long Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        Numbers.TryReadInt64(ref reader, out var value) ? value : 0;

    public override void Write(Utf8JsonWriter writer, long value, JsonSerializerOptions options) =>
        writer.WriteNumberValue(value);
}
