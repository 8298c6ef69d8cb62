using System.Numerics;
using Engine;

namespace Game.Tutorial;

/// <summary>
/// Keeps a HUD arrow over a village object: the HUD draws only its own objects, so an arrow meant for
/// a structure stays on the HUD and follows the structure's place on the screen, hidden while the
/// structure is behind the camera.
/// </summary>
public sealed class WorldArrowAnchor : Component
{
    public SceneObject? target;

    /// <summary>The arrow's place beside the target's screen point, in HUD units.</summary>
    public Vector2 offset;

    protected override void OnLateUpdate()
    {
        if (GetComponent<UiRect>() is not { } rect || rect.Canvas is not { } canvas || Camera.MainOf(Runtime) is not { } camera)
        {
            return;
        }

        if (target is not { IsDestroyed: false } t || camera.WorldToScreenPoint(t.Transform.Position) is not { Z: > 0 } p)
        {
            rect.AnchoredPosition = new Vector2(-10000, -10000);
            return;
        }

        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.AnchoredPosition = canvas.ScreenToCanvas(new Vector2(p.X, p.Y)) + offset;
    }
}
