using System.Numerics;

namespace Game.Village.Editor;

/// <summary>A critically damped spring toward a target, with the velocity carried by the caller.</summary>
public static class CameraSmoothing
{
    /// <summary>One step of length dt; reaches the target in about smoothTime and never overshoots it.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float dt)
    {
        if (dt <= 0)
        {
            return current;
        }

        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;

        // a close fit of e^-x that stays stable for large steps
        var decay = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var offset = current - target;
        var pull = (velocity + (omega * offset)) * dt;
        velocity = (velocity - (omega * pull)) * decay;
        var next = target + ((offset + pull) * decay);

        if (Vector3.Dot(target - current, next - target) > 0)
        {
            // passed the target: stop on it
            velocity = Vector3.Zero;
            return target;
        }

        return next;
    }
}
