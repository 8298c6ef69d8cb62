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
