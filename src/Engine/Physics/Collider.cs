using System.Numerics;

namespace Engine;

/// <summary>
/// A shape on a scene object that queries can hit and triggers can overlap. It takes part while
/// it is enabled and its object is active; layer and tag are the owner's.
/// </summary>
public abstract class Collider : Component, ITransformListener
{
    private Vector3 _center;

    private bool _isTrigger;

    /// <summary>A trigger reports overlaps through OnTriggerEnter/OnTriggerExit.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                if (IndexEntry >= 0)
                {
                    Runtime.Physics.TriggerChanged(this);
                }

                ShapeChanged();
            }
        }
    }

    /// <summary>The shape's centre in the owner's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>The collider's entry in its world's spatial index, or -1 while it takes no part.</summary>
    internal int IndexEntry { get; set; } = -1;

    public int Layer => Owner.Layer;

    public string Tag => Owner.Tag;

    internal abstract WorldShape ComputeShape();

    /// <summary>This collider alone, whatever its layer or trigger flag.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        var shape = ComputeShape();
        if (Geometry.Raycast(ray, shape, out var distance, out var normal) && distance <= maxDistance)
        {
            hit = new RaycastHit(this, ray.GetPoint(distance), normal, distance);
            return true;
        }

        hit = default;
        return false;
    }

    /// <summary>The point of this collider nearest to a world point (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        var shape = ComputeShape();
        if (shape.Kind == ShapeKind.Box)
        {
            return Geometry.ClosestPointOnBox(shape, point);
        }

        var rel = point - shape.Center;
        var length = rel.Length();
        return length <= shape.Radius ? point : shape.Center + (rel * (shape.Radius / length));
    }

    protected sealed override void OnEnabled() => Runtime.Physics.Register(this);

    protected sealed override void OnDisabled() => Runtime.Physics.Unregister(this);

    protected sealed override void OnDestroyed() => Runtime.Physics.Unregister(this);

    /// <summary>A copy starts outside any index; it joins when it is enabled.</summary>
    protected sealed override void OnCopied(Component source) => IndexEntry = -1;

    void ITransformListener.WorldPlacementChanged() => ShapeChanged();

    internal void PlacementChanged() => ShapeChanged();

    internal void LayerChanged(int oldLayer)
    {
        if (IndexEntry >= 0)
        {
            Runtime.Physics.LayerChanged(this, oldLayer);
        }
    }

    /// <summary>The distance from a world point to the farthest point of this collider.</summary>
    public float FarthestDistance(Vector3 point)
    {
        var shape = ComputeShape();
        var d = shape.Center - point;
        if (shape.Kind != ShapeKind.Box)
        {
            return d.Length() + shape.Radius;
        }

        // the farthest corner lies on the far side of the centre along each of the box's axes
        var h = shape.HalfExtents;
        var far = d + (Sign(Vector3.Dot(d, shape.AxisX)) * h.X * shape.AxisX)
            + (Sign(Vector3.Dot(d, shape.AxisY)) * h.Y * shape.AxisY)
            + (Sign(Vector3.Dot(d, shape.AxisZ)) * h.Z * shape.AxisZ);
        return far.Length();
    }

    private static float Sign(float v) => v < 0 ? -1f : 1f;

    private protected void ShapeChanged()
    {
        if (IndexEntry >= 0)
        {
            Runtime.Physics.ShapeChanged(this);
        }
    }
}

/// <summary>An oriented box: Center and Size in local space, turned and scaled with the object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }

    internal override WorldShape ComputeShape()
    {
        var t = Transform;
        return WorldShape.Box(t.TransformPoint(Center), t.Rotation, Size * t.LossyScale * 0.5f);
    }
}

/// <summary>A sphere whose radius grows with the largest scale axis of the object.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    internal override WorldShape ComputeShape()
    {
        var t = Transform;
        var scale = Vector3.Abs(t.LossyScale);
        var largest = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        return WorldShape.Sphere(t.TransformPoint(Center), Radius * largest);
    }
}
