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

    private IEnumerator Play()
    {
        yield return Wait.EndOfFrame;
        var shot = thisProjectileArmy;
        if (shot == null)
        {
            yield break;
        }

        playedDirection = BattleField.AnimationIntForArmy(null, shot.startPos, shot.endPos);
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
