/*
 * Supplies the JSON writer with an encoder that leaves ordinary text alone. The two Find methods
 * locate the first character to escape, WillEncode answers the same question for one scalar, and
 * TryEncodeUnicodeScalar produces the escape. Escaped and WillEncode state the same set
 * separately, so they must be changed together.
 */
using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;

namespace Game.Net;

/// <summary>
/// Escapes only what JSON requires (quote, backslash, control characters), so every other character,
/// non-ASCII ones included, is written as itself.
/// </summary>
internal sealed class MinimalJsonEncoder : JavaScriptEncoder
{
    /// <summary>
    /// Static initialisers run in textual order, so this instance is built before Chars and Bytes
    /// exist; the constructor must not use them.
    /// </summary>
    public static readonly MinimalJsonEncoder Instance = new();

    private static readonly SearchValues<char> Chars = SearchValues.Create(Escaped());
    /// <summary>
    /// The narrowing cast loses nothing because the set is ASCII, and UTF-8 bytes of multi-byte
    /// characters are 0x80 or above, so they can't match.
    /// </summary>
    private static readonly SearchValues<byte> Bytes = SearchValues.Create(Escaped().Select(c => (byte)c).ToArray());

    private MinimalJsonEncoder()
    {
    }

    /// <summary>
    /// The longest escape is a backslash, u and four hex digits.
    /// </summary>
    public override int MaxOutputCharactersPerInputCharacter => 6;

    public override unsafe int FindFirstCharacterToEncode(char* text, int textLength) =>
        new ReadOnlySpan<char>(text, textLength).IndexOfAny(Chars);

    public override int FindFirstCharacterToEncodeUtf8(ReadOnlySpan<byte> utf8Text) => utf8Text.IndexOfAny(Bytes);

    public override bool WillEncode(int unicodeScalar) => unicodeScalar is < 0x20 or '"' or '\\';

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

        if (escape.IsEmpty && unicodeScalar < 0x20)
        {
            // Checked before copying, since CopyTo throws on a short buffer; returning false with
            // 0 written reports the lack of room instead.
            if (bufferLength < 6)
            {
                numberOfCharactersWritten = 0;
                return false;
            }

            "\\u00".CopyTo(output);
            output[4] = "0123456789abcdef"[unicodeScalar >> 4];
            output[5] = "0123456789abcdef"[unicodeScalar & 0xF];
            numberOfCharactersWritten = 6;
            return true;
        }

        if (escape.IsEmpty)
        {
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
