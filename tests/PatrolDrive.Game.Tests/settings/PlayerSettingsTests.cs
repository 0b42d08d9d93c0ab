/*
 * Checks that picture and sound choices survive a restart, that bad stored values give way to
 * defaults, and how a forced level ranks against the stored one. A test usually gets its settings
 * from LoadOn, writes through the setters or straight through Prefs, and calls bed.NewProcess()
 * where the next read has to come from the store. The bed, the log capture and the global
 * AudioListener.volume are shared between a test and its helpers, and Dispose ends or resets them.
 */
using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Engine.Storage;
using PatrolDrive.Game.Tests.State;

namespace PatrolDrive.Game.Tests.Settings;

/// <summary>The player's picture and sound choices against the real SQLite store, across restarts of the game.</summary>
public sealed class PlayerSettingsTests : IDisposable
{
    /// <summary>
    /// The test runner makes a new instance of the class for each test case, so no stored value or
    /// log entry is carried over in these fields.
    /// </summary>
    readonly GameBed bed = new();
    readonly LogCapture log = Log.Capture();

    public void Dispose()
    {
        log.Dispose();
        // The listener's volume is static and outlives the instance, so a level set by one test
        // would otherwise leak into the next.
        AudioListener.volume = 1f;
        bed.Dispose();
    }

    /// <summary>
    /// The rasteriser and the forced level have to be on the display before Load runs, because Load
    /// picks the level and scale from them. Setting them afterwards would test the wrong defaults.
    /// </summary>
    PlayerSettings LoadOn(bool software, QualityLevel? forced = null)
    {
        var display = DisplaySettings.For(bed.Rt);
        display.SoftwareRasteriser = software;
        display.ForcedLevel = forced;
        return PlayerSettings.Load(bed.Rt);
    }

    [Fact]
    public void ChoicesAreStoredAndComeBackAtTheNextStart()
    {
        var s = LoadOn(software: true);
        s.SetQuality(QualityLevel.Medium);
        s.SetRenderScale(0.85f);
        s.SetFullScreen(true);
        s.SetMusicVolume(0.25f);
        s.SetSoundVolume(0.5f);
        // The sound volume reaches the listener at once, while the music volume of 0.25 leaves it
        // alone.
        Assert.Equal(0.5f, AudioListener.volume);

        bed.NewProcess();
        // Putting the static back to 1 makes sure that the 0.5 expected below comes from loading
        // the stored value, not from the setter call above.
        AudioListener.volume = 1f;
        var next = LoadOn(software: true);
        var d = next.Display;
        Assert.Equal((QualityLevel.Medium, 0.85f, true), (d.Level, d.RenderScale, d.FullScreen));
        Assert.Equal((0.25f, 0.5f), (next.MusicVolume, next.SoundVolume));
        Assert.Equal(0.5f, AudioListener.volume);
        Assert.Equal("medium", Prefs.GetString(PlayerSettings.QualityKey));
        // What the setters write must be accepted by Load, so a normal round trip may not log a
        // warning.
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// Only the level and scale depend on the rasteriser; full screen is off and both volumes are 1
    /// in either row.
    /// </summary>
    [Theory]
    [InlineData(true, QualityLevel.Low, 0.75f)]
    [InlineData(false, QualityLevel.High, 1f)]
    public void WithNothingStoredTheDefaultFitsTheRasteriser(bool software, QualityLevel level, float scale)
    {
        var s = LoadOn(software);
        Assert.Equal((level, scale, false), (s.Display.Level, s.Display.RenderScale, s.Display.FullScreen));
        Assert.Equal((1f, 1f), (s.MusicVolume, s.SoundVolume));
        // Nothing is stored until the player chooses.
        Assert.False(Prefs.HasKey(PlayerSettings.QualityKey));
    }

    /// <summary>
    /// Each row holds a text for the failure message, the write that plants the bad value, and the
    /// key the warning must name. The writes are delegates, so building the rows touches no store;
    /// they run only when the test body calls them. The rows cover wrong types, unknown names,
    /// values out of range and values that are not finite.
    /// </summary>
    public static TheoryData<string, Action, string> BadValues => new()
    {
        { "a level that does not exist", () => Prefs.SetString(PlayerSettings.QualityKey, "ultra"), PlayerSettings.QualityKey },
        { "a level stored as a number", () => Prefs.SetInt(PlayerSettings.QualityKey, 2), PlayerSettings.QualityKey },
        { "a scale above 1", () => Prefs.SetFloat(PlayerSettings.RenderScaleKey, 3f), PlayerSettings.RenderScaleKey },
        { "a scale below the least", () => Prefs.SetFloat(PlayerSettings.RenderScaleKey, 0.1f), PlayerSettings.RenderScaleKey },
        { "a scale that is not a number", () => Prefs.SetFloat(PlayerSettings.RenderScaleKey, float.NaN), PlayerSettings.RenderScaleKey },
        { "a scale stored as text", () => Prefs.SetString(PlayerSettings.RenderScaleKey, "big"), PlayerSettings.RenderScaleKey },
        { "full screen neither 0 nor 1", () => Prefs.SetInt(PlayerSettings.FullScreenKey, 7), PlayerSettings.FullScreenKey },
        { "a music volume above 1", () => Prefs.SetFloat(PlayerSettings.MusicVolumeKey, 1.5f), PlayerSettings.MusicVolumeKey },
        { "a sound volume below 0", () => Prefs.SetFloat(PlayerSettings.SoundVolumeKey, -0.2f), PlayerSettings.SoundVolumeKey },
        { "an endless sound volume", () => Prefs.SetFloat(PlayerSettings.SoundVolumeKey, float.PositiveInfinity), PlayerSettings.SoundVolumeKey },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void ABadStoredValueFallsBackToTheDefaultWithALogLine(string what, Action store, string key)
    {
        // The value goes in through Prefs directly, past the setters, and the new process then
        // makes Load meet it as a stored choice.
        store();
        bed.NewProcess();
        var s = LoadOn(software: true);
        var d = s.Display;
        // One key is bad and the others were never written, so all five values must be the
        // software defaults. They are compared as one tuple so that the row's description can
        // serve as the message.
        Assert.True((d.Level, d.RenderScale, d.FullScreen, s.MusicVolume, s.SoundVolume) == (QualityLevel.Low, 0.75f, false, 1f, 1f), what);
        Assert.Equal(1f, AudioListener.volume);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains($"the stored {key} is ignored"));
    }

    [Fact]
    public void TheCommandLineLevelWinsForTheRunWithoutTouchingTheStoredChoice()
    {
        var s = LoadOn(software: true);
        s.SetQuality(QualityLevel.Medium);
        s.SetRenderScale(0.6f);
        s.SetMusicVolume(0.3f);
        bed.NewProcess();

        // The stored scale is 0.6, so a scale of 1 here shows that the forced level replaces the
        // scale as well as the level.
        var forced = LoadOn(software: true, forced: QualityLevel.High);
        // The forced level brings its own scale; the other choices still hold.
        Assert.Equal((QualityLevel.High, 1f), (forced.Display.Level, forced.Display.RenderScale));
        Assert.Equal(0.3f, forced.MusicVolume);
        Assert.Equal(QualityLevel.High, PlayerSettings.ExpectedLevel(bed.Rt));
        Assert.Equal("medium", Prefs.GetString(PlayerSettings.QualityKey));
    }

    [Fact]
    public void BeforeTheWindowOpensTheLevelIsGuessedFromWhatTheLastRunLearnt()
    {
        // Walks up the order of precedence: nothing known gives null, then the remembered
        // rasteriser decides, then a stored choice overrides it. The rasteriser remembered last
        // points to High, so the final Low can only come from the stored "low".
        Assert.Null(PlayerSettings.ExpectedLevel(bed.Rt));
        PlayerSettings.RememberRasteriser(software: true);
        Assert.Equal(QualityLevel.Low, PlayerSettings.ExpectedLevel(bed.Rt));
        PlayerSettings.RememberRasteriser(software: false);
        Assert.Equal(QualityLevel.High, PlayerSettings.ExpectedLevel(bed.Rt));
        Prefs.SetString(PlayerSettings.QualityKey, "low");
        Assert.Equal(QualityLevel.Low, PlayerSettings.ExpectedLevel(bed.Rt));
    }

    [Fact]
    public void MusicKeepsItsOwnLevelTimesTheMusicVolume()
    {
        AudioSource source = null;
        bed.Load(_ =>
        {
            var go = new GameObject("Music");
            source = go.AddComponent<AudioSource>(a => a.volume = 0.6f);
            go.AddComponent<MusicLevel>(m => m.source = source);
        });
        var s = PlayerSettings.For(bed.Rt);
        bed.Frames();
        // The source's own 0.6 is multiplied by the music volume, so 0.5 gives 0.3. Coming back to
        // 0.6 after a volume of 0 requires the original level to be kept apart from source.volume;
        // rescaling the current volume would stay stuck at 0. A frame runs after each change
        // before the source is read.
        Assert.Equal(0.6f, source.volume, 5);
        s.SetMusicVolume(0.5f);
        bed.Frames();
        Assert.Equal(0.3f, source.volume, 5);
        s.SetMusicVolume(0f);
        bed.Frames();
        Assert.Equal(0f, source.volume);
        s.SetMusicVolume(1f);
        bed.Frames();
        Assert.Equal(0.6f, source.volume, 5);
    }

    [Theory]
    [InlineData("low", QualityLevel.Low)]
    [InlineData(" High ", QualityLevel.High)]
    [InlineData("MEDIUM", QualityLevel.Medium)]
    public void LevelNamesReadInAnyCase(string text, QualityLevel level)
    {
        Assert.True(PlayerSettings.TryParseLevel(text, out var read));
        Assert.Equal(level, read);
        // Name gives back the trimmed lower-case form, so " High " returns as "high"; it is the
        // same form that is stored, as with "medium" above.
        Assert.Equal(text.Trim().ToLowerInvariant(), PlayerSettings.Name(level));
    }
}
