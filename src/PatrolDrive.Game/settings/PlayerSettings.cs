using System.Globalization;
using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Engine.Storage;

namespace PatrolDrive.Game;

/// <summary>
/// The player's choices for picture and sound, kept in the preference store under keys of our own: the quality
/// level, the render scale, full screen, and the music and sound volumes. <see cref="Load"/> reads them back,
/// keeps the default of anything missing or unusable (and logs what it dropped), lets the command line's
/// --quality and --fullscreen win for the run, and applies everything: the display settings the renderer and the
/// window read, the listener's volume (all sound), and the music's own level (<see cref="MusicLevel"/>). Each
/// setter applies its value and stores it. One per runtime.
/// </summary>
public sealed class PlayerSettings : IRuntimeSystem
{
    public const string QualityKey = "pd.quality", RenderScaleKey = "pd.renderScale", FullScreenKey = "pd.fullscreen",
        MusicVolumeKey = "pd.musicVolume", SoundVolumeKey = "pd.soundVolume";
    /// <summary>Not a choice but a fact the next start needs early: 1 when the last run found a software rasteriser.</summary>
    public const string SoftwareRasteriserKey = "pd.softwareRasteriser";
    public const float DefaultVolume = 1f;

    /// <summary>The names the store and the command line use for the levels.</summary>
    static readonly string[] LevelNames = { "low", "medium", "high" };

    public DisplaySettings Display { get; }

    /// <summary>0 … 1: the music's share of its own level (1 plays it as the scene set it).</summary>
    public float MusicVolume { get; private set; } = DefaultVolume;

    /// <summary>0 … 1: every sound of the game, music included (the listener's volume).</summary>
    public float SoundVolume { get; private set; } = DefaultVolume;

    /// <summary>Changes whenever a value here changes, so the music levels can follow cheaply.</summary>
    public int Version { get; private set; }

    PlayerSettings(DisplaySettings display) { Display = display; }

    /// <summary>The settings of a runtime, added on first use with the defaults (nothing read yet).</summary>
    public static PlayerSettings For(Runtime rt)
    {
        var s = rt.GetSystem<PlayerSettings>();
        if (s == null) { s = new PlayerSettings(DisplaySettings.For(rt)); rt.AddSystem(s); }
        return s;
    }

    /// <summary>The settings of the current runtime (null outside one).</summary>
    public static PlayerSettings Current => Runtime.Current is { } rt ? For(rt) : null;

    // ---------------------------------------------------------------- start of a run

    /// <summary>
    /// The quality level this run will most likely use, before the window has said who rasterises: the command
    /// line's, else the stored one, else the default for the rasteriser the last run found; null on a first run.
    /// </summary>
    public static QualityLevel? ExpectedLevel(Runtime rt)
    {
        var display = DisplaySettings.For(rt);
        if (display.ForcedLevel is { } forced) return forced;
        if (TryParseLevel(Prefs.HasKey(QualityKey) ? Prefs.GetString(QualityKey, null) : null, out var stored)) return stored;
        return Prefs.GetInt(SoftwareRasteriserKey, -1) switch
        {
            0 => DisplaySettings.DefaultLevelFor(false),
            1 => DisplaySettings.DefaultLevelFor(true),
            _ => null,
        };
    }

    /// <summary>Notes who rasterised this run, so the next one can open its window with the right multisampling.</summary>
    public static void RememberRasteriser(bool software) => Prefs.SetInt(SoftwareRasteriserKey, software ? 1 : 0);

    /// <summary>Reads the stored choices into the runtime's settings and applies them.</summary>
    public static PlayerSettings Load(Runtime rt)
    {
        var s = For(rt);
        s.ReadStore();
        return s;
    }

    void ReadStore()
    {
        var display = Display;
        QualityLevel level;
        if (display.ForcedLevel is { } forced) level = forced;
        else if (Stored(QualityKey, out string text, "a quality level") && TryParseLevel(text, out var stored)) level = stored;
        else
        {
            if (text != null) Dropped(QualityKey, $"\"{text}\" is not low, medium or high");
            level = display.DefaultLevel;
        }
        display.Apply(level);
        // The command line's level brings its own render scale, so a run with --quality looks the same anywhere.
        if (display.ForcedLevel == null && Stored(RenderScaleKey, out float scale, "a render scale"))
        {
            if (DisplaySettings.ValidRenderScale(scale) is { } valid) display.RenderScale = valid;
            else Dropped(RenderScaleKey, $"{scale.ToString(CultureInfo.InvariantCulture)} is not between {DisplaySettings.MinRenderScale} and {DisplaySettings.MaxRenderScale}");
        }
        bool full = false;
        if (Stored(FullScreenKey, out int flag, "0 or 1"))
        {
            if (flag is 0 or 1) full = flag == 1;
            else Dropped(FullScreenKey, $"{flag} is not 0 or 1");
        }
        display.FullScreen = full || display.ForcedFullScreen;
        MusicVolume = ReadVolume(MusicVolumeKey);
        SoundVolume = ReadVolume(SoundVolumeKey);
        ApplySound();
        Version++;
        Log.Info($"settings: {Name(display.Level)} quality{(display.ForcedLevel != null ? " (from the command line)" : "")}, "
            + $"3D at {display.RenderScale:0.##} of the window, {(display.FullScreen ? "full screen" : "windowed")}, "
            + $"music {MusicVolume:0.##}, sound {SoundVolume:0.##}");
    }

    static float ReadVolume(string key)
    {
        if (!Stored(key, out float v, "a volume")) return DefaultVolume;
        if (float.IsFinite(v) && v >= 0f && v <= 1f) return v;
        Dropped(key, $"{v.ToString(CultureInfo.InvariantCulture)} is not between 0 and 1");
        return DefaultVolume;
    }

    // A key of the wrong type reads as absent through the typed getters; tell the two apart for the log.
    static bool Stored(string key, out string value, string what)
    {
        value = null;
        if (!Prefs.HasKey(key)) return false;
        value = Prefs.GetString(key, null);
        if (value == null) Dropped(key, $"it is not {what} (another type of value is stored)");
        return value != null;
    }

    static bool Stored(string key, out float value, string what)
    {
        value = float.NaN;
        if (!Prefs.HasKey(key)) return false;
        value = Prefs.GetFloat(key, float.NaN);
        // Written by hand as a whole number, a scale or a volume still counts.
        if (float.IsNaN(value) && Prefs.GetInt(key, int.MinValue) is var n && n != int.MinValue) value = n;
        if (float.IsNaN(value)) { Dropped(key, $"it is not {what}"); return false; }
        return true;
    }

    static bool Stored(string key, out int value, string what)
    {
        value = 0;
        if (!Prefs.HasKey(key)) return false;
        value = Prefs.GetInt(key, int.MinValue);
        if (value == int.MinValue) { Dropped(key, $"it is not {what}"); return false; }
        return true;
    }

    static void Dropped(string key, string why) => Log.Warning($"settings: the stored {key} is ignored ({why}); the default is used");

    // ---------------------------------------------------------------- the player's changes

    /// <summary>Takes a quality level with its render scale; both are stored.</summary>
    public void SetQuality(QualityLevel level)
    {
        Display.Apply(level);
        Prefs.SetString(QualityKey, Name(level));
        Prefs.SetFloat(RenderScaleKey, Display.RenderScale);
        Version++;
    }

    /// <summary>Draws the 3D view at this share of the window (kept within range) and stores it.</summary>
    public void SetRenderScale(float scale)
    {
        Display.RenderScale = scale;
        Prefs.SetFloat(RenderScaleKey, Display.RenderScale);
        Version++;
    }

    public void SetFullScreen(bool on)
    {
        Display.FullScreen = on;
        Prefs.SetInt(FullScreenKey, on ? 1 : 0);
        Version++;
    }

    public void SetMusicVolume(float volume)
    {
        MusicVolume = Volume(volume);
        Prefs.SetFloat(MusicVolumeKey, MusicVolume);
        Version++;
    }

    public void SetSoundVolume(float volume)
    {
        SoundVolume = Volume(volume);
        Prefs.SetFloat(SoundVolumeKey, SoundVolume);
        ApplySound();
        Version++;
    }

    static float Volume(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : DefaultVolume;

    void ApplySound() => AudioListener.volume = SoundVolume;

    // ---------------------------------------------------------------- names

    public static string Name(QualityLevel level) => LevelNames[Math.Clamp((int)level, 0, LevelNames.Length - 1)];

    /// <summary>Reads "low", "medium" or "high" (any case, spaces around allowed).</summary>
    public static bool TryParseLevel(string text, out QualityLevel level)
    {
        level = QualityLevel.High;
        if (text == null) return false;
        var t = text.Trim();
        for (int i = 0; i < LevelNames.Length; i++)
            if (string.Equals(t, LevelNames[i], StringComparison.OrdinalIgnoreCase)) { level = (QualityLevel)i; return true; }
        return false;
    }
}
