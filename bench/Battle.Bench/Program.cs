using System.Diagnostics;
using Engine;
using Game.Combat;
using Game.Model;

// A three-minute battle of 300 units against a large village, headless on the battle's fixed step;
// `--units N` fights it with N units instead, to see how a frame's cost grows with the army.
// `--hit-points-with-army` makes the structures N / 300 times as hard besides: ten times the army
// then meets ten times the village, and the battle keeps the 300-unit battle's course (as many units
// walking, as many target choices per unit), so that the frames compare the same battle at two sizes.
const int grid = 60;
const int baseUnits = 300;
var units = UnitsOf(args);
var hardness = 2 * (args.Contains("--hit-points-with-army") ? Math.Max(1, units / baseUnits) : 1);
var dir = Path.Combine(Path.GetTempPath(), "battle-bench", Guid.NewGuid().ToString("N"));
var runtime = new EngineRuntime(new EngineOptions { DataDirectory = dir, Clock = new ManualClock(new DateTime(2026, 1, 1)) });
var plan = new BattlePlan
{
    structures = Tough(BattleSamples.Structures(levels: 20), hardness),
    armies = BattleSamples.AllArmies(),
    potions = BattleSamples.Potions(),
    village = BattleSamples.Village(grid, level: 20),
    deployments = BattleSamples.Around(grid, units, Kinds()),
    potionDeployments = Potions(grid),
    gridCells = grid,
    seed = 29,
};

var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
var clock = Stopwatch.StartNew();
var battle = BattleHarness.Load(runtime, plan);
var stepper = new BattleStepper(runtime);
var loaded = clock.Elapsed.TotalSeconds;
long steadyBytes = 0;
long steadyFrames = 0;
long quietBytes = 0;
long quietFrames = 0;
var choicesBeforeSteady = -1;
var lastChange = 0L;
var lastPercent = -1;
var frameTimes = new List<double>(10000);
long aliveSum = 0;
var aliveSamples = 0;
var watched = new List<ArmyComponent2>();
var places = new List<System.Numerics.Vector3>();
long watchedSum = 0;
long movedSum = 0;
while (!battle.isBattleEnded)
{
    // once a battle second: how many fight, minions included, for the cost of a frame per fighter,
    // and where each stands, to count after the frame how many moved in it
    var sampled = stepper.Frames % 50 == 0;
    if (sampled)
    {
        aliveSum += battle.totalArmyAndHeroStillAlive + battle.minionList.Count(m => !m.isDead);
        aliveSamples++;
        Fighters(battle, watched);
        places.Clear();
        places.AddRange(watched.Select(f => f.Transform.Position));
    }

    // steady state: every unit on the ground and past its first searches
    var steady = battle.battleTime > 5f;
    if (steady && choicesBeforeSteady < 0)
    {
        choicesBeforeSteady = battle.searchesStarted;
    }
    var before = steady ? GC.GetAllocatedBytesForCurrentThread() : 0;
    var t = clock.Elapsed.TotalMilliseconds;
    stepper.Step();
    frameTimes.Add(clock.Elapsed.TotalMilliseconds - t);
    if (sampled)
    {
        for (var i = 0; i < watched.Count; i++)
        {
            watchedSum++;
            if (!watched[i].isDead && watched[i].Transform.Position != places[i])
            {
                movedSum++;
            }
        }
    }

    if (battle.searchesStarted != lastPercent)
    {
        lastPercent = battle.searchesStarted;
        lastChange = stepper.Frames;
    }

    if (steady)
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        steadyBytes += bytes;
        steadyFrames++;

        // frames well clear of a structure's fall, when no unit is choosing a new target
        if (stepper.Frames - lastChange > 3)
        {
            quietBytes += bytes;
            quietFrames++;
        }
    }
}

var wall = clock.Elapsed.TotalSeconds;
var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalSeconds;
var outcome = BattleHarness.Outcome(battle, stepper.Frames);
var framesTotal = frameTimes.Sum() / 1000;
var steadyTimes = frameTimes.Skip(250).ToList();
var steadyMean = steadyTimes.Count == 0 ? 0 : steadyTimes.Average();
var alive = aliveSamples == 0 ? 0 : (double)aliveSum / aliveSamples;
var worst = frameTimes.Select((ms, i) => (ms, i)).OrderByDescending(x => x.ms).Take(5).ToList();
frameTimes.Sort();
Console.WriteLine($"{battle.structuresFallen} structures fell, walls included; {battle.searchesStarted} target choices");
Console.WriteLine($"load {loaded:F2} s, frames {framesTotal:F2} s; slowest frames {string.Join(", ", worst.Select(w => $"#{w.i} {w.ms:F1} ms"))}; {runtime.Navigation.SearchCount} path searches");
Console.WriteLine($"village of {plan.village.Count} structures on {grid} x {grid} cells, {hardness} times their hit points; {outcome.frames} frames of {BattleStepper.FixedStep} s");
var end = outcome.seconds >= BattleField.BattleSeconds ? "ran the full three minutes"
    : outcome.destroyedPercentage >= 100 ? "ended by destruction before the three minutes"
    : "ended when the last unit fell";
Console.WriteLine($"destroyed {outcome.destroyedPercentage:F1} %, {outcome.structuresStanding} structures standing, {outcome.unitsAlive} units alive, loot {battle.lootCoin}; the battle {end}");
Console.WriteLine($"processor time {cpu:F2} s of all the process's threads, the compiler's included, for {wall:F2} s on the clock (a busy machine stretches the clock)");
Console.WriteLine($"frame: mean {framesTotal * 1000 / frameTimes.Count:F3} ms, median {frameTimes[frameTimes.Count / 2]:F3} ms, p99 {frameTimes[(int)(frameTimes.Count * 0.99)]:F3} ms; {outcome.seconds / wall:F0} times real time");
Console.WriteLine($"growth: {alive:F0} fighters alive on average (units, heroes, minions); frames after the first 5 s {steadyMean:F3} ms on average, {(alive == 0 ? 0 : steadyMean * 1000 / alive):F2} µs per fighter alive");
var steadyChoices = choicesBeforeSteady < 0 ? 0 : battle.searchesStarted - choicesBeforeSteady;
Console.WriteLine($"course: {(watchedSum == 0 ? 0 : 100.0 * movedSum / watchedSum):F1} % of the fighters move in a frame (walk, fly, leap or are knocked back), {(double)battle.searchesStarted / stepper.Frames:F2} target choices a frame ({(alive == 0 ? 0 : (double)battle.searchesStarted / stepper.Frames / alive * 1000):F2} to every thousand fighters)");
Console.WriteLine($"steady state: {(steadyFrames == 0 ? 0 : (double)steadyBytes / steadyFrames):F1} bytes allocated per frame over {steadyFrames} frames, {(quietFrames == 0 ? 0 : (double)quietBytes / quietFrames):F1} over the {quietFrames} frames with no new target choices, {(steadyChoices == 0 ? 0 : (double)(steadyBytes - quietBytes) / steadyChoices):F0} per target choice in the others");
Console.WriteLine($"{battle.minionList.Count} minions summoned, {battle.minionList.Count(m => !m.isDead)} alive at the end; {battle.potionsDeployed} potions dropped; state hash {BattleStateHash.Of(battle):x16}");
Console.WriteLine($"figure: battle {outcome.seconds:F1} s of {outcome.units} units in {wall:F2} s, hash {outcome.hash:x16}");
try
{
    Directory.Delete(dir, recursive: true);
}
catch (IOException)
{
}

// the fighters alive: deployed units and heroes, and the minions summoned among them
static void Fighters(BattleField battle, List<ArmyComponent2> into)
{
    into.Clear();
    foreach (var obj in battle.armyGoList)
    {
        if (obj.GetComponent<ArmyComponent2>() is { isDead: false } unit)
        {
            into.Add(unit);
        }
    }

    into.AddRange(battle.minionList.Where(m => !m.isDead));
}

static int UnitsOf(string[] args)
{
    var at = Array.IndexOf(args, "--units");
    if (at < 0)
    {
        return baseUnits;
    }

    if (at + 1 < args.Length && int.TryParse(args[at + 1], out var n) && n > 0)
    {
        return n;
    }

    Console.Error.WriteLine("--units needs a whole number of units above 0");
    Environment.Exit(2);
    return 0;
}

// structures twice as hard: the village, on the village grid's cells, stands the full three minutes
static StructureListStore Tough(StructureListStore master, int times)
{
    foreach (var row in master.structureList!.SelectMany(s => s.listInfoStructureData!.infoStructureData!))
    {
        row.hit_points *= times;
    }

    return master;
}

// four of each potion, along the village's border and over its outer rows, in the first forty seconds
static List<Deployment> Potions(int grid)
{
    var list = new List<Deployment>();
    var kinds = new[] { BattleSamples.DamagePotion, BattleSamples.HealPotion, BattleSamples.BuffPotion };
    for (var i = 0; i < 12; i++)
    {
        var u = (4 + (i * 4)) % (grid - 4);
        var point = new System.Numerics.Vector3(u * BattleField.CellSize, 0, (i % 2 == 0 ? 5 : grid - 5) * BattleField.CellSize);
        list.Add(new Deployment(kinds[i % 3], 1 + (i % 3), point, 2f + (i * 3f)));
    }

    return list;
}

// one healer and one summoner to every 28 fighters: 10 of each, the summoners with up to 21 minions each
static int[] Kinds()
{
    var kinds = new List<int>();
    for (var i = 0; i < 7; i++)
    {
        kinds.AddRange([BattleSamples.Melee, BattleSamples.Ranged, BattleSamples.Flyer, BattleSamples.Jumper]);
    }

    kinds.Add(BattleSamples.Healer);
    kinds.Add(BattleSamples.Summoner);
    return kinds.ToArray();
}
