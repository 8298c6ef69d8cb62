/*
 * Reads and writes enums as integers. The factory claims enum types and builds a closed converter
 * for the requested one by reflection. That converter parses through Numbers, then turns the
 * integer into the enum by one of two routes, chosen by the underlying type.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.Net;

/// <summary>Enumerations travel as their integer values; a value without a member is kept as is.</summary>
internal sealed class IntegerEnumConverterFactory : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) => typeToConvert.IsEnum;

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(IntegerEnumConverter<>).MakeGenericType(typeToConvert))!;
}

internal sealed class IntegerEnumConverter<TEnum> : JsonConverter<TEnum>
    where TEnum : struct, Enum
{
    /// <summary>
    /// Guards the Unsafe.As casts below, which reinterpret four bytes in place and so are valid
    /// just for enums stored as int.
    /// </summary>
    private static readonly bool IsInt32 = Enum.GetUnderlyingType(typeof(TEnum)) == typeof(int);

    public override bool HandleNull => true;

    public override TEnum Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // Member names are not read here: the loaders that receive names convert them.
        if (reader.TokenType is not (JsonTokenType.Number or JsonTokenType.String) || !Numbers.TryReadInt64(ref reader, out var value))
        {
            // The token check above short-circuits before Numbers can skip a container, so it is
            // skipped here; the reader must end on the closing token.
            if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
            {
                reader.Skip();
            }

            return default;
        }

        if (IsInt32)
        {
            // Out-of-range values become 0 instead of wrapping: 3000000000 gives the enum value 0.
            var small = value is >= int.MinValue and <= int.MaxValue ? (int)value : 0;
            return Unsafe.As<int, TEnum>(ref small);
        }

        return (TEnum)Enum.ToObject(typeof(TEnum), value);
    }

    public override void Write(Utf8JsonWriter writer, TEnum value, JsonSerializerOptions options)
    {
        if (IsInt32)
        {
            writer.WriteNumberValue(Unsafe.As<TEnum, int>(ref value));
            return;
        }

        writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
    }
}
