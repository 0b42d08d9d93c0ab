using PatrolDrive.Game;
using System.Numerics;
using PatrolDrive.Content.Driving;
using PatrolDrive.Desktop.Cli;
using PatrolDrive.Desktop.Host;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Desktop.Tests.Host;

/// <summary>
/// Two headless runs of the same map with the same seed end in the same state, object for object and bit for
/// bit, also when they run at the same time on two threads of one process.
/// </summary>
public sealed class DeterminismTests : IDisposable
{
    const int Frames = 600;
    readonly List<string> dirs = new();

    public void Dispose()
    {
        foreach (var d in dirs) try { Directory.Delete(d, true); } catch (IOException) { }
    }

    /// <summary>Every object of the run with its place: path, active flag, position and rotation as raw bits.</summary>
    sealed record State(ulong Hash, int Objects, IReadOnlyList<string> Lines, float CarTravel);

    State Run(string seed)
    {
        string dir;
        lock (dirs) { dir = Directory.CreateTempSubdirectory("patroldrive-same-").FullName; dirs.Add(dir); }
        var args = new[] { "--headless", "--scene", "3", "--autodrive", "--seed", seed, "--frames", Frames.ToString(), "--data-dir", dir };
        Assert.True(CommandLine.TryParse(args, out var options, out var error), error);
        var host = new GameHost(options);
        Assert.Equal(GameHost.ExitOk, host.Run());
        var rt = host.Runtime;
        Assert.Equal(Frames, rt.Clock.frameCount);

        var car = rt.Find("PlayerCarLink").GetComponent<PlayerCarLink>().car.transform.position;
        float travel = Vector3.Distance(car, rt.Find("SpawnPoint").transform.position);

        var lines = new List<string>();
        foreach (var scene in new[] { rt.PersistentScene, rt.ActiveScene })
            foreach (var go in scene.AllObjects)
            {
                var t = go.transform;
                Vector3 p = t.position;
                Quaternion q = t.rotation;
                lines.Add($"{Path(t)} {(go.activeInHierarchy ? 1 : 0)} {Bits(p.X)} {Bits(p.Y)} {Bits(p.Z)} {Bits(q.X)} {Bits(q.Y)} {Bits(q.Z)} {Bits(q.W)}");
            }
        ulong hash = 14695981039346656037UL;   // FNV-1a over the lines in creation order
        foreach (var line in lines)
            foreach (char c in line) { hash ^= c; hash *= 1099511628211UL; }
        return new State(hash, lines.Count, lines, travel);
    }

    static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString("x8");

    static string Path(Transform t) => t.parent == null ? t.name : Path(t.parent) + "/" + t.name;

    static void Same(State expected, State actual, string what)
    {
        if (expected.Hash == actual.Hash) return;
        int n = Math.Min(expected.Lines.Count, actual.Lines.Count);
        int i = 0;
        while (i < n && expected.Lines[i] == actual.Lines[i]) i++;
        Assert.Fail($"{what}: {expected.Objects} objects against {actual.Objects}; first difference at object {i}:\n"
            + $"  {(i < expected.Lines.Count ? expected.Lines[i] : "(none)")}\n  {(i < actual.Lines.Count ? actual.Lines[i] : "(none)")}");
    }

    [Fact]
    public void TheSameSeedGivesTheSameMapStateAloneAndSideBySide()
    {
        var first = Run("42");
        Assert.True(first.Objects > 100, $"the map has its objects ({first.Objects})");
        Assert.True(first.CarTravel > 50f, $"the car drove itself away from the spawn point ({first.CarTravel:0} m)");

        var second = Run("42");
        Same(first, second, "the second run");

        // Two runs at once on two threads: each runtime sees only its own state.
        var a = Task.Factory.StartNew(() => Run("42"), TaskCreationOptions.LongRunning);
        var b = Task.Factory.StartNew(() => Run("42"), TaskCreationOptions.LongRunning);
        Same(first, a.Result, "the first of two runs side by side");
        Same(first, b.Result, "the second of two runs side by side");
    }
}
