/*
 * Encodes an image as a PNG: the signature, then the IHDR, IDAT and IEND chunks in that order.
 * Compress builds the whole pixel stream in memory first, because WriteChunk must put a chunk's
 * length before its data, and Crc32 closes each chunk using a table built once.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Imaging;

/// <summary>Writes an image as an 8-bit RGBA PNG, so drawn pictures can be looked at outside the game.</summary>
public static class PngWriter
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static void Write(ImageData image, Stream output)
    {
        ArgumentNullException.ThrowIfNull(image);
        ArgumentNullException.ThrowIfNull(output);
        output.Write(Signature);

        // Bytes 10 to 12 stay zero: deflate, the standard filter set and no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), image.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), image.Height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        WriteChunk(output, "IHDR", header);

        WriteChunk(output, "IDAT", Compress(image));
        WriteChunk(output, "IEND", []);
    }

    /// <summary>
    /// Replaces an existing file and closes it afterwards; the stream overload leaves its stream
    /// open.
    /// </summary>
    public static void Write(ImageData image, string path)
    {
        using var file = File.Create(path);
        Write(image, file);
    }

    /// <summary>CRC-32 (ISO-HDLC, as PNG uses) of the bytes.</summary>
    public static uint Crc32(ReadOnlySpan<byte> data, uint crc = 0)
    {
        // Undoes the final inversion of an earlier result, so Crc32(b, Crc32(a)) equals the CRC of
        // a followed by b.
        crc ^= 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc ^ 0xFFFFFFFFu;
    }

    private static byte[] Compress(ImageData image)
    {
        var stride = image.Width * 4;
        using var buffer = new MemoryStream();
        using (var z = new ZLibStream(buffer, CompressionLevel.Optimal, leaveOpen: true))
        {
            // The "Up" filter per row: cheap, and it shrinks flat and vertically shaded areas well.
            var row = new byte[stride + 1];
            var px = image.Pixels;
            for (var y = 0; y < image.Height; y++)
            {
                var start = y * stride;
                row[0] = y == 0 ? (byte)0 : (byte)2;
                for (var i = 0; i < stride; i++)
                {
                    // The subtraction wraps modulo 256, as the decoder's addition does: 10 below
                    // 250 is stored as 16, and 250 + 16 wraps back to 10.
                    row[i + 1] = y == 0 ? px[start + i] : (byte)(px[start + i] - px[start + i - stride]);
                }

                z.Write(row);
            }
        }

        // The compressor has been disposed by now, which flushes its last bytes into the buffer.
        return buffer.ToArray();
    }

    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);

        Span<byte> typeBytes = stackalloc byte[4];
        for (var i = 0; i < 4; i++)
        {
            typeBytes[i] = (byte)type[i];
        }

        output.Write(typeBytes);
        output.Write(data);
        // The CRC covers the type and the data but not the length.
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(data, Crc32(typeBytes)));
        output.Write(word);
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                // Entry 128 shifts down to 1 in seven steps, and the eighth turns it into
                // 0xEDB88320.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
