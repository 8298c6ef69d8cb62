/*
 * Tests the hero figures that wander around altars, and the manager that places them. The
 * constructor registers the art and gives the game context a scaled ground object before any
 * figure exists. The walking tests make a figure directly, step the runtime and record each new
 * target, then check distance, heading, pauses and the ground's limits. The last test builds a map
 * with altars instead and lets the manager create the figures in its first frame.
 */
using System.Numerics;
using Engine;
using Game.Art;
using Game.Core;
using Game.Model;
using Game.Village.Editor;
using Game.Village.Figures;
using Game.Village.Structures;

namespace Game.Tests;

public sealed class HeroHomeTests : IDisposable
{
    /// <summary>
    /// Twenty steps make a second; the pause check turns counted steps back into seconds with this
    /// value.
    /// </summary>
    private const float Frame = 0.05f;
    private readonly GameTestRuntime _t = new();
    private readonly GameManager _context;

    public HeroHomeTests()
    {
        new GameArt().Register(_t.Runtime.Assets);
        _context = GameManager.GameManagerInstance;
        var ground = new SceneObject(_t.Runtime, "Terrain");
        ground.Transform.LocalScale = new Vector3(VillageGround.Size, 1f, VillageGround.Size);
        _context.mapCreator = new SceneObject(_t.Runtime, "MapCreator").AddComponent<MapCreator>();
        _context.mapCreator.terrainGrass = ground;
    }

    public void Dispose() => _t.Dispose();

    private SceneObject Altar(float x, float z)
    {
        var altar = new SceneObject(_t.Runtime, "Altar");
        altar.Transform.Position = new Vector3(x, 0f, z);
        return altar;
    }

    private HeroHomeComponent Figure(SceneObject? altar, int speed = 20)
    {
        // The figure starts on the altar's spot when there is one. Speed and altar are set before
        // the first step, so the component already has them when it first runs; a null altar is
        // left null on purpose for the idle test.
        var figure = HeroHomeComponent.NewFigure(_t.Runtime.Assets, new SceneObject(_t.Runtime, "Spot"));
        if (altar != null)
        {
            figure.Transform.Position = altar.Transform.Position;
        }

        var home = figure.AddComponent<HeroHomeComponent>();
        home.heroMovementSpeed = speed;
        home.parentAltar = altar;
        return home;
    }

    /// <summary>
    /// Relies on the order of the figure's children: the animator sits on the second, while the
    /// first carries the collider checked further down.
    /// </summary>
    private static HeroAnimator Animator(HeroHomeComponent home) => home.Owner.GetChild(1).GetComponent<HeroAnimator>()!;

    /// <summary>Steps until the figure has walked to `walks` targets; the targets, each with the "Rotation" it walked with.</summary>
    private List<(Vector3 Target, int Rotation, Vector3 From)> Walks(HeroHomeComponent home, int walks)
    {
        var seen = new List<(Vector3, int, Vector3)>();
        Vector3? last = null;
        // The cap ends the loop if the figure stops choosing targets. The list is then shorter
        // than asked for, so callers must check what they got.
        for (var i = 0; i < 200_000 && seen.Count < walks; i++)
        {
            // Read before the step, so the heading is judged from where the figure stood when the
            // new target appeared, not from where it has moved to since.
            var from = home.Transform.Position;
            _t.Runtime.Step(Frame);
            // A reached target stays set during the pause, so only a change of value counts as a
            // new walk.
            if (home.Target is { } target && target != last)
            {
                last = target;
                seen.Add((target, Animator(home).Rotation, from));
            }
        }

        return seen;
    }

    [Fact]
    public void Each_walk_goes_a_whole_10_to_29_units_from_the_altar_facing_its_way_and_pauses_1_to_10_seconds()
    {
        var altar = Altar(20f, -30f);
        var home = Figure(altar);
        var walks = Walks(home, 40);
        Assert.Equal(40, walks.Count);
        foreach (var (target, rotation, from) in walks)
        {
            // Measured on the ground plane from the altar, not from the figure, so successive
            // walks cannot drift away from it.
            var d = Vector2.Distance(new Vector2(target.X, target.Z), new Vector2(20f, -30f));
            Assert.InRange(d, 9.999f, 29.001f);
            Assert.True(MathF.Abs(d - MathF.Round(d)) < 0.01f, $"distance {d} is not whole");
            Assert.Equal(home.Transform.Position.Y, target.Y);

            var r = Combat.BattleField.AnimationIntForArmy(null, from, target);
            // The animator numbers its directions differently from the battle code. Codes 0 and 1
            // become 2 and 1, and everything from 2 up moves on by one, so 3 becomes 4. No walking
            // direction gives 0, which means idle.
            Assert.Equal(r switch { 0 => 2, 1 => 1, 2 => 3, 3 => 4, _ => r + 1 }, rotation);
        }

        // at a target: idle, switched off, then a pause before the next walk
        var idle = 0;
        // Walks up to within one unit of the target; the extra step after the loop lets the figure
        // notice its arrival and switch to idle.
        while (home.Target is { } t && Vector3.Distance(home.Transform.Position, t) > 1f)
        {
            _t.Runtime.Step(Frame);
        }

        _t.Runtime.Step(Frame);
        var reached = home.Target;
        while (home.Target == reached)
        {
            Assert.Equal(0, Animator(home).Rotation);
            Assert.False(Animator(home).Enabled);
            _t.Runtime.Step(Frame);
            idle++;
        }

        // The pause may begin and end between counted steps, so one frame is allowed below and two
        // above: 0.95 to 10.1 seconds.
        Assert.InRange(idle * Frame, 1f - Frame, 10f + (2 * Frame));
    }

    [Fact]
    public void Targets_near_the_edge_stay_10_units_inside_the_ground()
    {
        // The altar stands 2 units from the corner, already outside the inner square. A walk
        // outwards by 10 would end 8 units off the ground, so it has to be clamped.
        var edge = (VillageGround.Size / 2f) - 2f;
        var home = Figure(Altar(edge, -edge));
        var inner = (VillageGround.Size / 2f) - 10f;
        var walks = Walks(home, 30);
        Assert.All(walks, w =>
        {
            Assert.InRange(w.Target.X, -inner, inner);
            Assert.InRange(w.Target.Z, -inner, inner);
        });
        // Exact equality shows that some target really was clamped onto the limit; without it the
        // range checks could pass by luck.
        Assert.Contains(walks, w => w.Target.X == inner || w.Target.Z == -inner);
    }

    [Fact]
    public void Without_an_altar_the_figure_stands_idle_until_it_gets_one_and_a_disabled_figure_stops()
    {
        var home = Figure(null);
        var start = home.Transform.Position;
        _t.Runtime.StepFrames(100);
        Assert.Null(home.Target);
        Assert.Equal(start, home.Transform.Position);
        Assert.Equal(0, Animator(home).Rotation);
        Assert.False(Animator(home).Enabled);

        home.parentAltar = Altar(0f, 0f);
        _t.Runtime.Step(Frame);
        Assert.NotNull(home.Target);
        Assert.True(Animator(home).Enabled);
        _t.Runtime.Step(Frame);
        Assert.NotEqual(start, home.Transform.Position);

        // switched off it stays where it is; switched on it starts again from idle
        home.Enabled = false;
        var at = home.Transform.Position;
        var walk = home.Target;
        _t.Runtime.StepFrames(50);
        Assert.Equal(at, home.Transform.Position);
        home.Enabled = true;
        _t.Runtime.Step(Frame);
        // Enabling does not resume the old walk: within one step a new target is chosen and the
        // figure is already moving.
        Assert.NotEqual(walk, home.Target);
        Assert.NotEqual(at, home.Transform.Position);
    }

    [Fact]
    public void The_speed_is_the_player_heros_and_the_figures_stand_at_every_altar_of_a_shown_map_one_under_construction_too()
    {
        _context.userStatsDataStore = new UserStatsStore { userStatsData = new UserStatsData { idpantheon = 1 } };
        var heroId = _context.ConvertIdPantheonToHeroId(1);
        // The list is just long enough to hold the player's hero as its last entry. Only that one
        // has speed 17, so reading any other entry would show up as 1.
        _context.heroListSO = new HeroListStore { heroList = Enumerable.Range(1, heroId).Select(i => new HeroDetail { herodetail = new ArmyDetail { movement_speed = i == heroId ? 17 : 1 } }).ToList() };

        var loader = new SceneObject(_t.Runtime, "InitialDataLoader").AddComponent<InitialDataLoader>();
        _context.initialDataLoader = loader;
        var map = new SceneObject(_t.Runtime, "Map 0");
        loader.parentBuildings[0] = map.Transform;
        // The remaining map slots are filled but inactive, which leaves Map 0 as the only one
        // shown.
        for (var i = 1; i < loader.parentBuildings.Length; i++)
        {
            loader.parentBuildings[i] = new SceneObject(_t.Runtime, "Map").Transform;
            loader.parentBuildings[i]!.Owner.SetActive(false);
        }

        StructureComponent Structure(int type, string name)
        {
            var s = new SceneObject(_t.Runtime, name, map);
            _ = new SceneObject(_t.Runtime, StructureTemplate.LookName, s);
            var sc = s.AddComponent<StructureComponent>();
            sc.userStructure = new UserStructure { idbuildings = type };
            return sc;
        }

        var altar = Structure(StructureKinds.Altar, "Altar");
        Structure(StructureKinds.Castle, "Castle");
        var building = Structure(StructureKinds.Altar, "AltarBeingBuilt");
        // The construction component on a child is what sets this altar apart from the first.
        new SceneObject(_t.Runtime, "Site", building.Owner).AddComponent<BaseContruction>();

        // the village stands before the manager's first frame, which places the figures
        var manager = new SceneObject(_t.Runtime, "HeroNPCManager").AddComponent<HeroNPCManager>();
        _t.Runtime.Step(Frame);
        var both = manager.listOfListOfAltarAndHero[0].listAltarAndHero;
        // The castle gets no entry, and the altars keep the order in which they were added to the
        // map.
        Assert.Equal(new StructureComponent?[] { altar, building }, both.Select(p => p.altarSc));
        var placed = both[0];
        // A second pass must find the existing entries and add none.
        manager.InstantiateInAllAltar();
        Assert.Equal(2, manager.listOfListOfAltarAndHero[0].listAltarAndHero.Count);
        Assert.Same(altar, placed.altarSc);
        Assert.Same(altar.Owner, placed.heroComponent!.parentAltar);
        _t.Runtime.StepFrames(2);
        Assert.Equal(17, placed.heroComponent.heroMovementSpeed);
        Assert.False(placed.heroComponent.Owner.GetChild(0).GetComponent<Collider>()!.Enabled);

        // it walks within its altar's picture, so it is drawn over the structures, a selected one too
        var look = placed.heroComponent.Owner.GetComponentInChildren<SpriteRenderer>()!;
        Assert.True(look.SortingOrder > ControllerManager.SelectedLookOrder);

        // a built altar gets its figure once
        manager.InstantiateHeroAfterConstruction(building);
        manager.InstantiateHeroAfterConstruction(building);
        manager.InstantiateHeroAfterConstruction(altar);
        // All three calls name altars that already have a figure, so the list stays at two.
        Assert.Equal(new[] { altar, building }, manager.listOfListOfAltarAndHero[0].listAltarAndHero.Select(a => a.altarSc));
    }
}
