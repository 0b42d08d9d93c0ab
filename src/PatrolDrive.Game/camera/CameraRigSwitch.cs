using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.InputSystem;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Packages;

namespace PatrolDrive.Game;

/// <summary>
/// Offers the camera rig (<see cref="CameraMove"/>) next to the vehicle camera on a map's main camera. V (or the
/// pad's right shoulder) steps vehicle camera → chase → interior → roadside → vehicle camera. While the rig works,
/// dragging with the right mouse button, the pad's right stick or Q / E turns the view, which springs back when let go; X / Z raise and lower the chase view.
/// In the debug mode F8 switches to the free-flying camera and back, and F9 puts the free-flying camera in the cabin
/// (beside the driver, then over the driver's shoulder, in turn) to look at the hands on the wheel. It follows the
/// spawner's car, and tells
/// <see cref="LimitRenderDistance"/> how far to draw whenever the vehicle camera changes its view.
/// </summary>
public sealed class CameraRigSwitch : Behaviour
{
    public VehicleCamera vehicleCamera;
    public CameraMove rig;
    public FlyCam fly;
    public LimitRenderDistance limit;
    public SelectCar spawner;
    public KeyCode switchKey = KeyCode.V;
    public KeyCode padSwitch = KeyCode.JoystickButton5;
    public KeyCode flyKey = KeyCode.F8;
    /// <summary>Debug mode: the fly camera to the next of the cabin viewpoints (<see cref="CabinView"/>).</summary>
    public KeyCode cabinKey = KeyCode.F9;
    public bool flyAllowed;
    /// <summary>Degrees of view turn per unit of pointer axis while dragging, and per second at full stick.</summary>
    public float dragSpeed = 4f, stickSpeed = 120f;
    /// <summary>How fast X / Z change the chase view's angle (degrees a second) and its range.</summary>
    public float angleSpeed = 30f, minChaseAngle = -10f, maxChaseAngle = 60f;
    /// <summary>-1 the vehicle camera, 0 … 2 the rig's views.</summary>
    public int view = -1;

    [NonCloned] GameObject followed;
    [NonCloned] int cabinViewpoint;
    // The car's glass, hidden while a cabin view looks through it.
    [NonCloned] Renderer hiddenGlass;

    protected override void Start()
    {
        if (vehicleCamera != null) vehicleCamera.ModeChanged += OnVehicleView;
        if (limit != null && vehicleCamera != null) OnVehicleView(vehicleCamera.mode);
        Show(view);
    }

    protected override void OnDestroy()
    {
        if (vehicleCamera != null) vehicleCamera.ModeChanged -= OnVehicleView;
    }

    void OnVehicleView(VehicleCameraMode mode)
    {
        if (limit != null) limit.ChangeValue(mode == VehicleCameraMode.TopDown ? limit.distHight : limit.distNorm);
    }

    /// <summary>The next view in the cycle.</summary>
    public void Next() => Show(view >= 2 ? -1 : view + 1);

    public void Show(int newView)
    {
        view = newView;
        if (hiddenGlass != null) { hiddenGlass.enabled = true; hiddenGlass = null; }
        if (fly != null && fly.enabled) fly.enabled = false;
        bool useRig = view >= 0 && rig != null;
        if (rig != null)
        {
            rig.isWork = useRig;
            if (useRig)
            {
                FollowCar();
                rig.ChangeAngleCam(view);
            }
        }
        if (vehicleCamera != null)
        {
            vehicleCamera.enabled = !useRig;
            // The interior view of the rig is the driver's eye too: the officer makes room for it.
            VehicleCamera.firstPerson = useRig ? view == 1 : vehicleCamera.mode == VehicleCameraMode.FirstPerson;
        }
    }

    void FollowCar()
    {
        var car = spawner != null && spawner.car != null ? spawner.car.gameObject : null;
        if (car == null || car == followed) return;
        followed = car;
        rig.Follow(car, car.transform.FindDeep("DriverSeat"));
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(switchKey) || Input.GetKeyDown(padSwitch)) Next();
        if (flyAllowed && fly != null && Input.GetKeyDown(flyKey)) ToggleFly();
        if (flyAllowed && fly != null && Input.GetKeyDown(cabinKey)) CabinView();
        if (view < 0 || rig == null || !rig.isWork) return;
        FollowCar();
        if (view == 1) VehicleCamera.firstPerson = true;
        var look = Vector3.Zero;
        if (Input.GetMouseButton(1))
            look += new Vector3(-Input.GetAxis("Mouse Y"), Input.GetAxis("Mouse X"), 0f) * dragSpeed;
        else
        {
            var stick = Runtime.Current.Input.Raw.rightStick;
            if (MathF.Abs(stick.X) > 0.15f || MathF.Abs(stick.Y) > 0.15f)
                look += new Vector3(-stick.Y, stick.X, 0f) * stickSpeed * Time.deltaTime;
        }
        // X / Z raise and lower the chase view's angle.
        if (view == 0)
        {
            float tilt = (Input.GetKey(KeyCode.X) ? 1f : 0f) - (Input.GetKey(KeyCode.Z) ? 1f : 0f);
            if (tilt != 0f) rig.SetAngle(Math.Clamp(rig.AngleDefault + tilt * angleSpeed * Time.deltaTime, minChaseAngle, maxChaseAngle));
        }
        // Q and E turn the view for a keyboard.
        if (Input.GetKey(KeyCode.Q)) look.Y -= stickSpeed * Time.deltaTime;
        if (Input.GetKey(KeyCode.E)) look.Y += stickSpeed * Time.deltaTime;
        if (look != Vector3.Zero) rig.setRotate(look);
    }

    /// <summary>
    /// Debug mode: the fly camera at the next cabin viewpoint, looking at the steering wheel: from the passenger's
    /// shoulder, then over the driver's right shoulder (the wheel as the driver sees it, both hands on it), with the car's glass
    /// hidden until the fly camera is left. It stays there until flown on.
    /// </summary>
    public void CabinView()
    {
        var car = spawner != null && spawner.car != null ? spawner.car.transform : null;
        var wheel = car != null ? car.FindDeep("SteerPrefab") : null;
        if (wheel == null) { Log.Warning("cabin view: there is no car with a steering wheel to look at"); return; }
        if (!fly.enabled) ToggleFly();
        // The tinted side glass would stand between the eye and the hands when the view is flown out of the cabin.
        var glass = car.FindDeep("glass")?.gameObject.GetComponent<Renderer>();
        if (glass != null && glass.enabled) { glass.enabled = false; hiddenGlass = glass; }
        var eye = cabinViewpoint == 0
            ? wheel.position + car.right * 0.95f + car.up * 0.3f - car.forward * 0.25f
            : wheel.position + car.right * 0.45f - car.forward * 0.75f + car.up * 0.32f;
        var look = Vector3.Normalize(wheel.position - eye);
        fly.transform.position = eye;
        fly.rotationX = MathF.Atan2(look.X, look.Z) * Mathx.Rad2Deg;
        fly.rotationY = MathF.Asin(Math.Clamp(look.Y, -1f, 1f)) * Mathx.Rad2Deg;
        Log.Info($"cabin view {cabinViewpoint}: the fly camera looks at the steering wheel");
        cabinViewpoint = (cabinViewpoint + 1) % 2;
    }

    void ToggleFly()
    {
        bool on = !fly.enabled;
        // WASD fly the camera while it is on, so the car must not hear them too.
        var controls = FindObjectOfType<CarDriveControls>();
        if (controls != null) controls.keyboardTaken = on;
        if (on)
        {
            if (rig != null) rig.isWork = false;
            if (vehicleCamera != null) vehicleCamera.enabled = false;
            var e = fly.transform.eulerAngles;
            fly.rotationX = e.Y;
            fly.rotationY = 0f;
            fly.enabled = true;
            // The fly camera is nobody's eye: the officer shows at the wheel.
            VehicleCamera.firstPerson = false;
        }
        else Show(view);
    }
}
