using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace PatrolDrive.Benchmarks;

/// <summary>
/// A summary column with the bodies or shapes of the world each map benchmark steps. The figures come from building
/// the same map once more in the process that writes the summary (it takes a few seconds, nothing is timed).
/// </summary>
public sealed class WorldColumn : IColumn
{
    public static readonly WorldColumn Bodies = new("Bodies", c => c.Bodies.ToString());
    public static readonly WorldColumn Shapes = new("Shapes", c => c.Triangles > 0 ? $"{c.Shapes} ({c.Triangles} tri)" : c.Shapes.ToString());

    // Per number of cars on the map.
    static readonly Dictionary<int, (WorldCounts game, WorldCounts bare)> counts = new();

    static (WorldCounts game, WorldCounts bare) CountsFor(int cars)
    {
        lock (counts)
        {
            if (counts.TryGetValue(cars, out var known)) return known;
            var (map, bare) = MapPhysicsStepBenchmarks.Build(cars - 1);
            var result = (MapPhysicsStepBenchmarks.EngineCounts(map), bare.Counts());
            bare.Dispose();
            return counts[cars] = result;
        }
    }

    readonly Func<WorldCounts, string> pick;
    WorldColumn(string name, Func<WorldCounts, string> pick) { ColumnName = name; this.pick = pick; }

    public string Id => nameof(WorldColumn) + "." + ColumnName;
    public string ColumnName { get; }
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => 0;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => $"{ColumnName} in the physics world the benchmark steps (both sides built from the same map)";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
    {
        int cars = benchmarkCase.Parameters[nameof(MapPhysicsStepBenchmarks.Cars)] is int n ? n : MapPhysicsStepBenchmarks.FurtherCars + 1;
        var c = CountsFor(cars);
        return pick(benchmarkCase.Descriptor.WorkloadMethod.Name == nameof(MapPhysicsStepBenchmarks.GameMap3) ? c.game : c.bare);
    }

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);
    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    public bool IsAvailable(Summary summary) => true;
}
