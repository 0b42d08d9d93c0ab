using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.InputSystem;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Packages;

/// <summary>
/// A drivable vehicle of the scene controller: the same raycast wheels as the police car with a plain motor.
/// It reads its driver's intent from <see cref="input"/> every frame; while the player is inside, the start
/// key turns the engine on and off, the camera key steps through its cameras and the hand brake follows the
/// driver. A disabled vehicle is frozen where it stands.
/// </summary>
public sealed class VehiclePhysicsController : Behaviour
{
    // Tuning: the fixed thresholds and factors of the driving rules (metres, seconds, newtons; angles in degrees).
    /// <summary>A pedal against the way the vehicle rolls brakes while it rolls faster than this (m/s).</summary>
    const float PedalBrakesAbove = 0.5f;
    /// <summary>Reverse pushes with this share of the motor force...</summary>
    const float ReverseMotorShare = 0.6f;
    /// <summary>...and the drive fades out over the last this-many km/h below the top speed (forwards / in reverse).</summary>
    const float TopSpeedFadeKmh = 8f, ReverseTopSpeedFadeKmh = 4f;
    /// <summary>Slower than this (m/s) with the pedals off the vehicle holds on a light brake...</summary>
    const float ParkedBelow = 1.5f;
    /// <summary>...of this share of the brake force; a vehicle without its driver holds on it too.</summary>
    const float ParkingBrake = 0.2f;
    /// <summary>The steering lock narrows from full at <see cref="FullLockBelowKmh"/> to this share of it at <see cref="NarrowLockAboveKmh"/>.</summary>
    const float FastLockShare = 0.3f;
    const float FullLockBelowKmh = 20f, NarrowLockAboveKmh = 120f;
    /// <summary>How fast the front wheels turn toward the wanted angle, degrees per second.</summary>
    const float SteerSpeed = 160f;
    /// <summary>Brake force per wheel as a share of the whole: the front wheels take more.</summary>
    const float FrontWheelBrakeShare = 0.3f, RearWheelBrakeShare = 0.2f;
    /// <summary>Each of the two driven (rear) wheels takes half the motor force.</summary>
    const float WheelShareOfAxle = 0.5f;

    public IVehicleInputSource input;
    public bool isInsideTheCar;
    public bool handBrakeTrue;
    public bool disableVehicle;
    public bool engineOn = true;
    public int currentCamera;
    public Camera[] cameras = Array.Empty<Camera>();

    public WheelSpec FrontLeft = new(), FrontRight = new(), RearLeft = new(), RearRight = new();
    /// <summary>Mass of the vehicle, kg.</summary>
    public float mass = 1300f;
    /// <summary>Centre of mass in the vehicle's space, metres.</summary>
    public Vector3 centerOfMass = new(0f, 0.4f, 0f);
    /// <summary>Total push of the driven (rear) wheels at full throttle, newtons.</summary>
    public float motorForce = 6000f;
    /// <summary>Brake force at a full pedal, newtons (split over the wheels by fixed shares).</summary>
    public float brakeForce = 9000f;
    /// <summary>Steering lock at low speed, degrees.</summary>
    public float maxSteerAngle = 32f;
    public float topSpeedKmh = 140f, reverseTopSpeedKmh = 25f;
    /// <summary>Air drag: force (N) = coefficient × speed² (m/s).</summary>
    public float dragCoefficient = 0.45f;
    /// <summary>
    /// The sandbox vehicles sit on stiffer anti-roll bars than the police car, with more grip at the front than
    /// at the rear and a looser tail under the hand brake.
    /// </summary>
    public ChassisTuning chassisTuning = new()
    {
        frontGrip = 1.15f, rearGrip = 1.1f, handbrakeRearGrip = 0.5f, antiRollFront = 9000f, antiRollRear = 6000f,
    };

    [NonCloned] readonly RaycastChassis chassis = new();
    [NonCloned] Rigidbody rigid;
    [NonCloned] float vertical, horizontal;
    [NonCloned] float steerAngle;
    [NonCloned] bool frozen;

    public Rigidbody body => rigid;
    public float speedKmh => rigid == null ? 0f : rigid.velocity.Length() * Mathx.MsToKmh;
    public bool isAirborne => chassis.groundedCount == 0;

    protected override void Awake()
    {
        rigid = GetComponent<Rigidbody>() ?? gameObject.AddComponent<Rigidbody>();
        rigid.mass = mass;
        rigid.centerOfMass = centerOfMass;
        rigid.drag = 0f;
        chassis.Bind(FrontLeft, FrontRight, RearLeft, RearRight, chassisTuning);
    }

    /// <summary>Turns on camera <paramref name="index"/> of this vehicle and the others off; −1 turns them all off.</summary>
    public void EnableCameras(int index)
    {
        if (index >= cameras.Length)
            Log.Warning($"vehicle \"{name}\": camera {index} does not exist (it has {cameras.Length}); all its cameras are off");
        for (int i = 0; i < cameras.Length; i++)
            if (cameras[i] != null) cameras[i].enabled = i == index;
        if (index >= 0 && index < cameras.Length) currentCamera = index;
    }

    protected override void Update()
    {
        if (input == null) { vertical = 0f; horizontal = 0f; }
        else
        {
            vertical = Math.Clamp(input.verticalInput, -1f, 1f);
            horizontal = Math.Clamp(input.horizontalInput, -1f, 1f);
        }
        if (!isInsideTheCar || disableVehicle) return;

        var keys = input?.keys ?? VehicleKeys.Default;
        if (keys.enableStart && keys.startTheVehicle != KeyCode.None && Input.GetKeyDown(keys.startTheVehicle)) engineOn = !engineOn;
        if (keys.enableSwitchCameras && keys.switchingCameras != KeyCode.None && Input.GetKeyDown(keys.switchingCameras) && cameras.Length > 0)
            EnableCameras((currentCamera + 1) % cameras.Length);
        bool keyBrake = keys.enableHandBrake && keys.handBrakeInput != KeyCode.None && Input.GetKey(keys.handBrakeInput);
        handBrakeTrue = (input?.isHandBrake ?? false) || keyBrake;
    }

    protected override void FixedUpdate()
    {
        if (rigid == null) return;
        if (disableVehicle != frozen)
        {
            frozen = disableVehicle;
            if (frozen) { rigid.velocity = Vector3.Zero; rigid.angularVelocity = Vector3.Zero; }
            rigid.isKinematic = frozen;
        }
        if (frozen) return;

        float dt = Time.fixedDeltaTime;
        var velocity = rigid.velocity;
        var forward = Vector3.Transform(Vector3.UnitZ, rigid.rotation);
        float fwdSpeed = Vector3.Dot(velocity, forward);
        float kmh = velocity.Length() * Mathx.MsToKmh;

        bool driving = isInsideTheCar;
        float pedal = driving ? vertical : 0f;
        float drive = 0f, brake = 0f;
        if (pedal > 0f)
        {
            if (fwdSpeed < -PedalBrakesAbove) brake = pedal;
            else if (engineOn) drive = pedal * motorForce * Math.Clamp((topSpeedKmh - kmh) / TopSpeedFadeKmh, 0f, 1f);
        }
        else if (pedal < 0f)
        {
            if (fwdSpeed > PedalBrakesAbove) brake = -pedal;
            else if (engineOn) drive = pedal * motorForce * ReverseMotorShare * Math.Clamp((reverseTopSpeedKmh - kmh) / ReverseTopSpeedFadeKmh, 0f, 1f);
        }
        else if (MathF.Abs(fwdSpeed) < ParkedBelow) brake = ParkingBrake;
        if (!driving && !handBrakeTrue) brake = MathF.Max(brake, ParkingBrake);

        float lockAngle = Mathx.Lerp(maxSteerAngle, maxSteerAngle * FastLockShare, Mathx.InverseLerp(FullLockBelowKmh, NarrowLockAboveKmh, kmh));
        steerAngle = Mathx.MoveTowards(steerAngle, (driving ? horizontal : 0f) * lockAngle, SteerSpeed * dt);

        float b = brake * brakeForce;
        chassis.Step(rigid, dt, steerAngle, 0f, drive * WheelShareOfAxle, b * FrontWheelBrakeShare, b * RearWheelBrakeShare, handBrakeTrue);
        rigid.AddForce(-velocity * (velocity.Length() * dragCoefficient));
    }
}
