using System.Numerics;
using Engine;
using Color = Engine.Color;

namespace Game.Scenes;

/// <summary>Pieces that scenes built in code share: the tilted village camera and a checkered ground.</summary>
public static class SceneKit
{
    /// <summary>The orthographic main camera, tilted down on the ground plane from forty units away.</summary>
    public static Camera TiltedCamera(float orthographicSize, Color background)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camera.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = orthographicSize;
        cam.BackgroundColor = background;
        camera.Transform.Rotation = Transform.FromEuler(new Vector3(40f, 45f, 0f));
        camera.Transform.Position = Vector3.Zero - (camera.Transform.Forward * 40f);
        return cam;
    }

    /// <summary>Square cells of two greens from -half to half on both axes, under one "Ground" object.</summary>
    public static SceneObject CheckeredGround(int half, Color light, Color dark, bool outline = true)
    {
        var ground = new SceneObject("Ground");
        for (var x = -half; x < half; x++)
        {
            for (var z = -half; z < half; z++)
            {
                var tile = new SceneObject($"Tile {x},{z}", ground);
                tile.Transform.LocalPosition = new Vector3(x + 0.5f, 0, z + 0.5f);
                var mesh = tile.AddComponent<MeshRenderer>();
                mesh.Shape = MeshShape.Plane;
                mesh.Outline = outline;
                mesh.Color = ((x + z) & 1) == 0 ? light : dark;
            }
        }

        return ground;
    }
}
