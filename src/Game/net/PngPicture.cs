/*
 * Turns PNG bytes into four-byte RGBA pixels in two stages. The first walks the chunks, checks the
 * header and gathers palette, alpha and compressed data; the second inflates that data, undoes the
 * row filters and expands each pixel. Failure shows up either as an early null or as an exception
 * that Decode turns into null, so callers have one case to handle. No state is kept between calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Engine;

namespace Game.Net;

/// <summary>
/// Reads the pictures of the news cards: 8-bit PNG, grey, RGB, palette, grey with alpha or RGBA,
/// not interlaced. Anything else, or a broken file, reads as no picture.
/// </summary>
public static class PngPicture
{
    /// <summary>Larger sides than any card needs are refused before anything is allocated.</summary>
    public const int MaxSide = 4096;

    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>The picture as a sprite of 100 pixels per unit; null when the bytes are no picture this reads.</summary>
    public static Sprite? ToSprite(string name, byte[] png)
    {
        var pixels = Decode(png);
        return pixels == null ? null : new Sprite(name, pixels) { PixelsPerUnit = 100f };
    }

    public static ImageData? Decode(byte[] png)
    {
        // Truncated or corrupt input may throw from span slicing, indexing or inflating; these
        // four kinds become null, while others reach the caller.
        try
        {
            return DecodeOrThrow(png);
        }
        catch (Exception ex) when (ex is InvalidDataException or ArgumentException or IndexOutOfRangeException or OverflowException)
        {
            return null;
        }
    }

    private static ImageData? DecodeOrThrow(byte[] png)
    {
        // 33 bytes are the 8 of the signature plus a whole header chunk: 12 of framing and 13 of
        // data.
        if (png.Length < 33 || !png.AsSpan(0, 8).SequenceEqual(Signature))
        {
            return null;
        }

        // A colour type of -1 means no header has been read yet, which the end chunk checks.
        int width = 0, height = 0, colourType = -1;
        byte[]? palette = null;
        byte[]? paletteAlpha = null;
        using var packed = new MemoryStream();
        var at = 8;
        // Each chunk has 12 bytes around its data: length, type and checksum, 4 each. Types
        // without a case are stepped over.
        while (at + 12 <= png.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            // The sum is done in long, since a length near the int limit would wrap and pass the
            // check.
            if (length < 0 || at + 12L + length > png.Length)
            {
                return null;
            }

            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    colourType = data[9];
                    // Bytes 8, 9 and 12 hold bit depth, colour type and interlacing. The side
                    // limit keeps the later buffers near 67 MB at most (4096 × 4096 × 4), so their
                    // int sizes can't overflow.
                    if (data[8] != 8 || data[12] != 0 || width is <= 0 or > MaxSide || height is <= 0 or > MaxSide
                        || colourType is not (0 or 2 or 3 or 4 or 6))
                    {
                        return null;
                    }

                    break;
                case "PLTE":
                    palette = data.ToArray();
                    break;
                case "tRNS":
                    paletteAlpha = data.ToArray();
                    break;
                case "IDAT":
                    // The compressed stream may be split over several chunks, so it is joined in
                    // file order before inflating.
                    packed.Write(data);
                    break;
                case "IEND":
                    return colourType < 0 ? null : Unpack(packed.ToArray(), width, height, colourType, palette, paletteAlpha);
            }

            at += 12 + length;
        }

        // Data that runs out before an end chunk gives no picture, even if all rows were there.
        return null;
    }

    private static ImageData? Unpack(byte[] packed, int width, int height, int colourType, byte[]? palette, byte[]? paletteAlpha)
    {
        var channels = colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        if (colourType == 3 && palette == null)
        {
            return null;
        }

        var stride = width * channels;
        // Every row starts with one filter byte: 10 RGB pixels make a stride of 30 but take 31
        // bytes here.
        var raw = new byte[(stride + 1) * height];
        using (var z = new ZLibStream(new MemoryStream(packed), CompressionMode.Decompress))
        {
            var read = 0;
            // A read may return fewer bytes than asked for; zero means the stream ended before all
            // rows were filled.
            while (read < raw.Length)
            {
                var n = z.Read(raw, read, raw.Length - read);
                if (n == 0)
                {
                    return null;
                }

                read += n;
            }
        }

        var rows = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var row = rows.AsSpan(y * stride, stride);
            var above = y == 0 ? Span<byte>.Empty : rows.AsSpan((y - 1) * stride, stride);
            for (var i = 0; i < stride; i++)
            {
                // Left, above and upper left come from finished bytes in rows, not from raw, so
                // rows must go top down and bytes left to right. Left means the same channel one
                // pixel back; neighbours outside the picture count as 0.
                int a = i >= channels ? row[i - channels] : 0;
                int b = y > 0 ? above[i] : 0;
                int c = y > 0 && i >= channels ? above[i - channels] : 0;
                // Sums wrap at 256, as the filters require: 250 + 10 gives 4. The average is taken
                // in int, so a + b keeps its carry.
                row[i] = filter switch
                {
                    0 => src[i],
                    1 => (byte)(src[i] + a),
                    2 => (byte)(src[i] + b),
                    3 => (byte)(src[i] + ((a + b) >> 1)),
                    4 => (byte)(src[i] + Paeth(a, b, c)),
                    _ => throw new InvalidDataException("unknown row filter"),
                };
            }
        }

        var image = new ImageData(width, height);
        var px = image.Pixels;
        for (int p = 0, s = 0; p < width * height; p++, s += channels)
        {
            var o = p * 4;
            switch (colourType)
            {
                case 0:
                    px[o] = px[o + 1] = px[o + 2] = rows[s];
                    px[o + 3] = 255;
                    break;
                case 2:
                    px[o] = rows[s];
                    px[o + 1] = rows[s + 1];
                    px[o + 2] = rows[s + 2];
                    px[o + 3] = 255;
                    break;
                case 3:
                    var entry = rows[s];
                    // A 6-byte palette holds entries 0 and 1; entry 2 would need byte 8, so the
                    // picture is refused.
                    if (entry * 3 + 2 >= palette!.Length)
                    {
                        return null;
                    }

                    px[o] = palette[entry * 3];
                    px[o + 1] = palette[entry * 3 + 1];
                    px[o + 2] = palette[entry * 3 + 2];
                    // The alpha table may be shorter than the palette; entries past its end are
                    // opaque.
                    px[o + 3] = paletteAlpha != null && entry < paletteAlpha.Length ? paletteAlpha[entry] : (byte)255;
                    break;
                case 4:
                    px[o] = px[o + 1] = px[o + 2] = rows[s];
                    px[o + 3] = rows[s + 1];
                    break;
                default:
                    px[o] = rows[s];
                    px[o + 1] = rows[s + 1];
                    px[o + 2] = rows[s + 2];
                    px[o + 3] = rows[s + 3];
                    break;
            }
        }

        return image;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c. With 10, 20 and 12 the estimate is 18, the
    /// distances are 8, 2 and 6, and b wins. Ties go to a, then b; another order would decode wrong
    /// bytes.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
