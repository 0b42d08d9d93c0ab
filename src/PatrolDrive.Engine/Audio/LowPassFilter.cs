/*
 * Runs a biquad in place over interleaved stereo: SetCutoff derives coefficients when the mixer's
 * version changes, and Process applies them block after block, so each bus needs its own instance.
 */
namespace PatrolDrive.Engine.Audio;

/// <summary>A two-pole low-pass on the stereo bus (the muffled sound under water or behind a menu).</summary>
internal sealed class LowPassFilter
{
    float b0, b1, b2, a1, a2;
    /// <summary>
    /// Last two inputs and outputs per ear, kept between blocks so the sound continues without a
    /// seam.
    /// </summary>
    float xl1, xl2, yl1, yl2, xr1, xr2, yr1, yr2;
    bool bypass = true;

    public void SetCutoff(float hz, int sampleRate)
    {
        // At 44100 Hz the first test decides, from 19800 Hz; at 32000 Hz the second does, from
        // 14400 Hz.
        bool open = hz >= AudioMixer.LowPassOpen * 0.9f || hz >= sampleRate * 0.45f;
        // Clearing the history keeps stale samples out when the filter next engages.
        if (open) { bypass = true; xl1 = xl2 = yl1 = yl2 = xr1 = xr2 = yr1 = yr2 = 0f; return; }
        bypass = false;
        double w0 = 2 * Math.PI * Math.Max(10f, hz) / sampleRate;
        double cos = Math.Cos(w0), alpha = Math.Sin(w0) / (2 * 0.7071);
        double a0 = 1 + alpha;
        b0 = (float)((1 - cos) / 2 / a0);
        b1 = (float)((1 - cos) / a0);
        b2 = b0;
        a1 = (float)(-2 * cos / a0);
        a2 = (float)((1 - alpha) / a0);
    }

    public void Process(Span<float> stereo)
    {
        if (bypass) return;
        for (int i = 0; i + 1 < stereo.Length; i += 2)
        {
            float x = stereo[i];
            float y = b0 * x + b1 * xl1 + b2 * xl2 - a1 * yl1 - a2 * yl2;
            // The older slot moves first, or both would hold the newest sample.
            xl2 = xl1; xl1 = x; yl2 = yl1; yl1 = y;
            stereo[i] = y;
            x = stereo[i + 1];
            y = b0 * x + b1 * xr1 + b2 * xr2 - a1 * yr1 - a2 * yr2;
            xr2 = xr1; xr1 = x; yr2 = yr1; yr1 = y;
            stereo[i + 1] = y;
        }
    }
}
