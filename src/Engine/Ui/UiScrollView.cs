using System.Numerics;

namespace Engine;

/// <summary>
/// Content larger than its viewport, moved by dragging and by the wheel. The content is kept
/// covering the viewport; content smaller than the viewport sits at its top left.
/// </summary>
public sealed class UiScrollView : UiInteractable
{
    private UiRect? _viewport;

    /// <summary>Raised with the normalized position when the content moves.</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>The visible area; the scroll view's own rect when not set.</summary>
    public UiRect Viewport
    {
        get => _viewport is { IsDestroyed: false } ? _viewport : Rect;
        set => _viewport = value;
    }

    /// <summary>The moving rect, a child of the viewport.</summary>
    public UiRect? Content { get; set; }

    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    /// <summary>Canvas units moved by one wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    /// <summary>Whether content outside the viewport is hidden and cannot be hit.</summary>
    public bool Clipping
    {
        get => Viewport.ClipsChildren;
        set => Viewport.ClipsChildren = value;
    }

    /// <summary>Being dragged by the pointer.</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>X from 0 (left edge shown) to 1 (right edge); y from 0 (bottom shown) to 1 (top).</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content == null)
            {
                return new Vector2(0, 1);
            }

            var v = Viewport.GetCanvasRect();
            var c = Content.GetCanvasRect();
            var w = c.Width - v.Width;
            var h = c.Height - v.Height;
            return new Vector2(
                w > 0 ? Math.Clamp((v.X - c.X) / w, 0f, 1f) : 0f,
                h > 0 ? Math.Clamp((v.Y - c.Y) / h, 0f, 1f) : 1f);
        }

        set
        {
            if (Content == null)
            {
                return;
            }

            var v = Viewport.GetCanvasRect();
            var c = Content.GetCanvasRect();
            var shift = Vector2.Zero;
            if (Horizontal)
            {
                shift.X = v.X - (Math.Clamp(value.X, 0f, 1f) * Math.Max(0, c.Width - v.Width)) - c.X;
            }

            if (Vertical)
            {
                var h = c.Height - v.Height;
                var bottom = h > 0 ? v.Y - (Math.Clamp(value.Y, 0f, 1f) * h) : v.YMax - c.Height;
                shift.Y = bottom - c.Y;
            }

            MoveContent(shift);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedPosition.X;
        set => NormalizedPosition = NormalizedPosition with { X = value };
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => NormalizedPosition = NormalizedPosition with { Y = value };
    }

    /// <summary>Moves the content by canvas units (y up) on the enabled axes, kept in bounds.</summary>
    public void ScrollBy(Vector2 canvasDelta)
    {
        if (!Horizontal)
        {
            canvasDelta.X = 0;
        }

        if (!Vertical)
        {
            canvasDelta.Y = 0;
        }

        MoveContent(canvasDelta);
    }

    /// <summary>Pulls the content back inside its bounds, after its size or the viewport changed.</summary>
    public void Clamp() => MoveContent(Vector2.Zero, notify: false);

    internal void Wheel(float notches)
    {
        // the wheel away from the user shows what is above (or to the left)
        var d = notches * ScrollSensitivity;
        ScrollBy(Vertical ? new Vector2(0, -d) : new Vector2(d, 0));
    }

    internal void DragByPixels(Vector2 screenDelta)
    {
        var scale = Viewport.Canvas?.ScaleFactor ?? 1f;
        ScrollBy(new Vector2(screenDelta.X / scale, -screenDelta.Y / scale));
    }

    private void MoveContent(Vector2 canvasDelta, bool notify = true)
    {
        if (Content == null)
        {
            return;
        }

        var before = NormalizedPosition;
        var v = Viewport.GetCanvasRect();
        var c = Content.GetCanvasRect();
        var x = c.X + canvasDelta.X;
        var y = c.Y + canvasDelta.Y;
        if (Horizontal)
        {
            x = c.Width > v.Width ? Math.Clamp(x, v.XMax - c.Width, v.X) : v.X;
        }

        if (Vertical)
        {
            y = c.Height > v.Height ? Math.Clamp(y, v.Y - (c.Height - v.Height), v.Y) : v.YMax - c.Height;
        }

        var shift = new Vector2(x - c.X, y - c.Y);
        if (MathF.Abs(shift.X) < 1e-4f && MathF.Abs(shift.Y) < 1e-4f)
        {
            return;
        }

        // canvas units to the units the content's anchored position is in
        var parentScale = Content.ParentFrame().Scale;
        Content.AnchoredPosition += new Vector2(
            parentScale.X != 0 ? shift.X / parentScale.X : 0,
            parentScale.Y != 0 ? shift.Y / parentScale.Y : 0);
        var after = NormalizedPosition;
        if (notify && after != before)
        {
            OnValueChanged.Invoke(after);
        }
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        Runtime.Ui.Register(this);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        IsDragging = false;
        Runtime.Ui.Unregister(this);
    }
}
