using System.Diagnostics;
using System.Reflection;
using System.Text.Json;

namespace DevServer.Api;

/// <summary>
/// Handlers read a request's parsed body through <see cref="JsonElement"/>, which throws when a
/// value has another kind than the one read (an object read from a number, a list indexed past
/// its end, an integer read from 1.5). Such a throw is a body of the wrong shape, which any client
/// can send: it is refused like any other malformed request, not treated as a fault of the server.
/// </summary>
internal static class BodyShape
{
    private static readonly Assembly JsonAssembly = typeof(JsonElement).Assembly;

    private static readonly HashSet<Type> ReadSide =
    [
        typeof(JsonElement),
        typeof(JsonElement.ArrayEnumerator),
        typeof(JsonElement.ObjectEnumerator),
        typeof(JsonProperty),
        typeof(JsonDocument),
    ];

    /// <summary>The throw helpers of a read of the wrong kind or of a number that does not fit.</summary>
    private static readonly HashSet<string> ReadThrows = new(StringComparer.Ordinal)
    {
        "ThrowJsonElementWrongTypeException",
        "ThrowFormatException",
    };

    public static bool IsWrongShape(Exception ex)
    {
        // exactly these: a disposed document (ObjectDisposedException) is the server's own fault
        var type = ex.GetType();
        if (type != typeof(InvalidOperationException) && type != typeof(FormatException) && type != typeof(IndexOutOfRangeException))
        {
            return false;
        }

        // from where it was thrown up to the first frame outside the JSON library, one frame must be a read
        foreach (var frame in new StackTrace(ex, false).GetFrames())
        {
            var method = frame.GetMethod();
            var declaring = method?.DeclaringType;
            if (declaring == null || declaring.Assembly != JsonAssembly)
            {
                return false;
            }

            if (ReadSide.Contains(declaring) || (declaring.Name == "ThrowHelper" && ReadThrows.Contains(method!.Name)))
            {
                return true;
            }
        }

        return false;
    }
}
