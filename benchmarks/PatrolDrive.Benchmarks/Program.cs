using BenchmarkDotNet.Running;
using PatrolDrive.Benchmarks;

// Run all:            dotnet run -c Release -- --filter '*'
// A quick look:       dotnet run -c Release -- --filter '*PhysicsStep*' --job short
// Sanity check:       dotnet run -c Release -- --check       (both sides drive for 10 s and print where the cars are)
// Map profile:        dotnet run -c Release -- --profile-map 30 [cars [bare]]  (one side alone for 30 s, for a sampling profiler)
// Map ratio, quick:   dotnet run -c Release -- --ratio-map 20 [cars]   (both sides in turns in one process)
// Steady allocation: dotnet run -c Release -- --alloc-map 5 [seconds [traffic [seed]]]  (a map headless, bytes allocated per frame from 5 s on)
// Map sanity check:   dotnet run -c Release -- --check-map   (map 3 with 41 cars, both sides for 20 s; exit code 1 when a car is off its lane)
if (args.Length > 0 && args[0] == "--check")
{
    CarCheck.Run();
    return 0;
}
if (args.Length > 0 && args[0] == "--check-map") return MapCheck.Run();
if (args.Length > 1 && args[0] == "--alloc-map")
    return MapAllocations.Run(int.Parse(args[1]), args.Length > 2 ? float.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 35f,
        args.Length > 3 ? int.Parse(args[3]) : PatrolDrive.Content.Traffic.TrafficOptions.DefaultMaxCount, args.Length > 4 ? int.Parse(args[4]) : 1);
if (args.Length > 0 && args[0] == "--profile-map")
    return MapProfile.Run(args.Length > 1 ? float.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 30f,
        args.Length > 2 ? int.Parse(args[2]) : MapPhysicsStepBenchmarks.FurtherCars, args.Length > 3 && args[3] == "bare");
if (args.Length > 0 && args[0] == "--ratio-map")
    return MapRatio.Run(args.Length > 1 ? float.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 20f,
        args.Length > 2 ? int.Parse(args[2]) - 1 : MapPhysicsStepBenchmarks.FurtherCars);
if (args.Length > 0 && args[0] == "--traffic-map")
{
    // Map 3 with its traffic, frame by frame, with the time of every 250 frames: a quick look before the benchmark.
    var run = new MapRun(furtherCars: 0, trafficCars: MapTrafficStepBenchmarks.TrafficCars);
    var watch = System.Diagnostics.Stopwatch.StartNew();
    for (int i = 1; i <= 3000; i++)
    {
        run.Frame();
        if (i % 250 == 0) { Console.WriteLine($"{i} frames: {watch.Elapsed.TotalMilliseconds / 250:0.00} ms a frame, {run.Runtime.ObjectCount} objects"); watch.Restart(); }
    }
    return 0;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
