using System.Numerics;
using Engine;
using Engine.RaylibBackend;

// Draws 500 sprites and 200 UI widgets in a real window (run under xvfb-run on a server) and
// reports the frame time median and 99th percentile, beside those of the same window drawing
// nothing in the frames before (the machine's own share: clearing, showing, being scheduled).
// Target: a p99 under 8 ms above the empty window's p99. On a shared machine under load an empty
// window alone reaches a p99 of 5 to 12 ms with a software renderer, so a p99 under 8 ms in all
// would measure the machine rather than the drawing.
// "copies" as the fifth argument gives every sprite a picture of its own with the same pixels.
var spriteCount = args.Length > 0 ? int.Parse(args[0]) : 500;
var widgetCount = args.Length > 1 ? int.Parse(args[1]) : 200;
const int frames = 600;
const int skipped = 60;

var runtime = new EngineRuntime(new EngineOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "render-bench") });
var sprite = new Sprite("Bench/Blob", 64, 64, () =>
{
    var img = new ImageData(64, 64);
    for (var y = 0; y < 64; y++)
    {
        for (var x = 0; x < 64; x++)
        {
            var d = Vector2.Distance(new Vector2(x, y), new Vector2(32, 32)) / 32f;
            var i = ((y * 64) + x) * 4;
            img.Pixels[i] = 240;
            img.Pixels[i + 1] = (byte)(120 + (x * 2));
            img.Pixels[i + 2] = 60;
            img.Pixels[i + 3] = d < 1 ? (byte)255 : (byte)0;
        }
    }

    return img;
});

runtime.Scenes.Register("Bench", _ =>
{
    var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
    var camera = cam.AddComponent<Camera>();
    camera.OrthographicSize = 14;
    cam.Transform.Rotation = Transform.FromEuler(new Vector3(40, 45, 0));
    cam.Transform.Position = -cam.Transform.Forward * 50;
    var random = new SeededRandom(7);
    for (var i = 0; i < spriteCount; i++)
    {
        var o = new SceneObject($"Sprite{i}");
        o.Transform.Position = new Vector3(random.Range(-15f, 15f), 0.5f, random.Range(-15f, 15f));
        var s = o.AddComponent<SpriteRenderer>();
        s.Sprite = args.Length > 4 && args[4] == "copies" ? new Sprite(sprite.Name, 64, 64, () => sprite.GetPixels()!) : sprite;
        s.Size = new Vector2(1, 1);
        s.SortingOrder = i % 3;
    }

    var canvas = Ui.CreateCanvas("BenchCanvas");
    for (var i = 0; i < widgetCount / 2; i++)
    {
        var img = Ui.CreateImage(canvas.Owner, $"Img{i}", color: new Color(0.2f, 0.3f, 0.5f, 0.8f), size: new Vector2(160, 48));
        img.Rect.Place(UiAnchor.UpperLeft, new Vector2(20 + (i % 10 * 180), -20 - (i / 10 * 60)), new Vector2(160, 48));
        if (args.Length > 3 && args[3] == "rects")
        {
            continue;
        }

        var text = Ui.CreateText(img.Owner, "Label", $"Item {i}", 28, Color.White);
        text.Rect.StretchToParent(0, 0, 0, 0);
        if (args.Length > 3 && args[3] == "texts")
        {
            img.Color = Color.Clear;
        }
    }
});
runtime.Scenes.LoadNow("Bench");

// the empty window's frames first: every object of the scene switched off, then on
var roots = runtime.Scenes.Loaded.SelectMany(s => s.Roots).Where(o => o.Tag != Camera.MainCameraTag).ToList();
roots.ForEach(o => o.SetActive(false));
var times = new List<double>(2 * frames);
var stats = default(RenderStats);
void Timed(double ms)
{
    times.Add(ms);
    if (times.Count == frames)
    {
        roots.ForEach(o => o.SetActive(true));
    }
}

var code = RaylibHost.Run(runtime, new WindowOptions { Width = 1280, Height = 720, Title = "Render bench", MaxFrames = 2 * frames, TargetFps = 0, FrameTimed = Timed, FrameDrawn = s => stats = s, Antialias = args.Length > 2 && args[2] == "msaa" });
if (code != 0)
{
    return code;
}

static (double P50, double P99) Figures(IEnumerable<double> frameTimes)
{
    var sorted = frameTimes.Skip(skipped).Order().ToArray();
    return (sorted[sorted.Length / 2], sorted[(int)(sorted.Length * 0.99)]);
}

var empty = Figures(times.Take(frames));
var drawn = Figures(times.Skip(frames));
Console.WriteLine($"sprites: {spriteCount}, widgets: {widgetCount}, frames: {frames - skipped} empty, then {frames - skipped} drawn; {stats.Quads} quads in {stats.Batches} batches, {stats.AtlasPages} sprite atlas pages");
Console.WriteLine($"empty window: median {empty.P50:F2} ms, p99 {empty.P99:F2} ms");
Console.WriteLine($"frame time: median {drawn.P50:F2} ms, p99 {drawn.P99:F2} ms, {drawn.P99 - empty.P99:F2} ms above the empty window's (target: p99 < 8 ms above the empty window's)");
return 0;
