using System.Diagnostics;
using System.Text;

namespace PatrolDrive.Desktop.Tests.Launch;

/// <summary>
/// The built executable run as a separate process in headless mode, the way a player's machine runs it, so that
/// what happens to the files on disk is what really happens: a kill is a real SIGKILL, two copies are two processes.
/// Every line the game prints is kept and can be waited for.
/// </summary>
public sealed class GameProcess : IDisposable
{
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    readonly Process process;
    readonly StringBuilder lines = new();
    readonly object gate = new();

    GameProcess(Process process) => this.process = process;

    /// <summary>Starts `dotnet PatrolDrive.dll --headless ...` in <paramref name="workDir"/>.</summary>
    public static GameProcess Start(string workDir, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = workDir,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(ExecutablePath());
        psi.ArgumentList.Add("--headless");
        foreach (var a in args) psi.ArgumentList.Add(a);
        var game = new GameProcess(new Process { StartInfo = psi });
        game.process.OutputDataReceived += (_, e) => game.Add(e.Data);
        game.process.ErrorDataReceived += (_, e) => game.Add(e.Data);
        game.process.Start();
        game.process.BeginOutputReadLine();
        game.process.BeginErrorReadLine();
        return game;
    }

    void Add(string line)
    {
        if (line == null) return;
        lock (gate)
        {
            lines.AppendLine(line);
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Everything the game printed so far.</summary>
    public string Output { get { lock (gate) return lines.ToString(); } }

    /// <summary>Blocks until the game prints a line containing <paramref name="fragment"/>; fails when it exits first or takes too long.</summary>
    public void WaitForLine(string fragment)
    {
        var deadline = DateTime.UtcNow + Limit;
        while (true)
        {
            bool exited = process.HasExited;
            if (exited) process.WaitForExit();   // lets the readers deliver the last lines
            lock (gate)
            {
                if (lines.ToString().Contains(fragment, StringComparison.Ordinal)) return;
                if (exited) Assert.Fail($"the game exited with {process.ExitCode} before printing \"{fragment}\":\n{lines}");
                if (DateTime.UtcNow > deadline) Assert.Fail($"the game did not print \"{fragment}\" within {Limit.TotalSeconds} s:\n{lines}");
                Monitor.Wait(gate, 100);
            }
        }
    }

    /// <summary>SIGKILL: no exit handler of the game runs.</summary>
    public void KillHard()
    {
        Assert.False(process.HasExited, $"the game had already ended on its own:\n{Output}");
        process.Kill();
        Assert.True(process.WaitForExit(Limit), "the killed game did not go away");
    }

    /// <summary>Waits for the game to end by itself and returns its exit code.</summary>
    public int WaitForExit()
    {
        if (!process.WaitForExit(Limit))
        {
            process.Kill();
            Assert.Fail($"the game did not end within {Limit.TotalSeconds} s:\n{Output}");
        }
        process.WaitForExit();   // drains the output readers
        return process.ExitCode;
    }

    public void Dispose()
    {
        try { if (!process.HasExited) process.Kill(); } catch (InvalidOperationException) { }
        process.Dispose();
    }

    /// <summary>The executable built next to these tests, in the same configuration.</summary>
    public static string ExecutablePath()
    {
        var testDir = new DirectoryInfo(AppContext.BaseDirectory);
        var framework = testDir.Name;
        var configuration = testDir.Parent!.Name;
        for (var d = testDir; d != null; d = d.Parent)
        {
            if (!File.Exists(Path.Combine(d.FullName, "PatrolDrive.slnx"))) continue;
            var exe = Path.Combine(d.FullName, "src", "PatrolDrive.Desktop", "bin", configuration, framework, "PatrolDrive.dll");
            Assert.True(File.Exists(exe), $"the executable is not built: {exe}");
            return exe;
        }
        throw new InvalidOperationException($"no repository above {testDir}");
    }
}
