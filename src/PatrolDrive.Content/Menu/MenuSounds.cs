using System.Collections.Concurrent;
using PatrolDrive.Content.Sounds;
using PatrolDrive.Engine.Audio;
using static PatrolDrive.Content.Sounds.SynthKit;

namespace PatrolDrive.Content.Menu;

/// <summary>The menu's and the pickups' own sounds, made in code once per run: the start of a map, a purchase, a refused purchase, a star.</summary>
public static class MenuSounds
{
    static readonly ConcurrentDictionary<string, Lazy<AudioClip>> cache = new(StringComparer.Ordinal);

    static AudioClip Cached(string name, Func<float[]> make)
        => cache.GetOrAdd(name, n => new Lazy<AudioClip>(() => AudioClip.Create(n, make(), 1, Synth.Rate))).Value;

    /// <summary>Makes them all on a worker thread, so no menu frame waits.</summary>
    public static Task PrepareAhead() => Task.Run(() => { Start(); Bought(); Refused(); Star(); });

    /// <summary>Two rising siren-like notes: the patrol starts.</summary>
    public static AudioClip Start() => Cached("menu-start", () => Notes(new[] { 67f, 74f, 79f }, 0.12f, 0.35f, 0.5f));

    /// <summary>A bright till chime: a purchase is made.</summary>
    public static AudioClip Bought() => Cached("menu-bought", () => Notes(new[] { 84f, 88f, 91f, 96f }, 0.06f, 0.3f, 0.5f));

    /// <summary>A low double buzz: not enough stars.</summary>
    public static AudioClip Refused() => Cached("menu-refused", () =>
    {
        var b = new float[(int)(0.32f * Synth.Rate)];
        float phase = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / Synth.Rate;
            float gate = t < 0.13f || (t > 0.17f && t < 0.3f) ? 1f : 0f;
            phase += 140f / Synth.Rate;
            phase -= MathF.Floor(phase);
            b[i] = Square(phase, 140f / Synth.Rate) * gate * 0.5f;
        }
        FadeEdges(b, Synth.Rate, 0.003f, 0.02f);
        Normalize(b, 0.45f);
        return b;
    });

    /// <summary>A quick sparkle: a star is picked up.</summary>
    public static AudioClip Star() => Cached("menu-star", () => Notes(new[] { 88f, 95f, 100f }, 0.05f, 0.25f, 0.45f));

    static float[] Notes(float[] midi, float step, float ring, float peak)
    {
        float total = step * (midi.Length - 1) + ring;
        var b = new float[(int)(total * Synth.Rate)];
        for (int k = 0; k < midi.Length; k++)
        {
            float f = MidiToHz(midi[k]);
            int start = (int)(k * step * Synth.Rate);
            for (int i = start; i < b.Length; i++)
            {
                float t = (float)(i - start) / Synth.Rate;
                b[i] += (MathF.Sin(2 * MathF.PI * f * t) + 0.3f * MathF.Sin(4 * MathF.PI * f * t)) * Decay(t, ring / 3f);
            }
        }
        FadeEdges(b, Synth.Rate, 0.002f, 0.02f);
        Normalize(b, peak);
        return b;
    }
}
