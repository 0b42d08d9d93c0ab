using System.Numerics;
using PatrolDrive.Content;
using PatrolDrive.Content.Cars;
using PatrolDrive.Content.Driving;
using PatrolDrive.Content.Maps;
using PatrolDrive.Engine.Assets;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Engine.Storage;
using PatrolDrive.Engine.UI;
using PatrolDrive.Game;
using PatrolDrive.Packages;

namespace PatrolDrive.Benchmarks;

/// <summary>
/// Map 3 as the game builds it, headless: a runtime with the physics, UI and visibility systems the desktop
/// installs, the game's content registered and scene 3 loaded through the runtime, so whatever the map's builder
/// puts in the world (roads, kerbs, buildings, props) is in the benchmark. On top come the player's car (the
/// scene's own when it spawns one, else the chosen car at the scene's spawn point) and further police cars cloned
/// from the car templates, each driven along a lane by a <see cref="LaneCruise"/>: the cars the game itself
/// places with --extra-cars (<see cref="ExtraCars"/>).
/// </summary>
public sealed class MapRun
{
    public const float Dt = 0.02f;
    public const int MapScene = GameContent.Map1;

    public readonly Runtime Runtime;
    public readonly PhysicsWorld Physics;
    public readonly RoadMap Map = MapLibrary.City();
    public readonly List<LaneCruise> Cars = new();
    public LaneCruise Player => Cars[0];
    /// <summary>True when the scene made no car of its own and the benchmark placed the player's car.</summary>
    public readonly bool PlayerPlacedByBenchmark;
    /// <summary>True when nothing in the scene is solid under the lanes and the benchmark laid a flat ground box.</summary>
    public readonly bool GroundStandIn;
    public readonly int WarningsAtBuild;
    readonly LogCapture log;

    /// <param name="furtherCars">Police cars driving the lanes on top of the player's.</param>
    /// <param name="trafficCars">The map's own traffic at most (its town cars); 0 leaves the map without traffic.</param>
    public MapRun(int furtherCars = 40, int trafficCars = 0)
    {
        log = Log.Capture();
        Log.MinimumLevel = LogLevel.Warning;
        // The run's settings belong to its runtime, so it comes first.
        var rt = Runtime = new Runtime();
        Application.systemLanguage = "en";
        Application.systemMemorySize = 8192;
        Config.lowDevice = false;
        Config.SelectedMap = MapScene;
        Rng.Seed(3);
        Prefs.Store = PreferenceStore.InMemory();
        Physics = PhysicsWorld.Install(rt);
        UiSystem.Install(rt);
        Visibility.Install(rt);
        GameContent.Register(rt);
        PatrolDrive.Content.Traffic.TrafficOptions.MaxCount = trafficCars;
        CarTemplates.RegisterAll();
        // A car that drives itself burns no fuel and is offered nothing: an empty tank's refuel offer or the damage
        // offer after twenty knocks would pause the game, and a paused frame steps no physics. The lanes drive the
        // player's car here, not the autodrive route.
        DrivingOptions.Autodrive = true;
        rt.LoadSceneNow(MapScene);
        var link = rt.FindObjectOfType<PlayerCarLink>();
        if (link != null) link.autodrive = false;

        // The player's car: the one the scene's car spawner made, when it has one.
        var spawn = rt.Find("SpawnPoint")?.transform;
        var spawnPos = spawn?.position ?? Map.SpawnPosition;
        var spawnRot = spawn?.rotation ?? Mathx.Euler(0, Map.SpawnYaw, 0);
        var player = rt.FindObjectOfType<SelectCar>()?.car?.GetComponent<PoliceCarController>();
        if (player == null)
        {
            PlayerPlacedByBenchmark = true;
            player = Clone(Config.car, spawnPos, spawnRot);
        }
        var pilot = player.GetComponent<AutoPilot>();
        if (pilot != null) EngineObject.DestroyImmediate(pilot);
        var heading = Vector3.Transform(Vector3.UnitZ, player.transform.rotation);

        var stretches = MapLayout.Stretches(Map);
        int playerStretch = MapLayout.NearestStretch(stretches, player.transform.position, heading);
        if (playerStretch < 0) throw new InvalidOperationException($"map {Map.Name}: no straight lane runs past the spawn point {player.transform.position}");
        Cars.Add(ExtraCars.Drive(player, stretches[playerStretch]));
        // The same cars the game puts on the map with --extra-cars.
        var further = ExtraCars.Spawn(Map, player.transform.position, heading, furtherCars);
        if (further.Count < furtherCars) throw new InvalidOperationException($"map {Map.Name}: only {further.Count} places for {furtherCars} cars");
        Cars.AddRange(further);

        GroundStandIn = !AnythingUnder(Cars);
        if (GroundStandIn)
        {
            var l = Map.Land;
            var ground = new GameObject("BenchmarkGround");
            ground.transform.position = new Vector3((l.X + l.Z) / 2f, -0.5f, (l.Y + l.W) / 2f);
            ground.AddComponent<BoxCollider>().size = new Vector3(l.Z - l.X, 1f, l.W - l.Y);
        }
        WarningsAtBuild = log.Entries.Count;
    }

    static PoliceCarController Clone(int index, Vector3 at, Quaternion rotation) => ExtraCars.Clone(index, at, rotation);

    // A solid collider below any car's start means the map has its ground.
    static bool AnythingUnder(List<LaneCruise> cars)
    {
        foreach (var c in cars)
        {
            var p = c.lane.PointAt(Math.Clamp(c.lane.Along(c.transform.position), 0f, c.lane.Length));
            foreach (var hit in Engine.Physics.Physics.RaycastAll(p + Vector3.UnitY * 5f, -Vector3.UnitY, 20f, Engine.Physics.Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
                if (hit.rigidbody == null) return true;
        }
        return false;
    }

    /// <summary>One fixed step's worth of frame.</summary>
    public void Frame()
    {
        Runtime.Current = Runtime;
        Runtime.Frame(Dt);
    }

    /// <summary>
    /// Null while the game runs; else why its frames no longer step the world (a paused game would be timed as a
    /// cheap frame with no physics in it).
    /// </summary>
    public string Stalled()
    {
        Runtime.Current = Runtime;
        if (Time.timeScale <= 0f) return $"the game is paused (time scale {Time.timeScale}) at {Time.time:F1} s of game time";
        return null;
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>Warnings and errors logged since the run was built.</summary>
    public IReadOnlyList<string> Problems => log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Text).ToList();

    public static string Describe(PoliceCarController c) => $"{c.name} at {c.transform.position:F1}";
}
