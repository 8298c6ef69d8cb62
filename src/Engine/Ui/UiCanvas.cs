using System.Numerics;

namespace Engine;

public enum UiRenderMode
{
    /// <summary>Drawn over the scene, in screen space.</summary>
    ScreenOverlay,
}

/// <summary>
/// The root of a UI tree. Its children are laid out in canvas units: the reference resolution
/// scaled to the window, origin at the bottom left, y up. The canvas fills the whole screen.
/// </summary>
public sealed class UiCanvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);

    /// <summary>0 scales with the window's width, 1 with its height; in between blends the two.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>
    /// The least size in canvas units the canvas keeps, on either axis (0 sets none): a window too
    /// narrow or too low for it scales the canvas down further, so what is laid out within it stays on
    /// the screen. Null takes the UI system's <see cref="UiSystem.CanvasMinimumSize"/>.
    /// </summary>
    public Vector2? MinimumSize { get; set; }

    /// <summary>Canvases with a higher order are drawn later, on top.</summary>
    public int SortOrder { get; set; }

    public UiRenderMode RenderMode { get; set; } = UiRenderMode.ScreenOverlay;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor => ScaleFor(Runtime.Screen.Width, Runtime.Screen.Height);

    /// <summary>The canvas size in canvas units.</summary>
    public Vector2 Size => ScreenSize / ScaleFactor;

    private Vector2 ScreenSize => new(Math.Max(1, Runtime.Screen.Width), Math.Max(1, Runtime.Screen.Height));

    /// <summary>The scale for a window size. Blending in log space keeps a window twice as wide and half as tall at the same scale for 0.5.</summary>
    public float ScaleFor(int screenWidth, int screenHeight)
    {
        var rw = ReferenceResolution.X > 0 ? ReferenceResolution.X : 1;
        var rh = ReferenceResolution.Y > 0 ? ReferenceResolution.Y : 1;
        var lw = MathF.Log2(Math.Max(1, screenWidth) / rw);
        var lh = MathF.Log2(Math.Max(1, screenHeight) / rh);
        var m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        var scale = MathF.Pow(2, lw + ((lh - lw) * m));
        var least = MinimumSize ?? Runtime.Ui.CanvasMinimumSize;
        if (least.X > 0)
        {
            scale = MathF.Min(scale, Math.Max(1, screenWidth) / least.X);
        }

        if (least.Y > 0)
        {
            scale = MathF.Min(scale, Math.Max(1, screenHeight) / least.Y);
        }

        return scale;
    }

    public Vector2 CanvasToScreen(Vector2 p)
    {
        var s = ScaleFactor;
        return new Vector2(p.X * s, ScreenSize.Y - (p.Y * s));
    }

    public Vector2 ScreenToCanvas(Vector2 p)
    {
        var s = ScaleFactor;
        return new Vector2(p.X / s, (ScreenSize.Y - p.Y) / s);
    }

    public UiBounds CanvasToScreen(UiBounds r) => UiBounds.FromCorners(CanvasToScreen(r.Min), CanvasToScreen(r.Max));

    /// <summary>The rectangle a UI object covers on screen, in pixels from the top left.</summary>
    public UiBounds GetScreenRect(UiRect rect) => rect.GetScreenRect();

    internal UiFrame RootFrame => new(new UiBounds(0, 0, Size.X, Size.Y), Vector2.Zero, Vector2.One);

    protected override void OnEnabled() => Runtime.Ui.Register(this);

    protected override void OnDisabled() => Runtime.Ui.Unregister(this);
}

/// <summary>
/// Where a rect lies: its unscaled rectangle in its own local units, and how those units map to
/// canvas units (canvas = Origin + local * Scale), which carries every local scale above it.
/// </summary>
internal readonly record struct UiFrame(UiBounds Local, Vector2 Origin, Vector2 Scale)
{
    public Vector2 ToCanvas(Vector2 local) => Origin + (local * Scale);

    public UiBounds CanvasRect => UiBounds.FromCorners(ToCanvas(Local.Min), ToCanvas(Local.Max));
}
