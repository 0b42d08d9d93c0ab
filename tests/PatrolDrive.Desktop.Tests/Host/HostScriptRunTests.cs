using PatrolDrive.Desktop.Cli;
using PatrolDrive.Desktop.Host;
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
        var args = new List<string> { "--headless", "--data-dir", dir, "--script", ScriptPath(script) };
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

    [Fact]
    public void DrivingOffTheEastEdgeOfTheCityBringsTheCarBackToItsRoad()
    {
        var (code, log) = Run("sea-east.txt", "--scene", "3", "--host-answer", "close");

        Assert.True(code == GameHost.ExitOk, log);
        int fell = log.IndexOf("water: the police car went into the sea", StringComparison.Ordinal);
        int back = log.IndexOf("water: the car is back at its start", StringComparison.Ordinal);
        Assert.True(fell > 0, "the car never reached the sea:\n" + log);
        Assert.True(back > fell, "the car was not brought back:\n" + log);
    }
}
