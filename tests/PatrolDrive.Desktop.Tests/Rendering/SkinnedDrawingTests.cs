using System.Diagnostics;
using PatrolDrive.Desktop.Tests.Smoke;
using PatrolDrive.Engine.Assets;

namespace PatrolDrive.Desktop.Tests.Rendering;

/// <summary>
/// The officers' test floor drawn in the real window twice, skinned on the CPU and in the vertex shader: both
/// must show the walking officer (navy uniform where he stands, seen from behind by the follow camera) about
/// equally, so a shader that fails to bend the bind pose (bones missing on the GPU collapse the mesh) shows.
/// </summary>
public sealed class SkinnedDrawingTests(SkinnedDrawingTests.Runs runs) : IClassFixture<SkinnedDrawingTests.Runs>
{
    public sealed class Runs : IDisposable
    {
        public readonly string Dir = Directory.CreateTempSubdirectory("patroldrive-skinning-").FullName;
        readonly Dictionary<string, (int navy, string log, string console)> done = new();

        public (int navy, string log, string console) Of(string mode)
        {
            lock (done)
            {
                if (!done.TryGetValue(mode, out var r)) done[mode] = r = Run(mode);
                return r;
            }
        }

        (int, string, string) Run(string mode)
        {
            var dir = Path.Combine(Dir, mode);
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, "run.txt"), "at 1.5 screenshot shot.png\nat 2 quit\n");
            var psi = new ProcessStartInfo(Xvfb.RunPath) { WorkingDirectory = dir, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.Environment["PATROLDRIVE_SKINNING"] = mode;
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", Launch.GameProcess.ExecutablePath(), "--scene", "7",
                         "--script", "run.txt", "--data-dir", Path.Combine(dir, "data"), "--lang", "en" })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromMinutes(3))) { p.Kill(entireProcessTree: true); Assert.Fail($"the {mode} run did not end"); }
            string console = stdout.Result + stderr.Result;
            var shot = Path.Combine(dir, "shot.png");
            Assert.True(File.Exists(shot), $"the {mode} run left no screenshot:\n{console}");
            Assert.True(ImageCodec.TryDecode(File.ReadAllBytes(shot), out int w, out int h, out var rgba, out var error), error);
            // Navy where the male officer stands in the middle of the picture; floor and wall behind him are grey and beige.
            int navy = 0;
            for (int y = h / 3; y < h * 5 / 6; y++)
                for (int x = w * 2 / 5; x < w * 3 / 5; x++)
                {
                    int i = (y * w + x) * 4;
                    int r = rgba[i], g = rgba[i + 1], b = rgba[i + 2];
                    if (b > r + 25 && b > g + 10) navy++;
                }
            var logPath = Path.Combine(dir, "data", "patroldrive.log");
            return (navy, File.Exists(logPath) ? File.ReadAllText(logPath) : "", console);
        }

        public void Dispose()
        {
            try { Directory.Delete(Dir, true); } catch (IOException) { }
        }
    }

    [XvfbFact]
    public void TheShaderBentOfficerLooksLikeTheCpuSkinnedOne()
    {
        var cpu = runs.Of("cpu");
        var gpu = runs.Of("gpu");
        Assert.DoesNotContain("did not compile", gpu.log);
        Assert.True(cpu.navy > 3000, $"the CPU-skinned officer shows {cpu.navy} navy pixels:\n{cpu.console}");
        Assert.True(gpu.navy > cpu.navy * 3 / 4 && gpu.navy < cpu.navy * 5 / 4,
            $"the shader-bent officer shows {gpu.navy} navy pixels against {cpu.navy} skinned on the CPU");
    }
}
