/*
 * Reads the server's JSON tolerantly and writes it compactly, through converters for texts,
 * numbers, flags, enumerations, lists and arrays and through rules laid over the record metadata.
 * GameJson registers the converters in its options and hands over RecordRules.Apply as the
 * modifier that adjusts a record type's metadata while it is built. ValueKinds maps a .NET type to
 * the JSON shape it needs, and that answer guards top-level values, record fields and list
 * elements alike. A converter that rejects a value must still leave the reader on that value's
 * last token, or the rest of the answer is read out of step. The only state shared between reads,
 * apart from cached converters, is a per-thread flag: a field's converter raises it, the field's
 * setter lowers it, and GameJson clears it before a read.
 */
using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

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

/// <summary>
/// Sorts types by the JSON token they need; the order of the tests in Of decides the cases that fit
/// more than one kind.
/// </summary>
internal static class ValueKinds
{
    /// <summary>
    /// Works from the type alone. For example, int and int? give Scalar, List&lt;int&gt; gives
    /// Collection, and Dictionary&lt;string, int&gt; or a plain class gives Record.
    /// </summary>
    public static ValueKind Of(Type type)
    {
        // Must come before the IEnumerable test: a string is a sequence of char and would
        // otherwise count as a collection.
        if (type == typeof(string))
        {
            return ValueKind.Text;
        }

        if (type.IsPrimitive || type.IsEnum || type == typeof(decimal) || Nullable.GetUnderlyingType(type) != null
            || type == typeof(DateTime) || type == typeof(DateTimeOffset) || type == typeof(Guid) || type == typeof(TimeSpan))
        {
            return ValueKind.Scalar;
        }

        // A dictionary is enumerable too, but its JSON is an object, so it has to be caught before
        // the last test.
        if (typeof(IDictionary).IsAssignableFrom(type))
        {
            return ValueKind.Record;
        }

        return typeof(IEnumerable).IsAssignableFrom(type) ? ValueKind.Collection : ValueKind.Record;
    }

    /// <summary>
    /// A null token passes only for Scalar, so callers with other kinds test for null first if null
    /// is to be treated apart from a wrong kind.
    /// </summary>
    public static bool Accepts(ValueKind kind, JsonTokenType token) => kind switch
    {
        ValueKind.Text => token is JsonTokenType.String or JsonTokenType.Number or JsonTokenType.True or JsonTokenType.False,
        ValueKind.Collection => token == JsonTokenType.StartArray,
        ValueKind.Record => token == JsonTokenType.StartObject,
        _ => true,
    };
}

/// <summary>
/// Holds the kind of T once per closed generic type, so that reading a long list does not repeat
/// the reflection of ValueKinds.Of for its elements.
/// </summary>
internal static class KindOf<T>
{
    public static readonly ValueKind Value = ValueKinds.Of(typeof(T));
}

/// <summary>
/// The type-info rules shared by the generated and the reflection metadata: declaration order, and
/// fields that survive a value of the wrong kind (or a null where the record always creates one).
/// </summary>
internal static class RecordRules
{
    // Set by a field's converter when it skipped a value of the wrong kind; the field's setter,
    // which the serializer calls right after, then leaves the field as it was.
    [ThreadStatic]
    private static bool t_skipped;

    /// <summary>
    /// Called after the unwanted value has been skipped, and only by converters built with
    /// markSkips, whose field has a setter that lowers the flag again.
    /// </summary>
    public static void MarkSkipped() => t_skipped = true;

    /// <summary>
    /// GameJson calls this before a read, so a flag left by an earlier read on this thread cannot
    /// suppress a field of the new one.
    /// </summary>
    public static void Reset() => t_skipped = false;

    /// <summary>
    /// Changes the metadata in place: it gives the properties their write order, then wraps
    /// converters and setters where a bad value must not fail the read or overwrite a created
    /// value.
    /// </summary>
    public static void Apply(JsonTypeInfo info)
    {
        // Lists, texts and numbers come with another metadata kind and have no members to order or
        // guard.
        if (info.Kind != JsonTypeInfoKind.Object || info.Properties.Count == 0)
        {
            return;
        }

        var ranks = DeclarationRanks(info.Type);
        foreach (var property in info.Properties)
        {
            // Ranks are keyed by the .NET member name, which can differ from the JSON name, so the
            // member is asked first and the JSON name is only the fallback.
            var name = (property.AttributeProvider as MemberInfo)?.Name ?? property.Name;
            // A member without a rank goes behind the ranked ones.
            property.Order = ranks.TryGetValue(name, out var rank) ? rank : int.MaxValue;

            var kind = ValueKinds.Of(property.PropertyType);
            // Accepts lets a scalar take any token, so a kind check would change nothing, and
            // without a setter there is no assignment to guard.
            if (kind == ValueKind.Scalar || property.Set is null)
            {
                continue;
            }

            // A field the record always creates (declared not nullable) keeps its value when the
            // answer brings null or a value of the wrong kind; any other field takes null, which is
            // its default anyway. Records need the check in front of the serializer's own reader,
            // which would fail on another kind; texts and lists have lenient readers of their own.
            var keepsCreated = !property.PropertyType.IsValueType && !property.IsSetNullable;
            if (kind == ValueKind.Record || keepsCreated)
            {
                // The property type is known only at run time, hence the closed generic built by
                // reflection. A converter already set on the property stays. The argument becomes
                // markSkips, so the flag is raised only for fields whose setter is replaced below
                // to lower it.
                property.CustomConverter ??= (JsonConverter)Activator.CreateInstance(
                    typeof(TolerantMemberConverter<>).MakeGenericType(property.PropertyType), [keepsCreated])!;
            }

            if (keepsCreated)
            {
                // The existing setter is captured before the replacement, because the new one
                // calls it; reading property.Set inside the lambda would make it call itself.
                var set = property.Set;
                property.Set = (target, value) =>
                {
                    if (t_skipped)
                    {
                        // Lowered at once, or the next guarded field on this thread would lose its
                        // value as well.
                        t_skipped = false;
                        return;
                    }

                    // A JSON null arrives here as a null value without the flag; leaving it out
                    // keeps what the record's constructor or initializer made.
                    if (value is not null)
                    {
                        set(target, value);
                    }
                };
            }
        }
    }

    // Base types first; within a type the compiler emits fields (auto-property backing fields
    // among them) in declaration order, so field tokens give the order. Properties without a
    // backing field have no comparable position and follow the fields.
    private static Dictionary<string, int> DeclarationRanks(Type type)
    {
        // Maps member names to write positions. With fields a and b in a base type, and a field c
        // and a computed property p in the derived one, the result is a=0, b=1, c=2, p=3.
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            // Inserting at the front turns the walk from derived to base into a list from base to
            // derived.
            chain.Insert(0, t);
        }

        var ranks = new Dictionary<string, int>(StringComparer.Ordinal);
        // DeclaredOnly keeps inherited members out of a type's own turn, since the chain visits
        // the base types separately.
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
        {
            var members = t.GetFields(flags).Select(f => (f.Name, Group: 0, Token: f.MetadataToken))
                .Concat(t.GetProperties(flags).Select(p =>
                {
                    // The compiler stores an auto-property in a private field of this name. Its
                    // token is comparable with those of ordinary fields, so the property sorts
                    // among them; a property's own token comes from another metadata table and is
                    // compared only within group 1.
                    var backing = t.GetField($"<{p.Name}>k__BackingField", BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly);
                    return backing != null ? (p.Name, Group: 0, Token: backing.MetadataToken) : (p.Name, Group: 1, Token: p.MetadataToken);
                }))
                .OrderBy(m => m.Group).ThenBy(m => m.Token);
            foreach (var member in members)
            {
                // The next free position is the current count. A derived member that hides a base
                // member of the same name adds nothing and keeps the base position.
                ranks.TryAdd(member.Name, ranks.Count);
            }
        }

        return ranks;
    }
}

/// <summary>A field's converter for texts, lists and records: values of another kind are skipped.</summary>
internal sealed class TolerantMemberConverter<T>(bool markSkips) : JsonConverter<T>
{
    /// <summary>
    /// Looked up on first use, because the constructor gets only the flag and the options arrive
    /// with the first read or write.
    /// </summary>
    private JsonConverter<T>? _inner;

    /// <summary>
    /// Checks the token before the real converter sees it. For a record field that expects an
    /// object, the text "x" is skipped and gives null instead of an exception, while an object goes
    /// on to the inner converter.
    /// </summary>
    public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // The serializer deals with null itself for reference types; for a struct record it passes
        // the null on, and the field gets the struct's default.
        if (reader.TokenType == JsonTokenType.Null)
        {
            return default;
        }

        if (!ValueKinds.Accepts(KindOf<T>.Value, reader.TokenType))
        {
            // Moves past a whole object or array; on a single-token value it does nothing, as the
            // reader already stands on its end.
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
    /// Asks the options for the type's general converter, not the field's custom one, so the call
    /// does not come back to this class.
    /// </summary>
    private JsonConverter<T> Inner(JsonSerializerOptions options) =>
        _inner ??= (JsonConverter<T>)options.GetConverter(typeof(T));
}

/// <summary>Lists and arrays whose elements of the wrong kind read as the element's default.</summary>
internal sealed class LenientCollectionConverterFactory : JsonConverterFactory
{
    /// <summary>
    /// Takes arrays of one dimension and exactly List&lt;T&gt;; other collection types, such as
    /// HashSet&lt;T&gt; or arrays of higher rank, are left to the serializer.
    /// </summary>
    public override bool CanConvert(Type typeToConvert) =>
        (typeToConvert.IsArray && typeToConvert.GetArrayRank() == 1)
        || (typeToConvert.IsGenericType && typeToConvert.GetGenericTypeDefinition() == typeof(List<>));

    /// <summary>
    /// The element type picks the closed converter: int[] gives LenientArrayConverter&lt;int&gt;,
    /// List&lt;string&gt; gives LenientListConverter&lt;string&gt;.
    /// </summary>
    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options)
    {
        var converter = typeToConvert.IsArray
            ? typeof(LenientArrayConverter<>).MakeGenericType(typeToConvert.GetElementType()!)
            : typeof(LenientListConverter<>).MakeGenericType(typeToConvert.GetGenericArguments()[0]);
        return (JsonConverter)Activator.CreateInstance(converter)!;
    }
}

/// <summary>
/// Element loops shared by the collection converters. The caller passes its cache field by
/// reference, so the element converter is looked up once and then reused.
/// </summary>
internal static class Elements
{
    /// <summary>
    /// Returns null for anything but an array, and an empty list for an empty array. A list field
    /// that may be null relies on this check, since Apply gives it no tolerant converter.
    /// </summary>
    public static List<T>? ReadList<T>(ref Utf8JsonReader reader, JsonSerializerOptions options, ref JsonConverter<T>? element)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            reader.Skip();
            return null;
        }

        element ??= (JsonConverter<T>)options.GetConverter(typeof(T));
        var kind = KindOf<T>.Value;
        var list = new List<T>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // Null is tested separately because Accepts lets it pass for scalars. A rejected
            // element still takes its place: ["a", 5, {}] read as texts gives "a", "5", null.
            if (reader.TokenType == JsonTokenType.Null || !ValueKinds.Accepts(kind, reader.TokenType))
            {
                reader.Skip();
                list.Add(default!);
                continue;
            }

            list.Add(element.Read(ref reader, typeof(T), options)!);
        }

        return list;
    }

    public static void Write<T>(Utf8JsonWriter writer, IEnumerable<T> items, JsonSerializerOptions options, ref JsonConverter<T>? element)
    {
        element ??= (JsonConverter<T>)options.GetConverter(typeof(T));
        writer.WriteStartArray();
        foreach (var item in items)
        {
            // The element converter is called directly, without the serializer's own null
            // handling, so nulls have to be written here.
            if (item is null)
            {
                writer.WriteNullValue();
            }
            else
            {
                element.Write(writer, item, options);
            }
        }

        writer.WriteEndArray();
    }
}

internal sealed class LenientListConverter<T> : JsonConverter<List<T>>
{
    private JsonConverter<T>? _element;

    public override List<T>? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        Elements.ReadList(ref reader, options, ref _element);

    public override void Write(Utf8JsonWriter writer, List<T> value, JsonSerializerOptions options) =>
        Elements.Write(writer, value, options, ref _element);
}

internal sealed class LenientArrayConverter<T> : JsonConverter<T[]>
{
    private JsonConverter<T>? _element;

    /// <summary>
    /// Follows the same element rules as Elements.ReadList, so the two must be changed together. It
    /// gathers the elements in a pooled buffer and copies them once into an array of the exact
    /// length.
    /// </summary>
    public override T[]? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            reader.Skip();
            return null;
        }

        _element ??= (JsonConverter<T>)options.GetConverter(typeof(T));
        var kind = KindOf<T>.Value;
        var scratch = ArrayPool<T>.Shared.Rent(16);
        var count = 0;
        try
        {
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                // The pool may hand out more than was asked for, so the buffer's real length is
                // tested, not 16. From a buffer of 16, forty elements lead through 32 to 64, and
                // the result is then cut to 40.
                if (count == scratch.Length)
                {
                    var larger = ArrayPool<T>.Shared.Rent(count * 2);
                    scratch.AsSpan(0, count).CopyTo(larger);
                    // Only the replaced buffer goes back here; scratch then points to the larger
                    // one, which the finally block returns.
                    ArrayPool<T>.Shared.Return(scratch, clearArray: true);
                    scratch = larger;
                }

                if (reader.TokenType == JsonTokenType.Null || !ValueKinds.Accepts(kind, reader.TokenType))
                {
                    reader.Skip();
                    scratch[count++] = default!;
                    continue;
                }

                scratch[count++] = _element.Read(ref reader, typeof(T), options)!;
            }

            return scratch.AsSpan(0, count).ToArray();
        }
        finally
        {
            // Runs also when malformed JSON throws out of the loop. References are cleared so the
            // pool does not keep records alive; for plain numbers the clearing is spared.
            ArrayPool<T>.Shared.Return(scratch, clearArray: RuntimeHelpers.IsReferenceOrContainsReferences<T>());
        }
    }

    public override void Write(Utf8JsonWriter writer, T[] value, JsonSerializerOptions options) =>
        Elements.Write(writer, value, options, ref _element);
}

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
                // Takes the number's raw characters, so 1.50 stays "1.50" and large numbers lose
                // no digits. The value may be spread over several buffer segments, in which case
                // it is joined first.
                return Encoding.UTF8.GetString(reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan);
            case JsonTokenType.True:
                return "true";
            case JsonTokenType.False:
                return "false";
            default:
                // An object or array is passed over whole and gives null.
                reader.Skip();
                return null;
        }
    }

    public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value);
}

/// <summary>Number parsing shared by the numeric converters: JSON numbers, numeric texts, flags.</summary>
internal static class Numbers
{
    /// <summary>
    /// Returns false with 0 for null, objects, arrays and texts that are not numbers. Texts are
    /// parsed independently of the machine's culture, with a point for decimals: "1.5" gives 1.5,
    /// while "1,000" is refused.
    /// </summary>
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
                // The caller gets false but the reader has moved to the closing token, so no
                // further skip is needed.
                reader.Skip();
                break;
        }

        value = 0;
        return false;
    }

    /// <summary>
    /// Tries whole numbers first, because a double cannot hold every long: 9007199254740993 would
    /// come back as 9007199254740992. What fails there goes through double without the reader
    /// having moved, so 1e3 gives 1000, "3.9" gives 3 and true gives 1.
    /// </summary>
    public static bool TryReadInt64(ref Utf8JsonReader reader, out long value)
    {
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
            // The bounds tested above are plus and minus 2 to the 63rd, both excluded, so this
            // cast cannot overflow. The lowest long written in digits is already read by the first
            // step.
            value = (long)Math.Truncate(d);
            return true;
        }

        value = 0;
        return false;
    }

    /// <summary>
    /// Writes the shortest text that reads back to the same value if it has no exponent. The single
    /// flag matters: 0.1f formatted as a float gives 0.1, but as a double it gives
    /// 0.10000000149011612.
    /// </summary>
    public static void WritePlain(Utf8JsonWriter writer, double value, bool single)
    {
        // JSON has no form for NaN or the infinities.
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
        // With infinities and NaN gone, an E can only be an exponent. For example, 0.5 is written
        // at once, while 0.00001 formats as 1E-05 and goes on to the conversion below.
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
        // The bound of 7.9e28 lies just under the largest decimal, above which the cast would
        // throw; larger values are formatted by F0 as whole digits.
        writer.WriteRawValue(plain, skipInputValidation: true);
    }
}

internal sealed class LenientInt32Converter : JsonConverter<int>
{
    /// <summary>
    /// Null reaches Read, where no number branch matches it, and so reads as 0.
    /// </summary>
    public override bool HandleNull => true;

    public override int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var fast))
        {
            return fast;
        }

        // Handles texts, flags and fractions, so "12" and 12.7 both give 12. A value outside the
        // int range, such as 3000000000, gives 0 instead of wrapping round.
        return Numbers.TryReadInt64(ref reader, out var value) && value is >= int.MinValue and <= int.MaxValue ? (int)value : 0;
    }

    public override void Write(Utf8JsonWriter writer, int value, JsonSerializerOptions options) =>
        writer.WriteNumberValue(value);
}

internal sealed class LenientInt64Converter : JsonConverter<long>
{
    public override bool HandleNull => true;

    public override long Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        Numbers.TryReadInt64(ref reader, out var value) ? value : 0;

    public override void Write(Utf8JsonWriter writer, long value, JsonSerializerOptions options) =>
        writer.WriteNumberValue(value);
}

internal sealed class LenientSingleConverter : JsonConverter<float>
{
    public override bool HandleNull => true;

    public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // Parses straight to float; only texts, flags and numbers refused here take the way
        // through double and are then narrowed.
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetSingle(out var fast))
        {
            return fast;
        }

        return Numbers.TryReadDouble(ref reader, out var value) ? (float)value : 0f;
    }

    public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options) =>
        Numbers.WritePlain(writer, value, single: true);
}

internal sealed class LenientDoubleConverter : JsonConverter<double>
{
    public override bool HandleNull => true;

    public override double Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        Numbers.TryReadDouble(ref reader, out var value) ? value : 0d;

    public override void Write(Utf8JsonWriter writer, double value, JsonSerializerOptions options) =>
        Numbers.WritePlain(writer, value, single: false);
}

internal sealed class LenientBooleanConverter : JsonConverter<bool>
{
    public override bool HandleNull => true;

    /// <summary>
    /// Numbers are true unless 0. Null, objects, arrays and unreadable texts give false.
    /// </summary>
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
                if (bool.TryParse(text, out var flag))
                {
                    return flag;
                }

                // Reached for texts other than true and false, which bool.TryParse matches in any
                // letter case: "1" and "0.5" give true, "0" and "yes" give false.
                return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) && number != 0;
            default:
                return Numbers.TryReadDouble(ref reader, out var value) && value != 0;
        }
    }

    public override void Write(Utf8JsonWriter writer, bool value, JsonSerializerOptions options) =>
        writer.WriteBooleanValue(value);
}

/// <summary>Enumerations travel as their integer values; a value without a member is kept as is.</summary>
internal sealed class IntegerEnumConverterFactory : JsonConverterFactory
{
    /// <summary>
    /// A nullable enumeration is not an enum type itself and does not match here.
    /// </summary>
    public override bool CanConvert(Type typeToConvert) => typeToConvert.IsEnum;

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(IntegerEnumConverter<>).MakeGenericType(typeToConvert))!;
}

internal sealed class IntegerEnumConverter<TEnum> : JsonConverter<TEnum>
    where TEnum : struct, Enum
{
    /// <summary>
    /// Tells whether the enumeration has the size of an int, which the reinterpreting casts below
    /// depend on.
    /// </summary>
    private static readonly bool IsInt32 = Enum.GetUnderlyingType(typeof(TEnum)) == typeof(int);

    public override bool HandleNull => true;

    public override TEnum Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // Member names are not read here: the loaders that receive names convert them.
        if (reader.TokenType is not (JsonTokenType.Number or JsonTokenType.String) || !Numbers.TryReadInt64(ref reader, out var value))
        {
            // A number or text is a single token and needs no skip; only an object or array has to
            // be passed over. Flags and null also end in the default.
            if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
            {
                reader.Skip();
            }

            return default;
        }

        if (IsInt32)
        {
            // A number outside the int range becomes 0 before the cast. The cast reads the same
            // four bytes as the enumeration, without boxing.
            var small = value is >= int.MinValue and <= int.MaxValue ? (int)value : 0;
            return Unsafe.As<int, TEnum>(ref small);
        }

        // Enumerations with another underlying type take this slower, boxing conversion.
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

/// <summary>
/// Escapes only what JSON requires (quote, backslash, control characters), so every other character,
/// non-ASCII ones included, is written as itself.
/// </summary>
internal sealed class MinimalJsonEncoder : JavaScriptEncoder
{
    /// <summary>
    /// Static fields are set in textual order, so this instance is built before Chars and Bytes
    /// exist; the constructor must not use them.
    /// </summary>
    public static readonly MinimalJsonEncoder Instance = new();

    /// <summary>
    /// The search sets, WillEncode and TryEncodeUnicodeScalar must agree on what is escaped: the
    /// quote, the backslash and the 32 codes below 0x20.
    /// </summary>
    private static readonly SearchValues<char> Chars = SearchValues.Create(Escaped());
    private static readonly SearchValues<byte> Bytes = SearchValues.Create(Escaped().Select(c => (byte)c).ToArray());

    private MinimalJsonEncoder()
    {
    }

    /// <summary>
    /// The longest escape is a backslash, a u and four hex digits.
    /// </summary>
    public override int MaxOutputCharactersPerInputCharacter => 6;

    public override unsafe int FindFirstCharacterToEncode(char* text, int textLength) =>
        new ReadOnlySpan<char>(text, textLength).IndexOfAny(Chars);

    /// <summary>
    /// Searching single bytes works because the bytes of a multi-byte UTF-8 character are 0x80 or
    /// higher and cannot match an escaped one.
    /// </summary>
    public override int FindFirstCharacterToEncodeUtf8(ReadOnlySpan<byte> utf8Text) => utf8Text.IndexOfAny(Bytes);

    public override bool WillEncode(int unicodeScalar) => unicodeScalar is < 0x20 or '"' or '\\';

    /// <summary>
    /// Returns false with a count of 0 when the buffer is too short for the output.
    /// </summary>
    public override unsafe bool TryEncodeUnicodeScalar(int unicodeScalar, char* buffer, int bufferLength, out int numberOfCharactersWritten)
    {
        var output = new Span<char>(buffer, bufferLength);
        ReadOnlySpan<char> escape = unicodeScalar switch
        {
            '"' => "\\\"",
            '\\' => "\\\\",
            '\n' => "\\n",
            '\r' => "\\r",
            '\t' => "\\t",
            '\b' => "\\b",
            '\f' => "\\f",
            _ => default,
        };

        // Control characters without a short escape get the long form.
        if (escape.IsEmpty && unicodeScalar < 0x20)
        {
            if (bufferLength < 6)
            {
                numberOfCharactersWritten = 0;
                return false;
            }

            "\\u00".CopyTo(output);
            // The two hex digits are the high and low four bits: 0x1F gives 1 and f, so the output
            // ends in 001f.
            output[4] = "0123456789abcdef"[unicodeScalar >> 4];
            output[5] = "0123456789abcdef"[unicodeScalar & 0xF];
            numberOfCharactersWritten = 6;
            return true;
        }

        if (escape.IsEmpty)
        {
            // Characters that need no escape are written as they are; one above 0xFFFF takes two
            // chars, a surrogate pair.
            return new Rune(unicodeScalar).TryEncodeToUtf16(output, out numberOfCharactersWritten);
        }

        if (!escape.TryCopyTo(output))
        {
            numberOfCharactersWritten = 0;
            return false;
        }

        numberOfCharactersWritten = escape.Length;
        return true;
    }

    private static char[] Escaped()
    {
        var chars = new List<char> { '"', '\\' };
        for (var c = 0; c < 0x20; c++)
        {
            chars.Add((char)c);
        }

        return chars.ToArray();
    }
}
