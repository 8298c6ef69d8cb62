/*
 * Turns a tween's linear progress into eased progress: Evaluate settles both ends first, then
 * picks a formula by EaseType, with the bounce curve worked out piece by piece in a helper. It
 * keeps no state, so equal inputs give equal results.
 */
namespace Engine;

public enum EaseType
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InSine,
    OutSine,
    InOutSine,
    InBack,
    OutBack,
    InOutBack,
    OutElastic,
    OutBounce,
}

/// <summary>How a tween with several plays goes round: from the start again, or back and forth.</summary>
public enum LoopType
{
    Restart,
    /// <summary>
    /// In a Sequence, plays count from 0 and the odd ones run backward.
    /// </summary>
    Yoyo,
}

/// <summary>Easing curves: progress 0..1 in, eased progress out (exactly 0 and 1 at the ends).</summary>
public static class Ease
{
    /// <summary>The usual overshoot of the back curves (about 10% past the end).</summary>
    public const float DefaultOvershoot = 1.70158f;

    public static float Evaluate(EaseType ease, float t, float overshoot = DefaultOvershoot)
    {
        // the ends are exact whatever the curve, so a finished tween lands on its end value
        if (t <= 0f)
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        switch (ease)
        {
            case EaseType.InQuad:
                return t * t;
            case EaseType.OutQuad:
                return t * (2f - t);
            case EaseType.InOutQuad:
                // The second half mirrors the first about (0.5, 0.5): t = 0.25 gives 0.125 and t =
                // 0.75 gives 0.875.
                return t < 0.5f ? 2f * t * t : 1f - (Square((-2f * t) + 2f) / 2f);
            case EaseType.InCubic:
                return t * t * t;
            case EaseType.OutCubic:
                return 1f - Cube(1f - t);
            case EaseType.InOutCubic:
                return t < 0.5f ? 4f * t * t * t : 1f - (Cube((-2f * t) + 2f) / 2f);
            case EaseType.InSine:
                return 1f - MathF.Cos(t * MathF.PI / 2f);
            case EaseType.OutSine:
                return MathF.Sin(t * MathF.PI / 2f);
            case EaseType.InOutSine:
                return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case EaseType.InBack:
                // Dips below 0 before rising: with the default overshoot, t = 0.5 gives about
                // -0.088, so callers must accept values outside 0..1.
                return ((overshoot + 1f) * t * t * t) - (overshoot * t * t);
            case EaseType.OutBack:
            {
                var u = t - 1f;
                return 1f + ((overshoot + 1f) * u * u * u) + (overshoot * u * u);
            }

            case EaseType.InOutBack:
            {
                var s = overshoot * 1.525f;
                // Both halves give 0.5 at t = 0.5 whatever the overshoot, so they join without a
                // jump.
                return t < 0.5f
                    ? Square(2f * t) * (((s + 1f) * 2f * t) - s) / 2f
                    : ((Square((2f * t) - 2f) * (((s + 1f) * ((t * 2f) - 2f)) + s)) + 2f) / 2f;
            }

            case EaseType.OutElastic:
                // A fading sine around 1. Near t = 1 it is still about 1.0005, which the early
                // return above hides.
                return (MathF.Pow(2f, -10f * t) * MathF.Sin(((t * 10f) - 0.75f) * (2f * MathF.PI / 3f))) + 1f;
            case EaseType.OutBounce:
                return Bounce(t);
            default:
                // Linear lands here, as does any value without a case.
                return t;
        }
    }

    private static float Square(float v) => v * v;

    private static float Cube(float v) => v * v * v;

    private static float Bounce(float t)
    {
        // n equals d squared, so the first arc reaches exactly 1 at t = 1 / d. Each later arc
        // shifts t to its own low point (0.75, then 0.9375, then 0.984375) and meets its neighbour
        // at 1.
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }

        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return (n * t * t) + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return (n * t * t) + 0.9375f;
        }

        t -= 2.625f / d;
        return (n * t * t) + 0.984375f;
    }
}
