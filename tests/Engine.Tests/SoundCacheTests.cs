/*
 * Exercises SoundCache.Clip together with the WaveFile format it keeps sounds in. Each cache test
 * passes a maker function and, in most, counts its calls, which tells whether samples came from
 * the maker, from memory or from a file. The folder lies in the test runtime's data directory, so
 * a second Clip call with the same file name plays the part of a later run.
 */
using Engine;

namespace Engine.Tests;

/// <summary>Sounds made by code, kept as wave files and read back by a later run.</summary>
public sealed class SoundCacheTests : IDisposable
{
    private readonly TestRuntime _t = new();

    public void Dispose() => _t.Dispose();

    private string Folder => Path.Combine(_t.DataDir, "cache", "sounds");

    /// <summary>
    /// A sawtooth from -1 up to 0.99 that starts over every 200 samples: index 0 gives -1, 100
    /// gives 0, 200 gives -1 again. It stays within full scale, so encoding clips nothing.
    /// </summary>
    private static float[] Ramp(int n) => Enumerable.Range(0, n).Select(i => (i % 200 / 100f) - 1f).ToArray();

    [Fact]
    public void A_sound_is_made_once_kept_and_read_back_by_the_next_run_as_it_was()
    {
        var made = 0;
        float[] Make()
        {
            made++;
            // 0.1 seconds at 22050 samples a second are 2205 samples, the length the clip asks
            // for.
            return Ramp(2205);
        }

        var first = SoundCache.Clip("Tick", "Tick.v1.wav", 0.1f, 22050, Folder, Make, _t.Runtime.Log);
        Assert.Equal(0, made); // nothing before first use
        var samples = first.GetSamples();
        Assert.Equal(1, made);
        Assert.True(File.Exists(Path.Combine(Folder, "Tick.v1.wav")));
        // The same array comes back, so a second read neither decodes nor makes anything.
        Assert.Same(samples, first.GetSamples());

        // a later run reads the file instead of making the sound again
        var later = SoundCache.Clip("Tick", "Tick.v1.wav", 0.1f, 22050, Folder, Make, _t.Runtime.Log);
        var read = later.GetSamples();
        Assert.Equal(1, made);
        Assert.Equal(samples.Length, read.Length);
        // Sixteen-bit storage rounds each sample by at most about 0.00003, well inside this
        // tolerance.
        Assert.All(samples.Zip(read), p => Assert.InRange(p.Second - p.First, -1e-4f, 1e-4f));
    }

    [Theory]
    [InlineData("damaged")]
    [InlineData("other length")]
    [InlineData("other rate")]
    public void A_kept_file_that_does_not_fit_is_made_again_and_replaced(string how)
    {
        // WriteAllBytes does not create folders.
        Directory.CreateDirectory(Folder);
        var path = Path.Combine(Folder, "Chime.v1.wav");
        // One file cannot be decoded, one has 100 samples instead of 2205, and one has the right
        // count at half the rate.
        File.WriteAllBytes(path, how switch
        {
            "damaged" => "RIFF-not-a-wave"u8.ToArray(),
            "other length" => WaveFile.Encode(Ramp(100), 22050),
            _ => WaveFile.Encode(Ramp(2205), 11025),
        });

        var made = 0;
        var clip = SoundCache.Clip("Chime", "Chime.v1.wav", 0.1f, 22050, Folder, () =>
        {
            made++;
            return Ramp(2205);
        });
        Assert.Equal(2205, clip.GetSamples().Length);
        Assert.Equal(1, made);
        // Decodes the file on disk, not the clip, to show that the bad file was overwritten.
        Assert.True(WaveFile.TryDecode(File.ReadAllBytes(path), out var kept, out var rate));
        Assert.Equal((2205, 22050), (kept.Length, rate));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_costs_only_the_keeping()
    {
        // A plain file takes the folder's path, so no folder can be made there. It lies beside the
        // data directory, out of reach of Dispose, hence the delete at the end.
        File.WriteAllText(Path.Combine(_t.DataDir + "-file"), "a file where the folder should be");
        var clip = SoundCache.Clip("Tick", "Tick.v1.wav", 0.1f, 22050, _t.DataDir + "-file", () => Ramp(2205), _t.Runtime.Log);
        Assert.Equal(2205, clip.GetSamples().Length);
        Assert.Contains(_t.Memory.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("could not be kept", StringComparison.Ordinal));
        File.Delete(_t.DataDir + "-file");
    }

    [Fact]
    public void A_wave_file_holds_mono_sixteen_bit_samples_clipped_to_full_scale()
    {
        var bytes = WaveFile.Encode([0f, 0.5f, -0.5f, 2f, -2f], 8000);
        // A 44-byte header and five samples of two bytes each.
        Assert.Equal(44 + 10, bytes.Length);
        Assert.True(WaveFile.TryDecode(bytes, out var samples, out var rate));
        Assert.Equal(8000, rate);
        // Rounded because 0.5 does not fall exactly on a sixteen-bit step.
        Assert.Equal(new[] { 0f, 0.5f, -0.5f, 1f, -1f }, samples.Select(s => MathF.Round(s, 3)));
        // One byte short cuts into the last sample, and decoding must refuse it.
        Assert.False(WaveFile.TryDecode(bytes.AsSpan(0, bytes.Length - 1), out _, out _));
        Assert.False(WaveFile.TryDecode(ReadOnlySpan<byte>.Empty, out _, out _));
    }
}
