/*
 * Fights whole battles to their end and compares hashes of their state. Each scenario method
 * builds a village and its attackers with Plan, plays them through Run, and checks that the battle
 * went the way its name says before the theory compares the end hash with the pinned one. A
 * separate theory fights one larger battle three times, twice stepped frame by frame and once fed
 * with real time, and expects equal hash logs. Seeds, positions and sample data all shape the
 * battles, so a change to any of them can move a hash.
 */
using System.Numerics;
using Game.Combat;
using Game.Model;

namespace Game.Tests;

/// <summary>
/// Whole battles whose end state is pinned by its hash: a change in any unit's, potion's or
/// structure's behaviour shows here as a different hash. The periodic hashes are equal between two
/// runs and between frames driven one by one and frames banked from uneven real time, as the window does.
/// </summary>
public sealed class BattleGoldenTests : IDisposable
{
    private const float Cell = BattleField.CellSize;
    private readonly GameTestRuntime _rt = new();

    public void Dispose() => _rt.Dispose();

    private static Vector3 CellPoint(float x, float z) => new(x * Cell, 0, z * Cell);

    /// <summary>
    /// The levels go to the structure samples and must reach the highest level that the village
    /// uses: the summoner's battle passes 20 for its level 20 structure. Potions left null mean
    /// none.
    /// </summary>
    private static BattlePlan Plan(IEnumerable<UserStructure> village, ArmyListStore armies, int levels, IEnumerable<Deployment> units, IEnumerable<Deployment>? potions = null) => new()
    {
        structures = BattleSamples.Structures(levels),
        armies = armies,
        potions = BattleSamples.Potions(),
        village = village.ToList(),
        deployments = units.ToList(),
        potionDeployments = (potions ?? []).ToList(),
        gridCells = 30,
        seed = 7,
    };

    /// <summary>
    /// Plays the plan to its end and hashes the state after the last frame. The onFrame callback
    /// runs after each step, with the frame's number, so a test can watch the battle or change it
    /// on the way. There is no frame limit, so the plan must be one that ends.
    /// </summary>
    private (BattleField Battle, BattleOutcome Outcome, ulong End) Run(BattlePlan plan, Action<BattleField, long>? onFrame = null)
    {
        var battle = BattleHarness.Load(_rt.Runtime, plan);
        var stepper = new BattleStepper(_rt.Runtime);
        stepper.afterStep = frame => onFrame?.Invoke(battle, frame);
        while (!battle.isBattleEnded)
        {
            stepper.Step();
        }

        return (battle, BattleHarness.Outcome(battle, stepper.Frames), BattleStateHash.Of(battle));
    }

    /// <summary>
    /// Lines units up along z from 13, one cell apart. A count of 3 gives z 13, 14 and 15, with 0,
    /// 0.1 and 0.2 as the deployments' last value.
    /// </summary>
    private static IEnumerable<Deployment> West(int kind, int count, float x = 3) =>
        Enumerable.Range(0, count).Select(i => new Deployment(kind, 1, CellPoint(x, 13 + i), i * 0.1f));

    private static ArmyListStore Weak() => new()
    {
        armyList = [BattleSamples.Unit(1, ArmyMovementTypeEnum.Normal, ArmyAttackTypeEnum.Mele, 0, 24, 1, 5000)],
    };

    /// <summary>
    /// A scenario's name must be spelled alike here, in the pinned table and in the theory's
    /// switch. A name the switch lacks falls to the healer battle, and one the table lacks throws
    /// at the lookup.
    /// </summary>
    public static TheoryData<string> Scenarios => new() { "ring broken", "ring gone round", "potion kill", "summoner at its limit", "healer behind melee", "splash on a crowd", "heroes of every kind" };

    /// <summary>
    /// The values are results of the battles, not inputs. After an intended change in battle
    /// behaviour they have to be taken anew from the failing tests' output.
    /// </summary>
    private static readonly Dictionary<string, ulong> Golden = new()
    {
        ["ring broken"] = 0xda0936b4c02f7ec5,
        ["ring gone round"] = 0x8b70a769b5b66d7b,
        ["potion kill"] = 0x953de25fa7417dcf,
        ["summoner at its limit"] = 0xa8e6b7b15a87fc9b,
        ["healer behind melee"] = 0xbf7a9221b406ccc9,
        ["splash on a crowd"] = 0x266b108d507bea5b,
        ["heroes of every kind"] = 0x17deb048c29431c3,
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void AGoldenBattle_EndsInItsPinnedState(string scenario)
    {
        var (battle, outcome, end) = scenario switch
        {
            "ring broken" => RingBroken(),
            "ring gone round" => RingGoneRound(),
            "potion kill" => PotionKill(),
            "summoner at its limit" => SummonerAtLimit(),
            "splash on a crowd" => SplashOnACrowd(),
            "heroes of every kind" => HeroesOfEveryKind(),
            _ => HealerBehindMelee(),
        };
        Assert.True(battle.isBattleEnded);
        Assert.True(outcome.frames > 0);
        // Compared as sixteen hex digits, so that a failure prints the new value in the form the
        // table uses.
        Assert.Equal(Golden[scenario].ToString("x16"), end.ToString("x16"));
    }

    private (BattleField, BattleOutcome, ulong) RingBroken()
    {
        var village = BattleSamples.WallRing(12, 17).Append(BattleSamples.At(StructureKinds.Castle, 13, 13));
        var r = Run(Plan(village, BattleSamples.Armies(), 3, West(BattleSamples.Melee, 4)));
        Assert.Equal(100f, r.Outcome.destroyedPercentage);
        // At least one fallen wall shows that the swordsmen broke through the ring to reach the
        // castle.
        Assert.Contains(r.Battle.structureManager!.listEnemyWallStructureComp, w => !ArmyComponent2.IsAlive(w));
        return r;
    }

    private (BattleField, BattleOutcome, ulong) RingGoneRound()
    {
        // Leaves out the walls at x 18 with z 14 and 15. The units start at x 3, so the gap is on
        // the far side and they have to walk round to it.
        var ring = BattleSamples.WallRing(12, 17).Where(w => !(w.posisi_grid[0] == 18 && w.posisi_grid[1] is 14 or 15));
        var village = ring.Append(BattleSamples.At(StructureKinds.Castle, 13, 13));
        var r = Run(Plan(village, Weak(), 3, West(1, 3)));
        Assert.Equal(100f, r.Outcome.destroyedPercentage);
        // The castle fell with all walls standing, so the units used the gap. It also shows that
        // walls do not count towards the destroyed share, which is 100 here.
        Assert.All(r.Battle.structureManager!.listEnemyWallStructureComp, w => Assert.True(ArmyComponent2.IsAlive(w)));
        return r;
    }

    private (BattleField, BattleOutcome, ulong) PotionKill()
    {
        var village = new[] { BattleSamples.At(2, 10, 10), BattleSamples.At(3, 20, 20) };
        // The potion lands within the structure at (10, 10), while the lone swordsman starts at z
        // 21.5, level with the other structure.
        var potion = new Deployment(BattleSamples.DamagePotion, 3, CellPoint(10.5f, 10.5f), 0);
        var r = Run(Plan(village, BattleSamples.Armies(), 3, [new Deployment(BattleSamples.Melee, 1, CellPoint(3, 21.5f), 0)], [potion]));
        // Found by its grid x, so the check does not depend on the list's order. The battle writes
        // the hit points back into the village's own record, which is read here.
        var killed = r.Battle.structureManager!.listEnemyStructureComponent.First(s => s.userStructure!.posisi_grid[0] == 10);
        Assert.Equal(0, killed.userStructure!.internal_unit_hit_points);
        Assert.Equal(100f, r.Outcome.destroyedPercentage);
        return r;
    }

    private (BattleField, BattleOutcome, ulong) SummonerAtLimit()
    {
        var most = 0;
        var village = new[] { BattleSamples.At(2, 13, 13, level: 20) };
        var r = Run(Plan(village, BattleSamples.AllArmies(), 20, [new Deployment(BattleSamples.Summoner, 1, CellPoint(4, 14.5f), 0)]), (battle, _) =>
        {
            // Keeps the highest count seen in any frame, so passing the limit for a moment would
            // show even if the count fell back later. The two checks below expect 21 as the peak
            // and 21 minions at the end.
            foreach (var m in battle.minionList)
            {
                most = Math.Max(most, m.minionArmyComponent2!.minionCount);
            }
        });
        Assert.Equal(21, most);
        Assert.Equal(21, r.Battle.minionList.Count);
        return r;
    }

    private (BattleField, BattleOutcome, ulong) SplashOnACrowd()
    {
        // a mortar before the castle; eight swordsmen come at it shoulder to shoulder
        var village = new[] { BattleSamples.At(18, 13, 13), BattleSamples.At(StructureKinds.Castle, 20, 13) };
        // Two columns and four rows, half a cell apart in z. The division is a whole-number one: i
        // = 5 gives x 4 and z 13 + 2 * 0.5 = 14.
        var crowd = Enumerable.Range(0, 8).Select(i => new Deployment(BattleSamples.Melee, 1, CellPoint(3 + (i % 2), 13 + (i / 2 * 0.5f)), 0)).ToList();
        var (hurtBefore, mostAtOnce) = (0, 0);
        var r = Run(Plan(village, BattleSamples.Armies(), 3, crowd), (battle, _) =>
        {
            // Counts the units below full health and takes the rise since the last frame: 1 hurt
            // before and 4 now is 3 at once. A fall in the count, as when a hurt unit dies, gives
            // a negative rise that Math.Max ignores.
            var hurt = battle.armyGoList.Select(o => o.GetComponent<ArmyComponent2>()!).Count(u => u.hitPoint < u.FullHitPoints);
            mostAtOnce = Math.Max(mostAtOnce, hurt - hurtBefore);
            hurtBefore = hurt;
        });

        // one landing hurts several at once
        Assert.True(mostAtOnce >= 3, $"one shell hurt at most {mostAtOnce} of the crowd at once");
        return r;
    }

    private (BattleField, BattleOutcome, ulong) HealerBehindMelee()
    {
        var village = new[] { BattleSamples.At(2, 13, 13, level: 3), BattleSamples.At(3, 13, 20, level: 3) };
        var units = West(BattleSamples.Melee, 3, x: 5).Concat(West(BattleSamples.Healer, 2, x: 2)).ToList();
        var r = Run(Plan(village, BattleSamples.AllArmies(), 3, units), (battle, frame) =>
        {
            // a blow on every fighter, as a defence would give, two seconds in
            if (frame == 100)
            {
                foreach (var obj in battle.armyGoList)
                {
                    var unit = obj.GetComponent<ArmyComponent2>()!;
                    // The healers are spared, so that they live to heal; the others drop to 150
                    // hit points and give them work.
                    if (unit.armyAttackTypeEnum != ArmyAttackTypeEnum.Support)
                    {
                        unit.hitPoint = 150;
                    }
                }
            }
        });
        var healers = r.Battle.armyGoList.Select(o => o.GetComponent<ArmyComponent2>()!).Where(u => u.armyAttackTypeEnum == ArmyAttackTypeEnum.Support).ToList();
        Assert.Equal(2, healers.Count);
        Assert.All(healers, h => Assert.True(h.healsGiven > 0));
        // The end check covers the healers as well: the whole army must be back at full hit
        // points, not merely better than 150.
        Assert.All(r.Battle.armyGoList.Select(o => o.GetComponent<ArmyComponent2>()!), u => Assert.Equal(u.FullHitPoints, u.hitPoint));
        return r;
    }

    private (BattleField, BattleOutcome, ulong) HeroesOfEveryKind()
    {
        // a walled castle and a cannon; a hero of each kind beside two swordsmen, whom the healing hero heals
        var village = BattleSamples.WallRing(12, 17).Append(BattleSamples.At(StructureKinds.Castle, 13, 13)).Append(BattleSamples.At(16, 21, 14, level: 3));
        int[] kinds = [BattleSamples.Melee, BattleSamples.Ranged, BattleSamples.Flyer, BattleSamples.Jumper, BattleSamples.Healer];
        var heroes = kinds.Select((k, i) => new Deployment(k, 1, CellPoint(3, 11 + (i * 2)), i * 0.2f) { hero = true });
        var plan = Plan(village, BattleSamples.AllArmies(), 3, West(BattleSamples.Melee, 2, x: 5).Concat(heroes));
        // Plan has no parameter for heroes, so their store is set here, before Run loads the plan.
        plan.heroes = BattleSamples.AllArmies();
        var r = Run(plan);
        var deployed = r.Battle.armyGoList.Select(o => o.GetComponent<ArmyComponent2>()!).ToList();
        // Dead units leave the army list, so finding all five heroes at the end means that each
        // one survived.
        Assert.Equal(kinds.Length, deployed.Count(u => u is HeroesBehaviour));
        Assert.Contains(deployed, u => u is HeroesBehaviour { armyAttackTypeEnum: ArmyAttackTypeEnum.Support, healsGiven: > 0 });
        return r;
    }

    // real frame times as a window meets them: uneven and quick, or so slow that every call spends ten battle frames
    public static TheoryData<float[]> RealFrameTimes => new() { new[] { 0.016f, 0.033f, 0.007f, 0.05f, 0.021f }, new[] { 0.2f }, new[] { 0.5f, 0.01f } };

    [Theory]
    [MemberData(nameof(RealFrameTimes))]
    public void TheStateHashes_AreEqualFrameForFrame_BetweenTwoRuns_AndBetweenSteppedAndBankedFrames_ToTheEnd(float[] real)
    {
        var units = BattleSamples.Around(30, 24, BattleSamples.Melee, BattleSamples.Ranged, BattleSamples.Flyer, BattleSamples.Jumper, BattleSamples.Healer, BattleSamples.Summoner);
        var potions = new[] { new Deployment(BattleSamples.BuffPotion, 1, CellPoint(3, 3), 1f), new Deployment(BattleSamples.DamagePotion, 2, CellPoint(6, 6), 2f) };

        // a battle writes hit points and loot into its village's records: each run has its own
        BattlePlan P() => Plan(BattleSamples.Village(30), BattleSamples.AllArmies(), 3, units, potions);

        var (_, first) = BattleHashRun.Run(_rt.Runtime, P(), every: 50);
        using var second = new GameTestRuntime();
        var (_, again) = BattleHashRun.Run(second.Runtime, P(), every: 50);
        // Guards the comparison: two empty or very short logs would be equal without showing
        // anything.
        Assert.True(first.Hashes.Count > 10);
        Assert.Equal(first.Hashes, again.Hashes);

        // the window banks its real frame times and spends them in whole battle frames, none past the end
        using var third = new GameTestRuntime();
        var battle = BattleHarness.Load(third.Runtime, P());
        var stepper = new BattleStepper(third.Runtime, battle);
        var log = new BattleHashLog(battle, 50);
        // The log hangs on the battle's frames, not on the calls to Advance, since one call may
        // spend several frames or none.
        stepper.afterStep = frame => log.AfterFrame(frame);
        for (var i = 0; !battle.isBattleEnded; i++)
        {
            // The given times repeat in a cycle until the battle ends.
            stepper.Advance(real[i % real.Length]);
        }

        // A whole second of further real time must spend no frame once the battle is over.
        Assert.Equal(0, stepper.Advance(1f));
        // The end state is added by hand, with its frame count, to match the last entry of the
        // stepped run's log.
        log.Hashes.Add((stepper.Frames, BattleStateHash.Of(battle)));
        Assert.Equal(first.Hashes, log.Hashes);
    }
}
