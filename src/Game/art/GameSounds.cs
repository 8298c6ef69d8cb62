/*
 * Builds the game's music and effects as float samples from simple waveforms and noise. Clip looks
 * a name up in Music and Effects to get its length, then hands SoundCache a callback, so Make runs
 * only when the cache asks for samples. Make sizes a Track, the switch on the name adds notes,
 * sweeps, kicks and noise into its one shared buffer, and Finish must come last because it
 * squashes the sum into range. Positions are written in seconds or beats and turned into sample
 * indexes inside Track.
 */
using System.Globalization;
using Engine;

namespace Game.Art;

/// <summary>
/// The game's sounds, made by code: short effects and simple looping tunes. Each is made the first
/// time it is played and kept as a wave file in the cache folder, which later runs read back.
/// </summary>
public static class GameSounds
{
    /// <summary>
    /// Samples per second, used both to size the buffer and to place notes in it, so the two stay
    /// in step.
    /// </summary>
    public const int SampleRate = 22050;

    /// <summary>Raised when a sound's making changes, so files kept by an older build are made again.</summary>
    public const int Version = 1;

    /// <summary>
    /// These names are the keys that tie a sound together: its entry in Music or Effects gives the
    /// length, its case in Make gives the notes, and the cache file is named after it. A new sound
    /// needs both the entry and the case.
    /// </summary>
    public const string HomeBase = "HomeBase";
    public const string FindMatch = "FindMatch";
    public const string Battle = "Battle";
    public const string WinBattle = "WinBattle";
    public const string LoseBattle = "LoseBattle";
    public const string ButtonSound = "ButtonSound";
    public const string FinishBuilding = "FinishBuilding";
    public const string FinishTraining = "FinishTraining";
    public const string CollectCoin = "CollectCoin";
    public const string CollectMana = "CollectMana";
    public const string CollectDarkMana = "CollectDarkMana";

    /// <summary>The music tracks: name, whether it repeats, and its length in seconds.</summary>
    public static readonly IReadOnlyList<(string Name, bool Loop, float Seconds)> Music =
    [
        (HomeBase, true, Beats(32, 96)),
        (FindMatch, true, Beats(16, 112)),
        (Battle, true, Beats(32, 144)),
        (WinBattle, false, 2.4f),
        (LoseBattle, false, 2.4f),
    ];

    /// <summary>The effects: name and length in seconds.</summary>
    public static readonly IReadOnlyList<(string Name, float Seconds)> Effects =
    [
        (ButtonSound, 0.08f),
        (FinishBuilding, 0.9f),
        (FinishTraining, 0.55f),
        (CollectCoin, 0.4f),
        (CollectMana, 0.5f),
        (CollectDarkMana, 0.55f),
    ];

    /// <summary>Where the made sounds are kept for a runtime.</summary>
    public static string CacheFolder(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return Path.Combine(runtime.DataDirectory, "cache", "sounds");
    }

    /// <summary>The clip of a sound name, made on first use and kept in <paramref name="folder"/>.</summary>
    public static AudioClip Clip(string name, string folder, DevLog? log = null)
    {
        // Music is searched before Effects, and -1 stands for a name found in neither, since a
        // real length is not negative.
        var seconds = Music.Where(m => m.Name == name).Select(m => m.Seconds)
            .Concat(Effects.Where(e => e.Name == name).Select(e => e.Seconds))
            .DefaultIfEmpty(-1f).First();
        if (seconds < 0)
        {
            throw new ArgumentException($"There is no sound '{name}'.", nameof(name));
        }

        // The version is part of the file name, such as HomeBase.v1.wav, so raising it makes the
        // lookup use a new name instead of the old file.
        var file = string.Create(CultureInfo.InvariantCulture, $"{name}.v{Version}.wav");
        return SoundCache.Clip(name, file, seconds, SampleRate, folder, () => Make(name, seconds), log);
    }

    /// <summary>The samples of a sound, from -1 to 1.</summary>
    public static float[] Make(string name, float seconds)
    {
        // Only a Music entry marked as looping wraps its tails round to the start; effects and
        // jingles are cut at the buffer's end.
        var loop = Music.Any(m => m.Name == name && m.Loop);
        // The length comes from the caller while the note positions below are fixed, so a changed
        // length in the lists does not stretch a sound.
        var t = new Track(SoundCache.SampleCount(seconds, SampleRate), loop);
        switch (name)
        {
            case HomeBase: MakeHomeBase(t); break;
            case FindMatch: MakeFindMatch(t); break;
            case Battle: MakeBattle(t); break;
            case WinBattle: MakeJingle(t, [72, 76, 79, 84], 0.22f, major: true); break;
            case LoseBattle: MakeJingle(t, [67, 63, 60, 55], 0.3f, major: false); break;
            case ButtonSound:
                t.Noise(0, 0.03f, 0.35f, 0.001f, 0.03f, 11);
                t.Note(0, 0.07f, 1320, Wave.Sine, 0.45f, 0.001f, 0.06f);
                break;
            case FinishBuilding:
                // Three knocks at 0, 0.14 and 0.28 s, each a low tone with a noise burst; the
                // seeds 20 to 22 differ so the bursts are not identical. The chord follows at 0.42
                // s, one more step on.
                for (var i = 0; i < 3; i++)
                {
                    t.Note(i * 0.14f, 0.12f, 110, Wave.Triangle, 0.7f, 0.001f, 0.11f);
                    t.Noise(i * 0.14f, 0.05f, 0.3f, 0.001f, 0.05f, 20 + i);
                }

                foreach (var n in new[] { 72, 76, 79 })
                {
                    t.Note(0.42f, 0.45f, Hz(n), Wave.Bell, 0.22f, 0.005f, 0.4f);
                }

                break;
            case FinishTraining:
                t.Note(0, 0.16f, Hz(67), Wave.Square, 0.18f, 0.005f, 0.05f);
                t.Note(0.17f, 0.36f, Hz(74), Wave.Square, 0.18f, 0.005f, 0.25f);
                break;
            case CollectCoin:
                t.Note(0, 0.1f, Hz(83), Wave.Bell, 0.4f, 0.001f, 0.09f);
                t.Note(0.08f, 0.3f, Hz(88), Wave.Bell, 0.45f, 0.001f, 0.28f);
                break;
            case CollectMana:
                // Five notes climb three semitones at a time (72, 75, 78, 81, 84) and start 0.06 s
                // apart, so they overlap into a shimmer.
                for (var i = 0; i < 5; i++)
                {
                    t.Note(i * 0.06f, 0.25f, Hz(72 + (i * 3)), Wave.Sine, 0.22f, 0.01f, 0.2f, vibrato: 6f);
                }

                break;
            case CollectDarkMana:
                // The sweep is loudest halfway through its 0.5 s, which is where the bell enters.
                t.Sweep(0, 0.5f, 70, 220, Wave.Saw, 0.25f);
                t.Note(0.25f, 0.28f, Hz(58), Wave.Bell, 0.3f, 0.005f, 0.25f);
                break;
            default:
                // Clip has already refused unknown names, so this is reached by a direct call with
                // one, or by a listed sound that has no case here.
                throw new ArgumentException($"There is no sound '{name}'.", nameof(name));
        }

        return t.Finish();
    }

    /// <summary>
    /// Seconds taken by a number of beats: 32 beats at 96 per minute last 32 * 60 / 96 = 20 s. The
    /// looping tunes need this to match the beats they write, or the loop point falls off the beat.
    /// </summary>
    private static float Beats(int beats, float bpm) => beats * 60f / bpm;

    /// <summary>
    /// Equal temperament from note 69 at 440 Hz, doubling every 12 steps: 81 gives 880 Hz and 57
    /// gives 220 Hz.
    /// </summary>
    private static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    // a calm tune in C major: four chords, a walking bass and a melody over them
    private static void MakeHomeBase(Track t)
    {
        // Tempo and length must agree with the Music entry: 8 bars of 4 beats, and 32 melody
        // entries of one beat each, fill its 32 beats.
        const float beat = 60f / 96;
        int[][] chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
        int[] melody = [76, 74, 72, 74, 76, 76, 76, -1, 74, 74, 76, 74, 72, -1, 67, -1, 69, 72, 74, 72, 69, 67, 64, -1, 67, 69, 71, 74, 72, -1, -1, -1];
        for (var bar = 0; bar < 8; bar++)
        {
            var chord = chords[bar % 4];
            var start = bar * 4 * beat;
            foreach (var n in chord)
            {
                // Chords sound an octave below the written notes, and their 0.6 s release overlaps
                // the next bar; the last bar's release wraps into the first.
                t.Note(start, 4 * beat, Hz(n - 12), Wave.Triangle, 0.06f, 0.2f, 0.6f);
            }

            for (var b = 0; b < 4; b++)
            {
                // The bass alternates the chord's root and fifth, two octaves down: 36 and 43 for
                // the first chord.
                var root = chord[b % 2 == 0 ? 0 : 2] - 24;
                t.Note(start + (b * beat), beat * 0.9f, Hz(root), Wave.Triangle, 0.2f, 0.01f, 0.2f);
            }
        }

        for (var i = 0; i < melody.Length; i++)
        {
            // An entry of -1 is a rest, yet it still takes up its beat.
            if (melody[i] > 0)
            {
                t.Note(i * beat, beat * 0.95f, Hz(melody[i]), Wave.Bell, 0.16f, 0.01f, 0.35f);
            }
        }
    }

    // a waiting pulse in A minor
    private static void MakeFindMatch(Track t)
    {
        const float beat = 60f / 112;
        for (var b = 0; b < 16; b++)
        {
            // The low pulse holds note 45 for four beats, then 43 for four, while a higher tone
            // answers on the half beat and rises to 69 on each fourth.
            t.Note(b * beat, beat * 0.5f, Hz(b % 8 < 4 ? 45 : 43), Wave.Square, 0.12f, 0.005f, 0.15f);
            t.Note((b * beat) + (beat / 2), beat * 0.4f, Hz(b % 4 == 3 ? 69 : 64), Wave.Sine, 0.1f, 0.005f, 0.15f);
        }
    }

    // drums, a driving bass and a horn line in D minor
    private static void MakeBattle(Track t)
    {
        const float beat = 60f / 144;
        int[] bass = [38, 38, 41, 38, 36, 36, 43, 45];
        int[] horn = [62, -1, 65, 67, 69, -1, 67, 65, 64, -1, 62, -1, 60, 62, 64, -1];
        for (var b = 0; b < 32; b++)
        {
            var at = b * beat;
            t.Kick(at, 0.5f);
            if (b % 2 == 1)
            {
                // Noise on every second beat acts as the snare. Adding the beat to the seed varies
                // the hits, and the range starting at 90 keeps the hi-hat's seeds apart from
                // these.
                t.Noise(at, 0.12f, 0.28f, 0.001f, 0.1f, 40 + b);
            }

            t.Noise(at + (beat / 2), 0.03f, 0.08f, 0.001f, 0.03f, 90 + b);
            // Integer division holds each of the 8 bass notes for four beats, filling the 32; the
            // half beat repeats it an octave up.
            var root = bass[(b / 4) % bass.Length];
            t.Note(at, beat * 0.45f, Hz(root), Wave.Saw, 0.14f, 0.005f, 0.1f);
            t.Note(at + (beat / 2), beat * 0.45f, Hz(root + 12), Wave.Saw, 0.1f, 0.005f, 0.1f);
        }

        for (var i = 0; i < 32; i++)
        {
            var n = horn[i % horn.Length];
            if (n > 0)
            {
                // Horn entries lie two beats apart, so the 16 of them span the 32-beat loop.
                t.Note(i * 2 * beat, beat * 1.8f, Hz(n), Wave.Square, 0.08f, 0.02f, 0.3f, vibrato: 5f);
            }
        }
    }

    /// <summary>
    /// Plays the notes one step apart and lets the last ring on. A major jingle uses bells and adds
    /// a low first note after the last one: with four notes and a step of 0.22 it enters at 0.88 s.
    /// Whatever rings past the buffer's end is dropped.
    /// </summary>
    private static void MakeJingle(Track t, int[] notes, float step, bool major)
    {
        for (var i = 0; i < notes.Length; i++)
        {
            var last = i == notes.Length - 1;
            t.Note(i * step, last ? 1.2f : step, Hz(notes[i]), major ? Wave.Bell : Wave.Triangle, 0.3f, 0.01f, last ? 1f : step * 0.8f);
        }

        if (major)
        {
            t.Note(notes.Length * step, 1.1f, Hz(notes[0] - 12), Wave.Triangle, 0.2f, 0.02f, 1f);
        }
    }

    /// <summary>
    /// Shape turns each value into a waveform, with Bell as its fallback case, so a new member
    /// without its own case there would sound like a bell without the bell's extra decay.
    /// </summary>
    private enum Wave
    {
        Sine,
        Triangle,
        Square,
        Saw,

        /// <summary>A sine with two soft overtones: bells and plucks.</summary>
        Bell,
    }

    /// <summary>A buffer that notes are added into; clipped softly at the end.</summary>
    private sealed class Track(int length, bool loop)
    {
        /// <summary>
        /// The running sum of all sounds added so far; it may exceed 1 until Finish.
        /// </summary>
        private readonly float[] _s = new float[length];

        /// <summary>
        /// Adds one tone. The attack lies inside the duration but the release comes after it, so
        /// the tone takes duration plus release in all.
        /// </summary>
        public void Note(float start, float duration, float freq, Wave wave, float amp, float attack, float release, float vibrato = 0f)
        {
            var from = (int)(start * SampleRate);
            var count = (int)((duration + release) * SampleRate);
            var phase = 0.0;
            for (var i = 0; i < count; i++)
            {
                var t = i / (float)SampleRate;
                // Rises over the attack, holds at 1 until the duration ends, then falls in a
                // straight line. With duration 0.36 and release 0.25, the level at 0.485 s is 1 -
                // 0.125 / 0.25 = 0.5.
                var env = t < attack ? t / attack : t < duration ? 1f : Math.Max(0f, 1f - ((t - duration) / release));
                if (wave == Wave.Bell)
                {
                    // Bells also die away from the moment they are struck, down to about 5% by the
                    // end.
                    env *= MathF.Exp(-3f * t / (duration + release));
                }

                var f = freq * (vibrato > 0 ? 1f + (0.006f * MathF.Sin(2 * MathF.PI * vibrato * t)) : 1f);
                // Phase is summed sample by sample rather than computed as frequency times time,
                // so vibrato bends the pitch without jumps in the wave.
                phase += f / SampleRate;
                Add(from + i, amp * env * Shape(wave, phase));
            }
        }

        public void Sweep(float start, float duration, float fromHz, float toHz, Wave wave, float amp)
        {
            var from = (int)(start * SampleRate);
            var count = (int)(duration * SampleRate);
            var phase = 0.0;
            for (var i = 0; i < count; i++)
            {
                var k = i / (float)count;
                phase += (fromHz + ((toHz - fromHz) * k)) / SampleRate;
                // The half-sine envelope starts from silence and returns to it, so a sweep needs
                // no attack or release.
                Add(from + i, amp * MathF.Sin(MathF.PI * k) * Shape(wave, phase));
            }
        }

        public void Kick(float start, float amp)
        {
            var from = (int)(start * SampleRate);
            var count = (int)(0.18f * SampleRate);
            var phase = 0.0;
            for (var i = 0; i < count; i++)
            {
                var t = i / (float)SampleRate;
                // The pitch drops quickly from 140 Hz towards 50 Hz, which gives the thump of a
                // drum.
                phase += (50 + (90 * MathF.Exp(-t * 30))) / SampleRate;
                Add(from + i, amp * MathF.Exp(-t * 18) * MathF.Sin((float)(2 * Math.PI * phase)));
            }
        }

        /// <summary>A burst of the game's own seeded noise, so every run makes the same sound.</summary>
        public void Noise(float start, float duration, float amp, float attack, float release, int seed)
        {
            // A fresh generator for each burst makes the result depend on the seed alone, not on
            // what was played before.
            var rng = new SeededRandom((ulong)seed);
            var from = (int)(start * SampleRate);
            var count = (int)((duration + release) * SampleRate);
            for (var i = 0; i < count; i++)
            {
                var t = i / (float)SampleRate;
                var env = t < attack ? t / attack : t < duration ? 1f : Math.Max(0f, 1f - ((t - duration) / release));
                Add(from + i, amp * env * ((rng.Value * 2f) - 1f));
            }
        }

        public float[] Finish()
        {
            for (var i = 0; i < _s.Length; i++)
            {
                // Tanh leaves quiet samples almost unchanged (0.1 stays about 0.1) and bends loud
                // sums below full scale (1.5 becomes about 0.91). It works in place and returns
                // the buffer itself, so a second call would squash the sound again.
                _s[i] = MathF.Tanh(_s[i]);
            }

            return _s;
        }

        // what runs past the end of a looping track comes in again at its start, so the loop has no seam
        private void Add(int index, float value)
        {
            if (loop)
            {
                // In a loop of 441000 samples, index 441010 lands on 10. Indexes must not be
                // negative, so starts must be zero or later.
                _s[index % _s.Length] += value;
            }
            else if (index < _s.Length)
            {
                _s[index] += value;
            }
        }

        private static float Shape(Wave wave, double phase)
        {
            // Phase counts whole cycles, not radians; only the fraction matters, so p runs from 0
            // up to 1 within each cycle.
            var p = (float)(phase - Math.Floor(phase));
            return wave switch
            {
                Wave.Sine => MathF.Sin(2 * MathF.PI * p),
                Wave.Triangle => 1f - (4f * MathF.Abs(p - 0.5f)),
                Wave.Square => p < 0.5f ? 0.7f : -0.7f,
                Wave.Saw => (2f * p) - 1f,
                _ => MathF.Sin(2 * MathF.PI * p) + (0.3f * MathF.Sin(4 * MathF.PI * p)) + (0.12f * MathF.Sin(6 * MathF.PI * p)),
            };
        }
    }
}
