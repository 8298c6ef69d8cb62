/*
 * Checks damage, heal and buff potions from the throw to their removal, and the falloff that
 * weakens them away from the centre. Load prepares a battle with its potion deployments but runs
 * no frame, so a test can still change hit points or deploy units first. Run then moves the battle
 * on by simulated seconds, and the calls add up, so each group of asserts belongs to the sum of
 * the runs before it.
 */
using System.Numerics;
using Game.Combat;
using Game.Model;
using Game.Village.Structures;

namespace Game.Tests;

/// <summary>Potions in a headless battle: the fall, the rings of their area, their ticks and their end.</summary>
public sealed class BattlePotionTests : IDisposable
{
    private const float Cell = BattleField.CellSize;
    private readonly GameTestRuntime _rt = new();

    public void Dispose() => _rt.Dispose();

    private static Vector3 CellPoint(float x, float z) => new(x * Cell, 0, z * Cell);

    private (BattleField Battle, BattleStepper Stepper) Load(IEnumerable<UserStructure> village, params Deployment[] potions)
    {
        var plan = new BattlePlan
        {
            structures = BattleSamples.Structures(),
            armies = BattleSamples.Armies(),
            potions = BattleSamples.Potions(),
            village = village.ToList(),
            potionDeployments = potions.ToList(),
            gridCells = 30,
        };
        return (BattleHarness.Load(_rt.Runtime, plan), new BattleStepper(_rt.Runtime));
    }

    /// <summary>
    /// A fraction of a step counts as a whole one, so the battle moves on by at least the time
    /// asked for, give or take float rounding.
    /// </summary>
    private static void Run(BattleStepper stepper, float seconds)
    {
        for (var i = 0; i < seconds / BattleStepper.FixedStep; i++)
        {
            stepper.Step();
        }
    }

    private static StructureComponent At(BattleField battle, int x, int z) =>
        battle.structureManager!.listEnemyStructureComponent.First(s => s.userStructure!.posisi_grid[0] == x && s.userStructure.posisi_grid[1] == z);

    [Fact]
    public void ADamagePotion_HitsByRing_EveryTick_AndKillsWhatItsFullDamageOutweighs()
    {
        // the potion lands on the middle structure; one neighbour stands in ring 3, a weak one in ring 4
        var village = new[] { BattleSamples.At(2, 10, 10), BattleSamples.At(3, 13, 10), BattleSamples.At(4, 8, 13) };
        // The last argument is the battle second of the throw, here the very start. The point is
        // in world units, turned from cells by CellPoint.
        var (battle, stepper) = Load(village, new Deployment(BattleSamples.DamagePotion, 1, CellPoint(10.5f, 10.5f), 0));
        // 100 lies below the potion's full 150 but above the 30 that a fifth of it would take in
        // the outer ring, so only the full-damage rule can destroy this structure.
        At(battle, 8, 13).userStructure!.internal_unit_hit_points = 100;

        Run(stepper, 0.2f);
        var potion = battle.potionsActive.Single();
        Assert.False(potion.landed);
        Assert.Equal(400, At(battle, 10, 10).userStructure!.internal_unit_hit_points);

        // About 0.7 s after the start the potion has landed and ticked once: the full 150 in the
        // middle and 60, a share of 0.4, in ring 3.
        Run(stepper, 0.5f);
        Assert.True(potion.landed);
        Assert.Equal(1, potion.ticks);
        Assert.Equal(400 - 150, At(battle, 10, 10).userStructure!.internal_unit_hit_points);
        Assert.Equal(400 - 60, At(battle, 13, 10).userStructure!.internal_unit_hit_points);
        var weak = At(battle, 8, 13);
        Assert.Equal(0, weak.userStructure!.internal_unit_hit_points);
        Assert.True(weak.battleCheck!.isDead, "a potion whose full damage is at least the hit points destroys even in the outer ring");

        // Three ticks would take 450 from the middle structure's 400, so its hit points must stop
        // at 0, while the neighbour keeps 400 - 180 = 220.
        Run(stepper, 4f);
        Assert.Equal(3, potion.ticks);
        Assert.Empty(battle.potionsActive);
        Assert.True(potion.Owner.IsDestroyed);
        var middle = At(battle, 10, 10);
        Assert.True(middle.battleCheck!.isDead);
        Assert.Equal(0, middle.userStructure!.internal_unit_hit_points);
        Assert.Equal(400 - (3 * 60), At(battle, 13, 10).userStructure!.internal_unit_hit_points);
        Assert.Equal(0, battle.lootCoin);
    }

    [Fact]
    public void AHealPotion_HealsByRing_UpToTheUnitsOwnFullHitPoints_AndLeavesTheHealthyAlone()
    {
        // The throw waits until second 1, which leaves time to deploy the units and lower their
        // hit points before any healing.
        var (battle, stepper) = Load([], new Deployment(BattleSamples.HealPotion, 1, CellPoint(15, 15), 1f));
        var centre = battle.Deploy(BattleSamples.Melee, 1, CellPoint(15, 15));
        var ring2 = battle.Deploy(BattleSamples.Ranged, 1, CellPoint(15, 15) + new Vector3(2.2f * Cell, 0, 0));
        var full = battle.Deploy(BattleSamples.Flyer, 1, CellPoint(15, 15) + new Vector3(0, 0, 10));
        var outside = battle.Deploy(BattleSamples.Melee, 1, CellPoint(15, 15) + new Vector3(0, 0, -80));
        Run(stepper, 0.1f);
        centre.hitPoint = 290;
        ring2.hitPoint = 50;
        outside.hitPoint = 10;

        Run(stepper, 1.6f);
        var potion = battle.potionsActive.Single();
        Assert.True(potion.landed);
        Assert.Equal(1, potion.ticks);
        // The centre lacked only 10 hit points and stops at its full 300, whereas the unit in ring
        // 2 gains 24 with each tick.
        Assert.Equal(300, centre.hitPoint);
        Assert.Equal(50 + 24, ring2.hitPoint);
        Assert.Equal(250, full.hitPoint);
        Assert.Equal(10, outside.hitPoint);

        Run(stepper, 1f);
        Assert.Equal(2, potion.ticks);
        Assert.Equal(50 + 48, ring2.hitPoint);
        Assert.Equal(300, centre.hitPoint);
    }

    [Fact]
    public void ABuffPotion_SpeedsUnitsByRing_AndAUnitThatLeavesGetsItsStatsBackAtTheNextTick()
    {
        var (battle, stepper) = Load([], new Deployment(BattleSamples.BuffPotion, 1, CellPoint(15, 15), 0));
        var centre = battle.Deploy(BattleSamples.Melee, 1, CellPoint(15, 15));
        var ring1 = battle.Deploy(BattleSamples.Melee, 1, CellPoint(15, 15) + new Vector3(1.4f * Cell, 0, 0));
        Run(stepper, 0.8f);
        var potion = battle.potionsActive.Single();
        Assert.True(potion.landed);

        // Here attackSpeed is a time, so smaller is faster. The centre strikes at twice the normal
        // rate, 1 / 2 = 0.5; ring 1 gets 0.8 of that rate, 1 / 1.6 = 0.625. The other two bonuses
        // shrink by the same share: 0.4 to 0.32 and 10 to 8.
        Assert.Equal(0.5f, centre.attackSpeed, 4);
        Assert.Equal(1f / 1.6f, ring1.attackSpeed, 4);
        Assert.Equal(1.4f, centre.speedAttackBuff, 4);
        Assert.Equal(1.32f, ring1.speedAttackBuff, 4);
        Assert.Equal(24 + 10, centre.Speed, 3);
        Assert.Equal(24 + 8, ring1.Speed, 3);

        // Moving the unit does not restore its stats by itself; the potion's next tick does, so a
        // second has to pass before the asserts.
        ring1.Transform.Position += new Vector3(200, 0, 0);
        Run(stepper, 1f);
        Assert.Equal(1f, ring1.attackSpeed, 4);
        Assert.Equal(1f, ring1.speedAttackBuff, 4);
        Assert.Equal(24, ring1.Speed, 3);
        // Still 0.5 after further ticks: the buff is not applied on top of itself.
        Assert.Equal(0.5f, centre.attackSpeed, 4);

        // the end gives the units still inside their normal stats back
        Run(stepper, 5f);
        Assert.Empty(battle.potionsActive);
        Assert.Equal(1f, centre.attackSpeed, 4);
        Assert.Equal(24, centre.Speed, 3);
    }

    /// <summary>
    /// A radius of 50 makes five bands 10 wide, each worth 0.2 less than the one inside it. A
    /// border belongs to the outer band, so 10 already gives 0.8 and 50 gives nothing.
    /// </summary>
    [Theory]
    [InlineData(9, 1f)]
    [InlineData(10, 0.8f)]
    [InlineData(49, 0.2f)]
    [InlineData(50, 0f)]
    public void TheFalloff_GivesFiveRings(float distance, float share)
    {
        // The height of 7 must not count: with it, the distance 9 would become about 11.4 and fall
        // into the second band.
        Assert.Equal(100 * share, AreaFalloff.Share(100, 50, Vector3.Zero, new Vector3(distance, 7, 0)), 3);
    }
}
