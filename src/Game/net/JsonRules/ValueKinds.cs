using System.Collections;
using System.Text.Json;

namespace Game.Net;

/// <summary>What a JSON value of a field or element has to look like.</summary>
internal enum ValueKind
{
    /// <summary>Numbers, flags and enumerations: their converters take any token.</summary>
    Scalar,

    /// <summary>A text: strings, and numbers or flags written as their text.</summary>
    Text,

    /// <summary>A JSON array.</summary>
    Collection,

    /// <summary>A JSON object.</summary>
    Record,
}

internal static class ValueKinds
{
    public static ValueKind Of(Type type)
    {
        if (type == typeof(string))
        {
            return ValueKind.Text;
        }

        if (type.IsPrimitive || type.IsEnum || type == typeof(decimal) || Nullable.GetUnderlyingType(type) != null
            || type == typeof(DateTime) || type == typeof(DateTimeOffset) || type == typeof(Guid) || type == typeof(TimeSpan))
        {
            return ValueKind.Scalar;
        }

        if (typeof(IDictionary).IsAssignableFrom(type))
        {
            return ValueKind.Record;
        }

        return typeof(IEnumerable).IsAssignableFrom(type) ? ValueKind.Collection : ValueKind.Record;
    }

    public static bool Accepts(ValueKind kind, JsonTokenType token) => kind switch
    {
        ValueKind.Text => token is JsonTokenType.String or JsonTokenType.Number or JsonTokenType.True or JsonTokenType.False,
        ValueKind.Collection => token == JsonTokenType.StartArray,
        ValueKind.Record => token == JsonTokenType.StartObject,
        _ => true,
    };
}

internal static class KindOf<T>
{
    public static readonly ValueKind Value = ValueKinds.Of(typeof(T));
}
