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

    public float minimumCollisionSpeed = 5f;
    public bool useDamage = true;
    public ICarNitro nitro;

    // Body and handling, scene data with sensible defaults for a saloon.
    public float carMass = 1400f;
    public Vector3 centerOfMass = new(0f, 0.5f, 0.05f);
    public CarEngine engine = new();
    public float maxSteerAngle = 35f;
    /// <summary>Steering lock left at <see cref="fastSteerSpeedKmh"/> and above.</summary>
    public float fastSteerAngle = 9f;
    public float fastSteerSpeedKmh = 150f;
    /// <summary>How fast the front wheels turn toward the wanted angle, degrees per second.</summary>
    public float steerSpeed = 180f;
    /// <summary>Total brake force of the four wheels (N); the front takes the larger share.</summary>
    public float brakeForce = 10500f;
    public float frontBrakeShare = 0.62f;
    public float topSpeedKmh = 180f;
    public float reverseTopSpeedKmh = 32f;
    /// <summary>Air drag: force = coefficient × speed².</summary>
    public float dragCoefficient = 0.42f;
    /// <summary>Downforce per (m/s)² while on the ground; keeps the car planted at speed.</summary>
    public float downforce = 0.5f;
    public float frontGrip = 1.05f, rearGrip = 1.2f, handbrakeRearGrip = 0.55f;
    public float antiRollFront = 4000f, antiRollRear = 2800f;
    public int groundMask = Physics.DefaultRaycastLayers;
    /// <summary>
    /// Gives each wheel a solid block round its tyre, so a wheel that slides sideways into a kerb catches on it
    /// (and can trip the car over) instead of the ray simply stepping up.
    /// </summary>
    public bool wheelTripColliders = true;

    // Damage: the dented body mesh (default: "Chassis/body", else the first mesh below the car).
    public MeshFilter bodyMesh;
    public BodyDamage damage = new();

    /// <summary>The engine note; made from the synthesiser's engine loop at start when not set.</summary>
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
    public float currentMaxSteerAngle => Mathx.Lerp(maxSteerAngle, fastSteerAngle, Mathx.InverseLerp(20f, fastSteerSpeedKmh, speedKmh));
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
        rigid.angularDrag = 0.1f;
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
            go.transform.localPosition = w.localPoint - new Vector3(0f, w.suspensionLength * 0.5f, 0f);
            var box = go.AddComponent<BoxCollider>();
            box.size = new Vector3(0.26f, w.radius * 1.1f, w.radius * 1.4f);
        }
    }

    protected override void Start()
    {
        if (bodyMesh == null)
            bodyMesh = transform.Find("Chassis/body")?.GetComponent<MeshFilter>() ?? FirstBodyMesh();
        if (bodyMesh != null) damage.Bind(bodyMesh);
        else Log.Warning($"car \"{name}\": no body mesh found, so crashes leave no dents");

        if (engineSound == null && makeEngineSound)
        {
            var go = new GameObject("EngineSound", transform);
            engineSound = go.AddComponent<AudioSource>();
            engineSound.clip = Synth.EngineLoop();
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
        chassis.Bind(FrontLeft, FrontRight, RearLeft, RearRight);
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
        speedKmh = velocity.Length() * 3.6f;

        float throttle = canControl ? Math.Clamp(throttleInput, 0f, 1f) : 0f;
        float brake = canControl ? Math.Clamp(brakeInput, 0f, 1f) : 1f;
        bool handbrake = canControl && handbrakeInput;
        float steer = canControl ? Math.Clamp(steerInput, -1f, 1f) : 0f;

        // Pedals: the brake at a standstill selects reverse, throttle while rolling back is a brake.
        float drive = 0f, footBrake = 0f;
        if (throttle > 0f)
        {
            reversing = false;
            if (forwardSpeedMs < -0.5f) footBrake = throttle; else drive = throttle;
        }
        else if (brake > 0f && canControl)
        {
            if (reversing || forwardSpeedMs < 0.3f) { reversing = true; drive = brake; }
            else footBrake = brake;
        }
        else
        {
            if (!canControl) footBrake = 1f;
            if (forwardSpeedMs > -0.3f) reversing = false;
            if (MathF.Abs(forwardSpeedMs) < 1.5f) footBrake = MathF.Max(footBrake, 0.2f);   // parked, not creeping
        }

        float drivenSpeed = 0.5f * (chassis.longitudinalSpeed[RaycastChassis.RL] + chassis.longitudinalSpeed[RaycastChassis.RR]);
        if (!RearLeft.isGrounded && !RearRight.isGrounded) drivenSpeed = forwardSpeedMs;
        float force = engine.Step(drivenSpeed, 0.5f * (RearLeft.radius + RearRight.radius), drive, reversing, dt);
        float limit = reversing ? reverseTopSpeedKmh : topSpeedKmh;
        force *= Math.Clamp((limit - speedKmh) / 8f, 0f, 1f);

        float target = steer * currentMaxSteerAngle;
        steerAngle = Mathx.MoveTowards(steerAngle, target, steerSpeed * dt);

        chassis.frontGrip = frontGrip; chassis.rearGrip = rearGrip; chassis.handbrakeRearGrip = handbrakeRearGrip;
        chassis.antiRollFront = antiRollFront; chassis.antiRollRear = antiRollRear; chassis.groundMask = groundMask;
        float brakeTotal = footBrake * brakeForce;
        chassis.Step(rigid, dt, steerAngle, 0f, force * 0.5f, brakeTotal * frontBrakeShare * 0.5f, brakeTotal * (1f - frontBrakeShare) * 0.5f, handbrake);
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
            else if (w.isGrounded && !(rear && chassis.spinning[i])) omega = chassis.longitudinalSpeed[i] / MathF.Max(0.05f, w.radius);
            else if (rear && drive > 0f) omega = (reversing ? -1f : 1f) * MathF.Max(20f, MathF.Abs(forwardSpeedMs) / w.radius * 1.3f) * drive;
            else omega = forwardSpeedMs / MathF.Max(0.05f, w.radius);
            w.spinAngle = Mathx.Repeat(w.spinAngle + omega * dt * (180f / MathF.PI), 360f);
        }
    }

    protected override void Update()
    {
        var pos = transform.position;
        var rot = transform.rotation;
        for (int i = 0; i < 4; i++)
        {
            if (!wheelBound[i]) continue;
            var w = chassis.wheels[i];
            var visual = w.wheel;
            if (visual == null) continue;
            float length = w.lastLength < 0f ? w.suspensionLength : w.lastLength;
            visual.position = pos + Vector3.Transform(w.localPoint - new Vector3(0f, length, 0f), rot);
            visual.rotation = rot
                * Quaternion.CreateFromAxisAngle(Vector3.UnitY, w.steerAngle * (MathF.PI / 180f))
                * Quaternion.CreateFromAxisAngle(Vector3.UnitX, w.spinAngle * (MathF.PI / 180f))
                * wheelRest[i];
        }

        if (engineSound != null)
        {
            float r = Mathx.InverseLerp(engine.idleRpm, engine.maxRpm, engine.rpm);
            engineSound.pitch = 0.55f + r * 1.35f;
            engineSound.volume = 0.25f + 0.2f * Math.Clamp(throttleInput + brakeInput * (reversing ? 1f : 0f), 0f, 1f);
        }
    }

    protected override void OnCollisionEnter(Collision collision) => ReactToCollision(collision);

    /// <summary>
    /// What the car does when it starts touching something: a knock with at least one contact point, at the
    /// minimum collision speed or faster and with damage on, dents the body, tops up the nitro unless the other
    /// object is static level geometry, and sets loose a "props" object; then <see cref="Collided"/> is raised.
    /// </summary>
    public void ReactToCollision(Collision collision)
    {
        if (collision == null) return;
        if (collision.contactCount >= 1 && useDamage && collision.relativeVelocity.Length() >= minimumCollisionSpeed)
        {
            float impact = collision.relativeVelocity.Length();
            int n = Math.Min(collision.contactCount, 4);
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
                nitro?.QueueCollisionNitro(Rng.Range(0.05f, 0.08f));

            if (IsProp(part) || IsProp(bodyObject))
            {
                var prop = part?.GetComponent<IArmableProp>() ?? bodyObject?.GetComponent<IArmableProp>();
                prop?.Arm();
            }
        }
        Collided?.Invoke(collision);
    }

    static bool IsProp(GameObject go) => go != null && go.CompareTag("props");

    /// <summary>Takes every dent out of the body.</summary>
    public void Repair() => damage.Repair();
}
