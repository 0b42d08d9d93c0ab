using System.Collections.Concurrent;
using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;
using static PatrolDrive.Content.Sounds.SynthKit;

namespace PatrolDrive.Content.Sounds;

/// <summary>
/// The game's sounds and music, made in code (the game ships no sound files). Every clip is made once per run
/// and then shared, the same samples wherever it is made. The short sounds take a few milliseconds and are made
/// on first use; the music tracks are <see cref="DeferredClip"/>s, made on a worker so that no frame waits for
/// them. <see cref="WarmUpInBackground"/> starts all of it at start-up. Loops (siren, engine, music) are built
/// so that their end runs into their start without a seam.
/// </summary>
public static class Synth
{
    public const int Rate = 44100;
    public static int MusicTrackCount => MusicComposer.TrackCount;

    // One lazy clip per sound: a frame asking for one sound never waits for a worker making another.
    static readonly ConcurrentDictionary<string, Lazy<AudioClip>> cache = new(StringComparer.Ordinal);
    static readonly DeferredClip[] music = Enumerable.Range(0, MusicComposer.TrackCount).Select(MakeMusic).ToArray();

    static AudioClip Cached(string name, int channels, Func<float[]> make)
        => cache.GetOrAdd(name, n => new Lazy<AudioClip>(() => AudioClip.Create(n, make(), channels, Rate))).Value;

    /// <summary>
    /// Starts making every sound and music track on worker threads, so that the title card, not the first menu
    /// frame, pays for them. Safe to call more than once.
    /// </summary>
    public static void WarmUpInBackground()
    {
        foreach (var track in music) track.Prepare();
        Task.Run(() =>
        {
            try { Click(); Siren(); EngineLoop(); Nitro(); Crash(); Splash(); Horn(); Break(); PageTurn(); }
            catch (Exception e) { Log.Error($"audio: making the game's sounds failed: {e}"); }
        });
    }

    static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];
    static float T(int i) => (float)i / Rate;

    /// <summary>A short soft tick for buttons.</summary>
    public static AudioClip Click() => Cached("click", 1, () =>
    {
        var b = Buffer(0.06f);
        var n = new Noise(11);
        float phase = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            float f = 1000f + 700f * Decay(t, 0.006f);
            phase += f / Rate;
            float tone = MathF.Sin(TwoPi * phase) * Decay(t, 0.012f);
            float tick = n.Next() * Decay(t, 0.0015f) * 0.5f;
            b[i] = tone + tick;
        }
        FadeEdges(b, Rate, 0.0005f, 0.01f);
        Normalize(b, 0.55f);
        return b;
    });

    /// <summary>A police wail rising and falling, looping seamlessly.</summary>
    public static AudioClip Siren() => Cached("siren", 1, () =>
    {
        const float period = 2.8f;
        int len = (int)(period * Rate);
        // Frequency sweep with a quick rise and a slower fall, like a motor siren.
        var freq = new float[len];
        double cycles = 0;
        for (int i = 0; i < len; i++)
        {
            float x = (float)i / len;
            float shape = x < 0.4f ? MathF.Sin(MathF.PI * 0.5f * x / 0.4f) : MathF.Cos(MathF.PI * 0.5f * (x - 0.4f) / 0.6f);
            shape = shape * shape * (3f - 2f * shape);
            freq[i] = 620f + 820f * shape;
            cycles += freq[i] / Rate;
        }
        // Stretch the pitch a hair so that a whole number of cycles fits: the loop point then has no click.
        double k = Math.Round(cycles) / cycles;
        var b = new float[len];
        double p = 0;
        for (int i = 0; i < len; i++)
        {
            float ph = (float)(p - Math.Floor(p));
            float v = 0f;
            for (int h = 1; h <= 9; h++)
            {
                float amp = (h % 2 == 1 ? 1f : 0.35f) / h;
                v += amp * MathF.Sin(TwoPi * ((ph * h) % 1f));
            }
            b[i] = v;
            p += freq[i] * k / Rate;
        }
        // Soften the top a little; running the filter twice around the loop leaves no seam at the loop point.
        float lp = 0f;
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < len; i++) { lp += (b[i] - lp) * 0.45f; if (pass == 1) b[i] = Soft(lp * 0.9f); }
        Normalize(b, 0.7f);
        return b;
    });

    /// <summary>
    /// A one-second engine loop idling at 50 firing pulses a second; the car raises its pitch with the revs.
    /// </summary>
    public static AudioClip EngineLoop() => Cached("engine", 1, () =>
    {
        const int cyclesPerLoop = 50;       // 50 Hz × 1 s
        int len = Rate;
        var rnd = new Noise(23);
        var jitter = new float[cyclesPerLoop];
        for (int c = 0; c < cyclesPerLoop; c++) jitter[c] = rnd.Range(0.75f, 1.15f);
        float[] harm = { 1f, 0.8f, 0.35f, 0.5f, 0.18f, 0.22f, 0.1f, 0.12f, 0.05f, 0.06f };

        // Combustion rumble: filtered noise, looped by running the filter twice around the buffer.
        var rumble = new float[len];
        var n = new Noise(29);
        for (int i = 0; i < len; i++) rumble[i] = n.Next();
        var f = new Svf();
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < len; i++) { f.Process(rumble[i], 400f, 0.7f, Rate); if (pass == 1) rumble[i] = f.low; }

        var b = new float[len];
        for (int i = 0; i < len; i++)
        {
            double cyc = (double)i * cyclesPerLoop / len;
            int ci = (int)cyc;
            float ph = (float)(cyc - ci);
            // Each pulse has its own strength; blend into the next for smoothness.
            float j = jitter[ci % cyclesPerLoop] + (jitter[(ci + 1) % cyclesPerLoop] - jitter[ci % cyclesPerLoop]) * ph;
            float v = 0f;
            for (int h = 0; h < harm.Length; h++) v += harm[h] * MathF.Sin(TwoPi * ((ph * (h + 1)) % 1f) + h * 0.7f);
            float pulse = 0.55f + 0.45f * MathF.Pow(0.5f + 0.5f * MathF.Cos(TwoPi * ph), 3f);
            b[i] = Soft((v * 0.5f * j + rumble[i] * 0.8f * pulse) * 0.9f);
        }
        Normalize(b, 0.6f);
        return b;
    });

    /// <summary>The rush of the nitro boost.</summary>
    public static AudioClip Nitro() => Cached("nitro", 1, () =>
    {
        var b = Buffer(1.8f);
        var n = new Noise(31);
        var bp = new Svf();
        var body = new Svf();
        float whine = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            float sweep = 350f + 2600f * (1f - Decay(t, 0.35f)) + 600f * t;
            float x = n.Next();
            bp.Process(x, sweep, 1.4f, Rate);
            body.Process(x, 180f, 0.8f, Rate);
            whine += (220f + 380f * (1f - Decay(t, 0.5f))) / Rate;
            float env = Math.Min(1f, t / 0.06f) * (t < 1.2f ? 1f : Decay(t - 1.2f, 0.18f));
            b[i] = env * (bp.band * 1.2f + body.low * 0.8f + 0.08f * MathF.Sin(TwoPi * whine));
        }
        FadeEdges(b, Rate, 0.002f, 0.05f);
        Normalize(b, 0.7f);
        return b;
    });

    /// <summary>A heavy crash: a body thump, crunching noise and ringing metal.</summary>
    public static AudioClip Crash() => Cached("crash", 1, () =>
    {
        var b = Buffer(1.0f);
        var n = new Noise(37);
        var lp = new Svf();
        var deb = new Svf();
        float thump = 0f;
        float[] partials = { 417f, 1131f, 1873f, 2741f, 3390f };
        float[] decays = { 0.35f, 0.25f, 0.18f, 0.12f, 0.09f };
        var tinkTimes = new float[6];
        for (int k = 0; k < tinkTimes.Length; k++) tinkTimes[k] = n.Range(0.05f, 0.55f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            thump += (38f + 70f * Decay(t, 0.04f)) / Rate;
            float body = MathF.Sin(TwoPi * thump) * Decay(t, 0.22f);
            float x = n.Next();
            lp.Process(x, 600f + 3000f * Decay(t, 0.05f), 0.7f, Rate);
            float crunch = lp.low * Decay(t, 0.12f) * (1.2f + 0.6f * MathF.Sin(TwoPi * 23f * t));
            float metal = 0f;
            for (int k = 0; k < partials.Length; k++) metal += MathF.Sin(TwoPi * partials[k] * t + k) * Decay(t, decays[k]);
            float debris = 0f;
            for (int k = 0; k < tinkTimes.Length; k++) debris += Decay(t - tinkTimes[k], 0.012f);
            deb.Process(x * debris, 3500f, 2f, Rate);
            b[i] = Soft(body * 1.4f + crunch * 1.3f + metal * 0.12f + deb.band * 0.8f);
        }
        FadeEdges(b, Rate, 0.0005f, 0.08f);
        Normalize(b, 0.85f);
        return b;
    });

    /// <summary>Falling into water: an impact, a wash of spray and bubbles.</summary>
    public static AudioClip Splash() => Cached("splash", 1, () =>
    {
        var b = Buffer(1.4f);
        var n = new Noise(41);
        var lp = new Svf();
        var hp = new Svf();
        const int bubbles = 28;
        var at = new float[bubbles]; var fr = new float[bubbles]; var amp = new float[bubbles];
        for (int k = 0; k < bubbles; k++) { at[k] = n.Range(0.08f, 1.1f); fr[k] = n.Range(350f, 1300f); amp[k] = n.Range(0.2f, 0.6f); }
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            float x = n.Next();
            lp.Process(x, 500f + 2500f * Decay(t, 0.25f), 0.6f, Rate);
            hp.Process(x, 5000f, 0.7f, Rate);
            float wash = lp.low * (Math.Min(1f, t / 0.01f) * Decay(t, 0.35f) * 1.6f);
            float spray = hp.high * Decay(t, 0.15f) * 0.35f;
            float bub = 0f;
            for (int k = 0; k < bubbles; k++)
            {
                float bt = t - at[k];
                if (bt < 0f || bt > 0.08f) continue;
                bub += amp[k] * MathF.Sin(TwoPi * fr[k] * bt * (1f + 6f * bt)) * Decay(bt, 0.02f);
            }
            b[i] = Soft(wash + spray + bub * 0.5f);
        }
        FadeEdges(b, Rate, 0.001f, 0.1f);
        Normalize(b, 0.75f);
        return b;
    });

    /// <summary>A two-tone car horn.</summary>
    public static AudioClip Horn() => Cached("horn", 1, () =>
    {
        var b = Buffer(0.75f);
        var f = new Svf();
        float p1 = 0f, p2 = 0f;
        const float f1 = 415f, f2 = 523f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            float vib = 1f + 0.004f * MathF.Sin(TwoPi * 6f * t);
            p1 += f1 * vib / Rate; p1 -= MathF.Floor(p1);
            p2 += f2 * vib / Rate; p2 -= MathF.Floor(p2);
            float v = Saw(p1, f1 / Rate) + 0.8f * Square(p2, f2 / Rate, 0.4f);
            f.Process(v, 2200f, 1.2f, Rate);
            float env = Math.Min(1f, t / 0.015f) * (t < 0.62f ? 1f : Decay(t - 0.62f, 0.03f));
            b[i] = Soft(f.low * 1.5f) * env;
        }
        FadeEdges(b, Rate, 0.002f, 0.02f);
        Normalize(b, 0.65f);
        return b;
    });

    /// <summary>Something breaking: a sharp crack and falling shards.</summary>
    public static AudioClip Break() => Cached("break", 1, () =>
    {
        var b = Buffer(0.8f);
        var n = new Noise(43);
        var crack = new Svf();
        const int shards = 14;
        var at = new float[shards]; var fr = new float[shards];
        for (int k = 0; k < shards; k++) { at[k] = n.Range(0.02f, 0.6f); fr[k] = n.Range(2200f, 6500f); }
        var crackles = new float[8];
        for (int k = 0; k < crackles.Length; k++) crackles[k] = n.Range(0f, 0.12f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            float hits = Decay(t, 0.03f);
            for (int k = 0; k < crackles.Length; k++) hits += 0.6f * Decay(t - crackles[k], 0.006f);
            crack.Process(n.Next() * hits, 2600f, 0.9f, Rate);
            float glass = 0f;
            for (int k = 0; k < shards; k++)
            {
                float st = t - at[k];
                if (st < 0f || st > 0.15f) continue;
                glass += MathF.Sin(TwoPi * fr[k] * st) * Decay(st, 0.03f) + 0.5f * MathF.Sin(TwoPi * fr[k] * 1.51f * st) * Decay(st, 0.02f);
            }
            b[i] = Soft(crack.band * 1.5f + glass * 0.18f);
        }
        FadeEdges(b, Rate, 0.0005f, 0.05f);
        Normalize(b, 0.75f);
        return b;
    });

    /// <summary>The swish of a turning page, for the story pictures.</summary>
    public static AudioClip PageTurn() => Cached("pageturn", 1, () =>
    {
        var b = Buffer(0.42f);
        var n = new Noise(47);
        var bp = new Svf();
        float flutter = 1f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            if (i % 300 == 0) flutter = n.Range(0.6f, 1f);
            float x = n.Next();
            bp.Process(x, 4200f - 2800f * (t / 0.42f), 0.9f, Rate);
            float env = MathF.Sin(MathF.PI * Math.Min(1f, t / 0.4f));
            env *= env;
            b[i] = bp.band * env * flutter;
        }
        FadeEdges(b, Rate, 0.002f, 0.03f);
        Normalize(b, 0.4f);
        return b;
    });

    /// <summary>
    /// A looping stereo music track, 0 to <see cref="MusicTrackCount"/> - 1, made once per run on first need or
    /// on a worker (<see cref="DeferredClip.Poll"/> gives it to a frame without waiting).
    /// </summary>
    public static DeferredClip Music(int track)
    {
        int count = MusicTrackCount;
        if (track < 0 || track >= count)
        {
            Log.Warning($"audio: there is no music track {track}; playing track {((track % count) + count) % count}");
            track = ((track % count) + count) % count;
        }
        return music[track];
    }

    /// <summary>A new, not yet made clip of <paramref name="track"/>, apart from the run's shared one.</summary>
    internal static DeferredClip MakeMusic(int track)
        => new("music" + track, () => AudioClip.Create("music" + track, MusicComposer.Render(track, Rate), 2, Rate));
}
