using PatrolDrive.Engine.Core;

namespace PatrolDrive.Packages;

/// <summary>
/// The police car's engine and automatic gearbox: a torque curve over the rev range, five forward gears and a
/// reverse, shifting by rpm. Gives the drive force at the driven wheels and the rpm the engine sound follows.
/// </summary>
[Serializable]
public sealed class CarEngine
{
    // Tuning: the fixed factors of the engine model (revolutions per minute, seconds, metres).
    /// <summary>Angular speed in radians per second to revolutions per minute.</summary>
    const float RadPerSecondToRpm = 60f / (2f * MathF.PI);
    /// <summary>Wheel radius (m) the wheel speed is worked out with at the least, whatever the car says.</summary>
    const float MinWheelRadius = 0.05f;
    /// <summary>Torque curve: below the peak it falls over the span from half the idle rpm to the peak...</summary>
    const float IdleShareOfLowSpan = 0.5f;
    /// <summary>...above it over the span from the peak to this many rpm past the limit...</summary>
    const float HighSpanPastLimitRpm = 800f;
    /// <summary>...as 1 − this × (distance / span)², never below <see cref="MinTorqueShare"/>.</summary>
    const float TorqueFalloff = 0.6f;
    const float MinTorqueShare = 0.25f;
    /// <summary>While the clutch slips the engine revs up to this far above idle at full throttle...</summary>
    const float ClutchSlipRpm = 1800f;
    /// <summary>...less and less until the wheels turn the engine at this rpm, where the clutch has closed.</summary>
    const float ClutchClosedRpm = 2600f;
    /// <summary>How fast the engine's rpm follows its target, per second.</summary>
    const float RevFollowRate = 12f;
    /// <summary>Shifts down only if the lower gear leaves the engine under this share of the shift-up rpm.</summary>
    const float ShiftDownMargin = 0.9f;

    public float idleRpm = 850f;
    public float maxRpm = 6800f;
    /// <summary>Most torque the engine gives, N·m, at <see cref="peakTorqueRpm"/>.</summary>
    public float peakTorque = 310f;
    public float peakTorqueRpm = 4200f;
    public float finalDrive = 3.7f;
    /// <summary>Share of the engine's torque that reaches the driven wheels.</summary>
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
        float x = (r - peakTorqueRpm) / (r < peakTorqueRpm ? peakTorqueRpm - idleRpm * IdleShareOfLowSpan : maxRpm - peakTorqueRpm + HighSpanPastLimitRpm);
        return MathF.Max(MinTorqueShare, 1f - x * x * TorqueFalloff);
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
        float wheelRpm = MathF.Abs(wheelSpeed) / MathF.Max(MinWheelRadius, wheelRadius) * RadPerSecondToRpm;
        float driven = wheelRpm * ratio * finalDrive;
        // Below the bottom of the rev range the clutch slips, so the engine sits between idle and the wheels' pull.
        float target = MathF.Max(driven, idleRpm + throttle * ClutchSlipRpm * (1f - MathF.Min(1f, driven / ClutchClosedRpm)));
        rpm += (MathF.Min(target, maxRpm) - rpm) * MathF.Min(1f, dt * RevFollowRate);

        if (shiftTimer > 0f) { shiftTimer -= dt; return 0f; }
        if (!reverse)
        {
            if (driven > shiftUpRpm && gear < gears) { gear++; shiftTimer = shiftTime; return 0f; }
            if (gear > 1 && driven < shiftDownRpm && wheelRpm * gearRatios[gear - 2] * finalDrive < shiftUpRpm * ShiftDownMargin) gear--;
        }
        else gear = 1;

        if (throttle <= 0f) return 0f;
        float limiter = driven >= maxRpm ? 0f : 1f;
        float torque = peakTorque * TorqueShare(rpm) * throttle * limiter;
        float force = torque * ratio * finalDrive * efficiency / MathF.Max(MinWheelRadius, wheelRadius);
        return reverse ? -force : force;
    }

    public void Reset() { gear = 1; rpm = idleRpm; shiftTimer = 0f; }
}
