/*
 * Turns each clip into a native sound the first time it is played, keeps that sound until Dispose,
 * and gives the caller a voice number for the play. The number leads back to the sound and its
 * loop flag; a number no longer known is ignored, or reads as not playing. Update polls the
 * voices, so it has to be called regularly for loops to go on and ended voices to be forgotten.
 * RaylibHost gets the device from TryOpen and disposes it before the window closes.
 */
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>Plays the engine's clips through the native audio device.</summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> _sounds = new();
    private readonly Dictionary<int, (Sound Sound, bool Loop)> _voices = new();
    private readonly List<int> _ended = new();
    /// <summary>
    /// Numbers start at 1, which leaves 0 to mean that nothing was played.
    /// </summary>
    private int _next = 1;

    /// <summary>Opens the default device; null when there is none (a virtual screen, a server).</summary>
    public static RaylibAudioDevice? TryOpen(DevLog log)
    {
        // a machine without sound is no fault: the library's own warning is held back and said once here
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Info("No sound device; the game runs silently.");
            return null;
        }

        return new RaylibAudioDevice();
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (!_sounds.TryGetValue(clip, out var sound))
        {
            var samples = clip.GetSamples();
            if (samples.Length == 0)
            {
                // An empty clip gets no sound and no voice, and is not cached.
                return 0;
            }

            var pcm = new short[samples.Length];
            for (var i = 0; i < samples.Length; i++)
            {
                // Clamped first, since a sample beyond full scale would not fit a short: 1.5
                // becomes 32767, 0.5 becomes 16383 (the fraction is cut), -1 becomes -32767.
                pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
            }

            fixed (short* p = pcm)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)pcm.Length,
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 16,
                    Channels = 1,
                    Data = p,
                };
                // Loaded inside the fixed block because the wave's pointer holds only while the
                // array is pinned.
                sound = Raylib.LoadSoundFromWave(wave);
            }

            _sounds[clip] = sound;
        }

        Raylib.SetSoundVolume(sound, volume);
        Raylib.PlaySound(sound);
        var voice = _next++;
        _voices[voice] = (sound, loop);
        return voice;
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var v))
        {
            Raylib.StopSound(v.Sound);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            Raylib.SetSoundVolume(v.Sound, volume);
        }
    }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && Raylib.IsSoundPlaying(v.Sound);

    public void Update()
    {
        _ended.Clear();
        foreach (var (id, v) in _voices)
        {
            if (Raylib.IsSoundPlaying(v.Sound))
            {
                continue;
            }

            if (v.Loop)
            {
                Raylib.PlaySound(v.Sound);
            }
            else
            {
                // Collected here and removed after the loop, so the dictionary is not changed
                // while it is walked.
                _ended.Add(id);
            }
        }

        foreach (var id in _ended)
        {
            _voices.Remove(id);
        }
    }

    public void Dispose()
    {
        foreach (var s in _sounds.Values)
        {
            // Sounds go before the device they were loaded for is closed.
            Raylib.UnloadSound(s);
        }

        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
