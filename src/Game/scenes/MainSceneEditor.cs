using System.Numerics;
using Engine;
using Game.Core;
using Game.Village;
using Game.Village.Editor;
using Game.Village.Structures;

namespace Game.Scenes;

/// <summary>
/// The main scene's editing controller with its probe, the four move arrows and the camera button,
/// over the village ground; the scene context reaches it as its controllerManager.
/// </summary>
public static class MainSceneEditor
{
    /// <summary>Builds the controller under <paramref name="root"/> and gives it to <paramref name="context"/>.</summary>
    public static ControllerManager Build(GameManager context, SceneObject root, SceneObject? terrain)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(root);
        var editor = new SceneObject("ControllerManager", root).AddComponent<ControllerManager>();
        editor.terrain = terrain;

        var pointer = new SceneObject("Pointer", editor.Owner);
        pointer.AddComponent<StructureData>();
        editor.pointer = pointer;

        // children 0 and 3 along the grid's z axis, 1 and 2 along its x axis
        var arrows = new SceneObject("ArrowMove", editor.Owner);
        Vector3[] offsets = [Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitX, -Vector3.UnitZ];
        var colours = arrows.AddComponent<ArrowBuildingScript>();
        colours.arrowMaterials = new SpriteRenderer?[offsets.Length];
        colours.normalColor = Enumerable.Repeat(Engine.Color.White, offsets.Length).ToArray();
        colours.prohibitColor = Enumerable.Repeat(new Engine.Color(1f, 0.3f, 0.3f), offsets.Length).ToArray();
        for (var i = 0; i < offsets.Length; i++)
        {
            var arrow = new SceneObject("Arrow" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), arrows);
            arrow.Transform.LocalPosition = offsets[i];
            colours.arrowMaterials[i] = arrow.AddComponent<SpriteRenderer>();
        }

        arrows.SetActive(false);
        editor.arrowMove = arrows;

        var cameraButton = new SceneObject("TriggerCamButton", editor.Owner);
        cameraButton.SetActive(false);
        editor.triggerCamButtom = cameraButton;

        editor.wallsParentTemplates = new SceneObject("WallsParentTemplates", editor.Owner);
        editor.pointerMask = LayerMask.FromLayer(VillageLayers.Terrain) | LayerMask.FromLayer(VillageLayers.Placed);
        editor.movingMask = LayerMask.FromLayer(VillageLayers.Terrain);
        context.controllerManager = editor;
        return editor;
    }
}
