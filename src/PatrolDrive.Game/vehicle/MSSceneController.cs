using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.InputSystem;
using PatrolDrive.Packages;

namespace PatrolDrive.Game;

/// <summary>
/// The driving inputs of the scene's sandbox vehicles. On-screen buttons set throttle, steering and the hand
/// brake through the handlers below; the occupied vehicle reads them every frame. At creation it checks the
/// scene's vehicle list and, when that is broken, switches every listed vehicle off and stays inert.
/// </summary>
public sealed class MSSceneController : Behaviour, IVehicleInputSource
{
    public string _verticalInput = "Vertical";
    public string _horizontalInput = "Horizontal";
    public string _mouseXInput = "Mouse X";
    public string _mouseYInput = "Mouse Y";
    public string _mouseScrollWheelInput = "Mouse ScrollWheel";
    public Controls controls = new();
    public GameObject[] vehicles = Array.Empty<GameObject>();
    public int startingVehicle;
    public GameObject player;
    public bool startInPlayer;
    /// <summary>Developer mode: throttle and steering come from the keyboard axes every frame.</summary>
    public bool pcTest;

    public bool isHandBrake;
    public float verticalInput;
    public float horizontalInput;
    public float mouseXInput, mouseYInput, mouseScrollWheelInput;
    public int currentVehicle;

    bool error;

    /// <summary>True when the start-up check failed; the controller then does nothing for the rest of the scene.</summary>
    public bool HasError => error;

    // The vehicles read the inputs through the package's interface.
    float IVehicleInputSource.verticalInput => verticalInput;
    float IVehicleInputSource.horizontalInput => horizontalInput;
    float IVehicleInputSource.mouseXInput => mouseXInput;
    float IVehicleInputSource.mouseYInput => mouseYInput;
    float IVehicleInputSource.mouseScrollWheelInput => mouseScrollWheelInput;
    bool IVehicleInputSource.isHandBrake => isHandBrake;
    VehicleKeys IVehicleInputSource.keys
    {
        get
        {
            var c = controls ?? new Controls();
            return new VehicleKeys
            {
                enableStart = c.enable_startTheVehicle_Input, startTheVehicle = c.startTheVehicle,
                enableHandBrake = c.enable_handBrakeInput_Input, handBrakeInput = c.handBrakeInput,
                enableSwitchCameras = c.enable_switchingCameras_Input, switchingCameras = c.switchingCameras,
            };
        }
    }

    protected override void Awake()
    {
        CheckEqualKeyCodes();
        Time.timeScale = 1f;
        error = false;
        currentVehicle = startingVehicle;
        vehicles ??= Array.Empty<GameObject>();

        if (startingVehicle >= vehicles.Length)
        {
            error = true;
            Log.Error("Vehicle selected to start does not exist in the 'vehicles' list");
        }
        for (int i = 0; i < vehicles.Length; i++)
        {
            if (vehicles[i] == null)
            {
                error = true;
                Log.Error("No vehicle was associated with the index " + i + " of the vehicle list.");
            }
            else if (vehicles[i].GetComponent<VehiclePhysicsController>() == null)
            {
                error = true;
                Log.Error("The vehicle associated with the index " + i + " does not have the '" + nameof(VehiclePhysicsController) + "' component. So it will be disabled.");
            }
        }

        if (error)
        {
            foreach (var v in vehicles)
            {
                if (v == null) continue;
                var ctrl = v.GetComponent<VehiclePhysicsController>();
                if (ctrl != null) ctrl.disableVehicle = true;
                v.SetActive(false);
            }
            return;
        }

        foreach (var v in vehicles)
        {
            var ctrl = v.GetComponent<VehiclePhysicsController>();
            ctrl.isInsideTheCar = false;
            ctrl.input ??= this;
        }
        if (player != null) player.SetActive(false);

        if (startInPlayer)
        {
            if (player != null) { player.SetActive(true); return; }
            startInPlayer = false;
        }
        if (startingVehicle >= 0 && startingVehicle < vehicles.Length && vehicles[startingVehicle] != null)
            vehicles[startingVehicle].GetComponent<VehiclePhysicsController>().isInsideTheCar = true;
    }

    protected override void Start()
    {
        if (error) return;
        for (int i = 0; i < vehicles.Length; i++) EnableVehicle(i);
    }

    protected override void Update()
    {
        if (error) return;
        if (pcTest)
        {
            verticalInput = Input.GetAxis(_verticalInput);
            horizontalInput = Input.GetAxis(_horizontalInput);
        }
        mouseXInput = Input.GetAxis(_mouseXInput);
        mouseYInput = Input.GetAxis(_mouseYInput);
        mouseScrollWheelInput = Input.GetAxis(_mouseScrollWheelInput);
    }

    /// <summary>Puts the player into the current vehicle and parks every other one (braked, cameras off).</summary>
    public void EnableVehicle(int index)
    {
        if (vehicles == null || vehicles.Length == 0) return;
        currentVehicle = Math.Clamp(currentVehicle, 0, vehicles.Length - 1);
        if (index == currentVehicle || vehicles[currentVehicle] == null) return;

        foreach (var v in vehicles)
        {
            var ctrl = v == null ? null : v.GetComponent<VehiclePhysicsController>();
            if (ctrl == null) continue;
            ctrl.isInsideTheCar = false;
            ctrl.EnableCameras(-1);
            ctrl.handBrakeTrue = true;
        }
        var current = vehicles[currentVehicle].GetComponent<VehiclePhysicsController>();
        if (current == null) return;
        current.isInsideTheCar = true;
        current.EnableCameras(current.currentCamera);
    }

    /// <summary>Logs a line for every key that another command shares; the game goes on regardless.</summary>
    public void CheckEqualKeyCodes()
    {
        var c = controls ?? new Controls();
        Span<KeyCode> keys = stackalloc KeyCode[] { c.reloadScene, c.startTheVehicle, c.enterEndExit, c.handBrakeInput, c.switchingCameras };
        for (int i = 0; i < keys.Length; i++)
        {
            int same = 0;
            for (int j = 0; j < keys.Length; j++) if (keys[j] == keys[i]) same++;
            if (same > 1) Log.Error("There are similar commands in the 'controls' list. Use different keys for each command.");
        }
    }

    // ---- on-screen button handlers (press and release pairs)
    public void Gas() => verticalInput = 1f;
    public void Brake() => verticalInput = -1f;
    public void UnGas() => verticalInput = 0f;
    public void RightSteer() => horizontalInput = 1f;
    public void LeftSteer() => horizontalInput = -1f;
    public void UnSteer() => horizontalInput = 0f;
    /// <summary>The hand brake (not the pedal, which is <see cref="Brake"/>).</summary>
    public void brake() => isHandBrake = true;
    public void unbrake() => isHandBrake = false;
    public void unClick()
    {
        isHandBrake = false;
        verticalInput = 0f;
        horizontalInput = 0f;
    }
}
