/*
 * Reads a bool from JSON true and false, from numbers and from texts, with null and unreadable
 * values giving false.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.Net;

internal sealed class LenientBooleanConverter : JsonConverter<bool>
{
    public override bool HandleNull => true;

    public override bool Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.True:
                return true;
            case JsonTokenType.False or JsonTokenType.Null:
                return false;
            case JsonTokenType.String:
                var text = reader.GetString()?.Trim();
                // Words are tried before numbers: " True " gives true after trimming, "2" fails
                // here and is true as a nonzero number, and "yes" fails both and gives false.
                if (bool.TryParse(text, out var flag))
                {
                    return flag;
                }

                return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) && number != 0;
            default:
                // Numbers are true unless zero; for an object or array TryReadDouble skips the
                // content and reports failure, hence false.
                return Numbers.TryReadDouble(ref reader, out var value) && value != 0;
        }
    }

    public override void Write(Utf8JsonWriter writer, bool value, JsonSerializerOptions options) =>
        writer.WriteBooleanValue(value);
}
