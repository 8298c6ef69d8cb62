/*
 * Checks how units look and act on the battle's frames: body scale, blow delay, healing by a hero,
 * and the choice and playing of clips. Plan describes a battle around a single castle, and Load
 * puts it on the runtime with a stepper; tests then deploy units by hand or through the plan and
 * step to the moment they examine. Two tests need no battle and call UnitClips directly. The
 * walking test also fights one battle with and without animation sets on two further runtimes and
 * compares their state hashes.
 */
using System.Numerics;
using Engine;
using Game.Combat;
using Game.Model;

namespace Game.Tests;

/// <summary>
/// How a unit shows in battle, headless on the battle's frames: its body pops in and a dead one
/// swells and vanishes, its animation set's clips play and freeze as it walks and strikes, and none of
/// it changes the battle itself.
/// </summary>
public sealed class BattleFigureTests : IDisposable
{
    private const float Cell = BattleField.CellSize;
    private readonly GameTestRuntime _rt = new();

    public void Dispose() => _rt.Dispose();

    private static Vector3 CellPoint(float x, float z) => new(x * Cell, 0, z * Cell);

    /// <summary>
    /// The seed is fixed, so that a plan plays out alike on each run. A store left null becomes all
    /// sample armies for units, but an empty store for heroes, so a test that deploys a hero must
    /// pass its own.
    /// </summary>
    private static BattlePlan Plan(ArmyListStore? armies = null, ArmyListStore? heroes = null, params Deployment[] units) => new()
    {
        structures = BattleSamples.Structures(),
        armies = armies ?? BattleSamples.AllArmies(),
        heroes = heroes ?? new ArmyListStore(),
        village = [BattleSamples.At(StructureKinds.Castle, 20, 14)],
        deployments = units.ToList(),
        gridCells = 30,
        seed = 3,
    };

    private (BattleField Battle, BattleStepper Stepper) Load(BattlePlan plan)
    {
        var battle = BattleHarness.Load(_rt.Runtime, plan);
        // Holds the count of living units far above zero, as several tests load a plan without
        // units and deploy later, and one kills the only unit on the field.
        battle.totalArmyAndHeroStillAlive = 100;
        return (battle, new BattleStepper(_rt.Runtime));
    }

    private static void Run(BattleStepper stepper, float seconds)
    {
        for (var i = 0; i < MathF.Round(seconds / BattleStepper.FixedStep); i++)
        {
            stepper.Step();
        }
    }

    /// <summary>
    /// The body is the unit's second child, so this depends on the order in which the children are
    /// added.
    /// </summary>
    private static float ModelScale(ArmyComponent2 unit) => unit.Owner.GetChild(1).Transform.LocalScale.X;

    [Fact]
    public void A_unit_pops_in_and_a_dead_one_swells_and_vanishes_while_queries_still_find_it()
    {
        var (battle, stepper) = Load(Plan());
        var unit = battle.Deploy(BattleSamples.Melee, 1, CellPoint(3, 14));
        stepper.Step();
        // The body starts large and shrinks to its normal size: about 1.65 after one frame, about
        // 1.2 after a further 0.08 s, and exactly 1 after another 0.12 s.
        Assert.InRange(ModelScale(unit), 1.6f, 1.7f);
        Run(stepper, 0.08f);
        Assert.InRange(ModelScale(unit), 1.15f, 1.3f);
        Run(stepper, 0.12f);
        Assert.Equal(1f, ModelScale(unit));

        // Death is noticed in the next step, not on this assignment. That step marks the unit dead
        // and takes it off the army list, while its object stays active for the swell.
        unit.hitPoint = 0;
        stepper.Step();
        Assert.True(unit.isDead);
        Assert.DoesNotContain(unit.Owner, battle.armyGoList);
        var found = new Collider[8];
        for (var t = 0; t < 9; t++)
        {
            Assert.True(unit.Owner.ActiveSelf, $"switched off {t} frames after its death");
            // The array only receives the hits; the number returned is what counts. One hit means
            // that the dead unit's collider still answers while its body is shown.
            Assert.Equal(1, Physics.OverlapSphere(unit.Transform.Position, 1f, found, BattleField.ArmyMask));
            stepper.Step();
        }

        // Ten steps after the hit points were cleared, the one above and nine in the loop, the
        // body is nearly gone but still active. It is switched off within the next 0.04 s.
        Assert.InRange(ModelScale(unit), 0.05f, 0.5f);
        Run(stepper, 0.04f);
        Assert.False(unit.Owner.ActiveSelf);
        Assert.Single(battle.graves);
    }

    [Fact]
    public void Units_minions_and_heroes_take_the_blow_delay_of_their_template()
    {
        var heroes = new ArmyListStore { armyList = [BattleSamples.Unit(1, ArmyMovementTypeEnum.Normal, ArmyAttackTypeEnum.Mele, 0, 20, 5, 400)] };
        var (battle, stepper) = Load(Plan(heroes: heroes));
        var unit = battle.Deploy(BattleSamples.Melee, 1, CellPoint(3, 14));
        var summoner = battle.Deploy(BattleSamples.Summoner, 1, CellPoint(3, 16));
        var hero = battle.DeployHero(1, CellPoint(3, 18));
        Run(stepper, 0.1f);
        // The minion is spawned by hand, so the test need not wait for the summoner to cast.
        var minion = battle.SpawnMinion(summoner, battle.MinionNumberOf(2));
        Run(stepper, 0.1f);

        var templates = ShotTemplates.Default;
        // A minion takes the units' factor; the hero has a factor of its own. The products are
        // compared exactly, so the battle must multiply attackSpeed by the factor just as is done
        // here.
        foreach (var (fighter, factor) in new[] { (unit, templates.unitAttackDelayMultiplier), (minion, templates.unitAttackDelayMultiplier), (hero, templates.heroAttackDelayMultiplier) })
        {
            Assert.Equal(factor, fighter.attackDelayMultiplier);
            Assert.Equal(fighter.attackSpeed * factor, fighter.attackTimeDivided);
        }
    }

    [Fact]
    public void A_healing_hero_heals_the_hurt_units_around_its_patient()
    {
        var healer = BattleSamples.Unit(1, ArmyMovementTypeEnum.Normal, ArmyAttackTypeEnum.Support, 1, 20, -30, 400);
        healer.infoarmydata![0].radius = 40;
        var heroes = new ArmyListStore { armyList = [healer] };
        var standing = new ArmyListStore { armyList = [BattleSamples.Unit(1, ArmyMovementTypeEnum.Normal, ArmyAttackTypeEnum.Mele, 0, 0, 5, 300)] };
        var (battle, stepper) = Load(Plan(standing, heroes));
        var hero = battle.DeployHero(1, CellPoint(3, 4));
        var hurt = battle.Deploy(1, 1, CellPoint(3, 8));
        Run(stepper, 0.1f);
        var full = hurt.FullHitPoints;
        // The patient is hurt only once both are on the field and its full hit points are known.
        // The hero must then find it by itself, and any rise above full - 100 passes, so a
        // complete healing is not required.
        hurt.hitPoint = full - 100;
        Run(stepper, 4f);
        Assert.Same(hurt, hero.supportArmyComponent2);
        Assert.True(hero.healsGiven > 0);
        Assert.True(hurt.hitPoint > full - 100, $"the patient stayed at {hurt.hitPoint} of {full}");
    }

    [Fact]
    public void The_clip_table_groups_clips_by_their_mark_and_variant_number_and_names_the_unreadable()
    {
        static UnitClip C(string name) => new(name, 1, 1, false);
        var unreadable = new List<string>();
        // The input is out of order on purpose. Atk_2_a comes before Atk_1_a, yet variant 1 must
        // be listed first, while a and b keep their order inside a variant. The last three names
        // have an unknown mark, no number, and a letter in the number's place; they must come back
        // in the order given.
        var table = UnitClips.Table([C("Wlk_1_a"), C("Atk_2_a"), C("Atk_1_a"), C("Wlk_1_b"), C("Atk_2_b"), C("Idle_1"), C("Atk"), C("Atk_x_1")], unreadable);

        Assert.Equal(new[] { "Wlk_1_a", "Wlk_1_b" }, table[UnitClips.WalkGroup].Single().Select(c => c.name));
        Assert.Equal(new[] { new[] { "Atk_1_a" }, new[] { "Atk_2_a", "Atk_2_b" } }, table[UnitClips.AttackGroup].Select(v => v.Select(c => c.name).ToArray()));
        Assert.Equal(new[] { "Idle_1", "Atk", "Atk_x_1" }, unreadable);
    }

    [Theory]
    [InlineData(1, new[] { 0 })]
    [InlineData(2, new[] { 0 })]
    [InlineData(3, new[] { 0, 1 })]
    [InlineData(4, new[] { 0, 1, 2 })]
    public void The_blow_drawn_is_never_the_last_variant_unless_it_is_the_only_one(int variants, int[] drawn)
    {
        var random = new SeededRandom(5);
        // With n variants the draw covers 0 to n - 2, so 4 gives 0, 1 and 2, while 1 and 2 both
        // leave only 0. The seed is fixed, so the 200 draws give the same set on each run.
        var seen = Enumerable.Range(0, 200).Select(_ => UnitClips.AttackVariant(variants, random)).Distinct().Order();
        Assert.Equal(drawn, seen);
    }

    [Fact]
    public void A_unit_walks_on_its_walk_clip_stands_frozen_in_it_on_arrival_and_strikes_with_an_attack_clip_without_changing_the_battle()
    {
        var melee = new Deployment(BattleSamples.Melee, 1, CellPoint(3, 14.5f), 0);
        var (battle, stepper) = Load(Animated(Plan(units: melee)));
        Run(stepper, 0.5f);
        var unit = battle.armyGoList[0].GetComponent<ArmyComponent2>()!;
        var animator = unit.animatorThis!;
        Assert.Equal(UnitClips.WalkGroup, animator.group);
        Assert.StartsWith("Wlk_1_", animator.CurrentStateName, StringComparison.Ordinal);
        Assert.Equal(1f, animator.speed);
        var walked = animator.time;
        Run(stepper, 0.2f);
        Assert.True(animator.time > walked, "the walk clip stood still while walking");

        var steps = 0;
        // The limit of 3000 frames keeps a unit that never arrives from hanging the test; the
        // checks below then fail instead.
        while (!unit.isInRange && steps++ < 3000)
        {
            stepper.Step();
        }

        // One more step lets the arrival reach the animator. The freeze is a speed of 0 on the
        // walk clip, so the group has not changed yet.
        stepper.Step();
        Assert.True(unit.isReset);
        Assert.Equal(0f, animator.speed);
        Assert.Equal(UnitClips.WalkGroup, animator.group);
        var variants = new HashSet<int>();
        // Collects the variants seen until the castle falls or 1500 frames have passed. During a
        // blow the clip must run at the unit's attack buff.
        for (var i = 0; i < 1500 && battle.structureManager!.listEnemyStructureComponent.Any(ArmyComponent2.IsAlive); i++)
        {
            stepper.Step();
            if (animator.group == UnitClips.AttackGroup)
            {
                variants.Add(animator.variant);
                Assert.Equal(unit.speedAttackBuff, animator.speed);
            }
        }

        Assert.NotEmpty(variants);
        Assert.DoesNotContain(UnitClips.AttackVariants - 1, variants);

        // the same battle without the sets ends in the same state, hash for hash
        using var bare = new GameTestRuntime();
        using var drawn = new GameTestRuntime();
        // Each run builds its own plan and has its own runtime, since Animated writes into the
        // plan it is given and a battle changes its village.
        var withoutSets = BattleHashRun.Run(bare.Runtime, Plan(units: melee), 50);
        var withSets = BattleHashRun.Run(drawn.Runtime, Animated(Plan(units: melee)), 50);
        Assert.Equal(withoutSets.Log.Hashes, withSets.Log.Hashes);
    }

    /// <summary>
    /// Gives each army type the same animation set, in place, and returns the plan it was handed.
    /// Heroes have a store of their own and are left as they are.
    /// </summary>
    private static BattlePlan Animated(BattlePlan plan)
    {
        foreach (var type in plan.armies.armyList!)
        {
            type.listAnimator = [UnitClips.GameSet("set")];
        }

        return plan;
    }
}
