using System.Numerics;
using Engine;
using Game.Model;
using Game.Village.Structures;

namespace Game.Combat;

/// <summary>
/// A unit in battle: it takes its stats from the army master data, chooses its targets, walks,
/// flies or jumps to them, hits them at its rhythm, and dies once when its hit points run out.
/// </summary>
public partial class ArmyComponent2 : BattleComponent
{
    /// <summary>The world width of one grid cell of the unit's battle: the footprints in the reach test and the smallest reach.</summary>
    public float staticFloatDivider => battle?.cellWidth ?? BattleField.CellSize;
    public const int staticIntAttackRangeMultiplier = 10;

    public SceneObject? projectileGo;
    public int nomorUrut;
    public int level;
    public int radius;
    public Vector3 Target;
    public int hitPoint;
    public float radiusForFavStruct = 300f;
    public StructureComponent? nearestStructureComp;
    public NavAgent? navMeshAgent;
    public NavPath navMeshPath = new();
    public float currentAnimationTime;
    public float currentAttackTime;
    public float attackTimeDivided;
    public bool isInRange;
    public string animationName = string.Empty;
    public bool isReset;
    public bool isAlreadyttack;
    public bool Attack;
    public ArmyComponent2? supportArmyComponent2;
    public ArmyComponent2? minionArmyComponent2;
    public bool isInSearch;
    public bool isBypassWall;
    public bool isAboutToJump;
    public int currentPathInt;
    public bool isKnockedBack;
    public bool isListPriorityLama;
    public SceneObject? barHealthParent;
    public Transform? barHealthOrigin;
    public float attackDelayMultiplier;
    public bool isHero;
    public bool isMinion;
    public float attackSpeed;
    public int damage;
    public int attackRange;
    public ArmyMovementTypeEnum armyMovementTypeEnum;
    public ArmyAttackTypeEnum armyAttackTypeEnum;
    public ArmyComponent2? ac2;
    public int animation_id_rotation = 100;
    public int minionCount;
    public bool isDead;
    public float originalScale;
    public float speedAttackBuff = 1f;

    /// <summary>The battle the unit fights in; set by the deployer.</summary>
    public BattleField? battle;

    /// <summary>The walk clip's direction index of the last frame, for the figure.</summary>
    public int walkDirection = 100;

    /// <summary>Whether the last frame hit, for the figure's strike.</summary>
    public bool hitThisFrame;

    /// <summary>[0] walk, [1] attack clips; in each the variants; in each the clips by direction index. None without an animation set.</summary>
    public List<List<List<UnitClip>>>? animationClipArmy;

    /// <summary>The model's animation state, or none without an animation set.</summary>
    public UnitAnimator? animatorThis;

    // a unit outside a battle draws its blows from its own stream
    private readonly Engine.SeededRandom _ownLooks = new(17);

    private SceneObject? _model;

    // the footprint of the structure the reach was last measured for, and the full hit points of the level
    private StructureComponent? _grassOf;
    private int _grass = 1;
    private int _fullHitPoints;

    protected override void OnCreate()
    {
        isListPriorityLama = false;
        _model = Owner.ChildCount > 1 ? Owner.GetChild(1) : null;
        originalScale = _model?.Transform.LocalScale.X ?? 1f;
    }

    protected override void OnStart()
    {
        Pop();
        ac2 = this;
        navMeshAgent = Owner.GetComponent<NavAgent>();
        if (navMeshAgent != null)
        {
            navMeshAgent.Enabled = false;
        }

        ResetStatsAfterPotion();
        if (Owner.ChildCount > 2)
        {
            barHealthParent = Owner.GetChild(2);
            barHealthOrigin = barHealthParent.ChildCount > 1 ? barHealthParent.GetChild(1).Transform : null;
        }

        KeepRoutines();
        if (isMinion && minionArmyComponent2 != null)
        {
            MinionJobs();
        }
        else
        {
            StartSearch();
        }
    }

    private ArmyDetail? TypeRecord => battle?.ArmyTypeOf(nomorUrut, isHero);

    private InfoArmyData? LevelRow
    {
        get
        {
            var rows = TypeRecord?.infoarmydata;
            return rows != null && level >= 1 && level <= rows.Count ? rows[level - 1] : null;
        }
    }

    /// <summary>Loads the combat stats of the type and level from the master data.</summary>
    public void ResetStatsAfterPotion()
    {
        speedAttackBuff = 1f;
        if (!isHero)
        {
            nomorUrut = Math.Clamp(nomorUrut, 1, 1000);
        }

        var type = TypeRecord;
        if (type == null)
        {
            return;
        }

        attackSpeed = type.attack_speed != 0 ? 1f / type.attack_speed : float.PositiveInfinity;
        attackTimeDivided = attackSpeed * attackDelayMultiplier;
        if (navMeshAgent != null)
        {
            navMeshAgent.Speed = type.movement_speed;
        }

        attackRange = type.attack_range;
        var row = LevelRow;
        damage = row?.damage ?? 0;
        _fullHitPoints = row?.hit_points ?? 0;
        // a healing hero heals by the radius of its level too; without it its heals would reach nobody
        radius = row?.radius ?? 0;

        armyMovementTypeEnum = type.master_ability;
        armyAttackTypeEnum = type.master_attack;
    }

    /// <summary>The full hit points of the unit's own type and level.</summary>
    public int FullHitPoints => _fullHitPoints;

    /// <summary>Walking speed in world units per second.</summary>
    public float Speed => navMeshAgent?.Speed ?? TypeRecord?.movement_speed ?? 0;

    /// <summary>
    /// The frame of every fighter, in one order: its death under way, the push, the leap, the fight of
    /// its kind, its look along the way, the bar and its death, and the blow. A kind of fighter differs
    /// only in whether it is held to the ground (<see cref="Grounded"/>), its look and its blow.
    /// </summary>
    protected sealed override void OnUpdate()
    {
        if (Dying())
        {
            return;
        }

        var grounded = Grounded;
        if (grounded)
        {
            nomorUrut = Math.Clamp(nomorUrut, 1, 10000);
            level = Math.Clamp(level, 1, 10000);
        }

        Attack = isAlreadyttack;
        hitThisFrame = false;
        StepKnockBack();
        if (grounded)
        {
            var p = Transform.Position;
            if (p.Y != BattleField.distFromGround)
            {
                Transform.Position = new Vector3(p.X, BattleField.distFromGround, p.Z);
            }
        }

        if (isAboutToJump)
        {
            Leap();
        }

        if (armyAttackTypeEnum == ArmyAttackTypeEnum.Support)
        {
            // a healer heals knocked back or not
            CheckToSupportAllMovementType();
        }
        else if (!isKnockedBack)
        {
            switch (armyMovementTypeEnum)
            {
                case ArmyMovementTypeEnum.Jump:
                    CheckToJump();
                    break;
                case ArmyMovementTypeEnum.Fly:
                    CheckToAir();
                    break;
                default:
                    if (armyAttackTypeEnum == ArmyAttackTypeEnum.Range)
                    {
                        CheckToGroundRange();
                    }
                    else
                    {
                        CheckToGroundMelee();
                    }

                    break;
            }
        }

        Look();
        UpdateUIHealthPoint();
        if (hitPoint <= 0)
        {
            MakeArmyDead();
        }

        Swing();
    }

    /// <summary>
    /// Whether the frame keeps the type number and level in their bounds and the feet on the ground;
    /// a hero's number is its own and its body keeps the height it was given.
    /// </summary>
    protected virtual bool Grounded => true;

    /// <summary>The look after the frame's moves: the walk clip's direction along the way.</summary>
    protected virtual void Look() => WalkAnimation();

    /// <summary>The last of the frame: the blow begun at the rhythm, and the figure's clips played on.</summary>
    protected virtual void Swing()
    {
        AttackAnimation();
        animatorThis?.Step(Time.DeltaTime);
    }

    /// <summary>Gives the model an animation set: its clip table and an animator to play it.</summary>
    public void SetAnimation(UnitAnimatorController? controller)
    {
        if (controller == null)
        {
            return;
        }

        animatorThis = new UnitAnimator { runtimeAnimatorController = controller };
        animationClipArmy = UnitClips.Table(controller.clips);
    }

    // what this unit last made its bar show: shown or not, and the hit points and full hit points of its
    // fill, so that a frame where nothing changed touches none of the bar's objects (only this unit
    // shows or hides its bar, and only here)
    private SceneObject? _barShownOf;
    private bool _barShown;
    private Transform? _barFilledOf;
    private int _barFilledAt = int.MinValue;
    private int _barFilledFull;

    /// <summary>Shows the bar only while hurt; the fill follows the hit points left.</summary>
    public void UpdateUIHealthPoint()
    {
        var full = _fullHitPoints;
        var bar = barHealthParent;
        if (bar == null)
        {
            return;
        }

        if (hitPoint >= full)
        {
            if (_barShownOf != bar || _barShown)
            {
                if (bar.ActiveSelf)
                {
                    bar.SetActive(false);
                }

                _barShownOf = bar;
                _barShown = false;
            }

            return;
        }

        if (_barShownOf != bar || !_barShown)
        {
            if (!bar.ActiveSelf)
            {
                bar.SetActive(true);
            }

            _barShownOf = bar;
            _barShown = true;
        }

        if (hitPoint < 0)
        {
            hitPoint = 0;
        }

        var fill = barHealthOrigin;
        if (fill != null && full > 0 && (_barFilledOf != fill || _barFilledAt != hitPoint || _barFilledFull != full))
        {
            var s = fill.LocalScale;
            fill.LocalScale = new Vector3(hitPoint / (float)full, s.Y, s.Z);
            _barFilledOf = fill;
            _barFilledAt = hitPoint;
            _barFilledFull = full;
        }
    }

    /// <summary>The unit's death, once: it leaves the battle's lists, may end the battle, and leaves a grave.</summary>
    public void MakeArmyDead()
    {
        if (isDead)
        {
            return;
        }

        isDead = true;
        battle?.armyGoList.Remove(Owner);
        LeaveTarget();

        // minions were never counted among the units that end the battle
        if (!isMinion)
        {
            battle?.OnUnitDead();
        }

        battle?.PlaceGrave(Transform.Position, animation_id_rotation);
        if (navMeshAgent != null)
        {
            navMeshAgent.Enabled = false;
        }

        if (minionArmyComponent2 != null && isMinion)
        {
            minionArmyComponent2.minionCount--;
        }

        // the body and the bar swell and vanish; the object stays, and is found by queries, until they have
        _dyingFor = 0;
        _modelAtDeath = _model?.Transform.LocalScale.X ?? 0;
        _barAtDeath = barHealthParent?.Transform.LocalScale.X ?? 0;

        // every unit under an object of its own reports its fall; the tutorial's goblin raid counts them
        if (Owner.Parent is { } parent)
        {
            battle?.unitFellUnder?.Invoke(hitPoint, parent);
        }
    }

    /// <summary>The reach towards the current target: range points plus half its footprint.</summary>
    public float VoidFloatMinDist()
    {
        if (!ReferenceEquals(_grassOf, nearestStructureComp))
        {
            _grassOf = nearestStructureComp;
            _grass = battle?.GrassOf(nearestStructureComp) ?? 1;
        }

        var grass = _grass;
        return (attackRange * staticIntAttackRangeMultiplier) + (staticFloatDivider * 0.5f * grass);
    }

    private float ClampedReach => MathF.Max(VoidFloatMinDist(), staticFloatDivider);

    private void WalkAnimation()
    {
        if (isInRange)
        {
            return;
        }

        isReset = false;
        if (animatorThis != null)
        {
            animatorThis.speed = 1f;
        }

        var position = Transform.Position;
        var corners = navMeshAgent is { Enabled: true } ? navMeshAgent.Path : null;
        if (corners != null && currentPathInt + 1 < corners.CornerCount)
        {
            var current = corners.GetCorner(currentPathInt);
            var next = corners.GetCorner(currentPathInt + 1);
            walkDirection = BattleField.AnimationIntForArmy(this, position, next);
            if (Vector3.Distance(position, current) >= Vector3.Distance(current, next))
            {
                currentPathInt++;
            }
        }
        else if (nearestStructureComp != null)
        {
            walkDirection = BattleField.AnimationIntForArmy(this, position, PlaceOf(nearestStructureComp));
        }
        else if (corners == null && supportArmyComponent2 != null)
        {
            walkDirection = BattleField.AnimationIntForArmy(this, position, supportArmyComponent2.Transform.Position);
            HealEffect(false);
        }
        else
        {
            return;
        }

        if (Clip(UnitClips.WalkGroup, 0, walkDirection) is { } walk)
        {
            animatorThis!.Play(walk, UnitClips.WalkGroup, 0, walkDirection, restart: false);
            animationName = walk.name;
        }
    }

    private void AttackAnimation()
    {
        if (currentAnimationTime >= attackTimeDivided)
        {
            isAlreadyttack = true;
            currentAnimationTime = 0;
            var support = armyAttackTypeEnum == ArmyAttackTypeEnum.Support;
            var toward = support ? supportArmyComponent2?.Transform.Position : nearestStructureComp != null ? PlaceOf(nearestStructureComp) : null;
            if (isInRange && toward is { } at)
            {
                walkDirection = BattleField.AnimationIntForArmy(this, Transform.Position, at);
                if (animatorThis != null && animationClipArmy is { } table)
                {
                    animatorThis.speed = speedAttackBuff;
                    var variants = table[UnitClips.AttackGroup].Count;
                    var variant = UnitClips.AttackVariant(variants, battle?.LooksRandom ?? _ownLooks);
                    if (Clip(UnitClips.AttackGroup, variant, walkDirection) is { } blow)
                    {
                        animatorThis.Play(blow, UnitClips.AttackGroup, variant, walkDirection, restart: true);
                    }
                }

                if (support)
                {
                    HealEffect(true);
                }
            }
        }

        // arrived: the walk stops in its pose until the blow begins
        if (isInRange && !isReset && animatorThis != null && animatorThis.CurrentStateName == animationName)
        {
            animatorThis.speed = 0f;
            isReset = true;
        }
    }

    /// <summary>The clip of a group, variant and direction index in the unit's table, or none.</summary>
    private UnitClip? Clip(int group, int variant, int direction)
    {
        if (animatorThis == null || animationClipArmy is not { } table || group >= table.Count)
        {
            return null;
        }

        var variants = table[group];
        if (variant < 0 || variant >= variants.Count)
        {
            return null;
        }

        var clips = variants[variant];
        return direction >= 0 && direction < clips.Count ? clips[direction] : null;
    }
}
