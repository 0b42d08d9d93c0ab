using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace PatrolDrive.Desktop.Tests.Smoke;

/// <summary>
/// One short run of the real executable in a virtual display, with a script whose screenshots go where a picture
/// can and cannot be written; the tests read its exit code, report, log file and console.
/// </summary>
public sealed partial class WindowScriptTests(WindowScriptTests.ShortRun run) : IClassFixture<WindowScriptTests.ShortRun>
{
    // Lines 2 to 4 cannot be written: a folder of that name, a file in place of the folder, a place no file can be made.
    const string Script = """
        at 0.5 screenshot shots/fine.png
        at 0.5 screenshot taken.png
        at 0.5 screenshot blocker/shot.png
        at 0.5 screenshot /proc/patroldrive-shot.png  # only the kernel makes files here
        at 1 quit
        """;

    public sealed class ShortRun : IDisposable
    {
        public readonly string Dir = Directory.CreateTempSubdirectory("patroldrive-window-").FullName;
        readonly Lazy<(int code, string console)> result;

        public ShortRun() => result = new(Run);

        public int Code => result.Value.code;
        public string Console => result.Value.console;
        public string Log => Read(Path.Combine("data", "patroldrive.log"));
        public JsonElement Report => JsonDocument.Parse(Read("report.json")).RootElement;

        /// <summary>A file the run left behind (the run happens on first use).</summary>
        string Read(string name)
        {
            int code = Code;
            var path = Path.Combine(Dir, name);
            Assert.True(File.Exists(path), $"the run (exit code {code}) left no {name}:\n{Console}");
            return File.ReadAllText(path);
        }

        (int, string) Run()
        {
            Directory.CreateDirectory(Path.Combine(Dir, "taken.png"));
            File.WriteAllText(Path.Combine(Dir, "blocker"), "a file, not a folder");
            File.WriteAllText(Path.Combine(Dir, "run.txt"), Script);
            var psi = new ProcessStartInfo(Xvfb.RunPath) { WorkingDirectory = Dir, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", Launch.GameProcess.ExecutablePath(), "--script", "run.txt",
                         "--data-dir", Path.Combine(Dir, "data"), "--report", Path.Combine(Dir, "report.json"), "--lang", "en" })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
            {
                p.Kill(entireProcessTree: true);
                Assert.Fail($"the run did not end:\n{stdout.Result}{stderr.Result}");
            }
            return (p.ExitCode, stdout.Result + stderr.Result);
        }

        public void Dispose()
        {
            try { Directory.Delete(Dir, true); } catch (IOException) { }
        }
    }

    [XvfbFact]
    public void AScreenshotThatCannotBeWrittenFailsItsLineAndTheRunEndsWithExitCodeThree()
    {
        // The game's own exit code, as its report gives it: xvfb-run's can be its own when its clean-up trips.
        int code = run.Report.GetProperty("exitCode").GetInt32();
        Assert.True(code == 3, $"exit code {code} (xvfb-run: {run.Code}):\n{run.Console}");
        var failures = run.Report.GetProperty("scriptFailures").EnumerateArray().Select(e => e.GetString()).ToArray();
        Assert.Equal(3, failures.Length);
        Assert.EndsWith("run.txt:2: cannot write the screenshot taken.png: there is a folder of that name", failures[0]);
        Assert.Contains("run.txt:3: cannot write the screenshot blocker/shot.png: its folder cannot be made (", failures[1]);
        Assert.EndsWith("run.txt:4: cannot write the screenshot /proc/patroldrive-shot.png: raylib could not save the picture there", failures[2]);
        foreach (var f in failures) Assert.Contains($"[Error] {f}", run.Log);
        // The lines that could be written were, in the same frame.
        Assert.True(File.Exists(Path.Combine(run.Dir, "shots", "fine.png")));
        Assert.Contains("screenshot written to", run.Log);
    }

    // Raylib's own console format, "WARNING: AUDIO: ..." with no brackets.
    [GeneratedRegex(@"^(TRACE|DEBUG|INFO|WARNING|ERROR|FATAL): ", RegexOptions.Multiline)]
    private static partial Regex RaylibConsoleLine();

    [XvfbFact]
    public void RaylibsMessagesReachTheLogAndNotTheConsole()
    {
        Assert.False(RaylibConsoleLine().IsMatch(run.Console), $"raylib printed to the console itself:\n{run.Console}");
        // The failed save is reported by raylib with the file name filled into its message.
        Assert.Contains("[Warning] raylib: FILEIO: [/proc/patroldrive-shot.png] Failed to open file", run.Log);
        // Without a sound card the probe's failure is a detail: the game's own line says it runs silent.
        if (run.Log.Contains("audio: no sound device"))
            Assert.Contains("[Debug] raylib: AUDIO: Failed to initialize playback device", run.Log);
    }
}
