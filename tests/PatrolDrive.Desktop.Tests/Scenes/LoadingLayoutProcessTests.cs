/*
 * Starts the game as its own process on one scene with a chosen window size, then reads from its
 * report which of two tip layouts was on. The script expects both layouts to be active, so exactly
 * one check must fail, and its message proves that the other layout exists but is switched off.
 */
using System.Text.Json;
using PatrolDrive.Desktop.Host;
using PatrolDrive.Desktop.Tests.Launch;

namespace PatrolDrive.Desktop.Tests.Scenes;

/// <summary>The loading screens pick their wide or narrow tip layout from the window the game really runs in.</summary>
public sealed class LoadingLayoutProcessTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("patroldrive-layout-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(2, 1024, 768, "Narrow", "Wide")]   // 4:3
    [InlineData(4, 1024, 768, "Narrow", "Wide")]
    [InlineData(4, 1280, 720, "Wide", "Narrow")]   // 16:9
    public void TheWindowShapeChoosesTheLayout(int scene, int width, int height, string shown, string hidden)
    {
        var script = Path.Combine(dir, "layout.txt");
        // The hidden layout is checked on the second line of the written file, the number the
        // failure must carry. The quit comes at 0.3, after both checks at 0.2 have given their
        // answer.
        File.WriteAllText(script, $"""
            at 0.2 expect-object Canvas/Layouts/{shown}
            at 0.2 expect-object Canvas/Layouts/{hidden}
            at 0.3 quit
            """);
        var report = Path.Combine(dir, "report.json");
        int code;
        using (var game = GameProcess.Start(dir, "--scene", scene.ToString(), "--width", width.ToString(), "--height", height.ToString(),
                   "--data-dir", Path.Combine(dir, "data"), "--script", script, "--report", report))
            code = game.WaitForExit();

        // The only failed check is the one on the layout that must stay hidden.
        Assert.Equal(GameHost.ExitScriptFailed, code);
        var failures = JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("scriptFailures")
            .EnumerateArray().Select(f => f.GetString()).ToArray();
        var failure = Assert.Single(failures);
        Assert.EndsWith($"layout.txt:2: expected object \"Canvas/Layouts/{hidden}\" exists but is not active", failure);
    }
}
