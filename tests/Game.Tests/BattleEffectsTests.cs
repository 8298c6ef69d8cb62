/*
 * Checks the pictures and effects that the attached views add to small battles. Load turns a
 * village and its deployments into a loaded battle with a stepper on the test's runtime; the tests
 * then drive it frame by frame, through Run or directly, and read the scene objects under the
 * battle or its projectiles. Assets are registered in the constructor, so they are on the runtime
 * before a battle is loaded. The test runner makes a new instance for each test, so no battle sees
 * another test's runtime.
 */
using System.Numerics;
using Engine;
using Game.Art;
using Game.Combat;
using Game.Model;

namespace Game.Tests;

/// <summary>
/// What the window's views add to a battle: defenses turned to their targets by their direction
/// pictures, the dust of a fall, and the summon effect a summoner's cast leaves; the battle itself
/// is the same with them as without.
/// </summary>
public sealed class BattleEffectsTests : IDisposable
{
    private const float Cell = BattleField.CellSize;
    private readonly GameTestRuntime _rt = new();

    public BattleEffectsTests() => GameAssets.Register(_rt.Runtime);

    public void Dispose() => _rt.Dispose();

    private (BattleField Battle, BattleStepper Stepper) Load(IEnumerable<UserStructure> village, params Deployment[] units)
    {
        var plan = new BattlePlan
        {
            structures = BattleSamples.Structures(),
            armies = BattleSamples.AllArmies(),
            village = village.ToList(),
            deployments = units.ToList(),
            gridCells = 30,
            attachViews = BattleViews.Attach,
        };
        return (BattleHarness.Load(_rt.Runtime, plan), new BattleStepper(_rt.Runtime));
    }

    private static void Run(BattleStepper stepper, float seconds)
    {
        // The quotient is rounded, since a float division can land just under a whole number and
        // lose a step.
        for (var i = 0; i < MathF.Round(seconds / BattleStepper.FixedStep); i++)
        {
            stepper.Step();
        }
    }

    [Theory]
    [InlineData(1f, 0f, DefenseFacing.NE)]
    [InlineData(0f, 1f, DefenseFacing.NW)]
    [InlineData(-1f, 0f, DefenseFacing.SW)]
    [InlineData(0f, -1f, DefenseFacing.SE)]
    public void A_defense_turns_its_picture_to_the_quarter_its_target_stands_in(float dx, float dz, DefenseFacing expected)
    {
        var (battle, stepper) = Load([BattleSamples.At(16, 14, 14, level: 2)]);
        var tower = battle.Owner.GetComponent<DefenseShots>()!.towers.Single();
        Assert.Equal(4, tower.rotationSprite.Count);
        // The melee unit goes down 45.01 units from the tower along one grid axis: dx = -1, dz = 0
        // puts it at x - 45.01 with z unchanged, where the SW picture is expected.
        var at = ArmyComponent2.PlaceOf(tower.GetComponent<Game.Village.Structures.StructureComponent>()!) + (new Vector3(dx, 0, dz) * 45f);
        battle.Deploy(BattleSamples.Melee, 1, at + (new Vector3(dx, 0, dz) * 0.01f));
        Run(stepper, 0.1f);

        Assert.NotNull(tower.target);
        var picture = tower.Owner.GetChild(0).GetComponent<SpriteRenderer>()!.Sprite!;
        // The direction's number is the index into the tower's list, so both must keep one order.
        // If only one were reordered, this line could still pass; the check of the picture's name
        // would then fail.
        Assert.Same(tower.rotationSprite[(int)expected], picture);
        Assert.EndsWith("HOWITZER_LVL_2_" + expected, picture.Name, StringComparison.Ordinal);
    }

    [Fact]
    public void A_fall_throws_up_its_dust_ten_units_above_the_structure_and_the_dust_goes()
    {
        var (battle, stepper) = Load([BattleSamples.At(2, 10, 10)]);
        var structure = battle.structureManager!.listEnemyStructureComponent[0];
        // The structure is killed directly, so no unit is needed, and the dust is there without a
        // step. It is found by its object name under the battle's owner.
        structure.battleCheck!.MakeStructureDead();
        var dust = battle.Owner.FindChild("DestroyEffect")!;
        Assert.Equal(structure.Transform.Position + new Vector3(0, 10, 0), dust.Transform.Position);
        Assert.True(dust.ActiveSelf);
        // The run goes 0.1 s past the dust's length, so that the exact frame of its end does not
        // matter.
        Run(stepper, BattleEffect.DustSeconds + 0.1f);
        Assert.False(dust.ActiveInHierarchy);
    }

    [Fact]
    public void A_summoner_casts_with_each_minion_and_its_cast_leaves_a_summon_effect_that_goes_when_played()
    {
        var (battle, stepper) = Load([BattleSamples.At(2, 20, 14, level: 3)], new Deployment(BattleSamples.Summoner, 1, new Vector3(4 * Cell, 0, 15.5f * Cell), 0));
        SummonerShot? cast = null;
        // Steps until the first cast arrives, at most 1000 frames. The ??= keeps the first shot
        // found, so a later cast cannot take its place while it is on its way.
        for (var i = 0; i < 1000 && cast is not { isThere: true }; i++)
        {
            stepper.Step();
            cast ??= battle.projectileGoList.Select(o => o.GetComponent<SummonerShot>()).FirstOrDefault(s => s != null);
        }

        Assert.NotNull(cast);
        Assert.True(cast!.isThere, "the cast never arrived");
        Assert.NotEmpty(battle.minionList);
        var rider = cast.GetComponent<ProjectileSummonerMinion>()!;
        Assert.True(cast.isDestroyOnDemand);
        Assert.StartsWith(UnitClips.AttackMark, rider.thisAnimator!.CurrentStateName, StringComparison.Ordinal);
        // The effect is read a few frames after the arrival, and its reference is kept, because
        // the last check asks that very object whether it was destroyed rather than switched off.
        Run(stepper, 0.1f);
        var effect = rider.placedEffect!;
        Assert.NotNull(effect.GetComponent<ProjectileSummonerAsap>());
        Run(stepper, BattleEffect.SummonSeconds + 0.1f);
        Assert.True(effect.IsDestroyed);
    }
}
