using PatrolDrive.Engine.Core;
using PatrolDrive.Packages;

namespace PatrolDrive.Game;

/// <summary>
/// Drives one police car along its lane at a steady speed: throttle up to the cruising speed, a steer toward a
/// point ahead on the lane line, and back to the start of the stretch past its end. It takes the pedals as an
/// outside driver, so the player's drive controls keep off them. The extra police cars of a map
/// (--extra-cars) and the cars of the map benchmark drive with it.
/// </summary>
public sealed class LaneCruise : Behaviour
{
    /// <summary>Cruising speed in metres per second (about 43 km/h).</summary>
    public const float DefaultCruiseSpeed = 12f;

    public PoliceCarController car;
    public LaneLoop lane;
    /// <summary>Metres per second; the benchmark's bare side stops pushing its cars at the same speed.</summary>
    public float cruiseSpeed = DefaultCruiseSpeed;
    public float lookAhead = 10f;
    public int wraps;

    protected override void OnEnable()
    {
        if (car == null) car = GetComponent<PoliceCarController>();
        if (car != null) car.externalDriver = this;
    }

    protected override void FixedUpdate()
    {
        var rb = car?.rigid;
        if (rb == null) return;
        var pos = rb.position;
        if (lane.Wrap(ref pos)) { rb.position = pos; wraps++; }

        var aim = transform.InverseTransformPoint(lane.PointAt(lane.Along(pos) + lookAhead));
        float angle = MathF.Atan2(aim.X, aim.Z) * Mathx.Rad2Deg;
        car.steerInput = Math.Clamp(angle / MathF.Max(1f, car.currentMaxSteerAngle), -1f, 1f);
        float v = car.forwardSpeed;
        car.throttleInput = v < cruiseSpeed ? Math.Clamp((cruiseSpeed - v) / 3f, 0.2f, 1f) : 0f;
        car.brakeInput = 0f;
        car.handbrakeInput = false;
    }
}
