/*
 * Plays through the game's sound as a user would, with the main scene open and the settings
 * switches clicked. The player is reached through its static instance, while the runtime's audio
 * history records each sound that starts, so a repeated or silenced request shows as a missing
 * entry. Switch states are checked in the stored preferences, in the player's parent objects and
 * in the panel's labels. Other tests cover the settings panel's texts, an older switch with its
 * own preference, and the making and caching of the sound files.
 */
using Engine;
using Game.Art;
using Game.Core;
using Game.Scenes;

namespace Game.Tests;

/// <summary>The music player the main scene makes, its tunes and effects, and the settings switches that hold them.</summary>
public sealed class MusicTests : IDisposable
{
    /// <summary>
    /// A test may open two scenes to imitate two starts, so all of them are kept here for Dispose.
    /// </summary>
    private readonly List<WorldMapScene> _scenes = new();

    public void Dispose()
    {
        foreach (var s in _scenes)
        {
            s.Dispose();
        }
    }

    private WorldMapScene Open(string? dataDir = null)
    {
        var s = new WorldMapScene(dataDir: dataDir);
        // Added before it is opened, so a scene whose opening fails is still disposed.
        _scenes.Add(s);
        s.Open();
        return s;
    }

    /// <summary>
    /// Read from the static field at each use: after a second scene is opened, this is the player
    /// of that later start.
    /// </summary>
    private static MusicManager Player => MusicManager.instance!;

    /// <summary>
    /// Each tune has its own child object under the music parent, named after the tune. An unknown
    /// name fails here with a null reference.
    /// </summary>
    private static AudioSource Track(string name) => Player.musicParent!.Owner.FindChild(name)!.GetComponent<AudioSource>()!;

    /// <summary>
    /// A copy of the history, so a list taken earlier doesn't grow while the test goes on.
    /// </summary>
    private static List<string> Started(WorldMapScene s) => s.Runtime.Audio.History.ToList();

    // the tunes started, without the buttons' clicks
    private static List<string> Tunes(WorldMapScene s) => Started(s).Where(n => GameSounds.Music.Any(m => m.Name == n)).ToList();

    /// <summary>
    /// Goes through the HUD button and leaves half a second for the panel to open. The press adds a
    /// button click to the audio history while effects are on, so tests that compare tunes
    /// afterwards filter it out.
    /// </summary>
    private static SettingsController OpenSettings(WorldMapScene s)
    {
        s.Click(s.Hud.panelMainGameGo!.FindDescendant("Bt_Setting")!);
        s.Run(0.5f);
        Assert.Equal(new[] { PanelSlot.Settings }, s.OpenPanels());
        return s.Panel(PanelSlot.Settings).GetComponent<SettingsController>()!;
    }

    /// <summary>
    /// The history gains an entry only when a tune starts. Two requests for home and two for battle
    /// therefore leave two entries, and the return home adds the third.
    /// </summary>
    [Fact]
    public void The_home_tune_plays_with_the_village_and_a_battle_replaces_it_once()
    {
        var s = Open();
        Assert.Equal(new[] { GameSounds.HomeBase }, Started(s));
        Assert.True(Track(GameSounds.HomeBase).IsPlaying);
        Assert.True(Track(GameSounds.HomeBase).Loop);

        // the same tune again goes on, a new one stops the old
        Player.PlaySound(GameSounds.HomeBase, true);
        Player.PlaySound(GameSounds.Battle, true);
        Player.PlaySound(GameSounds.Battle, true);
        Assert.Equal(new[] { GameSounds.HomeBase, GameSounds.Battle }, Started(s));
        Assert.False(Track(GameSounds.HomeBase).IsPlaying);
        Assert.True(Track(GameSounds.Battle).IsPlaying);

        // back home, as the world map's home view asks
        s.Hud.SetIfWorldMap(true);
        Assert.Equal(new[] { GameSounds.HomeBase, GameSounds.Battle, GameSounds.HomeBase }, Started(s));
        Assert.False(Track(GameSounds.Battle).IsPlaying);
        Assert.Same(Track(GameSounds.HomeBase), Player._lastAudioSource);

        // an unknown name changes nothing
        Player.PlaySound("Lullaby", true);
        Assert.True(Track(GameSounds.HomeBase).IsPlaying);
        Assert.Same(Track(GameSounds.HomeBase), Player._lastAudioSource);
    }

    /// <summary>
    /// The preference is stored the other way round from the flag: 1 is off, 0 is on. Of the
    /// button's two labels, child 0 is shown for on and child 1 for off.
    /// </summary>
    [Fact]
    public void With_music_switched_off_nothing_plays_and_switched_on_the_home_tune_starts_by_itself()
    {
        var s = Open();
        var settings = OpenSettings(s);
        s.Click(settings.btnMusic!.Owner);
        Assert.False(MusicManager.isMusicOn);
        Assert.Equal(1, s.Runtime.Prefs.GetInt("music"));
        Assert.False(Player.musicParent!.Owner.ActiveSelf);
        Assert.False(Track(GameSounds.HomeBase).IsPlaying);
        Assert.Same(settings.btnOffSprite, settings.btnMusic.Sprite);
        Assert.Equal((false, true), (settings.btnMusic.Owner.GetChild(0).ActiveSelf, settings.btnMusic.Owner.GetChild(1).ActiveSelf));

        // A request made while music is off is dropped and not remembered: the last source stays
        // the home tune. That is why switching on brings back home and not battle.
        Player.PlaySound(GameSounds.Battle, true);
        Assert.Equal(new[] { GameSounds.HomeBase }, Tunes(s));
        Assert.Same(Track(GameSounds.HomeBase), Player._lastAudioSource);

        s.Click(settings.btnMusic.Owner);
        Assert.Equal(0, s.Runtime.Prefs.GetInt("music"));
        // No PlaySound call comes before this check; switching on is enough to restart the tune.
        Assert.True(Track(GameSounds.HomeBase).IsPlaying);
        Assert.Equal(new[] { "off", "on" }, s.Analytics.Named("setting").Select(e => e.Parameters[0].Value));
        Assert.All(s.Analytics.Named("setting"), e => Assert.Equal("music", e.Parameters[0].Name));
    }

    [Fact]
    public void The_switches_are_stored_and_the_next_start_reads_them_back()
    {
        var first = Open();
        var settings = OpenSettings(first);
        first.Click(settings.btnMusic!.Owner);
        first.Click(settings.btnSfx!.Owner);
        Assert.Equal((1, 1), (first.Runtime.Prefs.GetInt("music"), first.Runtime.Prefs.GetInt("sfx")));

        // the next start on this device
        var next = Open(first.DataDir);
        Assert.False(MusicManager.isMusicOn);
        Assert.False(MusicManager.isSfxOn);
        Assert.False(Player.musicParent!.Owner.ActiveSelf);
        Assert.False(Player.sfxParent!.Owner.ActiveSelf);
        Assert.Empty(Started(next));
        // An effect asked for by code is silenced as well, not just the tunes.
        Player.PlaySound(GameSounds.CollectCoin, false);
        Assert.Empty(Started(next));

        var shown = OpenSettings(next);
        Assert.Equal(SettingsController.TextOff, shown.btnMusic!.Owner.GetChild(1).GetComponent<UiText>()!.Text);
        Assert.Equal((false, true), (shown.btnMusic.Owner.GetChild(0).ActiveSelf, shown.btnMusic.Owner.GetChild(1).ActiveSelf));
        Assert.Equal((false, true), (shown.btnSfx!.Owner.GetChild(0).ActiveSelf, shown.btnSfx.Owner.GetChild(1).ActiveSelf));

        // and on again, they sound again
        next.Click(shown.btnSfx.Owner);
        // Just the effects switch was pressed, so this shows that the two switches work
        // independently: the effect sounds while music is still off.
        Player.PlaySound(GameSounds.CollectCoin, false);
        Assert.Equal(GameSounds.CollectCoin, Started(next)[^1]);
    }

    /// <summary>
    /// Click sounds are attached to the buttons visible when the player is made. The settings panel
    /// is hidden at that moment, so its buttons stay silent even after it opens.
    /// </summary>
    [Fact]
    public void The_buttons_shown_when_the_player_is_made_click_and_those_on_hidden_panels_do_not()
    {
        var s = Open();
        s.Click(s.Hud.panelMainGameGo!.FindDescendant("Bt_Setting")!);
        Assert.Contains(GameSounds.ButtonSound, Started(s));

        var before = Started(s).Count(n => n == GameSounds.ButtonSound);
        s.Run(0.5f);
        s.Click(s.Panel(PanelSlot.Settings).FindDescendant("Bt_Sfx")!);
        // The second press turns effects back on, so the missing click can't be put down to
        // effects being left off.
        s.Click(s.Panel(PanelSlot.Settings).FindDescendant("Bt_Sfx")!);
        Assert.Equal(before, Started(s).Count(n => n == GameSounds.ButtonSound));
    }

    /// <summary>
    /// Loading the scene again must not leave a second player: one undestroyed manager remains, it
    /// is the same object, and the history still holds a single start of the home tune.
    /// </summary>
    [Fact]
    public void A_main_scene_loaded_again_keeps_the_first_player_and_its_tune()
    {
        var s = Open();
        var first = Player;
        s.Runtime.Scenes.LoadNow(MainScene.SceneName);
        s.Run(0.2f);
        Assert.Same(first, MusicManager.instance);
        Assert.Single(s.Runtime.Scenes.FindAll<MusicManager>(), m => !m.IsDestroyed);
        Assert.Equal(new[] { GameSounds.HomeBase }, Started(s));
    }

    [Fact]
    public void The_settings_panel_names_the_language_and_the_account_rows_and_shows_the_player()
    {
        var s = Open();
        // Set before the panel opens, so the language name it has to show is known.
        s.Runtime.Prefs.SetString("LanguageChosenString", "English");
        var settings = OpenSettings(s);
        s.Run(0.1f);
        var table = LanguageManager.CurrentTable(s.Runtime);
        Assert.Equal("English", settings.languageText!.Text);
        Assert.Equal("Tamsin", settings.playerNameTx!.Text);
        // a guest: the games account is not connected and no social account is linked
        Assert.Equal(SettingsController.NotConnectedText, settings.googlePlayText!.Text);
        Assert.Equal(SettingsController.NotLinkedText, settings.facebookText!.Text);
        Assert.False(settings.googlePlayImage!.Greyed);
        Assert.True(settings.facebookImage!.Greyed && settings.deviceImage!.Greyed);

        // the credits come over the panel and go with their button
        s.Click(s.Panel(PanelSlot.Settings).FindDescendant("Bt_Credits")!);
        // The credits screen is searched for across the scene and not inside the settings panel.
        // Its close button must remove the component altogether, not merely hide it.
        s.Runtime.StepFrames(2);
        var credits = s.Runtime.Scenes.FindAll<CreditsScreen>().Single();
        Assert.Contains("Village Wars", credits.Owner.GetComponentInChildren<UiText>()!.Text, StringComparison.Ordinal);
        s.Click(credits.Owner.FindDescendant(CreditsScreen.CloseButtonName)!);
        s.Runtime.StepFrames(2);
        Assert.Empty(s.Runtime.Scenes.FindAll<CreditsScreen>());
        // Opening the credits is the one setting event of this visit; showing the panel itself
        // reports nothing.
        Assert.Equal(new[] { "credits" }, s.Analytics.Named("setting").Select(e => e.Parameters[0].Name));

        s.Click(s.Find(s.Panel(PanelSlot.Settings), "Bt_Close"));
        Assert.Empty(s.OpenPanels());
    }

    /// <summary>
    /// With nothing stored the music counts as on, so the first press shows off and the third ends
    /// there again, stored as -1. This switch has its own preference and image and leaves the music
    /// player's flag alone.
    /// </summary>
    [Fact]
    public void The_older_switch_shows_off_on_off_from_an_empty_preference_and_touches_no_sound()
    {
        var s = Open();
        var old = new SceneObject(s.Runtime, "SettingManager").AddComponent<SettingManager>();
        old.uiToggleMusic = new SceneObject(s.Runtime, "Toggle").AddComponent<UiImage>();
        (old.onSprite, old.offSprite) = (new Sprite("On", 1, 1), new Sprite("Off", 1, 1));
        var shown = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            old.ToggleMusic();
            shown.Add(old.uiToggleMusic.Sprite!.Name);
        }

        Assert.Equal(new[] { "Off", "On", "Off" }, shown);
        Assert.Equal(-1, s.Runtime.Prefs.GetInt(SettingManager.PrefIsMusicOn));
        Assert.True(MusicManager.isMusicOn);
    }

    /// <summary>
    /// Walks through all tunes and effects. The sample count must match the clip's length at the
    /// common rate, samples must stay within -1 and 1, and a peak above 0.1 rules out a clip that
    /// is technically valid but silent. The cache file carries the version in its name, so raising
    /// the version leads to new files instead of old ones being reused.
    /// </summary>
    [Fact]
    public void Every_sound_is_made_by_the_game_at_its_length_within_full_scale_and_kept_in_the_cache()
    {
        var s = Open();
        var folder = GameSounds.CacheFolder(s.Runtime);
        foreach (var name in GameSounds.Music.Select(m => m.Name).Concat(GameSounds.Effects.Select(e => e.Name)))
        {
            var clip = GameSounds.Clip(name, folder);
            var samples = clip.GetSamples();
            Assert.Equal(SoundCache.SampleCount(clip.Duration, GameSounds.SampleRate), samples.Length);
            Assert.All(samples, v => Assert.InRange(v, -1f, 1f));
            Assert.True(samples.Max(MathF.Abs) > 0.1f, $"{name} is all but silent");
            Assert.True(File.Exists(Path.Combine(folder, $"{name}.v{GameSounds.Version}.wav")), $"{name} was not kept");
        }

        // the same every time, so a kept file and a new making agree
        Assert.Equal(GameSounds.Make(GameSounds.Battle, 1f), GameSounds.Make(GameSounds.Battle, 1f));
    }
}
