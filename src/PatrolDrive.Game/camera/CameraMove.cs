using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Game;

/// <summary>
/// The player's camera rig, in three views of one vehicle: 0 the chase view behind and above it, which keeps
/// obstacles from coming between the car and the lens (a sphere cast from the car toward the lens pulls it in at
/// once; it backs out again at <see cref="dezoom"/> units per second), 1 the interior view on an anchor inside
/// the car, 2 a free roadside view that waits at a random spot near the road with a clear sight of the car (moving
/// on when a building has hidden it for a second) and zooms in as the car drives away.
/// Dragging turns the view by an offset that springs back. Works after every Update, so the car has moved; the
/// chase view's yaw and height damping runs on the physics step. Nothing happens while <see cref="isWork"/> is off.
/// </summary>
public sealed class CameraMove : Behaviour
{
    public float AngleDefault = 19f;
    public float UpDefault = 3f;
    public float minAngle = -22f;
    public bool DynamicCam = true;
    public float heightDamping = 0.1f;
    public float rotationDamping = 0.13f;
    public Transform target;
    public float distance;
    /// <summary>How fast the chase view may move back out after an obstacle, units per second.</summary>
    public float dezoom = 2.5f;
    public float radiusCam = 0.6f;
    public Transform thisTransform;
    public float currentDistance;
    public Vector3 normalCam;
    /// <summary>Layers the lens keeps clear of (4 and 9 unless the scene says otherwise).</summary>
    public int layerMask = 528;
    public Vector3 direction;
    public Vector3 backwardUp;
    public Vector3 rotateView;
    public bool isRetourAngleNormal = true;
    public bool isRotation = true;
    public Vector3 velocity;
    public GameObject myAircraft;
    public Vector3 targetPosition;
    public float distanceFromheli;
    public RaycastHit hit;
    public int ModeAngle;
    public Transform InterieurCam;
    public float currentHeight;
    public float currentRotationAngle;
    public bool isFollowPitch;
    public Vector3 newDirection;
    public bool isWork;
    public Vector3 cameraFreePos;
    /// <summary>The camera it sets up for each view (empty: the main camera).</summary>
    public Camera viewCamera;
    /// <summary>The roadside view moves to a new spot once a wall has hidden the car from it this long, seconds.</summary>
    public float lostSightTime = 1f;

    [NonCloned] float outOfSight;

    Camera Cam => viewCamera != null ? viewCamera : Camera.main;

    protected override void Awake()
    {
        if (!isWork) return;
        if (Cam is { } c) c.nearClipPlane = 0.65f;
    }

    protected override void Start()
    {
        if (!isWork) return;
        thisTransform = transform;
        if (myAircraft != null) target = myAircraft.transform;
        backwardUp = BackwardUp(AngleDefault);
        rotateView = new Vector3(0f, 80f, 0f);
        if (target == null) return;
        targetPosition = target.position + Vector3.UnitY * UpDefault;
        float yaw = target.eulerAngles.Y;
        normalCam = targetPosition + Vector3.Transform(backwardUp, Mathx.Euler(0f, yaw + 80f, 0f)) * distance;
        currentHeight = normalCam.Y;
        currentRotationAngle = yaw;
    }

    /// <summary>Follows another vehicle from now on (the car the spawner made, say).</summary>
    public void Follow(GameObject vehicle, Transform interiorAnchor)
    {
        // Switched on after the scene started, the start set-up has not run yet.
        thisTransform = transform;
        if (backwardUp == Vector3.Zero) backwardUp = BackwardUp(AngleDefault);
        myAircraft = vehicle;
        target = vehicle != null ? vehicle.transform : null;
        if (interiorAnchor != null) InterieurCam = interiorAnchor;
        if (target == null) return;
        float yaw = target.eulerAngles.Y;
        targetPosition = target.position + Vector3.UnitY * UpDefault;
        normalCam = targetPosition + Vector3.Transform(backwardUp, Mathx.Euler(0f, yaw + rotateView.Y, 0f)) * distance;
        currentHeight = normalCam.Y;
        currentRotationAngle = yaw;
        // Handed a car mid-drive, the chase view starts out at its distance rather than backing out from the car.
        currentDistance = distance;
    }

    static Vector3 BackwardUp(float degrees) => Vector3.Normalize(new Vector3(0f, MathF.Sin(degrees * Mathx.Deg2Rad), -1f));

    public void ChangeAngleCam(int mode)
    {
        ModeAngle = mode;
        var cam = Cam;
        var flare = cam != null ? cam.GetComponent<FlareLayer>() : null;
        switch (mode)
        {
            case 0: Setup(cam, flare, 0.65f, true); break;
            case 1: Setup(cam, flare, 0.1f, false); break;
            case 2: cameraFreeNewPos(); Setup(cam, flare, 0.65f, true); break;
        }
    }

    static void Setup(Camera cam, FlareLayer flare, float near, bool flareOn)
    {
        if (cam != null) { cam.nearClipPlane = near; cam.fieldOfView = 60f; }
        if (flare != null) flare.enabled = flareOn;
    }

    public void setRotate(Vector3 rotate)
    {
        rotateView += rotate;
        if (ModeAngle == 0 && rotateView.X < minAngle) rotateView.X = minAngle;
        isRotation = true;
    }

    public void setResetView(bool b) => isRetourAngleNormal = b;

    public void SetAngle(float angleY)
    {
        AngleDefault = angleY;
        backwardUp = BackwardUp(angleY);
    }

    protected override void LateUpdate()
    {
        if (!isWork || target == null) return;
        switch (ModeAngle)
        {
            case 0: cameraClassic(Time.deltaTime); break;
            case 1: cameraInterieur(Time.deltaTime); break;
            case 2: cameraFree(); break;
        }
    }

    protected override void FixedUpdate()
    {
        if (!isWork || ModeAngle != 0 || target == null) return;
        direction = Vector3.Transform(backwardUp, Mathx.Euler(rotateView.X, currentRotationAngle + rotateView.Y, rotateView.Z));
        normalCam = targetPosition + direction * distance;
        float yaw = target.eulerAngles.Y;
        if (DynamicCam)
        {
            currentRotationAngle = Mathx.LerpAngle(currentRotationAngle, yaw, rotationDamping);
            currentHeight += (normalCam.Y - currentHeight) * heightDamping;
        }
        else
        {
            currentRotationAngle = yaw;
            currentHeight = normalCam.Y;
        }
    }

    void SpringBack(float dt)
    {
        if (!isRetourAngleNormal || !isRotation) return;
        if (MathF.Abs(rotateView.X) < 0.1f && MathF.Abs(rotateView.Y) < 0.1f && MathF.Abs(rotateView.Z) < 0.1f)
        {
            rotateView = Vector3.Zero;
            isRotation = false;
            return;
        }
        rotateView = CriticalDamp.Step(rotateView, Vector3.Zero, ref velocity, 0.6f, 80f, dt);
    }

    void cameraClassic(float dt)
    {
        SpringBack(dt);
        if (isFollowPitch)
            backwardUp = BackwardUp(target.eulerAngles.X + AngleDefault);
        direction = Vector3.Transform(backwardUp, Mathx.Euler(rotateView.X, currentRotationAngle + rotateView.Y, rotateView.Z));
        targetPosition = target.position + Vector3.UnitY * UpDefault;
        normalCam = targetPosition + direction * distance;
        normalCam.Y = currentHeight;
        distanceFromheli = distance;
        newDirection = Mathx.SafeNormalize(normalCam - targetPosition);

        if (CastToLens(out hit))
        {
            if (hit.distance > currentDistance + dezoom * dt) currentDistance += dezoom * dt;
            else currentDistance = hit.distance;
        }
        else if (currentDistance >= distanceFromheli)
        {
            Place(normalCam);
            return;
        }
        else currentDistance = MathF.Min(currentDistance + dezoom * dt, distanceFromheli);
        Place(targetPosition + newDirection * currentDistance);
    }

    // The sphere from the aim point toward the lens; the followed car's own body never counts as an obstacle.
    bool CastToLens(out RaycastHit h)
    {
        if (!Physics.SphereCast(targetPosition, radiusCam, newDirection, out h, distanceFromheli, layerMask, QueryTriggerInteraction.Ignore))
            return false;
        var own = target.GetComponent<Rigidbody>();
        return own is null || h.rigidbody != own;
    }

    void Place(Vector3 at)
    {
        transform.position = at;
        var look = targetPosition - at;
        if (look.LengthSquared() > 1e-8f) transform.rotation = Mathx.LookRotation(look, Vector3.UnitY);
    }

    void cameraInterieur(float dt)
    {
        SpringBack(dt);
        if (InterieurCam == null) return;
        transform.SetPositionAndRotation(InterieurCam.position, InterieurCam.rotation * Mathx.Euler(rotateView));
    }

    void cameraFree()
    {
        float d = Utilso.DistanceFast(target.position, transform.position);
        if (d > 260f)
        {
            cameraFreeNewPos();
            d = Utilso.DistanceFast(target.position, cameraFreePos);
        }
        else if (Hidden(cameraFreePos, out _))
        {
            // Driven round a corner, the car is behind a building: a while later the view waits somewhere new.
            outOfSight += Time.deltaTime;
            if (outOfSight >= lostSightTime)
            {
                cameraFreeNewPos();
                d = Utilso.DistanceFast(target.position, cameraFreePos);
            }
        }
        else outOfSight = 0f;
        if (Cam is { } c) c.fieldOfView = Math.Clamp(Mathx.Lerp(60f, 8f, d / 180f), 8f, 60f);
        transform.position = cameraFreePos;
        var look = target.position - cameraFreePos;
        if (look.LengthSquared() > 1e-8f) transform.rotation = Mathx.LookRotation(look, Vector3.UnitY);
    }

    /// <summary>
    /// A new roadside spot: 5 to 9 up, 5 to 14 ahead or behind, 5 to 14 to the left or right of the car. A spot in
    /// a building or behind one would show a wall: the same distances on the other sides are tried in turn, and when
    /// every side is walled the spot comes in to just before the wall.
    /// </summary>
    public void cameraFreeNewPos()
    {
        if (target == null) return;
        outOfSight = 0f;
        int a = Utilso.nbRandomSens();
        int b = Utilso.nbRandomSens();
        var fwd = target.forward;
        var right = target.right;
        var up = Vector3.UnitY;
        var above = target.position + up * 5f + up * Utilso.nbRandom(5);
        var along = fwd * (5f + Utilso.nbRandom(10));
        var aside = right * (5f + Utilso.nbRandom(10));
        Vector3 first = default;
        for (int k = 0; k < 4; k++)
        {
            // (a, b), then the other side, then the other end, then both.
            int sa = (k & 2) == 0 ? a : -a, sb = (k & 1) == 0 ? b : -b;
            var p = above + along * sa + aside * sb;
            if (k == 0) first = p;
            if (!Hidden(p, out _)) { cameraFreePos = p; return; }
        }
        cameraFreePos = first;
        if (Hidden(first, out float clear)) cameraFreePos = SightFrom() + Vector3.Normalize(first - SightFrom()) * clear;
    }

    // Where the view's line of sight to the car starts: over its roof, so the car's own body never blocks it.
    Vector3 SightFrom() => target.position + Vector3.UnitY * 2.2f;

    /// <summary>Whether a solid stands between the car and <paramref name="spot"/>; <paramref name="clear"/> is how far the sight reaches (0.5 short of the wall).</summary>
    bool Hidden(Vector3 spot, out float clear)
    {
        var from = SightFrom();
        var line = spot - from;
        float length = line.Length();
        clear = length;
        if (length < 1e-3f) return false;
        if (!Physics.Raycast(from, line / length, out var h, length, layerMask, QueryTriggerInteraction.Ignore)) return false;
        var own = target.GetComponent<Rigidbody>();
        if (own is not null && h.rigidbody == own) return false;
        clear = MathF.Max(0.5f, h.distance - 0.5f);
        return true;
    }
}
