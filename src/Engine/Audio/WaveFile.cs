/*
 * Turns float samples into the bytes of a wave file and back, with a fixed 44-byte header followed
 * by two little-endian bytes per sample. Encode and TryDecode share no state, only that layout and
 * the 32767 scale, so a change to an offset or the scale in one must be matched in the other.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>Mono 16-bit PCM in the RIFF wave layout: how made sounds are kept between runs.</summary>
public static class WaveFile
{
    private const int HeaderBytes = 44;

    public static byte[] Encode(float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        var dataBytes = samples.Length * 2;
        var bytes = new byte[HeaderBytes + dataBytes];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // This size leaves out the first 8 bytes of the file: 3 samples give 36 + 6 = 42 in a file
        // of 50.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (var i = 0; i < samples.Length; i++)
        {
            // Clamping comes first because a sample beyond 1 would not fit a short; 0.5 becomes
            // 16383.5 and rounds to 16384.
            var v = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(s[(HeaderBytes + (i * 2))..], v);
        }

        return bytes;
    }

    /// <summary>Reads what <see cref="Encode"/> writes; false for anything else or a cut file.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> bytes, out float[] samples, out int sampleRate)
    {
        samples = Array.Empty<float>();
        sampleRate = 0;
        // The length test must stay first, since the slices after it would throw on a shorter
        // input.
        if (bytes.Length < HeaderBytes || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8)
            || !bytes[12..16].SequenceEqual("fmt "u8) || !bytes[36..40].SequenceEqual("data"u8))
        {
            return false;
        }

        var format = BinaryPrimitives.ReadInt16LittleEndian(bytes[20..]);
        var channels = BinaryPrimitives.ReadInt16LittleEndian(bytes[22..]);
        var rate = BinaryPrimitives.ReadInt32LittleEndian(bytes[24..]);
        var bits = BinaryPrimitives.ReadInt16LittleEndian(bytes[34..]);
        var dataBytes = BinaryPrimitives.ReadInt32LittleEndian(bytes[40..]);
        // The sum is taken as a long so that a huge declared size cannot wrap round; missing and
        // surplus bytes both fail the match.
        if (format != 1 || channels != 1 || bits != 16 || rate <= 0 || dataBytes < 0 || dataBytes % 2 != 0 || HeaderBytes + (long)dataBytes != bytes.Length)
        {
            return false;
        }

        var read = new float[dataBytes / 2];
        for (var i = 0; i < read.Length; i++)
        {
            // Rounding makes the way back approximate: 16384 returns as about 0.500015, while
            // 32767 returns as exactly 1.
            read[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes[(HeaderBytes + (i * 2))..]) / (float)short.MaxValue;
        }

        samples = read;
        sampleRate = rate;
        return true;
    }
}
