/*
 * Turns the current JSON token into a double or long, and writes floating-point values without
 * exponents. The Try methods give false and 0 when nothing usable is found, and the converters
 * choose their default from that. TryReadInt64 falls back on TryReadDouble, which also skips
 * objects and arrays so that the reader ends on their closing token.
 */
using System.Globalization;
using System.Text.Json;

namespace Game.Net;

/// <summary>Number parsing shared by the numeric converters: JSON numbers, numeric texts, flags.</summary>
internal static class Numbers
{
    public static bool TryReadDouble(ref Utf8JsonReader reader, out double value)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Number:
                return reader.TryGetDouble(out value);
            case JsonTokenType.String:
                return double.TryParse(reader.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out value);
            case JsonTokenType.True:
                value = 1;
                return true;
            case JsonTokenType.False:
                value = 0;
                return true;
            case JsonTokenType.StartObject or JsonTokenType.StartArray:
                reader.Skip();
                break;
        }

        value = 0;
        return false;
    }

    public static bool TryReadInt64(ref Utf8JsonReader reader, out long value)
    {
        // The exact integer parse comes first because a double has 53 bits of precision:
        // 9007199254740993 would come back as 9007199254740992.
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt64(out value))
        {
            return true;
        }

        if (reader.TokenType == JsonTokenType.String
            && long.TryParse(reader.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value))
        {
            return true;
        }

        // Fractions are cut toward zero; values beyond the range are not read.
        if (TryReadDouble(ref reader, out var d) && double.IsFinite(d) && d > -9.2233720368547758E18 && d < 9.2233720368547758E18)
        {
            // Both bounds are 2^63 in size and exclusive, so the cast can't overflow. The text
            // "1e3" arrives here and gives 1000, and -3.9 gives -3.
            value = (long)Math.Truncate(d);
            return true;
        }

        value = 0;
        return false;
    }

    public static void WritePlain(Utf8JsonWriter writer, double value, bool single)
    {
        // JSON has no NaN or infinity, and WriteNumberValue would throw on them.
        if (!double.IsFinite(value))
        {
            writer.WriteNumberValue(0);
            return;
        }

        Span<byte> text = stackalloc byte[64];
        var written = 0;
        var formatted = single
            ? ((float)value).TryFormat(text, out written, default, CultureInfo.InvariantCulture)
            : value.TryFormat(text, out written, default, CultureInfo.InvariantCulture);
        // The shortest form is used when it has no exponent, as with 0.5; 1E+15 goes on to the
        // conversion below.
        if (formatted && text[..written].IndexOf((byte)'E') < 0)
        {
            writer.WriteRawValue(text[..written], skipInputValidation: true);
            return;
        }

        // The shortest form used an exponent; write the same value out in digits.
        // Dividing by 1.000... drops the trailing zeros the conversion to decimal leaves.
        var plain = Math.Abs(value) < 7.9e28
            ? ((single ? (decimal)(float)value : (decimal)value) / 1.0000000000000000000000000000m).ToString(CultureInfo.InvariantCulture)
            : value.ToString("F0", CultureInfo.InvariantCulture);
        // 1E+15 comes out of decimal as 1000000000000000. Decimal ends near 7.92e28, so larger
        // values take the F0 format, which also gives digits alone.
        writer.WriteRawValue(plain, skipInputValidation: true);
    }
}
