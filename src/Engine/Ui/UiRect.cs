using System.Numerics;

namespace Engine;

/// <summary>
/// The rectangle of a UI object, relative to the nearest parent rect (or the canvas).
/// Units are canvas units with y up. Anchors are fractions of the parent rect; the pivot is a
/// fraction of this rect and is the point the anchored position places and the local scale
/// scales around. Rotation and local position of the transform are not used.
/// </summary>
public sealed class UiRect : Component
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    public Vector2 AnchorMin { get; set; } = Half;

    public Vector2 AnchorMax { get; set; } = Half;

    public Vector2 Pivot { get; set; } = Half;

    /// <summary>The pivot's offset from the anchor point (or from the pivot's spot between stretched anchors).</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size on top of the distance between the anchors; the plain size when anchors meet.</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Children are drawn and hit only inside this rect (a scroll view's viewport).</summary>
    public bool ClipsChildren { get; set; }

    /// <summary>The canvas this rect belongs to, or null when it has none.</summary>
    public UiCanvas? Canvas => Owner.GetComponentInParent<UiCanvas>();

    /// <summary>Unscaled size in canvas units.</summary>
    public Vector2 Size => ComputeFrame().Local.Size;

    public float Width => Size.X;

    public float Height => Size.Y;

    /// <summary>The rect in canvas units with every local scale applied.</summary>
    public UiBounds GetCanvasRect() => ComputeFrame().CanvasRect;

    /// <summary>The rect on screen, in pixels from the top left, with every local scale applied.</summary>
    public UiBounds GetScreenRect()
    {
        var canvasRect = GetCanvasRect();
        var canvas = Canvas;
        return canvas != null ? canvas.CanvasToScreen(canvasRect) : WithoutCanvasToScreen(canvasRect);
    }

    public Vector2 ScreenCenter => GetScreenRect().Center;

    public bool ContainsScreenPoint(Vector2 screenPoint) => GetScreenRect().Contains(screenPoint);

    public void SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
    }

    /// <summary>Sets sizeDelta so the rect has this size, whatever its anchors.</summary>
    public void SetSize(Vector2 size)
    {
        var parentSize = ParentFrame().Local.Size;
        SizeDelta = size - ((AnchorMax - AnchorMin) * parentSize);
    }

    public void SetSize(float width, float height) => SetSize(new Vector2(width, height));

    public void SetWidth(float width) => SetSize(new Vector2(width, Size.Y));

    public void SetHeight(float height) => SetSize(new Vector2(Size.X, height));

    /// <summary>Fills the parent rect, leaving the given insets.</summary>
    public void StretchToParent(float left = 0, float right = 0, float top = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        var insets = new Vector2(left + right, top + bottom);
        SizeDelta = -insets;
        AnchoredPosition = new Vector2(left, bottom) - (insets * Pivot);
    }

    /// <summary>Anchors and pivots the rect at one of the parent's nine points, offset and sized in canvas units.</summary>
    public void Place(UiAnchor anchor, Vector2 offset, Vector2 size)
    {
        var p = anchor.ToVector();
        AnchorMin = p;
        AnchorMax = p;
        Pivot = p;
        AnchoredPosition = offset;
        SizeDelta = size;
    }

    internal UiFrame ComputeFrame()
    {
        var canvas = Owner.GetComponent<UiCanvas>();
        return canvas != null ? canvas.RootFrame : PlaceIn(ParentFrame());
    }

    internal UiFrame ParentFrame()
    {
        for (var o = Owner.Parent; o != null; o = o.Parent)
        {
            if (o.GetComponent<UiCanvas>() is { } canvas)
            {
                return canvas.RootFrame;
            }

            if (o.GetComponent<UiRect>() is { } rect)
            {
                return rect.ComputeFrame();
            }
        }

        // no canvas: one unit a pixel over the whole screen
        return new UiFrame(new UiBounds(0, 0, Runtime.Screen.Width, Runtime.Screen.Height), Vector2.Zero, Vector2.One);
    }

    /// <summary>This rect's frame inside its parent's frame.</summary>
    internal UiFrame PlaceIn(in UiFrame parent)
    {
        var p = parent.Local;
        var anchorLo = p.Min + (AnchorMin * p.Size);
        var anchorHi = p.Min + (AnchorMax * p.Size);
        var size = Vector2.Max(Vector2.Zero, anchorHi - anchorLo + SizeDelta);
        var pivotAt = anchorLo + ((anchorHi - anchorLo) * Pivot) + AnchoredPosition;
        var min = pivotAt - (size * Pivot);

        // own units are the parent's units scaled around the pivot
        var s = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
        var origin = parent.Origin + (parent.Scale * (pivotAt - (s * pivotAt)));
        return new UiFrame(new UiBounds(min.X, min.Y, size.X, size.Y), origin, parent.Scale * s);
    }

    private UiBounds WithoutCanvasToScreen(UiBounds r) =>
        new(r.X, Runtime.Screen.Height - r.YMax, r.Width, r.Height);
}
