using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

// The yardstick of the village bench: a plain program that draws the quads the bench recorded
// (one frame of the village renderer's quads in world space, their textures and depth test) under
// the camera of each of the bench's frames, one immediate-mode quad after another, in a window of
// the same size, and reports the frame time median and 99th percentile as the bench measures its own:
// from the start of drawing to the picture shown. It knows nothing of the game.
//
//   dotnet bench/Village.Reference/bin/Release/net10.0/Village.Reference.dll FOLDER [WARM-UP FRAMES] [PICTURE.png]
// (the picture is of the last frame, to set beside the bench's own).
// The village bench writes FOLDER and runs this program itself after its own frames.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Village.Reference FOLDER [WARM-UP FRAMES] [PICTURE.png]");
    return 2;
}

var folder = args[0];
var warmUp = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 60;
var screenshot = args.Length > 2 ? args[2] : null;
using var file = new BinaryReader(File.OpenRead(Path.Combine(folder, "quads.bin")));
if (file.ReadString() != "VGQUADS1")
{
    Console.Error.WriteLine($"{folder}/quads.bin is not a quad recording.");
    return 2;
}

var textureFiles = new List<(uint Id, string Name, bool Mipmaps)>();
for (var n = file.ReadInt32(); n > 0; n--)
{
    textureFiles.Add((file.ReadUInt32(), file.ReadString(), file.ReadBoolean()));
}

var cameras = new (Matrix4x4 Projection, Matrix4x4 ModelView)[file.ReadInt32()];
for (var i = 0; i < cameras.Length; i++)
{
    cameras[i] = (ReadMatrix(file), ReadMatrix(file));
}

var quads = new Quad[file.ReadInt32()];
for (var i = 0; i < quads.Length; i++)
{
    var corners = new (Vector3 P, Vector2 Uv)[4];
    for (var k = 0; k < 4; k++)
    {
        corners[k] = (new Vector3(file.ReadSingle(), file.ReadSingle(), file.ReadSingle()), new Vector2(file.ReadSingle(), file.ReadSingle()));
    }

    var tint = new Color(file.ReadByte(), file.ReadByte(), file.ReadByte(), file.ReadByte());
    quads[i] = new Quad(corners, tint, file.ReadUInt32(), file.ReadBoolean());
}

if (cameras.Length <= warmUp || quads.Length == 0)
{
    Console.Error.WriteLine($"The recording holds {cameras.Length} frames and {quads.Length} quads: nothing to measure after {warmUp} warm-up frames.");
    return 2;
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(1280, 720, "Village reference");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("The window could not be opened (is a display available?).");
    return 1;
}

Raylib.SetTargetFPS(0);

// the recorded textures under their recorded ids, filtered as the bench filters them
var textures = new Dictionary<uint, Texture2D>();
foreach (var (id, name, mipmaps) in textureFiles)
{
    var texture = Raylib.LoadTexture(Path.Combine(folder, name));
    if (mipmaps)
    {
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
    }

    textures[id] = texture;
}

for (var i = 0; i < quads.Length; i++)
{
    quads[i] = quads[i] with { Texture = textures[quads[i].Texture].Id };
}

var times = new List<double>(cameras.Length);
foreach (var (projection, modelView) in cameras)
{
    var start = Stopwatch.GetTimestamp();
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(115, 179, 230, 255));
    Raylib.BeginMode3D(new Camera3D { Position = new Vector3(0, 10, 10), Target = Vector3.Zero, Up = Vector3.UnitY, FovY = 10, Projection = CameraProjection.Orthographic });
    Rlgl.SetMatrixProjection(projection);
    Rlgl.SetMatrixModelView(modelView);
    Rlgl.DisableBackfaceCulling();
    var depth = true;
    foreach (var q in quads)
    {
        if (q.DepthTest != depth)
        {
            Rlgl.DrawRenderBatchActive();
            depth = q.DepthTest;
            if (depth)
            {
                Rlgl.EnableDepthTest();
                Rlgl.EnableDepthMask();
            }
            else
            {
                Rlgl.DisableDepthMask();
                Rlgl.DisableDepthTest();
            }
        }

        Rlgl.SetTexture(q.Texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(q.Tint.R, q.Tint.G, q.Tint.B, q.Tint.A);
        foreach (var (p, uv) in q.Corners)
        {
            Rlgl.TexCoord2f(uv.X, uv.Y);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }

        Rlgl.End();
    }

    Rlgl.DrawRenderBatchActive();
    Rlgl.EnableDepthTest();
    Rlgl.EnableDepthMask();
    Rlgl.EnableBackfaceCulling();
    Raylib.EndMode3D();
    if (screenshot != null && times.Count == cameras.Length - 1)
    {
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, screenshot);
        Raylib.UnloadImage(image);
    }

    Raylib.EndDrawing();
    times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
}

foreach (var texture in textures.Values)
{
    Raylib.UnloadTexture(texture);
}

Raylib.CloseWindow();

var measured = times.Skip(warmUp).Order().ToArray();
var p50 = measured[measured.Length / 2];
var p99 = measured[Math.Min(measured.Length - 1, (int)(measured.Length * 0.99))];
Console.WriteLine($"quads: {quads.Length}, textures: {textures.Count}, frames: {measured.Length}");
Console.WriteLine($"figure: reference frame p50 {p50:F2} ms p99 {p99:F2} ms");
return 0;

static Matrix4x4 ReadMatrix(BinaryReader file)
{
    var m = default(Matrix4x4);
    for (var row = 0; row < 4; row++)
    {
        for (var col = 0; col < 4; col++)
        {
            m[row, col] = file.ReadSingle();
        }
    }

    return m;
}

internal readonly record struct Quad((Vector3 P, Vector2 Uv)[] Corners, Color Tint, uint Texture, bool DepthTest);
