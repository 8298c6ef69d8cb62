/*
 * Covers target choice, paths through walls, damage and death, views, the catch-up after the
 * background and whole battles. Most tests describe a battle with Plan, turn it into a field and a
 * stepper with Load, advance it with Run and look up the pieces with Unit and Structure. The last
 * tests hand a plan to BattleHarness.Run instead and compare its outcome. Planned units appear
 * only once the battle has been stepped to their second, while Deploy puts one down at once, so a
 * step comes before Unit is read.
 */
using System.Numerics;
using Engine;
using Game.Combat;
using Game.Model;
using Game.Village.Structures;

namespace Game.Tests;

/// <summary>Battles run headless on the engine's frames: structures, units' life, targets, movement, the harness.</summary>
public sealed class BattleTests : IDisposable
{
    private const float Cell = BattleField.CellSize;
    /// <summary>
    /// xUnit creates the class anew for each test, so navigation, clock and scene objects start
    /// fresh each time.
    /// </summary>
    private readonly GameTestRuntime _rt = new();

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Turns grid cells into a world point on the ground; fractions are allowed, so 4.5 is the
    /// middle of cell 4.
    /// </summary>
    private static Vector3 CellPoint(float x, float z) => new(x * Cell, 0, z * Cell);

    /// <summary>
    /// Fills in what a test does not name: the sample armies, a grid of 30 cells, structures with
    /// three levels and no planned units. A lone deployment can be passed by name as units.
    /// </summary>
    private static BattlePlan Plan(IEnumerable<UserStructure> village, ArmyListStore? armies = null, int grid = 30, int levels = 3, params Deployment[] units) => new()
    {
        structures = BattleSamples.Structures(levels),
        armies = armies ?? BattleSamples.Armies(),
        village = village.ToList(),
        deployments = units.ToList(),
        gridCells = grid,
    };

    private (BattleField Battle, BattleStepper Stepper) Load(BattlePlan plan)
    {
        var battle = BattleHarness.Load(_rt.Runtime, plan);
        return (battle, new BattleStepper(_rt.Runtime));
    }

    /// <summary>
    /// Runs whole steps, so a time that is no multiple of the step is rounded up by one.
    /// </summary>
    private static void Run(BattleStepper stepper, float seconds)
    {
        for (var i = 0; i < seconds / BattleStepper.FixedStep; i++)
        {
            stepper.Step();
        }
    }

    /// <summary>
    /// The index follows the order in which units went down, not their kind.
    /// </summary>
    private static ArmyComponent2 Unit(BattleField battle, int index = 0) => battle.armyGoList[index].GetComponent<ArmyComponent2>()!;

    /// <summary>
    /// Looks through buildings first and walls second, and throws if the kind is in neither list.
    /// Where several share a kind, as wall pieces do, the first is returned.
    /// </summary>
    private static StructureComponent Structure(BattleField battle, int id) =>
        battle.structureManager!.listEnemyStructureComponent.Concat(battle.structureManager.listEnemyWallStructureComp).First(s => s.userStructure!.idbuildings == id);

    // --- structures and paths ---

    [Fact]
    public void EnclosedTarget_IsPartial_UntilAWallFalls_AndTheUnitTurnsToAWall()
    {
        // A ring given as 12 to 17 stands on the cells just outside that range, so its west side
        // is column 11 and its east side column 18.
        var village = BattleSamples.WallRing(12, 17).Append(BattleSamples.At(StructureKinds.Castle, 13, 13));
        var (battle, stepper) = Load(Plan(village, units: new Deployment(BattleSamples.Melee, 1, CellPoint(3, 15), 0)));
        var castle = Structure(battle, StructureKinds.Castle);
        var start = new Vector3(3 * Cell, BattleField.distFromGround, 15 * Cell);
        var path = new NavPath();
        // The call succeeds for a partial path too; the status tells whether the target itself can
        // be reached.
        Assert.True(_rt.Runtime.Navigation.CalculatePath(start, castle.Transform.Position, path));
        Assert.Equal(NavPathStatus.Partial, path.Status);

        Run(stepper, 0.2f);
        var unit = Unit(battle);
        Assert.True(battle.IsWall(unit.nearestStructureComp), "a unit with no way in attacks what stands in the way");
        // The unit is also entered in the attackers' list of its target, which is the list a
        // falling structure uses to send its attackers searching.
        Assert.Contains(unit, unit.nearestStructureComp!.Owner.GetComponent<NewStructureCheck>()!.armyComponent2List!);

        // the west wall piece in the castle's row falls: the castle is open
        var gate = battle.structureManager!.listEnemyWallStructureComp.First(w => w.userStructure!.posisi_grid[0] == 11 && w.userStructure.posisi_grid[1] == 15);
        gate.Owner.GetComponent<NewStructureCheck>()!.MakeStructureDead();
        // No step is run between the fall and this path, so the opening must count as soon as the
        // wall is dead.
        Assert.True(_rt.Runtime.Navigation.CalculatePath(start, castle.Transform.Position, path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
    }

    [Theory]
    [InlineData(40, true)]
    [InlineData(1, false)]
    public void AUnitBreaksAWall_OnlyWhenGoingRoundCostsMore(int damage, bool breaks)
    {
        // a ring open at the far side: the way round is long, the wall in front is quick or slow to break
        var ring = BattleSamples.WallRing(12, 17).Where(w => !(w.posisi_grid[0] == 18 && w.posisi_grid[1] is 14 or 15)).ToList();
        var village = ring.Append(BattleSamples.At(StructureKinds.Castle, 13, 13));
        var armies = new ArmyListStore { armyList = [BattleSamples.Unit(1, ArmyMovementTypeEnum.Normal, ArmyAttackTypeEnum.Mele, 0, 24, damage, 5000)] };
        var (battle, stepper) = Load(Plan(village, armies, units: new Deployment(1, 1, CellPoint(3, 15), 0)));
        // The choice is read after 0.2 s, before the fight can change the walls it was based on.
        Run(stepper, 0.2f);

        var unit = Unit(battle);
        Assert.Equal(breaks, battle.IsWall(unit.nearestStructureComp));
        // The fields are compared as costs, where less is better: reaching the wall plus breaking
        // it against walking round. Damage 40 makes the first sum smaller, damage 1 makes it
        // larger.
        Assert.Equal(breaks, unit.speedToDestroyWallMove + unit.speedToDestroyWall < unit.speedToTraverse);
        Assert.NotNull(unit.scTemp2);

        // the unit gets into the castle either way: through the broken wall or round by the gap
        Run(stepper, 40f);
        // The castle's full hit points are 400 x 3 = 1200, so anything below means that the unit
        // got to it.
        Assert.True(Structure(battle, StructureKinds.Castle).userStructure!.internal_unit_hit_points < 400 * 3);
        // A wall may have fallen only in the case where breaking was the cheaper way.
        Assert.Equal(breaks, battle.structureManager!.listEnemyWallStructureComp.Any(w => !ArmyComponent2.IsAlive(w)));
    }

    [Fact]
    public void ARangedUnit_ShootsOverAWallCloseToItsEnclosedTarget()
    {
        // This ring is one cell tighter than the 12 to 17 ring of the other tests, which brings
        // the wall nearer to the castle the unit shoots at.
        var village = BattleSamples.WallRing(13, 16).Append(BattleSamples.At(StructureKinds.Castle, 13, 13));
        var (battle, stepper) = Load(Plan(village, units: new Deployment(BattleSamples.Ranged, 1, CellPoint(3, 15.2f), 0)));
        Run(stepper, 0.2f);
        var unit = Unit(battle);
        Assert.True(unit.isBypassWall);
        Assert.Equal(StructureKinds.Castle, unit.nearestStructureComp!.userStructure!.idbuildings);

        Run(stepper, 20f);
        Assert.True(Structure(battle, StructureKinds.Castle).userStructure!.internal_unit_hit_points < 1200);
        // Every wall still stands, so the castle's loss came from shots over the ring and not
        // through a breach.
        Assert.All(battle.structureManager!.listEnemyWallStructureComp, w => Assert.True(ArmyComponent2.IsAlive(w)));
    }

    [Fact]
    public void AJumperMeetingAWall_CrouchesASecond_AndLeapsTwentyUnitsOn()
    {
        var village = BattleSamples.WallRing(12, 17).Append(BattleSamples.At(StructureKinds.Castle, 13, 13));
        var (battle, stepper) = Load(Plan(village, units: new Deployment(BattleSamples.Jumper, 1, CellPoint(3, 15.2f), 0)));
        var steps = 0;
        ArmyComponent2? unit = null;
        var before = Vector3.Zero;
        // Steps one frame at a time to catch the exact frame in which the crouch begins, keeping
        // the place the unit had before it. The unit does not exist until the first steps have
        // run, and 1000 steps bound the wait.
        while ((unit == null || !unit.isAboutToJump) && steps++ < 1000)
        {
            before = unit?.Transform.Position ?? before;
            stepper.Step();
            unit ??= battle.armyGoList.Count > 0 ? Unit(battle) : null;
        }

        Assert.True(unit!.isAboutToJump, "the jumper never met the wall");
        var crouched = unit.Transform.Position;
        Assert.True(Vector3.Distance(before, crouched) > 0.2f, "the frame the leap began took no step");

        // it crouches in the frame the wall's place came within the leap's distance of where it stood
        var wall = battle.structureManager!.listEnemyWallStructureComp.Min(w => Vector3.Distance(ArmyComponent2.PlaceOf(w), before));
        // The lower bound is one step short of the leap's distance: had the wall been nearer than
        // that, the crouch would have begun a frame earlier.
        Assert.InRange(wall, ArmyComponent2.LeapDistance - (unit.Speed * BattleStepper.FixedStep), ArmyComponent2.LeapDistance);
        // The unit is still in place after 0.9 s, and 0.2 s more carries it past the one second
        // crouch and through the leap.
        Run(stepper, 0.9f);
        Assert.Equal(crouched, unit.Transform.Position);
        Run(stepper, 0.2f);
        var castle = Structure(battle, StructureKinds.Castle).Transform.Position;
        // Measures the leap as distance gained on the castle. The top of the range leaves room for
        // ordinary steps after landing.
        Assert.InRange(Vector3.Distance(crouched, castle) - Vector3.Distance(unit.Transform.Position, castle), 19.9f, 22f);

        Run(stepper, 20f);
        Assert.True(Structure(battle, StructureKinds.Castle).userStructure!.internal_unit_hit_points < 1200);
    }

    [Theory]
    [InlineData("priority in reach", 16, 200f, 16)]
    [InlineData("no priority list", 0, 200f, 2)]
    [InlineData("priority at exactly 300", 16, 300f, 2)]
    [InlineData("priority beyond 300", 16, 310f, 2)]
    public void PriorityTargetsComeBeforeTheNearest(string why, int prefers, float priorityDistance, int expected)
    {
        // The text only labels the case in the test list; the discard marks it as used.
        _ = why;
        var armies = new ArmyListStore
        {
            armyList = [prefers == 0
                ? BattleSamples.Unit(1, ArmyMovementTypeEnum.Normal, ArmyAttackTypeEnum.Mele, 0, 24, 10, 500)
                : BattleSamples.Unit(1, ArmyMovementTypeEnum.Normal, ArmyAttackTypeEnum.Mele, 0, 24, 10, 500, prefers)],
        };
        var (battle, stepper) = Load(Plan([BattleSamples.At(2, 3, 3), BattleSamples.At(16, 26, 3)], armies));

        // the unit stands 100 units from the near structure and at the asked distance from the preferred one
        var near = Structure(battle, 2).Transform.Position;
        var far = Structure(battle, 16).Transform.Position;
        var along = Vector3.Normalize(far - near);
        var span = Vector3.Distance(near, far);
        // Finds the point 100 from the near structure and priorityDistance from the far one, where
        // two circles meet. With a span of 230 and a distance of 200, x = (10000 - 40000 + 52900)
        // / 460 = 49.8 along the line, and the sideways part is the root of 10000 - 2478, about
        // 86.7. The circles must meet, or the root is taken of a negative number and gives NaN.
        var x = ((100 * 100) - (priorityDistance * priorityDistance) + (span * span)) / (2 * span);
        var side = Vector3.Normalize(Vector3.Cross(along, Vector3.UnitY));
        var point = near + (along * x) + (side * MathF.Sqrt((100 * 100) - (x * x)));
        var unit = battle.Deploy(1, 1, point);
        // The case at exactly 300 depends on the placing, so the distance is confirmed before the
        // choice is judged.
        Assert.Equal(priorityDistance, Vector3.Distance(unit.Transform.Position, far), 2);
        Run(stepper, 0.1f);

        Assert.Equal(expected, unit.nearestStructureComp!.userStructure!.idbuildings);
    }

    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 2)]
    public void InTheHomeVillage_UnitsChooseAmongTheVillagesOwnStructures(bool homeVillage, int expected)
    {
        // the enemy list holds the near structure, the village's own list the far one
        var (battle, stepper) = Load(Plan([BattleSamples.At(2, 3, 3), BattleSamples.At(3, 20, 20)]));
        var registry = battle.structureManager!;
        var own = Structure(battle, 3);
        // Moves the far structure from one list to the other, leaving each list with a single
        // candidate. The structure chosen therefore shows which list was read.
        registry.listEnemyStructureComponent.Remove(own);
        registry.listStructureComponent.Add(own);
        // Set before the unit is deployed, so that its first search already uses the right list.
        battle.homeVillage = homeVillage;
        var unit = battle.Deploy(BattleSamples.Melee, 1, CellPoint(2, 2));
        Run(stepper, 0.1f);
        Assert.Equal(expected, unit.nearestStructureComp!.userStructure!.idbuildings);
    }

    [Fact]
    public void ARuinIsNeverChosenAgain_WhateverItsHitPoints()
    {
        var (battle, stepper) = Load(Plan([BattleSamples.At(2, 3, 3), BattleSamples.At(3, 20, 20)]));
        var near = Structure(battle, 2);
        // The structure dies first and gets its hit points back afterwards, so a choice made on
        // hit points alone would wrongly take the near ruin.
        near.Owner.GetComponent<NewStructureCheck>()!.MakeStructureDead();

        // something writes hit points back into the ruin's record
        near.userStructure!.internal_unit_hit_points = 500;
        var unit = battle.Deploy(BattleSamples.Melee, 1, CellPoint(2, 2));
        Run(stepper, 0.1f);
        Assert.Equal(3, unit.nearestStructureComp!.userStructure!.idbuildings);

        Structure(battle, 3).Owner.GetComponent<NewStructureCheck>()!.MakeStructureDead();
        Run(stepper, 0.5f);
        // With both structures in ruins there is nothing left to choose, and the unit must drop
        // its target instead of keeping the last one.
        Assert.Null(unit.nearestStructureComp);
        // Fails on the first grave found, so it passes only while there are none.
        Assert.All(battle.graves, _ => Assert.Fail("no unit died"));
    }

    [Fact]
    public void AStructureDeath_ScoresOnce_LeavesARuinAndSendsItsAttackersSearching()
    {
        var (battle, stepper) = Load(Plan([BattleSamples.At(2, 3, 3), BattleSamples.At(3, 10, 3)], units: new Deployment(BattleSamples.Melee, 1, CellPoint(1, 4), 0)));
        Run(stepper, 0.1f);
        var unit = Unit(battle);
        var first = unit.nearestStructureComp!;
        Assert.Equal(2, first.userStructure!.idbuildings);
        var check = first.Owner.GetComponent<NewStructureCheck>()!;

        // one hit shows the bar at the fraction left
        NewStructureCheck.Hit(first, 100);
        stepper.Step();
        Assert.True(check.barHealthParent!.ActiveSelf);
        Assert.Equal(300f / 400f, check.barHealthOrigin!.Transform.LocalScale.X, 3);

        // Brings 300 down to -100. The explicit call that follows must not score again: with two
        // structures one ruin is 50 percent, and a double count would give 100.
        NewStructureCheck.Hit(first, 400);
        check.MakeStructureDead();
        Assert.Equal(50f, battle.destroyedPercentage);
        Assert.False(first.Owner.GetComponent<NavObstacle>()!.Enabled);
        Assert.False(first.Owner.GetComponent<BoxCollider>()!.Enabled);
        Assert.Empty(check.armyComponent2List!);
        Assert.True(first.userStructure.internal_unit_hit_points < 0, "hit points are not clamped");
        Run(stepper, 0.1f);
        Assert.Equal(3, unit.nearestStructureComp!.userStructure!.idbuildings);
    }

    // --- units' life ---

    [Fact]
    public void AUnitDiesOnce_AtZeroHitPoints_AndTheLastDeathEndsTheBattleASecondLater()
    {
        var (battle, stepper) = Load(Plan([BattleSamples.At(2, 20, 20)], units: new Deployment(BattleSamples.Melee, 1, CellPoint(2, 2), 0)));
        Run(stepper, 0.1f);
        var unit = Unit(battle);
        unit.hitPoint = 299;
        stepper.Step();
        Assert.True(unit.barHealthParent!.ActiveSelf);
        Assert.Equal(299f / 300f, unit.barHealthOrigin!.LocalScale.X, 4);

        // the bar follows every change: lower, healed to full (hidden), hurt again to the same hit points
        foreach (var (hitPoints, shown, fill) in new[] { (150, true, 0.5f), (300, false, 0.5f), (150, true, 0.5f), (75, true, 0.25f) })
        {
            unit.hitPoint = hitPoints;
            stepper.Step();
            Assert.Equal(shown, unit.barHealthParent.ActiveSelf);
            Assert.Equal(fill, unit.barHealthOrigin.LocalScale.X, 4);
        }

        unit.hitPoint = 0;
        stepper.Step();
        Assert.True(unit.isDead);
        Assert.Single(battle.graves);
        // A second call on a dead unit must add no grave and must not take the living count below
        // zero.
        unit.MakeArmyDead();
        Assert.Single(battle.graves);
        Assert.Equal(0, battle.totalArmyAndHeroStillAlive);
        // The checks at 0.9 s and 1.1 s bracket the one second between the last death and the end
        // of the battle.
        Run(stepper, 0.9f);
        Assert.False(battle.isBattleEnded);
        Run(stepper, 0.2f);
        Assert.True(battle.isBattleEnded);
    }

    [Theory]
    [InlineData(1f, 1f, 1)]
    [InlineData(0f, 1f, 1)]
    [InlineData(-1f, 1f, 1)]
    [InlineData(1f, 0f, 0)]
    [InlineData(1f, -1f, 0)]
    [InlineData(-1f, 0.001f, 3)]
    [InlineData(0f, -1f, 2)]
    [InlineData(0f, 0f, 100)]
    public void TheDirectionIndexSplitsTheCircleInFour(float dx, float dz, int expected)
    {
        // towards (1, 0, 1) is angle 0; exactly 90 degrees either way falls to 1 and 0
        var unit = new SceneObject(_rt.Runtime, "unit").AddComponent<ArmyComponent2>();
        // Angles are measured from the diagonal (1, 0, 1). Going (0, 0, 1) is 45 degrees to one
        // side and gives 1, (1, 0, 0) is 45 to the other and gives 0, and (-1, 0, 0.001) is just
        // past 90 and gives 3. Two equal points have no direction and give 100. The same index is
        // stored on the unit.
        Assert.Equal(expected, BattleField.AnimationIntForArmy(unit, Vector3.Zero, new Vector3(dx, 0, dz)));
        Assert.Equal(expected, unit.animation_id_rotation);
    }

    [Fact]
    public void TheViewTurnsFiguresToTheirFacing_AndAFallenStructureShowsTheRuin()
    {
        var plan = Plan([BattleSamples.At(2, 20, 3)], units: new Deployment(BattleSamples.Melee, 1, CellPoint(2, 4.5f), 0));
        // The view hook has to be in the plan before Load, which builds the battle from it.
        plan.attachViews = BattleViews.Attach;
        var (battle, stepper) = Load(plan);
        Run(stepper, 0.5f);
        var unit = Unit(battle);
        // A unit's figure sits on its second child, while a structure's picture sits on its first.
        var model = unit.Owner.GetChild(1).GetComponent<SpriteRenderer>()!;
        Assert.NotNull(model.Sprite);
        // The expected picture and mirroring come from the unit's current walking direction, so
        // the test does not depend on which way the path happens to lead.
        var (picture, mirror) = BattleView.Facing(unit.walkDirection);
        Assert.Equal(mirror, model.FlipX);
        Assert.EndsWith(picture == 0 ? "Front" : "Back", model.Sprite!.Name);

        var target = Structure(battle, 2);
        target.battleCheck!.MakeStructureDead();
        Assert.Same(battle.destroyRuin, target.Owner.GetChild(0).GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Equal(-1, target.Owner.GetChild(0).GetComponent<SpriteRenderer>()!.SortingOrder);
    }

    [Fact]
    public void AUnitsShotShowsWhileItFlies_AndHidesOnceItArrives()
    {
        var plan = Plan([BattleSamples.At(2, 20, 3)], units: new Deployment(BattleSamples.Ranged, 1, CellPoint(2, 6f), 0));
        plan.attachViews = BattleViews.Attach;
        var (battle, stepper) = Load(plan);
        var seenFlying = false;
        // Looks after each 0.02 s for up to 1500 rounds, about 30 s, because a shot is in the air
        // only briefly and a longer step could miss it.
        for (var i = 0; i < 1500 && !seenFlying; i++)
        {
            Run(stepper, 0.02f);
            // In flight means a target is set and arrival has not happened; the sprite must be
            // enabled and have a picture at that moment.
            seenFlying = battle.projectileGoList.Any(o => o.GetComponent<UnitShot>() is { target: not null, isThere: false }
                && o.GetComponentInChildren<SpriteRenderer>() is { Enabled: true, Sprite: not null });
        }

        Assert.True(seenFlying);
        // Shots stay in the list after landing, with their target cleared, so the hidden ones can
        // still be found there.
        Run(stepper, 2f);
        Assert.All(battle.projectileGoList.Where(o => o.GetComponent<UnitShot>() is { target: null }),
            o => Assert.False(o.GetComponentInChildren<SpriteRenderer>()!.Enabled));
    }

    [Fact]
    public void BattlePicturesAreDrawn_AndAFigureFromBehindHidesItsFace()
    {
        var art = new Game.Art.GameArt();
        var look = new Game.Art.UnitLook(ArmyAttackTypeEnum.Mele, ArmyMovementTypeEnum.Normal, false, false, false, 3);
        var front = art.BattleFigure(look, fromBehind: false);
        var back = art.BattleFigure(look, fromBehind: true);
        // Counts pixels that are not fully transparent: each pixel takes four bytes and the fourth
        // is its alpha.
        static int Opaque(ImageData image) => Enumerable.Range(0, image.Pixels.Length / 4).Count(i => image.Pixels[(i * 4) + 3] > 0);
        // The figure must cover at least an eighth of its picture, which rules out an empty or
        // nearly empty drawing.
        Assert.InRange(Opaque(front), front.Pixels.Length / 4 / 8, front.Pixels.Length / 4);
        Assert.NotEqual(front.Pixels, back.Pixels);
        Assert.True(Opaque(art.BattleRuin()) > 0);
    }

    // the camera looks towards +x+z: going towards +x (0) or +z (1) a figure turns its back, towards -z (2) or -x (3) its face
    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(1, 1, false)]
    [InlineData(2, 0, true)]
    [InlineData(3, 0, false)]
    [InlineData(100, 0, false)]
    public void FourFacingsFromTwoPictures(int index, int picture, bool mirror) =>
        Assert.Equal((picture, mirror), BattleView.Facing(index));

    // --- catch-up ---

    [Theory]
    [InlineData("ten seconds away", 10, false, 10f)]
    [InlineData("device clock set back an hour", 0, true, 0f)]
    public void TheCatchUpMovesUnitsByTheirFirstSecondVelocity(string why, int secondsAway, bool clockBack, float expectedSeconds)
    {
        _ = why;
        var (battle, stepper) = Load(Plan([BattleSamples.At(2, 26, 3)], grid: 30, units: new Deployment(BattleSamples.Flyer, 1, CellPoint(1, 4.5f), 0)));
        Run(stepper, 1.5f);
        var unit = Unit(battle);
        // Read before going to the background, since the catch-up is expected to carry the unit on
        // at this speed.
        var velo = unit.Owner.GetComponent<FindVelo>()!.velo;
        Assert.InRange(velo.X, 15f, 20.5f);
        var before = unit.Transform.Position;

        // The clock is changed between leaving and returning, so the catch-up sees the difference
        // as time away.
        _rt.Runtime.GoToBackground();
        if (clockBack)
        {
            _rt.Clock.Now -= TimeSpan.FromHours(1);
        }

        _rt.Clock.Advance(TimeSpan.FromSeconds(secondsAway));
        _rt.Runtime.ReturnFromBackground();

        var moved = unit.Transform.Position - before;
        // At 20 units a second, ten seconds away would move the unit 200 units. With the clock set
        // back the expected move is zero, so a negative time must not drag it backwards.
        Assert.Equal(velo.X * expectedSeconds, moved.X, 2);
        Assert.Equal(velo.Z * expectedSeconds, moved.Z, 2);
        Assert.True(unit.Owner.GetComponent<FindVelo>()!.selisih >= 0);
    }

    // --- the harness ---

    [Fact]
    public void DeployedUnits_DestroyAnUndefendedVillage()
    {
        var plan = Plan(BattleSamples.Village(28), grid: 28, levels: 1);
        plan.deployments = BattleSamples.Around(28, 40, BattleSamples.Melee, BattleSamples.Ranged, BattleSamples.Flyer, BattleSamples.Jumper);
        var outcome = BattleHarness.Run(_rt.Runtime, plan);
        // Checked first with the outcome as its message, so a failure prints the whole result and
        // not just a number.
        Assert.True(outcome.structuresStanding == 0, outcome.ToString());
        Assert.Equal(100f, outcome.destroyedPercentage);
        Assert.Equal(0, outcome.structuresStanding);
        // A time under the limit shows that the village fell to the units and the battle did not
        // merely run out.
        Assert.True(outcome.seconds < BattleField.BattleSeconds, $"took {outcome.seconds} s");
        Assert.Equal(40, outcome.units);
    }

    [Fact]
    public void UnitsGoDownAtTheirSecond_AndThoseOfOneSecondInTheOrderPlanned()
    {
        var far = CellPoint(1.5f, 1.5f);
        var plan = Plan(new[] { BattleSamples.At(StructureKinds.Castle, 20, 20) }, units:
        [
            new Deployment(BattleSamples.Melee, 1, far, 0.5f),
            new Deployment(BattleSamples.Ranged, 1, far, 0.1f),
            new Deployment(BattleSamples.Flyer, 1, far, 0.5f),
            new Deployment(BattleSamples.Jumper, 1, far, 0.1f),
            new Deployment(BattleSamples.Melee, 2, far, 0f),
            new Deployment(BattleSamples.Ranged, 2, far, 0.5f),
        ]);
        var (battle, stepper) = Load(plan);
        Run(stepper, 0.3f);
        // Names are made of kind and level. By 0.3 s the unit of second 0 is down, though planned
        // fifth, followed by the two of second 0.1 in planned order: kind 2, then kind 4.
        Assert.Equal(new[] { "Army_1_2", "Army_2_1", "Army_4_1" }, battle.armyGoList.Select(o => o.Name));
        Run(stepper, 0.4f);
        // The three units of second 0.5 follow in the order planned, 1, 3 and 2, so units sharing
        // a second must not be reordered.
        Assert.Equal(new[] { "Army_1_2", "Army_2_1", "Army_4_1", "Army_1_1", "Army_3_1", "Army_2_2" }, battle.armyGoList.Select(o => o.Name));
    }

    [Fact]
    public void TheSameSeedAndDeployments_GiveTheSameEndTwice()
    {
        BattleOutcome RunOnce()
        {
            // Each run gets its own runtime and a newly built plan, so nothing the first battle
            // changed can reach the second.
            using var rt = new GameTestRuntime();
            var plan = Plan(BattleSamples.Village(28), grid: 28, levels: 2);
            plan.seed = 7;
            plan.deployments = BattleSamples.Around(28, 24, BattleSamples.Melee, BattleSamples.Ranged, BattleSamples.Jumper);
            return BattleHarness.Run(rt.Runtime, plan);
        }

        var a = RunOnce();
        var b = RunOnce();
        Assert.Equal(a, b);
        // Rules out two battles that agree merely because both stopped almost at once.
        Assert.True(a.frames > 100);
    }
}
