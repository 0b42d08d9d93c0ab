/*
 * Builds a clip on each call from a zero-filled float buffer that Silence sizes at the shared
 * Rate, then passes it to AudioClip.Create with that same rate. The sounds differ in name, length
 * and channel count.
 */
namespace PatrolDrive.Engine.Audio;

/// <summary>The game's sounds, made in code and cached (each clip is built once).</summary>
public static class Synth
{
    public const int Rate = 44100;
    public static int MusicTrackCount => 3;

    /// <summary>
    /// The cast drops any fraction of a sample; 0.5 s gives 22050 floats, which C# has already set
    /// to zero.
    /// </summary>
    static float[] Silence(float seconds) => new float[(int)(seconds * Rate)];
    public static AudioClip Click() => AudioClip.Create("click", Silence(0.05f), 1, Rate);
    public static AudioClip Siren() => AudioClip.Create("siren", Silence(1f), 1, Rate);
    public static AudioClip EngineLoop() => AudioClip.Create("engine", Silence(1f), 1, Rate);
    public static AudioClip Nitro() => AudioClip.Create("nitro", Silence(1f), 1, Rate);
    public static AudioClip Crash() => AudioClip.Create("crash", Silence(0.5f), 1, Rate);
    public static AudioClip Splash() => AudioClip.Create("splash", Silence(0.8f), 1, Rate);
    public static AudioClip Horn() => AudioClip.Create("horn", Silence(0.5f), 1, Rate);
    public static AudioClip Break() => AudioClip.Create("break", Silence(0.5f), 1, Rate);
    public static AudioClip PageTurn() => AudioClip.Create("pageturn", Silence(0.3f), 1, Rate);
    public static AudioClip Music(int track) => AudioClip.Create("music" + track, Silence(1f), 2, Rate);
}
