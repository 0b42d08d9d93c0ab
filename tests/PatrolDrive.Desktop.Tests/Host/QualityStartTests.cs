/*
 * Starts GameHost headless on preferences written beforehand and checks the display level, render
 * scale and sound volume that result. Store fills the preferences file in the temporary folder,
 * and Run plays two frames on that same folder and returns the Runtime for DisplaySettings.For to
 * look up. Preferences and volume are reached through static members, so Dispose resets both for
 * the tests that follow.
 */
using PatrolDrive.Desktop.Cli;
using PatrolDrive.Desktop.Host;
using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Engine.Storage;
using PatrolDrive.Game;

namespace PatrolDrive.Desktop.Tests.Host;

/// <summary>How a run starts with the player's stored settings and the command line's --quality.</summary>
public sealed class QualityStartTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("patroldrive-quality-").FullName;

    public void Dispose()
    {
        Prefs.Reset();
        AudioListener.volume = 1f;
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    void Store(Action<PreferenceStore> write)
    {
        // The store is closed when this method returns, before the game opens the same file.
        using var store = PreferenceStore.Open(DataFolder.PreferencesPath(dir));
        write(store);
        store.Save();
    }

    Runtime Run(params string[] extra)
    {
        var args = new List<string> { "--headless", "--data-dir", dir, "--frames", "2" };
        args.AddRange(extra);
        Assert.True(CommandLine.TryParse(args, out var options, out var error), error);
        var host = new GameHost(options) { RegisterContent = rt => rt.RegisterScene(new SceneDefinition(0, "Empty", _ => { })) };
        Assert.Equal(GameHost.ExitOk, host.Run());
        return host.Runtime;
    }

    [Fact]
    public void StoredChoicesApplyAndQualityOverridesOnlyTheLevelForTheRun()
    {
        Store(s =>
        {
            s.SetString(PlayerSettings.QualityKey, "medium");
            s.SetFloat(PlayerSettings.RenderScaleKey, 0.6f);
            s.SetFloat(PlayerSettings.SoundVolumeKey, 0.4f);
        });

        var stored = DisplaySettings.For(Run());
        Assert.Equal((QualityLevel.Medium, 0.6f), (stored.Level, stored.RenderScale));
        Assert.Equal(0.4f, AudioListener.volume);

        // Back to full volume, so that 0.4 after the second run can only come from that run and
        // not from the first.
        AudioListener.volume = 1f;
        var forced = DisplaySettings.For(Run("--quality", "low"));
        // With the level forced to low the render scale is 0.75, not the stored 0.6, while the
        // volume still follows the preferences.
        Assert.Equal((QualityLevel.Low, 0.75f), (forced.Level, forced.RenderScale));
        Assert.Equal(0.4f, AudioListener.volume);
        // The file is read again to show that the forced level was not written over the player's
        // choice.
        using var after = PreferenceStore.Open(DataFolder.PreferencesPath(dir));
        Assert.Equal("medium", after.GetString(PlayerSettings.QualityKey));
        Assert.Equal(0.6f, after.GetFloat(PlayerSettings.RenderScaleKey));
    }
}
