using PatrolDrive.Engine.Audio;

namespace PatrolDrive.Content.Sounds;

/// <summary>The sea's sound: a surf that swells and falls, a seamless loop made once per run.</summary>
public static class WaterSounds
{
    const int Rate = 44100;
    static readonly Lazy<AudioClip> surf = new(MakeSurf);

    public static AudioClip Surf => surf.Value;

    static AudioClip MakeSurf()
    {
        const float seconds = 6f;
        var b = new float[(int)(seconds * Rate)];
        var rng = new Random(11);
        float low = 0f, lower = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / Rate;
            float x = (float)(rng.NextDouble() * 2 - 1);
            low += (x - low) * 0.08f;
            lower += (low - lower) * 0.05f;
            // Two waves per loop, so the swell lines up where the loop starts again.
            float swell = 0.35f + 0.65f * MathF.Pow(MathF.Sin(MathF.PI * 2f * t / seconds) * 0.5f + 0.5f, 2f);
            b[i] = (low * 0.6f + lower * 1.8f) * swell;
        }
        // Cross-fade the ends so the loop has no click.
        int fade = Rate / 4;
        for (int i = 0; i < fade; i++)
        {
            float w = (float)i / fade;
            b[i] = b[i] * w + b[b.Length - fade + i] * (1f - w);
        }
        Array.Resize(ref b, b.Length - fade);
        float peak = 0f;
        foreach (var v in b) peak = MathF.Max(peak, MathF.Abs(v));
        if (peak > 0f) for (int i = 0; i < b.Length; i++) b[i] *= 0.5f / peak;
        return AudioClip.Create("surf", b, 1, Rate);
    }
}
