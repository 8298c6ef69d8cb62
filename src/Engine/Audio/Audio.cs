namespace Engine;

/// <summary>A sound: mono samples made on first use.</summary>
public sealed class AudioClip
{
    private readonly Func<float[]>? _make;
    private float[]? _samples;

    public AudioClip(string name, float durationSeconds, int sampleRate = 22050, Func<float[]>? make = null)
    {
        Name = name;
        Duration = durationSeconds;
        SampleRate = sampleRate;
        _make = make;
    }

    public string Name { get; }

    public float Duration { get; }

    public int SampleRate { get; }

    /// <summary>Samples from -1 to 1; empty for a silent clip.</summary>
    public float[] GetSamples() => _samples ??= _make?.Invoke() ?? Array.Empty<float>();

    public override string ToString() => Name;
}

/// <summary>What a backend offers to play sound. Without one the game runs silently.</summary>
public interface IAudioDevice
{
    /// <summary>Starts a voice; returns a handle for later calls.</summary>
    int Play(AudioClip clip, float volume, bool loop);

    void Stop(int voice);

    void SetVolume(int voice, float volume);

    bool IsPlaying(int voice);

    /// <summary>Called once a frame for streaming devices.</summary>
    void Update();
}

/// <summary>The engine's audio: sources ask it to play; it forwards to the device if there is one.</summary>
public sealed class AudioSystem
{
    private readonly EngineRuntime _runtime;
    private readonly List<string> _history = new();

    internal AudioSystem(EngineRuntime runtime)
    {
        _runtime = runtime;
    }

    public IAudioDevice? Device { get; set; }

    /// <summary>Names of the latest clips started (newest last, at most 64), for checks and tests.</summary>
    public IReadOnlyList<string> History => _history;

    internal int Start(AudioClip clip, float volume, bool loop)
    {
        if (_history.Count == 64)
        {
            _history.RemoveAt(0);
        }

        _history.Add(clip.Name);
        if (Device == null)
        {
            return 0;
        }

        try
        {
            return Device.Play(clip, volume, loop);
        }
        catch (Exception ex)
        {
            // a failing sound device must not stop the game
            _runtime.Log.Warning($"Sound '{clip.Name}' could not be played: {ex.Message}");
            Device = null;
            return 0;
        }
    }

    internal void Stop(int voice)
    {
        if (voice != 0)
        {
            Device?.Stop(voice);
        }
    }

    internal void SetVolume(int voice, float volume)
    {
        if (voice != 0)
        {
            Device?.SetVolume(voice, volume);
        }
    }

    internal void Update() => Device?.Update();
}

/// <summary>Plays a clip from a scene object: effects once, music looped.</summary>
public sealed class AudioSource : Component
{
    private int _voice;
    private double _startedAt = double.NegativeInfinity;
    private bool _playing;
    private float _volume = 1f;
    private bool _mute;

    public AudioClip? Clip;
    public bool Loop;
    public bool PlayOnEnable;

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            Runtime.Audio.SetVolume(_voice, EffectiveVolume);
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            Runtime.Audio.SetVolume(_voice, EffectiveVolume);
        }
    }

    private float EffectiveVolume => _mute ? 0f : _volume;

    /// <summary>True from Play until the clip ends (never ends while looping) or Stop.</summary>
    public bool IsPlaying =>
        _playing && Clip != null && (Loop || Runtime.Time.UnscaledTime - _startedAt < Clip.Duration);

    public void Play()
    {
        if (Clip == null)
        {
            return;
        }

        Stop();
        _voice = Runtime.Audio.Start(Clip, EffectiveVolume, Loop);
        _startedAt = Runtime.Time.UnscaledTime;
        _playing = true;
    }

    /// <summary>Plays a clip over whatever this source plays, without changing it.</summary>
    public void PlayOneShot(AudioClip clip, float volume = 1f)
    {
        if (!_mute)
        {
            Runtime.Audio.Start(clip, _volume * volume, loop: false);
        }
    }

    public void Stop()
    {
        Runtime.Audio.Stop(_voice);
        _voice = 0;
        _playing = false;
    }

    protected override void OnEnabled()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected override void OnDisabled() => Stop();
}
