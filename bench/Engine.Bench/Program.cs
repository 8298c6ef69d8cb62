/*
 * Builds 5000 Drifter objects under one root, runs untimed frames to get past first-run costs,
 * then times each measured step and reads the thread's allocation counter around the whole run.
 * The sample array is created before the counter is first read, so it is not counted. Median and
 * p99 come from the sorted samples, while the mean divides the whole run's time, the timing calls
 * included.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;

// Steps a scene of many objects, each with one every-frame component, and reports the loop's
// own cost per frame and the bytes it allocates per frame in steady state.
const int objectCount = 5000;
const int warmupFrames = 300;
const int measuredFrames = 3000;

var runtime = new EngineRuntime(new EngineOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "engine-bench") });
runtime.Scenes.Register("Bench", _ =>
{
    var root = new SceneObject("Root");
    for (var i = 0; i < objectCount; i++)
    {
        var o = new SceneObject($"Unit{i}", root);
        // Rows of 100: object 250 stands at x 50, z 2.
        o.Transform.LocalPosition = new Vector3(i % 100, 0, i / 100);
        o.AddComponent<Drifter>();
    }
});
runtime.Scenes.LoadNow("Bench");

for (var i = 0; i < warmupFrames; i++)
{
    runtime.Step(1f / 60f);
}

var samples = new double[measuredFrames];
var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
var total = Stopwatch.StartNew();
for (var i = 0; i < measuredFrames; i++)
{
    var start = Stopwatch.GetTimestamp();
    runtime.Step(1f / 60f);
    samples[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
}

total.Stop();
var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
Array.Sort(samples);

Console.WriteLine($"objects: {objectCount}, frames: {measuredFrames}");
Console.WriteLine($"per frame: median {samples[measuredFrames / 2]:F1} us, p99 {samples[(int)(measuredFrames * 0.99)]:F1} us, mean {total.Elapsed.TotalMicroseconds / measuredFrames:F1} us");
Console.WriteLine($"per component update: {total.Elapsed.TotalMicroseconds * 1000 / measuredFrames / objectCount:F1} ns");
Console.WriteLine($"allocated: {(double)allocated / measuredFrames:F1} bytes per frame");

internal sealed class Drifter : Component
{
    private float _phase;

    protected override void OnUpdate()
    {
        _phase += Time.DeltaTime;
        if (_phase > 1f)
        {
            // Subtracting keeps the remainder, so 1.01 goes on from about 0.01.
            _phase -= 1f;
        }
    }
}
