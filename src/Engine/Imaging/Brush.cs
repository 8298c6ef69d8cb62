/*
 * Turns a point in drawing units into a colour, so a painter can fill a shape with one colour or a
 * gradient. Callers get brushes from the static factories or by implicit conversion from a colour,
 * while the concrete classes stay internal. The gradient brushes sort their stops and work out
 * their geometry once, in the constructor; At then maps a point to a place t along the gradient
 * and blends the stops around it. No brush changes its fields after construction.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Imaging;

/// <summary>What a shape is filled with: one colour or a gradient, sampled in drawing units.</summary>
public abstract class Brush
{
    public static implicit operator Brush(Color color) => new SolidBrush(color);

    public abstract Color At(Vector2 p);

    /// <summary>The one colour everywhere, when there is one; lets the painter skip sampling.</summary>
    public virtual Color? Solid => null;

    public static Brush Of(Color color) => new SolidBrush(color);

    /// <summary>Top colour at y = top, bottom colour at y = bottom, clamped beyond.</summary>
    public static Brush Vertical(float top, float bottom, Color topColor, Color bottomColor) =>
        new LinearBrush(new Vector2(0, top), new Vector2(0, bottom), [(0f, topColor), (1f, bottomColor)]);

    /// <summary>
    /// Stop places are fractions of the way: 0 lies at from and 1 at to. Stops may come in any
    /// order, but an empty list throws.
    /// </summary>
    public static Brush Linear(Vector2 from, Vector2 to, params (float At, Color Color)[] stops) => new LinearBrush(from, to, stops);

    public static Brush Radial(Vector2 center, float radius, Color inner, Color outer) =>
        new RadialBrush(center, radius, [(0f, inner), (1f, outer)]);

    public static Brush Radial(Vector2 center, float radius, params (float At, Color Color)[] stops) => new RadialBrush(center, radius, stops);

    /// <summary>A gradient's stops in the order of their places; a gradient needs one at least.</summary>
    protected static (float At, Color Color)[] SortedStops((float At, Color Color)[] stops)
    {
        if (stops.Length == 0)
        {
            throw new ArgumentException("A gradient needs at least one stop.", nameof(stops));
        }

        // OrderBy is stable, so stops sharing a place keep their given order, which decides the
        // colours on either side of a hard edge. The result is a new array, leaving the caller's
        // untouched.
        return stops.OrderBy(s => s.At).ToArray();
    }

    /// <summary>
    /// Needs sorted, non-empty stops, as SortedStops returns them; t outside their range takes the
    /// nearest end colour.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    protected static Color Sample((float At, Color Color)[] stops, float t)
    {
        if (t <= stops[0].At)
        {
            return stops[0].Color;
        }

        for (var i = 1; i < stops.Length; i++)
        {
            // The first stop at or past t closes the span. With stops at 0, 0.5 and 1, t = 0.75
            // ends at i = 2 and blends by (0.75 - 0.5) / 0.5 = 0.5.
            if (t <= stops[i].At)
            {
                var (a, ca) = stops[i - 1];
                var (b, cb) = stops[i];
                return Color.LerpUnclamped(ca, cb, b > a ? (t - a) / (b - a) : 1f);
            }
        }

        return stops[^1].Color;
    }
}

internal sealed class SolidBrush(Color color) : Brush
{
    public override Color? Solid => color;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override Color At(Vector2 p) => color;
}

internal sealed class LinearBrush : Brush
{
    private readonly Vector2 _from;
    private readonly Vector2 _dir;
    private readonly (float At, Color Color)[] _stops;

    public LinearBrush(Vector2 from, Vector2 to, (float At, Color Color)[] stops)
    {
        _stops = SortedStops(stops);
        _from = from;
        var d = to - from;
        var lenSq = d.LengthSquared();
        // Dividing by the squared length makes the dot product in At run from 0 at from to 1 at
        // to. From (0, 20) to (0, 84), y = 52 gives 32 * 64 / 4096 = 0.5. Coinciding ends would
        // divide by zero, so t stays 0 instead.
        _dir = lenSq > 0f ? d / lenSq : Vector2.Zero;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override Color At(Vector2 p)
    {
        var t = Vector2.Dot(p - _from, _dir);
        if (_stops.Length != 2)
        {
            return Sample(_stops, t);
        }

        // Two stops are the common case; skip the search.
        var (a, ca) = _stops[0];
        var (b, cb) = _stops[1];
        // Clamping holds the end colours beyond the stops. Two stops at one place would divide by
        // zero, so they become a sharp step there.
        var k = b > a ? Math.Clamp((t - a) / (b - a), 0f, 1f) : (t < a ? 0f : 1f);
        return new Color(ca.R + ((cb.R - ca.R) * k), ca.G + ((cb.G - ca.G) * k), ca.B + ((cb.B - ca.B) * k), ca.A + ((cb.A - ca.A) * k));
    }
}

internal sealed class RadialBrush : Brush
{
    private readonly Vector2 _center;
    private readonly float _inv;
    private readonly (float At, Color Color)[] _stops;

    public RadialBrush(Vector2 center, float radius, (float At, Color Color)[] stops)
    {
        _stops = SortedStops(stops);
        _center = center;
        // The inverse turns distance into t with one multiplication per sample: 0 at the centre, 1
        // at the radius. A radius of zero or less gives t = 0 everywhere.
        _inv = radius > 0f ? 1f / radius : 0f;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override Color At(Vector2 p) => Sample(_stops, Vector2.Distance(p, _center) * _inv);
}
