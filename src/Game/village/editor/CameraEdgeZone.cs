using System.Numerics;
using Engine;

namespace Game.Village.Editor;

/// <summary>
/// One screen-edge zone of the village camera: a band of the screen and a box collider (layer 14,
/// tag "TriggerButton") covering the same band just in front of the camera, so that a held
/// structure's ray toward the camera tells whether the structure lies under a zone.
/// </summary>
public sealed class CameraEdgeZone : Component
{
    /// <summary>Which edge; also the number passed to the camera.</summary>
    public NewCameraController.partButton button = NewCameraController.partButton.Left;

    /// <summary>Depth of the band as a share of the screen height.</summary>
    public float thickness = 0.1f;

    /// <summary>Distance of the collider in front of the camera, in world units.</summary>
    public float depth = 2f;

    /// <summary>The band on the screen, in pixels from the top left.</summary>
    public UiBounds ScreenBand
    {
        get
        {
            var w = (float)Runtime.Screen.Width;
            var h = (float)Runtime.Screen.Height;
            var t = thickness * h;
            return button switch
            {
                NewCameraController.partButton.Left => new UiBounds(0, 0, t, h),
                NewCameraController.partButton.Right => new UiBounds(w - t, 0, t, h),
                NewCameraController.partButton.Up => new UiBounds(0, 0, w, t),
                _ => new UiBounds(0, h - t, w, t),
            };
        }
    }

    /// <summary>The pointer was on the band in the last frame.</summary>
    internal bool WasOver { get; set; }

    // the zoom changes how much ground a band of pixels covers
    internal void FitCollider(NewCameraController controller)
    {
        var camera = controller.ViewCamera;
        var box = GetComponent<BoxCollider>();
        if (camera == null || box == null)
        {
            return;
        }

        var screen = Runtime.Screen;
        var band = ScreenBand;
        var perPixel = 2f * camera.OrthographicSize / Math.Max(1, screen.Height);
        var centre = band.Center - new Vector2(screen.Width / 2f, screen.Height / 2f);
        Transform.LocalPosition = new Vector3(centre.X * perPixel, -centre.Y * perPixel, depth);
        box.Size = new Vector3(band.Width * perPixel, band.Height * perPixel, 1f);
    }
}

/// <summary>
/// The container of the edge zones: while the pointer is on a zone's band it asks the camera to pan
/// that way, and when the pointer leaves it lets go. All exits go before the enters, so moving from
/// one zone straight into another hands over in the same frame.
/// </summary>
public sealed class CameraEdgeZones : Component
{
    private readonly List<CameraEdgeZone> _zones = new();
    private NewCameraController? _controller;

    protected override void OnUpdate()
    {
        // looked up again only while there is none, so a frame does not walk up the parents
        if (_controller == null || _controller.IsDestroyed)
        {
            _controller = Owner.GetComponentInParent<NewCameraController>();
        }

        var controller = _controller;
        if (controller == null)
        {
            return;
        }

        _zones.Clear();
        for (var i = 0; i < Owner.ChildCount; i++)
        {
            var child = Owner.GetChild(i);
            if (child.ActiveInHierarchy && child.GetComponent<CameraEdgeZone>() is { IsActiveAndEnabled: true } zone)
            {
                _zones.Add(zone);
            }
        }

        var pointer = controller.PrimaryPointer;
        foreach (var zone in _zones)
        {
            zone.FitCollider(controller);
            var over = zone.ScreenBand.Contains(pointer);
            if (!over && zone.WasOver)
            {
                controller.UnMove();
            }
        }

        foreach (var zone in _zones)
        {
            var over = zone.ScreenBand.Contains(pointer);
            if (over)
            {
                controller.HoldBuildingCameraMove((int)zone.button);
            }

            zone.WasOver = over;
        }
    }
}
