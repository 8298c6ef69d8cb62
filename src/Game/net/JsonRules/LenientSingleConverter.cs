/*
 * Reads a float leniently, with 0 for unreadable input, and writes it without an exponent.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.Net;

internal sealed class LenientSingleConverter : JsonConverter<float>
{
    public override bool HandleNull => true;

    public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetSingle(out var fast))
        {
            return fast;
        }

        return Numbers.TryReadDouble(ref reader, out var value) ? (float)value : 0f;
    }

    /// <summary>
    /// The single flag formats at float precision, so 0.1f is written as 0.1 and not as
    /// 0.10000000149011612.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options) =>
        Numbers.WritePlain(writer, value, single: true);
}
