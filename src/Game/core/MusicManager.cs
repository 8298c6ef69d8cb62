using Engine;

namespace Game.Core;

/// <summary>STAND-IN: the music player; will play the named music clips and sound effects.</summary>
public sealed partial class MusicManager : Component
{
    // Values of one game run, kept on the runtime behind the static names.
    private sealed class PerRun
    {
        public MusicManager? instance;
    }

    private static PerRun ThisRun => EngineRuntime.Current.RunState<PerRun>();

    public static MusicManager? instance { get => ThisRun.instance; set => ThisRun.instance = value; }

    /// <summary>The music clip asked for last.</summary>
    public string? currentMusic;

    /// <summary>The sound effect asked for last.</summary>
    public string? lastSound;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Music switches to the named clip when it differs; an effect will play when effects are on.</summary>
    public void PlaySound(string soundName, bool isMusic)
    {
        if (isMusic)
        {
            currentMusic = soundName;
        }
        else
        {
            lastSound = soundName;
        }
    }
}
