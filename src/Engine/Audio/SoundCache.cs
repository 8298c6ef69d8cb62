namespace Engine;

/// <summary>
/// Sounds made by code once and kept as wave files in a folder, so a later run reads them back
/// instead of making them again.
/// </summary>
public static class SoundCache
{
    /// <summary>
    /// A clip whose samples come, on first use, from <paramref name="folder"/>/<paramref name="fileName"/>
    /// when that file holds a sound of this length and rate, else from <paramref name="make"/>, whose
    /// result is then written there. A folder that cannot be written only costs making it again next time.
    /// </summary>
    public static AudioClip Clip(string name, string fileName, float durationSeconds, int sampleRate, string folder, Func<float[]> make, DevLog? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(make);
        if (fileName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || fileName.Contains("..", StringComparison.Ordinal))
        {
            throw new ArgumentException($"'{fileName}' is not a plain file name.", nameof(fileName));
        }

        var path = Path.Combine(folder, fileName);
        var length = SampleCount(durationSeconds, sampleRate);
        return new AudioClip(name, durationSeconds, sampleRate, () => Read(path, length, sampleRate) ?? MakeAndKeep(path, length, sampleRate, make, log));
    }

    /// <summary>The samples a clip of this length holds.</summary>
    public static int SampleCount(float durationSeconds, int sampleRate) => (int)MathF.Round(durationSeconds * sampleRate);

    private static float[]? Read(string path, int length, int sampleRate)
    {
        try
        {
            if (File.Exists(path) && WaveFile.TryDecode(File.ReadAllBytes(path), out var samples, out var rate) && rate == sampleRate && samples.Length == length)
            {
                return samples;
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }

        return null;
    }

    private static float[] MakeAndKeep(string path, int length, int sampleRate, Func<float[]> make, DevLog? log)
    {
        var samples = make();
        if (samples.Length != length)
        {
            Array.Resize(ref samples, length);
        }

        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(temp, WaveFile.Encode(samples, sampleRate));
            File.Move(temp, path, overwrite: true);
            log?.Debug($"Sound {Path.GetFileName(path)} made and kept.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"The sound {Path.GetFileName(path)} could not be kept in {Path.GetDirectoryName(path)}: {ex.Message}");
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
            }
        }

        return samples;
    }
}
