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
    public IVehicleInputSource input;
    public bool isInsideTheCar;
    public bool handBrakeTrue;
    public bool disableVehicle;
    public bool engineOn = true;
    public int currentCamera;
    public Camera[] cameras = Array.Empty<Camera>();

    public WheelSpec FrontLeft = new(), FrontRight = new(), RearLeft = new(), RearRight = new();
    public float mass = 1300f;
    public Vector3 centerOfMass = new(0f, 0.4f, 0f);
    /// <summary>Total push of the driven (rear) wheels at full throttle, newtons.</summary>
    public float motorForce = 6000f;
    public float brakeForce = 9000f;
    public float maxSteerAngle = 32f;
    public float topSpeedKmh = 140f, reverseTopSpeedKmh = 25f;
    public float dragCoefficient = 0.45f;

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
        chassis.Bind(FrontLeft, FrontRight, RearLeft, RearRight);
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
            if (fwdSpeed < -0.5f) brake = pedal;
            else if (engineOn) drive = pedal * motorForce * Math.Clamp((topSpeedKmh - kmh) / 8f, 0f, 1f);
        }
        else if (pedal < 0f)
        {
            if (fwdSpeed > 0.5f) brake = -pedal;
            else if (engineOn) drive = pedal * motorForce * 0.6f * Math.Clamp((reverseTopSpeedKmh - kmh) / 4f, 0f, 1f);
        }
        else if (MathF.Abs(fwdSpeed) < 1.5f) brake = 0.2f;
        if (!driving && !handBrakeTrue) brake = MathF.Max(brake, 0.2f);

        float lockAngle = Mathx.Lerp(maxSteerAngle, maxSteerAngle * 0.3f, Mathx.InverseLerp(20f, 120f, kmh));
        steerAngle = Mathx.MoveTowards(steerAngle, (driving ? horizontal : 0f) * lockAngle, 160f * dt);

        float b = brake * brakeForce;
        chassis.Step(rigid, dt, steerAngle, 0f, drive * 0.5f, b * 0.3f, b * 0.2f, handBrakeTrue);
        rigid.AddForce(-velocity * (velocity.Length() * dragCoefficient));
    }
}
