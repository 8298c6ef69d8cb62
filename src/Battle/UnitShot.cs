using System.Numerics;
using Engine;
using Game.Village.Structures;

namespace Game.Combat;

/// <summary>
/// A unit's shot on its way: it flies from where it was fired towards where its target stood and
/// arrives ten units short of the centre, hitting by the same rule as a blow (with a splash radius,
/// every structure around it); then it goes back to the battle's pool unless it is kept on demand.
/// </summary>
public sealed class UnitShot : BattleComponent, ISummonerShot
{
    public const float speed = 50f;

    /// <summary>How far short of the target's centre a shot arrives.</summary>
    public const float ArrivalShort = 10f;

    public BattleField? battle;
    public StructureComponent? target;
    public int damage;

    /// <summary>Splash radius on arrival; 0 hits the target alone.</summary>
    public float radius;

    /// <summary>The shooter's catalogue number; type 7's shot spins on its way.</summary>
    public int idArmy;

    public bool isThere;
    public bool isDestroyOnDemand;
    public Vector3 startPos;
    public Vector3 endPos;
    public float currentDistance;
    public float targetDistance;

    private Vector3 _heading;

    /// <summary>Degrees the shot has spun about its own axis, for a spinning shot's picture.</summary>
    public float spin;

    // the summoner's shot rides on a unit shot
    bool ISummonerShot.isThere => isThere;

    bool ISummonerShot.isDestroyOnDemand
    {
        get => isDestroyOnDemand;
        set => isDestroyOnDemand = value;
    }

    Vector3 ISummonerShot.startPos => startPos;

    Vector3 ISummonerShot.endPos => endPos;

    /// <summary>The first frame of a shot: its line from the shooter to the target's place.</summary>
    public void Begin()
    {
        startPos = Transform.Position;
        endPos = target != null ? ArmyComponent2.PlaceOf(target) : startPos;
        targetDistance = Vector3.Distance(startPos, endPos);
        _heading = targetDistance > 0 ? (endPos - startPos) / targetDistance : Vector3.Zero;
        currentDistance = 0;
        isThere = false;
        spin = 0;
    }

    protected override void OnUpdate()
    {
        if (target == null || battle == null)
        {
            return;
        }

        if (idArmy == ModifyProjectileArmy.SpinningArmy)
        {
            spin = (spin + (ShotTemplates.Default.spinSpeed * Time.DeltaTime)) % 360f;
        }

        var position = Transform.Position;
        currentDistance = Vector3.Distance(startPos, position);
        if (currentDistance < targetDistance - ArrivalShort || isThere)
        {
            // a shot kept on demand flies on along its heading after its arrival
            Transform.Position = position + (_heading * speed * Time.DeltaTime);
            return;
        }

        Arrive();
    }

    private void Arrive()
    {
        isThere = true;
        if (radius != 0)
        {
            var found = battle!.QueryBuffer;
            var n = Runtime.Physics.OverlapSphere(Transform.Position, radius, found, BattleField.BuildingMask);
            for (var i = 0; i < n; i++)
            {
                if (found[i].Owner.GetComponent<NewStructureCheck>() is { isDead: false } && found[i].Owner.GetComponent<StructureComponent>() is { } hit)
                {
                    NewStructureCheck.Hit(hit, damage);
                }
            }
        }
        else if (ArmyComponent2.IsAlive(target))
        {
            // a shot reaching a ruin falls harmlessly
            NewStructureCheck.Hit(target!, damage);
        }

        if (!isDestroyOnDemand)
        {
            battle!.Return(this);
        }
    }
}

/// <summary>The spin of one unit type's shot: its picture turns about its own axis as it flies.</summary>
public static class ModifyProjectileArmy
{
    /// <summary>The unit type whose shot spins.</summary>
    public const int SpinningArmy = 7;
}
