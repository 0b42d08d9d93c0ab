using PatrolDrive.Engine.Core;

namespace PatrolDrive.Packages;

/// <summary>
/// The police car's engine and automatic gearbox: a torque curve over the rev range, five forward gears and a
/// reverse, shifting by rpm. Gives the drive force at the driven wheels and the rpm the engine sound follows.
/// </summary>
[Serializable]
public sealed class CarEngine
{
    public float idleRpm = 850f;
    public float maxRpm = 6800f;
    public float peakTorque = 310f;          // N·m
    public float peakTorqueRpm = 4200f;
    public float finalDrive = 3.7f;
    public float efficiency = 0.85f;
    public float[] gearRatios = { 3.3f, 2.15f, 1.55f, 1.18f, 0.92f };
    public float reverseRatio = 3.2f;
    public float shiftUpRpm = 6100f;
    public float shiftDownRpm = 2600f;
    /// <summary>Seconds without drive while a gear changes.</summary>
    public float shiftTime = 0.18f;

    [NonCloned] public int gear = 1;          // 1..gearRatios.Length; the reverse gear is used while reversing
    [NonCloned] public float rpm = 850f;
    [NonCloned] float shiftTimer;

    /// <summary>Torque at <paramref name="r"/> rpm as a share of the peak: a soft hump, falling off at both ends.</summary>
    public float TorqueShare(float r)
    {
        float x = (r - peakTorqueRpm) / (r < peakTorqueRpm ? peakTorqueRpm - idleRpm * 0.5f : maxRpm - peakTorqueRpm + 800f);
        return MathF.Max(0.25f, 1f - x * x * 0.6f);
    }

    /// <summary>
    /// Advances the gearbox for a car rolling at <paramref name="wheelSpeed"/> (m/s, at the driven wheels) and
    /// returns the total drive force for <paramref name="throttle"/> (0..1), negative in reverse.
    /// </summary>
    public float Step(float wheelSpeed, float wheelRadius, float throttle, bool reverse, float dt)
    {
        int gears = gearRatios.Length;
        if (gears == 0) return 0f;
        gear = Math.Clamp(gear, 1, gears);
        float ratio = reverse ? reverseRatio : gearRatios[gear - 1];
        float wheelRpm = MathF.Abs(wheelSpeed) / MathF.Max(0.05f, wheelRadius) * (60f / (2f * MathF.PI));
        float driven = wheelRpm * ratio * finalDrive;
        // Below the bottom of the rev range the clutch slips, so the engine sits between idle and the wheels' pull.
        float target = MathF.Max(driven, idleRpm + throttle * 1800f * (1f - MathF.Min(1f, driven / 2600f)));
        rpm += (MathF.Min(target, maxRpm) - rpm) * MathF.Min(1f, dt * 12f);

        if (shiftTimer > 0f) { shiftTimer -= dt; return 0f; }
        if (!reverse)
        {
            if (driven > shiftUpRpm && gear < gears) { gear++; shiftTimer = shiftTime; return 0f; }
            if (gear > 1 && driven < shiftDownRpm && wheelRpm * gearRatios[gear - 2] * finalDrive < shiftUpRpm * 0.9f) gear--;
        }
        else gear = 1;

        if (throttle <= 0f) return 0f;
        float limiter = driven >= maxRpm ? 0f : 1f;
        float torque = peakTorque * TorqueShare(rpm) * throttle * limiter;
        float force = torque * ratio * finalDrive * efficiency / MathF.Max(0.05f, wheelRadius);
        return reverse ? -force : force;
    }

    public void Reset() { gear = 1; rpm = idleRpm; shiftTimer = 0f; }
}
