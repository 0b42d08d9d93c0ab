using System.Text.Json;
using PatrolDrive.Desktop.Host;
using PatrolDrive.Desktop.Tests.Launch;

namespace PatrolDrive.Desktop.Tests.Scenes;

/// <summary>
/// The real game, headless, walked by a script from a first start to the second map: the officer walks up to car
/// 5 in the garage, the map choice starts map 5, and car 5 is the car that drives there.
/// </summary>
public sealed class GarageWalkProcessTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("patroldrive-garage-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void WalkingUpToCarFiveAndChoosingTheSecondMapDrivesCarFiveThere()
    {
        var script = Path.Combine(AppContext.BaseDirectory, "smoke", "garage-car5.txt");
        var report = Path.Combine(dir, "report.json");
        int code;
        string output;
        using (var game = GameProcess.Start(dir, "--lang", "en", "--seed", "1", "--data-dir", Path.Combine(dir, "data"), "--script", script, "--report", report))
        {
            code = game.WaitForExit();
            output = game.Output;
        }
        var root = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        var failures = root.GetProperty("scriptFailures").EnumerateArray().Select(f => f.GetString()).ToArray();
        Assert.True(code == GameHost.ExitOk, $"exit code {code}: {string.Join("\n", failures)}\n{output}");
        Assert.Equal(5, root.GetProperty("scene").GetProperty("index").GetInt32());

        var log = File.ReadAllText(Path.Combine(dir, "data", GameHost.LogFileName));
        // The map-choice button saw car 5, and the map made that car and no other.
        Assert.Contains("碰到车辆5", log);
        Assert.DoesNotContain("there is no car", log);
        Assert.Equal(0, root.GetProperty("logLines").GetProperty("error").GetInt32());
    }
}
