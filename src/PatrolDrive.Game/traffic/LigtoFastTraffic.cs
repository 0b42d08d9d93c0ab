using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Game;

/// <summary>
/// The waypoint traffic of a map. Every <see cref="RepiatTime"/> seconds it moves a rig of spawn areas to the
/// player's camera; each area picks a free point of the network inside it, and after <see cref="waitAfterMove"/>
/// one car is spawned per area with a point, up to <see cref="maxCount"/>. Each car places itself, and removes
/// itself (faded out) once it is too far. Cars come from the manager's <see cref="Pool"/>: a car that goes is kept
/// and put back at a later spawn of its template.
/// It also carries the two traffic switches of the run: spawning held off, and a mission running.
/// </summary>
public class LigtoFastTraffic : Behaviour
{
    sealed class Switches { public bool desibleSpawn, inMission; }

    static Switches S => RuntimeState<Switches>.Current;

    /// <summary>Set while no traffic may be spawned around the player; the cars there are removed at their next check.</summary>
    public static bool desibleSpawn { get => S.desibleSpawn; set => S.desibleSpawn = value; }

    /// <summary>Set while a mission runs; mission attackers can knock cars about only then.</summary>
    public static bool inMission { get => S.inMission; set => S.inMission = value; }

    /// <summary>Where the rig is parked while spawning is off.</summary>
    public static readonly Vector3 ParkedRig = new(-5555f, -5555f, -5555f);

    public Transform PlayerCamera;
    public float hideDistance = 160f;
    public List<Waypoints_Holder> wayholders = new();
    public GameObject[] aiCarInst = Array.Empty<GameObject>();
    [NonCloned] public int countCars;
    public int maxCount = 40;
    public bool testSpawn;
    public bool randomSpawn;
    public int wayHN = 1;
    public int wayN = 1;
    public GameObject posChecker;
    public float RepiatTime = 1.5f;
    [NonCloned] public float repiatNow;
    public checkerBox[] posCheckers = Array.Empty<checkerBox>();
    [NonCloned] public bool canSpawn;
    public float waitAfterMove = 0.2f;
    [NonCloned] public float waitAfterMoveNow;
    public bool SimpleSpawnMode;
    public Vector3 addY;

    /// <summary>The cars this manager made, kept between their lives.</summary>
    [field: NonCloned] public TrafficCarPool Pool { get; private set; } = new();

    /// <summary>Makes the pool's cars for <see cref="maxCount"/> cars of the templates (at map load, not in play).</summary>
    public void FillPool()
    {
        Pool.Fill(aiCarInst, TrafficCarPool.PerTemplate(maxCount, aiCarInst.Length));
        // The ways as Awake will list them (it has not run yet while the map is built).
        var ways = transform.Find("Ways");
        for (int i = 0; ways != null && i < ways.childCount; i++)
        {
            var holder = ways.GetChild(i).gameObject.GetComponent<Waypoints_Holder>();
            if (holder == null) continue;
            foreach (var point in holder.waypoints)
                if (point != null) JunctionGates.Prepare(point.junction);
        }
    }

    /// <summary>Raised for every car this manager creates (the traffic watch of a run listens).</summary>
    [field: NonCloned] public event Action<GameObject> Spawned;

    protected override void Awake()
    {
        desibleSpawn = false;
        inMission = false;
        wayholders.Clear();
        var ways = transform.Find("Ways");
        if (ways == null) { Log.Warning($"traffic \"{name}\": there is no \"Ways\" object under it, so no car can be spawned"); return; }
        for (int i = 0; i < ways.childCount; i++)
        {
            var holder = ways.GetChild(i).gameObject.GetComponent<Waypoints_Holder>();
            if (holder != null) wayholders.Add(holder);
        }
    }

    protected override void Update()
    {
        spawnAi();
        moveChecker();
        if (testSpawn) TestSpawn();
    }

    void moveChecker()
    {
        if (posChecker == null) return;
        var rig = posChecker.transform;
        if (desibleSpawn)
        {
            if (rig.position.Y != ParkedRig.Y) rig.position = ParkedRig;
            return;
        }
        if (repiatNow > 0f) { repiatNow -= Time.deltaTime; return; }
        repiatNow = RepiatTime;
        foreach (var area in posCheckers) area?.DeleteOldPoints();
        if (PlayerCamera == null) return;
        var cam = PlayerCamera;
        rig.SetPositionAndRotation(new Vector3(cam.position.X, 0f, cam.position.Z), Mathx.Euler(0f, cam.eulerAngles.Y, 0f));
        // The areas' triggers move with the rig (a switch off and on would take them out of the physics world and
        // make them anew); the points that stay inside raise no new enter, so each area looks at them again.
        foreach (var area in posCheckers) area?.Moved();
        canSpawn = true;
        nextArea = 0;
        waitAfterMoveNow = waitAfterMove;
    }

    void spawnAi()
    {
        if (desibleSpawn || !canSpawn) return;
        if (waitAfterMoveNow > 0f) { waitAfterMoveNow -= Time.deltaTime; return; }
        // At most one car a frame: making a car (its objects, bodies and shapes) is the dearest thing the traffic
        // does, so the areas' cars are spread over the frames after the move, in the areas' order.
        while (nextArea < posCheckers.Length)
        {
            var area = posCheckers[nextArea++];
            if (area == null) continue;
            int car = TrafficDice.Range(0, aiCarInst.Length);
            if (area.SpawnPoint == null) continue;
            InstantiateAiCar(car, area.nholder - 1, area.nWay - 1);
            return;
        }
        canSpawn = false;
    }

    /// <summary>The spawn area whose car comes next after the rig's last move.</summary>
    [NonCloned] int nextArea;

    void TestSpawn()
    {
        if (randomSpawn && wayholders.Count > 0)
        {
            wayHN = TrafficDice.Range(0, wayholders.Count) + 1;
            wayN = TrafficDice.Range(0, wayholders[wayHN - 1].waypoints.Count) + 1;
        }
        InstantiateAiCar(0, wayHN - 1, wayN - 1);
        testSpawn = false;
    }

    /// <summary>Spawns template <paramref name="idCar"/> at point <paramref name="IDWay"/> of way <paramref name="wayHoldID"/> (0-based).</summary>
    public void InstantiateAiCar(int idCar, int wayHoldID, int IDWay)
    {
        if (countCars >= maxCount) return;
        if ((uint)wayHoldID >= (uint)wayholders.Count || (uint)idCar >= (uint)aiCarInst.Length) { Log.Warning($"traffic: no way {wayHoldID + 1} or car template {idCar} to spawn"); return; }
        var way = wayholders[wayHoldID];
        if ((uint)IDWay >= (uint)way.waypoints.Count) { Log.Warning($"traffic: way {way.name} has no point {IDWay + 1}"); return; }
        var point = way.waypoints[IDWay];
        var template = aiCarInst[idCar];
        var car = SimpleSpawnMode
            ? Pool.Take(template, point.transform.position + addY, point.transform.rotation)
            : Pool.Take(template, template.transform.position, template.transform.rotation);
        car.SetActive(true);
        var driver = car.GetComponent<TrafficCar>();
        if (driver != null) { driver.wayHolder = way; driver.CurrentWayPoint = IDWay; }
        var life = car.GetComponent<InstDestroyTraffic>();
        if (life != null)
        {
            life.trafficManager = this;
            life.playerCamera = PlayerCamera;
            life.setByTrafficManager = true;
            life.hideDistance = hideDistance;
            life.SP = point.transform;
        }
        countCars++;
        Spawned?.Invoke(car);
    }
}
