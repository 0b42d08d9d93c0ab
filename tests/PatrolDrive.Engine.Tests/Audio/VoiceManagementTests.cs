using System.Numerics;
using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Tests.Audio;

/// <summary>Which voices the mixer mixes when many play: the audible floor, the voice limit and what a culled voice keeps.</summary>
public class VoiceManagementTests
{
    const int F = AudioRig.FrameSamples;
    readonly AudioRig rig = new();

    /// <summary>Equal up to float rounding of the gain slides.</summary>
    static void Near(float expected, float actual) => Assert.True(MathF.Abs(expected - actual) <= 1e-6f, $"expected {expected}, got {actual}");

    /// <summary>A mono clip whose every sample in a window of 4096 is different and exact in a float: it tells where the play head is.</summary>
    static AudioClip Numbered()
    {
        var s = new float[AudioRig.Rate];
        for (int i = 0; i < s.Length; i++) s[i] = (i % 4096 + 1) / 8192f;
        return AudioClip.Create("numbered", s, 1, AudioRig.Rate);
    }

    [Fact]
    public void AFarVoiceIsNotMixedButComesBackAtTheSampleItWouldHaveReached()
    {
        rig.Listener(Vector3.Zero);
        var clip = Numbered();
        // Inside its minimum distance and straight ahead: gain 1 in both ears, so the output is the clip itself.
        var s = rig.Source(clip, new Vector3(0, 0, 0.5f), a => { a.spatialBlend = 1f; a.loop = true; a.minDistance = 1f; a.maxDistance = 100f; });
        s.Play();

        var first = rig.Frame();
        for (int f = 0; f < F; f++) Assert.Equal(clip.samples[f], first[2 * f]);

        s.transform.position = new Vector3(0, 0, 5000f);     // beyond its maximum distance: gain 0
        for (int frame = 2; frame <= 4; frame++)
        {
            var mix = rig.Frame();
            if (frame == 2)   // it was heard: it fades out over this frame instead of stopping dead
                for (int f = 0; f < F; f++) Near(clip.samples[F + f] * (F - 1f - f) / F, mix[2 * f]);
            else Assert.Equal(0f, AudioRig.Peak(mix, 0));
            Assert.Equal(0, rig.Mixer.MixedVoices);
            Assert.Equal(1, rig.Mixer.CulledVoices);
            Near(frame * F / (float)AudioRig.Rate, s.time);   // the play head kept moving
        }

        s.transform.position = new Vector3(0, 0, 0.5f);
        var back = rig.Frame();                               // fades in from silence over this frame
        for (int f = 0; f < F; f++)
            Near(clip.samples[4 * F + f] * (f + 1) / F, back[2 * f]);
        var after = rig.Frame();
        Assert.Equal(1, rig.Mixer.MixedVoices);
        for (int f = 0; f < F; f++)
        {
            Assert.Equal(clip.samples[5 * F + f], after[2 * f]);
            Assert.Equal(clip.samples[5 * F + f], after[2 * f + 1]);
        }
    }

    [Theory]
    // gains at the listener of four flat voices (in the order they start), the voice limit, the voices heard
    [InlineData(new[] { 0.2f, 0.5f, 0.5f, 0.9f }, 2, new[] { 3, 1 })]         // the loudest; of two equal, the one that started first
    [InlineData(new[] { 0.9f, 0.5f, 0.5f, 0.2f }, 3, new[] { 0, 1, 2 })]
    [InlineData(new[] { 0.5f, 0.5f, 0.5f, 0.5f }, 2, new[] { 0, 1 })]
    [InlineData(new[] { 0.2f, 0.0005f, 0.5f, 0.0009f }, 24, new[] { 0, 2 })]  // under the -60 dB floor: not mixed at all
    [InlineData(new[] { 0.2f, 0.5f, 0.5f, 0.9f }, 24, new[] { 0, 1, 2, 3 })]
    public void AtMostTheLimitAreMixedLoudestFirstAndNoneUnderTheFloor(float[] gains, int limit, int[] heard)
    {
        rig.Mixer.MaxVoices = limit;
        // Each voice plays a constant that is a different power of two, so the mix says exactly who is in it.
        var sources = new AudioSource[gains.Length];
        for (int i = 0; i < gains.Length; i++)
        {
            float g = gains[i];
            sources[i] = rig.Source(AudioRig.Constant(MathF.Pow(2f, -(i + 1)), AudioRig.Rate), setup: a => { a.volume = g; a.loop = true; });
            sources[i].Play();
        }
        float expected = 0f;
        foreach (int i in heard) expected += gains[i] * MathF.Pow(2f, -(i + 1));

        for (int frame = 0; frame < 3; frame++)
        {
            var mix = rig.Frame();
            Assert.Equal(heard.Length, rig.Mixer.MixedVoices);
            Assert.Equal(gains.Length - heard.Length, rig.Mixer.CulledVoices);
            Near(expected, mix[0]);
            Near(expected, mix[^1]);
        }
    }

    [Fact]
    public void AVoiceThatBecomesLouderTakesThePlaceOfTheQuietestAndTheLeaverFadesOut()
    {
        rig.Mixer.MaxVoices = 2;
        var quiet = rig.Source(AudioRig.Constant(0.25f, AudioRig.Rate), setup: a => { a.volume = 0.3f; a.loop = true; });
        var mid = rig.Source(AudioRig.Constant(0.5f, AudioRig.Rate), setup: a => { a.volume = 0.5f; a.loop = true; });
        var loud = rig.Source(AudioRig.Constant(0.5f, AudioRig.Rate), setup: a => { a.volume = 0.8f; a.loop = true; });
        foreach (var s in new[] { quiet, mid, loud }) s.Play();
        Near(0.4f + 0.25f, rig.Frame()[0]);

        quiet.volume = 0.9f;       // now the loudest: "mid" loses its place
        var change = rig.Frame();
        // Over this frame "quiet" slides in from silence and "mid" slides out to it, so nothing clicks.
        Near(0.4f + 0.25f * 0.9f / F + 0.25f * (F - 1f) / F, change[0]);
        Near(0.4f + 0.25f * 0.9f, change[^1]);
        Near(0.4f + 0.25f * 0.9f, rig.Frame()[0]);
        Assert.Equal(2, rig.Mixer.MixedVoices);
    }

    [Fact]
    public void OneShotsCountAsVoicesAndYieldToEquallyLoudMainClips()
    {
        rig.Mixer.MaxVoices = 1;
        var s = rig.Source(AudioRig.Constant(0.5f, AudioRig.Rate), setup: a => { a.volume = 0.5f; a.loop = true; });
        s.PlayOneShot(AudioRig.Constant(0.25f, AudioRig.Rate), 1f);   // 0.5 × 1: as loud as the main clip
        s.Play();
        var mix = rig.Frame();
        Assert.Equal(1, rig.Mixer.MixedVoices);
        Assert.Equal(1, rig.Mixer.CulledVoices);
        Near(0.25f, mix[0]);

        s.Stop();
        s.PlayOneShot(AudioRig.Constant(0.25f, AudioRig.Rate), 1f);
        Near(0.125f, rig.Frame()[^1]);   // the main clip is gone: the one-shot is heard
    }
}
