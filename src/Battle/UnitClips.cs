using System.Globalization;

namespace Game.Combat;

/// <summary>One clip of a unit's animation set: its name ("Wlk_1_…", "Atk_2_…"), its frames and how long it runs.</summary>
public sealed record UnitClip(string name, int frames, float seconds, bool loops);

/// <summary>A unit's animation set: its clips in the order the set lists them.</summary>
public sealed class UnitAnimatorController
{
    public string name = string.Empty;
    public List<UnitClip> clips = new();
}

/// <summary>
/// The animation state of one unit's model: the clip playing, how far it is, and its speed. It is
/// stepped on the unit's own frames, so a drawn battle and a headless one stand in the same pose.
/// </summary>
public sealed class UnitAnimator
{
    public UnitAnimatorController? runtimeAnimatorController;

    /// <summary>The clip playing, or none; and where it stands in the unit's clip table.</summary>
    public UnitClip? clip;

    public int group;
    public int variant;
    public int direction;

    /// <summary>Seconds into the clip.</summary>
    public float time;

    /// <summary>0 holds the pose; 1 plays at the clip's own pace.</summary>
    public float speed = 1f;

    /// <summary>Clips started from their beginning so far.</summary>
    public int starts;

    /// <summary>The name of the clip playing, as the animator's current state names it.</summary>
    public string? CurrentStateName => clip?.name;

    /// <summary>Plays a clip: from its start when <paramref name="restart"/>, else going on when it already plays.</summary>
    public void Play(UnitClip next, int inGroup, int inVariant, int inDirection, bool restart)
    {
        ArgumentNullException.ThrowIfNull(next);
        if (!restart && ReferenceEquals(clip, next))
        {
            return;
        }

        clip = next;
        group = inGroup;
        variant = inVariant;
        direction = inDirection;
        time = 0;
        starts++;
    }

    public void Step(float dt) => time += dt * speed;

    /// <summary>The frame to show now: looping clips wrap, the others hold their last frame.</summary>
    public int Frame
    {
        get
        {
            if (clip is not { frames: > 0 } c || c.seconds <= 0)
            {
                return 0;
            }

            var f = (int)(time / (c.seconds / c.frames));
            return c.loops ? f % c.frames : Math.Min(f, c.frames - 1);
        }
    }
}

/// <summary>
/// The clip table of a unit: group 0 the walk clips, group 1 the attack clips; in each group the
/// variants by the number after the name's first "_"; in each variant one clip per direction index,
/// in the set's order.
/// </summary>
public static class UnitClips
{
    public const string WalkMark = "Wlk";
    public const string AttackMark = "Atk";
    public const int WalkGroup = 0;
    public const int AttackGroup = 1;

    /// <summary>Frames and seconds of the game's walk and attack clips.</summary>
    public const int WalkFrames = 4;
    public const float WalkSeconds = 0.6f;
    public const int AttackFrames = 3;
    public const float AttackSeconds = 0.3f;

    /// <summary>Attack variants of the game's sets: a swing, a lunge and a heavy blow, which the draw never picks.</summary>
    public const int AttackVariants = 3;

    /// <summary>
    /// The animation set every unit of the game has: one walk and three attack variants, each with a
    /// clip per direction index, named group, variant and direction ("Wlk_1_0" … "Atk_3_3").
    /// </summary>
    public static UnitAnimatorController GameSet(string name)
    {
        var set = new UnitAnimatorController { name = name };
        for (var d = 0; d < 4; d++)
        {
            set.clips.Add(new UnitClip(Name(WalkMark, 1, d), WalkFrames, WalkSeconds, loops: true));
        }

        for (var v = 1; v <= AttackVariants; v++)
        {
            for (var d = 0; d < 4; d++)
            {
                set.clips.Add(new UnitClip(Name(AttackMark, v, d), AttackFrames, AttackSeconds, loops: false));
            }
        }

        return set;
    }

    private static string Name(string mark, int variant, int direction) =>
        string.Create(CultureInfo.InvariantCulture, $"{mark}_{variant}_{direction}");

    /// <summary>Builds the table; a clip whose name has neither mark or no variant number is left out and named in <paramref name="unreadable"/>.</summary>
    public static List<List<List<UnitClip>>> Table(IEnumerable<UnitClip> clips, List<string>? unreadable = null)
    {
        ArgumentNullException.ThrowIfNull(clips);
        var table = new List<List<List<UnitClip>>> { new(), new() };
        foreach (var clip in clips)
        {
            var pieces = clip.name.Split('_');
            var group = clip.name.Contains(WalkMark, StringComparison.Ordinal) ? WalkGroup
                : clip.name.Contains(AttackMark, StringComparison.Ordinal) ? AttackGroup : -1;
            if (group < 0 || pieces.Length < 2 || !int.TryParse(pieces[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
            {
                unreadable?.Add(clip.name);
                continue;
            }

            var variants = table[group];
            while (variants.Count < n)
            {
                variants.Add(new List<UnitClip>());
            }

            variants[n - 1].Add(clip);
        }

        return table;
    }

    /// <summary>
    /// The attack variant drawn for one blow: from 0 to the number of variants less two, so the last is
    /// never drawn; with one variant, that one.
    /// </summary>
    public static int AttackVariant(int variants, Engine.SeededRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        return random.Range(0, Math.Max(1, variants - 1));
    }
}
