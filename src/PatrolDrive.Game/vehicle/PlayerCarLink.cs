using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.UI;
using PatrolDrive.Packages;

namespace PatrolDrive.Game;

/// <summary>
/// Hands the car that the spawner created to the parts of the driving rig that need it: the drive controls,
/// the speedometer, the tilt/buttons switch (made here, once the drive controls have read the stored scheme)
/// and, when asked for, an autopilot round the map.
/// </summary>
public sealed class PlayerCarLink : Behaviour
{
    public SelectCar spawner;
    public CarDriveControls controls;
    public Speedometer speedometer;
    public DrivingKeys keys;
    /// <summary>The switch button; its click goes to the <see cref="changeControls"/> made at start.</summary>
    public Button switchButton;
    public GameObject tiltControls, buttonControls;
    public bool autodrive;
    public List<System.Numerics.Vector3> route = new();

    public changeControls switcher { get; private set; }
    public PoliceCarController car { get; private set; }

    protected override void Start()
    {
        car = spawner == null || spawner.car == null ? null : spawner.car.GetComponent<PoliceCarController>();
        if (car == null) Log.Error("driving rig: the spawner made no police car, so the controls drive nothing");
        if (controls != null)
        {
            controls.car = car;
            if (car != null) car.tiltSteering = controls.isTilt;
        }
        if (speedometer != null) speedometer.car = car;

        switcher = gameObject.AddComponent<changeControls>(c =>
        {
            c.tiltControls = tiltControls;
            c.butControls = buttonControls;
            c.controls = controls;
        });
        if (switchButton != null) switchButton.onClick.AddPersistent(switcher, nameof(changeControls.ChangeControls));
        if (keys != null) keys.switcher = switcher;

        if (autodrive && car != null)
        {
            if (route.Count < 2) Log.Warning($"driving rig: autodrive has a route of {route.Count} points; the car stays put");
            car.gameObject.AddComponent<AutoPilot>(a => { a.car = car; a.route = new List<System.Numerics.Vector3>(route); a.loop = true; });
        }
    }
}
