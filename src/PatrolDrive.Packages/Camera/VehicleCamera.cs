using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Packages;

/// <summary>
/// The camera that follows the player's car. Third person: behind and above, swinging round after the car's
/// heading on a soft spring, looking a little ahead, pulled in front of walls so it never ends up inside one.
/// First person: at the car's "DriverSeat". Top down: high above, nose up the screen. Runs after everything
/// has moved, so it sees the car's final pose of the frame.
/// </summary>
public sealed class VehicleCamera : Behaviour
{
    public Transform target;
    public PoliceCarController targetCar;
    public VehicleCameraMode mode;

    /// <summary>True while the interior view is active (in the current runtime).</summary>
    public static bool firstPerson { get => RuntimeState<View>.Current.firstPerson; set => RuntimeState<View>.Current.firstPerson = value; }

    sealed class View { public bool firstPerson; }

    public float distance = 6.2f;
    public float height = 2.3f;
    /// <summary>Height above the car's origin that the chase view turns about and looks at.</summary>
    public float lookHeight = 1.1f;
    /// <summary>How far ahead of the car the chase view looks at full speed.</summary>
    public float lookAhead = 5f;
    /// <summary>Spring rates (per second) of the chase offset and of the swing after the car's heading.</summary>
    public float followRate = 6f, rotationRate = 3.5f;
    public float topDownHeight = 32f;
    public float wallPadding = 0.3f;
    public int obstacleMask = Physics.DefaultRaycastLayers;
    public float baseFieldOfView = 60f, speedFieldOfView = 10f;

    [field: NonCloned] public event Action<VehicleCameraMode> ModeChanged;

    [NonCloned] float yaw;
    [NonCloned] Vector3 offset;
    [NonCloned] bool snapped;
    [NonCloned] Transform seat;
    [NonCloned] Transform seatOwner;
    [NonCloned] bool warnedNoSeat;
    [NonCloned] readonly RaycastHit[] hits = new RaycastHit[8];

    public void SetTarget(PoliceCarController car)
    {
        targetCar = car;
        target = car == null ? null : car.transform;
        snapped = false;
    }

    /// <summary>The next view: third person → first person → top down → third person.</summary>
    public void ChangeCamera() => SetMode((VehicleCameraMode)(((int)mode + 1) % 3));

    public void SetMode(VehicleCameraMode newMode)
    {
        mode = newMode;
        firstPerson = mode == VehicleCameraMode.FirstPerson;
        snapped = false;
        ModeChanged?.Invoke(mode);
    }

    protected override void OnEnable() => firstPerson = mode == VehicleCameraMode.FirstPerson;

    protected override void OnDisable()
    {
        if (mode == VehicleCameraMode.FirstPerson) firstPerson = false;
    }

    protected override void LateUpdate()
    {
        if (target == null && targetCar != null) target = targetCar.transform;
        if (target == null) return;
        firstPerson = mode == VehicleCameraMode.FirstPerson;
        float dt = Time.deltaTime;
        float k = snapped ? 1f - MathF.Exp(-rotationRate * dt) : 1f;
        float kFollow = snapped ? 1f - MathF.Exp(-followRate * dt) : 1f;

        // The heading the views follow; a car on its side or nose keeps the last one.
        var fwd = target.forward;
        var flat = new Vector3(fwd.X, 0f, fwd.Z);
        if (flat.LengthSquared() > 0.04f) yaw = Mathx.LerpAngle(yaw, MathF.Atan2(flat.X, flat.Z) * Mathx.Rad2Deg, k);
        float yawRad = yaw * Mathx.Deg2Rad;
        var heading = new Vector3(MathF.Sin(yawRad), 0f, MathF.Cos(yawRad));
        float speed = targetCar != null ? targetCar.speedKmh : 0f;
        var cam = GetComponent<Camera>();

        switch (mode)
        {
            case VehicleCameraMode.FirstPerson:
                FindSeat();
                if (seat != null) transform.SetPositionAndRotation(seat.position, seat.rotation);
                else transform.SetPositionAndRotation(target.TransformPoint(new Vector3(-0.38f, 1.25f, 0f)), target.rotation);
                if (cam != null) { cam.nearClipPlane = 0.05f; cam.fieldOfView = baseFieldOfView + 5f; }
                break;

            case VehicleCameraMode.TopDown:
            {
                var want = target.position + new Vector3(0f, topDownHeight, 0f);
                var pos = snapped ? Vector3.Lerp(transform.position, want, kFollow) : want;
                transform.SetPositionAndRotation(pos, Mathx.Euler(90f, yaw, 0f));
                if (cam != null) { cam.nearClipPlane = 0.3f; cam.fieldOfView = baseFieldOfView; }
                break;
            }

            default:
            {
                var pivot = target.position + new Vector3(0f, lookHeight, 0f);
                var wantOffset = -heading * (distance + speed * 0.01f) + new Vector3(0f, height - lookHeight, 0f);
                offset = snapped ? Vector3.Lerp(offset, wantOffset, kFollow) : wantOffset;
                var pos = KeepOutOfWalls(pivot, pivot + offset);
                float ahead = lookAhead * Mathx.InverseLerp(0f, 120f, speed);
                var look = pivot + heading * ahead;
                var dir = look - pos;
                transform.SetPositionAndRotation(pos, dir.LengthSquared() > 1e-6f ? Mathx.LookRotation(dir, Vector3.UnitY) : transform.rotation);
                if (cam != null) { cam.nearClipPlane = 0.2f; cam.fieldOfView = baseFieldOfView + speedFieldOfView * Mathx.InverseLerp(40f, 180f, speed); }
                break;
            }
        }
        snapped = true;
    }

    // A ray from the car to where the camera wants to be: anything solid in between (not the car itself) pulls it in.
    Vector3 KeepOutOfWalls(Vector3 pivot, Vector3 want)
    {
        var to = want - pivot;
        float len = to.Length();
        if (len < 1e-4f) return want;
        var dir = to / len;
        float reach = len + wallPadding;
        var own = targetCar != null ? targetCar.rigid : target.GetComponent<Rigidbody>();
        float nearest = float.PositiveInfinity;
        if (Physics.Raycast(pivot, dir, out var hit, reach, obstacleMask, QueryTriggerInteraction.Ignore))
        {
            if (own is null || hit.rigidbody != own) nearest = hit.distance;
            else
            {
                int n = Physics.RaycastNonAlloc(pivot, dir, hits, reach, obstacleMask, QueryTriggerInteraction.Ignore);
                for (int i = 0; i < n; i++)
                    if (hits[i].rigidbody != own) { nearest = hits[i].distance; break; }
            }
        }
        if (float.IsPositiveInfinity(nearest)) return want;
        return pivot + dir * MathF.Max(0.2f, nearest - wallPadding);
    }

    void FindSeat()
    {
        if (seatOwner == target && (seat != null || warnedNoSeat)) return;
        seatOwner = target;
        seat = target.FindDeep("DriverSeat");
        if (seat == null && !warnedNoSeat)
        {
            warnedNoSeat = true;
            Log.Warning($"vehicle camera: \"{target.name}\" has no \"DriverSeat\"; the interior view uses a default seat");
        }
    }
}
