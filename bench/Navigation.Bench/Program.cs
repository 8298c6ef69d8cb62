using System.Diagnostics;
using System.Numerics;
using Engine;

// 300 agents on a large navigation grid strewn with footprints, sent to a few goals (one of them
// walled in), walking there while each also makes the physics queries of a battle unit every frame.
// Reports the cost of sending the crowd with the shared goal searches and without them, of walking
// and querying per frame, of the repaths after a wall falls, and the bytes allocated per frame.
// Plain timing, not a pass or fail:
//   dotnet run -c Release --project bench/Navigation.Bench [-- cells agents frames]
var numbers = args.Where(a => int.TryParse(a, out _)).Select(int.Parse).ToArray();
var side = numbers.Length > 0 ? numbers[0] : 384;
var agentCount = numbers.Length > 1 ? numbers[1] : 300;
var frames = numbers.Length > 2 ? numbers[2] : 900;
const float cell = 3.378f;
const float step = 1f / 30f;
const int unitLayer = 9;

var dataDirectory = Path.Combine(Path.GetTempPath(), "navigation-bench");

// the code is compiled on a small grid of its own first, so "cold" below means cold searches only
{
    var warmUp = new EngineRuntime(new EngineOptions { DataDirectory = dataDirectory });
    warmUp.Navigation.Build(Vector3.Zero, 64, 64, 1);
    var post = new SceneObject(warmUp, "post");
    post.Transform.Position = new Vector3(32, 0, 32);
    post.AddComponent<NavObstacle>().Size = new Vector3(20, 1, 20);
    post.AddComponent<BoxCollider>();
    var walker = new SceneObject(warmUp, "walker").AddComponent<NavAgent>();
    var spare = new NavPath();
    for (var i = 0; i < 200; i++)
    {
        walker.Warp(new Vector3(i % 64, 0, 1));
        walker.SetDestination(new Vector3(63 - (i % 64), 0, 63));
        walker.CalculatePath(new Vector3(32, 0, 32), spare);
        warmUp.Step(1f / 30f);
        warmUp.Physics.OverlapSphere(new Vector3(i % 64, 0, 30), 10, new Collider[4]);
        warmUp.Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.One), new RaycastHit[4]);
    }
}

var runtime = new EngineRuntime(new EngineOptions { DataDirectory = dataDirectory });
var grid = runtime.Navigation;
var origin = new Vector3(0, 17.24f, 0);
grid.Build(origin, side, side, cell);
Vector3 At(float x, float z) => new(origin.X + (x * cell), origin.Y, origin.Z + (z * cell));

SceneObject Footprint(string name, float x0, float z0, float x1, float z1)
{
    var o = new SceneObject(runtime, name) { Layer = 8 };
    o.Transform.Position = At((x0 + x1) / 2, (z0 + z1) / 2);
    var size = new Vector3((x1 - x0) * cell, 20, (z1 - z0) * cell);
    o.AddComponent<NavObstacle>().Size = size;
    o.AddComponent<BoxCollider>().Size = size;
    return o;
}

// a village of structures in the middle band, and one walled yard around the last goal
var random = new Random(1);
var structures = 0;
var yard = new Vector2(side * 0.8f, side * 0.5f);
const float half = 18;
for (var i = 0; i < side * side / 180; i++)
{
    var x = 40 + (random.NextSingle() * (side - 80));
    var z = random.NextSingle() * (side - 8);
    var w = 3 + (random.NextSingle() * 9);
    if (x + w > yard.X - half - 6 && x < yard.X + half + 6 && z + w > yard.Y - half - 6 && z < yard.Y + half + 6)
    {
        continue;
    }

    Footprint($"structure{i}", x, z, x + w, z + w);
    structures++;
}

var walls = new List<SceneObject>();
for (var k = -half; k < half; k += 4)
{
    walls.Add(Footprint("wall", yard.X + k, yard.Y - half, yard.X + k + 4, yard.Y - half + 1));
    walls.Add(Footprint("wall", yard.X + k, yard.Y + half - 1, yard.X + k + 4, yard.Y + half));
    walls.Add(Footprint("wall", yard.X - half, yard.Y + k, yard.X - half + 1, yard.Y + k + 4));
    walls.Add(Footprint("wall", yard.X + half - 1, yard.Y + k, yard.X + half, yard.Y + k + 4));
}

Footprint("keep", yard.X - 4, yard.Y - 4, yard.X + 4, yard.Y + 4);
var goals = new[] { At(side * 0.9f, side * 0.15f), At(side * 0.95f, side * 0.9f), At(side * 0.6f, side * 0.5f), At(yard.X, yard.Y) };

var agents = new List<NavAgent>();
var units = new List<SceneObject>();
for (var i = 0; i < agentCount; i++)
{
    var unit = new SceneObject(runtime, $"unit{i}");
    unit.Transform.Position = At(2 + (random.NextSingle() * 30), 2 + (random.NextSingle() * (side - 4)));
    var body = new SceneObject(runtime, "body", unit) { Layer = unitLayer };
    body.AddComponent<SphereCollider>().Radius = 3;
    var agent = unit.AddComponent<NavAgent>();
    agent.Speed = 20 + (i % 7);
    agent.StoppingDistance = 5;
    agents.Add(agent);
    units.Add(unit);
}

var near = new Collider[64];
var hits = new RaycastHit[16];
var queryHits = 0;
void Queries()
{
    // per unit and frame: who stands near me, and is a structure between me and my goal
    for (var i = 0; i < units.Count; i++)
    {
        var p = units[i].Transform.Position;
        queryHits += runtime.Physics.OverlapSphere(p, 50, near, LayerMask.FromLayer(unitLayer));
        var toward = agents[i].SteeringTarget - p;
        queryHits += runtime.Physics.RaycastAll(new Ray(p, new Vector3(toward.X, 0, toward.Z)), hits, 60, LayerMask.FromLayer(8));
    }
}

double Send(int round)
{
    var t = Stopwatch.StartNew();
    for (var i = 0; i < agents.Count; i++)
    {
        agents[i].SetDestination(goals[(i + round) % goals.Length]);
    }

    return t.Elapsed.TotalMilliseconds;
}

Console.WriteLine($"grid: {side} x {side} cells of {cell} ({grid.Cells} cells), {structures} structures, {walls.Count} wall pieces, {agentCount} agents, {goals.Length} goals");

// cold: the crowd sent once, every goal searched for the first time
var searches = grid.SearchCount;
var expanded = grid.ExpandedCells;
var cold = Send(0);
Console.WriteLine($"send crowd, cold: {cold:F2} ms, {grid.SearchCount - searches} searches, {grid.ExpandedCells - expanded} cells settled");
var partial = agents.Count(a => a.PathStatus == NavPathStatus.Partial);
var corners = agents.Average(a => a.Path.CornerCount);
Console.WriteLine($"paths: {agents.Count - partial} complete, {partial} partial, {corners:F1} corners on average");

// warm: the same crowd sent again; the kept searches already hold every start
expanded = grid.ExpandedCells;
var warm = Send(0);
Console.WriteLine($"send crowd, warm: {warm:F2} ms, {grid.SearchCount - searches} searches in all, {grid.ExpandedCells - expanded} more cells settled");

// the crowd turned to other goals: the kept searches are resumed for the new starts
expanded = grid.ExpandedCells;
var turned = Send(1);
Console.WriteLine($"send crowd to other goals: {turned:F2} ms, {grid.SearchCount - searches} searches in all, {grid.ExpandedCells - expanded} more cells settled");

// without sharing: one search per agent (a cache of one, goals taken in turn so each request misses)
grid.SearchCacheSize = 1;
searches = grid.SearchCount;
var alone = Stopwatch.StartNew();
for (var i = 0; i < agents.Count; i++)
{
    agents[i].CalculatePath(goals[i % goals.Length], new NavPath());
}

var unshared = alone.Elapsed.TotalMilliseconds;
Console.WriteLine($"send crowd, one search each: {unshared:F2} ms, {grid.SearchCount - searches} searches");
grid.SearchCacheSize = 8;
Send(0);

// walking and querying, then a wall falls and the yard opens
for (var f = 0; f < 60; f++)
{
    runtime.Step(step);
    Queries();
}

var samples = new double[frames];
var querySamples = new double[frames];
var before = GC.GetAllocatedBytesForCurrentThread();
for (var f = 0; f < frames; f++)
{
    var s = Stopwatch.GetTimestamp();
    runtime.Step(step);
    var q = Stopwatch.GetTimestamp();
    Queries();
    samples[f] = Stopwatch.GetElapsedTime(s, q).TotalMilliseconds;
    querySamples[f] = Stopwatch.GetElapsedTime(q).TotalMilliseconds;
}

var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
Array.Sort(samples);
Array.Sort(querySamples);
Console.WriteLine($"frame of {agentCount} agents walking: median {samples[frames / 2]:F3} ms, p99 {samples[(int)(frames * 0.99)]:F3} ms");
Console.WriteLine($"{agentCount} sphere overlaps and {agentCount} ray casts per frame: median {querySamples[frames / 2]:F3} ms, p99 {querySamples[(int)(frames * 0.99)]:F3} ms");
Console.WriteLine($"allocated: {(double)allocated / frames:F1} bytes per frame (walking and querying)");
var arrived = agents.Count(a => a.RemainingDistance <= a.StoppingDistance + 0.01f);
Console.WriteLine($"after {(frames + 60) * step:F0} s: {arrived} of {agentCount} agents at the end of their paths ({queryHits} query hits)");

var version = grid.Version;
// the west wall's pieces are every fourth from the third
walls[2].GetComponent<NavObstacle>()!.Enabled = false;
walls[6].GetComponent<NavObstacle>()!.Enabled = false;
searches = grid.SearchCount;
var fall = Stopwatch.StartNew();
runtime.Step(step);
var repath = fall.Elapsed.TotalMilliseconds;
Console.WriteLine($"wall falls (version {version} -> {grid.Version}): the frame with the repaths {repath:F2} ms, {grid.SearchCount - searches} searches, {agents.Count(a => a.PathStatus == NavPathStatus.Partial)} partial paths left");
Console.WriteLine($"figure: crowd of {agentCount} sent in {cold:F1} ms cold, {warm:F1} ms warm, {turned:F1} ms turned, {unshared:F1} ms with a search each; walking {samples[frames / 2]:F2} ms and querying {querySamples[frames / 2]:F2} ms per frame, {(double)allocated / frames:F0} bytes per frame");
