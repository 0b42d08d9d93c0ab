using System.Numerics;
using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Packages;

/// <summary>
/// The player's police car. A dynamic body of about 1400 kg with a low centre of mass on four raycast wheels;
/// an engine with an automatic gearbox drives the rear wheels, the brakes work on all four, the hand brake
/// locks the rear ones and lets the tail slide. Steering narrows with speed. Throttle while rolling backwards
/// brakes; the brake held at a standstill reverses. Hard knocks dent the body, top up the nitro and set loose
/// the street props that were hit.
/// </summary>
public sealed class PoliceCarController : Behaviour
{
    // Tuning: the fixed thresholds and factors of the driving rules (metres, seconds, newtons; angles in degrees).
    // What a car may set for itself is in the fields below, in ChassisTuning, WheelSpec and CarEngine.
    /// <summary>Rolling backwards faster than this (m/s), the throttle brakes instead of driving.</summary>
    const float ThrottleBrakesBackwardsAbove = 0.5f;
    /// <summary>The brake held below this forward speed (m/s) selects reverse.</summary>
    const float ReverseSelectedBelow = 0.3f;
    /// <summary>With the pedals off, reverse is given up once the car rolls backwards slower than this (m/s).</summary>
    const float ReverseReleasedBelow = 0.3f;
    /// <summary>Slower than this (m/s) with the pedals off the car is parked: it holds on a light brake...</summary>
    const float ParkedBelow = 1.5f;
    /// <summary>...of this share of the brake force, so it does not creep.</summary>
    const float ParkingBrake = 0.2f;
    /// <summary>The drive fades out over the last this-many km/h below the top speed.</summary>
    const float TopSpeedFadeKmh = 8f;
    /// <summary>The full steering lock is there up to this speed (km/h), narrowing toward <see cref="fastSteerAngle"/> above.</summary>
    const float FullLockBelowKmh = 20f;
    /// <summary>Each of an axle's two wheels takes half of the axle's drive or brake force.</summary>
    const float WheelShareOfAxle = 0.5f;
    /// <summary>Spin damping of the body; the car works out its own air drag and rolling losses.</summary>
    const float BodyAngularDrag = 0.1f;
    /// <summary>The kerb-catching block round a tyre: its width (m), height and length as multiples of the wheel radius...</summary>
    const float TripBlockWidth = 0.26f, TripBlockHeight = 1.1f, TripBlockLength = 1.4f;
    /// <summary>...and how far below the wheel mount it sits, as a share of the suspension travel.</summary>
    const float TripBlockDrop = 0.5f;
    /// <summary>Wheel radius (m) the spin of a wheel is worked out with at the least, whatever its settings say.</summary>
    const float MinSpinRadius = 0.05f;
    /// <summary>A driven wheel off the ground spins at least this fast (rad/s) at full throttle...</summary>
    const float FreeSpinMin = 20f;
    /// <summary>...and this much faster than the car rolls.</summary>
    const float FreeSpinOverspeed = 1.3f;
    /// <summary>A knock dents the body at no more than this many of its contact points.</summary>
    const int MaxDentsPerKnock = 4;
    /// <summary>A knock against something that is not level geometry tops the nitro up by a share between these.</summary>
    const float KnockNitroMin = 0.05f, KnockNitroMax = 0.08f;

    public WheelSpec FrontLeft = new(), FrontRight = new(), RearLeft = new(), RearRight = new();

    // Driver intent, written by the drive controls or an autopilot: throttle and brake 0..1, steer -1..1.
    public float throttleInput, brakeInput, steerInput;
    public bool handbrakeInput;
    /// <summary>The drive controls steer from the accelerometer while this is set.</summary>
    public bool tiltSteering;
    /// <summary>Cleared while a screen holds the car: no drive, no steering, brakes on.</summary>
    public bool canControl = true;

    /// <summary>Set while something other than the player drives (an autopilot); the drive controls then keep off the pedals.</summary>
    [NonCloned] public object externalDriver;

    /// <summary>Knocks slower than this (relative speed, m/s) leave no dent and give no nitro.</summary>
    public float minimumCollisionSpeed = 5f;
    public bool useDamage = true;
    public ICarNitro nitro;

    // Body and handling, scene data with sensible defaults for a saloon.
    /// <summary>Mass of the car, kg.</summary>
    public float carMass = 1400f;
    /// <summary>Centre of mass in the car's space, metres.</summary>
    public Vector3 centerOfMass = new(0f, 0.5f, 0.05f);
    public CarEngine engine = new();
    /// <summary>Steering lock at low speed, degrees.</summary>
    public float maxSteerAngle = 35f;
    /// <summary>Steering lock left at <see cref="fastSteerSpeedKmh"/> and above, degrees.</summary>
    public float fastSteerAngle = 9f;
    public float fastSteerSpeedKmh = 150f;
    /// <summary>How fast the front wheels turn toward the wanted angle, degrees per second.</summary>
    public float steerSpeed = 180f;
    /// <summary>Total brake force of the four wheels (N); the front takes the larger share.</summary>
    public float brakeForce = 10500f;
    public float frontBrakeShare = 0.62f;
    public float topSpeedKmh = 180f;
    public float reverseTopSpeedKmh = 32f;
    /// <summary>Air drag: force (N) = coefficient × speed² (m/s).</summary>
    public float dragCoefficient = 0.42f;
    /// <summary>Downforce, N per (m/s)² while on the ground; keeps the car planted at speed.</summary>
    public float downforce = 0.5f;
    /// <summary>Tyre grip, anti-roll bars and the ground layers of the four wheels.</summary>
    public ChassisTuning chassisTuning = new();
    /// <summary>
    /// Gives each wheel a solid block round its tyre, so a wheel that slides sideways into a kerb catches on it
    /// (and can trip the car over) instead of the ray simply stepping up.
    /// </summary>
    public bool wheelTripColliders = true;

    // Damage: the dented body mesh (default: "Chassis/body", else the first mesh below the car).
    public MeshFilter bodyMesh;
    public BodyDamage damage = new();

    /// <summary>The engine note: a source with the engine loop, set by the car's template; the car starts it at start.</summary>
    public AudioSource engineSound;
    public bool makeEngineSound = true;

    [NonCloned] readonly RaycastChassis chassis = new();
    [NonCloned] readonly Quaternion[] wheelRest = new Quaternion[4];
    [NonCloned] readonly bool[] wheelBound = new bool[4];
    [NonCloned] float steerAngle;
    [NonCloned] bool reversing;
    [NonCloned] float forwardSpeedMs;

    public bool isAirborne { get; private set; }
    public float speedKmh { get; private set; }
    public Rigidbody rigid { get; private set; }
    /// <summary>Speed along the car's nose, m/s; negative while rolling backwards.</summary>
    public float forwardSpeed => forwardSpeedMs;
    public float rpm => engine.rpm;
    public int gear => reversing ? -1 : engine.gear;
    public bool isReversing => reversing;
    /// <summary>The steering lock at the present speed, in degrees.</summary>
    public float currentMaxSteerAngle => Mathx.Lerp(maxSteerAngle, fastSteerAngle, Mathx.InverseLerp(FullLockBelowKmh, fastSteerSpeedKmh, speedKmh));
    /// <summary>The angle the front wheels are turned to now, degrees (positive toward +x).</summary>
    public float currentSteerAngle => steerAngle;
    public int groundedWheels => chassis.groundedCount;
    /// <summary>Distance between the axles, metres.</summary>
    public float wheelBase => chassis.wheelBase;

    /// <summary>Raised for every contact enter, after the car's own damage and nitro handling.</summary>
    [field: NonCloned] public event Action<Collision> Collided;

    protected override void Awake()
    {
        rigid = GetComponent<Rigidbody>() ?? gameObject.AddComponent<Rigidbody>();
        rigid.mass = carMass;
        rigid.centerOfMass = centerOfMass;
        rigid.drag = 0f;                 // the car works out its own air drag and rolling losses
        rigid.angularDrag = BodyAngularDrag;
        BindWheels();
        if (wheelTripColliders) AddTripColliders();
        engine.Reset();
    }

    void AddTripColliders()
    {
        string[] names = { "TripFL", "TripFR", "TripRL", "TripRR" };
        for (int i = 0; i < 4; i++)
        {
            if (transform.Find(names[i]) != null) continue;      // a clone already has them
            var w = chassis.wheels[i];
            var go = new GameObject(names[i], transform) { layer = gameObject.layer };
            // A flat-sided block round the upper part of the tyre: its side meets a kerb square on (so the kerb
            // trips the car), and it sits high enough that low kerbs and flat ground only ever meet the ray.
            go.transform.localPosition = w.localPoint - new Vector3(0f, w.suspensionLength * TripBlockDrop, 0f);
            var box = go.AddComponent<BoxCollider>();
            box.size = new Vector3(TripBlockWidth, w.radius * TripBlockHeight, w.radius * TripBlockLength);
        }
    }

    protected override void Start()
    {
        if (bodyMesh == null)
            bodyMesh = transform.Find("Chassis/body")?.GetComponent<MeshFilter>() ?? FirstBodyMesh();
        // A car that takes no damage keeps the shared body mesh instead of a copy of its own.
        if (!useDamage) { }
        else if (bodyMesh != null) damage.Bind(bodyMesh);
        else Log.Warning($"car \"{name}\": no body mesh found, so crashes leave no dents");

        if (engineSound != null && makeEngineSound)
        {
            engineSound.loop = true;
            engineSound.spatialBlend = 1f;      // all of it positioned: a car far away is not heard
            engineSound.volume = 0.35f;
            engineSound.minDistance = 4f;
            engineSound.Play();
        }
    }

    MeshFilter FirstBodyMesh()
    {
        foreach (var f in gameObject.GetComponentsInChildren<MeshFilter>())
        {
            bool isWheel = false;
            foreach (var w in chassis.wheels) if (w?.wheel != null && f.transform.IsChildOf(w.wheel)) isWheel = true;
            if (!isWheel) return f;
        }
        return null;
    }

    void BindWheels()
    {
        chassis.Bind(FrontLeft, FrontRight, RearLeft, RearRight, chassisTuning);
        var inv = Quaternion.Inverse(transform.rotation);
        for (int i = 0; i < 4; i++)
        {
            var v = chassis.wheels[i].wheel;
            wheelBound[i] = v != null;
            if (v != null) wheelRest[i] = inv * v.rotation;
        }
    }

    protected override void FixedUpdate()
    {
        if (rigid == null) return;
        float dt = Time.fixedDeltaTime;
        var rot = rigid.rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var velocity = rigid.velocity;
        forwardSpeedMs = Vector3.Dot(velocity, forward);
        speedKmh = velocity.Length() * Mathx.MsToKmh;

        float throttle = canControl ? Math.Clamp(throttleInput, 0f, 1f) : 0f;
        float brake = canControl ? Math.Clamp(brakeInput, 0f, 1f) : 1f;
        bool handbrake = canControl && handbrakeInput;
        float steer = canControl ? Math.Clamp(steerInput, -1f, 1f) : 0f;

        // Pedals: the brake at a standstill selects reverse, throttle while rolling back is a brake.
        float drive = 0f, footBrake = 0f;
        if (throttle > 0f)
        {
            reversing = false;
            if (forwardSpeedMs < -ThrottleBrakesBackwardsAbove) footBrake = throttle; else drive = throttle;
        }
        else if (brake > 0f && canControl)
        {
            if (reversing || forwardSpeedMs < ReverseSelectedBelow) { reversing = true; drive = brake; }
            else footBrake = brake;
        }
        else
        {
            if (!canControl) footBrake = 1f;
            if (forwardSpeedMs > -ReverseReleasedBelow) reversing = false;
            if (MathF.Abs(forwardSpeedMs) < ParkedBelow) footBrake = MathF.Max(footBrake, ParkingBrake);   // parked, not creeping
        }

        float drivenSpeed = 0.5f * (chassis.longitudinalSpeed[RaycastChassis.RL] + chassis.longitudinalSpeed[RaycastChassis.RR]);
        if (!RearLeft.isGrounded && !RearRight.isGrounded) drivenSpeed = forwardSpeedMs;
        float force = engine.Step(drivenSpeed, 0.5f * (RearLeft.radius + RearRight.radius), drive, reversing, dt);
        float limit = reversing ? reverseTopSpeedKmh : topSpeedKmh;
        force *= Math.Clamp((limit - speedKmh) / TopSpeedFadeKmh, 0f, 1f);

        float target = steer * currentMaxSteerAngle;
        steerAngle = Mathx.MoveTowards(steerAngle, target, steerSpeed * dt);

        float brakeTotal = footBrake * brakeForce;
        chassis.Step(rigid, dt, steerAngle, 0f, force * WheelShareOfAxle, brakeTotal * frontBrakeShare * WheelShareOfAxle, brakeTotal * (1f - frontBrakeShare) * WheelShareOfAxle, handbrake);
        isAirborne = chassis.groundedCount == 0;

        rigid.AddForce(-velocity * (velocity.Length() * dragCoefficient));
        if (!isAirborne) rigid.AddForce(-up * (downforce * forwardSpeedMs * forwardSpeedMs));

        SpinWheels(dt, drive, handbrake);
    }

    void SpinWheels(float dt, float drive, bool handbrake)
    {
        for (int i = 0; i < 4; i++)
        {
            var w = chassis.wheels[i];
            bool rear = i >= RaycastChassis.RL;
            float omega;                                               // radians per second
            if (rear && handbrake) omega = 0f;
            else if (w.isGrounded && !(rear && chassis.spinning[i])) omega = chassis.longitudinalSpeed[i] / MathF.Max(MinSpinRadius, w.radius);
            else if (rear && drive > 0f) omega = (reversing ? -1f : 1f) * MathF.Max(FreeSpinMin, MathF.Abs(forwardSpeedMs) / w.radius * FreeSpinOverspeed) * drive;
            else omega = forwardSpeedMs / MathF.Max(MinSpinRadius, w.radius);
            w.spinAngle = Mathx.Repeat(w.spinAngle + omega * dt * Mathx.Rad2Deg, 360f);
        }
    }

    protected override void Update()
    {
        var car = transform;
        var pos = car.position;
        var rot = car.rotation;
        // A car at the top of the scene at its own size with its wheels in a holder that sits at the car's origin
        // (as the templates build it) has the wheels' car-space poses as their local ones: no world round trip.
        bool plainCar = car.parent == null && car.localScale == Vector3.One;
        // The two wheels of an axle turn by the same angle: one steering turn per axle.
        float turnedBy = float.NaN;
        var steer = Quaternion.Identity;
        for (int i = 0; i < 4; i++)
        {
            if (!wheelBound[i]) continue;
            var w = chassis.wheels[i];
            var visual = w.wheel;
            if (visual == null) continue;
            float length = w.lastLength < 0f ? w.suspensionLength : w.lastLength;
            var carSpacePoint = w.localPoint - new Vector3(0f, length, 0f);
            if (w.steerAngle != turnedBy)
            {
                steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, w.steerAngle * Mathx.Deg2Rad);
                turnedBy = w.steerAngle;
            }
            var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, w.spinAngle * Mathx.Deg2Rad);
            if (plainCar && AtCarOrigin(visual.parent, car))
            {
                visual.localPosition = carSpacePoint;
                visual.localRotation = steer * spin * wheelRest[i];
            }
            else
            {
                visual.position = pos + Vector3.Transform(carSpacePoint, rot);
                visual.rotation = rot * steer * spin * wheelRest[i];
            }
        }

        if (engineSound != null)
        {
            float r = Mathx.InverseLerp(engine.idleRpm, engine.maxRpm, engine.rpm);
            engineSound.pitch = 0.55f + r * 1.35f;
            engineSound.volume = 0.25f + 0.2f * Math.Clamp(throttleInput + brakeInput * (reversing ? 1f : 0f), 0f, 1f);
        }
    }

    /// <summary>True when <paramref name="holder"/> is the car itself or an untransformed child of it.</summary>
    static bool AtCarOrigin(Transform holder, Transform car)
        => ReferenceEquals(holder, car)
           || (holder is not null && ReferenceEquals(holder.parent, car) && holder.localPosition == Vector3.Zero
               && holder.localRotation == Quaternion.Identity && holder.localScale == Vector3.One);

    protected override void OnCollisionEnter(Collision collision) => ReactToCollision(collision);

    /// <summary>
    /// What the car does when it starts touching something: a knock with at least one contact point, at the
    /// minimum collision speed or faster and with damage on, dents the body, tops up the nitro unless the other
    /// object is static level geometry, and sets loose a "props" object; then <see cref="Collided"/> is raised.
    /// </summary>
    public void ReactToCollision(Collision collision)
    {
        if (collision == null) return;
        if (collision.contactCount >= 1 && useDamage && collision.relativeVelocity.Length() >= minimumCollisionSpeed && !SameKnock(collision.gameObject))
        {
            float impact = collision.relativeVelocity.Length();
            int n = Math.Min(collision.contactCount, MaxDentsPerKnock);
            for (int i = 0; i < n; i++)
            {
                var c = collision.contacts[i];
                damage.Dent(c.point, c.normal, impact);
            }

            // The other side as the collider's own object and as the object of the body it belongs to.
            var part = collision.collider != null ? collision.collider.gameObject : null;
            var bodyObject = collision.rigidbody != null ? collision.rigidbody.gameObject : null;
            bool isStatic = (part != null && part.isStatic) || (bodyObject != null && bodyObject.isStatic);
            if ((part != null || bodyObject != null) && !isStatic && (nitro is not EngineObject eo || eo != null))
                nitro?.QueueCollisionNitro(Rng.Range(KnockNitroMin, KnockNitroMax));

            if (IsProp(part) || IsProp(bodyObject))
            {
                var prop = part?.GetComponent<IArmableProp>() ?? bodyObject?.GetComponent<IArmableProp>();
                prop?.Arm();
            }
        }
        Collided?.Invoke(collision);
    }

    static bool IsProp(GameObject go) => go != null && go.CompareTag("props");

    /// <summary>A touch of the object knocked last, this soon after, is still that knock: a cone run over comes and goes under the car.</summary>
    const float SameKnockSeconds = 0.1f;
    GameObject lastKnocked;
    float lastKnockTime;

    bool SameKnock(GameObject other)
    {
        bool same = other != null && other == lastKnocked && Time.time - lastKnockTime < SameKnockSeconds;
        lastKnocked = other;
        lastKnockTime = Time.time;
        return same;
    }

    /// <summary>Takes every dent out of the body.</summary>
    public void Repair() => damage.Repair();

    /// <summary>
    /// Back to how a new copy of the car starts driving (for a traffic car kept and put back): pedals off, wheels
    /// straight and unloaded, in first gear at idle, no knock remembered. Its body's motion is the caller's.
    /// </summary>
    public void ResetDrive()
    {
        throttleInput = brakeInput = steerInput = 0f;
        handbrakeInput = false;
        canControl = true;
        steerAngle = 0f;
        reversing = false;
        forwardSpeedMs = 0f;
        speedKmh = 0f;
        isAirborne = false;
        engine.Reset();
        chassis.ResetWheels();
        lastKnocked = null;
        lastKnockTime = 0f;
    }
}
