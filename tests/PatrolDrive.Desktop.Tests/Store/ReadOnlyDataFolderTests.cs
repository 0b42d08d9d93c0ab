using PatrolDrive.Desktop.Cli;
using PatrolDrive.Desktop.Host;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Storage;
using PatrolDrive.Engine.Tests.Storage;

namespace PatrolDrive.Desktop.Tests.Store;

/// <summary>
/// A whole run of the game on a data folder it may not write (made read-only with <see cref="ReadOnlyMark"/>,
/// which holds for root too): the saved progress is there for the game, what it changes lives for the run,
/// and the folder is left exactly as it was.
/// </summary>
public sealed class ReadOnlyDataFolderTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("patroldrive-readonly-").FullName;
    string Data => Path.Combine(dir, "data");

    public void Dispose()
    {
        Prefs.Reset();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>Reads the stars at start, earns one and saves, as the game does at a scene load.</summary>
    public class StarCounter : Behaviour
    {
        public static int seenAtStart = -1;
        protected override void Start()
        {
            seenAtStart = Prefs.GetInt("stars", -1);
            Prefs.SetInt("stars", seenAtStart + 1);
            Prefs.Save();
        }
    }

    [ReadOnlyFact]
    public void TheGameReadsItsProgressAndKeepsChangesInMemory()
    {
        using (var store = PreferenceStore.Open(DataFolder.PreferencesPath(Data))) store.SetInt("stars", 250);
        var filesBefore = Directory.GetFiles(Data).Select(f => (f, File.ReadAllBytes(f).Length)).Order().ToArray();
        var storeBefore = File.ReadAllBytes(DataFolder.PreferencesPath(Data));
        StarCounter.seenAtStart = -1;

        int code;
        var log = Log.Capture();
        using (log)
        using (ReadOnlyMark.Set(Data))
        {
            Assert.True(CommandLine.TryParse(new[] { "--headless", "--frames", "5", "--data-dir", Data }, out var options, out var error), error);
            code = new GameHost(options) { RegisterContent = rt => rt.RegisterScene(new SceneDefinition(0, "Counter", _ => new GameObject("Counter").AddComponent<StarCounter>())) }.Run();
        }

        Assert.Equal(GameHost.ExitOk, code);
        Assert.Equal(250, StarCounter.seenAtStart);
        var prefLine = Assert.Single(log.Lines, l => l.StartsWith("preferences:"));
        Assert.Contains("cannot be written", prefLine);
        Assert.Contains("read 1 saved value(s)", prefLine);
        Assert.True(log.ContainsFragment($"the log {Path.Combine(Data, GameHost.LogFileName)} cannot be written"));
        Assert.Contains("quit", log.Lines);

        Assert.Equal(filesBefore, Directory.GetFiles(Data).Select(f => (f, File.ReadAllBytes(f).Length)).Order().ToArray());
        Assert.Equal(storeBefore, File.ReadAllBytes(DataFolder.PreferencesPath(Data)));
    }
}
