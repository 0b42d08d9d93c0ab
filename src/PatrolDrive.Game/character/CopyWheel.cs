using System.Numerics;
using PatrolDrive.Engine.Animation;
using PatrolDrive.Engine.Core;
using PatrolDrive.Packages;

namespace PatrolDrive.Game;

/// <summary>
/// Seats the chosen officer (the man or the woman, <see cref="Config.isMan"/>) at the player car's steering wheel
/// and shows only the bare wheel while the vehicle camera is in its first-person view, so the driver's eye is not
/// inside the officer's head. The wheel is the car's "SteerPrefab"; after <see cref="wait"/> seconds this object
/// moves onto the wheel's place in the car and takes the wheel as its child, so the wheel and the hand grips
/// around it share one frame. The car's wheel stays shown in every view: the officer grips it.
/// </summary>
public sealed class CopyWheel : Behaviour
{
    public const string WheelName = "SteerPrefab";

    public Transform wheel;
    public float wait;
    public bool set;
    /// <summary>The man driver; after creation the driver shown.</summary>
    public GameObject player;
    public GameObject girl;
    /// <summary>The spawner whose car gets the driver (empty: the first "SteerPrefab" in the scene).</summary>
    public SelectCar spawner;
    /// <summary>The hands to hand the wheel, the car and the shown officer's animator to.</summary>
    public hands driverHands;
    /// <summary>The child that holds the officers and elbow hints, placed on the car's "DriverSeat".</summary>
    public Transform seatRig;
    /// <summary>How far ahead of the driver's eye the wheel's centre may be, metres (the officer moves up to it).</summary>
    public float reach = 0.5f;

    [NonCloned] bool warned;

    protected override void Awake()
    {
        FindWheel();
        if (Config.isMan)
        {
            if (player != null) player.SetActive(true);
            if (girl != null) girl.SetActive(false);
        }
        else
        {
            if (player != null) player.SetActive(false);
            if (girl != null) girl.SetActive(true);
            player = girl;
        }
        if (driverHands != null && player != null) driverHands.Drive(player.GetComponent<Animator>());
    }

    void FindWheel()
    {
        if (wheel != null) return;
        if (spawner != null && spawner.car != null) wheel = spawner.car.transform.FindDeep(WheelName);
        else if (spawner == null) wheel = GameObject.Find(WheelName)?.transform;
    }

    protected override void Update()
    {
        if (!set)
        {
            if (wait > 0f) { wait -= Time.deltaTime; return; }
            FindWheel();
            if (wheel == null)
            {
                if (!warned) { warned = true; Log.Warning($"CopyWheel: the car has no \"{WheelName}\"; the driver stays out of it"); }
                return;
            }
            Attach();
            set = true;
        }
        bool inside = VehicleCamera.firstPerson;
        if (player != null && player.activeSelf == inside) player.SetActive(!inside);
        if (!wheel.gameObject.activeSelf) wheel.gameObject.SetActive(true);
    }

    // Takes the wheel's place in the car, then the wheel itself at no offset; the officers go onto the seat.
    void Attach()
    {
        var mountParent = wheel.parent;
        transform.SetParent(mountParent, false);
        transform.localPosition = wheel.localPosition;
        transform.localRotation = wheel.localRotation;
        wheel.SetParent(transform, false);
        wheel.localPosition = Vector3.Zero;
        wheel.localRotation = Quaternion.Identity;

        var car = wheel.root;
        var seat = car.FindDeep("DriverSeat");
        if (seatRig != null && seat != null)
        {
            // Seated at the eye, but drawn up to the wheel when the car's seat is further back than an arm reaches.
            float along = Vector3.Dot(wheel.position - seat.position, car.forward);
            seatRig.SetPositionAndRotation(seat.position + car.forward * MathF.Max(0f, along - reach), car.rotation);
        }
        if (driverHands != null)
        {
            driverHands.steerWheel = wheel;
            if (driverHands.car == null) driverHands.car = car.GetComponent<PoliceCarController>();
            driverHands.TakeDefaults();
        }
    }
}
