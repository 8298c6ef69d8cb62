using System.Numerics;

namespace Game.Combat;

/// <summary>
/// A hash of a battle's whole state: every structure's hit points and fall, every unit and minion
/// with its place rounded to a hundredth of a unit and its hit points, the potions, the graves and
/// the loot. Two runs at the same fixed step give the same hashes frame for frame, headless or in
/// the window. Computing it allocates nothing.
/// </summary>
public static class BattleStateHash
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    /// <summary>A place rounded as the hash takes it: hundredths of a world unit.</summary>
    public static long Rounded(float v) => (long)MathF.Round(v * 100f);

    public static ulong Of(BattleField battle)
    {
        var hash = Offset;
        void Mix(long v)
        {
            hash ^= (ulong)v;
            hash *= Prime;
        }

        void MixPlace(Vector3 p)
        {
            Mix(Rounded(p.X));
            Mix(Rounded(p.Z));
        }

        var registry = battle.structureManager;
        if (registry != null)
        {
            foreach (var s in registry.listEnemyStructureComponent)
            {
                Mix(s.userStructure?.internal_unit_hit_points ?? 0);
                Mix(s.battleCheck is { isDead: true } ? 1 : 0);
            }

            foreach (var s in registry.listEnemyWallStructureComp)
            {
                Mix(s.userStructure?.internal_unit_hit_points ?? 0);
                Mix(s.battleCheck is { isDead: true } ? 1 : 0);
            }
        }

        foreach (var obj in battle.armyGoList)
        {
            var unit = obj.GetComponent<ArmyComponent2>();
            MixPlace(obj.Transform.Position);
            Mix(unit?.hitPoint ?? 0);
        }

        foreach (var minion in battle.minionList)
        {
            Mix(minion.isDead ? 1 : 0);
            if (!minion.isDead)
            {
                MixPlace(minion.Transform.Position);
                Mix(minion.hitPoint);
            }
        }

        foreach (var potion in battle.potionsActive)
        {
            Mix(potion.ticks);
            Mix(potion.landed ? 1 : 0);
        }

        Mix(battle.graves.Count);
        Mix(battle.totalDeployed);
        Mix(battle.potionsDeployed);
        Mix(Rounded(battle.battleTime));
        Mix(battle.lootCoin);
        Mix(battle.lootMana);
        Mix(battle.lootDarkMana);
        return hash;
    }
}

/// <summary>The state hash taken every so many battle frames, for comparing two runs of one battle.</summary>
public sealed class BattleHashLog
{
    public BattleHashLog(BattleField battle, int every)
    {
        Battle = battle;
        Every = Math.Max(1, every);
    }

    public BattleField Battle { get; }

    public int Every { get; }

    /// <summary>The hashes taken, with their frame numbers.</summary>
    public List<(long Frame, ulong Hash)> Hashes { get; } = new(1024);

    /// <summary>Told after each battle frame; takes a hash when the frame number is a multiple of <see cref="Every"/>.</summary>
    public bool AfterFrame(long frame)
    {
        if (frame % Every != 0)
        {
            return false;
        }

        Hashes.Add((frame, BattleStateHash.Of(Battle)));
        return true;
    }
}

/// <summary>Runs a battle headless to its end, taking the state hash every so many frames.</summary>
public static class BattleHashRun
{
    public static (BattleOutcome Outcome, BattleHashLog Log) Run(Engine.EngineRuntime runtime, BattlePlan plan, int every)
    {
        var battle = BattleHarness.Load(runtime, plan);
        var stepper = new BattleStepper(runtime);
        var log = new BattleHashLog(battle, every);
        stepper.afterStep = frame => log.AfterFrame(frame);
        while (!battle.isBattleEnded)
        {
            stepper.Step();
        }

        log.Hashes.Add((stepper.Frames, BattleStateHash.Of(battle)));
        return (BattleHarness.Outcome(battle, stepper.Frames), log);
    }
}
