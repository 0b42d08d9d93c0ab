namespace PatrolDrive.Content.Sounds;

/// <summary>Small building blocks for making sounds: seeded noise, band-limited waves, filters, buffer helpers.</summary>
internal static class SynthKit
{
    public const float TwoPi = MathF.PI * 2f;

    public static float MidiToHz(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>Correction for the step of a naive saw or square so that it does not alias (polyBLEP).</summary>
    public static float PolyBlep(float t, float dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }

    /// <summary>Saw wave at phase <paramref name="p"/> (0..1) with phase step <paramref name="dt"/>.</summary>
    public static float Saw(float p, float dt) => 2f * p - 1f - PolyBlep(p, dt);

    public static float Square(float p, float dt, float width = 0.5f)
    {
        float v = p < width ? 1f : -1f;
        v += PolyBlep(p, dt);
        float q = p - width; if (q < 0f) q += 1f;
        v -= PolyBlep(q, dt);
        return v;
    }

    public static float Triangle(float p) => p < 0.5f ? 4f * p - 1f : 3f - 4f * p;

    /// <summary>Exponential decay from 1 with time constant <paramref name="tau"/> seconds.</summary>
    public static float Decay(float t, float tau) => t < 0f ? 0f : MathF.Exp(-t / tau);

    /// <summary>Attack-decay-sustain-release level at <paramref name="t"/> for a note held <paramref name="hold"/> seconds.</summary>
    public static float Adsr(float t, float hold, float a, float d, float s, float r)
    {
        if (t < 0f) return 0f;
        float Level(float x) => x < a ? x / a : s + (1f - s) * MathF.Exp(-(x - a) / Math.Max(d, 1e-4f));
        if (t < hold) return Level(t);
        float atRelease = Level(hold);
        float rt = t - hold;
        return rt >= r ? 0f : atRelease * (1f - rt / r) * (1f - rt / r);
    }

    /// <summary>Scales the buffer so that its loudest sample is <paramref name="peak"/>.</summary>
    public static void Normalize(float[] buf, float peak)
    {
        float m = 0f;
        for (int i = 0; i < buf.Length; i++) m = MathF.Max(m, MathF.Abs(buf[i]));
        if (m < 1e-9f) return;
        float k = peak / m;
        for (int i = 0; i < buf.Length; i++) buf[i] *= k;
    }

    /// <summary>Fades the first and last few milliseconds so a one-shot starts and ends without a click.</summary>
    public static void FadeEdges(float[] buf, int rate, float inSeconds = 0.002f, float outSeconds = 0.02f)
    {
        int a = Math.Min(buf.Length, (int)(inSeconds * rate));
        for (int i = 0; i < a; i++) buf[i] *= (float)i / a;
        int b = Math.Min(buf.Length, (int)(outSeconds * rate));
        for (int i = 0; i < b; i++) buf[buf.Length - 1 - i] *= (float)i / b;
    }

    /// <summary>Gentle saturation that keeps quiet parts clean.</summary>
    public static float Soft(float x) => MathF.Tanh(x);
}

/// <summary>Deterministic white noise (xorshift), so that every run makes the very same sounds.</summary>
internal struct Noise
{
    uint state;
    public Noise(uint seed) { state = seed == 0 ? 0x9E3779B9u : seed; }
    public uint NextUInt() { state ^= state << 13; state ^= state >> 17; state ^= state << 5; return state; }
    /// <summary>-1..1</summary>
    public float Next() => (NextUInt() >> 8) * (2f / 16777216f) - 1f;
    /// <summary>0..1</summary>
    public float Unit() => (NextUInt() >> 8) * (1f / 16777216f);
    public float Range(float a, float b) => a + (b - a) * Unit();
}

/// <summary>
/// Two-pole state-variable filter giving low-, band- and high-pass outputs at once. The coefficients are only
/// recomputed when the cutoff moves by more than a small step, which keeps swept filters cheap.
/// </summary>
internal struct Svf
{
    float ic1, ic2;
    float a1, a2, a3, k, lastHz, lastQ;
    public float low, band, high;

    public void Process(float x, float cutoffHz, float q, int rate)
    {
        if (MathF.Abs(cutoffHz - lastHz) > lastHz * 0.002f || q != lastQ || a1 == 0f)
        {
            lastHz = cutoffHz; lastQ = q;
            float g = MathF.Tan(MathF.PI * Math.Clamp(cutoffHz, 10f, rate * 0.49f) / rate);
            k = 1f / Math.Max(q, 0.05f);
            a1 = 1f / (1f + g * (g + k));
            a2 = g * a1; a3 = g * a2;
        }
        float v3 = x - ic2;
        float v1 = a1 * ic1 + a2 * v3;
        float v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2f * v1 - ic1;
        ic2 = 2f * v2 - ic2;
        low = v2; band = v1; high = x - k * v1 - v2;
    }
}
