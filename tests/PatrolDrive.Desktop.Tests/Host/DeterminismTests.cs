using PatrolDrive.Game;
using System.Numerics;
using PatrolDrive.Content.Driving;
using PatrolDrive.Desktop.Cli;
using PatrolDrive.Desktop.Host;
using PatrolDrive.Desktop.Tests.Launch;
using PatrolDrive.Engine.Core;
using System.Text.Json;

namespace PatrolDrive.Desktop.Tests.Host;

/// <summary>
/// Two headless runs of the same map with the same seed end in the same state, object for object and bit for
/// bit, also when they run at the same time on two threads of one process, and in separate processes of the
/// built game (each process hashes differently, which once decided the order of the physics contacts).
/// </summary>
public sealed class DeterminismTests : IDisposable
{
    const int Frames = 600;
    readonly List<string> dirs = new();

    string NewDir()
    {
        lock (dirs) { var dir = Directory.CreateTempSubdirectory("patroldrive-same-").FullName; dirs.Add(dir); return dir; }
    }

    public void Dispose()
    {
        foreach (var d in dirs) try { Directory.Delete(d, true); } catch (IOException) { }
    }

    /// <summary>Every object of the run with its place: path, active flag, position and rotation as raw bits.</summary>
    sealed record State(ulong Hash, int Objects, IReadOnlyList<string> Lines, float CarTravel, string ReportHash);

    State Run(string seed, int map = 3, int frames = Frames)
    {
        var dir = NewDir();
        var args = new[] { "--headless", "--scene", map.ToString(), "--autodrive", "--seed", seed, "--frames", frames.ToString(), "--data-dir", dir };
        Assert.True(CommandLine.TryParse(args, out var options, out var error), error);
        var host = new GameHost(options);
        Assert.Equal(GameHost.ExitOk, host.Run());
        var rt = host.Runtime;
        Assert.Equal(frames, rt.Clock.frameCount);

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
        return new State(hash, lines.Count, lines, travel, StateHash.Of(rt));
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

    /// <summary>
    /// The built game, started as several processes at once, ends each run with the same <c>stateHash</c> in its
    /// report, and so does the same run in this process. The second map is driven up to just past the spot where
    /// the car first lands on two triangles of the ground in one step: the order in which those two contacts were
    /// solved, and so where the car went from there, depended on the process.
    /// </summary>
    [Theory]
    [InlineData(3, 1200, 2)]
    [InlineData(5, 8400, 4)]
    public void TheSameSeedGivesTheSameStateInSeparateProcesses(int scene, int frames, int copies)
    {
        var dir = NewDir();
        var games = new List<GameProcess>();
        var reports = new List<string>();
        State here;
        try
        {
            for (int i = 0; i < copies; i++)
            {
                var report = System.IO.Path.Combine(dir, $"report{i}.json");
                reports.Add(report);
                games.Add(GameProcess.Start(dir, "--scene", scene.ToString(), "--autodrive", "--seed", "42", "--frames", frames.ToString(),
                    "--data-dir", System.IO.Path.Combine(dir, $"data{i}"), "--report", report));
            }
            here = Run("42", scene, frames);                              // meanwhile, the same run in this process
            foreach (var game in games) Assert.True(game.WaitForExit() == GameHost.ExitOk, $"the game failed:\n{game.Output}");
        }
        finally
        {
            foreach (var game in games) game.Dispose();
        }

        var hashes = reports.Select(path =>
        {
            var root = JsonDocument.Parse(File.ReadAllText(path)).RootElement;
            Assert.Equal(frames, root.GetProperty("frames").GetInt32());
            Assert.Equal(scene, root.GetProperty("scene").GetProperty("index").GetInt32());
            return root.GetProperty("stateHash").GetString();
        }).ToArray();
        Assert.All(hashes, h => Assert.Matches("^[0-9a-f]{16}$", h));
        Assert.True(hashes.Distinct().Count() == 1, $"scene {scene} after {frames} frames, one hash per process: {string.Join(", ", hashes)}");

        Assert.True(here.CarTravel > 50f, $"the car drove itself away from the spawn point ({here.CarTravel:0} m)");
        Assert.Equal(hashes[0], here.ReportHash);
    }
}
