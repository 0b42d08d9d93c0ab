using BenchmarkDotNet.Running;
using PatrolDrive.Benchmarks;

// Run all:            dotnet run -c Release -- --filter '*'
// A quick look:       dotnet run -c Release -- --filter '*PhysicsStep*' --job short
// Sanity check:       dotnet run -c Release -- --check   (both sides drive for 10 s and print where the cars are)
if (args.Length > 0 && args[0] == "--check")
{
    CarCheck.Run();
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
