/*
 * Reads a JSON array into a T[] through a pooled buffer, so the growing steps don't allocate a new
 * array while the pool can supply one. The element converter is looked up on first use and kept in
 * a field that Read and Write share. Anything but an array is skipped and gives null, while an
 * empty array gives an empty T[].
 */
using System.Buffers;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.Net;

internal sealed class LenientArrayConverter<T> : JsonConverter<T[]>
{
    private JsonConverter<T>? _element;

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
                // Rent may give more than 16 slots, so the real length is tested. A full buffer of
                // 16 is copied into one of at least 32 before it goes back to the pool.
                if (count == scratch.Length)
                {
                    var larger = ArrayPool<T>.Shared.Rent(count * 2);
                    scratch.AsSpan(0, count).CopyTo(larger);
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

            // The copy has exactly count elements and outlives the buffer, which finally returns
            // even when an element converter throws.
            return scratch.AsSpan(0, count).ToArray();
        }
        finally
        {
            ArrayPool<T>.Shared.Return(scratch, clearArray: RuntimeHelpers.IsReferenceOrContainsReferences<T>());
        }
    }

    public override void Write(Utf8JsonWriter writer, T[] value, JsonSerializerOptions options) =>
        Elements.Write(writer, value, options, ref _element);
}
