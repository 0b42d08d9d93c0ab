/*
 * Plays a script with the real game executable in a virtual display and judges the run by its exit
 * code, its report and three screenshots. The script is parsed first, so a mistake in it shows its
 * own messages before any process starts. Run() then returns the exit code and console text, and
 * RedOverTheCar() counts red pixels in the pictures the run left in the test's temporary folder.
 */
using System.Diagnostics;
using System.Text.Json;
using PatrolDrive.Desktop.Scripting;
using PatrolDrive.Engine.Assets;
using Xunit.Abstractions;

namespace PatrolDrive.Desktop.Tests.Smoke;

/// <summary>
/// The showroom (scene 10) played in the real window with the mouse by its script: the run must end cleanly back in
/// the menu, and the pictures must show what the clicks did: the car painted red from the palette, and the next
/// car, in its own livery, after "change car".
/// </summary>
public sealed class ShowroomWindowTests(ITestOutputHelper output) : IDisposable
{
    const string ScriptName = "showroom.txt";
    static readonly TimeSpan Limit = TimeSpan.FromMinutes(3);
    readonly string dir = Directory.CreateTempSubdirectory("patroldrive-showroom-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [XvfbFact]
    public void TheMouseWorksTheShowroomMenuInTheRealWindow()
    {
        var script = Path.Combine(AppContext.BaseDirectory, "smoke", ScriptName);
        var parsed = Script.Load(script, out var errors);
        Assert.True(parsed != null, string.Join("\n", errors));

        var (code, log) = Run(script);

        Assert.True(code == 0, $"the run exited with {code}:\n{Tail(log)}");
        var report = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "report.json"))).RootElement;
        Assert.Empty(report.GetProperty("scriptFailures").EnumerateArray());
        Assert.Equal(0, report.GetProperty("logLines").GetProperty("error").GetInt32());
        Assert.Equal(0, report.GetProperty("logLines").GetProperty("warning").GetInt32());
        Assert.Equal(1, report.GetProperty("scene").GetProperty("index").GetInt32());

        // Red paint over the car's part of the picture: a few lamps before, most of the body after the pick.
        int before = RedOverTheCar("showroom-picker.png"), painted = RedOverTheCar("showroom-painted.png"), next = RedOverTheCar("showroom-car2.png");
        // Only ratios are checked. If 2000 pixels are red after painting, there must have been
        // fewer than 400 before, and the next car may show 399 at most.
        Assert.True(painted > 5 * before, $"the pick painted {painted} red pixels over the car, against {before} before");
        Assert.True(next * 5 < painted, $"the next car shows {next} red pixels: it should be in its own livery");
    }

    int RedOverTheCar(string shot)
    {
        var path = Path.Combine(dir, "shots", shot);
        Assert.True(File.Exists(path), $"no screenshot {path}");
        Assert.True(ImageCodec.TryDecode(File.ReadAllBytes(path), out int w, out int h, out var rgba, out var error), $"{path}: {error}");
        // The area counted below is given in fixed pixels, so in a picture of another size it
        // would miss the car.
        Assert.Equal((1280, 720), (w, h));
        int red = 0;
        for (int y = 250; y < 500; y++)
            for (int x = 400; x < 920; x++)
            {
                // Each pixel takes four bytes, row after row: x 400, y 250 starts at (250 * 1280 +
                // 400) * 4 = 1281600.
                int i = (y * w + x) * 4;
                if (rgba[i] > 120 && rgba[i + 1] < 60 && rgba[i + 2] < 60) red++;
            }
        return red;
    }

    (int code, string log) Run(string script)
    {
        // The screen size handed to xvfb-run matches the picture size that RedOverTheCar()
        // demands.
        var psi = new ProcessStartInfo(Xvfb.RunPath) { WorkingDirectory = dir, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", Launch.GameProcess.ExecutablePath(), "--scene", "10", "--script", script,
                     "--data-dir", Path.Combine(dir, "data"), "--report", Path.Combine(dir, "report.json"), "--lang", "en", "--seed", "1" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are read while the game runs; a full pipe would otherwise block it until
        // the time limit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Limit))
        {
            // xvfb-run starts the game as a child process. Killing only the wrapper could leave
            // the game running with the output pipe open, and reading stdout.Result would then
            // wait on it.
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the run did not end within {Limit.TotalMinutes} minutes:\n{Tail(stdout.Result)}");
        }
        var log = stdout.Result + stderr.Result;
        output.WriteLine(Tail(log));
        return (p.ExitCode, log);
    }

    static string Tail(string text, int lines = 40)
    {
        // A text of 40 lines or fewer comes back whole. A line break at the end adds an empty last
        // item, which counts as one of the lines.
        var all = text.Split('\n');
        return string.Join('\n', all.Skip(Math.Max(0, all.Length - lines)));
    }
}
