using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Packages;

/// <summary>
/// Drives a car toward one target object: it steers at the target, holds a cruising speed (lower in bends) and
/// brakes when it is faster than it wants to be, with a strength of the speed excess times <see cref="brakingGain"/>,
/// limited to full brake. With <see cref="driving"/> off it holds full brake (the controller's hold), no steering and no
/// throttle. Traffic picks the targets; this only drives.
/// </summary>
public sealed class CarAIControl : Behaviour
{
    public PoliceCarController car;
    /// <summary>The point the car drives to; nothing to drive to holds the car like <see cref="driving"/> off.</summary>
    public Transform target;
    public bool driving = true;
    /// <summary>Waiting for the right of way: held like <see cref="driving"/> off, whatever the checker says.</summary>
    public bool waitAtJunction;
    /// <summary>Brake strength per metre per second over the wanted speed.</summary>
    public float brakingGain = 2f;
    /// <summary>Wanted speed on the straight, metres per second.</summary>
    public float cruiseSpeed = 11f;
    /// <summary>Wanted speed through a turn of 90 degrees or more, metres per second.</summary>
    public float turnSpeed = 5f;
    /// <summary>Speed over the wanted one that is let go before braking, metres per second.</summary>
    public float brakeMargin = 0.5f;

    /// <summary>An upper bound on the wanted speed (metres per second), for edging forward.</summary>
    public float speedCap = float.MaxValue;

    /// <summary>The car's present wanted speed (metres per second).</summary>
    public float wantedSpeed { get; private set; }

    /// <summary>Back to <paramref name="template"/>'s settings (or the defaults) with no target, for a car kept and put back.</summary>
    public void ResetDrive(CarAIControl template)
    {
        driving = template?.driving ?? true;
        waitAtJunction = template?.waitAtJunction ?? false;
        brakingGain = template?.brakingGain ?? 2f;
        cruiseSpeed = template?.cruiseSpeed ?? cruiseSpeed;
        turnSpeed = template?.turnSpeed ?? turnSpeed;
        brakeMargin = template?.brakeMargin ?? 0.5f;
        speedCap = template?.speedCap ?? float.MaxValue;
        target = null;
        wantedSpeed = 0f;
    }

    protected override void OnEnable()
    {
        if (car == null) car = GetComponent<PoliceCarController>();
        if (car != null) car.externalDriver = this;
    }

    protected override void OnDisable()
    {
        if (car == null) return;
        if (ReferenceEquals(car.externalDriver, this)) car.externalDriver = null;
        car.throttleInput = 0f; car.steerInput = 0f; car.brakeInput = 0f; car.handbrakeInput = false;
    }

    protected override void FixedUpdate()
    {
        if (car == null) return;
        if (!driving || waitAtJunction || target == null)
        {
            // Held: the controller's hold brakes every wheel (a brake pedal at a standstill would select reverse).
            car.canControl = false;
            car.throttleInput = 0f; car.steerInput = 0f; car.brakeInput = 0f; car.handbrakeInput = true;
            wantedSpeed = 0f;
            return;
        }
        car.canControl = true;
        var local = car.transform.InverseTransformPoint(target.position);
        float distance = MathF.Max(1f, MathF.Sqrt(local.X * local.X + local.Z * local.Z));
        float alpha = MathF.Atan2(local.X, local.Z);
        // Pure pursuit: the arc through the target gives the wheel angle.
        float wheelAngle = MathF.Atan(2f * car.wheelBase * MathF.Sin(alpha) / distance) * Mathx.Rad2Deg;
        car.steerInput = Math.Clamp(wheelAngle / MathF.Max(1f, car.currentMaxSteerAngle), -1f, 1f);
        car.handbrakeInput = false;

        float bend = MathF.Min(1f, MathF.Abs(alpha) * Mathx.Rad2Deg / 90f);
        wantedSpeed = MathF.Min(speedCap, Mathx.Lerp(cruiseSpeed, turnSpeed, bend));
        float v = car.forwardSpeed;
        float excess = v - wantedSpeed - brakeMargin;
        if (excess > 0f)
        {
            car.throttleInput = 0f;
            car.brakeInput = Math.Clamp(excess * brakingGain, 0f, 1f);
        }
        else
        {
            car.brakeInput = 0f;
            car.throttleInput = v < wantedSpeed ? Math.Clamp((wantedSpeed - v) / 3f, 0.15f, 1f) : 0f;
            if (wantedSpeed <= 0f) car.throttleInput = 0f;
        }
    }
}
