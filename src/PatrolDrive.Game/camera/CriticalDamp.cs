using System.Numerics;

namespace PatrolDrive.Game;

/// <summary>
/// Critically damped smoothing toward a target: eases in without overshoot, carrying a running velocity from one
/// call to the next, optionally capped in speed. The cameras' spring-backs and orbit smoothing use it.
/// </summary>
public static class CriticalDamp
{
    public static float Step(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float originalTarget = target;
        float maxChange = maxSpeed * smoothTime;
        change = Math.Clamp(change, -maxChange, maxChange);
        target = current - change;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // Never pass the target.
        if (originalTarget - current > 0f == output > originalTarget)
        {
            output = originalTarget;
            velocity = dt > 0f ? (output - originalTarget) / dt : 0f;
        }
        return output;
    }

    public static Vector3 Step(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float dt)
    {
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
        var r = new Vector3(
            Step(current.X, target.X, ref vx, smoothTime, maxSpeed, dt),
            Step(current.Y, target.Y, ref vy, smoothTime, maxSpeed, dt),
            Step(current.Z, target.Z, ref vz, smoothTime, maxSpeed, dt));
        velocity = new Vector3(vx, vy, vz);
        return r;
    }
}
