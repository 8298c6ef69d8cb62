/*
 * Claims one-dimensional arrays and List<T>, and creates the matching lenient converter for the
 * element type by reflection.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.Net;

/// <summary>Lists and arrays whose elements of the wrong kind read as the element's default.</summary>
internal sealed class LenientCollectionConverterFactory : JsonConverterFactory
{
    /// <summary>
    /// Rank 1 leaves out int[,] but takes int[][], whose inner arrays are resolved through the
    /// options in turn. The generic definition must be List&lt;&gt; itself, so interfaces and
    /// derived lists are declined.
    /// </summary>
    public override bool CanConvert(Type typeToConvert) =>
        (typeToConvert.IsArray && typeToConvert.GetArrayRank() == 1)
        || (typeToConvert.IsGenericType && typeToConvert.GetGenericTypeDefinition() == typeof(List<>));

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options)
    {
        var converter = typeToConvert.IsArray
            ? typeof(LenientArrayConverter<>).MakeGenericType(typeToConvert.GetElementType()!)
            : typeof(LenientListConverter<>).MakeGenericType(typeToConvert.GetGenericArguments()[0]);
        return (JsonConverter)Activator.CreateInstance(converter)!;
    }
}
