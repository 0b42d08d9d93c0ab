/*
 * Runs GameHost inside the test process, from command-line arguments to exit code, and checks what
 * the run leaves in a temporary data folder: report, log, preferences and sound file. The tests go
 * through RunHeadless, which writes the script, parses the arguments, runs the host and reads the
 * report back. TwoScenes puts a Probe in both scenes, and Probe turns the input it sees into text
 * in a static list. Because that list is shared, two of these runs must not overlap.
 */
using System.Text.Json;
using PatrolDrive.Desktop.Cli;
using PatrolDrive.Desktop.Host;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.InputSystem;
using PatrolDrive.Engine.Storage;

namespace PatrolDrive.Desktop.Tests.Host;

/// <summary>Whole headless runs of the host with small scenes of the test's own.</summary>
public sealed class HeadlessRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so no test finds a report, log or preference left
    /// by another.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("patroldrive-host-").FullName;

    public void Dispose()
    {
        // A file that is still held open must not turn a passed test into a failed one, so an
        // IOException here only leaves the folder behind.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>Counts frames, remembers which keys it saw go down, and saves a preference on Escape.</summary>
    public class Probe : Behaviour
    {
        /// <summary>
        /// Static because the scene callback creates the component and the test holds no reference
        /// to it; the entries outlive the run and are read afterwards.
        /// </summary>
        public static readonly List<string> Seen = new();
        protected override void Update()
        {
            // The stored value is the frame number, so the preferences file later shows when the
            // key arrived, not just that it did.
            if (Input.GetKeyDown(KeyCode.Escape)) { Seen.Add($"Escape@{Time.frameCount}"); Prefs.SetInt("escaped", Time.frameCount); }
            if (Input.GetKeyDown(KeyCode.W)) Seen.Add($"W-down@{Time.frameCount}");
            if (Input.GetKeyUp(KeyCode.W)) Seen.Add($"W-up@{Time.frameCount}");
            // The position is read in the very frame of the press, so an entry with the right
            // coordinates proves the pointer had arrived before the button went down.
            if (Input.GetMouseButtonDown(0)) Seen.Add($"tap({Input.mousePosition.X},{Input.mousePosition.Y})@{Time.frameCount}");
        }
    }

    /// <summary>A failure outside any component: the kind of error that takes the whole frame down.</summary>
    sealed class ExplodingSystem(int atFrame) : IRuntimeSystem
    {
        public void AfterLateUpdate()
        {
            // Throws on exactly one frame, which lets a test work out how many frames were
            // completed before it.
            if (Time.frameCount == atFrame) throw new InvalidOperationException("renderer lost");
        }
    }

    static void TwoScenes(Runtime rt)
    {
        rt.RegisterScene(new SceneDefinition(0, "Title", _ => new GameObject("Probe").AddComponent<Probe>()));
        rt.RegisterScene(new SceneDefinition(1, "Menu", _ => new GameObject("Probe").AddComponent<Probe>()));
    }

    (int code, JsonElement report) RunHeadless(string script, Action<Runtime> content = null, params string[] extra)
    {
        // Entries of an earlier run would otherwise show up in this one's comparison.
        Probe.Seen.Clear();
        var args = new List<string> { "--headless", "--data-dir", dir, "--report", Path.Combine(dir, "report.json") };
        if (script != null)
        {
            // The file name matters: script errors are reported as "run.txt:" plus the line
            // number, and the tests compare that text.
            File.WriteAllText(Path.Combine(dir, "run.txt"), script);
            args.AddRange(new[] { "--script", Path.Combine(dir, "run.txt") });
        }
        args.AddRange(extra);
        Assert.True(CommandLine.TryParse(args, out var options, out var error), error);
        var host = new GameHost(options) { RegisterContent = content ?? TwoScenes };
        int code = host.Run();
        var path = Path.Combine(dir, "report.json");
        // Clone detaches the element from its JsonDocument. Without a report file the element is
        // the default one, on which GetProperty throws, so callers expecting no report discard it.
        var report = File.Exists(path) ? JsonDocument.Parse(File.ReadAllText(path)).RootElement.Clone() : default;
        return (code, report);
    }

    [Fact]
    public void ScriptDrivesInputAndQuitsWithAReport()
    {
        var (code, report) = RunHeadless("""
            hold 0.1 0.5 key W
            at 1 tap 100 50
            at 1.5 key Escape
            at 2 expect-scene 0
            at 2 expect-object Probe
            at 2 quit
            """);

        Assert.Equal(GameHost.ExitOk, code);
        // Frame f starts at f/60 s: the hold covers frames 6..35, the key and tap last one frame each; the tap's
        // button goes down the frame after the pointer reached its spot.
        Assert.Equal(new[] { "W-down@6", "W-up@36", "tap(100,50)@61", "Escape@90" }, Probe.Seen);
        // Two seconds at 60 frames per second.
        Assert.Equal(120, report.GetProperty("frames").GetInt32());
        Assert.Equal(2.0, report.GetProperty("seconds").GetDouble(), 2);
        Assert.Equal(0, report.GetProperty("scene").GetProperty("index").GetInt32());
        Assert.Empty(report.GetProperty("scriptFailures").EnumerateArray());
        Assert.False(report.GetProperty("crashed").GetBoolean());
        foreach (var p in new[] { "p50", "p90", "p99", "max" }) Assert.True(report.GetProperty("frameTimeMs").GetProperty(p).GetDouble() > 0);
        Assert.True(report.GetProperty("objects").GetProperty("peak").GetInt32() >= 1);
        Assert.True(report.GetProperty("peakWorkingSetMB").GetDouble() > 1);
        // The preference set by the game was saved at exit and the log file was written.
        using (var store = PreferenceStore.Open(DataFolder.PreferencesPath(dir))) Assert.Equal(90, store.GetInt("escaped"));
        var log = File.ReadAllText(Path.Combine(dir, GameHost.LogFileName));
        Assert.Contains("script: quit at 2.00s", log);
        Assert.EndsWith("[Info] quit", log.TrimEnd());
    }

    /// <summary>
    /// All three checks fail at the same moment, yet the script carries on to its quit line, so one
    /// run reports every failure and the exit code still tells of them.
    /// </summary>
    [Fact]
    public void FailedChecksEndWithExitCodeThreeAndAreReported()
    {
        var (code, report) = RunHeadless("""
            at 0.5 expect-scene 1
            at 0.5 expect-object Nowhere/Thing
            at 0.5 click Probe
            at 1 quit
            """);

        Assert.Equal(GameHost.ExitScriptFailed, code);
        var failures = report.GetProperty("scriptFailures").EnumerateArray().Select(e => e.GetString()).ToArray();
        Assert.Equal(3, failures.Length);
        Assert.EndsWith("run.txt:1: expected scene 1 but scene 0 \"Title\" is active", failures[0]);
        Assert.EndsWith("run.txt:2: expected object \"Nowhere/Thing\" does not exist", failures[1]);
        // The object exists but cannot be clicked; only the start of the message is compared,
        // which leaves the wording of the reason free.
        Assert.Contains("run.txt:3: cannot click \"Probe\": ", failures[2]);
        Assert.True(report.GetProperty("logLines").GetProperty("error").GetInt32() >= 3);
    }

    /// <summary>
    /// No script is given, so the limit alone has to end the run: 1.5 s at 60 frames per second
    /// makes 90 frames.
    /// </summary>
    [Theory]
    [InlineData("--frames", "30", 30)]
    [InlineData("--seconds", "1.5", 90)]
    public void FrameAndTimeLimitsEndTheRun(string option, string value, int frames)
    {
        var (code, report) = RunHeadless(null, null, option, value, "--scene", "1");
        Assert.Equal(GameHost.ExitOk, code);
        Assert.Equal(frames, report.GetProperty("frames").GetInt32());
        Assert.Equal(1, report.GetProperty("scene").GetProperty("index").GetInt32());
    }

    [Fact]
    public void AudioOutRecordsAsLongAsTheRunPlayed()
    {
        var wav = Path.Combine(dir, "run.wav");
        var (code, _) = RunHeadless(null, null, "--frames", "90", "--audio-out", wav);

        Assert.Equal(GameHost.ExitOk, code);
        var bytes = File.ReadAllBytes(wav);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // In a WAV file whose format chunk comes first, the bytes per second stand at offset 28.
        int byteRate = BitConverter.ToInt32(bytes, 28);
        // The data chunk is searched for because other chunks may come before it; its size is in
        // the four bytes after the tag.
        int dataAt = IndexOf(bytes, "data"u8.ToArray());
        int dataSize = BitConverter.ToInt32(bytes, dataAt + 4);
        // 90 frames at 60 per second last 1.5 s, and data size divided by byte rate must give the
        // same to one decimal.
        Assert.Equal(1.5, (double)dataSize / byteRate, 1);
    }

    static int IndexOf(byte[] haystack, byte[] needle)
    {
        // Starts after the 12 bytes of RIFF tag, size and WAVE tag; the bound keeps the last slice
        // inside the array.
        for (int i = 12; i + needle.Length <= haystack.Length; i++)
            if (haystack.AsSpan(i, needle.Length).SequenceEqual(needle)) return i;
        return -1;
    }

    [Theory]
    [InlineData("at 1 jump", null, "run.txt:1: unknown action \"jump\"")]
    [InlineData(null, "7", "there is no scene 7 (scenes: 0, 1)")]
    public void BadInputStopsBeforeTheGameStarts(string script, string scene, string message)
    {
        // Capturing has to begin before the run, since the message is logged during it.
        using var log = Log.Capture();
        // The frame limit makes the run end even if the bad input were accepted.
        var (code, _) = RunHeadless(script, null, scene == null ? new[] { "--frames", "5" } : new[] { "--frames", "5", "--scene", scene });
        Assert.Equal(GameHost.ExitBadInput, code);
        Assert.True(log.ContainsFragment(message));
        Assert.False(File.Exists(Path.Combine(dir, "never")));
    }

    /// <summary>
    /// Escape at 0.5 s falls in frame 30, before the failure in frame 45, so there is a preference
    /// to lose when the crash comes.
    /// </summary>
    [Fact]
    public void ACrashStillSavesPreferencesAndWritesTheReport()
    {
        var (code, report) = RunHeadless("at 0.5 key Escape", rt =>
        {
            // Passing own content replaces TwoScenes, so it is called here to keep the Probe that
            // stores the preference.
            TwoScenes(rt);
            rt.AddSystem(new ExplodingSystem(atFrame: 45));
        }, "--seconds", "10");

        Assert.Equal(GameHost.ExitCrashed, code);
        Assert.True(report.GetProperty("crashed").GetBoolean());
        Assert.Equal(1, report.GetProperty("exitCode").GetInt32());
        // Frame 45 threw before it was finished and is not counted.
        Assert.Equal(44, report.GetProperty("frames").GetInt32());
        using (var store = PreferenceStore.Open(DataFolder.PreferencesPath(dir))) Assert.Equal(30, store.GetInt("escaped"));
        Assert.Contains("crash: System.InvalidOperationException: renderer lost", File.ReadAllText(Path.Combine(dir, GameHost.LogFileName)));
    }
}
