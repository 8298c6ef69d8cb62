using System.Numerics;
using Engine;
using Engine.RaylibBackend;

// Draws 500 sprites and 200 UI widgets in a real window (run under xvfb-run on a server) and
// reports the frame time median and 99th percentile. Target: under 8 ms at the 99th percentile.
var spriteCount = args.Length > 0 ? int.Parse(args[0]) : 500;
var widgetCount = args.Length > 1 ? int.Parse(args[1]) : 200;
const int frames = 600;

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
        s.Sprite = sprite;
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

var times = new List<double>(frames);
var code = RaylibHost.Run(runtime, new WindowOptions { Width = 1280, Height = 720, Title = "Render bench", MaxFrames = frames, TargetFps = 0, FrameTimed = times.Add, Antialias = args.Length > 2 && args[2] == "msaa" });
if (code != 0)
{
    return code;
}

var measured = times.Skip(60).OrderBy(t => t).ToArray();
Console.WriteLine($"sprites: {spriteCount}, widgets: {widgetCount}, frames: {measured.Length}");
Console.WriteLine($"frame time: median {measured[measured.Length / 2]:F2} ms, p99 {measured[(int)(measured.Length * 0.99)]:F2} ms (target p99 < 8 ms)");
return 0;
