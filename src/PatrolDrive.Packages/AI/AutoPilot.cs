using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Packages;

/// <summary>
/// Drives a police car round a route on its own (soak runs, attract mode). Steering is pure pursuit: it aims
/// at the point of the route a look-ahead distance beyond the car's place on it. It holds a cruising speed,
/// slows for bends, and when the car is stuck (barely moving for a while) it backs off with the wheels turned
/// the other way and tries again.
/// </summary>
public sealed class AutoPilot : Behaviour
{
    public PoliceCarController car;
    public List<Vector3> route = new();
    public bool loop = true;

    public float lookAhead = 12f;
    public float cruiseSpeedKmh = 58f;
    public float cornerSpeedKmh = 32f;
    /// <summary>Below this speed (km/h) for <see cref="stuckTime"/> seconds the car counts as stuck.</summary>
    public float stuckSpeedKmh = 1f;
    public float stuckTime = 2f;
    public float reverseTime = 1.6f;
    /// <summary>Seconds after a start or a recovery before the stuck watch begins again.</summary>
    public float graceTime = 1.5f;

    [NonCloned] int segment;
    [NonCloned] float stuckFor, reverseFor, grace;
    [NonCloned] float reverseSteer;
    [NonCloned] bool finished;

    public int currentSegment => segment;
    public bool isReversing => reverseFor > 0f;
    public bool isFinished => finished;
    /// <summary>How many times the car got stuck and backed off.</summary>
    public int recoveries { get; private set; }
    /// <summary>The point being aimed at in the last step.</summary>
    public Vector3 aimPoint { get; private set; }

    protected override void OnEnable()
    {
        if (car == null) car = GetComponent<PoliceCarController>();
        if (car != null) car.externalDriver = this;
        grace = graceTime;
    }

    protected override void Start()
    {
        if (car == null) { Log.Warning($"autopilot \"{name}\": no police car to drive"); return; }
        if (route.Count < 2) Log.Warning($"autopilot \"{name}\": the route needs at least two points, it has {route.Count}");
        segment = NearestSegment(car.transform.position);
    }

    protected override void OnDisable()
    {
        if (car == null) return;
        if (ReferenceEquals(car.externalDriver, this)) car.externalDriver = null;
        car.throttleInput = 0f; car.brakeInput = 0f; car.steerInput = 0f; car.handbrakeInput = false;
    }

    protected override void FixedUpdate()
    {
        if (car == null || route.Count < 2) return;
        float dt = Time.fixedDeltaTime;
        var t = car.transform;
        var pos = t.position;
        car.handbrakeInput = false;

        if (finished) { Stop(); return; }

        if (reverseFor > 0f)
        {
            reverseFor -= dt;
            car.throttleInput = 0f;
            car.brakeInput = 1f;
            car.steerInput = reverseSteer;
            if (reverseFor <= 0f) grace = graceTime;
            return;
        }

        Advance(pos);
        if (finished) { Stop(); return; }
        aimPoint = LookAheadPoint(pos, lookAhead + car.speedKmh * 0.05f);

        // Pure pursuit: the arc through the aim point gives the wheel angle, as a share of the present lock.
        var local = t.InverseTransformPoint(aimPoint);
        float ld = MathF.Max(1f, MathF.Sqrt(local.X * local.X + local.Z * local.Z));
        float alpha = MathF.Atan2(local.X, local.Z);
        float wheelAngle = MathF.Atan(2f * car.wheelBase * MathF.Sin(alpha) / ld) * Mathx.Rad2Deg;
        car.steerInput = Math.Clamp(wheelAngle / MathF.Max(1f, car.currentMaxSteerAngle), -1f, 1f);

        // Slow for what is coming: the sharper the bend ahead, the lower the target.
        float bend = MathF.Max(MathF.Abs(alpha) * Mathx.Rad2Deg, UpcomingTurn(pos));
        float target = Mathx.Lerp(cruiseSpeedKmh, cornerSpeedKmh, Mathx.InverseLerp(10f, 70f, bend));
        float speed = car.speedKmh;
        if (car.forwardSpeed < -0.5f) { car.throttleInput = 1f; car.brakeInput = 0f; }
        else if (speed < target - 2f) { car.throttleInput = Math.Clamp((target - speed) / 10f, 0.35f, 1f); car.brakeInput = 0f; }
        else if (speed > target + 6f) { car.throttleInput = 0f; car.brakeInput = Math.Clamp((speed - target) / 20f, 0.2f, 1f); }
        else { car.throttleInput = 0.25f; car.brakeInput = 0f; }

        WatchForStuck(dt, speed);
    }

    void WatchForStuck(float dt, float speed)
    {
        if (grace > 0f) { grace -= dt; stuckFor = 0f; return; }
        if (speed < stuckSpeedKmh) stuckFor += dt; else stuckFor = 0f;
        if (stuckFor < stuckTime) return;
        stuckFor = 0f;
        reverseFor = reverseTime;
        reverseSteer = car.steerInput > 0f ? -1f : 1f;
        recoveries++;
    }

    void Stop()
    {
        car.throttleInput = 0f;
        car.brakeInput = car.forwardSpeed > 0.3f ? 1f : 0f;
        car.steerInput = 0f;
    }

    int Count => route.Count;
    int SegmentCount => loop ? Count : Count - 1;
    Vector3 Point(int i) => route[((i % Count) + Count) % Count];

    // Moves on to the next segment once the car is past the end of the present one.
    void Advance(Vector3 pos)
    {
        for (int guard = 0; guard < Count; guard++)
        {
            var a = Point(segment); var b = Point(segment + 1);
            if (Progress(a, b, pos) < 1f) return;
            if (!loop && segment >= Count - 2) { finished = true; return; }
            segment = (segment + 1) % SegmentCount;
        }
    }

    Vector3 LookAheadPoint(Vector3 pos, float distance)
    {
        var a = Point(segment); var b = Point(segment + 1);
        float tSeg = Math.Clamp(Progress(a, b, pos), 0f, 1f);
        var p = Vector3.Lerp(a, b, tSeg);
        float left = distance;
        int s = segment;
        for (int guard = 0; guard < Count + 1; guard++)
        {
            var end = Point(s + 1);
            float d = Flat(end - p).Length();
            if (d >= left) return p + (end - p) * (left / MathF.Max(1e-4f, d));
            left -= d;
            p = end;
            if (!loop && s + 1 >= Count - 1) return end;
            s++;
        }
        return p;
    }

    // The turn at the end of the present segment, when that corner is near enough to matter.
    float UpcomingTurn(Vector3 pos)
    {
        if (!loop && segment + 2 >= Count) return 0f;
        var a = Point(segment); var b = Point(segment + 1); var c = Point(segment + 2);
        float toCorner = Flat(b - pos).Length();
        float brakingReach = 10f + car.speedKmh * 0.5f;
        if (toCorner > brakingReach) return 0f;
        var d1 = Flat(b - a); var d2 = Flat(c - b);
        if (d1.LengthSquared() < 1e-6f || d2.LengthSquared() < 1e-6f) return 0f;
        return Mathx.Angle(d1, d2);
    }

    int NearestSegment(Vector3 pos)
    {
        int best = 0; float bestD = float.MaxValue;
        for (int i = 0; i < SegmentCount; i++)
        {
            var a = Point(i); var b = Point(i + 1);
            var q = Vector3.Lerp(a, b, Math.Clamp(Progress(a, b, pos), 0f, 1f));
            float d = Flat(q - pos).LengthSquared();
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    static float Progress(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = Flat(b - a);
        float len2 = ab.LengthSquared();
        return len2 < 1e-8f ? 1f : Vector3.Dot(Flat(p - a), ab) / len2;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
