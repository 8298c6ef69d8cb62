/*
 * Forwards each ray query, overlap query and layer-pair setting to the physics world of the
 * current runtime, so callers need no reference to a world. It keeps no state: ignored pairs and
 * colliders live in that world, and buffers belong to the caller.
 */
using System.Numerics;

namespace Engine;

/// <summary>Queries on the current runtime's physics world.</summary>
public static class Physics
{
    public const int AllLayers = LayerMask.AllLayers;

    /// <summary>
    /// Looked up on every call rather than cached, so calls follow a change of the current runtime.
    /// </summary>
    private static PhysicsWorld World => EngineRuntime.Current.Physics;

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = true) =>
        World.Raycast(ray, out hit, maxDistance, layerMask, includeTriggers);

    /// <summary>
    /// The Ray constructor normalizes direction, so maxDistance counts world units whatever its
    /// length: (0, 0, 5) with maxDistance 10 reaches 10 units, not 50.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = true) =>
        World.Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask, includeTriggers);

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = true) =>
        World.RaycastAll(ray, maxDistance, layerMask, includeTriggers);

    /// <summary>Into the caller's buffer, nearest first; returns how many were written. Allocates nothing.</summary>
    public static int RaycastAll(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = true) =>
        World.RaycastAll(ray, results, maxDistance, layerMask, includeTriggers);

    /// <summary>Into the caller's buffer, in creation order; returns how many were written. Allocates nothing.</summary>
    public static int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers, bool includeTriggers = true) =>
        World.OverlapSphere(center, radius, results, layerMask, includeTriggers);

    /// <summary>Into the caller's buffer, in creation order; returns how many were written. Allocates nothing.</summary>
    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, Collider[] results, int layerMask = AllLayers, bool includeTriggers = true) =>
        World.OverlapBox(center, halfExtents, rotation, results, layerMask, includeTriggers);

    /// <summary>
    /// Returns an array sized by the result, so no hit is dropped as with a short buffer.
    /// </summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, bool includeTriggers = true) =>
        World.OverlapSphere(center, radius, layerMask, includeTriggers);

    /// <summary>
    /// The world normalizes rotation first; halfExtents of (1, 1, 1) span 2 units per axis.
    /// </summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask = AllLayers, bool includeTriggers = true) =>
        World.OverlapBox(center, halfExtents, rotation, layerMask, includeTriggers);

    /// <summary>
    /// Stored for both orders of the pair and read only by the trigger step, so queries still find
    /// both layers. A pair already in contact gets its exit at the next fixed step.
    /// </summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) =>
        World.IgnoreLayerCollision(layerA, layerB, ignore);

    /// <summary>
    /// Throws for a layer outside 0 to 31, as the setter does.
    /// </summary>
    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => World.GetIgnoreLayerCollision(layerA, layerB);
}
