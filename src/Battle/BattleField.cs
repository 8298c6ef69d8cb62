using System.Numerics;
using Engine;
using Game.Model;
using Game.Village;
using Game.Village.Structures;

namespace Game.Combat;

/// <summary>
/// The running battle: the enemy village's structures on the ground grid, the deployed units,
/// the counters that end it and the seeded random all its units draw from. The window's battle
/// and the headless harness build it the same way and step it on the engine's frames.
/// </summary>
public sealed partial class BattleField : BattleComponent
{
    /// <summary>World width of one village cell: the harness's default and the village grid's.</summary>
    public const float CellSize = BattleGrid.VillageCellWidth;

    /// <summary>The height every unit is kept at, and the ground plane of the battle.</summary>
    public const float distFromGround = 17.242435f;

    /// <summary>Navigation cells per village cell along each side.</summary>
    public const int NavCellsPerCell = 3;

    /// <summary>The layer of the units' colliders.</summary>
    public const int ArmyLayer = 12;

    /// <summary>The share of a structure's side (walls aside) that keeps paths off it.</summary>
    public const float CarvedShare = 0.6f;

    /// <summary>The longest battle in seconds.</summary>
    public const float BattleSeconds = 180f;

    public StructureListStore? structureListStore;
    public ArmyListStore? armyListStore;
    public ArmyListStore? heroListStore;
    public StructureManager? structureManager;

    /// <summary>The deployed units and minions alive or dead, in deployment order.</summary>
    public List<SceneObject> armyGoList = new();

    public List<SceneObject> projectileGoList = new();

    /// <summary>Units, heroes and potions still to fight; the battle ends one second after the last dies.</summary>
    public int totalArmyAndHeroStillAlive;

    public bool isBattleEnded;

    /// <summary>
    /// The battle is fought in the defender's own home village: its units choose among the village's
    /// own structures rather than an enemy map's.
    /// </summary>
    public bool homeVillage;

    /// <summary>The structures a unit may choose as its target: the home village's own, else the enemy map's.</summary>
    public List<StructureComponent>? TargetCandidates =>
        homeVillage ? structureManager?.listStructureComponent : structureManager?.listEnemyStructureComponent;

    /// <summary>Structures fallen so far, walls included.</summary>
    public int structuresFallen;

    /// <summary>Target choices started so far.</summary>
    public int searchesStarted;

    /// <summary>Units put on the ground so far.</summary>
    public int totalDeployed;

    /// <summary>Share of the scored structures destroyed, 0 to 100.</summary>
    public float destroyedPercentage;

    /// <summary>Seconds the battle has run on the engine's clock.</summary>
    public float battleTime;

    /// <summary>Frames the battle has run; paused frames are none of them.</summary>
    public long battleFrames;

    private int _scoredTotal;
    private int _scoredDead;
    private bool _endPending;
    private float _endAt;

    public SeededRandom Random { get; private set; } = new(1);

    /// <summary>
    /// The draws that only change how the battle looks (which blow a unit's figure swings): a stream of
    /// their own, so a battle drawn with its figures and one run without them stay the same battle.
    /// </summary>
    public SeededRandom LooksRandom { get; private set; } = new(2);

    /// <summary>The battle's own time limit; the window's battle keeps its own clock and lifts it.</summary>
    public float longestBattle = BattleSeconds;

    /// <summary>Told of every structure's death, walls included, with its type id.</summary>
    public Action<int>? structureDied;

    /// <summary>Told of the whole units of loot a hit moved out of a structure: coin, mana, dark mana.</summary>
    public Action<StructureComponent, int, int, int>? lootMoved;

    /// <summary>The battle's loot: the fractions gathered and the whole units taken from the village.</summary>
    public readonly BattleLoot loot = new();

    /// <summary>The share of destruction and the stars, as the HUD, the result and every replay count them.</summary>
    public readonly BattleShare share = new();

    /// <summary>
    /// Whether the battle ends by its own rules: a second after its last unit died or after its last
    /// scored structure fell, or at its time limit. The window ends its battle by its clock and its
    /// player, and a replay where its record says; they switch them off.
    /// </summary>
    public bool endsByRules = true;

    /// <summary>The battle second at which the battle ends whatever its rules say: a replay's recorded end.</summary>
    public float endAt = float.PositiveInfinity;

    /// <summary>Puts the units, heroes and potions of a plan on the ground at their second.</summary>
    public BattleDeployer? deployer;

    /// <summary>Told of every unit's death.</summary>
    public Action? unitDied;

    /// <summary>Told of the death of a unit that stands under an object of its own, with its hit points left and that object.</summary>
    public Action<int, SceneObject>? unitFellUnder;

    public SceneObject StructureParent { get; private set; } = null!;

    /// <summary>The ground: the village grid's corner, cell width and cells.</summary>
    public BattleGrid Grid { get; private set; }

    /// <summary>The village's side in cells.</summary>
    public int GridCells => Grid.Cells;

    public static readonly int BuildingMask = LayerMask.FromLayer(VillageLayers.Building);
    public static readonly int ArmyMask = LayerMask.FromLayer(ArmyLayer);

    public static void RegisterLayers()
    {
        VillageLayers.Register();
        Layers.Register(ArmyLayer, "Army");
    }

    /// <summary>Lays out the ground of the village's grid, finer for the paths, and seeds the random.</summary>
    public void Prepare(BattleGrid grid, ulong seed)
    {
        RegisterLayers();
        Grid = grid;
        cellWidth = grid.CellWidth;
        Random = new SeededRandom(seed);
        LooksRandom = new SeededRandom(seed ^ 0x9E3779B97F4A7C15UL);
        StructureParent = new SceneObject(Runtime, "Structures", Owner);
        var n = grid.Cells * NavCellsPerCell;
        Runtime.Navigation.Build(new Vector3(grid.OriginX, distFromGround, grid.OriginZ), n, n, grid.CellWidth / NavCellsPerCell);
        Runtime.Navigation.SearchCacheSize = 64;
        structureManager ??= Owner.AddComponent<StructureManager>();
    }

    /// <summary>The world centre of a structure of footprint <paramref name="grass"/> placed on cell [x, z], at the units' height.</summary>
    public Vector3 CellToWorld(int x, int z, int grass) => Grid.Centre(x, z, grass, distFromGround);

    public ListInfoStructureData? InfoOf(int idbuildings)
    {
        var list = structureListStore?.structureList;
        var k = idbuildings - 1;
        return list != null && k >= 0 && k < list.Count ? list[k]?.listInfoStructureData : null;
    }

    public int GrassOf(StructureComponent? structure)
    {
        var id = structure?.userStructure?.idbuildings ?? 0;
        return Math.Max(1, InfoOf(id)?.grass ?? 1);
    }

    public bool IsWall(StructureComponent? structure) =>
        structure?.userStructure is { } record && structureManager != null && structureManager.IsWall(record.idbuildings);

    private const float WholeWorld = 1e9f;
    private float _structureReach;
    private long _structureReachVersion = -1;
    private Collider[] _onBuilding = new Collider[256];

    /// <summary>
    /// How far from a structure's place any point of its colliders on "Building" lies, at most: a ray
    /// meets a structure whose place lies within d of the ray's start no farther than d plus this.
    /// Found again whenever a collider on the layer has changed.
    /// </summary>
    public float StructureReach
    {
        get
        {
            var physics = Runtime.Physics;
            var version = physics.LayerVersion(BuildingMask);
            if (version == _structureReachVersion)
            {
                return _structureReach;
            }

            // every collider on the layer, and none of the army's: a box over the whole world
            int n;
            while ((n = physics.OverlapBox(Vector3.Zero, new Vector3(WholeWorld), Quaternion.Identity, _onBuilding, BuildingMask)) == _onBuilding.Length)
            {
                _onBuilding = new Collider[_onBuilding.Length * 2];
            }

            var reach = 0f;
            for (var i = 0; i < n; i++)
            {
                var c = _onBuilding[i];
                if ((c.Owner.GetComponent<StructureComponent>() ?? c.Owner.GetComponentInParent<StructureComponent>()) is { } structure)
                {
                    reach = MathF.Max(reach, c.FarthestDistance(ArmyComponent2.PlaceOf(structure)));
                }
            }

            // reading the colliders' places may have placed them again: the version is read after
            _structureReach = reach;
            _structureReachVersion = physics.LayerVersion(BuildingMask);
            return reach;
        }
    }

    /// <summary>
    /// Spawns one enemy structure for the battle headless: an object with its picture first and its
    /// health bar last, and the battle body of <see cref="Enlist"/>. A structure below level 1 is left out.
    /// </summary>
    public StructureComponent? SpawnStructure(UserStructure record)
    {
        var info = InfoOf(record.idbuildings);
        if (!Spawnable(record, info))
        {
            return null;
        }

        var grass = Math.Max(1, info!.grass);
        var obj = new SceneObject(Runtime, info.structureName ?? $"Structure{record.idbuildings}", StructureParent);
        obj.Transform.Position = new Vector3(0, distFromGround, 0);
        var picture = new SceneObject(Runtime, "Picture", obj);
        picture.AddComponent<SpriteRenderer>().Size = new Vector2(grass * cellWidth, grass * cellWidth);
        obj.AddComponent<StructureComponent>().userStructure = record;
        var bar = new SceneObject(Runtime, "BarHealth", obj);
        _ = new SceneObject(Runtime, "Back", bar);
        var fill = new SceneObject(Runtime, "Fill", bar);
        bar.SetActive(false);
        var component = Enlist(obj, record);
        if (component?.battleCheck is { } check)
        {
            check.barHealthParent = bar;
            check.barHealthOrigin = fill;
        }

        return component;
    }

    private static bool Spawnable(UserStructure record, ListInfoStructureData? info) =>
        info?.infoStructureData is { } rows && record.structure_level >= 1 && record.structure_level <= rows.Count;

    /// <summary>
    /// The battle body of one enemy structure on an object the caller made (headless a bare one, in
    /// the window the village's look): its place on the grid, its full hit points, its collider on
    /// "Building" over its footprint at the units' height, the carving that keeps paths off it, its
    /// battle state and its place in the structure lists. Every battle's structures take this one path.
    /// The object keeps its height (the window's look stands on the ground), its scale and rotation are
    /// those of a placed structure: none.
    /// </summary>
    public StructureComponent? Enlist(SceneObject obj, UserStructure record)
    {
        var info = InfoOf(record.idbuildings);
        if (!Spawnable(record, info))
        {
            return null;
        }

        var grass = Math.Max(1, info!.grass);
        var x = record.posisi_grid.Length > 0 ? record.posisi_grid[0] : 0;
        var z = record.posisi_grid.Length > 1 ? record.posisi_grid[1] : 0;
        var place = CellToWorld(x, z, grass);
        obj.Transform.Position = new Vector3(place.X, obj.Transform.Position.Y, place.Z);
        obj.Layer = VillageLayers.Building;
        var component = obj.GetComponent<StructureComponent>() ?? obj.AddComponent<StructureComponent>();
        component.userStructure = record;
        record.internal_unit_hit_points = info.infoStructureData![record.structure_level - 1].hit_points;
        record.progress = 100f;
        var side = grass * cellWidth;
        var box = obj.GetComponent<BoxCollider>() ?? obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(side, 60, side);
        box.Center = new Vector3(0, distFromGround - obj.Transform.Position.Y, 0);

        // walls close ranks edge to edge; other structures carve three fifths of their side, so that the
        // ground round them, corners too, lies within a melee unit's reach of half the side from the centre
        var wall = structureManager!.IsWall(record.idbuildings);
        var carve = wall ? side : side * CarvedShare;
        var obstacle = obj.GetComponent<NavObstacle>() ?? obj.AddComponent<NavObstacle>();
        obstacle.Size = new Vector3(carve, 20, carve);

        var check = obj.GetComponent<NewStructureCheck>() ?? obj.AddComponent<NewStructureCheck>();
        check.battle = this;
        component.battleCheck = check;
        check.position = place;

        if (info.structuretype == StructureType.Decoration)
        {
            return component;
        }

        (wall ? structureManager.listEnemyWallStructureComp : structureManager.listEnemyStructureComponent).Add(component);
        if (!wall)
        {
            _scoredTotal++;
        }

        return component;
    }

    /// <summary>Stores every spawned structure's starting state and starts the share; run once after the village is spawned.</summary>
    public void InitStructures()
    {
        var counted = new List<int>(structureManager!.listEnemyStructureComponent.Count);
        foreach (var s in structureManager.listEnemyStructureComponent)
        {
            counted.Add(s.userStructure?.idbuildings ?? 0);
        }

        share.Init(counted);
        foreach (var s in structureManager!.listEnemyStructureComponent)
        {
            s.Owner.GetComponent<NewStructureCheck>()?.Init();
        }

        foreach (var s in structureManager.listEnemyWallStructureComp)
        {
            s.Owner.GetComponent<NewStructureCheck>()?.Init();
        }
    }

    public ArmyDetail? ArmyTypeOf(int nomorUrut, bool hero)
    {
        var list = hero ? heroListStore?.armyList : armyListStore?.armyList;
        var k = hero ? nomorUrut - 1 : Math.Clamp(nomorUrut, 1, 1000) - 1;
        return list != null && k >= 0 && k < list.Count ? list[k] : null;
    }

    /// <summary>
    /// A fighter's body on the ground: collider child 0, model child 1, health bar child 2, a resting
    /// navigation agent and its behaviour, which every kind of fighter shares.
    /// </summary>
    public T NewFighter<T>(string name, Vector3 point, out SceneObject bar)
        where T : ArmyComponent2, new()
    {
        // fighters stand at the root of the scene: their places are read and written every frame
        var obj = new SceneObject(Runtime, name);
        obj.Transform.Position = new Vector3(point.X, distFromGround, point.Z);
        var body = new SceneObject(Runtime, "Collider", obj) { Layer = ArmyLayer };
        body.AddComponent<SphereCollider>().Radius = 3f;
        var model = new SceneObject(Runtime, "Model", obj);
        model.AddComponent<SpriteRenderer>();
        bar = new SceneObject(Runtime, "BarHealth", obj);
        _ = new SceneObject(Runtime, "Back", bar);
        _ = new SceneObject(Runtime, "Fill", bar);
        var agent = obj.AddComponent<NavAgent>();
        agent.Enabled = false;
        var fighter = obj.AddComponent<T>();
        fighter.battle = this;
        fighter.attackDelayMultiplier = ShotTemplates.Default.AttackDelayMultiplier(typeof(T) == typeof(HeroesBehaviour));
        RoomForAttackers(++_fighters);
        return fighter;
    }

    private int _fighters;
    private int _attackerRoom;

    // every structure's attacker list has room for every fighter on the ground, made as the army grows
    // (doubling), so that a unit taking a target never grows one
    private void RoomForAttackers(int fighters)
    {
        if (fighters <= _attackerRoom || structureManager == null)
        {
            return;
        }

        _attackerRoom = Math.Max(16, _attackerRoom * 2);
        while (_attackerRoom < fighters)
        {
            _attackerRoom *= 2;
        }

        foreach (var list in new[] { structureManager.listEnemyStructureComponent, structureManager.listEnemyWallStructureComp })
        {
            foreach (var s in list)
            {
                if ((s.battleCheck ?? s.Owner.GetComponent<NewStructureCheck>()) is { } check)
                {
                    (check.armyComponent2List ??= new List<ArmyComponent2>(_attackerRoom)).EnsureCapacity(_attackerRoom);
                }
            }
        }
    }

    /// <summary>Places one unit on the ground.</summary>
    public ArmyComponent2 Deploy(int nomorUrut, int level, Vector3 point)
    {
        var unit = NewFighter<ArmyComponent2>($"Army_{nomorUrut}_{level}", point, out var bar);
        var obj = unit.Owner;
        unit.nomorUrut = nomorUrut;
        unit.level = level;
        var type = ArmyTypeOf(nomorUrut, false);
        var rows = type?.infoarmydata;
        unit.hitPoint = rows != null && level >= 1 && level <= rows.Count ? rows[level - 1].hit_points : 1;
        unit.SetAnimation(AnimationOf(type, rows != null && level >= 1 && level <= rows.Count ? rows[level - 1].animator_level : 0));
        bar.SetActive(false);
        obj.AddComponent<FindVelo>();
        armyGoList.Add(obj);
        totalDeployed++;
        return unit;
    }

    /// <summary>The animation set a type's master data names for an animation level, or none.</summary>
    public static UnitAnimatorController? AnimationOf(ArmyDetail? type, int animatorLevel) =>
        type?.listAnimator is { } sets && animatorLevel >= 0 && animatorLevel < sets.Count ? sets[animatorLevel] as UnitAnimatorController : null;

    /// <summary>A scored structure's death adds its share of the destruction; at 100 % the battle ends a second later.</summary>
    public void UpdateDestroyedPercentage(int idbuildings)
    {
        var wall = structureManager!.IsWall(idbuildings);
        share.Fell(idbuildings, wall);
        structureDied?.Invoke(idbuildings);
        if (wall || _scoredTotal == 0)
        {
            return;
        }

        _scoredDead++;
        destroyedPercentage = 100f * _scoredDead / _scoredTotal;
        if (_scoredDead >= _scoredTotal)
        {
            EndBattleWithWait(1f);
        }
    }

    /// <summary>The last unit died: the battle ends a second later.</summary>
    public void OnUnitDead()
    {
        unitDied?.Invoke();
        totalArmyAndHeroStillAlive--;
        if (totalArmyAndHeroStillAlive <= 0 && !isBattleEnded)
        {
            EndBattleWithWait(1f);
        }
    }

    public void EndBattleWithWait(float seconds)
    {
        if (isBattleEnded || _endPending || !endsByRules)
        {
            return;
        }

        _endPending = true;
        _endAt = battleTime + seconds;
    }

    /// <summary>Ends the battle now, after the frames already run: the window's end, by its clock or its player.</summary>
    public void EndNow() => isBattleEnded = true;

    // a frame: first what the plan puts on the ground by now, as the window's taps come before the
    // battle's frame, then the clock and the end
    protected override void OnUpdate()
    {
        if (isBattleEnded)
        {
            return;
        }

        deployer?.DeployDue();
        battleTime += Time.DeltaTime;
        battleFrames++;
        if ((_endPending && battleTime >= _endAt) || (endsByRules && battleTime >= longestBattle) || battleTime >= endAt)
        {
            isBattleEnded = true;
        }
    }

    /// <summary>The ruin picture a dead structure shows.</summary>
    public Sprite? destroyRuin;

    /// <summary>A defense's direction pictures (NE, NW, SE, SW) for its type id and level; none headless, where nothing is drawn.</summary>
    public Func<int, int, List<Sprite?>>? defensePictures;

    /// <summary>Makes the effect a structure's fall leaves; none headless.</summary>
    public Func<SceneObject>? destroyEffect;

    /// <summary>Where effects of the battle are put; the battle's own object when none.</summary>
    public SceneObject? effectParent;

    /// <summary>Loot taken from the village so far, in whole units.</summary>
    public int lootCoin => loot.coin;
    public int lootMana => loot.mana;
    public int lootDarkMana => loot.darkMana;

    /// <summary>Where the graves of dead units lie, with their facing index.</summary>
    public List<(Vector3 Position, int Facing)> graves = new(256); // room for a battle's falls, so a fall makes no garbage

    private readonly Stack<UnitShot> _shots = new(64); // room for the shots in flight, so returning one makes no garbage

    /// <summary>One query buffer for the whole battle: its queries run one at a time on the main thread.</summary>
    internal readonly Collider[] QueryBuffer = new Collider[512];

    // a copy of an attacker list while its units choose again, which changes it
    internal readonly List<ArmyComponent2> UnitScratch = new(64);

    /// <summary>The loot of one hit (the battle's loot rule); the whole units it moves are told to <see cref="lootMoved"/>.</summary>
    public void CollectResource(StructureComponent structure, int damage)
    {
        var (c, m, d) = loot.Hit(structure.battleCheck ?? structure.Owner.GetComponent<NewStructureCheck>(), structure.userStructure, damage);
        if ((c | m | d) != 0)
        {
            lootMoved?.Invoke(structure, c, m, d);
        }
    }

    public void PlaceGrave(Vector3 position, int facing) => graves.Add((new Vector3(position.X, 18.76f, position.Z), facing));

    /// <summary>A unit's shot: it flies at 50 units a second and hits the target where it stands.</summary>
    public void Shoot(ArmyComponent2 shooter, StructureComponent target)
    {
        var shot = _shots.Count > 0 ? _shots.Pop() : NewShot();
        shot.Owner.Transform.Position = shooter.Transform.Position;
        shot.target = target;
        shot.damage = shooter.damage;
        shot.idArmy = shooter.nomorUrut;
        shot.radius = 0;
        shot.Begin();
    }

    internal void Return(UnitShot shot)
    {
        // an idle shot stays active and waits without a target: switching objects on and off costs more
        shot.target = null;
        _shots.Push(shot);
    }

    private UnitShot NewShot()
    {
        var obj = new SceneObject(Runtime, "Projectile");
        projectileGoList.Add(obj);
        var shot = obj.AddComponent<UnitShot>();
        shot.battle = this;
        return shot;
    }

    // the angle of the diagonal the four facings are measured from, worked out once
    private static readonly float FacingReferenceAngle = FacingReference();

    private static float FacingReference()
    {
        var to = Vector3.Normalize(new Vector3(1, 0, 1));
        return MathF.Atan2(to.Z, to.X);
    }

    /// <summary>The four-way direction index from one point towards another; 100 when undefined.</summary>
    public static int AnimationIntForArmy(ArmyComponent2? ac2, Vector3 selfPosition, Vector3 targetPostition)
    {
        var from = targetPostition - selfPosition;
        var index = 100;
        if (from.X * from.X + from.Z * from.Z > 0)
        {
            // signed angle about +y from 'from' to 'to', in degrees
            var a = MathF.Atan2(from.Z, from.X);
            var b = FacingReferenceAngle;
            var angle = (a - b) * (180f / MathF.PI);
            if (angle > 180f)
            {
                angle -= 360f;
            }
            else if (angle < -180f)
            {
                angle += 360f;
            }

            index = angle is >= 0 and <= 90 ? 1 : angle is > 90 and <= 180 ? 3 : angle is >= -90 and < 0 ? 0 : angle is >= -180 and < -90 ? 2 : 100;
        }

        if (ac2 != null)
        {
            ac2.animation_id_rotation = index;
        }

        return index;
    }
}
