using PatrolDrive.Desktop.Cli;
using PatrolDrive.Desktop.Host;
using System.Numerics;
using PatrolDrive.Engine.Storage;

namespace PatrolDrive.Desktop.Tests.Host;

/// <summary>The scripts under tests/scripts played headless on the real content, the host answering videos as told.</summary>
public sealed class HostScriptRunTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("patroldrive-hostscript-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    static string ScriptPath(string name)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var p = Path.Combine(d.FullName, "tests", "scripts", name);
            if (File.Exists(p)) return p;
        }
        throw new FileNotFoundException($"tests/scripts/{name} not found above {AppContext.BaseDirectory}");
    }

    (int code, string log) Run(string script, params string[] extra)
    {
        // The drives are timed key presses along empty roads: a town car in the way would knock the car off its route.
        var args = new List<string> { "--headless", "--data-dir", dir, "--traffic", "0", "--script", ScriptPath(script) };
        args.AddRange(extra);
        Assert.True(CommandLine.TryParse(args, out var options, out var error), error);
        int code = new GameHost(options).Run();
        return (code, File.ReadAllText(Path.Combine(dir, GameHost.LogFileName)));
    }

    [Fact]
    public void TheRefuelRoadEndsWithAFullTankAndTheCarMovingAgain()
    {
        // Two seconds of fuel left, so the tank runs dry early in the drive.
        using (var store = PreferenceStore.Open(DataFolder.PreferencesPath(dir))) { store.SetFloat("fuel", 2f); store.Save(); }
        var (code, log) = Run("refuel.txt", "--scene", "3", "--host-answer", "watch");

        Assert.True(code == GameHost.ExitOk, log);
        Assert.Contains("fuel: the tank is empty", log);
        Assert.Contains("answered at once as watch", log);
        Assert.Contains("fuel: the tank is full", log);
        var back = log.Split('\n').Last(l => l.Contains("refuel: the controls are back"));
        float speed = float.Parse(back[(back.IndexOf("at ") + 3)..].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(speed > 1f, back);
    }

    /// <summary>The numbers in the first "(x, y, z)" of a log line, and the number before " s after".</summary>
    static (Vector3 at, float seconds) Where(string line)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        int open = line.IndexOf('('), close = line.IndexOf(')');
        var xyz = line[(open + 1)..close].Split(',').Select(v => float.Parse(v, inv)).ToArray();
        var m = System.Text.RegularExpressions.Regex.Match(line, @"([0-9.]+) s after");
        return (new Vector3(xyz[0], xyz[1], xyz[2]), m.Success ? float.Parse(m.Groups[1].Value, inv) : float.NaN);
    }

    // Where each drive must go into the sea (a box in x and z) to show it left by the road it was meant to.
    [Theory]
    // Map 3: straight east along the harbour road, past the city's east edge (x = 262).
    [InlineData("sea-east.txt", 3, 262f, 400f, -172f, 262f)]
    // Map 5: the coast road turned into at x = 100 and driven south past its end, over the land's south edge (z = -150).
    [InlineData("sea-coast-south.txt", 5, 90f, 110f, -400f, -150f)]
    public void DrivingOffTheRoadIntoTheSeaBringsTheCarBackToItsStartWithinTheWait(string script, int scene, float minX, float maxX, float minZ, float maxZ)
    {
        var (code, log) = Run(script, "--scene", scene.ToString(), "--host-answer", "close");

        Assert.True(code == GameHost.ExitOk, log);
        var lines = log.Split('\n');
        var fell = lines.SingleOrDefault(l => l.Contains("water: the police car went into the sea"));
        var back = lines.SingleOrDefault(l => l.Contains("water: the car is back at its start"));
        Assert.True(fell != null, "the car never reached the sea (or went in more than once):\n" + log);
        Assert.True(back != null && Array.IndexOf(lines, back) > Array.IndexOf(lines, fell), "the car was not brought back:\n" + log);

        var (inSea, _) = Where(fell);
        Assert.True(inSea.X >= minX && inSea.X <= maxX && inSea.Z >= minZ && inSea.Z <= maxZ, $"the car went into the sea at {inSea}, not where this drive leaves the map");
        var (start, away) = Where(back);
        var spawn = Content.Maps.MapLibrary.ForScene(scene).SpawnPosition;
        Assert.True(new Vector2(start.X - spawn.X, start.Z - spawn.Z).Length() < 0.2f, $"the car came back at {start}, not at the map's start {spawn}");
        // The wait is counted in frames of 1/60 s: it may end on the frame after the one that used it up.
        Assert.InRange(away, Content.Ui.MapHostUi.WaterWait - 0.001f, Content.Ui.MapHostUi.WaterWait + 2f / 60f + 0.001f);
    }
}
