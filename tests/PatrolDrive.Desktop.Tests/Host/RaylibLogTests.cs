using PatrolDrive.Desktop.Host;
using PatrolDrive.Engine.Core;
using Raylib_cs;

namespace PatrolDrive.Desktop.Tests.Host;

/// <summary>Raylib's messages, raised by real raylib calls without a window, arriving in the game's log.</summary>
public sealed class RaylibLogTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("patroldrive-raylib-").FullName;

    public RaylibLogTests() => RaylibLog.Route();

    public void Dispose()
    {
        RaylibLog.Route();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void AMessageArrivesWithItsArgumentsFilledIn()
    {
        // Raylib formats "FILEIO: [%s] Failed to open file" from a C va_list; the name must come through whole.
        var missing = Path.Combine(dir, "no such picture ünï.png");
        using var log = Log.Capture();
        var image = Raylib.LoadImage(missing);

        Assert.False(Raylib.IsImageValid(image));
        var entry = Assert.Single(log.Entries, e => e.Text.Contains("no such picture"));
        Assert.Equal((LogLevel.Warning, $"raylib: FILEIO: [{missing}] Failed to open file"), (entry.Level, entry.Text));
    }

    [Theory]
    [InlineData(TraceLogLevel.Info, false, LogLevel.Debug)]
    [InlineData(TraceLogLevel.Warning, false, LogLevel.Warning)]
    [InlineData(TraceLogLevel.Error, false, LogLevel.Error)]
    [InlineData(TraceLogLevel.Warning, true, LogLevel.Debug)]
    [InlineData(TraceLogLevel.Error, true, LogLevel.Debug)]
    public void RaylibLevelsBecomeTheGamesLevels(TraceLogLevel level, bool duringAProbe, LogLevel expected)
    {
        // Info is routed here only because the test asks for it; the window leaves it out.
        RaylibLog.Route(TraceLogLevel.Info);
        using var log = Log.Capture();
        var text = $"probe line {level} {duringAProbe}";
        if (duringAProbe) RaylibLog.AsDebug(() => Raylib.TraceLog(level, text));
        else Raylib.TraceLog(level, text);

        var entry = Assert.Single(log.Entries, e => e.Text.EndsWith(text));
        Assert.Equal((expected, "raylib: " + text), (entry.Level, entry.Text));
    }

    [Fact]
    public void TheWindowsThresholdLeavesRaylibsInfoLinesOut()
    {
        using var log = Log.Capture();
        Raylib.TraceLog(TraceLogLevel.Info, "texture uploaded");
        Raylib.TraceLog(TraceLogLevel.Warning, "a real problem");
        Assert.Equal(new[] { "raylib: a real problem" }, log.Lines.Where(l => l.StartsWith("raylib: ")));
    }
}
