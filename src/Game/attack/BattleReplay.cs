using System.Numerics;
using Engine;
using Game.Combat;
using Game.Model;
using Game.Net;

namespace Game.Attack;

/// <summary>The share and stars a battle ended with, as the result screen counts them.</summary>
public readonly record struct ReplayResult(int destroyedPercentage, int stars);

/// <summary>
/// A logged map battle played again: the defender's map as it was logged, every structure back at
/// full hit points (the log keeps what was left after the battle), and the logged deployments at
/// their seconds. The share is counted by the result screen's rule, so a replay ends where the log did.
/// </summary>
public static class BattleReplay
{
    /// <summary>The plan of replay <paramref name="replayIndex"/> of a log entry; the entry is not changed.</summary>
    public static BattlePlan PlanOf(AttackAndDefenseLog entry, int replayIndex, StructureListStore structures, ArmyListStore armies, int gridCells, ulong seed)
    {
        ArgumentNullException.ThrowIfNull(entry);
        var log = entry.data_log ?? throw new ArgumentException("the entry has no details", nameof(entry));
        var replay = log.list_replay?[replayIndex] ?? throw new ArgumentException("no such replay", nameof(replayIndex));
        var map = log.userStructureBuilding is { } maps && replay.map_id >= 0 && replay.map_id < maps.Count ? maps[replay.map_id]?.userStructureMap : null;

        // a fresh copy: the battle writes its hit points and loot into the records it acts on
        var village = GameJson.FromJson<List<UserStructure>>(GameJson.ToJson(map ?? new List<UserStructure>())) ?? new List<UserStructure>();
        var deployments = (replay.list_spawned_army ?? new List<ListSpawnedArmy>())
            .Where(d => d.isArmyNotHero)
            .Select(d => new Deployment(d.army_id, d.army_level, new Vector3(d.spawn_position?.x ?? 0, d.spawn_position?.y ?? 0, d.spawn_position?.z ?? 0), d.time_stamp))
            .ToList();
        return new BattlePlan { structures = structures, armies = armies, village = village, deployments = deployments, gridCells = gridCells, seed = seed };
    }

    /// <summary>Loads a plan into the runtime with the result screen's share counting its fallen structures.</summary>
    public static (BattleField Battle, AttackUI Share) Load(EngineRuntime runtime, BattlePlan plan)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var battle = BattleHarness.Load(runtime, plan);
        // kept inactive: the share is only counted, never started as the battle HUD
        var holder = new SceneObject(runtime, "ReplayShare", battle.Owner);
        holder.SetActive(false);
        var share = holder.AddComponent<AttackUI>();
        share.Init(battle.structureManager!.listEnemyStructureComponent.Select(s => s.userStructure?.idbuildings ?? 0).ToList());
        battle.structureDied = share.UpdateDestroyedPercentage;
        return (battle, share);
    }

    /// <summary>Runs a loaded battle to its end on the fixed step.</summary>
    public static ReplayResult Run(EngineRuntime runtime, BattleField battle, AttackUI share)
    {
        ArgumentNullException.ThrowIfNull(battle);
        ArgumentNullException.ThrowIfNull(share);
        var stepper = new BattleStepper(runtime);
        while (!battle.isBattleEnded)
        {
            stepper.Step();
        }

        return new ReplayResult((int)share.resultPercentage, AttackUI.ResultStars(share.resultPercentage));
    }
}
