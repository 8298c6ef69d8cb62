using System.Collections;
using System.Numerics;
using Engine;
using Game.Art;
using Game.Combat;
using Game.Core;

namespace Game.Village.Figures;

/// <summary>The hero figure's look: its "Rotation" picks the walking facing; switched off it stands still.</summary>
public sealed class HeroAnimator : Component
{
    /// <summary>0 idle, 1 to 4 walking in one of four screen directions.</summary>
    public int Rotation;

    public SpriteRenderer? spriteRenderer;
    public Sprite?[] facings = new Sprite?[4];

    /// <summary>Seconds of one step of the walk's bob.</summary>
    public const float StepTime = 0.25f;

    private float _walked;

    protected override void OnLateUpdate()
    {
        spriteRenderer ??= GetComponent<SpriteRenderer>();
        if (spriteRenderer == null)
        {
            return;
        }

        // idle keeps the last facing
        if (Rotation is >= 1 and <= 4 && facings[Rotation - 1] is { } look)
        {
            spriteRenderer.Sprite = look;
        }

        _walked = Rotation == 0 ? 0f : _walked + Runtime.Time.DeltaTime;
        var bob = Rotation == 0 ? 0f : MathF.Abs(MathF.Sin(_walked * MathF.PI / StepTime)) * 0.6f;
        Transform.LocalPosition = new Vector3(0f, bob, 0f);
    }
}

/// <summary>The player's hero at home: walks from its altar to a random spot near it, pauses and goes again.</summary>
public sealed class HeroHomeComponent : Component
{
    public int heroMovementSpeed;
    public SceneObject? parentAltar;
    public HeroAnimator? thisAnimator;
    public int autoSearchMultiplierMax = 30;
    public int autoSearchMultiplierMin = 10;
    public Routine? startOverRoutine;
    public Routine? autoSearchRoutine;

    /// <summary>The spot the figure walks to now; null while it waits for its altar.</summary>
    public Vector3? Target { get; private set; }

    protected override void OnEnabled()
    {
        StopRoutine(startOverRoutine);
        startOverRoutine = StartRoutine(StartOver());
    }

    protected override void OnDisabled()
    {
        StopRoutine(startOverRoutine);
        StopRoutine(autoSearchRoutine);
    }

    protected override void OnStart()
    {
        if (Owner.ChildCount > 0 && Owner.GetChild(0).GetComponent<Collider>() is { } body)
        {
            body.Enabled = false;
        }

        var context = GameManager.GameManagerInstance;
        var heroId = context.ConvertIdPantheonToHeroId(context.userStatsDataStore?.userStatsData?.idpantheon ?? 0);
        var heroes = context.heroListSO?.heroList;
        if (heroes != null && heroId >= 1 && heroId <= heroes.Count && heroes[heroId - 1]?.herodetail is { } hero)
        {
            heroMovementSpeed = hero.movement_speed;
        }
    }

    private HeroAnimator? Animator() =>
        thisAnimator ??= GetComponent<HeroAnimator>() ?? (Owner.ChildCount > 1 ? Owner.GetChild(1).GetComponent<HeroAnimator>() : null);

    private IEnumerator StartOver()
    {
        if (Animator() is { } animator)
        {
            animator.Rotation = 0;
            animator.Enabled = false;
        }

        StopRoutine(autoSearchRoutine);
        autoSearchRoutine = StartRoutine(AutoSearchRoutine());
        yield return null;
    }

    private IEnumerator AutoSearchRoutine()
    {
        Target = null;
        yield return Wait.Until(() => parentAltar != null);

        // without a hero to take a speed from the figure stands still
        yield return Wait.Until(() => heroMovementSpeed > 0);
        var random = Runtime.Random;
        var direction = new Vector3(random.Range(-1f, 1f), 0f, random.Range(-1f, 1f));
        direction = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : Vector3.UnitX;
        direction *= random.Range(autoSearchMultiplierMin, autoSearchMultiplierMax);

        var altar = parentAltar!.Transform.Position;
        var target = new Vector3(altar.X + direction.X, Transform.Position.Y, altar.Z + direction.Z);
        if (GameManager.GameManagerInstance.mapCreator?.terrainGrass is { } ground)
        {
            var halfX = (ground.Transform.LocalScale.X / 2f) - 10f;
            var halfZ = (ground.Transform.LocalScale.Z / 2f) - 10f;
            target.X = Math.Clamp(target.X, -halfX, halfX);
            target.Z = Math.Clamp(target.Z, -halfZ, halfZ);
        }

        Target = target;
        var animator = Animator();
        if (animator != null)
        {
            animator.Enabled = true;
            var r = BattleField.AnimationIntForArmy(null, Transform.Position, target);
            animator.Rotation = r switch { 0 => 2, 1 => 1, 2 => 3, 3 => 4, _ => r + 1 };
        }

        while (Vector3.Distance(Transform.Position, target) > 1f)
        {
            var way = target - Transform.Position;
            way.Y = 0f;
            if (way.LengthSquared() > 0f)
            {
                Transform.Position += Vector3.Normalize(way) * heroMovementSpeed * Runtime.Time.DeltaTime;
            }

            yield return null;
        }

        if (animator != null)
        {
            animator.Rotation = 0;
            animator.Enabled = false;
        }

        yield return Wait.Seconds(random.Range(1f, 10f));

        // this routine ends here; the next walk is a routine of its own
        autoSearchRoutine = StartRoutine(AutoSearchRoutine());
    }

    /// <summary>The generated hero figure: child 0 its body, child 1 its look with the four facings.</summary>
    public static SceneObject NewFigure(AssetRegistry assets, SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(assets);
        var figure = new SceneObject("Hero", parent);
        var body = new SceneObject("Collider", figure);
        body.AddComponent<SphereCollider>().Radius = 3f;
        var look = new SceneObject("Model", figure);
        var renderer = look.AddComponent<SpriteRenderer>();
        renderer.Size = new Vector2(FigureWorldSize, FigureWorldSize);
        renderer.Pivot = new Vector2(0.5f, 0.1f);
        renderer.SortingOrder = LookOrder;
        var animator = look.AddComponent<HeroAnimator>();
        animator.spriteRenderer = renderer;
        animator.facings = Enum.GetValues<HeroFacing>().OrderBy(f => (int)f).Select(f => assets.Load<Sprite>(GameArt.HeroPath(f))).ToArray();
        renderer.Sprite = animator.facings[(int)HeroFacing.FrontRight - 1];
        return figure;
    }

    /// <summary>
    /// Drawn over the structures' pictures: the figure walks within the altar's own picture, which
    /// would otherwise hide it whenever it stands behind the altar's middle.
    /// </summary>
    public const int LookOrder = 21;

    // a head taller than a battle figure, so the hero reads beside its altar at the first zoom
    private const float FigureWorldSize = 28f;
}
