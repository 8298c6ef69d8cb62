/*
 * The tween methods give the manager a getter and a setter over one transform property, then tag
 * the tween with the transform. The getter is first read when the tween begins, after any delay,
 * so the start value is the one held then. KillTweens finds the tweens again by that tag.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Tween shortcuts on a transform. They play on the runtime of the transform's object and take
/// the transform as their target, so destroying the object stops them.
/// </summary>
public static class TransformTweens
{
    /// <summary>
    /// A second scale tween does not replace a running one; both write, and the one added later
    /// wins the frame.
    /// </summary>
    public static ValueTween<Vector3> ScaleTo(this Transform transform, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return ManagerOf(transform)
            .To(() => transform.LocalScale, v => transform.LocalScale = v, end, duration)
            .SetTarget(transform);
    }

    /// <summary>
    /// One number serves all three axes, so 2 becomes (2, 2, 2); the other overload checks for
    /// null.
    /// </summary>
    public static ValueTween<Vector3> ScaleTo(this Transform transform, float end, float duration) =>
        transform.ScaleTo(new Vector3(end), duration);

    /// <summary>Moves the world position.</summary>
    public static ValueTween<Vector3> MoveTo(this Transform transform, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return ManagerOf(transform)
            .To(() => transform.Position, v => transform.Position = v, end, duration)
            .SetTarget(transform);
    }

    public static ValueTween<Vector3> MoveLocalTo(this Transform transform, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return ManagerOf(transform)
            .To(() => transform.LocalPosition, v => transform.LocalPosition = v, end, duration)
            .SetTarget(transform);
    }

    /// <summary>
    /// The offset is strength * sin(2π * vibrato * t) * (1 - t). With vibrato 10, t = 0.025 gives
    /// 0.975 of the strength; at 0.075 it is -0.925 times elasticity.
    /// </summary>
    public static PunchTween PunchScale(this Transform transform, Vector3 strength, float duration, int vibrato = 10, float elasticity = 1f)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return ManagerOf(transform)
            .Punch(() => transform.LocalScale, v => transform.LocalScale = v, strength, duration, vibrato, elasticity)
            .SetTarget(transform);
    }

    /// <summary>Punches the local position.</summary>
    public static PunchTween PunchPosition(this Transform transform, Vector3 strength, float duration, int vibrato = 10, float elasticity = 1f)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return ManagerOf(transform)
            .Punch(() => transform.LocalPosition, v => transform.LocalPosition = v, strength, duration, vibrato, elasticity)
            .SetTarget(transform);
    }

    /// <summary>Kills the tweens of this transform; returns how many.</summary>
    public static int KillTweens(this Transform transform, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(transform);
        // Matches by reference, so a tween given another target later is missed, and parts of a
        // sequence are neither killed nor counted.
        return ManagerOf(transform).Kill(transform, complete);
    }

    private static TweenManager ManagerOf(Transform transform) => transform.Owner.Runtime.Tweens;
}
