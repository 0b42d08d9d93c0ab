using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;

namespace PatrolDrive.Packages;

/// <summary>
/// The four raycast wheels of a car and the forces they put on its body in one physics step: a spring-damper
/// along the car's down axis, tyre grip from the slip of each contact patch (load sensitive, so weight
/// transfer changes the grip), drive and brake forces inside a friction circle, and anti-roll bars per axle.
/// Shared by the police car and the sandbox vehicles; what differs between cars is in their
/// <see cref="ChassisTuning"/> and <see cref="WheelSpec"/>s. Allocates nothing per step.
/// </summary>
internal sealed class RaycastChassis
{
    public const int FL = 0, FR = 1, RL = 2, RR = 3;

    // Tuning: the fixed factors of the tyre and suspension model (metres, seconds, newtons; angles in degrees).
    // What a car may set for itself is in ChassisTuning and WheelSpec.
    /// <summary>Each wheel carries this share of the car's mass when it stops a slide or a roll.</summary>
    const float WheelMassShare = 0.25f;
    /// <summary>Past the end of its travel the squashed tyre is this many times stiffer than the spring...</summary>
    const float BumpStopSpringFactor = 6f;
    /// <summary>...and damps this many times harder than the damper, on the way in only.</summary>
    const float BumpStopDamperFactor = 4f;
    /// <summary>Slip angles are measured against at least this rolling speed, so a car at rest has none.</summary>
    const float SlipAngleMinSpeed = 0.5f;
    /// <summary>Past the peak slip angle the side grip falls by this share per degree...</summary>
    const float SlideGripLossPerDegree = 0.01f;
    /// <summary>...but never below this share of the peak.</summary>
    const float SlideGripFloor = 0.8f;
    /// <summary>A tyre pushes at most this share of what would stop its slide (or roll) within one step, so a slow car does not shiver.</summary>
    const float StopInStepShare = 0.5f;
    /// <summary>A wheel locked by the hand brake slides with this share of its grip.</summary>
    const float LockedWheelGrip = 0.9f;
    /// <summary>Of its grip a rolling tyre keeps at least this share for drive and brake, however hard it corners.</summary>
    const float MinLongitudinalGripShare = 0.35f;
    /// <summary>A hit normal shorter than this (squared) is not trusted; the car's up is used instead.</summary>
    const float MinNormalLengthSquared = 0.5f;
    /// <summary>A wheel direction shorter than this (squared) after projection on the ground gets no tyre force.</summary>
    const float MinDirectionLengthSquared = 1e-6f;
    /// <summary>Shortest wheel base (m) the steering geometry works with, whatever the wheel mounts say.</summary>
    const float MinWheelBase = 0.5f;

    public readonly WheelSpec[] wheels = new WheelSpec[4];
    /// <summary>The controller's tuning, bound with the wheels and read every step.</summary>
    public ChassisTuning tuning = new();
    int groundMask => tuning.groundMask;

    // Per-wheel results of the last step.
    public readonly float[] load = new float[4];
    public readonly float[] longitudinalSpeed = new float[4];
    public readonly float[] lateralSlip = new float[4];
    public readonly bool[] spinning = new bool[4];
    readonly Vector3[] mount = new Vector3[4];
    readonly RaycastHit[] wheelHit = new RaycastHit[4];
    readonly float[] reach = new float[4];

    public int groundedCount { get; private set; }

    public void Bind(WheelSpec fl, WheelSpec fr, WheelSpec rl, WheelSpec rr, ChassisTuning tuning)
    {
        this.tuning = tuning ?? new ChassisTuning();
        wheels[FL] = fl ?? new WheelSpec();
        wheels[FR] = fr ?? new WheelSpec();
        wheels[RL] = rl ?? new WheelSpec();
        wheels[RR] = rr ?? new WheelSpec();
    }

    /// <summary>Every wheel as on a car that has not stepped yet: off the ground, at full length, not turned or spun.</summary>
    public void ResetWheels()
    {
        for (int i = 0; i < 4; i++)
        {
            var w = wheels[i];
            if (w != null)
            {
                w.isGrounded = false; w.compression = 0f; w.groundPoint = w.groundNormal = default;
                w.steerAngle = w.spinAngle = 0f; w.lastLength = -1f;
            }
            load[i] = longitudinalSpeed[i] = lateralSlip[i] = 0f;
            spinning[i] = false;
            mount[i] = default; wheelHit[i] = default; reach[i] = 0f;
        }
        groundedCount = 0;
    }

    /// <summary>Distance between the front and rear axles, for steering geometry.</summary>
    public float wheelBase => MathF.Max(MinWheelBase, MathF.Abs((wheels[FL].localPoint.Z + wheels[FR].localPoint.Z) - (wheels[RL].localPoint.Z + wheels[RR].localPoint.Z)) * 0.5f);

    /// <summary>
    /// One physics step. Forces are per wheel in newtons: <paramref name="driveFront"/>/<paramref name="driveRear"/>
    /// push along the wheel, <paramref name="brakeFront"/>/<paramref name="brakeRear"/> oppose its rolling, the hand
    /// brake locks the rear wheels. <paramref name="steerDegrees"/> turns the front wheels (positive toward +x).
    /// </summary>
    public void Step(Rigidbody rb, float dt, float steerDegrees, float driveFront, float driveRear, float brakeFront, float brakeRear, bool handbrake)
    {
        var pos = rb.position;
        var rot = rb.rotation;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        float massShare = rb.mass * WheelMassShare;
        groundedCount = 0;
        var world = PhysicsWorld.ForCurrent();
        BodyMotion motion = default;

        wheels[FL].steerAngle = steerDegrees;
        wheels[FR].steerAngle = steerDegrees;
        wheels[RL].steerAngle = 0f;
        wheels[RR].steerAngle = 0f;

        var t = tuning;
        for (int i = 0; i < 4; i++)
        {
            mount[i] = pos + Vector3.Transform(wheels[i].localPoint, rot);
            reach[i] = wheels[i].suspensionLength + wheels[i].radius;
        }
        // The four rays in one query (one walk of the physics world's tree); the car's own shapes are passed over
        // before they are tested, not hit and then looked past.
        int groundedBits = world == null ? 0 : world.RaycastsIgnoring(rb, mount, reach, -up, wheelHit, groundMask, QueryTriggerInteraction.Ignore);
        // The body's motion for the eight point velocities of this step, read once: after the rays (a query brings
        // the physics world up to date) and before any force of the step reaches the body.
        motion = new BodyMotion(rb);
        for (int i = 0; i < 4; i++)
        {
            var w = wheels[i];
            load[i] = 0f;
            lateralSlip[i] = 0f;
            spinning[i] = false;
            ref readonly var hit = ref wheelHit[i];
            if ((groundedBits & (1 << i)) == 0)
            {
                w.isGrounded = false;
                w.compression = 0f;
                w.lastLength = w.suspensionLength;
                continue;
            }

            w.isGrounded = true;
            groundedCount++;
            w.groundPoint = hit.point;
            w.groundNormal = hit.normal;
            float length = Math.Clamp(hit.distance - w.radius, 0f, w.suspensionLength);
            w.compression = w.suspensionLength > 0f ? 1f - length / w.suspensionLength : 1f;
            w.lastLength = length;

            // Spring and damper along the car's up axis; the damper works on the closing speed of the mount.
            // The damper gives way at high shaft speeds (like a real valve), so a sudden knock is not absorbed whole.
            float closing = Math.Clamp(-Vector3.Dot(motion.At(mount[i]), up), -t.maxDamperSpeed, t.maxDamperSpeed);
            float force = w.spring * (w.suspensionLength - length) + w.damper * closing;
            // Past the end of its travel the tyre itself is squashed: a much stiffer stop.
            if (hit.distance < w.radius) force += w.spring * BumpStopSpringFactor * (w.radius - hit.distance) + w.damper * BumpStopDamperFactor * MathF.Max(0f, closing);
            if (force < 0f) force = 0f;
            load[i] = force;
            rb.AddForceAtPosition(up * force, mount[i]);
        }

        // Both front wheels turn by the same angle: one turn for the two of them.
        var steeredForward = steerDegrees != 0f ? Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(up, steerDegrees * Mathx.Deg2Rad)) : forward;
        for (int i = 0; i < 4; i++)
        {
            var w = wheels[i];
            if (!w.isGrounded) { longitudinalSpeed[i] = 0f; continue; }
            ref readonly var hit = ref wheelHit[i];
            var n = hit.normal.LengthSquared() > MinNormalLengthSquared ? hit.normal : up;
            var wheelForward = w.steerAngle != 0f ? steeredForward : forward;
            var f = wheelForward - n * Vector3.Dot(wheelForward, n);
            if (f.LengthSquared() < MinDirectionLengthSquared) continue;
            f = Vector3.Normalize(f);
            var r = Vector3.Cross(n, f);

            var v = motion.At(hit.point);
            var groundBody = hit.rigidbody;
            if (groundBody is not null && groundBody != rb) v -= groundBody.GetPointVelocity(hit.point);
            float vLong = Vector3.Dot(v, f), vLat = Vector3.Dot(v, r);
            longitudinalSpeed[i] = vLong;

            bool rear = i >= RL;
            bool locked = rear && handbrake;
            float grip = (rear ? t.rearGrip : t.frontGrip) * (locked ? t.handbrakeRearGrip : 1f);
            float limit = load[i] * grip;

            // Side force: rises with the slip angle up to the tyre's peak, never more than it takes to stop the
            // sideways slide within this step (so a slow car does not shiver).
            float slipAngle = MathF.Atan2(MathF.Abs(vLat), MathF.Max(MathF.Abs(vLong), SlipAngleMinSpeed)) * Mathx.Rad2Deg;
            lateralSlip[i] = slipAngle;
            float curve = slipAngle < t.peakSlipAngle ? slipAngle / t.peakSlipAngle : MathF.Max(SlideGripFloor, 1f - (slipAngle - t.peakSlipAngle) * SlideGripLossPerDegree);
            float stopSide = MathF.Abs(vLat) * massShare / dt * StopInStepShare;
            float lat = -MathF.Sign(vLat) * MathF.Min(limit * curve, stopSide);

            float stopRoll = MathF.Abs(vLong) * massShare / dt * StopInStepShare;
            float lon;
            if (locked)
                lon = -MathF.Sign(vLong) * MathF.Min(limit * LockedWheelGrip, stopRoll);   // a locked wheel slides
            else
            {
                float drive = rear ? driveRear : driveFront;
                float brake = rear ? brakeRear : brakeFront;
                lon = drive - MathF.Sign(vLong) * MathF.Min(brake + load[i] * t.rollingResistance, stopRoll);
            }

            // Grip is shared between the two directions. A rolling tyre keeps its side grip first and gives the
            // drive or brake what is left (a gentle traction aid); a locked one slides, both shrinking together.
            if (locked)
            {
                float total = MathF.Sqrt(lon * lon + lat * lat);
                if (total > limit && total > 0f) { lon *= limit / total; lat *= limit / total; }
            }
            else
            {
                lat = Math.Clamp(lat, -limit, limit);
                float room = MathF.Max(limit * MinLongitudinalGripShare, MathF.Sqrt(MathF.Max(0f, limit * limit - lat * lat)));
                if (MathF.Abs(lon) > room) { spinning[i] = true; lon = MathF.Sign(lon) * room; }
            }
            rb.AddForceAtPosition(f * lon + r * lat, hit.point);
        }

        AntiRoll(rb, up, FL, FR, t.antiRollFront);
        AntiRoll(rb, up, RL, RR, t.antiRollRear);
    }

    /// <summary>A body's velocity, spin and centre of mass, taken once: <see cref="Rigidbody.GetPointVelocity"/> without reading them again.</summary>
    readonly struct BodyMotion(Rigidbody rb)
    {
        readonly Vector3 velocity = rb.velocity, spin = rb.angularVelocity, centre = rb.worldCenterOfMass;

        /// <summary>The velocity of a world point moving with the body (the same sum as GetPointVelocity).</summary>
        public Vector3 At(Vector3 worldPoint) => velocity + Vector3.Cross(spin, worldPoint - centre);
    }

    // A bar that resists one side of an axle compressing more than the other, which keeps body roll in check.
    void AntiRoll(Rigidbody rb, Vector3 up, int left, int right, float stiffness)
    {
        var l = wheels[left]; var r = wheels[right];
        float diff = (l.isGrounded ? l.compression : 0f) - (r.isGrounded ? r.compression : 0f);
        float force = diff * stiffness;
        // The more compressed side is pushed up, the other pulled down.
        if (l.isGrounded) rb.AddForceAtPosition(up * force, mount[left]);
        if (r.isGrounded) rb.AddForceAtPosition(-up * force, mount[right]);
    }
}
