using PatrolDrive.Content.Sounds;
using PatrolDrive.Engine.Audio;
using static PatrolDrive.Content.Sounds.SynthKit;

namespace PatrolDrive.Content.Showroom;

/// <summary>
/// The showroom's two loops, made in code once per run: the gate motor while a door rolls, and the street outside
/// (traffic rumble, tyre hiss and a far-off siren swell) that the street's mixer muffles while the gates are shut.
/// Both are whole numbers of their own periods long, so they loop without a click.
/// </summary>
public static class ShowroomSounds
{
    const int Rate = Synth.Rate;
    const float TwoPi = MathF.PI * 2f;

    static readonly Lazy<AudioClip> gate = new(() => AudioClip.Create("showroom-gate", GateMotor(), 1, Rate));
    static readonly Lazy<AudioClip> streetNoise = new(() => AudioClip.Create("showroom-street", Street(), 1, Rate));

    public static AudioClip GateLoop => gate.Value;
    public static AudioClip StreetLoop => streetNoise.Value;

    // A geared motor: a low hum at 50 Hz with its odd harmonics, a whine at 400 Hz, and the door's rattle as
    // soft ticks eight times a second. Two seconds: every part repeats a whole number of times.
    static float[] GateMotor()
    {
        const float seconds = 2f;
        var b = new float[(int)(seconds * Rate)];
        var n = new Noise(41);
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / Rate;
            float hum = MathF.Sin(TwoPi * 50f * t) * 0.5f + MathF.Sin(TwoPi * 150f * t) * 0.2f + MathF.Sin(TwoPi * 250f * t) * 0.08f;
            float whine = MathF.Sin(TwoPi * 400f * t) * 0.06f * (0.8f + 0.2f * MathF.Sin(TwoPi * 2f * t));
            float tick = t * 8f % 1f;
            float rattle = n.Next() * Decay(tick / 8f, 0.004f) * 0.5f;
            b[i] = Soft(hum + whine + rattle);
        }
        Normalize(b, 0.5f);
        return b;
    }

    // Traffic outside: brown noise for the rumble, a little bright hiss, and a siren far away that swells once
    // per loop. Eight seconds; the noise's ends are cross-faded so the loop point is seamless.
    static float[] Street()
    {
        const float seconds = 8f;
        int length = (int)(seconds * Rate), overlap = Rate / 2;
        var raw = new float[length + overlap];
        var n = new Noise(77);
        float brown = 0f, hissLow = 0f;
        for (int i = 0; i < raw.Length; i++)
        {
            float w = n.Next();
            brown = brown * 0.995f + w * 0.05f;
            hissLow += (w - hissLow) * 0.35f;
            raw[i] = brown * 1.6f + (w - hissLow) * 0.05f;
        }
        var b = new float[length];
        for (int i = 0; i < length; i++)
        {
            float v = raw[i];
            if (i < overlap) { float f = (float)i / overlap; v = v * f + raw[length + i] * (1f - f); }
            float t = (float)i / Rate;
            float swell = 0.5f - 0.5f * MathF.Cos(TwoPi * t / seconds);
            b[i] = v + MathF.Sin(TwoPi * SirenPhase(t)) * 0.04f * swell * swell;
        }
        Normalize(b, 0.45f);
        return b;
    }

    // The far siren wails at 700 + 250 sin(π t) Hz; its phase (in turns) is the integral of that pitch.
    static float SirenPhase(float t) => 700f * t + 250f * (1f - MathF.Cos(MathF.PI * t)) / MathF.PI;
}
