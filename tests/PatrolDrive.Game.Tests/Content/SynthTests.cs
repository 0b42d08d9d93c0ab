/*
 * Checks the generated sounds by reading their raw samples: loudness, range, length, how they end
 * and how they loop. Make turns a test's sound name into a finished clip, and Rms measures the
 * loudness of a stretch of it. One-shots must die away to silence, loops must join end to start,
 * and music tracks must come out the same whether prepared on a worker or inline.
 */
using PatrolDrive.Content.Sounds;
using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Game.Tests.Content;

public class SynthTests
{
    public static TheoryData<string, float, float> OneShots => new()
    {
        { "click", 0.02f, 0.2f }, { "nitro", 0.5f, 3f }, { "crash", 0.3f, 2f }, { "splash", 0.5f, 2f },
        { "horn", 0.3f, 1.5f }, { "break", 0.3f, 1.5f }, { "pageturn", 0.2f, 1f },
    };

    /// <summary>
    /// Names outside the list must be five letters and a track number: "music2"[5..] is "2", which
    /// gives Synth.Music(2). A misspelt name therefore fails in int.Parse or picks a track.
    /// </summary>
    static AudioClip Make(string name) => name switch
    {
        "click" => Synth.Click(), "nitro" => Synth.Nitro(), "crash" => Synth.Crash(), "splash" => Synth.Splash(),
        "horn" => Synth.Horn(), "break" => Synth.Break(), "pageturn" => Synth.PageTurn(),
        "siren" => Synth.Siren(), "engine" => Synth.EngineLoop(), _ => Synth.Music(int.Parse(name[5..])).Wait(),
    };

    [Theory, MemberData(nameof(OneShots))]
    public void OneShotSoundsAreAudibleInRangeAndEndInSilence(string name, float minLength, float maxLength)
    {
        var c = Make(name);
        Assert.Same(c, Make(name));   // built once
        Assert.InRange(c.length, minLength, maxLength);
        Assert.All(c.samples, s => Assert.InRange(s, -1f, 1f));
        Assert.True(Rms(c.samples, 0, c.samples.Length) > 0.02f, $"{name} is nearly silent");
        Assert.True(MathF.Abs(c.samples[^1]) < 1e-3f, $"{name} ends with a click");
    }

    public static TheoryData<string> Loops => new() { "siren", "engine", "music0", "music1", "music2" };

    [Theory, MemberData(nameof(Loops))]
    public void LoopsRunFromTheirEndIntoTheirStartWithoutAJump(string name)
    {
        var c = Make(name);
        int ch = c.channels;
        var s = c.samples;
        Assert.True(Rms(s, 0, s.Length) > 0.05f);
        // Samples are interleaved, so each channel is compared with itself. With two channels and
        // 8 samples, channel 1 starts at s[1] and ends at s[7].
        for (int k = 0; k < ch; k++)
        {
            // The step across the loop point is no bigger than the steps the sound makes anyway.
            float seam = MathF.Abs(s[k] - s[s.Length - ch + k]);
            float largest = 0f;
            // Starting at ch + k gives the first step a predecessor in the same channel.
            for (int i = ch + k; i < s.Length; i += ch) largest = MathF.Max(largest, MathF.Abs(s[i] - s[i - ch]));
            Assert.True(seam <= largest, $"{name} channel {k}: loop seam {seam} > largest step {largest}");
        }
    }

    [Fact]
    public void MusicTracksAreStereoLoopsOfTwentyToFortySeconds()
    {
        Assert.InRange(Synth.MusicTrackCount, 2, 3);
        for (int t = 0; t < Synth.MusicTrackCount; t++)
        {
            var m = Synth.Music(t).Wait();
            Assert.Equal(2, m.channels);
            Assert.Equal(44100, m.frequency);
            Assert.InRange(m.length, 20f, 40f);
            // Both halves of the track carry sound (the arrangement does not fade out).
            int half = m.samples.Length / 2;
            Assert.True(Rms(m.samples, 0, half) > 0.1f && Rms(m.samples, half, m.samples.Length) > 0.1f);
        }
        Assert.NotSame(Synth.Music(0), Synth.Music(1));
    }

    [Fact]
    public void AnUnknownTrackIsLoggedAndWrapsIntoTheList()
    {
        using var log = Log.Capture();
        Assert.Same(Synth.Music(0), Synth.Music(Synth.MusicTrackCount));
        Assert.True(log.ContainsFragment($"there is no music track {Synth.MusicTrackCount}"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public async Task AMusicTrackMadeOnAWorkerHasTheSamplesOfOneMadeInline(int track)
    {
        // Music hands out a shared clip per track, so comparing two of its results would prove
        // nothing; MakeMusic is called for each side instead.
        var onWorker = Synth.MakeMusic(track);
        await onWorker.Prepare();
        Assert.True(onWorker.isReady);
        var inline = Synth.MakeMusic(track).Wait();

        var a = onWorker.Wait().samples;
        Assert.Equal(inline.samples.Length, a.Length);
        Assert.True(a.AsSpan().SequenceEqual(inline.samples), $"track {track} differs between the worker and the frame");
        Assert.True(a.AsSpan().SequenceEqual(Synth.Music(track).Wait().samples));
    }

    /// <summary>
    /// Covers from up to but not including to, with all channels together. Samples 0.3 and -0.4
    /// give sqrt(0.25 / 2), about 0.35; an empty range gives 0, because the divisor is at least 1.
    /// </summary>
    static float Rms(float[] s, int from, int to)
    {
        double sum = 0;
        for (int i = from; i < to; i++) sum += s[i] * s[i];
        return (float)Math.Sqrt(sum / Math.Max(1, to - from));
    }
}
