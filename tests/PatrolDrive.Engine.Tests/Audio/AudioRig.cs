using System.Numerics;
using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Tests.Core;

namespace PatrolDrive.Engine.Tests.Audio;

/// <summary>A runtime with a mixer and helpers to make clips and read back what the mixer rendered.</summary>
public sealed class AudioRig
{
    public const int Rate = 44100;
    public const int FrameSamples = Rate / 60;   // 735 sample frames per 1/60 s game frame
    public readonly Runtime Rt;
    public readonly SoftwareMixer Mixer;
    readonly float[] readBack = new float[Rate * 2];

    public AudioRig()
    {
        // The listener's pause and volume and the main mixer belong to the runtime, so they start at their defaults.
        Rt = World.Make();
        Mixer = SoftwareMixer.Install(Rt);
    }


    public static AudioClip Constant(float value, int frames, int channels = 1, string name = "dc")
        => AudioClip.Create(name, Enumerable.Repeat(value, frames * channels).ToArray(), channels, Rate);

    public static AudioClip Sine(float hz, float seconds, float amp = 0.5f)
    {
        var s = new float[(int)(seconds * Rate)];
        for (int i = 0; i < s.Length; i++) s[i] = amp * MathF.Sin(2 * MathF.PI * hz * i / Rate);
        return AudioClip.Create("sine", s, 1, Rate);
    }

    public AudioSource Source(AudioClip clip, Vector3 at = default, Action<AudioSource> setup = null)
    {
        var go = new GameObject("speaker");
        go.transform.position = at;
        var s = go.AddComponent<AudioSource>();
        s.clip = clip;
        setup?.Invoke(s);
        return s;
    }

    public AudioListener Listener(Vector3 at, float yaw = 0f)
    {
        var go = new GameObject("ears");
        go.transform.position = at;
        go.transform.eulerAngles = new Vector3(0, yaw, 0);
        return go.AddComponent<AudioListener>();
    }

    /// <summary>Runs one 1/60 s frame and returns the stereo samples it rendered.</summary>
    public ReadOnlySpan<float> Frame()
    {
        Mixer.TrimQueue(0);
        Rt.Frame(World.Frame);
        int n = Mixer.Read(readBack);
        return readBack.AsSpan(0, n);
    }

    public static float Peak(ReadOnlySpan<float> s, int channel)
    {
        float p = 0;
        for (int i = channel; i < s.Length; i += 2) p = MathF.Max(p, MathF.Abs(s[i]));
        return p;
    }
}
