using System.Numerics;
using Engine;
using Game.Model;

namespace Game.Combat;

/// <summary>One unit put on the ground: its type's catalogue number, level, point and battle second.</summary>
public readonly record struct Deployment(int nomorUrut, int level, Vector3 point, float time)
{
    /// <summary>A hero: <see cref="nomorUrut"/> is then its number in the hero catalogue.</summary>
    public bool hero { get; init; }
}

/// <summary>Everything a battle is made from: master data, the defender's village, the deployments and a seed.</summary>
public sealed class BattlePlan
{
    public StructureListStore structures = new();
    public ArmyListStore armies = new();
    public List<UserStructure> village = new();
    public List<Deployment> deployments = new();

    /// <summary>The potion catalogue and the potions dropped: catalogue number and level from 1.</summary>
    public ArmyListStore potions = new();
    public List<Deployment> potionDeployments = new();

    /// <summary>The ground: by default the village's cell width on a grid from the world's origin.</summary>
    public BattleGrid grid = new(0, 0, BattleGrid.VillageCellWidth, 44);

    /// <summary>The grid's side in cells.</summary>
    public int gridCells
    {
        get => grid.Cells;
        set => grid = grid with { Cells = value };
    }

    public ulong seed = 1;

    /// <summary>The hero catalogue: a hero's stats, and those the defender's altar fires with.</summary>
    public ArmyListStore heroes = new();

    /// <summary>The defender's hero, 1-based in the hero catalogue.</summary>
    public int defenderHeroId = 1;

    /// <summary>The battle second a recorded battle ended at; none for a battle that ends by its rules.</summary>
    public float? endAt;

    /// <summary>Puts the window's views on a drawn battle's root; the simulation is the same with or without them.</summary>
    public Action<SceneObject, BattleField>? attachViews;
}

/// <summary>
/// Puts the planned units, heroes and potions on the ground at the start of the first battle frame
/// whose clock has reached their second, before anything else of that frame, as a window's tap
/// between two frames does: a recorded battle replays at the frames it was fought in.
/// </summary>
public sealed class BattleDeployer : BattleComponent
{
    public BattleField? battle;
    public List<Deployment> pending = new();
    public List<Deployment> pendingPotions = new();
    private int _next;
    private int _nextPotion;

    /// <summary>
    /// A unit or hero to put down with the battle's next frame, stamped with the battle's second now:
    /// the window's taps, recorded with that second, go down at the frame a replay puts them down.
    /// </summary>
    public Deployment Enqueue(int nomorUrut, int level, System.Numerics.Vector3 point, bool hero)
    {
        var d = new Deployment(nomorUrut, level, point, battle?.battleTime ?? 0) { hero = hero };
        pending.Add(d);
        return d;
    }

    /// <summary>A potion to drop with the battle's next frame (catalogue number and level from 1), stamped as <see cref="Enqueue"/> does.</summary>
    public Deployment EnqueuePotion(int noUrut, int level, System.Numerics.Vector3 point)
    {
        var d = new Deployment(noUrut, level, point, battle?.battleTime ?? 0);
        pendingPotions.Add(d);
        return d;
    }

    /// <summary>Deploys what is due by the battle's clock; the battle calls it first in each of its frames.</summary>
    public void DeployDue()
    {
        if (battle == null || battle.isBattleEnded)
        {
            return;
        }

        while (_next < pending.Count && pending[_next].time <= battle.battleTime)
        {
            var d = pending[_next++];
            if (d.hero)
            {
                battle.DeployHero(d.nomorUrut, d.point);
            }
            else
            {
                battle.Deploy(d.nomorUrut, d.level, d.point);
            }
        }

        while (_nextPotion < pendingPotions.Count && pendingPotions[_nextPotion].time <= battle.battleTime)
        {
            var d = pendingPotions[_nextPotion++];
            battle.DeployPotion(d.nomorUrut - 1, d.level - 1, d.point);
        }
    }
}

/// <summary>Builds a battle from a plan into a scene object; the window and the harness share it.</summary>
public static class BattleScene
{
    public static BattleField Build(SceneObject root, BattlePlan plan)
    {
        var battle = root.AddComponent<BattleField>();
        battle.structureListStore = plan.structures;
        battle.armyListStore = plan.armies;
        battle.heroListStore = plan.heroes;
        battle.potionListStore = plan.potions;
        battle.Prepare(plan.grid, plan.seed);
        foreach (var record in plan.village)
        {
            battle.SpawnStructure(record);
        }

        battle.InitStructures();
        var defenses = DefenseShots.Of(battle);
        defenses.altarHeroId = plan.defenderHeroId;
        defenses.Arm();
        var deployer = root.AddComponent<BattleDeployer>();
        deployer.battle = battle;
        battle.deployer = deployer;
        if (plan.endAt is { } end)
        {
            // a recorded battle ends where its record says, not by the rules
            battle.endsByRules = false;
            battle.endAt = end;
        }

        deployer.pending = InTimeOrder(plan.deployments);
        deployer.pendingPotions = InTimeOrder(plan.potionDeployments);
        battle.totalArmyAndHeroStillAlive = plan.deployments.Count;
        plan.attachViews?.Invoke(root, battle);

        return battle;
    }

    /// <summary>The deployments by time, stably, so those of one second keep their order.</summary>
    private static List<Deployment> InTimeOrder(List<Deployment> deployments)
    {
        // by position within equal times: a plain sort of indices, which compiles to less than a query
        var order = new int[deployments.Count];
        for (var i = 0; i < order.Length; i++)
        {
            order[i] = i;
        }

        Array.Sort(order, (a, b) =>
        {
            var byTime = deployments[a].time.CompareTo(deployments[b].time);
            return byTime != 0 ? byTime : a.CompareTo(b);
        });

        var list = new List<Deployment>(order.Length);
        foreach (var i in order)
        {
            list.Add(deployments[i]);
        }

        return list;
    }
}

/// <summary>
/// Runs battle frames at one fixed length whatever the real frame time, so that a battle's
/// outcome does not depend on the machine or the renderer: real time is banked and spent in whole
/// frames, and no frame is spent once the battle has ended.
/// </summary>
public sealed class BattleStepper
{
    public const float FixedStep = 0.02f;

    private readonly EngineRuntime _runtime;
    private readonly BattleField? _battle;
    private double _bank;

    /// <summary>A stepper of the runtime's frames; with a battle, <see cref="Advance"/> stops at its end.</summary>
    public BattleStepper(EngineRuntime runtime, BattleField? battle = null)
    {
        _runtime = runtime;
        _battle = battle;
    }

    public long Frames { get; private set; }

    /// <summary>Told after each battle frame with its number; the state hash log listens here.</summary>
    public Action<long>? afterStep;

    /// <summary>
    /// Spends real seconds in whole battle frames, at most ten per call; returns the frames run. Once
    /// the battle has ended no frame runs and the banked time is dropped, so a slow window ends a
    /// battle in the same state as a headless run.
    /// </summary>
    public int Advance(float realSeconds)
    {
        if (_battle is { isBattleEnded: true })
        {
            _bank = 0;
            return 0;
        }

        _bank += Math.Max(0, realSeconds);
        var n = 0;
        while (_bank >= FixedStep - 1e-9 && n < 10)
        {
            _bank -= FixedStep;
            Step();
            n++;
            if (_battle is { isBattleEnded: true })
            {
                _bank = 0;
                break;
            }
        }

        return n;
    }

    /// <summary>One frame; a battle frame unless the game is paused, when the battle stands still and the frame does not count.</summary>
    public void Step()
    {
        var counts = _runtime.Time.TimeScale > 0f;
        _runtime.Step(FixedStep);
        if (counts)
        {
            Frames++;
            afterStep?.Invoke(Frames);
        }
    }
}

/// <summary>
/// How a battle ended, as a player sees it and a replay must find it again: the state hash, the
/// battle second and frames, the share of destruction (whole percent), the stars of the result and
/// the loot (taken from the village headless; kept by the player in the window).
/// </summary>
public readonly record struct BattleResult(ulong hash, float seconds, long frames, int destroyedPercentage, int stars, int coin, int mana, int darkMana)
{
    public override string ToString() => string.Create(
        System.Globalization.CultureInfo.InvariantCulture,
        $"end state hash {hash:x16} at battle second {seconds:R} (frame {frames}), {destroyedPercentage} %, {stars} stars, loot {coin}/{mana}/{darkMana}");
}

/// <summary>How a battle ended; the structures standing are those that score, walls left out.</summary>
public readonly record struct BattleOutcome(float seconds, int units, float destroyedPercentage, int structuresStanding, int unitsAlive, long frames, ulong hash);

/// <summary>Runs a battle headless from a plan to its end, on the same scene code as the window.</summary>
public static class BattleHarness
{
    public const string SceneName = "BattleHarness";

    /// <summary>Loads the battle scene into the runtime; the battle is not run.</summary>
    public static BattleField Load(EngineRuntime runtime, BattlePlan plan)
    {
        BattleField? battle = null;
        runtime.Scenes.Register(SceneName, scene => battle = BattleScene.Build(new SceneObject(runtime, "Battle"), plan));
        runtime.Scenes.LoadNow(SceneName);
        return battle!;
    }

    public static BattleOutcome Run(EngineRuntime runtime, BattlePlan plan)
    {
        var battle = Load(runtime, plan);
        var stepper = new BattleStepper(runtime);
        while (!battle.isBattleEnded)
        {
            stepper.Step();
        }

        return Outcome(battle, stepper.Frames);
    }

    /// <summary>Loads a plan and runs it to its end (a recorded battle to its recorded end).</summary>
    public static BattleResult Replay(EngineRuntime runtime, BattlePlan plan)
    {
        var battle = Load(runtime, plan);
        var stepper = new BattleStepper(runtime, battle);
        while (!battle.isBattleEnded)
        {
            stepper.Step();
        }

        return Result(battle);
    }

    /// <summary>The result of a battle now: its share and stars as the result counts them, the loot taken from the village.</summary>
    public static BattleResult Result(BattleField battle)
    {
        var percentage = battle.share.resultPercentage;
        return new BattleResult(BattleStateHash.Of(battle), battle.battleTime, battle.battleFrames, (int)percentage, BattleShare.ResultStars(percentage), battle.lootCoin, battle.lootMana, battle.lootDarkMana);
    }

    public static BattleOutcome Outcome(BattleField battle, long frames)
    {
        var standing = 0;
        var hash = 14695981039346656037UL;
        void Mix(long v)
        {
            hash ^= (ulong)v;
            hash *= 1099511628211UL;
        }

        foreach (var list in new[] { battle.structureManager!.listEnemyStructureComponent, battle.structureManager.listEnemyWallStructureComp })
        {
            foreach (var s in list)
            {
                var hp = s.userStructure?.internal_unit_hit_points ?? 0;
                Mix(hp);
                if (list == battle.structureManager.listEnemyStructureComponent && ArmyComponent2.IsAlive(s))
                {
                    standing++;
                }
            }
        }

        var alive = 0;
        foreach (var obj in battle.armyGoList)
        {
            var unit = obj.GetComponent<ArmyComponent2>();
            var p = obj.Transform.Position;
            Mix(BitConverter.SingleToInt32Bits(p.X));
            Mix(BitConverter.SingleToInt32Bits(p.Z));
            Mix(unit?.hitPoint ?? 0);
            if (unit is { isDead: false })
            {
                alive++;
            }
        }

        Mix(BitConverter.SingleToInt32Bits(battle.battleTime));
        Mix(battle.lootCoin);
        return new BattleOutcome(battle.battleTime, battle.totalDeployed, battle.destroyedPercentage, standing, alive, frames, hash);
    }
}
