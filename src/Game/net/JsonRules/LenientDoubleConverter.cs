/*
 * Reads a double through Numbers, with 0 for null or anything unreadable, and writes it in plain
 * digits without an exponent, NaN and infinities as 0.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.Net;

internal sealed class LenientDoubleConverter : JsonConverter<double>
{
    public override bool HandleNull => true;

    public override double Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        Numbers.TryReadDouble(ref reader, out var value) ? value : 0d;

    public override void Write(Utf8JsonWriter writer, double value, JsonSerializerOptions options) =>
        Numbers.WritePlain(writer, value, single: false);
}
