using PatrolDrive.Desktop.Cli;
using PatrolDrive.Desktop.Host;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Desktop.Tests.Host;

/// <summary>The log file in the data folder grows across runs until it is large, then starts afresh.</summary>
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
        Assert.Contains("PatrolDrive starting headless", log);
        Assert.Equal(!rotated, log.StartsWith(earlier, StringComparison.Ordinal));
        Assert.Equal(rotated, File.Exists(LogPath + ".old"));
        if (rotated) Assert.Equal(earlier, File.ReadAllText(LogPath + ".old"));
    }
}
