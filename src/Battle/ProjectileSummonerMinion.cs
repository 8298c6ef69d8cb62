using System.Collections;
using System.Numerics;
using Engine;

namespace Game.Combat;

/// <summary>What the summoner's shot component needs of the shot it rides on.</summary>
public interface ISummonerShot
{
    /// <summary>The shot has arrived.</summary>
    bool isThere { get; }

    /// <summary>Set: the shot survives its arrival.</summary>
    bool isDestroyOnDemand { get; set; }

    Vector3 startPos { get; }

    Vector3 endPos { get; }
}

/// <summary>
/// Rides on a summoner's shot: keeps the shot alive after it arrives, faces the summoner's attack
/// the shot's way, and once the shot has arrived places the one-shot summon effect where it is.
/// </summary>
public sealed class ProjectileSummonerMinion : BattleComponent
{
    /// <summary>The asset of the summoner's clips.</summary>
    public const string AnimatorPath = "4.ARMY/SUMMONER/SUMMONER_LV1AMinion1";

    public ISummonerShot? thisProjectileArmy;

    /// <summary>Makes the summon effect; the template's part.</summary>
    public Func<SceneObject>? projectileSummonerAsapTemplate;

    /// <summary>The four-way index of the attack clip played, towards the shot's end.</summary>
    public int playedDirection = 100;

    /// <summary>The summoner's animation set loaded from <see cref="AnimatorPath"/>, playing its attack clip; none without the set.</summary>
    public UnitAnimator? thisAnimator;

    /// <summary>The set's clips: [0] attack, [1] walk; entry n − 1 the clips numbered n.</summary>
    public List<List<List<UnitClip>>>? animationClipArmy;

    /// <summary>The effect placed on arrival, if any.</summary>
    public SceneObject? placedEffect;

    protected override void OnStart()
    {
        if (thisProjectileArmy != null)
        {
            thisProjectileArmy.isDestroyOnDemand = true;
        }

        StartRoutine(Play());
    }

    /// <summary>The summoner's grouping of its set: group 0 the clips named "Atk", group 1 those named "Wlk"; entry n − 1 the clips numbered n.</summary>
    public static List<List<List<UnitClip>>> Grouped(IEnumerable<UnitClip> clips)
    {
        var table = UnitClips.Table(clips);
        return [table[UnitClips.AttackGroup], table[UnitClips.WalkGroup]];
    }

    private IEnumerator Play()
    {
        yield return Wait.EndOfFrame;
        var shot = thisProjectileArmy;
        if (shot == null)
        {
            yield break;
        }

        playedDirection = BattleField.AnimationIntForArmy(null, shot.startPos, shot.endPos);
        if (Runtime.Assets.Contains(AnimatorPath) && Runtime.Assets.Load<UnitAnimatorController>(AnimatorPath) is { } set)
        {
            thisAnimator = new UnitAnimator { runtimeAnimatorController = set };
            animationClipArmy = Grouped(set.clips);
            if (animationClipArmy[0] is [{ } blows, ..] && playedDirection >= 0 && playedDirection < blows.Count)
            {
                thisAnimator.Play(blows[playedDirection], UnitClips.AttackGroup, 0, playedDirection, restart: true);
            }
        }

        while (!shot.isThere)
        {
            yield return null;
        }

        var effect = projectileSummonerAsapTemplate?.Invoke();
        if (effect != null)
        {
            effect.Transform.Position = Transform.Position;
            effect.Transform.Rotation = Quaternion.Identity;
            placedEffect = effect;
        }
    }
}

/// <summary>
/// The cast a summoner throws with each minion it calls: it flies from the summoner towards its
/// target at a unit shot's speed, arrives as a unit shot does, ten units short, and then rests
/// until the battle is cleared. It hits nothing; it carries the summon effect's rider.
/// </summary>
public sealed class SummonerShot : BattleComponent, ISummonerShot
{
    public bool isThere { get; private set; }

    public bool isDestroyOnDemand { get; set; }

    public Vector3 startPos { get; private set; }

    public Vector3 endPos { get; private set; }

    private Vector3 _heading;
    private float _distance;

    public void Begin(Vector3 from, Vector3 to)
    {
        startPos = from;
        endPos = to;
        Transform.Position = from;
        _distance = Vector3.Distance(from, to);
        _heading = _distance > 0 ? (to - from) / _distance : Vector3.Zero;
    }

    protected override void OnUpdate()
    {
        if (isThere)
        {
            return;
        }

        if (Vector3.Distance(startPos, Transform.Position) >= _distance - UnitShot.ArrivalShort)
        {
            isThere = true;
            return;
        }

        Transform.Position += _heading * UnitShot.speed * Time.DeltaTime;
    }
}

/// <summary>The summon effect: it removes itself once its animation state reports its end.</summary>
public sealed class ProjectileSummonerAsap : BattleComponent
{
    public ProjectileSummonerStateMachine projectileSummonerStateMachine = new();

    protected override void OnStart() => StartRoutine(WaitForEnd());

    private IEnumerator WaitForEnd()
    {
        while (!projectileSummonerStateMachine.isFinishedAnimation)
        {
            yield return null;
        }

        Owner.Destroy();
    }
}

/// <summary>Told when the animator leaves the effect's state.</summary>
public sealed class ProjectileSummonerStateMachine
{
    public bool isFinishedAnimation;

    public void OnStateExit() => isFinishedAnimation = true;
}
