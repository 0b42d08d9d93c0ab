using PatrolDrive.Engine.Core;
using PatrolDrive.Packages;

namespace PatrolDrive.Benchmarks;

/// <summary>
/// Drives one police car of the map benchmark along its lane at a steady speed: throttle up to the cruising
/// speed, a steer toward a point ahead on the lane line, and back to the start of the stretch past its end.
/// It takes the pedals as an outside driver, so the player's drive controls keep off them.
/// </summary>
public sealed class LaneCruise : Behaviour
{
    public PoliceCarController car;
    public LaneLoop lane;
    /// <summary>Metres per second; the bare side's cars stop pushing at the same speed.</summary>
    public float cruiseSpeed = MapLayout.CruiseSpeed;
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
