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
    public int gridCells = 44;
    public ulong seed = 1;

    /// <summary>The hero catalogue: a hero's stats, and those the defender's altar fires with.</summary>
    public ArmyListStore heroes = new();

    /// <summary>The defender's hero, 1-based in the hero catalogue.</summary>
    public int defenderHeroId = 1;

    /// <summary>Puts the window's views on a drawn battle's root; the simulation is the same with or without them.</summary>
    public Action<SceneObject, BattleField>? attachViews;
}

/// <summary>Puts the planned units on the ground when the battle clock reaches their second.</summary>
public sealed class BattleDeployer : Component
{
    public BattleField? battle;
    public List<Deployment> pending = new();
    public List<Deployment> pendingPotions = new();
    private int _next;
    private int _nextPotion;

    protected override void OnUpdate()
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
        battle.Prepare(plan.gridCells, plan.seed);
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
/// outcome does not depend on the machine or the renderer: real time is banked and spent in whole frames.
/// </summary>
public sealed class BattleStepper
{
    public const float FixedStep = 0.02f;

    private readonly EngineRuntime _runtime;
    private double _bank;

    public BattleStepper(EngineRuntime runtime)
    {
        _runtime = runtime;
    }

    public long Frames { get; private set; }

    /// <summary>Told after each battle frame with its number; the state hash log listens here.</summary>
    public Action<long>? afterStep;

    /// <summary>Spends real seconds in whole battle frames, at most ten per call; returns the frames run.</summary>
    public int Advance(float realSeconds)
    {
        _bank += Math.Max(0, realSeconds);
        var n = 0;
        while (_bank >= FixedStep - 1e-9 && n < 10)
        {
            _bank -= FixedStep;
            Step();
            n++;
        }

        return n;
    }

    /// <summary>One battle frame.</summary>
    public void Step()
    {
        _runtime.Step(FixedStep);
        Frames++;
        afterStep?.Invoke(Frames);
    }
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
