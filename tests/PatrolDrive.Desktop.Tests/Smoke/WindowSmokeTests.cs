/*
 * Plays a scripted session of the game as a child process under xvfb-run and judges it from
 * outside. The test parses the script itself first, to learn which screenshots to expect, then Run
 * starts the process with its working directory, data folder and report all inside one temporary
 * folder. The checks go from coarse to fine: exit code, report figures, then the pixels of each
 * screenshot. Dispose deletes the folder, so the tail of the log in the test output is what
 * remains to read after a failure.
 */
using System.Diagnostics;
using System.Text.Json;
using PatrolDrive.Desktop.Scripting;
using PatrolDrive.Engine.Assets;
using Xunit.Abstractions;

namespace PatrolDrive.Desktop.Tests.Smoke;

/// <summary>
/// Runs the real executable in a virtual display with the smoke script that walks the scenes, then looks at what
/// it left behind: the exit code, the report and every screenshot the script asked for.
/// </summary>
public sealed class WindowSmokeTests(ITestOutputHelper output) : IDisposable
{
    const string ScriptName = "walk.txt";
    static readonly TimeSpan Limit = TimeSpan.FromMinutes(5);
    readonly string dir = Directory.CreateTempSubdirectory("patroldrive-smoke-").FullName;

    public void Dispose()
    {
        // A folder that cannot be removed because of an IOException must not turn a finished test
        // into a failed one.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [XvfbFact]
    public void TheScriptWalksEveryScenePlayingTheRealExecutable()
    {
        var script = Path.Combine(AppContext.BaseDirectory, "smoke", ScriptName);
        var parsed = Script.Load(script, out var errors);
        Assert.True(parsed != null, string.Join("\n", errors));
        // Names in the script are resolved against dir, the same folder Run gives the process as
        // its working directory.
        var shots = parsed.Actions.Where(a => a.Verb == ScriptVerb.Screenshot).Select(a => Path.Combine(dir, a.Text)).ToList();
        // Without a screenshot in the script the loop at the end would check nothing and still
        // pass.
        Assert.NotEmpty(shots);

        var (code, log) = Run(script);

        Assert.True(code == 0, $"the run exited with {code}:\n{Tail(log)}");
        var report = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "report.json"))).RootElement;
        Assert.Empty(report.GetProperty("scriptFailures").EnumerateArray());
        Assert.Equal(0, report.GetProperty("logLines").GetProperty("error").GetInt32());
        // The walk ends back in the menu, having drawn real worlds on the way.
        Assert.Equal(1, report.GetProperty("scene").GetProperty("index").GetInt32());
        Assert.True(report.GetProperty("drawCalls").GetProperty("peak").GetInt32() > 0);
        foreach (var shot in shots) AssertLooksLikeAGame(shot);
    }

    (int code, string log) Run(string script)
    {
        var exe = Launch.GameProcess.ExecutablePath();
        var psi = new ProcessStartInfo(Xvfb.RunPath)
        {
            WorkingDirectory = dir,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // Each entry arrives as one argument, so "-screen 0 1280x720x24" stays whole as the value
        // of -s. The option -a lets xvfb-run pick a free display number. The screen size must
        // agree with the one AssertLooksLikeAGame expects.
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", exe, "--script", script, "--data-dir", Path.Combine(dir, "data"),
                     "--report", Path.Combine(dir, "report.json"), "--lang", "en", "--seed", "1" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are read before the wait starts: a child that fills a pipe nobody drains
        // blocks and would never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Limit))
        {
            // The started process is only the wrapper; the game runs below it, so the whole tree
            // has to go.
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the run did not end within {Limit.TotalMinutes} minutes:\n{Tail(stdout.Result)}");
        }
        var log = stdout.Result + stderr.Result;
        output.WriteLine(Tail(log));
        return (p.ExitCode, log);
    }

    /// <summary>A picture of the game: decodes, has the window's size and a real spread of colours and brightness.</summary>
    static void AssertLooksLikeAGame(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot {path}");
        Assert.True(ImageCodec.TryDecode(File.ReadAllBytes(path), out int w, out int h, out var rgba, out var error), $"{path}: {error}");
        Assert.Equal((1280, 720), (w, h));
        var seen = new HashSet<int>();
        double sum = 0, sumSq = 0;
        int n = w * h;
        for (int i = 0; i < n; i++)
        {
            int r = rgba[i * 4], g = rgba[i * 4 + 1], b = rgba[i * 4 + 2];
            // Keeps the top four bits of each channel, so slight shading does not count as new
            // colours. For example (200, 100, 50) gives 12, 6, 3 and the key 0xC63.
            seen.Add((r >> 4) << 8 | (g >> 4) << 4 | b >> 4);
            double lum = 0.299 * r + 0.587 * g + 0.114 * b;
            sum += lum; sumSq += lum * lum;
        }
        // Standard deviation from the running sums: the mean of the squares less the square of the
        // mean. Rounding can bring a flat picture just below zero, where the root would be NaN,
        // hence the Max. A half black, half white picture gives 127.5.
        double mean = sum / n, spread = Math.Sqrt(Math.Max(0, sumSq / n - mean * mean));
        Assert.True(seen.Count >= 64, $"{Path.GetFileName(path)} has only {seen.Count} colours: it looks blank");
        Assert.True(spread >= 8, $"{Path.GetFileName(path)} is nearly flat (brightness spread {spread:0.0})");
    }

    static string Tail(string text, int lines = 40)
    {
        var all = text.Split('\n');
        return string.Join('\n', all.Skip(Math.Max(0, all.Length - lines)));
    }
}
