/*
 * Adapts List<T> to the shared array code in Elements, holding the element converter that Read and
 * Write both reuse after the first lookup.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.Net;

internal sealed class LenientListConverter<T> : JsonConverter<List<T>>
{
    private JsonConverter<T>? _element;

    public override List<T>? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        Elements.ReadList(ref reader, options, ref _element);

    public override void Write(Utf8JsonWriter writer, List<T> value, JsonSerializerOptions options) =>
        Elements.Write(writer, value, options, ref _element);
}
