using System.Numerics;
using Engine;
using Game.Model;

namespace Game.Combat;

/// <summary>
/// A defense's shot: it flies to a unit in one of five ways and takes hit points off it, or off every
/// unit around where it lands, and may push them back. Shots are kept in the battle's pool and launched
/// again rather than made and destroyed.
/// </summary>
public sealed class ProjectileScript : BattleComponent
{
    /// <summary>How a defense shot moves.</summary>
    public enum ProjectileMove
    {
        normal = 0,
        parabola = 1,
        scaling = 2,
        rocketAir = 3,
        particleHit = 4,
    }

    public ProjectileMove setProjectileMove;
    public DamageType damageType;
    public int layerTarget = BattleField.ArmyMask;
    public TargetType targetType;

    /// <summary>The target unit's body (the unit object's second child).</summary>
    public Transform? target;

    public float projectileSpeed;
    public float damage;
    public float projectileRadius;
    public float pushStrength;
    public float projectileRange;
    public int spotResolution = 10;
    public float angle = 45f;
    public float radianAngle;
    public Vector3[] poinSpots = [];

    /// <summary>How many of <see cref="poinSpots"/> the current path uses.</summary>
    public int spotCount;

    public float velocity;
    public int indexMove;
    public float distance;
    public float g;
    public Vector3 targetPos;

    /// <summary>The battle whose pool the shot belongs to.</summary>
    public BattleField? battle;

    /// <summary>The structure type that fires this kind of shot; the pool's key.</summary>
    public int idBuilding;

    /// <summary>Whether the shot is on its way; a pooled shot waits inactive in this sense only.</summary>
    public bool isFlying;

    /// <summary>The beam that carries a scaling shot's hit.</summary>
    public LaserScript? laser;

    /// <summary>Seconds a particle shot stays before it goes back.</summary>
    public float particleLeft;

    /// <summary>The unit of the target body, read where the shot is launched.</summary>
    public ArmyComponent2? TargetUnit => target?.Owner.Parent?.GetComponent<ArmyComponent2>();

    private AOESystem? _aoe;

    /// <summary>The splash part, if the shot carries one.</summary>
    public AOESystem? Splash => _aoe ??= GetComponent<AOESystem>();

    /// <summary>The shot's first frame: the path of an arc or a rocket, the spray and push of a particle shot.</summary>
    public void Launch()
    {
        isFlying = true;
        indexMove = 0;
        spotCount = 0;
        radianAngle = angle * (MathF.PI / 180f);
        g = MathF.Abs(battle != null ? ShotTemplates.Default.gravity : 9.81f);
        switch (setProjectileMove)
        {
            case ProjectileMove.parabola:
                LaunchParabola();
                break;
            case ProjectileMove.rocketAir:
                LaunchRocket();
                break;
            case ProjectileMove.particleHit:
                // duration and lifetime are both range / 48; the shot goes after their sum / 10
                var life = projectileRange / 48f;
                particleLeft = (life + life) / 10f;
                if (pushStrength > 0)
                {
                    SetKnockBack();
                }

                break;
            case ProjectileMove.scaling:
                laser?.Begin(this);
                break;
        }
    }

    private Vector3[] Spots(int n)
    {
        if (poinSpots.Length < n)
        {
            poinSpots = new Vector3[n];
        }

        spotCount = n;
        return poinSpots;
    }

    private void LaunchParabola()
    {
        var goal = target?.Position ?? Transform.Position;
        targetPos = goal;
        var here = Transform.Position;
        Transform.Position = new Vector3(here.X, goal.Y, here.Z);
        var o = Transform.Position;
        var spots = Spots(spotResolution + 1);
        distance = Vector3.Distance(goal, o);
        velocity = MathF.Sqrt(distance * g / MathF.Sin(2 * radianAngle));
        for (var i = 0; i <= spotResolution; i++)
        {
            var t = i / (float)spotResolution;
            spots[i] = ArcPoint(o, goal, distance * t, t, goal.Y);
        }
    }

    private void LaunchRocket()
    {
        var goal = target?.Position ?? Transform.Position;
        var o = Transform.Position;
        var spots = Spots(spotResolution);
        var d = Vector3.Distance(goal, o);
        var c = battle?.Random.Range(-50, 50) ?? 0;
        var h = spotResolution / 2;
        for (var i = 0; i < h; i++)
        {
            var t = i / (float)h;
            var s = MathF.Sin(radianAngle * t);
            spots[i] = new Vector3(
                o.X + ((goal.X - o.X) * t) + (c * t),
                (d * t / 3f * s * s / (2f * MathF.Cos(radianAngle))) + 15f,
                o.Z + ((goal.Z - o.Z) * t) + (c * t));
        }

        var p = spots[h - 1];
        distance = Vector3.Distance(goal, p);
        velocity = MathF.Sqrt(g * distance / MathF.Sin(2 * radianAngle));
        for (var i = 0; i < h; i++)
        {
            var t = i / (float)h;
            spots[h + i] = ArcPoint(p, goal, (goal.Y - p.Y) * t, t, goal.Y);
        }

        LookAt(spots[0]);
    }

    /// <summary>A point of the launch arc: straight over the ground, the height by the throw formula.</summary>
    private Vector3 ArcPoint(Vector3 from, Vector3 to, float x, float t, float baseHeight)
    {
        var cos = MathF.Cos(radianAngle);
        var y = baseHeight + (x * MathF.Tan(radianAngle)) - (g * x * x / (2 * velocity * velocity * cos * cos));
        return new Vector3(from.X + ((to.X - from.X) * t), y, from.Z + ((to.Z - from.Z) * t));
    }

    private void LookAt(Vector3 point)
    {
        if (point != Transform.Position)
        {
            Transform.LookAt(point);
        }
    }

    private bool TargetGone => target == null || !target.Owner.ActiveInHierarchy || TargetUnit is { isDead: true };

    protected override void OnUpdate()
    {
        if (!isFlying)
        {
            return;
        }

        var step = projectileSpeed * Time.DeltaTime;
        switch (setProjectileMove)
        {
            case ProjectileMove.normal:
                if (TargetGone)
                {
                    Finish();
                    return;
                }

                targetPos = target!.Position;
                Transform.Position = MoveTowards(Transform.Position, targetPos, step);
                if (Transform.Position == targetPos)
                {
                    TroopsGetDamage();
                    Finish();
                }

                break;
            case ProjectileMove.parabola:
                if (indexMove < spotCount)
                {
                    Transform.Position = MoveTowards(Transform.Position, poinSpots[indexMove], step);
                    if (Transform.Position == poinSpots[indexMove])
                    {
                        indexMove++;
                    }
                }

                if (indexMove == spotCount)
                {
                    TroopsGetDamage();
                    Finish();
                }

                break;
            case ProjectileMove.rocketAir:
                StepRocket(step);
                break;
            case ProjectileMove.particleHit:
                particleLeft -= Time.DeltaTime;
                if (particleLeft <= 0)
                {
                    Finish();
                }

                break;
        }
    }

    private void StepRocket(float step)
    {
        if (TargetGone)
        {
            Finish();
            return;
        }

        var goal = target!.Position;
        if (indexMove < spotCount)
        {
            Transform.Position = MoveTowards(Transform.Position, poinSpots[indexMove], step);
            if (Transform.Position == poinSpots[indexMove])
            {
                indexMove++;
                if (indexMove < spotCount)
                {
                    LookAt(poinSpots[indexMove]);
                }
            }
        }
        else
        {
            var d = goal - Transform.Position;
            if (d.LengthSquared() > 0)
            {
                var look = Transform.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
                if (Transform.Rotation != look)
                {
                    Transform.Rotation = Quaternion.Slerp(Transform.Rotation, look, Math.Clamp(Time.DeltaTime * 50f, 0f, 1f));
                }
            }

            Transform.Position = MoveTowards(Transform.Position, goal, step);
        }

        if (Transform.Position == goal)
        {
            TroopsGetDamage();
            Finish();
        }
    }

    public static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        var length = d.Length();
        return length <= maxStep || length == 0 ? to : from + (d / length * maxStep);
    }

    /// <summary>Whether a unit is of a kind the shot may hurt, by its own catalogue: heroes by the hero catalogue.</summary>
    public bool SetSpesificTarget(ArmyComponent2? unit)
    {
        if (unit == null || unit.isDead)
        {
            return false;
        }

        var ability = (battle?.ArmyTypeOf(unit.nomorUrut, unit.isHero)?.master_ability) ?? unit.armyMovementTypeEnum;
        return Suits(targetType, ability);
    }

    /// <summary>Ground takes walkers and jumpers, Air only flyers, Both all.</summary>
    public static bool Suits(TargetType targetType, ArmyMovementTypeEnum ability) => targetType switch
    {
        TargetType.Ground => ability is ArmyMovementTypeEnum.Normal or ArmyMovementTypeEnum.Jump,
        TargetType.Air => ability == ArmyMovementTypeEnum.Fly,
        _ => true,
    };

    /// <summary>The hit: the target alone, or every suitable unit around the landing point with the falloff, then the body's punch.</summary>
    public void TroopsGetDamage()
    {
        var unit = TargetUnit;

        // only straight and arcing shots keep a landing point; a rocket or a beam splashes where its target stands
        if (setProjectileMove is ProjectileMove.rocketAir or ProjectileMove.scaling && target != null)
        {
            targetPos = target.Position;
        }

        if (damageType == DamageType.Splash && Splash is { } aoe)
        {
            var found = aoe.SetArmesInProjectileRadius(targetPos);
            var from = Transform.Position;
            if (battle != null)
            {
                DefenseShots.Of(battle).Splashed(targetPos, aoe.projectileRadius);
            }

            foreach (var collider in found)
            {
                var hit = collider.Owner.Parent?.GetComponent<ArmyComponent2>();
                if (!SetSpesificTarget(hit))
                {
                    continue;
                }

                var a = aoe.SetDamageAreaSplash(collider, damage, targetPos);
                var b = aoe.SetDamageAreaSplash(collider, pushStrength, targetPos);
                hit!.hitPoint -= (int)a;
                hit.KnockBack(1f, b * 20f, from);
            }
        }
        else if (damageType == DamageType.Single && unit != null)
        {
            unit.hitPoint -= (int)damage;
        }

        unit?.Punch();
    }

    /// <summary>The push of a particle shot: a box along its spray, or the splash area.</summary>
    public void SetKnockBack()
    {
        var from = Transform.Position;
        if (damageType is DamageType.Single or DamageType.Push)
        {
            var goal = target?.Position ?? from;
            var centre = new Vector3((from.X + goal.X) * 0.5f, from.Y, (from.Z + goal.Z) * 0.5f);
            var buffer = battle?.QueryBuffer ?? new Collider[64];
            var n = Runtime.Physics.OverlapBox(centre, new Vector3(5, 1, projectileRange), Transform.Rotation, buffer, layerTarget);
            pushStrength *= 20f;
            for (var i = 0; i < n; i++)
            {
                var hit = buffer[i].Owner.Parent?.GetComponent<ArmyComponent2>();
                if (SetSpesificTarget(hit))
                {
                    hit!.KnockBack(1.5f, pushStrength, from);
                }
            }
        }
        else if (damageType == DamageType.Splash && Splash is { } aoe)
        {
            var found = aoe.SetArmesInProjectileRadius(targetPos);
            foreach (var collider in found)
            {
                var hit = collider.Owner.Parent?.GetComponent<ArmyComponent2>();
                if (SetSpesificTarget(hit))
                {
                    hit!.KnockBack(1f, aoe.SetDamageAreaSplash(collider, pushStrength, targetPos) * 20f, from);
                }
            }
        }
    }

    /// <summary>The shot's end: back to its battle's pool.</summary>
    public void Finish()
    {
        isFlying = false;
        target = null;
        if (battle != null && battle.Owner.GetComponent<DefenseShots>() is { } pool)
        {
            pool.Return(this);
        }
        else
        {
            Owner.Destroy();
        }
    }
}

/// <summary>A scaling shot's beam: it grows from the shot towards where the target stood, then delivers the hit.</summary>
public sealed class LaserScript : BattleComponent
{
    public Transform? target;
    public LineRenderer? lR;
    public int resolution = 2;
    public List<Vector3> laserVector = new();
    public int indexMove;

    /// <summary>The beam's moving tip, relative to the laser.</summary>
    public Vector3 targetPos;

    public float speed = 900f;

    private ProjectileScript? _shot;

    /// <summary>The beam's first frame, on each launch of its shot.</summary>
    public void Begin(ProjectileScript shot)
    {
        _shot = shot;
        target = shot.target;
        shot.Transform.Rotation = Quaternion.Identity;
        lR ??= GetComponent<LineRenderer>();
        resolution = 2;
        indexMove = 0;
        targetPos = Vector3.Zero;
        laserVector.Clear();
        var offset = target != null ? target.Position - Transform.Position : Vector3.Zero;
        for (var i = 0; i < resolution; i++)
        {
            laserVector.Add(offset * i / (resolution - 1));
        }

        if (lR != null)
        {
            while (lR.Points.Count < resolution)
            {
                lR.Points.Add(Vector3.Zero);
            }

            for (var i = 0; i < lR.Points.Count; i++)
            {
                lR.Points[i] = Vector3.Zero;
            }

            lR.Enabled = true;
        }
    }

    protected override void OnUpdate()
    {
        if (_shot is not { isFlying: true })
        {
            return;
        }

        if (indexMove >= resolution)
        {
            var shot = _shot;
            _shot = null;
            if (lR != null)
            {
                lR.Enabled = false;
            }

            shot.TroopsGetDamage();
            shot.Finish();
            return;
        }

        if (targetPos != laserVector[indexMove])
        {
            targetPos = ProjectileScript.MoveTowards(targetPos, laserVector[indexMove], speed * Time.DeltaTime);
        }
        else
        {
            indexMove++;
        }

        if (lR != null)
        {
            for (var i = indexMove; i < lR.Points.Count; i++)
            {
                lR.Points[i] = targetPos;
            }
        }
    }
}
