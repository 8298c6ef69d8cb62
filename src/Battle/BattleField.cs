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
public sealed partial class BattleField : Component
{
    /// <summary>World length of one side of a village cell.</summary>
    public const float CellSize = 13.51351f;

    /// <summary>The height every unit is kept at, and the ground plane of the battle.</summary>
    public const float distFromGround = 17.242435f;

    /// <summary>Navigation cells per village cell along each side.</summary>
    public const int NavCellsPerCell = 3;

    /// <summary>The layer of the units' colliders.</summary>
    public const int ArmyLayer = 12;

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

    private int _scoredTotal;
    private int _scoredDead;
    private bool _endPending;
    private float _endAt;

    public SeededRandom Random { get; private set; } = new(1);

    /// <summary>The battle's own time limit; the window's battle keeps its own clock and lifts it.</summary>
    public float longestBattle = BattleSeconds;

    /// <summary>Told of every structure's death, walls included, with its type id.</summary>
    public Action<int>? structureDied;

    /// <summary>When set, takes each hit's loot in place of the battle's own count.</summary>
    public Action<StructureComponent, int>? lootTaken;

    /// <summary>Told of every unit's death.</summary>
    public Action? unitDied;

    /// <summary>Told of the death of a unit that stands under an object of its own, with its hit points left and that object.</summary>
    public Action<int, SceneObject>? unitFellUnder;

    public SceneObject StructureParent { get; private set; } = null!;

    /// <summary>The village's side in cells.</summary>
    public int GridCells { get; private set; }

    public static readonly int BuildingMask = LayerMask.FromLayer(VillageLayers.Building);
    public static readonly int ArmyMask = LayerMask.FromLayer(ArmyLayer);

    public static void RegisterLayers()
    {
        VillageLayers.Register();
        Layers.Register(ArmyLayer, "Army");
    }

    /// <summary>Lays out the ground of a village of the given side in cells and seeds the random.</summary>
    public void Prepare(int gridCells, ulong seed)
    {
        RegisterLayers();
        GridCells = gridCells;
        Random = new SeededRandom(seed);
        StructureParent = new SceneObject(Runtime, "Structures", Owner);
        var n = gridCells * NavCellsPerCell;
        Runtime.Navigation.Build(new Vector3(0, distFromGround, 0), n, n, CellSize / NavCellsPerCell);
        Runtime.Navigation.SearchCacheSize = 64;
        structureManager ??= Owner.AddComponent<StructureManager>();
    }

    /// <summary>The world centre of a structure whose lower corner stands on a cell.</summary>
    public static Vector3 CellToWorld(int x, int z, int grass) =>
        new((x + (grass * 0.5f)) * CellSize, distFromGround, (z + (grass * 0.5f)) * CellSize);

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

    /// <summary>
    /// Spawns one enemy structure for the battle: picture, health bar last, collider on "Building",
    /// carving obstacle and its battle state. A structure below level 1 is left out.
    /// </summary>
    public StructureComponent? SpawnStructure(UserStructure record)
    {
        var info = InfoOf(record.idbuildings);
        var rows = info?.infoStructureData;
        if (info == null || rows == null || record.structure_level < 1 || record.structure_level > rows.Count)
        {
            return null;
        }

        var grass = Math.Max(1, info.grass);
        var x = record.posisi_grid.Length > 0 ? record.posisi_grid[0] : 0;
        var z = record.posisi_grid.Length > 1 ? record.posisi_grid[1] : 0;
        var obj = new SceneObject(Runtime, info.structureName ?? $"Structure{record.idbuildings}", StructureParent);
        obj.Transform.Position = CellToWorld(x, z, grass);
        obj.Layer = VillageLayers.Building;
        var picture = new SceneObject(Runtime, "Picture", obj);
        picture.AddComponent<SpriteRenderer>().Size = new Vector2(grass * CellSize, grass * CellSize);
        var component = obj.AddComponent<StructureComponent>();
        component.userStructure = record;
        record.internal_unit_hit_points = rows[record.structure_level - 1].hit_points;
        record.progress = 100f;
        var side = grass * CellSize;
        obj.AddComponent<BoxCollider>().Size = new Vector3(side, 60, side);

        // walls close ranks edge to edge; other structures leave room for melee reach around them
        var wall = structureManager!.IsWall(record.idbuildings);
        var carve = wall ? side : side * 0.8f;
        obj.AddComponent<NavObstacle>().Size = new Vector3(carve, 20, carve);

        var check = obj.AddComponent<NewStructureCheck>();
        check.battle = this;
        component.battleCheck = check;
        check.position = obj.Transform.Position;
        var bar = new SceneObject(Runtime, "BarHealth", obj);
        _ = new SceneObject(Runtime, "Back", bar);
        check.barHealthParent = bar;
        check.barHealthOrigin = new SceneObject(Runtime, "Fill", bar);
        bar.SetActive(false);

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

    /// <summary>Stores every spawned structure's starting state; run once after the village is spawned.</summary>
    public void InitStructures()
    {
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
        fighter.attackDelayMultiplier = 0.5f;
        return fighter;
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
        bar.SetActive(false);
        obj.AddComponent<FindVelo>();
        armyGoList.Add(obj);
        totalDeployed++;
        return unit;
    }

    /// <summary>A scored structure's death adds its share of the destruction; at 100 % the battle ends a second later.</summary>
    public void UpdateDestroyedPercentage(int idbuildings)
    {
        structureDied?.Invoke(idbuildings);
        if (structureManager!.IsWall(idbuildings) || _scoredTotal == 0)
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
        if (isBattleEnded || _endPending)
        {
            return;
        }

        _endPending = true;
        _endAt = battleTime + seconds;
    }

    protected override void OnUpdate()
    {
        if (isBattleEnded)
        {
            return;
        }

        battleTime += Time.DeltaTime;
        if ((_endPending && battleTime >= _endAt) || battleTime >= longestBattle)
        {
            isBattleEnded = true;
        }
    }

    /// <summary>The ruin picture a dead structure shows.</summary>
    public Sprite? destroyRuin;

    /// <summary>Loot taken so far.</summary>
    public int lootCoin;
    public int lootMana;
    public int lootDarkMana;

    /// <summary>Where the graves of dead units lie, with their facing index.</summary>
    public List<(Vector3 Position, int Facing)> graves = new(256); // room for a battle's falls, so a fall makes no garbage

    private readonly Stack<UnitShot> _shots = new(64); // room for the shots in flight, so returning one makes no garbage

    /// <summary>One query buffer for the whole battle: its queries run one at a time on the main thread.</summary>
    internal readonly Collider[] QueryBuffer = new Collider[512];

    /// <summary>The loot of one hit: its share of the structure's starting hit points, of each starting stock.</summary>
    public void CollectResource(StructureComponent structure, int damage)
    {
        if (lootTaken != null)
        {
            lootTaken(structure, damage);
            return;
        }

        var check = structure.Owner.GetComponent<NewStructureCheck>();
        if (check == null || check.startingInternalHitPoint <= 0 || damage <= 0)
        {
            return;
        }

        var share = Math.Min(1f, damage / (float)check.startingInternalHitPoint);
        lootCoin += (int)(check.startingInternalGold * share);
        lootMana += (int)(check.startingInternalMana * share);
        lootDarkMana += (int)(check.startingInternalDarkMana * share);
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
