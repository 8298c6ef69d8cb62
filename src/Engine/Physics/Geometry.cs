/*
 * Places boxes and spheres in the world as immutable shapes and answers ray and overlap questions
 * about them. A WorldShape comes from its Box or Sphere factory, which makes sizes non-negative
 * before the constructor derives the axes and world bounds. ColliderIndex caches these shapes,
 * picks its columns from their bounds and passes candidates to Geometry, where Raycast and Overlap
 * choose the routine for the kinds involved. No state is shared between calls, so they need no
 * particular order.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// A new kind needs its own branch in the constructor, Raycast and Overlap: as written, rays treat
/// whatever is not a Box as a sphere, while unmatched overlap pairs fall through to BoxBox.
/// </summary>
internal enum ShapeKind
{
    Box,
    Sphere,
}

/// <summary>A collider placed in the world: an oriented box or a sphere, with its world bounds.</summary>
internal readonly struct WorldShape
{
    public readonly ShapeKind Kind;
    public readonly Vector3 Center;
    public readonly Vector3 AxisX;
    public readonly Vector3 AxisY;
    public readonly Vector3 AxisZ;
    public readonly Vector3 HalfExtents;
    public readonly float Radius;
    public readonly Vector3 Min;
    public readonly Vector3 Max;

    private WorldShape(ShapeKind kind, Vector3 center, Quaternion rotation, Vector3 halfExtents, float radius)
    {
        Kind = kind;
        Center = center;
        HalfExtents = halfExtents;
        Radius = radius;
        if (kind == ShapeKind.Box)
        {
            AxisX = Vector3.Transform(Vector3.UnitX, rotation);
            AxisY = Vector3.Transform(Vector3.UnitY, rotation);
            AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
            // Each turned axis adds its absolute share, which gives the tightest world-aligned
            // bounds. Half extents of 1 turned 45 degrees about Y reach 0.707 + 0.707 = 1.414
            // along X and Z, and still 1 along Y.
            var reach = (Vector3.Abs(AxisX) * halfExtents.X) + (Vector3.Abs(AxisY) * halfExtents.Y) + (Vector3.Abs(AxisZ) * halfExtents.Z);
            Min = center - reach;
            Max = center + reach;
        }
        else
        {
            AxisX = Vector3.UnitX;
            AxisY = Vector3.UnitY;
            AxisZ = Vector3.UnitZ;
            Min = center - new Vector3(radius);
            Max = center + new Vector3(radius);
        }
    }

    /// <summary>
    /// The rotation must be a unit quaternion, since the tests project onto the axes as unit
    /// vectors. Abs keeps each range from -h to h in order, which the clamps in ClosestPointOnBox
    /// need to avoid throwing.
    /// </summary>
    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents) =>
        new(ShapeKind.Box, center, rotation, Vector3.Abs(halfExtents), 0);

    public static WorldShape Sphere(Vector3 center, float radius) =>
        new(ShapeKind.Sphere, center, Quaternion.Identity, Vector3.Zero, MathF.Abs(radius));

    public Vector3 Axis(int i) => i switch
    {
        0 => AxisX,
        1 => AxisY,
        _ => AxisZ,
    };

    public bool BoundsOverlap(in WorldShape other) =>
        Min.X <= other.Max.X && other.Min.X <= Max.X &&
        Min.Y <= other.Max.Y && other.Min.Y <= Max.Y &&
        Min.Z <= other.Max.Z && other.Min.Z <= Max.Z;
}

/// <summary>Exact ray and overlap tests. Touching counts as overlapping.</summary>
internal static class Geometry
{
    // keeps near-parallel edge pairs from inventing a separating axis out of rounding noise
    private const float ParallelEpsilon = 1e-6f;

    /// <summary>
    /// The distance has no upper limit here; ColliderIndex.TestRay compares it with the ray's
    /// range. On a miss, distance and normal are both zero.
    /// </summary>
    public static bool Raycast(in Ray ray, in WorldShape shape, out float distance, out Vector3 normal) =>
        shape.Kind == ShapeKind.Box
            ? RayBox(ray, shape, out distance, out normal)
            : RaySphere(ray, shape, out distance, out normal);

    /// <summary>Slab test in the box's own frame. From inside: distance 0 at the origin, facing back along the ray.</summary>
    public static bool RayBox(in Ray ray, in WorldShape box, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = Vector3.Zero;
        if (ray.Direction == Vector3.Zero)
        {
            return false;
        }

        var rel = ray.Origin - box.Center;
        var tMin = float.NegativeInfinity;
        var tMax = float.PositiveInfinity;
        var enterAxis = -1;
        var enterSign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var axis = box.Axis(i);
            var o = Vector3.Dot(rel, axis);
            var d = Vector3.Dot(ray.Direction, axis);
            var h = i == 0 ? box.HalfExtents.X : i == 1 ? box.HalfExtents.Y : box.HalfExtents.Z;
            // A ray parallel to this pair of faces never crosses them, so it either misses
            // outright or the slab sets no limit; this also avoids dividing by almost zero.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < -h || o > h)
                {
                    return false;
                }

                continue;
            }

            // With h = 1, o = -3 and d = 1, the slab spans 2 to 4 and is entered at -h, so the
            // normal is minus the axis. With o = 3 and d = -1 the two values come out as 4 and 2,
            // and the swap flips the sign.
            var t1 = (-h - o) / d;
            var t2 = (h - o) / d;
            var sign = -1f; // entering through the face the ray points away from
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }

            // The box is entered only once the last slab is entered, so the largest entry distance
            // decides both the hit and the face.
            if (t1 > tMin)
            {
                tMin = t1;
                enterAxis = i;
                enterSign = sign;
            }

            tMax = MathF.Min(tMax, t2);
            // Either the slabs share no stretch of the ray, or the whole box lies behind the
            // origin.
            if (tMin > tMax || tMax < 0)
            {
                return false;
            }
        }

        if (tMin <= 0 || enterAxis < 0)
        {
            normal = -ray.Direction;
            return true;
        }

        distance = tMin;
        normal = box.Axis(enterAxis) * enterSign;
        return true;
    }

    public static bool RaySphere(in Ray ray, in WorldShape sphere, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = Vector3.Zero;
        if (ray.Direction == Vector3.Zero)
        {
            return false;
        }

        var rel = ray.Origin - sphere.Center;
        // Positive only when the origin is outside the sphere; zero, on the surface, is treated as
        // inside.
        var c = rel.LengthSquared() - (sphere.Radius * sphere.Radius);
        if (c <= 0)
        {
            normal = -ray.Direction;
            return true;
        }

        var b = Vector3.Dot(rel, ray.Direction);
        if (b > 0)
        {
            return false; // outside and pointing away
        }

        // The quadratic is solved without its leading coefficient, so the direction must have unit
        // length. From 5 away, aimed at the centre of a sphere of radius 1: c = 24, b = -5, disc =
        // 1, and the distance is 5 - 1 = 4.
        var disc = (b * b) - c;
        if (disc < 0)
        {
            return false;
        }

        // The smaller root is the near side; Max only absorbs rounding just below zero.
        distance = MathF.Max(0, -b - MathF.Sqrt(disc));
        var point = ray.GetPoint(distance);
        // At radius zero the hit point is the centre itself, and normalizing a zero vector would
        // give NaN.
        normal = sphere.Radius > 0 ? Vector3.Normalize(point - sphere.Center) : -ray.Direction;
        return true;
    }

    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        // Cheap rejection before the exact test, which matters most for BoxBox with its 15 axes.
        if (!a.BoundsOverlap(b))
        {
            return false;
        }

        return (a.Kind, b.Kind) switch
        {
            (ShapeKind.Sphere, ShapeKind.Sphere) => SphereSphere(a, b),
            (ShapeKind.Sphere, ShapeKind.Box) => SphereBox(a, b),
            (ShapeKind.Box, ShapeKind.Sphere) => SphereBox(b, a),
            _ => BoxBox(a, b),
        };
    }

    private static bool SphereSphere(in WorldShape a, in WorldShape b)
    {
        var r = a.Radius + b.Radius;
        return Vector3.DistanceSquared(a.Center, b.Center) <= r * r;
    }

    private static bool SphereBox(in WorldShape sphere, in WorldShape box)
    {
        // A centre inside the box is its own closest point, so the distance is zero and the shapes
        // overlap.
        var closest = ClosestPointOnBox(box, sphere.Center);
        return Vector3.DistanceSquared(closest, sphere.Center) <= sphere.Radius * sphere.Radius;
    }

    public static Vector3 ClosestPointOnBox(in WorldShape box, Vector3 point)
    {
        var rel = point - box.Center;
        var x = Math.Clamp(Vector3.Dot(rel, box.AxisX), -box.HalfExtents.X, box.HalfExtents.X);
        var y = Math.Clamp(Vector3.Dot(rel, box.AxisY), -box.HalfExtents.Y, box.HalfExtents.Y);
        var z = Math.Clamp(Vector3.Dot(rel, box.AxisZ), -box.HalfExtents.Z, box.HalfExtents.Z);
        return box.Center + (box.AxisX * x) + (box.AxisY * y) + (box.AxisZ * z);
    }

    /// <summary>Separating axis test over the 3 + 3 face normals and 9 edge cross products.</summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        for (var i = 0; i < 3; i++)
        {
            var ai = a.Axis(i);
            for (var j = 0; j < 3; j++)
            {
                var v = Vector3.Dot(ai, b.Axis(j));
                // Row i, column j holds a's axis i dotted with b's axis j, so b can be measured in
                // a's frame without going back to world axes.
                r[(i * 3) + j] = v;
                absR[(i * 3) + j] = MathF.Abs(v) + ParallelEpsilon;
            }
        }

        var d = b.Center - a.Center;
        Span<float> t = stackalloc float[] { Vector3.Dot(d, a.AxisX), Vector3.Dot(d, a.AxisY), Vector3.Dot(d, a.AxisZ) };
        Span<float> ea = stackalloc float[] { a.HalfExtents.X, a.HalfExtents.Y, a.HalfExtents.Z };
        Span<float> eb = stackalloc float[] { b.HalfExtents.X, b.HalfExtents.Y, b.HalfExtents.Z };

        for (var i = 0; i < 3; i++)
        {
            // The reach of b along a's axis i; the boxes are apart when the centre offset exceeds
            // both reaches together.
            var rb = (eb[0] * absR[(i * 3) + 0]) + (eb[1] * absR[(i * 3) + 1]) + (eb[2] * absR[(i * 3) + 2]);
            if (MathF.Abs(t[i]) > ea[i] + rb)
            {
                return false;
            }
        }

        for (var j = 0; j < 3; j++)
        {
            var ra = (ea[0] * absR[j]) + (ea[1] * absR[3 + j]) + (ea[2] * absR[6 + j]);
            // The centre offset along b's axis j, rebuilt from its parts in a's frame; b's axes
            // are the columns of r, hence the stride of 3.
            var tj = (t[0] * r[j]) + (t[1] * r[3 + j]) + (t[2] * r[6 + j]);
            if (MathF.Abs(tj) > ra + eb[j])
            {
                return false;
            }
        }

        // axis a_i x b_j
        for (var i = 0; i < 3; i++)
        {
            var i1 = (i + 1) % 3;
            var i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                var j1 = (j + 1) % 3;
                var j2 = (j + 2) % 3;
                // The edge that forms the cross product is perpendicular to it and adds no reach,
                // so only the other two extents of each box count. The axis is not normalized,
                // because its length scales both sides of the comparison alike.
                var ra = (ea[i1] * absR[(i2 * 3) + j]) + (ea[i2] * absR[(i1 * 3) + j]);
                var rb = (eb[j1] * absR[(i * 3) + j2]) + (eb[j2] * absR[(i * 3) + j1]);
                var dist = (t[i2] * r[(i1 * 3) + j]) - (t[i1] * r[(i2 * 3) + j]);
                if (MathF.Abs(dist) > ra + rb)
                {
                    return false;
                }
            }
        }

        // For two convex boxes these 15 axes suffice: if none separates them, they overlap.
        return true;
    }
}
