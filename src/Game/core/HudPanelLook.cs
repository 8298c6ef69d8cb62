using System.Numerics;
using Engine;

namespace Game.Core;

/// <summary>
/// The opening look of a panel built with the HUD: closing the panels leaves its backdrop clear and its
/// window at scale 0 for the panel's own opening to play; until a panel has one, this brings both back
/// whenever the panel shows.
/// </summary>
public sealed class HudPanelLook : Component
{
    public const float FadeSeconds = 0.2f;

    /// <summary>The dimming image behind the window.</summary>
    public UiImage? backdrop;

    /// <summary>The part that grows in.</summary>
    public SceneObject? window;

    /// <summary>The backdrop's colour when shown.</summary>
    public Color backdropColor = new(0, 0, 0, 0.6f);

    /// <summary>A panel built by the HUD until the panel's own is put in its slot.</summary>
    public bool isStandIn = true;

    protected override void OnEnabled()
    {
        if (backdrop != null && backdrop.Color.A == 0f)
        {
            backdrop.Color = backdropColor with { A = 0f };
            UIManager.FadeTo(backdrop, backdropColor.A, FadeSeconds);
        }

        if (window != null && window.Transform.LocalScale == Vector3.Zero)
        {
            window.Transform.ScaleTo(Vector3.One, UIManager.PanelOpenSeconds).SetEase(EaseType.OutBack);
        }
    }
}
