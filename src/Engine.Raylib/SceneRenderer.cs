using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.RaylibBackend;

/// <summary>
/// What one frame of the scene took: meshes (and how many of them went out as tiles of a grid
/// quad), sprites sorted, lines, the quads sent, the draw batches they went out in, the sprite
/// atlas pages in use, and the sprites left out while their pictures are still being drawn.
/// </summary>
public readonly record struct RenderStats(int Meshes, int GridTiles, int Sprites, int Lines, int Quads, int Batches, int AtlasPages, int Waiting = 0);

/// <summary>
/// Draws what the scene graph holds under the main camera: meshes, lines, then sprites and particles
/// by order and depth. The graph is walked again only when it changed; every quad goes into one
/// vertex batch that is sent once a frame.
/// </summary>
internal sealed partial class SceneRenderer : IDisposable
{
    private readonly EngineRuntime _runtime;
    private readonly TextureCache _textures;

    // what the last walk of the graph found, in its order; checked again each frame for what can change without the graph
    private readonly List<MeshRenderer> _meshesFound = new();
    private readonly List<LineRenderer> _linesFound = new();
    private readonly List<SpriteRenderer> _spritesFound = new();
    private readonly List<ParticleBurst> _particlesFound = new();
    private long _walkedVersion = -1;

    private readonly List<MeshRenderer> _meshes = new();
    private readonly List<LineRenderer> _lines = new();
    private readonly List<SpriteRenderer> _sprites = new();
    private readonly List<ParticleBurst> _particles = new();
    private readonly List<(int Order, float Depth, int Sequence)> _transparent = new();
    private readonly Sprite _dot;
    private readonly SpriteAtlas _atlas;
    private readonly QuadBatch _batch;
    private readonly List<SpriteRegion> _regions = new();
    private SpriteRegion _dotRegion;
    private CameraBridge.View _view;

    public SceneRenderer(EngineRuntime runtime, TextureCache textures, SpriteAtlas atlas, QuadRecording? recording = null)
    {
        _runtime = runtime;
        _textures = textures;
        _atlas = atlas;
        _dot = new Sprite("Backend/ParticleDot", 32, 32, MakeDot);
        Recording = recording;
        _batch = new QuadBatch { Recording = recording };
    }

    public Color Background { get; private set; } = new(0.45f, 0.7f, 0.9f);

    public bool HasCamera { get; private set; }

    public int DrawnObjects { get; private set; }

    public RenderStats Stats { get; private set; }

    public QuadRecording? Recording { get; }

    private long _frame;

    public void Draw()
    {
        Recording?.BeginFrame(_frame++);
        Collect();
        HasCamera = CameraBridge.TryGet(_runtime, out _view);
        Background = _view.Background;
        if (!HasCamera)
        {
            return;
        }

        Raylib.BeginMode3D(new Camera3D { Position = _view.Position, Target = _view.Position + _view.Forward, Up = _view.Up, FovY = 10, Projection = CameraProjection.Orthographic });
        var viewProjection = CameraBridge.Load(_runtime);
        Recording?.Camera(Rlgl.GetMatrixProjection(), Rlgl.GetMatrixModelview());
        Rlgl.DisableBackfaceCulling();
        _batch.Begin(viewProjection);
        DrawMeshes();

        foreach (var l in _lines)
        {
            DrawLine(l);
        }

        DrawTransparent();

        // culling stays off until all is drawn (our view is mirrored)
        _batch.Submit();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        DrawnObjects = _meshes.Count + _lines.Count + _sprites.Count;
        var waiting = 0;
        foreach (var region in _regions)
        {
            waiting += region.Texture == 0 ? 1 : 0;
        }

        Stats = new RenderStats(_meshes.Count, GridTiles, _sprites.Count, _lines.Count, _batch.Quads, _batch.Batches, _atlas.PageCount, waiting);
    }

    private void Collect()
    {
        var version = _runtime.SceneGraphVersion;
        if (version != _walkedVersion)
        {
            _walkedVersion = version;
            Walk();
        }

        // what changes without the graph: a picture set or cleared, points, live particles
        _meshes.Clear();
        _meshes.AddRange(_meshesFound);
        _sprites.Clear();
        foreach (var s in _spritesFound)
        {
            if (s.Sprite != null)
            {
                _sprites.Add(s);
            }
        }

        _lines.Clear();
        foreach (var l in _linesFound)
        {
            if (l.Points.Count > 1)
            {
                _lines.Add(l);
            }
        }

        _particles.Clear();
        foreach (var p in _particlesFound)
        {
            if (p.Live.Count > 0)
            {
                _particles.Add(p);
            }
        }
    }

    private void Walk()
    {
        _meshesFound.Clear();
        _linesFound.Clear();
        _spritesFound.Clear();
        _particlesFound.Clear();
        var scenes = _runtime.Scenes;
        var loaded = scenes.Loaded;
        for (var i = 0; i < loaded.Count; i++)
        {
            Visit(loaded[i].Roots);
        }

        Visit(scenes.PersistentScene.Roots);
    }

    private void Visit(IReadOnlyList<SceneObject> objects)
    {
        for (var i = 0; i < objects.Count; i++)
        {
            Visit(objects[i]);
        }
    }

    private void Visit(SceneObject o)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed)
        {
            return;
        }

        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer m when m.Enabled:
                    _meshesFound.Add(m);
                    break;
                case SpriteRenderer s when s.Enabled:
                    _spritesFound.Add(s);
                    break;
                case LineRenderer l when l.Enabled:
                    _linesFound.Add(l);
                    break;
                case ParticleBurst p when p.Enabled:
                    _particlesFound.Add(p);
                    break;
            }
        }

        Visit(o.Children);
    }

    private void DrawMesh(MeshRenderer m)
    {
        var hasTexture = _textures.TryGet(m.Texture, out var tex);
        var texture = hasTexture ? tex.Id : 0u;
        var world = Matrix4x4.CreateTranslation(m.Offset) * m.Transform.WorldMatrix;
        switch (m.Shape)
        {
            case MeshShape.Box:
                DrawShadedBox(m.Color, texture, world);
                if (m.Outline)
                {
                    DrawNative(m, world);
                }

                break;
            case MeshShape.Plane:
                _batch.Add(
                    Vector3.Transform(new Vector3(-0.5f, 0, -0.5f), world),
                    Vector3.Transform(new Vector3(-0.5f, 0, 0.5f), world),
                    Vector3.Transform(new Vector3(0.5f, 0, 0.5f), world),
                    Vector3.Transform(new Vector3(0.5f, 0, -0.5f), world),
                    m.Color.ToRaylib(), texture, 0, 0, 1, 1);
                break;
            default:
                DrawNative(m, world);
                break;
        }
    }

    // what the native side draws itself (a box's outline, cylinders, spheres), in the mesh's own space,
    // between what the batch holds before and after it
    private void DrawNative(MeshRenderer m, in Matrix4x4 world)
    {
        _batch.Submit();
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(world));
        switch (m.Shape)
        {
            case MeshShape.Box:
                Raylib.DrawCubeWires(Vector3.Zero, 1.002f, 1.002f, 1.002f, m.Color.Shade(0.45f));
                break;
            case MeshShape.Cylinder:
                Raylib.DrawCylinder(new Vector3(0, -0.5f, 0), 0.5f, 0.5f, 1f, 20, m.Color.Shade(0.85f));
                Raylib.DrawCylinder(new Vector3(0, 0.49f, 0), 0.5f, 0.5f, 0.01f, 20, m.Color.ToRaylib());
                if (m.Outline)
                {
                    Raylib.DrawCylinderWires(new Vector3(0, -0.5f, 0), 0.501f, 0.501f, 1f, 20, m.Color.Shade(0.6f));
                }

                break;
            case MeshShape.Sphere:
                Raylib.DrawSphereEx(Vector3.Zero, 0.5f, 10, 16, m.Color.ToRaylib());
                break;
        }

        Rlgl.PopMatrix();
        Rlgl.DrawRenderBatchActive();
    }

    // a flat top light: each face a little darker than the one above it
    private static readonly (Vector3 Normal, float Shade)[] Faces =
    {
        (Vector3.UnitY, 1.0f), (Vector3.UnitZ, 0.82f), (Vector3.UnitX, 0.72f),
        (-Vector3.UnitX, 0.76f), (-Vector3.UnitZ, 0.86f), (-Vector3.UnitY, 0.5f),
    };

    private void DrawShadedBox(Color color, uint texture, in Matrix4x4 world)
    {
        foreach (var (n, shade) in Faces)
        {
            var c = color.Shade(shade);
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var center = n * 0.5f;
            var hu = u * 0.5f;
            var hv = v * 0.5f;
            _batch.Add(
                Vector3.Transform(center - hu - hv, world), Vector3.Transform(center - hu + hv, world),
                Vector3.Transform(center + hu + hv, world), Vector3.Transform(center + hu - hv, world),
                c, texture, 0, 0, 1, 1);
        }
    }

    private void DrawLine(LineRenderer l)
    {
        var color = l.Color.ToRaylib();
        var count = l.Points.Count;
        var segments = l.Loop ? count : count - 1;
        var half = Math.Max(l.Width, 0.005f) * 0.5f;
        for (var i = 0; i < segments; i++)
        {
            var p0 = l.WorldPoint(i);
            var p1 = l.WorldPoint((i + 1) % count);
            var dir = p1 - p0;
            if (dir.LengthSquared() < 1e-10f)
            {
                continue;
            }

            var side = Vector3.Cross(Vector3.Normalize(dir), Vector3.UnitY);
            if (side.LengthSquared() < 1e-6f)
            {
                side = Vector3.UnitX;
            }

            side = Vector3.Normalize(side) * half;
            var lift = new Vector3(0, 0.01f, 0);
            _batch.Add(p0 - side + lift, p0 + side + lift, p1 + side + lift, p1 - side + lift, color, 0, 0, 0, 1, 1);
        }
    }

    private void DrawTransparent()
    {
        _transparent.Clear();
        _regions.Clear();
        _particleAt.Clear();
        var camPos = _view.Position;
        var layout = _atlas.Layout;
        for (var i = 0; i < _sprites.Count; i++)
        {
            var s = _sprites[i];
            _regions.Add(_atlas.TryGet(s.Sprite, out var region) ? region : default);
            _transparent.Add((s.SortingOrder, Vector3.Dot(s.Transform.Position - camPos, _view.Forward), i));
        }

        var hasDot = _atlas.TryGet(_dot, out _dotRegion);
        if (_atlas.Layout != layout)
        {
            // a page grew meanwhile: the regions taken before it lie elsewhere now
            for (var i = 0; i < _sprites.Count; i++)
            {
                _regions[i] = _atlas.TryGet(_sprites[i].Sprite, out var region) ? region : default;
            }
        }

        for (var i = 0; i < _particles.Count; i++)
        {
            var live = _particles[i].Live;
            for (var j = 0; j < live.Count; j++)
            {
                _transparent.Add((int.MaxValue / 2, Vector3.Dot(live[j].Position - camPos, _view.Forward), _sprites.Count + _particleAt.Count));
                _particleAt.Add((i, j));
            }
        }

        // by order, then far to near, then by gathering order for a stable picture
        CollectionsMarshal.AsSpan(_transparent).Sort(static (a, b) =>
        {
            var c = a.Order.CompareTo(b.Order);
            if (c != 0)
            {
                return c;
            }

            c = b.Depth.CompareTo(a.Depth);
            return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
        });

        // pictures stand upright while the camera looks down: against the depth buffer their tops
        // would sink into what stands behind them, so they are ordered by depth among themselves
        // and drawn over the meshes
        _atlas.Prepare();
        _batch.DepthTest(false);
        foreach (var item in _transparent)
        {
            if (item.Sequence < _sprites.Count)
            {
                DrawSprite(_sprites[item.Sequence], _regions[item.Sequence]);
            }
            else if (hasDot)
            {
                var (burst, index) = _particleAt[item.Sequence - _sprites.Count];
                DrawParticle(_particles[burst].Live[index]);
            }
        }

        _batch.DepthTest(true);
    }

    private readonly List<(int Burst, int Index)> _particleAt = new();

    private void DrawSprite(SpriteRenderer s, in SpriteRegion region)
    {
        if (region.Texture == 0 || region.IsEmpty)
        {
            return;
        }

        var size = s.WorldSize * new Vector2(MathF.Abs(s.Transform.LossyScale.X), MathF.Abs(s.Transform.LossyScale.Y));
        var tint = (s.Greyed ? Greyed(s.Color) : s.Color).ToRaylib();
        var pos = s.Transform.Position;
        if (s.Billboard)
        {
            var right = _view.Right * size.X;
            var up = _view.Up * size.Y;
            DrawRegion(pos - (right * s.Pivot.X) - (up * s.Pivot.Y), right, up, region, s.FlipX, tint);
        }
        else
        {
            // flat on the ground, the picture's top towards -z
            DrawRegion(pos + new Vector3(-size.X / 2, 0.01f, size.Y / 2), new Vector3(size.X, 0, 0), new Vector3(0, 0, -size.Y), region, s.FlipX, tint);
        }
    }

    private void DrawParticle(in Particle p)
    {
        var right = _view.Right * p.Size;
        var up = _view.Up * p.Size;
        DrawRegion(p.Position - (right * 0.5f) - (up * 0.5f), right, up, _dotRegion, flip: false, p.Color.ToRaylib());
    }

    /// <summary>
    /// A picture on a quad spanning <paramref name="right"/> and <paramref name="up"/> from its lower
    /// left corner: only the part of it that shows, mirrored left to right when flipped.
    /// </summary>
    private void DrawRegion(Vector3 corner, Vector3 right, Vector3 up, in SpriteRegion r, bool flip, RColor tint)
    {
        var (x0, x1) = flip ? (1f - r.Right, 1f - r.Left) : (r.Left, r.Right);
        var (ua, ub) = flip ? (r.U1, r.U0) : (r.U0, r.U1);
        Vector3 At(float x, float y) => corner + (right * x) + (up * (1f - y));
        _batch.Add(At(x0, r.Top), At(x0, r.Bottom), At(x1, r.Bottom), At(x1, r.Top), tint, r.Texture, ua, r.V0, ub, r.V1);
    }

    public void Dispose()
    {
        DisposeGrids();
        _batch.Dispose();
    }

    internal static Color Greyed(Color c)
    {
        var l = (c.R * 0.3f) + (c.G * 0.59f) + (c.B * 0.11f);
        return new Color(l * 0.8f, l * 0.8f, l * 0.8f, c.A);
    }

    private static ImageData MakeDot()
    {
        var img = new ImageData(32, 32);
        for (var y = 0; y < 32; y++)
        {
            for (var x = 0; x < 32; x++)
            {
                var dx = (x + 0.5f - 16) / 16f;
                var dy = (y + 0.5f - 16) / 16f;
                var a = Math.Clamp(1.2f - MathF.Sqrt((dx * dx) + (dy * dy)) * 1.2f, 0, 1);
                var i = ((y * 32) + x) * 4;
                img.Pixels[i] = img.Pixels[i + 1] = img.Pixels[i + 2] = 255;
                img.Pixels[i + 3] = (byte)(a * 255);
            }
        }

        return img;
    }
}
