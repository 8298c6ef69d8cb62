using System.Numerics;

namespace Engine.Tests;

public class NavigationTests
{
    // an origin and cell size away from (0, 0) and 1, so any slip between cells and world units shows
    private static readonly Vector3 Origin = new(-10, 17.25f, 5);
    private const float Cell = 2.5f;
    private const int Size = 48;

    private static NavGrid Grid(TestRuntime rt, int size = Size)
    {
        var grid = rt.Runtime.Navigation;
        grid.Build(Origin, size, size, Cell);
        return grid;
    }

    /// <summary>A world point at cell coordinates (fractions allowed).</summary>
    private static Vector3 At(float x, float z) => new(Origin.X + (x * Cell), 3, Origin.Z + (z * Cell));

    /// <summary>An obstacle covering the cells x0..x1, z0..z1.</summary>
    private static SceneObject Block(TestRuntime rt, string name, int x0, int z0, int x1, int z1)
    {
        var o = new SceneObject(rt.Runtime, name);
        o.Transform.Position = At((x0 + x1 + 1) / 2f, (z0 + z1 + 1) / 2f);
        o.AddComponent<NavObstacle>().Size = new Vector3((x1 - x0 + 1) * Cell * 0.98f, 20, (z1 - z0 + 1) * Cell * 0.98f);
        return o;
    }

    /// <summary>A square ring of wall pieces, one per side, around the cells lo..hi.</summary>
    private static SceneObject[] Ring(TestRuntime rt, int lo, int hi) => new[]
    {
        Block(rt, "south", lo - 1, lo - 1, hi + 1, lo - 1),
        Block(rt, "north", lo - 1, hi + 1, hi + 1, hi + 1),
        Block(rt, "west", lo - 1, lo, lo - 1, hi),
        Block(rt, "east", hi + 1, lo, hi + 1, hi),
    };

    private static void AssertWalkable(NavGrid grid, NavPath path)
    {
        var corners = path.Corners.ToArray();
        for (var i = 1; i < corners.Length; i++)
        {
            Assert.True(grid.IsLineClear(corners[i - 1], corners[i]), $"segment {i} from {corners[i - 1]} to {corners[i]} crosses blocked ground");
        }
    }

    private static void Open(SceneObject wall, string how)
    {
        switch (how)
        {
            case "disable":
                wall.GetComponent<NavObstacle>()!.Enabled = false;
                break;
            case "deactivate":
                wall.SetActive(false);
                break;
            case "stop carving":
                wall.GetComponent<NavObstacle>()!.Carving = false;
                break;
            default:
                // destruction happens at the end of the frame
                wall.Destroy();
                wall.Runtime.Step(1f / 30f);
                Assert.True(wall.IsDestroyed);
                break;
        }
    }

    // --- statuses ---

    [Theory]
    [InlineData("open ground", "disable")]
    [InlineData("open ground", "destroy")]
    [InlineData("carved structure", "deactivate")]
    [InlineData("carved structure", "stop carving")]
    public void EnclosedGoal_IsPartial_AndOpeningTheWallMakesItComplete(string goalKind, string how)
    {
        using var rt = new TestRuntime();
        var grid = Grid(rt);
        var walls = Ring(rt, 20, 30);
        var goal = At(25.3f, 25.6f);
        if (goalKind == "carved structure")
        {
            Block(rt, "keep", 23, 23, 27, 27);
        }

        var start = At(3.5f, 40.2f);
        var path = new NavPath();
        Assert.True(grid.CalculatePath(start, goal, path));
        Assert.Equal(NavPathStatus.Partial, path.Status);
        AssertWalkable(grid, path);
        // the nearest reachable point is just outside the west or south wall, near the goal's row or column
        var end = path.Corners[^1];
        Assert.True(grid.IsWalkable(end));
        var (ex, ez) = grid.CellOf(end);
        Assert.True((ex == 18 && ez is >= 24 and <= 26) || (ez == 32 && ex is >= 24 and <= 26) || (ex == 18 && ez == 32), $"ends at cell ({ex}, {ez})");

        var version = grid.Version;
        Open(walls[2], how);
        Assert.True(grid.Version > version);

        Assert.True(grid.CalculatePath(start, goal, path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        AssertWalkable(grid, path);
        end = path.Corners[^1];
        if (goalKind == "open ground")
        {
            Assert.Equal(new Vector3(goal.X, Origin.Y, goal.Z), end);
        }
        else
        {
            // at the ground touching the keep, on the side the unit comes from
            (ex, ez) = grid.CellOf(end);
            Assert.Equal(22, ex);
            Assert.InRange(ez, 22, 28);
        }
    }

    [Fact]
    public void BrokenPoints_AndNoGround_GiveInvalid()
    {
        using var rt = new TestRuntime();
        var path = new NavPath();
        Assert.False(rt.Runtime.Navigation.CalculatePath(At(1, 1), At(5, 5), path));
        Assert.Equal(NavPathStatus.Invalid, path.Status);

        var grid = Grid(rt, 8);
        Assert.False(grid.CalculatePath(At(1, 1), new Vector3(float.NaN, 0, 0), path));
        Assert.Equal(NavPathStatus.Invalid, path.Status);
        Assert.Equal(0, path.CornerCount);

        Block(rt, "everything", 0, 0, 7, 7);
        Assert.False(grid.CalculatePath(At(1, 1), At(5, 5), path));
        Assert.Equal(NavPathStatus.Invalid, path.Status);
    }

    [Fact]
    public void GoalOffTheGrid_IsPartial_AtTheNearestEdge()
    {
        using var rt = new TestRuntime();
        var grid = Grid(rt, 20);
        var path = new NavPath();
        Assert.True(grid.CalculatePath(At(2, 2), At(10.5f, 35), path));
        Assert.Equal(NavPathStatus.Partial, path.Status);
        Assert.Equal((10, 19), grid.CellOf(path.Corners[^1]));
    }

    // --- corners ---

    // round a block takes its two near corners; between two blocks the path may go straight across
    public static TheoryData<string, int> PullCases => new()
    {
        { "open", 2 },
        { "one block", 4 },
        { "two blocks", 6 },
    };

    [Theory]
    [MemberData(nameof(PullCases))]
    public void StringPulling_GivesFewCorners(string scene, int corners)
    {
        using var rt = new TestRuntime();
        var grid = Grid(rt);
        if (scene != "open")
        {
            Block(rt, "a", 10, 5, 14, 30);
        }

        if (scene == "two blocks")
        {
            Block(rt, "b", 28, 15, 32, 46);
        }

        var start = At(2.2f, 14.7f);
        var goal = At(44.6f, 20.1f);
        var path = new NavPath();
        Assert.True(grid.CalculatePath(start, goal, path));

        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.InRange(path.CornerCount, 2, corners);
        Assert.True(scene == "open" || path.CornerCount > 2);
        Assert.Equal(new Vector3(start.X, Origin.Y, start.Z), path.Corners[0]);
        Assert.Equal(new Vector3(goal.X, Origin.Y, goal.Z), path.Corners[^1]);
        AssertWalkable(grid, path);
    }

    /// <summary>Walkable areas and shortest step counts worked out here, independently of the grid's own search.</summary>
    private static (int[] Area, int[] Cost) Reference(NavGrid grid, int goal)
    {
        var n = grid.Width * grid.Depth;
        var area = new int[n];
        Array.Fill(area, -1);
        var cost = new int[n];
        Array.Fill(cost, int.MaxValue);
        bool Step(int cell, int dx, int dz, out int next)
        {
            var x = cell % grid.Width;
            var z = cell / grid.Width;
            next = ((z + dz) * grid.Width) + x + dx;
            return grid.IsWalkable(x + dx, z + dz) && (dx == 0 || dz == 0 || (grid.IsWalkable(x + dx, z) && grid.IsWalkable(x, z + dz)));
        }

        var moves = new (int Dx, int Dz)[] { (1, 0), (-1, 0), (0, 1), (0, -1), (1, 1), (1, -1), (-1, 1), (-1, -1) };
        var label = 0;
        for (var s = 0; s < n; s++)
        {
            if (area[s] >= 0 || !grid.IsWalkable(s % grid.Width, s / grid.Width))
            {
                continue;
            }

            var stack = new Stack<int>();
            stack.Push(s);
            area[s] = label;
            while (stack.Count > 0)
            {
                var c = stack.Pop();
                foreach (var (dx, dz) in moves)
                {
                    if (Step(c, dx, dz, out var next) && area[next] < 0)
                    {
                        area[next] = label;
                        stack.Push(next);
                    }
                }
            }

            label++;
        }

        var queue = new PriorityQueue<int, int>();
        cost[goal] = 0;
        queue.Enqueue(goal, 0);
        while (queue.TryDequeue(out var c, out var g))
        {
            if (g > cost[c])
            {
                continue;
            }

            foreach (var (dx, dz) in moves)
            {
                var ng = g + (dx != 0 && dz != 0 ? 14 : 10);
                if (Step(c, dx, dz, out var next) && ng < cost[next])
                {
                    cost[next] = ng;
                    queue.Enqueue(next, ng);
                }
            }
        }

        return (area, cost);
    }

    [Fact]
    public void Paths_AreWalkable_NoLongerThanTheShortestGridRoute_AndPartialExactlyWhenCutOff()
    {
        using var rt = new TestRuntime();
        var grid = Grid(rt);
        var random = new Random(21);
        for (var i = 0; i < 40; i++)
        {
            var x = random.Next(0, Size - 6);
            var z = random.Next(0, Size - 6);
            Block(rt, $"b{i}", x, z, x + random.Next(0, 6), z + random.Next(0, 6));
        }

        Ring(rt, 8, 14);
        var inside = Enumerable.Range(0, 49).Select(i => At(8.5f + (i % 7), 8.5f + (i / 7))).First(grid.IsWalkable);
        var goals = new[] { inside, At(40.5f, 40.5f), At(30.5f, 3.5f), At(3.5f, 44.5f), At(24.5f, 24.5f) }.Where(grid.IsWalkable).ToArray();
        Assert.True(goals.Length >= 4, $"{goals.Length} goals");
        var path = new NavPath();
        var checkedPartial = 0;
        var checkedComplete = 0;
        for (var q = 0; q < 300; q++)
        {
            // a few goals, so their searches are resumed from start after start; one inside the ring
            var goal = goals[q % goals.Length];
            var start = At(random.Next(Size) + random.NextSingle(), random.Next(Size) + random.NextSingle());
            if (!grid.IsWalkable(goal) || !grid.IsWalkable(start))
            {
                continue;
            }

            var (gx, gz) = grid.CellOf(goal);
            var (sx, sz) = grid.CellOf(start);
            var (area, cost) = Reference(grid, (gz * Size) + gx);
            var startCell = (sz * Size) + sx;
            Assert.True(grid.CalculatePath(start, goal, path));
            AssertWalkable(grid, path);
            if (area[startCell] == area[(gz * Size) + gx])
            {
                Assert.Equal(NavPathStatus.Complete, path.Status);
                // the search resumed for start after start still finds a shortest cell route
                Assert.Equal(cost[startCell], grid.LastRouteCost);
                // the pulled path is never longer than the grid route between the same cell centres
                Assert.True(path.Length <= (cost[startCell] / 10f * Cell) + (2 * Cell), $"length {path.Length}, grid route {cost[startCell] / 10f * Cell}");
                checkedComplete++;
            }
            else
            {
                Assert.Equal(NavPathStatus.Partial, path.Status);
                var (ex, ez) = grid.CellOf(path.Corners[^1]);
                Assert.Equal(area[startCell], area[(ez * Size) + ex]);
                checkedPartial++;
            }
        }

        Assert.True(checkedComplete > 100 && checkedPartial > 20, $"{checkedComplete} complete, {checkedPartial} partial");
    }

    // --- the shared search and the version ---

    [Fact]
    public void Crowd_OnOneGoal_CostsOneSearch_AndACarvingChangeRetiresIt()
    {
        using var rt = new TestRuntime();
        var grid = Grid(rt);
        Block(rt, "hall", 20, 10, 26, 36);
        var goal = At(40.5f, 24.5f);
        var random = new Random(4);
        var agents = new List<NavAgent>();
        for (var i = 0; i < 60; i++)
        {
            var o = new SceneObject(rt.Runtime, $"unit{i}");
            o.Transform.Position = At(random.NextSingle() * 15, random.NextSingle() * 47);
            agents.Add(o.AddComponent<NavAgent>());
        }

        foreach (var agent in agents)
        {
            Assert.True(agent.SetDestination(goal));
            Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        }

        Assert.Equal(1, grid.SearchCount);
        Assert.True(grid.ExpandedCells <= grid.Cells, $"{grid.ExpandedCells} cells settled for {grid.Cells}");

        // a new footprint on the way: the version moves on, the old search is not used again
        var version = grid.Version;
        var path = new NavPath();
        Assert.True(agents[0].CalculatePath(goal, path));
        Assert.Equal(version, path.Version);
        Block(rt, "gate", 30, 0, 31, 47);
        Assert.True(grid.Version > version);
        Assert.True(agents[0].CalculatePath(goal, path));
        // one search for the goal, one for the nearest point this side of the gate
        Assert.Equal(3, grid.SearchCount);
        Assert.Equal(NavPathStatus.Partial, path.Status);
        Assert.Equal(grid.Version, path.Version);

        // a footprint wholly under another one changes no cell and keeps the version
        version = grid.Version;
        Block(rt, "inner", 31, 4, 31, 6);
        Assert.Equal(version, grid.Version);
    }

    [Fact]
    public void Obstacles_CarveWhereTheyStand_AsTheyOrTheirParentsMoveTurnAndGrow()
    {
        using var rt = new TestRuntime();
        var grid = Grid(rt, 20);
        var carrier = new SceneObject(rt.Runtime, "carrier");
        var block = Block(rt, "block", 4, 4, 5, 5);
        block.SetParent(carrier, keepWorldPosition: true);
        var obstacle = block.GetComponent<NavObstacle>()!;
        bool[] Blocked() => Enumerable.Range(0, 400).Select(i => !grid.IsWalkable(i % 20, i / 20)).ToArray();
        int[] Cells() => Blocked().Select((b, i) => (b, i)).Where(x => x.b).Select(x => x.i).ToArray();
        Assert.Equal(new[] { 84, 85, 104, 105 }, Cells());

        var version = grid.Version;
        carrier.Transform.Position += new Vector3(10 * Cell, 0, 0);
        Assert.Equal(new[] { 94, 95, 114, 115 }, Cells());
        Assert.True(grid.Version > version);

        // a quarter turn of a long box swaps its footprint's sides
        obstacle.Size = new Vector3(4 * Cell * 0.98f, 20, 2 * Cell * 0.98f);
        Assert.Equal(new[] { 93, 94, 95, 96, 113, 114, 115, 116 }, Cells());
        block.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        Assert.Equal(new[] { 74, 75, 94, 95, 114, 115, 134, 135 }, Cells());

        rt.Runtime.Navigation.Build(Origin, 20, 20, Cell);
        Assert.Equal(new[] { 74, 75, 94, 95, 114, 115, 134, 135 }, Cells());
        obstacle.Enabled = false;
        Assert.Empty(Cells());
    }

    [Fact]
    public void Agents_WalkTheCornersAtTheirSpeed_AndStopShortOfTheEnd()
    {
        using var rt = new TestRuntime();
        var grid = Grid(rt);
        Block(rt, "hall", 20, 0, 24, 40);
        var o = new SceneObject(rt.Runtime, "unit");
        o.Transform.Position = At(5.5f, 10.5f);
        var agent = o.AddComponent<NavAgent>();
        agent.Speed = 12;
        agent.StoppingDistance = 4;
        Assert.True(agent.SetDestination(At(40.5f, 10.5f)));
        var length = agent.RemainingDistance;
        Assert.Equal(agent.Path.Length, length, 3);
        Assert.True(agent.Path.CornerCount >= 3);

        const float step = 1f / 30f;
        var previous = o.Transform.Position;
        var left = length;
        for (var frame = 0; frame < 600; frame++)
        {
            var corner = agent.CornerIndex;
            rt.Runtime.Step(step);
            var now = o.Transform.Position;
            Assert.True(grid.IsWalkable(now), $"frame {frame}: off the ground at {now}");
            Assert.Equal(previous.Y, now.Y);
            // the same distance along the path every frame, round corners too, until the stop
            Assert.Equal(MathF.Max(left - (12 * step), 4), agent.RemainingDistance, 3);
            if (corner == agent.CornerIndex && left - (12 * step) > 4)
            {
                Assert.Equal(12, NavPath.Flat(agent.Velocity), 2);
            }

            left = agent.RemainingDistance;
            previous = now;
        }

        Assert.Equal(4, agent.RemainingDistance, 3);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        // stopped agents keep their path; switched off, they drop it
        agent.StoppingDistance = 0;
        agent.IsStopped = true;
        rt.Runtime.Step(step);
        Assert.Equal(previous, o.Transform.Position);
        agent.Enabled = false;
        Assert.False(agent.HasPath);
        Assert.Equal(NavPathStatus.Invalid, agent.PathStatus);
    }

    [Fact]
    public void Agents_FindANewWay_WhenCarvingBlocksTheirs_OrOpensAnEnclosedGoal()
    {
        using var rt = new TestRuntime();
        var grid = Grid(rt);
        var walls = Ring(rt, 30, 40);
        var walker = new SceneObject(rt.Runtime, "walker");
        walker.Transform.Position = At(2.5f, 20.5f);
        var agent = walker.AddComponent<NavAgent>();
        agent.Speed = 20;
        var besieger = new SceneObject(rt.Runtime, "besieger");
        besieger.Transform.Position = At(2.5f, 2.5f);
        var siege = besieger.AddComponent<NavAgent>();
        siege.Speed = 20;

        agent.SetDestination(At(20.5f, 20.5f));
        siege.SetDestination(At(35.5f, 35.5f));
        Assert.Equal(2, agent.CornerCount());
        Assert.Equal(NavPathStatus.Partial, siege.PathStatus);

        rt.Runtime.Step(1f / 30f);
        Block(rt, "fallen tree", 10, 15, 11, 26);
        for (var i = 0; i < 3; i++)
        {
            rt.Runtime.Step(1f / 30f);
        }

        Assert.Equal(grid.Version, agent.Path.Version);
        Assert.True(agent.Path.CornerCount > 2);
        AssertWalkable(grid, agent.Path);

        Open(walls[0], "destroy");
        rt.Runtime.Step(1f / 30f);
        Assert.Equal(NavPathStatus.Complete, siege.PathStatus);
    }

    [Fact]
    public void Navigation_ReplaysTheSame_AndAllocatesNothingInSteadyState()
    {
        string Run(bool measure)
        {
            using var rt = new TestRuntime();
            var grid = Grid(rt);
            Ring(rt, 30, 40);
            var random = new Random(9);
            for (var i = 0; i < 12; i++)
            {
                var x = random.Next(2, 26);
                var z = random.Next(2, 44);
                Block(rt, $"b{i}", x, z, x + 2, z + 2);
            }

            var agents = new List<NavAgent>();
            for (var i = 0; i < 40; i++)
            {
                var o = new SceneObject(rt.Runtime, $"unit{i}");
                o.Transform.Position = At(random.Next(0, 2) + random.NextSingle(), random.NextSingle() * 47);
                var agent = o.AddComponent<NavAgent>();
                agent.Speed = 6 + (i % 5);
                agents.Add(agent);
            }

            var goals = new[] { At(20.5f, 40.5f), At(35.5f, 35.5f), At(45.5f, 3.5f) };
            var spare = new NavPath();
            void Round(int round)
            {
                for (var i = 0; i < agents.Count; i++)
                {
                    agents[i].SetDestination(goals[(i + round) % goals.Length]);
                    agents[i].CalculatePath(goals[(i + round + 1) % goals.Length], spare);
                }

                for (var f = 0; f < 20; f++)
                {
                    rt.Runtime.Step(1f / 30f);
                }
            }

            Round(0);
            Round(1);
            var before = GC.GetAllocatedBytesForCurrentThread();
            Round(2);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (measure)
            {
                Assert.Equal(0, allocated);
            }

            return string.Join(";", agents.Select(a => $"{a.Transform.Position.X:F3},{a.Transform.Position.Z:F3}:{a.Path.CornerCount}"));
        }

        Assert.Equal(Run(measure: true), Run(measure: false));
    }

    [Fact]
    public void CarvingChanges_ReuseTheSearchesTheyRetire_AndAllocateNothing()
    {
        using var rt = new TestRuntime();
        var grid = Grid(rt);
        grid.SearchCacheSize = 64;
        Ring(rt, 30, 40);
        var gate = Block(rt, "gate", 10, 0, 11, 30).GetComponent<NavObstacle>()!;
        var agents = new List<NavAgent>();
        for (var i = 0; i < 30; i++)
        {
            var o = new SceneObject(rt.Runtime, $"unit{i}");
            o.Transform.Position = At(1.5f + (i % 3), 1.5f + i);
            agents.Add(o.AddComponent<NavAgent>());
        }

        var goals = new[] { At(20.5f, 10.5f), At(35.5f, 35.5f), At(45.5f, 3.5f) };
        void Round()
        {
            // each round a footprint opens or closes, as when structures fall in a battle
            gate.Enabled = !gate.Enabled;
            for (var i = 0; i < agents.Count; i++)
            {
                agents[i].SetDestination(goals[i % goals.Length]);
            }
        }

        for (var r = 0; r < 3; r++)
        {
            Round();
        }

        var searches = grid.SearchCount;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var r = 0; r < 20; r++)
        {
            Round();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // one search per goal and carving (the enclosed goal adds one for its nearest open point)
        Assert.InRange(grid.SearchCount - searches, 20 * 3, 20 * 4);
    }
}

internal static class NavAgentTestExtensions
{
    public static int CornerCount(this NavAgent agent) => agent.Path.CornerCount;
}
