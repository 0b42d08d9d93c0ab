using System.Diagnostics;
using System.Text.Json;
using PatrolDrive.Desktop.Tests.Smoke;
using PatrolDrive.Engine.Assets;

namespace PatrolDrive.Desktop.Tests.Rendering;

/// <summary>
/// The first map at its spawn point, without traffic, drawn in the real window twice: through raylib's DrawMesh
/// with every chunk of the baked city handed over, and through the renderer's own path, which keeps the shader
/// bound and leaves out the city's clusters outside the view. The parked car and its still camera make the
/// world the same from run to run, so the two must match pixel for pixel but for the few edge pixels where
/// the matrices, worked out in C# rather than in raylib's C, round differently; and the own path must really
/// have left triangles out.
/// </summary>
public sealed class DirectDrawingTests(DirectDrawingTests.Runs runs) : IClassFixture<DirectDrawingTests.Runs>
{
    public sealed record Shot(int width, int height, byte[] rgba, int trianglesAtEnd, string console);

    public sealed class Runs : IDisposable
    {
        public readonly string Dir = Directory.CreateTempSubdirectory("patroldrive-drawpath-").FullName;
        readonly Dictionary<string, Shot> done = new();

        public Shot Of(string path)
        {
            lock (done)
            {
                if (!done.TryGetValue(path, out var r)) done[path] = r = Run(path);
                return r;
            }
        }

        Shot Run(string path)
        {
            var dir = Path.Combine(Dir, path);
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, "run.txt"), "at 4 screenshot shot.png\nat 4.5 quit\n");
            var psi = new ProcessStartInfo(Xvfb.RunPath) { WorkingDirectory = dir, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.Environment["PATROLDRIVE_DRAW_PATH"] = path;
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", Launch.GameProcess.ExecutablePath(), "--scene", "3",
                         "--traffic", "0", "--seed", "1", "--quality", "low", "--script", "run.txt", "--report", "report.json",
                         "--data-dir", Path.Combine(dir, "data"), "--lang", "en" })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromMinutes(3))) { p.Kill(entireProcessTree: true); Assert.Fail($"the {path} run did not end"); }
            string console = stdout.Result + stderr.Result;
            var shot = Path.Combine(dir, "shot.png");
            Assert.True(File.Exists(shot), $"the {path} run left no screenshot:\n{console}");
            Assert.True(ImageCodec.TryDecode(File.ReadAllBytes(shot), out int w, out int h, out var rgba, out var error), error);
            var report = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "report.json"))).RootElement;
            return new Shot(w, h, rgba, report.GetProperty("triangles").GetProperty("end").GetInt32(), console);
        }

        public void Dispose()
        {
            try { Directory.Delete(Dir, true); } catch (IOException) { }
        }
    }

    [XvfbFact]
    public void TheOwnDrawPathShowsWhatRaylibsDrawMeshShowsWithFewerTriangles()
    {
        var before = runs.Of("raylib");
        var own = runs.Of("own");
        Assert.Equal((before.width, before.height), (own.width, own.height));
        // The world between the driving screen's controls (whose buttons pulse on the clock): the car, the road
        // ahead and the buildings and cranes on both sides, down to the vanishing point.
        int x0 = before.width * 27 / 100, x1 = before.width * 73 / 100, y0 = before.height / 6, y1 = before.height * 78 / 100;
        int differing = 0, n = (x1 - x0) * (y1 - y0);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * before.width + x) * 4, d = 0;
                for (int c = 0; c < 3; c++) d = Math.Max(d, Math.Abs(before.rgba[i + c] - own.rgba[i + c]));
                if (d > 8) differing++;
            }
        // Measured: 3 pixels of the whole window differ by more than 8 levels; a cluster left out that should
        // show, a wrong matrix or texture changes thousands.
        Assert.True(differing <= n / 1000, $"{differing} of {n} pixels of the world differ between the two draw paths");
        Assert.True(own.trianglesAtEnd < before.trianglesAtEnd * 9 / 10,
            $"the own path handed over {own.trianglesAtEnd} triangles against DrawMesh's {before.trianglesAtEnd}: no cluster was left out");
    }
}
