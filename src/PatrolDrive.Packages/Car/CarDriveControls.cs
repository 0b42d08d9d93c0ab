using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.InputSystem;
using PatrolDrive.Engine.Storage;

namespace PatrolDrive.Packages;

/// <summary>
/// The police car's drive controls: the on-screen pedal and steering buttons (press/release handlers), the
/// keyboard and the first gamepad on top, and steering by tilting the device in tilt mode. The scheme is the
/// integer preference "Controls" (1 = tilt, 0 = buttons). Button steering eases in and out like a hand on the
/// wheel; the pedals act at once.
/// </summary>
public sealed class CarDriveControls : Behaviour
{
    public const string ControlsKey = "Controls";

    /// <summary>True while the controls steer by tilt; published every frame, for the current runtime.</summary>
    public static bool tiltMode { get => RuntimeState<Published>.Current.tiltMode; set => RuntimeState<Published>.Current.tiltMode = value; }

    sealed class Published { public bool tiltMode; }

    public PoliceCarController car;
    public VehicleCamera vehicleCamera;
    /// <summary>
    /// When set, the view button and keys ask this instead of changing the view (a game may sell the change);
    /// <see cref="ChangeCamera"/> itself always changes it.
    /// </summary>
    [field: NonCloned] public Action changeCameraOffer { get; set; }

    /// <summary>Steering per unit of sideways tilt (the accelerometer's x).</summary>
    public float tiltSensitivity = 2.2f;
    /// <summary>Tilt below this is read as straight ahead.</summary>
    public float tiltDeadZone = 0.04f;
    /// <summary>How fast button steering reaches full lock and comes back, per second.</summary>
    public float steerRate = 3.5f, steerReturnRate = 5f;

    [NonCloned] bool tilt;
    [NonCloned] bool gasHeld, brakeHeld, handBrakeHeld;
    [NonCloned] int steerHeld;
    [NonCloned] float steer;

    public bool isTilt => tilt;
    /// <summary>
    /// The keyboard belongs to something else for now (the debug fly camera): the car hears only its on-screen
    /// buttons and the pad, so flying with WASD does not drive it away.
    /// </summary>
    [NonCloned] public bool keyboardTaken;
    /// <summary>The steering value handed to the car last frame, -1..1.</summary>
    public float steerValue => steer;

    protected override void Start()
    {
        tilt = Prefs.HasKey(ControlsKey) && Prefs.GetInt(ControlsKey) == 1;
        tiltMode = tilt;
        if (car != null) car.tiltSteering = tilt;
    }

    public void UseTilt() => SetScheme(true);
    public void UseButtons() => SetScheme(false);

    void SetScheme(bool useTilt)
    {
        tilt = useTilt;
        tiltMode = useTilt;
        if (car != null) car.tiltSteering = useTilt;
        Prefs.SetInt(ControlsKey, useTilt ? 1 : 0);
    }

    // On-screen buttons: each handler only records the press; Update hands it to the car.
    public void Gas() => gasHeld = true;
    public void UnGas() => gasHeld = false;
    public void BrakePedal() => brakeHeld = true;
    public void UnBrakePedal() => brakeHeld = false;
    public void SteerLeft() => steerHeld = -1;
    public void SteerRight() => steerHeld = 1;
    public void UnSteer() => steerHeld = 0;
    public void HandBrake() => handBrakeHeld = true;
    public void UnHandBrake() => handBrakeHeld = false;

    /// <summary>The view button and keys: the offer when there is one, else the change.</summary>
    public void RequestChangeCamera()
    {
        if (changeCameraOffer != null) changeCameraOffer();
        else ChangeCamera();
    }

    public void ChangeCamera()
    {
        if (vehicleCamera != null) vehicleCamera.ChangeCamera();
        else Log.Warning($"drive controls \"{name}\": no vehicle camera to change");
    }

    protected override void Update()
    {
        tiltMode = tilt;
        var raw = Runtime.Current.Input.Raw;
        bool keys = !keyboardTaken;

        float throttle = gasHeld || keys && (Input.GetKey(KeyCode.W) || Input.GetKey(KeyCode.UpArrow)) ? 1f : 0f;
        throttle = MathF.Max(throttle, Math.Clamp(raw.rightTrigger, 0f, 1f));
        float brake = brakeHeld || keys && (Input.GetKey(KeyCode.S) || Input.GetKey(KeyCode.DownArrow)) ? 1f : 0f;
        brake = MathF.Max(brake, Math.Clamp(raw.leftTrigger, 0f, 1f));
        bool handBrake = handBrakeHeld || keys && Input.GetKey(KeyCode.Space) || Input.GetKey(KeyCode.JoystickButton0);
        if (keys && Input.GetKeyDown(KeyCode.C) || Input.GetKeyDown(KeyCode.JoystickButton3)) RequestChangeCamera();

        float dt = Time.deltaTime;
        float stick = MathF.Abs(raw.leftStick.X) > 0.12f ? Math.Clamp(raw.leftStick.X, -1f, 1f) : 0f;
        if (stick != 0f) steer = stick;                                  // a stick is already smooth
        else if (tilt) steer = TiltSteer(Input.acceleration.X);
        else
        {
            int held = steerHeld;
            if (keys && (Input.GetKey(KeyCode.A) || Input.GetKey(KeyCode.LeftArrow))) held = -1;
            if (keys && (Input.GetKey(KeyCode.D) || Input.GetKey(KeyCode.RightArrow))) held = 1;
            float target = held;
            // Coming back to the centre (or across it) is quicker than winding on.
            float rate = target == 0f || MathF.Sign(target) != MathF.Sign(steer) ? steerReturnRate : steerRate;
            steer = Mathx.MoveTowards(steer, target, rate * dt);
        }

        if (car == null || car.externalDriver != null) return;
        car.throttleInput = throttle;
        car.brakeInput = brake;
        car.handbrakeInput = handBrake;
        car.steerInput = steer;
    }

    float TiltSteer(float x)
    {
        if (MathF.Abs(x) < tiltDeadZone) return 0f;
        return Math.Clamp((x - MathF.Sign(x) * tiltDeadZone) * tiltSensitivity, -1f, 1f);
    }

    protected override void OnDisable()
    {
        if (car == null || car.externalDriver != null) return;
        car.throttleInput = 0f; car.brakeInput = 0f; car.steerInput = 0f; car.handbrakeInput = false;
    }
}
