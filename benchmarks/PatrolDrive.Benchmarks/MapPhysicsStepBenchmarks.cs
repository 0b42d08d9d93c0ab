using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Benchmarks;

/// <summary>
/// One fixed step (0.02 s) of map 3 as the game builds it, with the player's police car and further police cars
/// (41 in all, and 10, 100 and 200 for the cost of a car) driving along the lanes, against the same step on a bare Jitter2 copy of its world (same bodies, shapes,
/// masses and poses; plain spring suspension on the cars). Each invocation runs <see cref="StepsPerInvoke"/>
/// steps; the figures are per step.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Columns))]
public class MapPhysicsStepBenchmarks
{
    const int StepsPerInvoke = 50;
    /// <summary>Seconds the map runs before it is copied and timed, so the cars are down and rolling.</summary>
    public const float WarmUpSeconds = 4f;
    public const int FurtherCars = 40;

    sealed class Columns : ManualConfig
    {
        public Columns() => AddColumn(WorldColumn.Bodies, WorldColumn.Shapes);
    }

    /// <summary>
    /// Police cars on the map, the player's included: the cost of a car is read from the steps of 10, 41, 100 and
    /// 200. <c>PATROLDRIVE_MAP_CARS=41</c> (a comma-separated list) times only those counts.
    /// </summary>
    [ParamsSource(nameof(CarCounts))] public int Cars = FurtherCars + 1;

    public static IEnumerable<int> CarCounts()
    {
        var chosen = Environment.GetEnvironmentVariable("PATROLDRIVE_MAP_CARS");
        if (string.IsNullOrWhiteSpace(chosen)) return new[] { 10, 41, 100, 200 };
        return chosen.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(int.Parse).ToArray();
    }

    MapRun map;
    BareMap bare;

    [GlobalSetup]
    public void Setup()
    {
        (map, bare) = Build(Cars - 1);
        Console.WriteLine(Summary(map, bare));
    }

    /// <summary>Builds map 3 with its cars, lets it run, then copies its world and lets the copy settle too.</summary>
    public static (MapRun, BareMap) Build(int furtherCars)
    {
        var map = new MapRun(furtherCars);
        map.Frames((int)(WarmUpSeconds / MapRun.Dt));
        var bare = new BareMap(map);
        for (int i = 0; i < 25; i++) { bare.Step(MapRun.Dt); map.Frame(); }
        return (map, bare);
    }

    public static string Summary(MapRun map, BareMap bare)
    {
        var lines = new List<string>
        {
            $"map: scene {MapRun.MapScene} \"{map.Runtime.ActiveScene.name}\", {map.Cars.Count} police cars" +
                (map.PlayerPlacedByBenchmark ? " (the scene spawned no car; the player's car was placed at its spawn point)" : " (the player's car is the scene's own)") +
                (map.GroundStandIn ? "; NO GROUND in the scene under the lanes, a flat stand-in box was laid" : ""),
            $"engine world: {EngineCounts(map)}",
            $"bare world:   {bare.Counts()}" + (bare.UnsupportedShapes > 0 ? $"; {bare.UnsupportedShapes} shapes of kinds the copy does not know were left out" : ""),
        };
        var problems = map.Problems;
        if (problems.Count > 0) lines.Add($"{problems.Count} warnings while building and warming up, first: {problems[0]}");
        return string.Join(Environment.NewLine, lines);
    }

    public static WorldCounts EngineCounts(MapRun map) => WorldCounts.Of(map.Physics.World, s => EngineLinks.ColliderOf(s)?.isTrigger == true);

    [GlobalCleanup]
    public void Cleanup()
    {
        bare.Dispose();
        if (map.Stalled() is { } why) Console.WriteLine($"NOT A MEASURE: {Cars} cars: " + why);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = StepsPerInvoke)]
    public void BareJitterMap()
    {
        for (int i = 0; i < StepsPerInvoke; i++) bare.Step(MapRun.Dt);
    }

    [Benchmark(OperationsPerInvoke = StepsPerInvoke)]
    public void GameMap3()
    {
        Runtime.Current = map.Runtime;
        for (int i = 0; i < StepsPerInvoke; i++) map.Runtime.Frame(MapRun.Dt);
    }
}
