using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;

namespace PatrolDrive.Game;

/// <summary>
/// Keeps the figures of a run's traffic, once a second: spawns seen close by, cars overlapping, cars standing
/// still for long with nothing of the player's in front of them, the most cars at once and the cars round the
/// player. Spawns are looked at when they are placed. Reports read <see cref="Current"/>.
/// </summary>
public sealed class TrafficWatch : Behaviour
{
    public const float SpawnSightLimit = 40f, StillLimit = 30f, AroundRadius = 150f;
    /// <summary>Slower than this (m/s) a car stands still, for the watch and for the traffic's own jam rule.</summary>
    public const float StillSpeed = 0.5f;

    /// <summary>The figures of the traffic of the run so far.</summary>
    public sealed record Figures
    {
        public int maxCount { get; init; }
        public int spawned { get; init; }
        public int removed { get; init; }
        public int spawnedInViewWithin40m { get; init; }
        public float nearestSpawnMetres { get; init; }
        public int overlapSamples { get; init; }
        public int stillOver30s { get; init; }
        public int peakCount { get; init; }
        public float meanWithin150m { get; init; }
        public int minWithin150m { get; init; }
        public int maxWithin150m { get; init; }
        public int samples { get; init; }
    }

    /// <summary>The counts as of the last sample; the figures are made from them only when asked for.</summary>
    struct Sampled
    {
        public int maxCount, spawned, removed, inView, overlaps, stillOver, peak, samples, minAround, maxAround;
        public float nearest;
        public double sumAround;
    }

    sealed class Slot { public bool sampled; public Sampled last; }

    /// <summary>The figures of this runtime's traffic, or null when no map with traffic ran.</summary>
    public static Figures Current
    {
        get
        {
            var slot = RuntimeState<Slot>.Current;
            if (!slot.sampled) return null;
            var s = slot.last;
            return new Figures
            {
                maxCount = s.maxCount, spawned = s.spawned, removed = s.removed, spawnedInViewWithin40m = s.inView,
                nearestSpawnMetres = s.nearest == float.MaxValue ? -1f : MathF.Round(s.nearest, 1), overlapSamples = s.overlaps,
                stillOver30s = s.stillOver, peakCount = s.peak, meanWithin150m = (float)Math.Round(s.sumAround / s.samples, 1),
                minWithin150m = s.minAround, maxWithin150m = s.maxAround, samples = s.samples,
            };
        }
    }

    public Transform camera;
    public Transform player;
    /// <summary>The map's car spawner: the player's car is found through it once it exists.</summary>
    public SelectCar spawner;
    public int maxCount;
    public LigtoFastTraffic waypointTraffic;
    public LaneTraffic laneTraffic;

    [NonCloned] readonly List<GameObject> cars = new();
    [NonCloned] readonly List<float> still = new();
    [NonCloned] readonly List<(GameObject car, int frame)> pending = new();
    [NonCloned] int spawned, removedCount, inView, overlaps, stillOver, peak, samples, minAround = int.MaxValue, maxAround;
    [NonCloned] double sumAround;
    [NonCloned] float nearest = float.MaxValue;
    [NonCloned] float sampleIn = 1f;

    protected override void Awake()
    {
        // Room for every car at once and the spawns of a rig move, so the lists never grow in play.
        int room = Math.Max(16, 2 * maxCount);
        cars.Capacity = still.Capacity = pending.Capacity = room;
        if (waypointTraffic != null) waypointTraffic.Spawned += OnSpawned;
        if (laneTraffic != null) laneTraffic.Spawned += OnSpawned;
    }

    void OnSpawned(GameObject car) { pending.Add((car, Time.frameCount)); spawned++; }

    protected override void LateUpdate()
    {
        // A car's spot is known once it is placed (at its start, the frame after it was made): look at it there.
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            var (car, frame) = pending[i];
            if (Time.frameCount <= frame) continue;
            pending.RemoveAt(i);
            if (car == null) continue;
            // A kept car back for another life: its last one is over.
            int before = cars.IndexOf(car);
            if (before >= 0) { cars.RemoveAt(before); still.RemoveAt(before); removedCount++; }
            cars.Add(car); still.Add(0f);
            if (camera == null) continue;
            float d = Vector3.Distance(car.transform.position, camera.position);
            nearest = MathF.Min(nearest, d);
            if (d < SpawnSightLimit && LaneTraffic.InView(camera, car.transform.position)) inView++;
        }
        if ((sampleIn -= Time.deltaTime) > 0f) return;
        sampleIn = 1f;
        Sample();
    }

    void Sample()
    {
        if (player == null && spawner != null && spawner.car != null) player = spawner.car.transform;
        int around = 0;
        for (int i = cars.Count - 1; i >= 0; i--)
        {
            if (Gone(cars[i])) { cars.RemoveAt(i); still.RemoveAt(i); removedCount++; continue; }
            var t = cars[i].transform;
            if (player != null && Vector3.Distance(t.position, player.position) <= AroundRadius) around++;
            var rb = cars[i].GetComponent<Rigidbody>();
            bool moving = rb != null && rb.velocity.Length() >= StillSpeed;
            // The checker rides on its own body beside the car, not under it.
            var checker = AIChecker.CheckerOf(cars[i]);
            bool heldByPlayer = checker != null && checker.WaitingOnPlayer(AIChecker.QueueDepth);
            if (moving || heldByPlayer) still[i] = 0f;
            else if ((still[i] += 1f) > StillLimit && still[i] - 1f <= StillLimit)
            {
                if (stillOver++ < 10) Log.Debug($"traffic: {cars[i].name} has stood {StillLimit} s at {t.position} ({(checker == null ? "no checker" : checker.count + " things ahead")})");
            }
        }
        for (int i = 0; i < cars.Count; i++)
            for (int j = i + 1; j < cars.Count; j++)
                if (Overlap(cars[i].transform, cars[j].transform))
                {
                    if (overlaps++ < 20) Log.Debug($"traffic: {cars[i].name} at {cars[i].transform.position} overlaps {cars[j].name} at {cars[j].transform.position}");
                }
        int count = waypointTraffic != null ? waypointTraffic.countCars : laneTraffic != null ? laneTraffic.countCars : cars.Count;
        peak = Math.Max(peak, count);
        samples++;
        sumAround += around;
        minAround = Math.Min(minAround, around);
        maxAround = Math.Max(maxAround, around);
        // Every five minutes a line for long runs: the traffic, the scene's objects and the managed memory stay flat.
        if (samples % 300 == 0)
            Log.Info($"traffic: {samples} s, {count} cars ({around} within {AroundRadius} m), {Runtime.Current.ObjectCount} objects, {GC.GetTotalMemory(false) / (1024 * 1024)} MB managed");
        var slot = RuntimeState<Slot>.Current;
        slot.sampled = true;
        slot.last = new Sampled
        {
            maxCount = maxCount, spawned = spawned, removed = removedCount, inView = inView, nearest = nearest,
            overlaps = overlaps, stillOver = stillOver, peak = peak, sumAround = sumAround,
            minAround = minAround, maxAround = maxAround, samples = samples,
        };
    }

    /// <summary>Destroyed, or parked in its traffic's pool.</summary>
    bool Gone(GameObject car)
        => car == null || (waypointTraffic != null && waypointTraffic.Pool.IsParked(car)) || (laneTraffic != null && laneTraffic.Pool.IsParked(car));

    /// <summary>Two cars' bodies (their "Lower" boxes, on the ground plane) overlap by more than a few centimetres.</summary>
    static bool Overlap(Transform a, Transform b)
    {
        if (Vector3.DistanceSquared(a.position, b.position) > 12f * 12f) return false;
        var ba = a.Find(LowerBox)?.gameObject.GetComponent<BoxCollider>();
        var bb = b.Find(LowerBox)?.gameObject.GetComponent<BoxCollider>();
        if (ba == null || bb == null) return false;
        Span<Vector2> ca = stackalloc Vector2[4], cb = stackalloc Vector2[4];
        Corners(a, ba, ca);
        Corners(b, bb, cb);
        return ObbOverlap(ca, cb);
    }

    const string LowerBox = "Colliders/Lower";

    /// <summary>The box's four corners on the ground plane, in order round it (a few centimetres in).</summary>
    static void Corners(Transform t, BoxCollider box, Span<Vector2> r)
    {
        var h = box.size / 2f - new Vector3(0.05f);
        var c = box.center;
        for (int k = 0; k < 4; k++)
        {
            float x = k < 2 ? -1f : 1f, z = k == 0 || k == 3 ? -1f : 1f;
            var p = t.TransformPoint(c + new Vector3(x * h.X, 0, z * h.Z));
            r[k] = new Vector2(p.X, p.Z);
        }
    }

    static bool ObbOverlap(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        for (int side = 0; side < 2; side++)
        {
            var poly = side == 0 ? a : b;
            for (int i = 0; i < 4; i++)
            {
                var e = poly[(i + 1) % 4] - poly[i];
                var axis = new Vector2(-e.Y, e.X);
                float amin = float.MaxValue, amax = float.MinValue, bmin = float.MaxValue, bmax = float.MinValue;
                foreach (var p in a) { float d = Vector2.Dot(p, axis); amin = MathF.Min(amin, d); amax = MathF.Max(amax, d); }
                foreach (var p in b) { float d = Vector2.Dot(p, axis); bmin = MathF.Min(bmin, d); bmax = MathF.Max(bmax, d); }
                if (amax < bmin || bmax < amin) return false;
            }
        }
        return true;
    }
}
