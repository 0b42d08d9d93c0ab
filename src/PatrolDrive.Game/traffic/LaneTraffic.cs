using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Game;

/// <summary>
/// The lane traffic of a map: its own roads and lanes per map, vehicles spawned out of sight on the lanes round
/// the active vehicle, driven along them, and taken away (faded) when far. Asked for a number of vehicles, it
/// keeps that many round the player, replacing those it takes away. Cars come from its <see cref="Pool"/>: one
/// taken away is kept and put back at a later spawn of its template.
/// </summary>
public sealed class LaneTraffic : Behaviour, ILaneTraffic
{
    public List<TrafficRoadMap> maps = new();
    public GameObject[] templates = Array.Empty<GameObject>();
    /// <summary>The camera the player sees through: nothing is spawned in its view close by.</summary>
    public Transform viewer;
    public int maxCount = 40;
    public float spawnMin = 60f, spawnMax = 150f;
    /// <summary>Inside the camera's view a spawn must be at least this far away.</summary>
    public float spawnInViewMin = 100f;
    public float hideDistance = 165f;
    /// <summary>No spawn closer than this to another car.</summary>
    public float clearance = 12f;
    /// <summary>Seconds between attempts to replace a car taken away.</summary>
    public float refillEvery = 0.3f;
    public float removeStillAfter = InstDestroyTraffic.RemoveStillAfter;
    public float dropHeight = 0.4f;

    [NonCloned] public Transform activeVehicle;
    [NonCloned] public int activeMap = -1;
    /// <summary>How many vehicles were asked for; the traffic keeps up to this many.</summary>
    [NonCloned] public int wanted;
    [NonCloned] readonly List<LaneCar> cars = new();
    [NonCloned] float refillIn;

    public IReadOnlyList<LaneCar> Cars => cars;
    public int countCars => cars.Count;
    public TrafficRoadMap Map => activeMap >= 0 && activeMap < maps.Count ? maps[activeMap] : null;

    /// <summary>The cars this traffic made, kept between their lives.</summary>
    [field: NonCloned] public TrafficCarPool Pool { get; private set; } = new();

    /// <summary>Makes the pool's cars for <see cref="maxCount"/> cars of the templates (at map load, not in play).</summary>
    public void FillPool()
    {
        Pool.Fill(templates, TrafficCarPool.PerTemplate(maxCount, templates.Length));
        foreach (var map in maps)
            foreach (var road in map.roads)
                foreach (var lane in road.lanes) JunctionGates.Prepare(lane.junction);
    }

    /// <summary>Raised for every car created.</summary>
    [field: NonCloned] public event Action<GameObject> Spawned;

    public void SetActiveVehicle(Transform vehicle) => activeVehicle = vehicle;

    public void SetActiveMap(int map)
    {
        if (map < 0 || map >= maps.Count) { Log.Warning($"lane traffic: there is no map {map} (it knows {maps.Count})"); return; }
        activeMap = map;
        foreach (var r in maps[map].roads) r.open = true;
    }

    public void SpawnRandom(int road, int lane)
    {
        wanted = Math.Min(maxCount, wanted + 1);
        TrySpawn(road, lane);
    }

    protected override void Update()
    {
        if (LigtoFastTraffic.desibleSpawn || cars.Count >= wanted) return;
        if ((refillIn -= Time.deltaTime) > 0f) return;
        refillIn = refillEvery;
        TrySpawn(-1, -1);
    }

    /// <summary>Adds at most one vehicle on the given road and lane (−1: any); false when no place would do.</summary>
    public bool TrySpawn(int road, int lane)
    {
        var map = Map;
        if (map == null || activeVehicle == null || templates.Length == 0 || cars.Count >= maxCount || LigtoFastTraffic.desibleSpawn) return false;
        for (int attempt = 0; attempt < 6; attempt++)
        {
            int r = road >= 0 ? road : TrafficDice.Range(0, map.roads.Length);
            if ((uint)r >= (uint)map.roads.Length || !map.roads[r].open) continue;
            var lanes = map.roads[r].lanes;
            int l = lane >= 0 ? lane : TrafficDice.Range(0, lanes.Length);
            if ((uint)l >= (uint)lanes.Length || lanes[l].points.Length < 3) continue;
            var pts = lanes[l].points;
            int i = TrafficDice.Range(0, pts.Length - 2);
            if (!PlaceIsGood(pts[i])) continue;
            Spawn(new LaneRef(r, l), i);
            return true;
        }
        return false;
    }

    /// <summary>Far enough from the player, out of the camera's view close by, and clear of every car.</summary>
    public bool PlaceIsGood(Vector3 p)
    {
        var from = viewer != null ? viewer.position : activeVehicle.position;
        float d = Vector3.Distance(p, from);
        if (d < spawnMin || d > spawnMax) return false;
        if (viewer != null && d < spawnInViewMin && InView(viewer, p)) return false;
        if (Vector3.Distance(p, activeVehicle.position) < clearance) return false;
        for (int k = 0; k < cars.Count; k++)
            if (cars[k] != null && Vector3.DistanceSquared(cars[k].transform.position, p) < clearance * clearance) return false;
        return true;
    }

    /// <summary>Inside the camera's horizontal field of view (with a margin for the car's size).</summary>
    public static bool InView(Transform cam, Vector3 p)
    {
        var local = cam.InverseTransformPoint(p);
        if (local.Z <= 0f) return false;
        var c = cam.gameObject.GetComponent<Camera>();
        float halfV = (c != null ? c.fieldOfView : 60f) * 0.5f * Mathx.Deg2Rad;
        float aspect = c != null ? c.aspect : 16f / 9f;
        float halfH = MathF.Atan(MathF.Tan(halfV) * aspect) + 0.1f;
        return MathF.Abs(MathF.Atan2(local.X, local.Z)) < halfH;
    }

    void Spawn(LaneRef on, int at)
    {
        var pts = Map.roads[on.road].lanes[on.lane].points;
        var a = pts[at]; var b = pts[at + 1];
        var dir = b - a; dir.Y = 0f;
        var rot = Mathx.LookRotation(dir.LengthSquared() > 1e-6f ? Vector3.Normalize(dir) : Vector3.UnitZ);
        // On the ground under the spot, pitched to the slope between this point and the next.
        float ya = Ground(a), yb = Ground(b);
        float pitch = InstDestroyTraffic.SlopePitch(new Vector3(a.X, ya, a.Z), new Vector3(b.X, yb, b.Z));
        var euler = Mathx.ToEuler(rot);
        var template = templates[TrafficDice.Range(0, templates.Length)];
        var go = Pool.Take(template, new Vector3(a.X, ya + dropHeight, a.Z), Mathx.Euler(pitch, euler.Y, 0f));
        go.SetActive(true);
        var car = go.GetComponent<LaneCar>() ?? go.AddComponent<LaneCar>();
        car.Begin(this, on, at + 1);
        cars.Add(car);
        Spawned?.Invoke(go);
    }

    static float Ground(Vector3 p)
        => Physics.Raycast(p + new Vector3(0, 20f, 0), -Vector3.UnitY, out var hit, 60f, 1, QueryTriggerInteraction.Ignore) ? hit.point.Y : p.Y;

    /// <summary>A car tells the traffic it is going.</summary>
    public void Removed(LaneCar car) => cars.Remove(car);
}
