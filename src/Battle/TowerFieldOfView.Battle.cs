using System.Numerics;
using Engine;
using Game.Model;
using Game.Village.Structures;

namespace Game.Combat;

public sealed partial class TowerFieldOfView
{
    /// <summary>How much higher than the structure the shots of the tall defenses leave.</summary>
    public const float TallMuzzle = 14f;

    public float radiusViews;
    public float eachVertex;
    public int targetMask = BattleField.ArmyMask;

    /// <summary>The current target: the transform of the unit's collider; none when idle.</summary>
    public Transform? target;

    public float time;
    public float attackSpeed;
    public DamageType damageType;
    public TargetType targetType;
    public ShotTemplate? projectileTemplate;
    public float damage;
    public bool isSpawnProjectile;
    public bool isAlreadyAttack;
    public float attackDelayMultiplier = 1f;
    public float attackTimeDivided;
    public int idBuilding;
    public List<Sprite?> rotationSprite = new();
    public int? idSprite;

    /// <summary>The level's splash radius (half cells) and push.</summary>
    public float damageRadius;

    public float pushStrength;

    /// <summary>The battle the defense fights in; none in the village.</summary>
    public BattleField? battle;

    /// <summary>The four-way direction towards the target last aimed at; 100 before the first.</summary>
    public int aimIndex = 100;

    /// <summary>Shots fired so far.</summary>
    public int shotsFired;

    private bool _ready;
    private Vector3 _position;
    private StructureComponent? _structure;

    // the collider the target was found by
    private Collider? _targetCollider;

    /// <summary>The range circle, under the name the battle code knows it by.</summary>
    public LineRenderer? lineRenderer => rangeLine;

    /// <summary>Whether the structure's type shoots from its top.</summary>
    public static bool ShootsFromTop(int idBuilding) => idBuilding is 17 or 20 or 22 or 23 or 25;

    /// <summary>The battle set-up: stats of the level (the altar: of its hero) and the shot template.</summary>
    public void SetUpForBattle(BattleField field)
    {
        battle = field;
        _ready = true;
        var structure = GetComponent<StructureComponent>();
        var record = structure?.userStructure;
        attackDelayMultiplier = 1f;
        idBuilding = record?.idbuildings ?? 0;
        if (idBuilding == 23)
        {
            attackDelayMultiplier = 0.5f;
        }

        targetMask = BattleField.ArmyMask;
        var rows = field.InfoOf(idBuilding)?.infoStructureData;
        var level = record?.structure_level ?? 0;
        var row = rows != null && level >= 1 && level <= rows.Count ? rows[level - 1] : null;
        attackSpeed = row?.attack_speed ?? 0;
        damageType = row?.damage_id ?? DamageType.None;
        targetType = row?.target_id ?? TargetType.Ground;
        damage = row?.damage ?? 0;
        damageRadius = row?.damage_radius ?? 0;
        pushStrength = row?.push_strength ?? 0;
        radiusViews = (row?.attack_range ?? 0) * 10f;
        projectileTemplate = ShotTemplates.Default.For(idBuilding);
        if (idBuilding == StructureIds.Altar)
        {
            radiusViews = AltarRange;
            var heroes = field.heroListStore?.armyList;
            var id = field.Owner.GetComponent<DefenseShots>()?.altarHeroId ?? 1;
            var index = Math.Max(0, id - 1);
            if (heroes != null && index < heroes.Count && heroes[index] is { } hero)
            {
                damageType = DamageType.Single;
                targetType = TargetType.Both;
                attackSpeed = hero.attack_speed != 0 ? 1f / hero.attack_speed : float.PositiveInfinity;
                damage = hero.infoarmydata is { Count: > 0 } levels ? levels[0].damage : 0;
            }
        }

        attackTimeDivided = attackSpeed * attackDelayMultiplier;
        _position = structure?.battleCheck?.position ?? Transform.Position;
        rotationSprite = field.defensePictures?.Invoke(idBuilding, level) ?? new List<Sprite?>();
        idSprite = null;
    }

    /// <summary>Back to the home village: no battle and no target; the village draws the level's reach again.</summary>
    public void StandDown()
    {
        battle = null;
        _ready = false;
        _structure = null;
        target = null;
        time = 0;
        isAlreadyAttack = false;
    }

    protected override void OnUpdate()
    {
        if (!_ready)
        {
            // in the home village the defense only shows its circle
            _structure ??= GetComponent<StructureComponent>();
            if (_structure?.battleCheck?.battle is not { } field)
            {
                return;
            }

            SetUpForBattle(field);
        }

        if (battle == null || battle.isBattleEnded || radiusViews <= 0)
        {
            return;
        }

        _structure ??= GetComponent<StructureComponent>();
        if (_structure?.battleCheck is { isDead: true })
        {
            // a fallen defense stops looking
            target = null;
            Enabled = false;
            return;
        }

        FindTarget();
        if (target == null)
        {
            return;
        }

        TurnPicture();
        RunClock();
    }

    private static ArmyComponent2? UnitOf(Collider c) => c.Owner.Parent?.GetComponent<ArmyComponent2>();

    private bool Suits(ArmyComponent2? unit) => unit is { isDead: false } && ProjectileScript.Suits(targetType, unit.armyMovementTypeEnum);

    /// <summary>Keeps the target while it stays in range and suits; otherwise the nearest suitable unit.</summary>
    public void FindTarget()
    {
        // the kept target alone is checked first: the army in range is looked over only when it is lost
        if (target != null && damage != 0 && _targetCollider is { } kept && kept.Transform == target
            && Runtime.Physics.OverlapsSphere(kept, _position, radiusViews, targetMask) && Suits(UnitOf(kept)))
        {
            return;
        }

        var found = battle!.QueryBuffer;
        var n = Runtime.Physics.OverlapSphere(_position, radiusViews, found, targetMask);
        if (n == 0)
        {
            target = null;
            time = 0;
            return;
        }

        if (target != null && damage != 0)
        {
            for (var i = 0; i < n; i++)
            {
                if (found[i].Transform == target && Suits(UnitOf(found[i])))
                {
                    return;
                }
            }

            target = null;
            time = 0;
        }

        Collider? nearest = null;
        var best = float.PositiveInfinity;
        for (var i = 0; i < n; i++)
        {
            if (!Suits(UnitOf(found[i])))
            {
                continue;
            }

            var p = found[i].Transform.Position;
            var d = Vector3.Distance(_position, new Vector3(p.X, _position.Y, p.Z));
            if (d < best)
            {
                best = d;
                nearest = found[i];
            }
        }

        _targetCollider = nearest;
        target = nearest?.Transform;
    }

    /// <summary>Turns the picture to the target's quarter: index 1, 3, 0 or 2 as for the units' facings.</summary>
    private void TurnPicture()
    {
        var index = BattleField.AnimationIntForArmy(null, _position, target!.Position);
        aimIndex = index;
        if (rotationSprite.Count == 0 || index == idSprite || index is < 0 or > 3)
        {
            return;
        }

        if (Owner.ChildCount > 0 && Owner.GetChild(0).GetComponent<SpriteRenderer>() is { } picture)
        {
            picture.Sprite = index < rotationSprite.Count ? rotationSprite[index] : null;
        }

        idSprite = index;
    }

    private void RunClock()
    {
        time += Time.DeltaTime;
        if (isAlreadyAttack && time > attackTimeDivided)
        {
            isSpawnProjectile = true;
            isAlreadyAttack = false;
        }

        if (time > attackSpeed)
        {
            isAlreadyAttack = true;
            time = 0;
            Fire();
        }
    }

    /// <summary>Launches one shot from the defense at its target.</summary>
    public void Fire()
    {
        var body = target?.Owner.Parent is { ChildCount: > 1 } unit ? unit.GetChild(1).Transform : null;
        var pool = DefenseShots.Of(battle!);
        var template = projectileTemplate ?? ShotTemplates.Default.For(idBuilding);
        var muzzle = _position + (ShootsFromTop(idBuilding) ? new Vector3(0, TallMuzzle, 0) : Vector3.Zero);
        var shot = pool.Take(template, muzzle);
        var toward = new Vector3(target!.Position.X, _position.Y, target.Position.Z) - _position;
        shot.Transform.Rotation = toward.LengthSquared() > 0 ? Transform.LookRotation(Vector3.Normalize(toward), Vector3.UnitY) : Quaternion.Identity;
        shot.target = body;
        shot.damage = damage;
        shot.projectileRadius = damageRadius;
        shot.pushStrength = pushStrength;
        shot.projectileRange = radiusViews;
        shot.targetType = targetType;
        shot.damageType = damageType;
        if (shot.Splash is { } aoe)
        {
            aoe.projectileRadius = damageRadius;
            aoe.cellWidth = battle!.cellWidth;
        }
        else if (damageRadius > 0 || damageType == DamageType.Splash)
        {
            aoe = shot.AddComponent<AOESystem>();
            aoe.projectileRadius = damageRadius;
            aoe.cellWidth = battle!.cellWidth;
            aoe.layerTarget = BattleField.ArmyMask;
            aoe.isArmy = false;
        }

        shotsFired++;
        shot.Launch();
        if (shot.setProjectileMove == ProjectileScript.ProjectileMove.particleHit)
        {
            target = null;
        }
    }
}
