using System.Numerics;

namespace Engine;

public enum MeshShape
{
    /// <summary>A unit cube centred on the object.</summary>
    Box,

    /// <summary>A unit square on the object's XZ plane.</summary>
    Plane,

    /// <summary>Radius 0.5, height 1, standing on its centre.</summary>
    Cylinder,

    /// <summary>Radius 0.5.</summary>
    Sphere,
}

/// <summary>A simple shape drawn with the object's transform, a colour and an optional texture.</summary>
public sealed class MeshRenderer : Component
{
    public MeshShape Shape = MeshShape.Box;
    public Color Color = Color.White;
    public Sprite? Texture;

    /// <summary>Extra local offset, so a shape can sit on the ground under a pivot at its foot.</summary>
    public Vector3 Offset;

    /// <summary>Draw the shape's edges darker, which reads well under a flat light.</summary>
    public bool Outline = true;
}

/// <summary>A picture drawn in the scene as a quad facing the camera.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite;
    public Color Color = Color.White;

    /// <summary>Higher draws later (on top); equal orders are drawn far to near.</summary>
    public int SortingOrder;

    /// <summary>World size; zero means the sprite's pixel size over its pixels per unit.</summary>
    public Vector2 Size;

    /// <summary>Point of the quad at the object's position: (0.5, 0) is the bottom centre.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);

    public bool FlipX;

    /// <summary>True: faces the camera; false: lies flat on the object's XZ plane.</summary>
    public bool Billboard = true;

    /// <summary>Shown greyed, as for a locked or inactive item.</summary>
    public bool Greyed;

    public Vector2 WorldSize
    {
        get
        {
            if (Size != Vector2.Zero || Sprite == null)
            {
                return Size;
            }

            var ppu = Sprite.PixelsPerUnit <= 0 ? 100f : Sprite.PixelsPerUnit;
            return new Vector2(Sprite.Width / ppu, Sprite.Height / ppu);
        }
    }
}

/// <summary>A strip of points, such as a range circle on the ground.</summary>
public sealed class LineRenderer : Component
{
    public List<Vector3> Points = new();
    public Color Color = Color.White;
    public float Width = 0.05f;
    public bool Loop;

    /// <summary>False: points are in the object's local space.</summary>
    public bool UseWorldSpace;

    /// <summary>Fills the strip with a circle on the local XZ plane.</summary>
    public void SetCircle(float radius, int segments = 48)
    {
        Points.Clear();
        for (var i = 0; i < segments; i++)
        {
            var a = i * MathF.Tau / segments;
            Points.Add(new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius));
        }

        Loop = true;
    }

    public Vector3 WorldPoint(int i) => UseWorldSpace ? Points[i] : Transform.TransformPoint(Points[i]);
}

/// <summary>One live particle of a burst.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color Color;
}

/// <summary>Simple bursts of particles (dust, sparks, confetti) simulated on the frame clock.</summary>
public sealed class ParticleBurst : Component
{
    private readonly List<Particle> _live = new();

    public Color StartColor = Color.White;
    public Color EndColor = Color.White.WithAlpha(0);
    public float Speed = 2f;
    public float Lifetime = 0.8f;
    public float Size = 0.15f;
    public Vector3 Gravity = new(0, -4f, 0);

    /// <summary>Emits this many when the object becomes active (zero: only on <see cref="Emit"/>).</summary>
    public int EmitOnEnable;

    public IReadOnlyList<Particle> Live => _live;

    public bool IsPlaying => _live.Count > 0;

    public void Emit(int count)
    {
        var random = Runtime.Random;
        var origin = Transform.Position;
        for (var i = 0; i < count; i++)
        {
            var dir = new Vector3(random.Range(-1f, 1f), random.Range(0.3f, 1f), random.Range(-1f, 1f));
            if (dir.LengthSquared() > 0)
            {
                dir = Vector3.Normalize(dir);
            }

            _live.Add(new Particle
            {
                Position = origin,
                Velocity = dir * Speed * random.Range(0.5f, 1f),
                Lifetime = Lifetime * random.Range(0.7f, 1f),
                Size = Size,
                Color = StartColor,
            });
        }
    }

    public void Clear() => _live.Clear();

    protected override void OnEnabled()
    {
        if (EmitOnEnable > 0)
        {
            Emit(EmitOnEnable);
        }
    }

    protected override void OnUpdate()
    {
        var dt = Time.DeltaTime;
        for (var i = _live.Count - 1; i >= 0; i--)
        {
            var p = _live[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _live.RemoveAt(i);
                continue;
            }

            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            p.Color = Color.Lerp(StartColor, EndColor, p.Age / p.Lifetime);
            _live[i] = p;
        }
    }
}
