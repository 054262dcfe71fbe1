using System.Numerics;

namespace SilentMission.Platform.Animation;

/// <summary>Smooth approach of a value towards a target, as game engines do it.</summary>
public static class Damping
{
    /// <summary>
    /// Moves <paramref name="current"/> towards <paramref name="target"/> like a critically damped
    /// spring that takes about <paramref name="smoothTime"/> seconds to get there; the speed is kept in
    /// <paramref name="velocity"/> between calls. It never overshoots the target, whatever the step.
    /// A smooth time of 0 or less, or an empty step with no smooth time, jumps to the target.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        if (!(smoothTime > 0f))
        {
            velocity = 0f;
            return target;
        }

        if (!(deltaTime > 0f))
        {
            return current;
        }

        // The rational approximation of exp(-x) from Game Programming Gems 4, 1.10.
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var exp = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var change = current - target;
        var originalTarget = target;
        var maxChange = maxSpeed * smoothTime;
        change = Math.Clamp(change, -maxChange, maxChange);
        target = current - change;
        var temp = (velocity + (omega * change)) * deltaTime;
        velocity = (velocity - (omega * temp)) * exp;
        var output = target + ((change + temp) * exp);

        // No overshoot: once past the target, stop there.
        if ((originalTarget - current > 0f) == (output > originalTarget))
        {
            output = originalTarget;
            velocity = 0f;
        }

        return output;
    }

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        var vx = velocity.X;
        var vy = velocity.Y;
        var vz = velocity.Z;
        var result = new Vector3(
            SmoothDamp(current.X, target.X, ref vx, smoothTime, deltaTime),
            SmoothDamp(current.Y, target.Y, ref vy, smoothTime, deltaTime),
            SmoothDamp(current.Z, target.Z, ref vz, smoothTime, deltaTime));
        velocity = new Vector3(vx, vy, vz);
        return result;
    }

    /// <summary>Frame-rate independent exponential approach: the gap shrinks by 1/e every <paramref name="timeConstant"/> seconds.</summary>
    public static float Exponential(float current, float target, float timeConstant, float deltaTime)
        => timeConstant > 0f ? target + ((current - target) * MathF.Exp(-Math.Max(deltaTime, 0f) / timeConstant)) : target;
}
