/*
 * Describes 2D shapes as functions that give the signed distance from a point to the nearest edge.
 * The static factories on Shape build primitives, and its instance methods wrap an existing shape
 * in another that alters its distance or combines it with a second one, so a drawing becomes a
 * tree of shapes. A caller reads Bounds to learn which area matters, then calls Distance for
 * points there; each wrapper passes the point down to its children and adjusts what comes back.
 * Bounds carries the box arithmetic that constructors use to work out their area up front and that
 * unions use to skip distant parts.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Imaging;

/// <summary>An axis-aligned box in drawing units; the area a shape can touch.</summary>
public readonly record struct Bounds(float MinX, float MinY, float MaxX, float MaxY)
{
    /// <summary>
    /// The inverted infinities make this the neutral start for Union: the first real box replaces
    /// all four values, since Min(+inf, x) and Max(-inf, x) are both x.
    /// </summary>
    public static readonly Bounds Empty = new(float.PositiveInfinity, float.PositiveInfinity, float.NegativeInfinity, float.NegativeInfinity);

    /// <summary>
    /// The comparison is strict, so a box of zero width or height, such as that of a single point,
    /// is not empty.
    /// </summary>
    public bool IsEmpty => MinX > MaxX || MinY > MaxY;

    public float Width => MaxX - MinX;

    public float Height => MaxY - MinY;

    /// <summary>
    /// The check keeps an empty box empty: an inverted range of 5 to 4 grown by 1 would otherwise
    /// become the real range 4 to 5. A negative amount can itself turn a small box empty.
    /// </summary>
    public Bounds Grow(float by) => IsEmpty ? this : new(MinX - by, MinY - by, MaxX + by, MaxY + by);

    public Bounds Union(Bounds o) => new(MathF.Min(MinX, o.MinX), MathF.Min(MinY, o.MinY), MathF.Max(MaxX, o.MaxX), MathF.Max(MaxY, o.MaxY));

    /// <summary>
    /// Boxes that don't meet give an inverted result, which IsEmpty reports: 0..2 with 5..7 gives
    /// MinX 5 and MaxX 2.
    /// </summary>
    public Bounds Intersect(Bounds o) => new(MathF.Max(MinX, o.MinX), MathF.Max(MinY, o.MinY), MathF.Min(MaxX, o.MaxX), MathF.Min(MaxY, o.MaxY));

    /// <summary>How far a point lies outside the box; zero inside. A lower bound for any shape inside it.</summary>
    public float DistanceOutside(Vector2 p)
    {
        // At most one of the two differences is positive, so this is the gap along X, or 0 within
        // the box's X range. For a box from 0 to 10 on both axes, the point (13, 14) has gaps 3
        // and 4 and lies 5 away.
        var dx = MathF.Max(MathF.Max(MinX - p.X, p.X - MaxX), 0f);
        var dy = MathF.Max(MathF.Max(MinY - p.Y, p.Y - MaxY), 0f);
        return MathF.Sqrt((dx * dx) + (dy * dy));
    }

    public Bounds Transform(Matrix3x2 m)
    {
        // Infinite corners times a zero matrix entry would give NaN, and the Min and Max below
        // would reorder an inverted finite box into a real one.
        if (IsEmpty)
        {
            return this;
        }

        // All four corners are needed because a rotation can make any of them the extreme one. The
        // result encloses the turned box and may be larger than it: a unit square turned by 45
        // degrees gets a box about 1.41 wide.
        var a = Vector2.Transform(new Vector2(MinX, MinY), m);
        var b = Vector2.Transform(new Vector2(MaxX, MinY), m);
        var c = Vector2.Transform(new Vector2(MinX, MaxY), m);
        var d = Vector2.Transform(new Vector2(MaxX, MaxY), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new(min.X, min.Y, max.X, max.Y);
    }
}

/// <summary>
/// Decides what counts as inside where a polygon's outline overlaps itself: an area wound around
/// twice is filled under NonZero and a hole under EvenOdd.
/// </summary>
public enum FillRule
{
    NonZero,
    EvenOdd,
}

/// <summary>
/// A shape given by its signed distance: negative inside, positive outside, in drawing units.
/// Edges are anti-aliased from the distance, and outlines, shadows and unions come for free.
/// </summary>
public abstract class Shape
{
    public abstract Bounds Bounds { get; }

    /// <summary>
    /// The sign tells inside from outside, but the size is not exact in every subclass: ellipses
    /// approximate it, bricks cap it, and cuts and intersections can understate it near corners.
    /// </summary>
    public abstract float Distance(Vector2 p);

    /// <summary>The smallest box around the points.</summary>
    protected static Bounds BoundsOf(Vector2[] points)
    {
        var b = Bounds.Empty;
        foreach (var p in points)
        {
            b = b.Union(new Bounds(p.X, p.Y, p.X, p.Y));
        }

        return b;
    }

    public static Shape Rect(float x, float y, float width, float height) => new RoundedRectShape(x, y, width, height, 0f);

    /// <summary>
    /// The radius is held between 0 and half the shorter side, so a 10 by 4 box asked for radius 5
    /// gets 2. A negative width or height leads to radius 0.
    /// </summary>
    public static Shape RoundedRect(float x, float y, float width, float height, float radius) =>
        new RoundedRectShape(x, y, width, height, MathF.Max(0f, MathF.Min(radius, MathF.Min(width, height) / 2f)));

    public static Shape Circle(float cx, float cy, float radius) => new CircleShape(new Vector2(cx, cy), radius);

    /// <summary>
    /// Nearly equal radii use the circle, whose distance is exact and cheaper than the ellipse's
    /// approximation.
    /// </summary>
    public static Shape Ellipse(float cx, float cy, float rx, float ry) =>
        MathF.Abs(rx - ry) < 1e-4f ? new CircleShape(new Vector2(cx, cy), rx) : new EllipseShape(new Vector2(cx, cy), new Vector2(rx, ry));

    public static Shape Polygon(IReadOnlyList<Vector2> points, FillRule rule = FillRule.NonZero) => new PolygonShape(points, rule);

    public static Shape Polygon(params Vector2[] points) => new PolygonShape(points, FillRule.NonZero);

    /// <summary>A thick line with round caps.</summary>
    public static Shape Line(Vector2 a, Vector2 b, float width) => new PolylineShape([a, b], width / 2f);

    public static Shape Line(float x0, float y0, float x1, float y1, float width) => Line(new Vector2(x0, y0), new Vector2(x1, y1), width);

    /// <summary>
    /// The width is halved because PolylineShape measures from the centre line, to either side.
    /// </summary>
    public static Shape Polyline(IReadOnlyList<Vector2> points, float width) => new PolylineShape(points, width / 2f);

    /// <summary>A thick circular arc with round caps; angles in radians, clockwise on screen (y down), from +X.</summary>
    public static Shape Arc(Vector2 center, float radius, float startAngle, float sweep, float width) =>
        new ArcShape(center, radius, startAngle, sweep, width / 2f);

    /// <summary>A pie slice of a circle.</summary>
    public static Shape Pie(Vector2 center, float radius, float startAngle, float sweep)
    {
        // The rim is cut into chords of at most 0.12 radians: a quarter turn, 1.571 / 0.12 = 13.1,
        // takes 14 steps. At least 2 steps keep a tiny or zero sweep at four points, enough for
        // PolygonShape.
        var steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) / 0.12f));
        var pts = new Vector2[steps + 2];
        pts[0] = center;
        // Runs to steps inclusive because n chords have n + 1 ends; with the centre at index 0
        // that fills the array. The polygon closes itself from the last rim point back to the
        // centre.
        for (var i = 0; i <= steps; i++)
        {
            var a = startAngle + (sweep * i / steps);
            pts[i + 1] = center + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        }

        return new PolygonShape(pts, FillRule.NonZero);
    }

    /// <summary>A regular star or, with inner equal to outer, a regular polygon; the first point faces up.</summary>
    public static Shape Star(float cx, float cy, int points, float outer, float inner, float rotation = 0f)
    {
        var pts = new Vector2[points * 2];
        for (var i = 0; i < pts.Length; i++)
        {
            // Subtracting a quarter turn puts the first point at the top, as y grows downwards.
            // Outer and inner points alternate half a spoke apart, so a 5-pointed star has 10
            // vertices 36 degrees apart.
            var a = rotation - (MathF.PI / 2f) + (i * MathF.PI / points);
            var r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + (MathF.Cos(a) * r), cy + (MathF.Sin(a) * r));
        }

        return new PolygonShape(pts, FillRule.NonZero);
    }

    /// <summary>
    /// Places the corners evenly on a circle, starting at the top; 0 to 2 sides end in
    /// PolygonShape's ArgumentException.
    /// </summary>
    public static Shape RegularPolygon(float cx, float cy, int sides, float radius, float rotation = 0f)
    {
        var pts = new Vector2[sides];
        for (var i = 0; i < sides; i++)
        {
            var a = rotation - (MathF.PI / 2f) + (i * 2f * MathF.PI / sides);
            pts[i] = new Vector2(cx + (MathF.Cos(a) * radius), cy + (MathF.Sin(a) * radius));
        }

        return new PolygonShape(pts, FillRule.NonZero);
    }

    /// <summary>Staggered rows of rounded bricks over an area; about the share <paramref name="keep"/> of them is drawn, chosen by the seed.</summary>
    public static Shape Bricks(Bounds area, float rowHeight, float brickWidth, int seed, float keep) =>
        new BrickShape(area, rowHeight, brickWidth, seed, keep);

    /// <summary>
    /// A single shape is returned as it is, without a wrapper. No shapes at all give an empty box
    /// and a distance of float.MaxValue at every point.
    /// </summary>
    public static Shape Union(params Shape[] shapes) => shapes.Length == 1 ? shapes[0] : new UnionShape(shapes);

    /// <summary>
    /// The array selects the params overload, so this does not call itself, and the sequence is
    /// enumerated just once.
    /// </summary>
    public static Shape Union(IEnumerable<Shape> shapes) => Union(shapes.ToArray());

    public Shape Subtract(Shape cut) => new SubtractShape(this, cut);

    public Shape Intersect(Shape other) => new IntersectShape(this, other);

    /// <summary>Grows the shape by the amount (shrinks it when negative), rounding its corners.</summary>
    public Shape Offset(float amount) => amount == 0f ? this : new OffsetShape(this, amount);

    /// <summary>
    /// Calls nest, so they apply in the order written: Rotated and then Translated turns the shape
    /// first and moves it afterwards. Each call adds one more point transform to every Distance.
    /// </summary>
    public Shape Transformed(Matrix3x2 m) => new TransformedShape(this, m);

    public Shape Translated(float dx, float dy) => Transformed(Matrix3x2.CreateTranslation(dx, dy));

    public Shape Rotated(float radians, Vector2 pivot) => Transformed(Matrix3x2.CreateRotation(radians, pivot));

    /// <summary>
    /// A scale of 0 cannot be inverted and makes the TransformedShape constructor throw.
    /// </summary>
    public Shape Scaled(float s, Vector2 pivot) => Transformed(Matrix3x2.CreateScale(s, pivot));
}

internal sealed class RoundedRectShape : Shape
{
    private readonly Vector2 _center;
    private readonly Vector2 _half;
    private readonly float _radius;

    public RoundedRectShape(float x, float y, float w, float h, float radius)
    {
        _center = new Vector2(x + (w / 2f), y + (h / 2f));
        // Absolute sizes let a box be given from its far side: x 10 with width -4 has centre 8 and
        // half width 2, so it spans 6 to 10.
        _half = new Vector2(MathF.Abs(w) / 2f, MathF.Abs(h) / 2f);
        _radius = radius;
        Bounds = new Bounds(_center.X - _half.X, _center.Y - _half.Y, _center.X + _half.X, _center.Y + _half.Y);
    }

    public override Bounds Bounds { get; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p)
    {
        // Abs folds the four quadrants into one. q is then measured from the corner of an inner
        // box, smaller by the radius on each side, and taking the radius off at the end rounds the
        // corners.
        var q = Vector2.Abs(p - _center) - _half + new Vector2(_radius);
        var outside = Vector2.Max(q, Vector2.Zero).Length();
        // The first term counts outside the inner box, the second inside it. With half size (5, 2)
        // and radius 1, the offset (7, 5) gives q (3, 4) and distance 5 - 1 = 4; the centre gives
        // q (-4, -1) and -1 - 1 = -2, the depth to the nearest side.
        return outside + MathF.Min(MathF.Max(q.X, q.Y), 0f) - _radius;
    }
}

internal sealed class CircleShape(Vector2 center, float radius) : Shape
{
    public override Bounds Bounds { get; } = new(center.X - radius, center.Y - radius, center.X + radius, center.Y + radius);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p) => Vector2.Distance(p, center) - radius;
}

internal sealed class EllipseShape(Vector2 center, Vector2 radii) : Shape
{
    private readonly Vector2 _inv = new(1f / radii.X, 1f / radii.Y);
    private readonly Vector2 _inv2 = new(1f / (radii.X * radii.X), 1f / (radii.Y * radii.Y));

    public override Bounds Bounds { get; } = new(center.X - radii.X, center.Y - radii.Y, center.X + radii.X, center.Y + radii.Y);

    // A close approximation that is exact on the curve, which is where coverage is taken.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p)
    {
        var d = p - center;
        // k0 is 1 on the curve, below 1 inside and above 1 outside; k1 turns that ratio back into
        // drawing units.
        var k0 = (d * _inv).Length();
        var k1 = (d * _inv2).Length();
        // At the centre both lengths are 0 and the division would give NaN; the nearest edge there
        // is the smaller radius away.
        if (k1 < 1e-6f)
        {
            return -MathF.Min(radii.X, radii.Y);
        }

        // With radii (4, 2) and an offset of (8, 0), k0 is 2 and k1 is 0.5, giving 2 * 1 / 0.5 =
        // 4, the true gap.
        return k0 * (k0 - 1f) / k1;
    }
}

internal sealed class PolygonShape : Shape
{
    private readonly Vector2[] _pts;
    private readonly FillRule _rule;

    public PolygonShape(IReadOnlyList<Vector2> points, FillRule rule)
    {
        if (points.Count < 3)
        {
            throw new ArgumentException("A polygon needs at least three points.", nameof(points));
        }

        // Works on its own copy, so later changes to the caller's list cannot put the points and
        // Bounds out of step.
        _pts = points.ToArray();
        _rule = rule;
        Bounds = BoundsOf(_pts);
    }

    public override Bounds Bounds { get; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p)
    {
        var best = float.MaxValue;
        var winding = 0;
        var n = _pts.Length;
        // Starting from the last point makes the first pass handle the closing edge, so callers
        // need not repeat the first point.
        var a = _pts[n - 1];
        for (var i = 0; i < n; i++)
        {
            var b = _pts[i];
            var e = b - a;
            var w = p - a;
            var lenSq = Vector2.Dot(e, e);
            // t is the nearest place on the edge, clamped to its ends. Two equal points in a row
            // make an edge of length 0, where t stays 0 instead of dividing by zero.
            var t = lenSq > 0f ? Math.Clamp(Vector2.Dot(w, e) / lenSq, 0f, 1f) : 0f;
            var dSq = (w - (e * t)).LengthSquared();
            if (dSq < best)
            {
                best = dSq;
            }

            // Winding by upward and downward crossings of a ray to the right.
            var cross = (e.X * w.Y) - (e.Y * w.X);
            // One end is compared with <= and the other with >, so a vertex level with the point
            // is not counted twice where the outline passes through, and horizontal edges are not
            // counted at all.
            if (a.Y <= p.Y)
            {
                if (b.Y > p.Y && cross > 0f)
                {
                    winding++;
                }
            }
            else if (b.Y <= p.Y && cross < 0f)
            {
                winding--;
            }

            a = b;
        }

        // Each crossing changes the winding by one, so its lowest bit is the parity of the
        // crossings, for negative windings too.
        var inside = _rule == FillRule.EvenOdd ? (winding & 1) != 0 : winding != 0;
        var dist = MathF.Sqrt(best);
        return inside ? -dist : dist;
    }
}

internal sealed class PolylineShape : Shape
{
    private readonly Vector2[] _pts;
    private readonly float _half;

    public PolylineShape(IReadOnlyList<Vector2> points, float half)
    {
        if (points.Count < 2)
        {
            throw new ArgumentException("A line needs at least two points.", nameof(points));
        }

        _pts = points.ToArray();
        _half = half;
        Bounds = BoundsOf(_pts).Grow(half);
    }

    public override Bounds Bounds { get; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p)
    {
        var best = float.MaxValue;
        for (var i = 1; i < _pts.Length; i++)
        {
            var a = _pts[i - 1];
            var e = _pts[i] - a;
            var w = p - a;
            var lenSq = Vector2.Dot(e, e);
            // Clamping to the ends makes the distance circular around each point, which gives the
            // round caps and joins. Unlike the polygon, no edge leads from the last point back to
            // the first.
            var t = lenSq > 0f ? Math.Clamp(Vector2.Dot(w, e) / lenSq, 0f, 1f) : 0f;
            best = MathF.Min(best, (w - (e * t)).LengthSquared());
        }

        return MathF.Sqrt(best) - _half;
    }
}

internal sealed class ArcShape : Shape
{
    private readonly Vector2 _center;
    private readonly float _radius;
    private readonly float _start;
    private readonly float _sweep;
    private readonly float _half;
    private readonly Vector2 _end0;
    private readonly Vector2 _end1;

    public ArcShape(Vector2 center, float radius, float start, float sweep, float half)
    {
        // A negative sweep is turned into the same arc run forwards, start 1 and sweep -0.5
        // becoming start 0.5 and sweep 0.5, because Distance compares against a sweep that is not
        // negative.
        if (sweep < 0f)
        {
            start += sweep;
            sweep = -sweep;
        }

        _center = center;
        _radius = radius;
        _start = start;
        _sweep = MathF.Min(sweep, MathF.Tau);
        _half = half;
        _end0 = center + (new Vector2(MathF.Cos(start), MathF.Sin(start)) * radius);
        _end1 = center + (new Vector2(MathF.Cos(start + _sweep), MathF.Sin(start + _sweep)) * radius);
        var r = radius + half;
        // The box covers the full ring whatever the sweep, so it is larger than needed for a short
        // arc.
        Bounds = new Bounds(center.X - r, center.Y - r, center.X + r, center.Y + r);
    }

    public override Bounds Bounds { get; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p)
    {
        var d = p - _center;
        var angle = MathF.Atan2(d.Y, d.X) - _start;
        // Wraps the angle into one turn from the start, because Atan2 jumps from pi to -pi. With
        // start 3 and a point at -3, the difference -6 becomes about 0.28, just past the start.
        angle -= MathF.Floor(angle / MathF.Tau) * MathF.Tau;
        // Within the sweep the nearest point lies on the ring straight in or out from the centre;
        // beyond it, the nearer end counts, which rounds the caps.
        var curve = angle <= _sweep
            ? MathF.Abs(d.Length() - _radius)
            : MathF.Min(Vector2.Distance(p, _end0), Vector2.Distance(p, _end1));
        return curve - _half;
    }
}

internal sealed class UnionShape : Shape
{
    private readonly Shape[] _parts;
    private readonly Bounds[] _bounds;

    public UnionShape(Shape[] parts)
    {
        _parts = parts;
        // Read once and matched to the parts by index, so the array passed in must not change
        // afterwards.
        _bounds = parts.Select(s => s.Bounds).ToArray();
        var b = Bounds.Empty;
        foreach (var pb in _bounds)
        {
            b = b.Union(pb);
        }

        Bounds = b;
    }

    public override Bounds Bounds { get; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p)
    {
        var best = float.MaxValue;
        for (var i = 0; i < _parts.Length; i++)
        {
            // A part whose box is farther than the best so far cannot be nearer.
            if (_bounds[i].DistanceOutside(p) >= best)
            {
                continue;
            }

            // Once a part contains the point, best is at most 0 and the later parts are skipped,
            // since DistanceOutside never goes below 0. Where parts overlap, the depth is
            // therefore that of the first containing part, not the deepest.
            best = MathF.Min(best, _parts[i].Distance(p));
        }

        return best;
    }
}

internal sealed class SubtractShape(Shape keep, Shape cut) : Shape
{
    /// <summary>
    /// Cutting only removes area, so the kept shape's box still holds the result, though it may be
    /// loose.
    /// </summary>
    public override Bounds Bounds => keep.Bounds;

    /// <summary>
    /// Negating the cut swaps its inside and outside. A point 3 deep in the kept shape and 1 deep
    /// in the cut gives max(-3, 1) = 1, outside.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p) => MathF.Max(keep.Distance(p), -cut.Distance(p));
}

internal sealed class IntersectShape(Shape a, Shape b) : Shape
{
    public override Bounds Bounds { get; } = a.Bounds.Intersect(b.Bounds);

    /// <summary>
    /// Negative only where both are. Outside a square corner formed by two edges, gaps of 3 and 4
    /// give 4, although the corner is 5 away.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p) => MathF.Max(a.Distance(p), b.Distance(p));
}

internal sealed class OffsetShape(Shape inner, float amount) : Shape
{
    /// <summary>
    /// Shrinking keeps the inner box, which still contains the smaller shape.
    /// </summary>
    public override Bounds Bounds { get; } = inner.Bounds.Grow(MathF.Max(amount, 0f));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p) => inner.Distance(p) - amount;
}

internal sealed class TransformedShape : Shape
{
    private readonly Shape _inner;
    private readonly Matrix3x2 _inverse;
    private readonly float _scale;

    public TransformedShape(Shape inner, Matrix3x2 m)
    {
        if (!Matrix3x2.Invert(m, out _inverse))
        {
            throw new ArgumentException("The transform cannot be undone.", nameof(m));
        }

        _inner = inner;
        // The factor that turns inner distances back into outer units: 1 for moves and turns, s
        // for an even scale by s. An uneven scale of 4 by 1 gets the mean 2, so distances are
        // approximate there while the edge stays in place.
        _scale = MathF.Sqrt(MathF.Abs(m.GetDeterminant()));
        Bounds = inner.Bounds.Transform(m);
    }

    public override Bounds Bounds { get; }

    /// <summary>
    /// Moves the point into the inner shape's space instead of moving the shape. For a circle of
    /// radius 3 scaled by 2, a point 10 from the centre maps to 5, and (5 - 3) * 2 = 4 matches 10 -
    /// 6.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p) => _inner.Distance(Vector2.Transform(p, _inverse)) * _scale;
}

/// <summary>Staggered rows of rounded bricks over an area, some left out; only nearby cells are looked at.</summary>
internal sealed class BrickShape : Shape
{
    private readonly Bounds _area;
    private readonly float _rowH;
    private readonly float _brickW;
    private readonly int _seed;
    private readonly float _keep;
    private readonly float _top;

    public BrickShape(Bounds area, float rowH, float brickW, int seed, float keep)
    {
        _area = area;
        _rowH = rowH;
        _brickW = brickW;
        _seed = seed;
        _keep = keep;
        _top = area.MinY + 2.5f;
        Bounds = area;
    }

    public override Bounds Bounds { get; }

    public bool HasBrick(int row, int col, out float x, out float y)
    {
        y = _top + (row * _rowH);
        x = _area.MinX - Shift(row) + (col * _brickW);
        // Tests only the brick's top and left edges, so a brick that starts within the limits may
        // run past them. Both out values are set even when the answer is false.
        if (row < 0 || col < 0 || y >= _area.MaxY - 1f || x >= _area.MaxX)
        {
            return false;
        }

        // The same seed and place give the same answer on every call, so the pattern is stable
        // from point to point. The hash lies from 0 up to but not including 1: keep 0 draws no
        // brick and keep 1 draws all.
        return Hash(_seed, (row * 31) + (int)x) < _keep;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p)
    {
        // Also the cap on the result: with no brick in the nine cells searched, this is what the
        // caller gets.
        var best = MathF.Min(_rowH, _brickW);
        var row = (int)MathF.Floor((p.Y - _top) / _rowH);
        // Half a brick, less a margin that leaves gaps of 1.4 between neighbours in a row and 1.2
        // between rows.
        var half = new Vector2((_brickW / 2f) - 0.7f, (_rowH / 2f) - 0.6f);
        for (var r = row - 1; r <= row + 1; r++)
        {
            // Worked out again for each row, because odd rows are shifted by half a brick.
            var col = (int)MathF.Floor((p.X - _area.MinX + Shift(r)) / _brickW);
            for (var c = col - 1; c <= col + 1; c++)
            {
                // Measure first: the hash that says whether the brick is there costs more.
                var x = _area.MinX - Shift(r) + (c * _brickW);
                var y = _top + (r * _rowH);
                var center = new Vector2(x + (_brickW / 2f), y + (_rowH / 2f));
                // The rounded box formula of RoundedRectShape with a corner radius of 1.
                var q = Vector2.Abs(p - center) - half + Vector2.One;
                var d = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - 1f;
                if (d < best && HasBrick(r, c, out _, out _))
                {
                    best = d;
                }
            }
        }

        return best;
    }

    /// <summary>
    /// The bit test also holds for the negative rows that Distance tries above the area, where row
    /// % 2 would give -1.
    /// </summary>
    private float Shift(int row) => (row & 1) == 0 ? 0f : _brickW / 2f;

    private static float Hash(int seed, int i)
    {
        // The products are meant to wrap around, even in a build that checks for overflow.
        unchecked
        {
            var h = (uint)((seed * 374761393) + (i * 668265263));
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            // A float holds 24 bits exactly, so the largest value, 0xFFFFFF, does not round up to
            // 1.
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }
}
