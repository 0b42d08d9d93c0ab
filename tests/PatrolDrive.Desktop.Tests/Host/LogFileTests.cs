using System.Text.RegularExpressions;
using PatrolDrive.Desktop.Cli;
using PatrolDrive.Desktop.Host;
using PatrolDrive.Desktop.Tests.Launch;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Desktop.Tests.Host;

/// <summary>The log file in the data folder grows across runs until it is large, then starts afresh; each copy
/// of the game running at the same time writes a file of its own.</summary>
public sealed class LogFileTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("patroldrive-log-").FullName;
    string LogPath => Path.Combine(dir, GameHost.LogFileName);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    void RunOnce()
    {
        Assert.True(CommandLine.TryParse(new[] { "--headless", "--frames", "3", "--data-dir", dir }, out var options, out var error), error);
        int code = new GameHost(options) { RegisterContent = rt => rt.RegisterScene(new SceneDefinition(0, "Empty", _ => { })) }.Run();
        Assert.Equal(GameHost.ExitOk, code);
    }

    [Fact]
    public void ALogFileThatCannotBeOpenedStillLetsTheGameRun()
    {
        Directory.CreateDirectory(LogPath);   // a folder where the log file should be
        using var capture = Log.Capture();

        RunOnce();

        Assert.True(capture.ContainsFragment($"the log {LogPath} cannot be written"));
        Assert.Contains("quit", capture.Lines);
    }

    [Theory]
    [InlineData(1000, false)]
    [InlineData(GameHost.LogRotateBytes + 1, true)]
    public void ALargeLogIsKeptAsOldAndANewOneBegins(long earlierBytes, bool rotated)
    {
        var earlier = new string('x', (int)earlierBytes);
        File.WriteAllText(LogPath, earlier);

        RunOnce();

        var log = File.ReadAllText(LogPath);
        Assert.Contains($"PatrolDrive {PatrolDrive.Content.GameVersion.Text} starting headless", log);
        Assert.Equal(!rotated, log.StartsWith(earlier, StringComparison.Ordinal));
        Assert.Equal(rotated, File.Exists(LogPath + ".old"));
        if (rotated) Assert.Equal(earlier, File.ReadAllText(LogPath + ".old"));
    }

    static LogEntry Line(string text) => new(LogLevel.Info, text, DateTime.Now);

    [Fact]
    public void ALogFileAlreadyHeldSendsTheNextCopyToItsOwnFileWhichSaysSo()
    {
        // Each sink holds its file as a copy of the game does: the lock belongs to the open file, not the process.
        var second = Path.Combine(dir, "patroldrive-2.log");
        var third = Path.Combine(dir, "patroldrive-3.log");
        using (var a = LogFile.Open(dir, out var aNotes))
        using (var b = LogFile.Open(dir, out var bNotes))
        using (var c = LogFile.Open(dir, out var cNotes))
        {
            Assert.Equal((LogPath, second, third), (a.Path, b.Path, c.Path));
            Assert.Empty(aNotes);
            Assert.Equal((LogLevel.Info, $"another copy of the game is writing {LogPath}; this copy logs to {second}"), Assert.Single(bNotes));
            Assert.Equal((LogLevel.Info, $"another copy of the game is writing {LogPath}; this copy logs to {third}"), Assert.Single(cNotes));
            a.Write(Line("from a"));
            b.Write(Line("from b"));
            c.Write(Line("from c"));
        }
        Assert.EndsWith("[Info] from a", File.ReadAllText(LogPath).TrimEnd());
        Assert.EndsWith("[Info] from b", File.ReadAllText(second).TrimEnd());
        Assert.DoesNotContain("from a", File.ReadAllText(second));

        // Once the first copy has ended, the next one gets the usual file back.
        using var next = LogFile.Open(dir, out var nextNotes);
        Assert.Equal(LogPath, next.Path);
        Assert.Empty(nextNotes);
    }

    static readonly Regex WholeLine = new(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[(Debug|Info|Warning|Error)\] ", RegexOptions.Compiled);

    [Fact]
    public void TwoCopiesRunningAtOnceWriteWholeLinesEachToItsOwnLog()
    {
        // The first copy has no end of its own, so it is surely still running, log file open, while the second
        // starts, runs and quits.
        using var first = GameProcess.Start(dir, "--scene", "1", "--lang", "en", "--data-dir", dir, "--seed", "1");
        first.WaitForLine("seed 1");
        using (var second = GameProcess.Start(dir, "--scene", "1", "--lang", "en", "--data-dir", dir, "--seed", "2", "--frames", "60"))
        {
            Assert.Equal(GameHost.ExitOk, second.WaitForExit());
            Assert.Contains($"another copy of the game is writing {LogPath}; this copy logs to {Path.Combine(dir, "patroldrive-2.log")}", second.Output);
        }
        first.KillHard();

        var firstLog = File.ReadAllLines(LogPath);
        var secondLog = File.ReadAllLines(Path.Combine(dir, "patroldrive-2.log"));
        Assert.Contains(firstLog, l => l.EndsWith(", seed 1"));
        Assert.DoesNotContain(firstLog, l => l.Contains(", seed 2"));
        Assert.Contains(secondLog, l => l.EndsWith(", seed 2"));
        Assert.Contains(secondLog, l => l.EndsWith($"[Info] another copy of the game is writing {LogPath}; this copy logs to {Path.Combine(dir, "patroldrive-2.log")}"));
        Assert.EndsWith("[Info] quit", secondLog[^1]);
        foreach (var line in firstLog.Concat(secondLog)) Assert.Matches(WholeLine, line);
    }
}
