/*
 * Sets up small battles around one defense, steps them by fixed frames and checks targets, shots,
 * splash and heroes, then a whole battle and the parsing of the shot templates. The tests of a
 * single defense call Defended, which tunes the defense's first-level row, loads the plan and
 * returns a Field. They then Put units at offsets from the defense and Run or Step until something
 * happens. World distances are ten times attack_range, so a range of 9 reaches 90.
 */
using System.Numerics;
using Engine;
using Game.Combat;
using Game.Model;

namespace Game.Tests;

/// <summary>Defenses in headless battles: what they aim at, where their shots land, splash rings, heroes, templates.</summary>
public sealed class DefenseTests : IDisposable
{
    /// <summary>
    /// These three must stay equal to the unit numbers in StillArmies, since Put hands them to
    /// Deploy. Flyer also serves as hero number 2 in the hero splash test.
    /// </summary>
    private const int Walker = 1;
    private const int Flyer = 2;
    private const int Jumper = 3;
    /// <summary>
    /// xUnit makes a new instance of the class for each test and each theory row, so every one
    /// starts with its own runtime.
    /// </summary>
    private readonly GameTestRuntime _rt = new();

    public void Dispose() => _rt.Dispose();

    // units that stand still and hit nothing from where they stand, so that only the defense acts
    private static ArmyListStore StillArmies() => new()
    {
        armyList =
        [
            BattleSamples.Unit(Walker, ArmyMovementTypeEnum.Normal, ArmyAttackTypeEnum.Mele, 0, 0, 1, 1000),
            BattleSamples.Unit(Flyer, ArmyMovementTypeEnum.Fly, ArmyAttackTypeEnum.Mele, 0, 0, 1, 1000),
            BattleSamples.Unit(Jumper, ArmyMovementTypeEnum.Jump, ArmyAttackTypeEnum.Mele, 0, 0, 1, 1000),
        ],
    };

    /// <summary>
    /// Centre is the defense's position read once at load, so offsets given to Put are distances
    /// from the defense and can be compared directly with its range.
    /// </summary>
    private sealed record Field(BattleField Battle, BattleStepper Stepper, TowerFieldOfView Tower, Vector3 Centre)
    {
        public void Run(float seconds)
        {
            // A time that is not a whole number of steps is rounded up to the next step, so a run
            // is never shorter than asked. The tests leave a small margin around each expected
            // moment for this.
            for (var i = 0; i < seconds / BattleStepper.FixedStep; i++)
            {
                Stepper.Step();
            }
        }

        public ArmyComponent2 Put(int kind, Vector3 offset) => Battle.Deploy(kind, 1, Centre + offset);
    }

    /// <summary>One defense in the middle of a 30-cell ground, with its first level tuned, and a far structure.</summary>
    private Field Defended(int id, Action<InfoStructureData>? tune = null, ArmyListStore? heroes = null)
    {
        var plan = new BattlePlan
        {
            structures = BattleSamples.Structures(1),
            armies = StillArmies(),
            heroes = heroes ?? new ArmyListStore(),
            village = [BattleSamples.At(id, 13, 13), BattleSamples.At(2, 1, 26)],
            gridCells = 30,
            seed = 5,
        };
        // The row is changed before loading, so the battle is built with the tuned values.
        // Structure ids start at 1 and the list at 0, hence id - 1; row 0 is level 1.
        tune?.Invoke(plan.structures.structureList![id - 1].listInfoStructureData!.infoStructureData![0]);
        var battle = BattleHarness.Load(_rt.Runtime, plan);
        // Single throws unless the village holds exactly one tower, so the far structure 2 must
        // not be an armed one.
        var tower = DefenseShots.Of(battle).towers.Single();
        return new Field(battle, new BattleStepper(_rt.Runtime), tower, tower.Owner.Transform.Position);
    }

    /// <summary>
    /// The target is a child object of the unit, so the unit's component is found on its parent.
    /// Without a target the result is null.
    /// </summary>
    private static ArmyComponent2? Aimed(TowerFieldOfView tower) => tower.target?.Owner.Parent?.GetComponent<ArmyComponent2>();

    // --- what a defense aims at ---

    [Theory]
    [InlineData(TargetType.Ground, Jumper)]
    [InlineData(TargetType.Air, Flyer)]
    [InlineData(TargetType.Both, Flyer)]
    public void TheTargetTypeDecidesWhichUnitInRangeIsTaken(TargetType type, int expected)
    {
        // a flyer nearest, a jumper next, a walker farthest; a flyer out of range
        var f = Defended(16, row => (row.target_id, row.attack_range, row.damage) = (type, 9, 1));
        // The flyer stands at 25, the jumper at 40 and the walker at 60, all inside 90; the last
        // flyer, at 95, is outside. Ground skips the flyer and takes the jumper as the nearer of
        // the two on foot, while Air and Both take the flyer at 25.
        var flyer = f.Put(Flyer, new Vector3(25, 0, 0));
        var jumper = f.Put(Jumper, new Vector3(0, 0, 40));
        var walker = f.Put(Walker, new Vector3(-60, 0, 0));
        f.Put(Flyer, new Vector3(0, 0, -95));
        f.Run(0.1f);

        // Inline data can carry only constants, so the expected kind is turned into the deployed
        // unit here. Comparing instances also tells the near flyer from the far one.
        var expectedUnit = expected switch { Walker => walker, Flyer => flyer, _ => jumper };
        Assert.Same(expectedUnit, Aimed(f.Tower));
    }

    [Fact]
    public void AGroundDefenseTakesWalkersAndJumpers_NeverFlyers()
    {
        // The flyer at 20 is much nearer than the walker at 70, so choosing by distance alone
        // would fail here.
        var f = Defended(16, row => (row.target_id, row.attack_range) = (TargetType.Ground, 9));
        f.Put(Flyer, new Vector3(20, 0, 0));
        var walker = f.Put(Walker, new Vector3(0, 0, 70));
        f.Run(0.1f);
        Assert.Same(walker, Aimed(f.Tower));
    }

    [Theory]
    [InlineData(5f, false)]
    [InlineData(0f, true)]
    public void AHarmingDefenseKeepsItsTarget_OneWithoutDamageTakesTheNearestEveryFrame(float damage, bool switches)
    {
        // attack_speed is the interval between shots in seconds. At 100 no shot falls within the
        // two short runs, so only the choice of target is tested: the walker at 50 is kept with
        // damage 5, and given up for the flyer at 20 with damage 0.
        var f = Defended(16, row => (row.target_id, row.damage, row.attack_speed) = (TargetType.Both, damage, 100f));
        var first = f.Put(Walker, new Vector3(50, 0, 0));
        f.Run(0.1f);
        Assert.Same(first, Aimed(f.Tower));

        var nearer = f.Put(Flyer, new Vector3(0, 0, 20));
        f.Run(0.1f);
        Assert.Same(switches ? nearer : first, Aimed(f.Tower));
    }

    [Fact]
    public void ATargetLeavingRangeIsDropped_AndTheClockStartsAgain_TheFirstShotAfterOneInterval()
    {
        var f = Defended(16, row => (row.target_id, row.attack_range, row.attack_speed, row.damage) = (TargetType.Ground, 9, 1f, 10));
        var unit = f.Put(Walker, new Vector3(40, 0, 0));
        // Half of the one-second interval passes, which leaves the clock part-filled when the unit
        // goes out of range.
        f.Run(0.5f);
        Assert.Same(unit, Aimed(f.Tower));
        Assert.Equal(0, f.Tower.shotsFired);

        unit.Transform.Position = f.Centre + new Vector3(200, 0, 0);
        f.Run(0.04f);
        Assert.Null(f.Tower.target);
        Assert.Equal(0f, f.Tower.time);

        unit.Transform.Position = f.Centre + new Vector3(40, 0, 0);
        // With the earlier 0.5 s kept, the clock would stand at 1.46 s by now and a shot would be
        // out. Counted from zero it is at 0.96 s, and the next 0.1 s takes it past one second.
        f.Run(0.96f);
        Assert.Equal(0, f.Tower.shotsFired);
        f.Run(0.1f);
        Assert.Equal(1, f.Tower.shotsFired);
    }

    [Fact]
    public void TheAltarFiresWithItsHero_EveryOneOverAttackSpeed_WithinSixty()
    {
        // The altar takes its damage, 7, from the hero, and its interval is one over the hero's
        // attack speed: 1 / 2 = 0.5 s. Its radius is 60, so the flyer at 70 is ignored and the one
        // at 55 taken.
        var hero = BattleSamples.Unit(1, ArmyMovementTypeEnum.Normal, ArmyAttackTypeEnum.Mele, 0, 0, 7, 900);
        hero.attack_speed = 2;
        var f = Defended(StructureKinds.Altar, heroes: new ArmyListStore { armyList = [hero] });
        Assert.Equal((60f, DamageType.Single, TargetType.Both, 0.5f, 7f), (f.Tower.radiusViews, f.Tower.damageType, f.Tower.targetType, f.Tower.attackSpeed, f.Tower.damage));

        f.Put(Flyer, new Vector3(0, 0, 70));
        f.Run(0.2f);
        Assert.Null(f.Tower.target);
        var near = f.Put(Flyer, new Vector3(0, 0, 55));
        // Shots fall at 0.5, 1.0, 1.5 and 2.0 s after the target is found, which makes four. The
        // extra 0.05 s keeps the last one clear of rounding.
        f.Run(2.05f);
        Assert.Same(near, Aimed(f.Tower));
        Assert.Equal(4, f.Tower.shotsFired);
    }

    [Theory]
    [InlineData(16, DamageType.Single)]
    [InlineData(18, DamageType.Splash)]
    [InlineData(25, DamageType.Single)]
    public void FiringMakesNoGarbage_OnceThePoolsAreFull_ButForTheTargetChoicesAfterPushes(int id, DamageType damageType)
    {
        var f = Defended(id, row => (row.damage_id, row.target_id, row.attack_range, row.attack_speed, row.damage, row.damage_radius) = (damageType, TargetType.Both, 12, 0.2f, 1, 2));
        f.Put(Walker, new Vector3(60, 0, 0));
        f.Put(Flyer, new Vector3(0, 0, 70));
        // The warm-up lets pools and lists grow to their working size before the count starts. At
        // a damage of 1 the units, with 1000 hit points, outlive all the shots of both runs.
        f.Run(3f);
        var fired = f.Tower.shotsFired;
        var searches = f.Battle.searchesStarted;
        // The counter covers this thread alone, so the battle has to be stepped on the test's
        // thread. It is read again straight after the run, before the assert messages build their
        // strings.
        var before = GC.GetAllocatedBytesForCurrentThread();
        f.Run(2f);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Two seconds at an interval of 0.2 s give about ten shots; eight are demanded, so that an
        // interrupted aim does not fail the test but a silent defense does.
        Assert.True(f.Tower.shotsFired >= fired + 8, $"{f.Tower.shotsFired - fired} shots");

        // a push that ends is followed by a new target choice, whose routine is the only garbage
        var choices = f.Battle.searchesStarted - searches;
        // Each new target choice is allowed 256 bytes. With no choices in the measured time the
        // limit is zero.
        Assert.True(bytes <= choices * 256, $"{bytes} bytes for {choices} target choices");
    }

    // --- where the five kinds of shot land ---

    public static TheoryData<int, ProjectileScript.ProjectileMove> Modes => new()
    {
        { 16, ProjectileScript.ProjectileMove.normal },
        { 18, ProjectileScript.ProjectileMove.parabola },
        { 19, ProjectileScript.ProjectileMove.rocketAir },
        { 25, ProjectileScript.ProjectileMove.scaling },
    };

    /// <summary>
    /// The push shot of structure 21 takes no hit points and has its own test, so it is left out of
    /// Modes.
    /// </summary>
    [Theory]
    [MemberData(nameof(Modes))]
    public void EachShotLandsOnItsTargetsBody_AndTakesItsDamage(int id, ProjectileScript.ProjectileMove move)
    {
        var f = Defended(id, row => (row.damage_id, row.target_id, row.attack_range, row.attack_speed, row.damage, row.damage_radius) = (DamageType.Single, TargetType.Both, 9, 0.3f, 25, 0));
        Assert.Equal(move, ShotTemplates.Default.For(id).move);
        var unit = f.Put(move == ProjectileScript.ProjectileMove.rocketAir ? Flyer : Walker, new Vector3(50, 0, 30));
        var body = unit.Owner.GetChild(1).Transform;
        ProjectileScript? shot = null;
        // Stops at the first hit, so one shot's damage is seen: 1000 - 25 = 975. The limit of 400
        // steps ends the loop when a shot misses, and the assert then reports it.
        for (var i = 0; i < 400 && unit.hitPoint == 1000; i++)
        {
            f.Stepper.Step();
            // Keeps the first shot seen, so a later launch cannot change which one is checked.
            shot ??= DefenseShots.Of(f.Battle).shots.FirstOrDefault();
        }

        Assert.Equal(975, unit.hitPoint);
        Assert.False(shot!.isFlying);
        // a beam's tip is an offset from the beam's own place
        var landed = move == ProjectileScript.ProjectileMove.scaling ? shot.laser!.Transform.Position + shot.laser.targetPos : shot.Transform.Position;
        Assert.True(Vector3.Distance(landed, body.Position) < 0.01f, $"landed at {landed}, the body at {body.Position}");
    }

    [Fact]
    public void AnArcHasOneMorePointThanItsResolution_StartingAndEndingAtTheTargetsHeight_HighestInTheMiddle()
    {
        var f = Defended(18, row => (row.damage_id, row.target_id, row.attack_range, row.attack_speed, row.damage, row.damage_radius) = (DamageType.Single, TargetType.Ground, 12, 0.3f, 10, 0));
        var unit = f.Put(Walker, new Vector3(80, 0, 0));
        var start = f.Centre;
        while (DefenseShots.Of(f.Battle).shots.Count == 0)
        {
            f.Stepper.Step();
        }

        var shot = DefenseShots.Of(f.Battle).shots[0];
        var n = ShotTemplates.Default.For(18).spotResolution;
        Assert.Equal(n + 1, shot.spotCount);
        // The array may be longer than the path, so only spotCount points count. Copying them
        // keeps the path as launched for the check after the landing.
        var spots = shot.poinSpots.Take(shot.spotCount).ToArray();
        var target = unit.Owner.GetChild(1).Transform.Position;
        // The path takes x and z from the defense but its height from the target, so both ends lie
        // level and the top is at the middle point, n / 2.
        Assert.Equal(new Vector3(start.X, target.Y, start.Z), spots[0]);
        Assert.True(Vector3.Distance(target, spots[^1]) < 0.01f);
        Assert.Equal(spots.Max(p => p.Y), spots[n / 2].Y);
        // A parabola over a level distance d, launched at angle a, peaks at d * tan(a) / 4. At 45
        // degrees and a distance of 80 that is 20 above the ends.
        var rise = Vector3.Distance(target, spots[0]) * MathF.Tan(shot.radianAngle) * 0.25f;
        Assert.Equal(target.Y + rise, spots[n / 2].Y, 2);

        // the arc ignores the target once launched: the unit steps away and the shot lands where it stood
        unit.Transform.Position += new Vector3(0, 0, 40);
        while (shot.isFlying)
        {
            f.Stepper.Step();
        }

        Assert.True(Vector3.Distance(spots[^1], shot.Transform.Position) < 0.01f);
    }

    [Fact]
    public void ARocketStartsAtHeightFifteen_DriftingByOneRandomStepPerShot()
    {
        var f = Defended(19, row => (row.damage_id, row.target_id, row.attack_range, row.attack_speed, row.damage) = (DamageType.Single, TargetType.Air, 10, 0.3f, 10));
        var unit = f.Put(Flyer, new Vector3(60, 0, 40));
        while (DefenseShots.Of(f.Battle).shots.Count == 0)
        {
            f.Stepper.Step();
        }

        var shot = DefenseShots.Of(f.Battle).shots[0];
        var spots = shot.poinSpots;
        var h = shot.spotResolution / 2;
        var o = f.Centre;
        var target = unit.Owner.GetChild(1).Transform.Position;
        // Unlike the arc, a rocket's path has exactly spotResolution points. Its two halves meet
        // at h, which is why the parser demands an even number.
        Assert.Equal(shot.spotResolution, shot.spotCount);
        Assert.Equal(new Vector3(o.X, 15f, o.Z), spots[0]);

        // x and z drift alike by c * t over the first half; c is a whole number from -50 to 49
        var t = 1f / h;
        // Takes the straight share of the way out of the first point and divides the rest by t.
        // With h = 10, t is 0.1: a target 60 away gives 6, and a point at 8 leaves 2, so c = 20.
        // The same c must come out of z.
        var cx = (spots[1].X - o.X - ((target.X - o.X) * t)) / t;
        var cz = (spots[1].Z - o.Z - ((target.Z - o.Z) * t)) / t;
        Assert.Equal(cx, cz, 2);
        Assert.Equal(MathF.Round(cx), cx, 2);
        Assert.InRange(cx, -50, 49);
    }

    [Fact]
    public void AWindShotTakesNoHitPoints_PushesTheFlyersInItsSpray_AndGoesAfterItsSpray()
    {
        var f = Defended(21, row => (row.damage_id, row.target_id, row.attack_range, row.attack_speed, row.push_strength) = (DamageType.Push, TargetType.Air, 8, 0.3f, 2));
        var flyer = f.Put(Flyer, new Vector3(0, 0, 40));
        // The walker is nearer than the flyer and in the same direction, so its staying put shows
        // that the push goes by movement type and not only by place.
        var walker = f.Put(Walker, new Vector3(0, 0, 30));
        // Read before the first step. The units have no movement of their own, so any later change
        // of place comes from the push.
        var before = flyer.Transform.Position;
        while (DefenseShots.Of(f.Battle).shots.Count == 0)
        {
            f.Stepper.Step();
        }

        var shot = DefenseShots.Of(f.Battle).shots[0];
        Assert.True(flyer.isKnockedBack);
        Assert.False(walker.isKnockedBack);
        Assert.Null(f.Tower.target);

        // the spray lasts (range / 48 twice) / 10 s: a third of a second for a range of 80
        f.Run(0.2f);
        Assert.True(shot.isFlying);
        Assert.Equal(1000, flyer.hitPoint);
        Assert.True(flyer.Transform.Position.Z > before.Z + 5, "pushed away from the defense");
        f.Run(0.2f);
        Assert.False(shot.isFlying);
    }

    // --- splash ---

    [Theory]
    [InlineData(0f, 100f)]
    [InlineData(9f, 100f)]
    [InlineData(10f, 80f)]
    [InlineData(25f, 60f)]
    [InlineData(35f, 40f)]
    [InlineData(49f, 20f)]
    [InlineData(50f, 0f)]
    [InlineData(75f, 0f)]
    public void TheFiveRingsGiveTheirShare(float distance, float share)
    {
        Assert.Equal(share, AOESystem.Falloff(50f, new Vector3(distance, 30f, 0), 100f, Vector3.Zero), 3);
    }

    [Fact]
    public void ASplashShotHurtsEveryUnitAroundItsLandingByRing_AndPushesThemAll()
    {
        // a world radius of 50 from the raw half cells
        var raw = 50f / (BattleField.CellSize * 0.5f);
        var f = Defended(18, row => (row.damage_id, row.target_id, row.attack_range, row.attack_speed, row.damage, row.damage_radius) = (DamageType.Splash, TargetType.Ground, 12, 0.5f, 100, raw));
        var landing = new Vector3(90, 0, 0);
        // Apart from the first, the distances lie 2 inside their rings, so a small error in the
        // landing place changes no share. The first unit is the nearest to the defense and so
        // becomes the target.
        var units = new[] { 0f, 12f, 22f, 32f, 42f, 55f }.Select(d => f.Put(Walker, landing + new Vector3(0, 0, d))).ToList();
        var flyer = f.Put(Flyer, landing + new Vector3(0, 0, -5));
        // Only the first unit is watched, so the checks below also require that one landing hurts
        // and pushes all of them in the same step.
        while (units[0].hitPoint == 1000)
        {
            f.Stepper.Step();
        }

        Assert.Equal(new[] { 900, 920, 940, 960, 980, 1000 }, units.Select(u => u.hitPoint));
        Assert.Equal(1000, flyer.hitPoint);
        Assert.Equal(new[] { true, true, true, true, true, false }, units.Select(u => u.isKnockedBack));
    }

    // --- heroes ---

    [Fact]
    public void AHerosStatsInSplashComeFromTheHeroCatalogue_NotFromTheArmyAtItsNumber()
    {
        // army entry 2 is a flyer; hero 2 walks: a ground splash must reach the hero
        var heroes = new ArmyListStore
        {
            armyList =
            [
                BattleSamples.Unit(1, ArmyMovementTypeEnum.Fly, ArmyAttackTypeEnum.Mele, 0, 0, 1, 10),
                BattleSamples.Unit(2, ArmyMovementTypeEnum.Normal, ArmyAttackTypeEnum.Mele, 0, 0, 1, 2000),
            ],
        };
        var raw = 50f / (BattleField.CellSize * 0.5f);
        var f = Defended(18, row => (row.damage_id, row.target_id, row.attack_range, row.attack_speed, row.damage, row.damage_radius) = (DamageType.Splash, TargetType.Ground, 12, 0.5f, 100, raw), heroes);
        var walker = f.Put(Walker, new Vector3(90, 0, 0));
        // Flyer is used for its number, 2. In the army that number is a flyer with 1000 hit
        // points, in the hero catalogue a walker with 2000, so a lookup in the wrong list shows in
        // both the hit points and the damage.
        var hero = f.Battle.DeployHero(Flyer, f.Centre + new Vector3(90, 0, 15));
        Assert.Equal(2000, hero.hitPoint);
        while (walker.hitPoint == 1000)
        {
            f.Stepper.Step();
        }

        Assert.Equal(ArmyMovementTypeEnum.Normal, hero.armyMovementTypeEnum);
        // The shot lands on the walker, 15 away from the hero. That is the second ring, which
        // takes 80 of the 100.
        Assert.Equal(2000 - 80, hero.hitPoint);
    }

    /// <summary>
    /// Each sector is 90 degrees wide and owns its upper border: 45 is still NW, 45.5 is NE. Angles
    /// wrap round, so 180 and -180 agree and 270 counts as -90, which is SW.
    /// </summary>
    [Theory]
    [InlineData(0f, HeroesBehaviour.SetRotation.NW)]
    [InlineData(45f, HeroesBehaviour.SetRotation.NW)]
    [InlineData(45.5f, HeroesBehaviour.SetRotation.NE)]
    [InlineData(135f, HeroesBehaviour.SetRotation.NE)]
    [InlineData(180f, HeroesBehaviour.SetRotation.SE)]
    [InlineData(-180f, HeroesBehaviour.SetRotation.SE)]
    [InlineData(-135f, HeroesBehaviour.SetRotation.SE)]
    [InlineData(-134f, HeroesBehaviour.SetRotation.SW)]
    [InlineData(-45f, HeroesBehaviour.SetRotation.SW)]
    [InlineData(270f, HeroesBehaviour.SetRotation.SW)]
    public void AHerosFacingSectorFollowsItsYaw(float yaw, HeroesBehaviour.SetRotation expected)
    {
        Assert.Equal(expected, HeroesBehaviour.SectorOf(yaw));
    }

    [Fact]
    public void AHeroWalksToItsTarget_FacingItsWay_AndSwingsInRange()
    {
        var heroes = new ArmyListStore { armyList = [BattleSamples.Unit(1, ArmyMovementTypeEnum.Normal, ArmyAttackTypeEnum.Mele, 0, 30, 50, 5000)] };
        // The defense does no damage here, so the hero cannot be killed on its way.
        var f = Defended(16, row => row.damage = 0, heroes);
        var hero = f.Battle.DeployHero(1, f.Centre + new Vector3(-80, 0, 0));
        f.Run(1f);
        // Checked while the hero is under way: the animator must show the same sector as the
        // hero's own state, as a number from 1 to 4.
        Assert.Equal((int)hero.setRotation, hero.animatorRotation);
        Assert.InRange(hero.animatorRotation, 1, 4);
        f.Run(5f);
        Assert.True(hero.isInRange);
        Assert.True(hero.animatorRestarts > 0);
        Assert.True(f.Battle.structureManager!.listEnemyStructureComponent[0].userStructure!.internal_unit_hit_points < 400);
    }

    // --- units' shots ---

    [Theory]
    [InlineData(0f, false)]
    [InlineData(40f, true)]
    public void AUnitShotArrivesTenShort_HittingItsTargetAlone_OrEveryStructureInItsRadius(float radius, bool neighbourHit)
    {
        var plan = new BattlePlan
        {
            structures = BattleSamples.Structures(1, armed: false),
            armies = StillArmies(),
            village = [BattleSamples.At(2, 10, 10), BattleSamples.At(3, 13, 10)],
            gridCells = 30,
        };
        var battle = BattleHarness.Load(_rt.Runtime, plan);
        var stepper = new BattleStepper(_rt.Runtime);
        var registry = battle.structureManager!.listEnemyStructureComponent;
        var (target, neighbour) = (registry[0], registry[1]);
        var centre = ArmyComponent2.PlaceOf(target);
        var shooter = battle.Deploy(Walker, 1, centre - new Vector3(120, 0, 0));
        stepper.Step();
        battle.Shoot(shooter, target);
        var shot = battle.projectileGoList[^1].GetComponent<UnitShot>()!;
        // Set after the launch and before the next step, so the radius has to be read on arrival
        // for this to work. With 0 only the target is hit; with 40 the neighbour three cells away
        // is reached too.
        shot.radius = radius;
        while (!shot.isThere)
        {
            stepper.Step();
        }

        // The shot stops on the first step that brings it within ArrivalShort of the centre, so it
        // may end up to about one step's travel closer.
        Assert.InRange(Vector3.Distance(shot.Transform.Position, centre), UnitShot.ArrivalShort - 1.01f, UnitShot.ArrivalShort);
        // The walker's damage is 1 and the target loses it once in both rows; the radius must not
        // hit it a second time.
        Assert.Equal(399, target.userStructure!.internal_unit_hit_points);
        Assert.Equal(neighbourHit ? 399 : 400, neighbour.userStructure!.internal_unit_hit_points);
    }

    // --- whole battles ---

    [Fact]
    public void ADefendedVillageFightsBack_AndTheSameBattleEndsTheSameTwice()
    {
        (BattleOutcome, int) RunOnce()
        {
            using var rt = new GameTestRuntime();
            var village = BattleSamples.Village(28);
            // Walls and castles keep their kind. Nine of the remaining records are turned into the
            // kinds below, so the sample village must hold at least nine of them.
            var others = village.Where(r => r.idbuildings is not (StructureKinds.Wall or StructureKinds.Castle)).ToList();
            var kinds = new[] { 17, 18, 19, 21, 22, 23, 24, 25, StructureKinds.Altar };
            for (var i = 0; i < kinds.Length; i++)
            {
                others[i].idbuildings = kinds[i];
            }

            var plan = new BattlePlan
            {
                structures = BattleSamples.Structures(2),
                armies = BattleSamples.Armies(),
                heroes = new ArmyListStore { armyList = [BattleSamples.Unit(1, ArmyMovementTypeEnum.Normal, ArmyAttackTypeEnum.Range, 3, 24, 40, 1500)] },
                village = village,
                gridCells = 28,
                seed = 11,
            };
            plan.deployments = BattleSamples.Around(28, 30, BattleSamples.Melee, BattleSamples.Ranged, BattleSamples.Flyer, BattleSamples.Jumper);
            plan.deployments.Add(new Deployment(1, 1, new Vector3(20, 0, 20), 0.5f) { hero = true });
            var battle = BattleHarness.Load(rt.Runtime, plan);
            var stepper = new BattleStepper(rt.Runtime);
            while (!battle.isBattleEnded)
            {
                stepper.Step();
            }

            // Both values are worked out before the runtime is disposed on leaving the method.
            return (BattleHarness.Outcome(battle, stepper.Frames), DefenseShots.Of(battle).towers.Sum(t => t.shotsFired));
        }

        var (a, shotsA) = RunOnce();
        var (b, shotsB) = RunOnce();
        Assert.Equal(a, b);
        Assert.Equal(shotsA, shotsB);
        // Two battles in which the defenses stay idle would also be equal, so this and the next
        // check make sure that they fired and took units.
        Assert.True(shotsA > 20, $"{shotsA} shots");
        Assert.True(a.unitsAlive < a.units, $"the defenses took nobody: {a}");
    }

    // --- the shots file ---

    [Fact]
    public void TheGamesShotsFileIsReadAndCoversEveryDefense()
    {
        // The check goes through the listed entries themselves and not through For. The second
        // assert demands that all five moves, 0 to 4, are in use.
        var t = ShotTemplates.Default;
        foreach (var id in new[] { 16, 17, 18, 19, 20, 21, 22, 23, 24, 25, StructureKinds.Altar })
        {
            Assert.Contains(t.Shots, s => s.structure == id);
        }

        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, t.Shots.Select(s => (int)s.move).Distinct().Order());
    }

    /// <summary>
    /// Each text is refused for the fault named beside it. The limits show in the values: 90 is
    /// already outside the angle's range, 9 points cannot be halved for a rocket, and 1.5 is above
    /// the highest delay multiplier of 1. An empty shots list is itself accepted, since that row
    /// fails only on the missing unitTemplate.
    /// </summary>
    [Theory]
    [InlineData("""{"shots":[]}""", "the file has no laserSpeed")]
    [InlineData("""{"laserSpeed":1,"spinSpeed":1,"gravity":9,"defaultShot":{"move":"normal","projectileSpeed":1,"spotResolution":10,"angle":45},"shots":[{"structure":16,"move":"arc"}]}""", "shot of structure 16 needs a move")]
    [InlineData("""{"laserSpeed":1,"spinSpeed":1,"gravity":9,"defaultShot":{"move":"normal","projectileSpeed":1,"spotResolution":10,"angle":45},"shots":[{"structure":19,"move":"rocketAir","spotResolution":9}]}""", "shot of structure 19 flies a rocket path and needs an even spotResolution")]
    [InlineData("""{"laserSpeed":1,"spinSpeed":1,"gravity":9,"defaultShot":{"move":"normal","projectileSpeed":1,"spotResolution":10,"angle":45},"shots":[{"structure":16,"move":"normal"},{"structure":16,"move":"normal"}]}""", "shot of structure 16 is listed twice")]
    [InlineData("""{"laserSpeed":1,"spinSpeed":1,"gravity":9,"defaultShot":{"move":"normal","projectileSpeed":1,"spotResolution":10,"angle":45},"shots":[{"structure":16,"move":"normal","angle":90}]}""", "shot of structure 16 needs an angle between 0 and 90 degrees")]
    [InlineData("""{"laserSpeed":1,"spinSpeed":1,"gravity":9,"defaultShot":{"move":"normal","projectileSpeed":1,"spotResolution":10,"angle":45},"shots":[{"structure":25,"move":"scaling"}]}""", "shot of structure 25 is a scaling shot and needs a beam")]
    [InlineData("""{"laserSpeed":1,"spinSpeed":1,"gravity":9,"defaultShot":{"move":"normal","projectileSpeed":0,"spotResolution":10,"angle":45},"shots":[]}""", "defaultShot moves and needs a projectileSpeed above 0")]
    [InlineData("""{"laserSpeed":1,"spinSpeed":1,"gravity":9,"defaultShot":{"move":"normal","projectileSpeed":1,"spotResolution":10,"angle":45},"shots":[]}""", "the file has no unitTemplate object")]
    [InlineData("""{"laserSpeed":1,"spinSpeed":1,"gravity":9,"defaultShot":{"move":"normal","projectileSpeed":1,"spotResolution":10,"angle":45},"shots":[],"unitTemplate":{"attackDelayMultiplier":1.5},"heroTemplate":{"attackDelayMultiplier":0.5}}""", "unitTemplate needs an attackDelayMultiplier above 0 and at most 1")]
    public void ABrokenShotsFileIsRefused_NamingTheEntry(string text, string expected)
    {
        var e = Assert.Throws<ShotTemplateException>(() => ShotTemplates.Parse(text));
        Assert.Contains(expected, e.Message);
        Assert.StartsWith(ShotTemplates.FileName, e.Message);
    }
}
