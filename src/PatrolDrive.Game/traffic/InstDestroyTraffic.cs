using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;

namespace PatrolDrive.Game;

/// <summary>
/// On every traffic car: places the car once on the ground at its spawn point, facing its first target and
/// pitched to the slope, then checks once a second how far it is from the player's camera. A car found too far
/// fades out (or goes at once when nobody sees it) and is destroyed, freeing its slot and the points it covered.
/// </summary>
public sealed class InstDestroyTraffic : Behaviour
{
    /// <summary>Height above the spawn point the ground rays start from after the first move.</summary>
    const float LiftBeforeGrounding = 2f;
    const float GroundRayLength = 300f;
    const float SpawnPush = 200f;
    /// <summary>Seconds a car may stand (unless it waits on the player's car) before it is taken away.</summary>
    public const float RemoveStillAfter = 25f;
    [NonCloned] float stillFor;

    [NonCloned] public bool fullInst;
    public LigtoFastTraffic trafficManager;
    public shaderAlpha shader;
    public Transform playerCamera;
    public float distanceNow;
    public float hideDistance = 160f;
    [NonCloned] public bool goHide;
    public bool canSetPos = true;
    public Transform SP;
    public Transform SPLook;
    public Transform tg1, tg2;
    public Vector3 tg1pos, tg2pos;
    public float angleSpawn;
    public float addYspawn = 0.1f;
    public Vector3 YhitSpawn;
    public bool spawnAtSpeed;
    public int layerMaskSpawn = 1;
    public wayDiabler wayDisabler;
    public bool setByTrafficManager;
    [NonCloned] public bool canRepiat;
    public float waitRepiat = 1f;
    public bool USEROT = true;
    public bool DebugMode;

    /// <summary>Raised once, just before the car is destroyed by its despawn check.</summary>
    [field: NonCloned] public event Action<InstDestroyTraffic> Removing;

    protected override void Update()
    {
        if (!canRepiat) return;
        if (waitRepiat > 0f) { waitRepiat -= Time.deltaTime; return; }
        DestroyOnHide();
        waitRepiat = 1f;
    }

    /// <summary>Puts the car on the ground at its spawn point facing <see cref="SPLook"/>; runs once.</summary>
    public void SpawnLocate()
    {
        if (!canSetPos || fullInst) return;
        var t = transform;
        if (SP == null) { Log.Warning($"traffic car \"{name}\" has no spawn point to be placed at"); return; }
        var look = SPLook != null ? SPLook.position : SP.position + SP.forward;
        if (DebugMode)
        {
            var yawOnly = Mathx.ToEuler(Mathx.LookRotation(look - t.position)).Y;
            t.rotation = Mathx.Euler(0f, yawOnly, 0f);
        }
        else
        {
            t.position = SP.position + new Vector3(0f, LiftBeforeGrounding, 0f);
            var face = look - t.position;
            face.Y = 0f;
            if (face.LengthSquared() > 1e-6f) t.rotation = Mathx.LookRotation(face);

            var a = tg1 != null ? tg1.position : t.position;
            var b = tg2 != null ? tg2.position : t.position + t.forward;
            var mid = a + (b - a) / 2f;
            if (Down(a, out var h1)) tg1pos = h1.point;
            if (Down(b, out var h2)) tg2pos = h2.point;
            bool midHit = Down(mid, out var hm);
            if (midHit) YhitSpawn = hm.point;
            angleSpawn = SlopePitch(tg1pos, tg2pos);
            t.rotation = Mathx.Euler(USEROT ? angleSpawn : 0f, t.eulerAngles.Y, 0f);
            if (midHit && hm.collider != null && hm.collider.gameObject.name == "TerrainLOW") addYspawn += 1f;
            var p = t.position;
            t.position = new Vector3(p.X, YhitSpawn.Y + addYspawn, p.Z);
            // The body takes its new pose now, not from where the template stood.
            var rb = GetComponent<Rigidbody>();
            if (rb != null) { rb.position = t.position; rb.rotation = t.rotation; rb.velocity = Vector3.Zero; rb.angularVelocity = Vector3.Zero; }
        }
        if (setByTrafficManager) canRepiat = true;
        fullInst = true;
        if (spawnAtSpeed) GetComponent<Rigidbody>()?.AddForce(t.forward * SpawnPush, ForceMode.Force);
    }

    bool Down(Vector3 from, out RaycastHit hit)
        => Physics.Raycast(from + Vector3.UnitY, -Vector3.UnitY, out hit, GroundRayLength, layerMaskSpawn, QueryTriggerInteraction.Ignore);

    /// <summary>The pitch (degrees, positive nose down) of a car standing with its rear on <paramref name="rear"/> and its front on <paramref name="front"/>.</summary>
    public static float SlopePitch(Vector3 rear, Vector3 front)
    {
        var d = front - rear;
        float run = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        if (run < 1e-4f) return 0f;
        return -MathF.Atan2(d.Y, run) * Mathx.Rad2Deg;
    }

    /// <summary>One despawn check: too far once means fade and go, whatever happens after.</summary>
    public void DestroyOnHide()
    {
        if (LigtoFastTraffic.desibleSpawn) { Remove(); return; }
        // Knocked down through the street (a hard hit can push a body through the road's surface): out of sight, gone.
        var driver = GetComponent<TrafficCar>();
        if (driver != null && driver.wayPoint != null && transform.position.Y < driver.wayPoint.transform.position.Y - LaneCar.FellBelow) { Remove(); return; }
        // A car that stands for long without the player's car in front of it (knocked over, caught on a kerb, stuck
        // in a knot of cars) is taken away too, so no jam lasts.
        var rb = GetComponent<Rigidbody>();
        var checker = driver != null ? driver.checker : null;
        bool waitsOnPlayer = checker != null && checker.count > 0 && checker.WaitingOnPlayer(AIChecker.QueueDepth);
        if (rb != null && rb.velocity.Length() < TrafficWatch.StillSpeed && !waitsOnPlayer) stillFor += 1f; else stillFor = 0f;
        if (stillFor >= RemoveStillAfter) goHide = true;
        if (playerCamera != null)
        {
            distanceNow = Vector3.Distance(transform.position, playerCamera.position);
            if (distanceNow > hideDistance) goHide = true;
        }
        if (!goHide) return;
        if (shader != null && !shader.hided)
        {
            if (!shader.canChange) { shader.isHide = true; shader.canChange = true; }
            return;
        }
        Remove();
    }

    void Remove()
    {
        if (IsDestroyed || gameObject.IsDestroyed) return;
        canRepiat = false;
        if (trafficManager != null) trafficManager.countCars--;
        Removing?.Invoke(this);
        // Kept for the next spawn when its traffic has a pool (its spawn blocker is switched off with it, and on
        // again with the car); destroyed otherwise, the blocker first, so its points are free at once.
        if (trafficManager != null && trafficManager.Pool.Keep(gameObject)) return;
        if (wayDisabler != null) wayDisabler.EnablingWaypointsOnSpawn();
        Destroy(gameObject);
    }

    /// <summary>Back to how a new copy of <paramref name="template"/> starts (for a car kept and put back); its traffic sets the rest.</summary>
    internal void ResetForReuse(InstDestroyTraffic template)
    {
        stillFor = 0f;
        fullInst = false;
        goHide = false;
        canRepiat = false;
        if (template == null) return;
        distanceNow = template.distanceNow;
        canSetPos = template.canSetPos;
        tg1pos = template.tg1pos; tg2pos = template.tg2pos;
        angleSpawn = template.angleSpawn;
        addYspawn = template.addYspawn;
        YhitSpawn = template.YhitSpawn;
        spawnAtSpeed = template.spawnAtSpeed;
        layerMaskSpawn = template.layerMaskSpawn;
        setByTrafficManager = template.setByTrafficManager;
        waitRepiat = template.waitRepiat;
        USEROT = template.USEROT;
        DebugMode = template.DebugMode;
        SPLook = null;
    }
}
