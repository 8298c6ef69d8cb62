using System.Numerics;
using Engine;
using Game.Core;
using Game.Village.Structures;

namespace Game.Village.Editor;

// What the player sees under the finger: a structure's picture stands up from its footprint, so a
// touch on a wall or on the top of a storage may land on the ground behind it. A press or release on
// the drawn part of a picture belongs to that structure, the one drawn on top where pictures overlap.
public sealed partial class ControllerManager
{
    // a structure grabbed by its picture away from its footprint keeps that distance while dragged
    private int[]? _grabOffset;
    private bool _grabbedByPicture;

    // this frame's touch went to a picture rather than to what the ray down found
    private bool _touchedByPicture;

    /// <summary>The structure, wall or obstacle of the shown map whose picture is drawn on top at a screen point; none when only ground shows there.</summary>
    public SceneObject? DrawnAt(Camera camera, Vector2 screenPoint)
    {
        var context = GameManager._instance;
        var parents = context?.initialDataLoader?.parentBuildings;
        var map = context?.indexMap ?? 0;
        if (parents == null || map < 0 || map >= parents.Length || parents[map] is not { } parent)
        {
            return null;
        }

        SceneObject? best = null;
        var bestOrder = int.MinValue;
        var bestDepth = float.MaxValue;
        var forward = camera.Transform.Forward;
        var eye = camera.Transform.Position;
        var children = parent.Owner.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var structure = children[i];
            if (!structure.ActiveSelf || structure.IsDestroyed || structure.IsDestroyPending
                || !(structure.CompareTag(VillageLayers.BuildingTag) || structure.CompareTag(GrupBuildingsTag) || structure.CompareTag(VillageLayers.ObstacleTag)))
            {
                continue;
            }

            if (TopDrawn(structure, camera, screenPoint, out var order) is { } renderer)
            {
                // drawn later is on top: a higher order, then the nearer on an equal one
                var depth = Vector3.Dot(renderer.Transform.Position - eye, forward);
                if (order > bestOrder || (order == bestOrder && depth < bestDepth))
                {
                    (best, bestOrder, bestDepth) = (structure, order, depth);
                }
            }
        }

        return best;
    }

    // the renderer of the structure's pictures drawn on top at the point, searched through its parts
    private static SpriteRenderer? TopDrawn(SceneObject o, Camera camera, Vector2 screenPoint, out int order)
    {
        SpriteRenderer? found = null;
        order = int.MinValue;
        if (o.GetComponent<SpriteRenderer>() is { } own && SpritePicking.Covers(own, camera, screenPoint))
        {
            (found, order) = (own, own.SortingOrder);
        }

        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveSelf && TopDrawn(children[i], camera, screenPoint, out var inner) is { } r && inner > order)
            {
                (found, order) = (r, inner);
            }
        }

        return found;
    }

    // what a press or release touched: the picture drawn on top under the finger, else what the ray down found
    private SceneObject TouchedObject(Camera camera, SceneObject underProbe, bool pressOrRelease)
    {
        if (!pressOrRelease || DrawnAt(camera, TouchPoint) is not { } drawn || drawn == underProbe)
        {
            return underProbe;
        }

        return drawn;
    }

    /// <summary>The screen rect around every drawn part of a structure's pictures; none when it draws nothing.</summary>
    public static UiBounds? DrawnBounds(SceneObject structure, Camera camera)
    {
        UiBounds? bounds = null;
        if (structure.GetComponent<SpriteRenderer>() is { } own && SpritePicking.DrawnRect(own, camera) is { Width: > 0, Height: > 0 } rect)
        {
            bounds = rect;
        }

        var children = structure.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveSelf && DrawnBounds(children[i], camera) is { } inner)
            {
                bounds = bounds is { } b ? UiBounds.FromCorners(Vector2.Min(b.Min, inner.Min), Vector2.Max(b.Max, inner.Max)) : inner;
            }
        }

        return bounds;
    }
}
