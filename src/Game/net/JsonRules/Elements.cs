/*
 * Reads a JSON array into a list and writes a sequence as a JSON array, for the collection
 * converters. The caller passes its own converter field by ref, so the lookup in the options
 * happens once and is then reused.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.Net;

internal static class Elements
{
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
            // Null and tokens of an unaccepted kind bypass the element converter and keep their
            // place as default, so later indexes don't shift: a null between 1 and 3 in a
            // List<int> becomes 0. Skip moves past a whole object or array, or its contents would
            // be read as further elements.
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
