using System.Numerics;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// The quads the scene renderer sent in one frame, in world space with their pictures' coordinates,
/// tints, textures and depth test, and the camera matrices of every frame: enough for a program of
/// a few native calls to draw the same picture, as a yardstick for the renderer's own cost.
/// Written as <c>quads.bin</c> beside one PNG per texture (see bench/Village.Reference).
/// </summary>
public sealed class QuadRecording
{
    /// <summary>The file's first bytes; the reader checks them.</summary>
    public const string Magic = "VGQUADS1";

    internal readonly record struct Quad(Vertex A, Vertex B, Vertex C, Vertex D, Raylib_cs.Color Tint, uint Texture, bool DepthTest);

    internal readonly record struct Vertex(Vector3 Position, Vector2 Uv);

    private readonly List<Quad> _quads = new();
    private readonly List<(Matrix4x4 Projection, Matrix4x4 ModelView)> _cameras = new();
    private readonly Dictionary<uint, Texture2D> _textures = new();
    private bool _recording;
    private bool _depthTest = true;

    /// <summary>The frame (counted from 0) whose quads are kept; the cameras of all frames are.</summary>
    public int QuadFrame { get; set; } = -1;

    /// <summary>Where the host writes the recording when the loop ends.</summary>
    public required string Folder { get; init; }

    public int Quads => _quads.Count;

    public int Frames => _cameras.Count;

    internal void BeginFrame(long frame)
    {
        _recording = frame == QuadFrame;
        if (_recording)
        {
            _quads.Clear();
        }
    }

    internal void Camera(Matrix4x4 projection, Matrix4x4 modelView) => _cameras.Add((projection, modelView));

    internal void DepthTest(bool on) => _depthTest = on;

    internal void Texture(Texture2D texture) => _textures.TryAdd(texture.Id, texture);

    /// <summary>A quad as sent, its corners in world space.</summary>
    internal void Add(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Raylib_cs.Color tint, uint texture, float u0, float v0, float u1, float v1)
    {
        if (_recording)
        {
            _quads.Add(new Quad(new(a, new(u0, v0)), new(b, new(u0, v1)), new(c, new(u1, v1)), new(d, new(u1, v0)), tint, texture, _depthTest));
        }
    }

    /// <summary>Writes the recording and the textures it uses; needs the window still open.</summary>
    internal void Save()
    {
        var folder = Folder;
        Directory.CreateDirectory(folder);
        var used = _quads.Select(q => q.Texture).Distinct().Order().ToList();
        using var file = new BinaryWriter(File.Create(Path.Combine(folder, "quads.bin")));
        file.Write(Magic);
        file.Write(used.Count);
        foreach (var id in used)
        {
            var name = $"texture-{id}.png";
            var known = _textures.TryGetValue(id, out var texture);
            var image = known ? Raylib.LoadImageFromTexture(texture) : Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
            Raylib.ExportImage(image, Path.Combine(folder, name));
            Raylib.UnloadImage(image);

            // the default texture is one white pixel; every picture of ours is filtered through its mipmaps
            file.Write(id);
            file.Write(name);
            file.Write(known && texture.Mipmaps > 1);
        }

        file.Write(_cameras.Count);
        foreach (var (projection, modelView) in _cameras)
        {
            Write(file, projection);
            Write(file, modelView);
        }

        file.Write(_quads.Count);
        foreach (var q in _quads)
        {
            foreach (var v in new[] { q.A, q.B, q.C, q.D })
            {
                file.Write(v.Position.X);
                file.Write(v.Position.Y);
                file.Write(v.Position.Z);
                file.Write(v.Uv.X);
                file.Write(v.Uv.Y);
            }

            file.Write(q.Tint.R);
            file.Write(q.Tint.G);
            file.Write(q.Tint.B);
            file.Write(q.Tint.A);
            file.Write(q.Texture);
            file.Write(q.DepthTest);
        }
    }

    private static void Write(BinaryWriter file, Matrix4x4 m)
    {
        for (var row = 0; row < 4; row++)
        {
            for (var col = 0; col < 4; col++)
            {
                file.Write(m[row, col]);
            }
        }
    }
}
