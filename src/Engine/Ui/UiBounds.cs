using System.Numerics;

namespace Engine;

/// <summary>
/// An axis-aligned rectangle. In canvas units (X, Y) is the bottom-left corner with y up;
/// on screen it is the top-left corner in pixels with y down.
/// </summary>
public readonly record struct UiBounds(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(XMax, YMax);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    /// <summary>A rectangle spanning two corners in any order.</summary>
    public static UiBounds FromCorners(Vector2 a, Vector2 b)
    {
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        return new UiBounds(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>Half-open, so an empty rectangle contains nothing and neighbours never share a point.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < XMax && p.Y >= Y && p.Y < YMax;

    public UiBounds Intersect(UiBounds other)
    {
        var min = Vector2.Max(Min, other.Min);
        var max = Vector2.Max(min, Vector2.Min(Max, other.Max));
        return new UiBounds(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}

/// <summary>Nine points of a rectangle, used for anchors, pivots, text and child alignment.</summary>
public enum UiAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public static class UiAnchorExtensions
{
    /// <summary>The point as a fraction of the rectangle, y up (upper is 1).</summary>
    public static Vector2 ToVector(this UiAnchor anchor)
    {
        var i = (int)anchor;
        return new Vector2((i % 3) * 0.5f, 1f - ((i / 3) * 0.5f));
    }
}

/// <summary>Inner spacing of a layout group, in canvas units.</summary>
public readonly record struct UiPadding(float Left, float Right, float Top, float Bottom)
{
    public static UiPadding All(float value) => new(value, value, value, value);

    public float Horizontal => Left + Right;

    public float Vertical => Top + Bottom;
}
