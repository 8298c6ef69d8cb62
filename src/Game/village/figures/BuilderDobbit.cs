using System.Collections;
using System.Numerics;
using Engine;
using Game.Art;
using Game.Combat;
using Game.Core;

namespace Game.Village.Figures;

/// <summary>One motion of the builder figure: its name ("Wlk_1_…" or "Atk_1_…") and its frames.</summary>
public sealed class BuilderClip
{
    public string name = string.Empty;
    public Sprite?[] frames = Array.Empty<Sprite?>();
}

/// <summary>Plays the builder's clips frame by frame; switched off, the figure freezes in its pose.</summary>
public sealed class BuilderAnimator : Component
{
    /// <summary>Seconds a frame shows.</summary>
    public const float FrameTime = 0.2f;

    public SpriteRenderer? spriteRenderer;

    /// <summary>The clips the figure can play, in facing order within each motion.</summary>
    public List<BuilderClip> clips = new();

    /// <summary>The clip playing now.</summary>
    public BuilderClip? clip;

    private float _t;

    public void Play(BuilderClip next)
    {
        ArgumentNullException.ThrowIfNull(next);
        clip = next;
        _t = 0f;
        Show(0);
    }

    protected override void OnLateUpdate()
    {
        if (clip is not { frames.Length: > 0 } playing)
        {
            return;
        }

        _t += Runtime.Time.DeltaTime;
        Show((int)(_t / FrameTime) % playing.frames.Length);
    }

    private void Show(int frame)
    {
        spriteRenderer ??= GetComponent<SpriteRenderer>();
        if (spriteRenderer != null && clip is { frames.Length: > 0 } c && c.frames[frame] is { } sprite)
        {
            spriteRenderer.Sprite = sprite;
        }
    }
}

/// <summary>
/// The builder figure of a builder hut: while idle it wanders around its hut with pauses; with a job
/// it walks to a spot beside the structure and works there facing it, moving on now and then. The
/// figure is only a look: the construction runs by its own clock.
/// </summary>
public sealed class BuilderDobbit : Component
{
    /// <summary>The figure's template; its object name is the one the editor looks for under a hut's look.</summary>
    public const string TemplatePath = "Prefabs/Builder/DobbitPrefab";

    public const string WalkMark = "Wlk";
    public const string WorkMark = "Atk";

    public int dobbitMovementSpeed;
    public int dobbitAttackRange;
    public int targetConstructionMultiplier;
    public int autoSearchMultiplierMax;
    public int autoSearchMultiplierMin;
    public int mapIndex;
    public int listIndex;

    /// <summary>The builder hut; set when the figure is placed.</summary>
    public SceneObject? parentWorkshop;

    public BuilderAnimator? thisAnimator;

    /// <summary>The clips the table is built from.</summary>
    public List<BuilderClip>? thisRuntimeAnimatorController;

    /// <summary>[0] walk, [1] work; entry n − 1 the clips numbered n; within it the clips by facing.</summary>
    public List<List<List<BuilderClip>>>? thisAnimationClip;

    public Vector3 targetPos;
    public Routine? startOverRoutine;
    public Routine? autoSearchRoutine;
    public Routine? autoBuildConstructionRoutine;

    private Transform? _targetBaseConstruction;
    private int _facing = 2;

    /// <summary>The structure or obstacle being worked on; none while idle. Every change starts the figure over.</summary>
    public Transform? targetBaseConstruction
    {
        get => _targetBaseConstruction is { Owner.IsDestroyed: false } t ? t : null;
        set
        {
            _targetBaseConstruction = value;
            StopRoutine(startOverRoutine);
            if (!IsDestroyed && Enabled && Owner.ActiveInHierarchy)
            {
                startOverRoutine = StartRoutine(StartOver());
            }
        }
    }

    /// <summary>The spot the figure walks to now; null while it stands.</summary>
    public Vector3? Target { get; private set; }

    /// <summary>The figure plays its work clip at its job.</summary>
    public bool IsWorking => thisAnimator is { Enabled: true, clip: { } c } && c.name.Contains(WorkMark, StringComparison.Ordinal);

    private bool HasJob => targetBaseConstruction != null;

    protected override void OnStart()
    {
        thisAnimator ??= Owner.GetComponentInChildren<BuilderAnimator>(true);
        thisRuntimeAnimatorController ??= thisAnimator?.clips;
        var walk = new List<List<BuilderClip>>();
        var work = new List<List<BuilderClip>>();
        foreach (var clip in thisRuntimeAnimatorController ?? new List<BuilderClip>())
        {
            var parts = clip.name.Split('_');
            if (parts.Length < 2 || !int.TryParse(parts[1], out var n) || n < 1)
            {
                continue;
            }

            var kind = clip.name.Contains(WalkMark, StringComparison.Ordinal) ? walk : clip.name.Contains(WorkMark, StringComparison.Ordinal) ? work : null;
            if (kind == null)
            {
                continue;
            }

            while (kind.Count < n)
            {
                kind.Add(new List<BuilderClip>());
            }

            kind[n - 1].Add(clip);
        }

        thisAnimationClip = new List<List<List<BuilderClip>>> { walk, work };
    }

    protected override void OnEnabled()
    {
        StopRoutine(startOverRoutine);
        startOverRoutine = StartRoutine(StartOver());
    }

    protected override void OnDisabled()
    {
        StopRoutine(startOverRoutine);
        StopRoutine(autoSearchRoutine);
        StopRoutine(autoBuildConstructionRoutine);
    }

    /// <summary>Freezes the figure for the rest of the frame, then starts its wander and work afresh.</summary>
    public IEnumerator StartOver()
    {
        yield return Wait.EndOfFrame;
        if (thisAnimator != null)
        {
            thisAnimator.Enabled = false;
        }

        Target = null;
        StopRoutine(autoSearchRoutine);
        StopRoutine(autoBuildConstructionRoutine);
        autoSearchRoutine = StartRoutine(AutoSearchRoutine());
        autoBuildConstructionRoutine = StartRoutine(AutoBuildConstructionRoutine());
    }

    /// <summary>Walks to a spot near the hut and pauses, again and again while there is no job.</summary>
    public IEnumerator AutoSearchRoutine()
    {
        // one routine runs the cycles, and its waits are counted here, so a settled village makes no garbage
        while (true)
        {
            while (HasJob || thisAnimationClip == null || parentWorkshop == null)
            {
                yield return null;
            }

            var offset = RandomDirection() * Runtime.Random.Range(autoSearchMultiplierMin, autoSearchMultiplierMax);
            var hut = parentWorkshop.Transform.Position;
            var spot = OnGround(new Vector3(hut.X + offset.X, Transform.Position.Y, hut.Z + offset.Z));
            Play(0, spot);
            while (Vector3.Distance(Transform.Position, spot) > 1f)
            {
                Step(spot);
                yield return null;
            }

            Target = null;
            if (thisAnimator != null)
            {
                thisAnimator.Enabled = false;
            }

            for (var pause = Runtime.Random.Range(1f, 10f); pause > 0f; pause -= Runtime.Time.DeltaTime)
            {
                yield return null;
            }
        }
    }

    /// <summary>With a job: walks to a spot beside it and works there facing it, then pauses, again and again.</summary>
    public IEnumerator AutoBuildConstructionRoutine()
    {
        while (true)
        {
            while (!HasJob)
            {
                yield return null;
            }

            StopRoutine(autoSearchRoutine);
            autoSearchRoutine = StartRoutine(AutoSearchRoutine());
            while (thisAnimationClip == null || parentWorkshop == null)
            {
                yield return null;
            }

            if (targetBaseConstruction is { } job)
            {
                var at = job.Position;
                var offset = RandomDirection() * targetConstructionMultiplier;
                var spot = OnGround(new Vector3(at.X + offset.X, Transform.Position.Y, at.Z + offset.Z));
                Play(0, spot);
                while (Vector3.Distance(Transform.Position, spot) > 1f)
                {
                    Step(spot);
                    yield return null;
                }

                Target = null;
                if (thisAnimator != null)
                {
                    thisAnimator.Enabled = true;
                }

                if (targetBaseConstruction is { } still)
                {
                    Play(1, still.Position);
                }
            }

            for (var pause = Runtime.Random.Range(1f, 10f); pause > 0f; pause -= Runtime.Time.DeltaTime)
            {
                yield return null;
            }
        }
    }

    // plays clip 1 of a motion (0 walk, 1 work) facing a point; a walk also sets the spot
    private void Play(int motion, Vector3 toward)
    {
        if (motion == 0)
        {
            Target = toward;
        }

        var index = BattleField.AnimationIntForArmy(null, Transform.Position, toward);
        if (index is >= 0 and <= 3)
        {
            _facing = index;
        }

        if (thisAnimator == null)
        {
            return;
        }

        thisAnimator.Enabled = true;
        var clips = thisAnimationClip is { } table && motion < table.Count && table[motion].Count > 0 ? table[motion][0] : null;
        if (clips != null && _facing < clips.Count)
        {
            thisAnimator.Play(clips[_facing]);
        }
    }

    private void Step(Vector3 spot)
    {
        var way = spot - Transform.Position;
        way.Y = 0f;
        var length = way.Length();
        if (length > 0f)
        {
            Transform.Position += way / length * MathF.Min(length, dobbitMovementSpeed * Runtime.Time.DeltaTime);
        }
    }

    private Vector3 RandomDirection()
    {
        var random = Runtime.Random;
        var direction = new Vector3(random.Range(-1f, 1f), 0f, random.Range(-1f, 1f));
        return direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : Vector3.UnitX;
    }

    // the spot stays 10 units inside the ground's edge
    private static Vector3 OnGround(Vector3 spot)
    {
        if (GameManager._instance?.mapCreator?.terrainGrass is { } ground)
        {
            var size = ground.Transform.LossyScale;
            var halfX = (size.X * 0.5f) - 10f;
            var halfZ = (size.Z * 0.5f) - 10f;
            var centre = ground.Transform.Position;
            spot.X = Math.Clamp(spot.X, centre.X - halfX, centre.X + halfX);
            spot.Z = Math.Clamp(spot.Z, centre.Z - halfZ, centre.Z + halfZ);
        }

        return spot;
    }

    /// <summary>Registers the figure's template: the worker's look with its walk and work clips in the four facings.</summary>
    public static SceneObject Template(AssetRegistry assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        if (!assets.Contains(TemplatePath))
        {
            assets.RegisterTemplate(TemplatePath, root =>
            {
                var builder = root.AddComponent<BuilderDobbit>();
                builder.dobbitMovementSpeed = 14;
                builder.targetConstructionMultiplier = 16;
                builder.autoSearchMultiplierMin = 10;
                builder.autoSearchMultiplierMax = 26;
                var look = new SceneObject(root.Runtime, "Model", root);
                var renderer = look.AddComponent<SpriteRenderer>();
                renderer.Size = new Vector2(FigureWorldSize, FigureWorldSize);
                renderer.Pivot = new Vector2(0.5f, 0.08f);
                var animator = look.AddComponent<BuilderAnimator>();
                animator.spriteRenderer = renderer;
                foreach (var work in new[] { false, true })
                {
                    var facing = 0;
                    foreach (var side in FacingOrder)
                    {
                        animator.clips.Add(new BuilderClip
                        {
                            name = $"{(work ? WorkMark : WalkMark)}_1_{facing++}",
                            frames = Enumerable.Range(0, GameArt.BuilderFrames).Select(f => assets.Load<Sprite>(GameArt.BuilderPath(work, side, f))).ToArray(),
                        });
                    }
                }

                renderer.Sprite = animator.clips[2].frames[0];
                builder.thisAnimator = animator;
            });
        }

        return assets.Load<SceneObject>(TemplatePath)!;
    }

    /// <summary>The pictures by facing index: 0 back right, 1 back left, 2 front right, 3 front left.</summary>
    public static readonly HeroFacing[] FacingOrder = { HeroFacing.BackRight, HeroFacing.BackLeft, HeroFacing.FrontRight, HeroFacing.FrontLeft };

    private const float FigureWorldSize = 18f;
}
