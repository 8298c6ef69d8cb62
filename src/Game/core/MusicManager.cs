using Engine;
using Game.Art;

namespace Game.Core;

/// <summary>
/// The one music and sound-effect player of the program: made by the first main scene from its
/// template, kept across scene changes, it plays named tracks and effects and gives the buttons of
/// that moment a click. Music and effects each sound only while their parent is shown; the settings
/// switches show and hide them.
/// </summary>
public sealed class MusicManager : Component
{
    // Values of one game run, kept on the runtime behind the static names.
    private sealed class PerRun
    {
        public MusicManager? instance;
        public bool isMusicOn = true;
        public bool isSfxOn = true;
    }

    private static PerRun ThisRun => EngineRuntime.Current.RunState<PerRun>();

    public const string TemplatePath = GameManager.MusicManagerTemplate;

    /// <summary>Preference: 0 or absent music on, 1 off.</summary>
    public const string PrefMusic = "music";

    /// <summary>Preference: 0 or absent effects on, 1 off.</summary>
    public const string PrefSfx = "sfx";

    public static MusicManager? instance { get => ThisRun.instance; set => ThisRun.instance = value; }

    public static bool isMusicOn { get => ThisRun.isMusicOn; set => ThisRun.isMusicOn = value; }

    public static bool isSfxOn { get => ThisRun.isSfxOn; set => ThisRun.isSfxOn = value; }

    /// <summary>Its children are the music tracks, one audio source each, named like the track.</summary>
    public Transform? musicParent;

    /// <summary>Its children are the effects, named like the effect.</summary>
    public Transform? sfxParent;

    /// <summary>The track asked for now.</summary>
    public AudioSource? _currentAudioSource;

    /// <summary>The track asked for before; it plays unless another has been started since.</summary>
    public AudioSource? _lastAudioSource;

    /// <summary>The music clip asked for last.</summary>
    public string? currentMusic;

    /// <summary>The sound effect asked for last.</summary>
    public string? lastSound;

    protected override void OnCreate()
    {
        // the first player lives on through every later scene; a later one goes at once
        if (instance is { IsDestroyed: false } first && first != this && first.Runtime == Runtime)
        {
            Owner.Destroy();
            return;
        }

        instance = this;
        ButtonSound();
        Owner.SurviveSceneChanges();

        // the switches are read as the player is made, before any object's first frame asks for music,
        // so the village's first request already finds the music shown or hidden
        isMusicOn = Runtime.Prefs.GetInt(PrefMusic) == 0;
        isSfxOn = Runtime.Prefs.GetInt(PrefSfx) == 0;
        MusicSfxController(true);
        MusicSfxController(false);
    }

    protected override void OnDestroyed()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Shows the music or the effects parent when switched on, hides it when off; hidden, its children are silent.</summary>
    public void MusicSfxController(bool _isMusic)
    {
        if (_isMusic)
        {
            musicParent?.Owner.SetActive(isMusicOn);
        }
        else
        {
            sfxParent?.Owner.SetActive(isSfxOn);
        }
    }

    /// <summary>
    /// Music: switches to the named track when another was asked for before (the first request
    /// only records it, and the same track goes on). An effect plays from its start.
    /// </summary>
    public void PlaySound(string soundName, bool isMusic)
    {
        if (isMusic)
        {
            currentMusic = soundName;
            if (musicParent is not { Owner.ActiveSelf: true } music || Source(music, soundName) is not { } source)
            {
                return;
            }

            _currentAudioSource = source;
            if (_lastAudioSource != null && _lastAudioSource.Owner.Name != soundName)
            {
                StopSound();
                source.Play();
                Log.Debug($"Music: {soundName}.");
            }

            _lastAudioSource = source;
            return;
        }

        lastSound = soundName;
        if (sfxParent is { Owner.ActiveSelf: true } effects && Source(effects, soundName) is { } effect)
        {
            effect.Play();
        }
    }

    /// <summary>Stops every music track.</summary>
    public void StopSound()
    {
        if (musicParent is not { Owner.ActiveSelf: true } music)
        {
            return;
        }

        for (var i = 0; i < music.Owner.ChildCount; i++)
        {
            music.Owner.GetChild(i).GetComponent<AudioSource>()?.Stop();
        }
    }

    /// <summary>Every button shown in the loaded scenes now clicks; buttons hidden or made later stay silent.</summary>
    public void ButtonSound()
    {
        foreach (var button in Runtime.Scenes.FindAll<UiButton>())
        {
            button.OnClick.AddListener(() => PlaySound(GameSounds.ButtonSound, false));
        }
    }

    private static AudioSource? Source(Transform parent, string name) => parent.Owner.FindChild(name)?.GetComponent<AudioSource>();

    /// <summary>
    /// Registers the player's template: the music tracks (the home tune starts by itself when the
    /// music is shown, the others when asked for) and the effects, all made by the game.
    /// </summary>
    public static void RegisterTemplate(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.Assets.Contains(TemplatePath))
        {
            return;
        }

        var folder = GameSounds.CacheFolder(runtime);
        runtime.Assets.RegisterTemplate(TemplatePath, root =>
        {
            var player = root.AddComponent<MusicManager>();
            var music = new SceneObject(runtime, "Music", root);

            // shown before the first frame when music is on, so the home tune does not start and stop at once
            music.SetActive(false);
            foreach (var (name, loop, _) in GameSounds.Music)
            {
                var source = new SceneObject(runtime, name, music).AddComponent<AudioSource>();
                source.Clip = GameSounds.Clip(name, folder, runtime.Log);
                source.Loop = loop;
                source.PlayOnEnable = name == GameSounds.HomeBase;
            }

            var sfx = new SceneObject(runtime, "Sfx", root);
            foreach (var (name, _) in GameSounds.Effects)
            {
                new SceneObject(runtime, name, sfx).AddComponent<AudioSource>().Clip = GameSounds.Clip(name, folder, runtime.Log);
            }

            player.musicParent = music.Transform;
            player.sfxParent = sfx.Transform;
        });
    }
}
