using System.Numerics;
using Engine;
using Game.Village.Editor;
using Color = Engine.Color;

namespace Game.Scenes;

/// <summary>
/// The main scene's camera: orthographic, looking down on the village at 45 degrees from the
/// south-west corner, with the village camera control and its four screen-edge zones.
/// </summary>
public static class MainSceneCamera
{
    /// <summary>Side of one ground cell in world units.</summary>
    public const float CellSize = VillageGround.Size / VillageGround.Resolution;

    /// <summary>Cells along each side of a village map.</summary>
    public const int Cells = VillageGround.Resolution;

    /// <summary>Side of the village ground, centred on the origin.</summary>
    public const float GroundSize = CellSize * Cells;

    /// <summary>
    /// The camera's working height. With the 45-degree tilt every ground point in view lies at most
    /// about 900 units in front of the camera, within the 1000-unit reach of a held structure's ray to
    /// the edge zones.
    /// </summary>
    public const int Height = 400;

    public const float StartSize = 150f;

    /// <summary>How far past the ground's edge the bounds reach before the zoom shrinks them.</summary>
    public const float BoundsMargin = 200f;

    public static readonly Vector3 Tilt = new(45f, 45f, 0f);

    /// <summary>Creates the main camera over the centre of the ground; the caller keeps the controller as the scene context's camera control.</summary>
    public static NewCameraController Build()
    {
        var o = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = o.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = StartSize;
        camera.NearClip = 1f;
        camera.FarClip = 4000f;
        camera.BackgroundColor = new Color(0.32f, 0.55f, 0.26f);
        o.Transform.Rotation = Transform.FromEuler(Tilt);
        o.Transform.Position = PositionLookingAt(o.Transform.Forward, Vector3.Zero);

        var controller = o.AddComponent<NewCameraController>();
        controller.posYModif = Height;
        controller.speed = 6f;
        controller.maxZoomIn = 80f;
        controller.maxZoomOut = 350f;
        controller.threshold = 5f;
        controller.triggerButtons = BuildEdgeZones(o);

        // the pan bounds hold the camera itself, which stands off the point it looks at; sized to our
        // ground so the point looked at stays over the village at every zoom (they shrink by the zoom)
        var offset = o.Transform.Position;
        var reach = (GroundSize / 2f) + BoundsMargin;
        controller.westMin = (int)MathF.Round(offset.X - reach);
        controller.eastMax = (int)MathF.Round(offset.X + reach);
        controller.southMin = (int)MathF.Round(offset.Z - reach);
        controller.northMax = (int)MathF.Round(offset.Z + reach);

        // and, at the window's shape, the ground under the whole view: the backdrop the grid lies on
        var limits = o.AddComponent<GroundViewLimits>();
        limits.controller = controller;
        limits.centre = offset;
        limits.groundSize = MainSceneVillage.BackdropSize;
        limits.reach = reach;
        limits.sceneMaxZoomOut = controller.maxZoomOut;
        return controller;
    }

    /// <summary>Where a camera at the working height looking along forward sees ground point at the screen centre.</summary>
    public static Vector3 PositionLookingAt(Vector3 forward, Vector3 groundPoint)
    {
        var distance = (Height - groundPoint.Y) / -forward.Y;
        return groundPoint - (forward * distance);
    }

    private static SceneObject BuildEdgeZones(SceneObject camera)
    {
        var zones = new SceneObject("TriggerButtons", camera);
        zones.AddComponent<CameraEdgeZones>();
        (string Name, NewCameraController.partButton Button)[] edges =
        {
            ("TriggerLeft", NewCameraController.partButton.Left),
            ("TriggerRight", NewCameraController.partButton.Right),
            ("TriggerUp", NewCameraController.partButton.Up),
            ("TriggerBottom", NewCameraController.partButton.Buttom),
        };
        foreach (var (name, button) in edges)
        {
            var zone = new SceneObject(name, zones) { Layer = NewCameraController.EdgeZoneLayer, Tag = NewCameraController.EdgeZoneTag };
            zone.AddComponent<BoxCollider>();
            zone.AddComponent<CameraEdgeZone>().button = button;
        }

        return zones;
    }
}

/// <summary>
/// Holds the village camera's widest zoom and its pan bounds to what keeps the ground under the
/// whole view at the window's shape. Seen from the camera's corner the square ground is a diamond,
/// and the view's footprint on it reaches size × aspect sideways and size × √2 along the look; so
/// the point looked at may be at most half the ground's side less size × (1 + aspect / √2) from the
/// centre along either ground axis. The controller clamps its position to its bounds less the size,
/// so the bounds follow the size; a zoom out or a new window shape brings the view back at once.
/// </summary>
public sealed class GroundViewLimits : Component
{
    public NewCameraController? controller;

    /// <summary>The camera's position when it looks at the ground's centre.</summary>
    public Vector3 centre;

    /// <summary>Side of the square ground centred on the origin.</summary>
    public float groundSize;

    /// <summary>How far from the centre the bounds may reach at most, whatever the ground.</summary>
    public float reach;

    /// <summary>The widest zoom the scene allows.</summary>
    public float sceneMaxZoomOut;

    private float _aspect;
    private float _size;

    /// <summary>Ground half-extent per unit of size along the ground's axes, at an aspect ratio.</summary>
    public static float Spread(float aspect) => 1f + (aspect / MathF.Sqrt(2f));

    /// <summary>Room left at the widest zoom, so that the whole-unit bounds still hold the view.</summary>
    public const float EdgeRoom = 2f;

    /// <summary>The widest size that keeps a square ground of that side under the whole view.</summary>
    public static float WidestSize(float groundSize, float aspect) => ((groundSize / 2f) - EdgeRoom) / Spread(aspect);

    protected override void OnUpdate()
    {
        var camera = controller?.ViewCamera;
        if (controller == null || camera == null)
        {
            return;
        }

        var screen = Runtime.Screen;
        var aspect = screen.Width / (float)Math.Max(1, screen.Height);
        var reshaped = aspect != _aspect;
        _aspect = aspect;
        controller.maxZoomOut = Math.Max(controller.maxZoomIn, Math.Min(sceneMaxZoomOut, WidestSize(groundSize, aspect)));
        if (camera.OrthographicSize > controller.maxZoomOut)
        {
            camera.OrthographicSize = controller.maxZoomOut;
        }

        controller.tempZoom = Math.Min(controller.tempZoom, controller.maxZoomOut);
        var size = camera.OrthographicSize;
        var half = Math.Min(reach, (groundSize / 2f) - ((Spread(aspect) - 1f) * size));
        controller.westMin = (int)MathF.Ceiling(centre.X - half);
        controller.eastMax = (int)MathF.Floor(centre.X + half);
        controller.southMin = (int)MathF.Ceiling(centre.Z - half);
        controller.northMax = (int)MathF.Floor(centre.Z + half);

        // the controller clamps only while it is dragged; a wider view or a new window shape is held here
        if (reshaped || size > _size)
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(
                Math.Clamp(p.X, Math.Min(controller.westMin + size, controller.eastMax - size), controller.eastMax - size),
                p.Y,
                Math.Clamp(p.Z, Math.Min(controller.southMin + size, controller.northMax - size), controller.northMax - size));
        }

        _size = size;
    }
}
