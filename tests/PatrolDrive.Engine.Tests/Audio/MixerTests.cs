/*
 * Checks the software mixer by rendering game frames and comparing the samples and play heads with
 * values worked out by hand. Most tests make a source through AudioRig, play it, and call Frame,
 * which returns 735 interleaved stereo sample frames, left at even indices and right at odd ones.
 * Constant clips make the gain readable straight from a sample; ramps show the play head's
 * position and sine tones show the filters. The listener and main mixer settings belong to the
 * runtime that the rig makes, so a change in one test does not reach the next.
 */
using System.Numerics;
using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Tests.Audio;

public class MixerTests
{
    readonly AudioRig rig = new();

    /// <summary>
    /// Counts sample frames, not floats, hence the division by two. The callback runs after the
    /// count, so a tap that removes itself still counts the block it was in.
    /// </summary>
    sealed class CountingTap : IAudioTap
    {
        public int frames;
        public Action onRendered;
        public void OnRendered(ReadOnlySpan<float> interleavedStereo, int sampleRate) { frames += interleavedStereo.Length / 2; onRendered?.Invoke(); }
    }

    [Fact]
    public void ATapThatRemovesItselfDoesNotCostTheNextTapABlock()
    {
        var leaving = new CountingTap();
        var staying = new CountingTap();
        leaving.onRendered = () => rig.Mixer.RemoveTap(leaving);   // as a capture does when its file fails
        rig.Mixer.AddTap(leaving);
        rig.Mixer.AddTap(staying);

        // Removing a tap while the taps are being called must not shift the next one out of its
        // turn. The tap that stays has to see every rendered frame, while the leaving one misses
        // the later blocks.
        int rendered = rig.Mixer.Advance(0.1f);   // several blocks

        Assert.True(leaving.frames < rendered);
        Assert.Equal(rendered, staying.frames);
    }

    [Fact]
    public void PitchZeroIsSilentAndHoldsThePlayHead()
    {
        var s = rig.Source(AudioRig.Constant(0.5f, AudioRig.Rate), setup: a => a.pitch = 1f);
        s.Play();
        rig.Frame();
        float before = s.time;
        s.pitch = 0f;
        for (int i = 0; i < 5; i++)
            Assert.Equal(0f, AudioRig.Peak(rig.Frame(), 0));
        // Exact equality is meant: at pitch zero the head may not creep at all, yet the source
        // still counts as playing.
        Assert.Equal(before, s.time);
        Assert.True(s.isPlaying);

        s.pitch = 1f;
        Assert.Equal(0.5f, AudioRig.Peak(rig.Frame(), 0), 4);
        Assert.True(s.time > before);
    }

    [Theory]
    [InlineData(1f, 6)]     // 0.1 s clip, 735 sample frames per game frame
    [InlineData(2f, 3)]
    [InlineData(0.5f, 12)]
    public void IsPlayingTurnsFalseOnTheFrameTheClipPlaysOut(float pitch, int framesToEnd)
    {
        // The clip is exactly six game frames long, 4410 samples, so it lasts 6 / pitch frames:
        // three at double speed and twelve at half speed.
        var s = rig.Source(AudioRig.Constant(0.25f, AudioRig.FrameSamples * 6), setup: a => a.pitch = pitch);
        s.Play();
        for (int f = 1; f < framesToEnd; f++) { rig.Frame(); Assert.True(s.isPlaying, $"still playing at frame {f}"); }
        rig.Frame();
        Assert.False(s.isPlaying);
        Assert.Equal(0f, AudioRig.Peak(rig.Frame(), 0));
    }

    [Fact]
    public void ALoopWrapsAroundAndKeepsPlaying()
    {
        // A ramp of 1000 frames: after 735 × 3 = 2205 frames the head is at 205.
        var ramp = Enumerable.Range(0, 1000).Select(i => i / 1000f).ToArray();
        var s = rig.Source(AudioClip.Create("ramp", ramp, 1, AudioRig.Rate), setup: a => a.loop = true);
        s.Play();
        rig.Frame(); rig.Frame();
        // The third frame covers samples 1470 to 2204 since the start. Head 999 of the second lap
        // is sample 1999, which is 529 into this frame, or index 1058 in the interleaved data.
        var third = rig.Frame();
        Assert.True(s.isPlaying);
        Assert.Equal(205f / AudioRig.Rate, s.time, 6);
        // The sample rendered at head 999 is followed by the one at head 0.
        int wrapAt = 2 * (1999 - 1470);
        Assert.Equal(0.999f, third[wrapAt], 4);
        Assert.Equal(0f, third[wrapAt + 2], 4);
    }

    [Fact]
    public void OneShotsPlayOverTheMainClipAndEndOnTheirOwn()
    {
        var s = rig.Source(AudioRig.Constant(0.1f, AudioRig.Rate), setup: a => { a.loop = true; a.volume = 0.5f; });
        s.Play();
        var blip = AudioRig.Constant(0.2f, AudioRig.FrameSamples);
        s.PlayOneShot(blip);
        s.PlayOneShot(blip, 2f);
        var mixed = rig.Frame();
        // 0.5 × (0.1 + 0.2 + 2 × 0.2)
        Assert.Equal(0.35f, mixed[0], 4);
        // The blip lasts exactly one game frame, so it must still sound in the last sample and be
        // gone from the first sample of the next, leaving 0.5 × 0.1.
        Assert.Equal(0.35f, mixed[^1], 4);
        Assert.Equal(0.05f, rig.Frame()[0], 4);
        Assert.True(s.isPlaying);

        s.Stop();
        // After Stop only the one-shot is left. It makes the source count as playing by itself
        // and, when it ends, the looping main clip must not come back.
        s.PlayOneShot(blip);
        Assert.True(s.isPlaying);
        rig.Frame();
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void GlobalPauseHoldsEverySourceExceptThoseThatIgnoreIt()
    {
        var world = rig.Source(AudioRig.Constant(0.3f, AudioRig.Rate));
        var menu = rig.Source(AudioRig.Constant(0.1f, AudioRig.Rate), setup: a => a.ignoreListenerPause = true);
        world.Play(); menu.Play();
        rig.Frame();
        float held = world.time;

        AudioListener.pause = true;
        var paused = rig.Frame();
        Assert.Equal(0.1f, paused[0], 4);
        Assert.Equal(held, world.time);
        Assert.True(world.isPlaying);
        // The menu source has played two frames, one before and one during the pause: 1470 / 44100
        // s. The other source's head stays where it was, although isPlaying remains true for it.
        Assert.Equal(2f * AudioRig.FrameSamples / AudioRig.Rate, menu.time, 5);

        AudioListener.pause = false;
        Assert.Equal(0.4f, rig.Frame()[0], 4);
        Assert.True(world.time > held);
    }

    [Fact]
    public void PauseAndUnPauseResumeWhereTheSourceStopped()
    {
        var s = rig.Source(AudioRig.Constant(0.3f, AudioRig.Rate));
        s.Play();
        rig.Frame();
        s.Pause();
        float at = s.time;
        // Pausing the source itself makes isPlaying false, unlike the listener's global pause.
        Assert.False(s.isPlaying);
        Assert.Equal(0f, AudioRig.Peak(rig.Frame(), 0));
        s.UnPause();
        Assert.True(s.isPlaying);
        rig.Frame();
        Assert.Equal(at + (float)AudioRig.FrameSamples / AudioRig.Rate, s.time, 5);
    }

    [Fact]
    public void MuteKeepsThePlayHeadMovingSilently()
    {
        var s = rig.Source(AudioRig.Constant(0.3f, AudioRig.Rate), setup: a => a.mute = true);
        s.Play();
        Assert.Equal(0f, AudioRig.Peak(rig.Frame(), 0));
        // Only the output is silenced. Unlike pitch zero, a muted source goes on using up its
        // clip, here by 735 samples.
        Assert.Equal((float)AudioRig.FrameSamples / AudioRig.Rate, s.time, 5);
    }

    [Fact]
    public void DisablingASourceStopsIt()
    {
        var s = rig.Source(AudioRig.Constant(0.3f, AudioRig.Rate), setup: a => a.loop = true);
        s.Play();
        rig.Frame();
        s.gameObject.SetActive(false);
        Assert.False(s.isPlaying);
        Assert.Equal(0f, AudioRig.Peak(rig.Frame(), 0));
        // Disabling has already stopped the source; the capture starts here because the refusal to
        // play is what has to be logged.
        using var log = Log.Capture();
        s.Play();
        Assert.True(log.ContainsFragment("cannot play on the disabled audio source"));
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void ClonesOfASourcePlayOnTheirOwn()
    {
        var template = GameObject.CreateTemplate("crash");
        var t = template.AddComponent<AudioSource>();
        t.clip = AudioRig.Constant(0.1f, AudioRig.Rate);
        t.playOnAwake = true;
        t.loop = true;
        var a = EngineObject.Instantiate(template).GetComponent<AudioSource>();
        // The second clone is made from the first, which is already playing, so a clone must get
        // its own voice instead of sharing its model's. Two voices at 0.1 add up to 0.2, and the
        // template adds nothing.
        var b = EngineObject.Instantiate(a.gameObject).GetComponent<AudioSource>();
        Assert.True(a.isPlaying && b.isPlaying);
        Assert.False(t.isPlaying);
        Assert.Equal(0.2f, rig.Frame()[0], 4);
        a.Stop();
        Assert.True(b.isPlaying);
        Assert.Equal(0.1f, rig.Frame()[0], 4);
    }

    [Fact]
    public void ASceneLoadStopsTheOldScenesSoundsButNotThoseThatSurviveIt()
    {
        var scene = rig.Source(AudioRig.Constant(0.1f, AudioRig.Rate), setup: a => a.loop = true);
        var keeper = rig.Source(AudioRig.Constant(0.3f, AudioRig.Rate), setup: a => a.loop = true);
        EngineObject.DontDestroyOnLoad(keeper.gameObject);
        scene.Play(); keeper.Play();
        Assert.Equal(0.4f, rig.Frame()[0], 4);

        rig.Rt.RegisterScene(new SceneDefinition(1, "Next", _ => { }));
        rig.Rt.LoadSceneNow(1);
        Assert.Equal(0.3f, rig.Frame()[0], 4);
        Assert.True(keeper.isPlaying);
        // The old scene's source must also leave the mixer's list, not just fall silent, or the
        // count would still be two.
        Assert.Equal(1, rig.Mixer.SourceCount);
    }

    [Fact]
    public void PlayOnAwakeStartsWhenTheSourceIsEnabled()
    {
        var clip = AudioRig.Constant(0.2f, AudioRig.Rate);
        // The rig sets the clip only after adding the component. Switching the source off here and
        // on again below gives it an enabling with both clip and flag in place.
        var s = rig.Source(clip, setup: a => { a.playOnAwake = true; a.enabled = false; });
        Assert.False(s.isPlaying);
        s.enabled = true;
        Assert.True(s.isPlaying);
        Assert.Equal(0.2f, rig.Frame()[0], 4);
    }

    /// <summary>
    /// Distance, minimum, maximum, expected gain. Plain min / distance would still be 0.2 at the
    /// far end of a 2 to 10 range; subtracting that and dividing by 0.8 brings the end to zero
    /// while keeping 1 at the minimum. At 4 this is (0.5 - 0.2) / 0.8 = 0.375.
    /// </summary>
    public static TheoryData<float, float, float, float> RolloffCases => new()
    {
        { 0.5f, 1f, 500f, 1f },     // inside the minimum distance
        { 1f, 1f, 500f, 1f },
        { 500f, 1f, 500f, 0f },     // silent at the maximum distance
        { 800f, 1f, 500f, 0f },
        { 5f, 2f, 10f, 0.25f },     // (2/5 - 2/10) / (1 - 2/10)
        { 4f, 2f, 10f, 0.375f },
    };

    [Theory, MemberData(nameof(RolloffCases))]
    public void RolloffIsFullInsideMinAndSilentAtMax(float distance, float min, float max, float expected)
        => Assert.Equal(expected, SoftwareMixer.Rolloff(distance, min, max), 5);

    /// <summary>
    /// Listener yaw, source position, expected left and right samples. The clip is a constant 0.5,
    /// so a centred source at full gain gives 0.5 in both ears and a source fully to one side keeps
    /// 0.5 in that ear.
    /// </summary>
    public static TheoryData<float, Vector3, float, float> SpatialCases => new()
    {
        { 0f, new Vector3(0, 0, 2), 0.5f, 0.5f },        // ahead at min distance: full, centred
        { 0f, new Vector3(0, 0, 10), 0f, 0f },           // at max distance: silent
        { 0f, new Vector3(2, 0, 0), 0f, 0.5f },          // to the right: only the right ear
        { 0f, new Vector3(-2, 0, 0), 0.5f, 0f },
        { 90f, new Vector3(0, 0, -2), 0f, 0.5f },        // listener turned right: -z is now its right
        { 0f, new Vector3(0, 0, 5), 0.125f, 0.125f },    // 0.5 × rolloff(5, 2, 10)
    };

    [Theory, MemberData(nameof(SpatialCases))]
    public void ThreeDSourcesAreAttenuatedAndPannedAroundTheListener(float listenerYaw, Vector3 at, float left, float right)
    {
        rig.Listener(Vector3.Zero, listenerYaw);
        var s = rig.Source(AudioRig.Constant(0.5f, AudioRig.Rate), at, a => { a.spatialBlend = 1f; a.minDistance = 2f; a.maxDistance = 10f; });
        s.Play();
        var o = rig.Frame();
        // The first sample is checked, so a source must start at its right gain and pan instead of
        // sliding there from silence.
        Assert.Equal(left, o[0], 4);
        Assert.Equal(right, o[1], 4);
    }

    [Fact]
    public void VolumeChangesSlideOverOneFrameInsteadOfJumping()
    {
        var s = rig.Source(AudioRig.Constant(0.5f, AudioRig.Rate), setup: a => a.loop = true);
        s.Play();
        rig.Frame();
        s.volume = 0f;
        var fade = rig.Frame();
        Assert.True(fade[0] > 0.49f, "the frame starts at the old volume");
        // Halfway through the slide from 0.5 to 0 the level is about 0.25. The index falls on a
        // right sample, which is no matter because a flat source is equal in both ears.
        Assert.InRange(fade[fade.Length / 2], 0.2f, 0.3f);
        Assert.Equal(0f, fade[^1], 4);
    }

    [Fact]
    public void SpatialBlendMixesTheFlatAndThePositionedSound()
    {
        rig.Listener(Vector3.Zero);
        var s = rig.Source(AudioRig.Constant(0.4f, AudioRig.Rate), new Vector3(0, 0, 100), a => { a.spatialBlend = 0.25f; a.maxDistance = 50f; });
        s.Play();
        // Three quarters of the sound is flat: 0.75 × 0.4 = 0.3. The rest is positioned 100 units
        // away, past the maximum of 50, and adds nothing.
        Assert.Equal(0.3f, rig.Frame()[0], 4);   // the 3D quarter is out of range
    }

    [Fact]
    public void LowPassParameterMufflesHighNotes()
    {
        var s = rig.Source(AudioRig.Sine(5000f, 1f), setup: a => a.loop = true);
        s.Play();
        rig.Frame();
        float open = AudioRig.Peak(rig.Frame(), 0);
        Assert.True(AudioMixer.Main.SetFloat("lowpass", 300f));
        // This frame is rendered but not measured, so that any change-over to the new cutoff is
        // past before the peak is taken.
        rig.Frame();
        float muffled = AudioRig.Peak(rig.Frame(), 0);
        Assert.True(open > 0.45f);
        Assert.True(muffled < open * 0.05f, $"5 kHz through a 300 Hz low-pass peaked at {muffled}");
        Assert.True(AudioMixer.Main.GetFloat("lowpass", out var hz));
        Assert.Equal(300f, hz);
    }

    [Fact]
    public void ASubMixFiltersOnlyTheSourcesRoutedToIt()
    {
        var street = new AudioMixer("street");
        var noise = rig.Source(AudioRig.Sine(5000f, 1f), setup: a => { a.loop = true; a.outputAudioMixer = street; });
        noise.Play();
        rig.Frame();
        Assert.True(AudioRig.Peak(rig.Frame(), 0) > 0.45f);

        street.SetFloat("lowpass", 200f);
        rig.Frame();
        Assert.True(AudioRig.Peak(rig.Frame(), 0) < 0.02f);

        // The same tone sent straight to the main mixer is the control: it must come through at
        // full level while the sub-mix is still filtering the first source.
        var music = rig.Source(AudioRig.Sine(5000f, 1f), setup: a => a.loop = true);
        music.Play();
        rig.Frame();
        Assert.True(AudioRig.Peak(rig.Frame(), 0) > 0.45f);   // the direct source is not muffled
        Assert.True(AudioMixer.Main.GetFloat("lowpass", out var main));
        Assert.Equal(AudioMixer.LowPassOpen, main);
    }

    /// <summary>
    /// Gain in decibels, listener volume, expected sample. -6.0206 dB is a factor of 10^(-6.0206 /
    /// 20) = 0.5, so the 0.5 clip comes out at 0.25, the same as with the listener at half volume.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.5f)]
    [InlineData(-6.0206f, 1f, 0.25f)]
    [InlineData(0f, 0.5f, 0.25f)]
    public void MasterGainAndListenerVolumeScaleTheOutput(float masterDb, float listenerVolume, float expected)
    {
        AudioMixer.Main.SetFloat("master", masterDb);
        AudioListener.volume = listenerVolume;
        rig.Source(AudioRig.Constant(0.5f, AudioRig.Rate)).Play();
        Assert.Equal(expected, rig.Frame()[0], 3);
    }

    [Fact]
    public void UnknownMixerParametersAreRefusedAndLogged()
    {
        using var log = Log.Capture();
        Assert.False(AudioMixer.Main.SetFloat("reverb", 1f));
        Assert.False(AudioMixer.Main.GetFloat("reverb", out _));
        Assert.True(log.Contains("audio: the mixer \"Master\" has no exposed parameter \"reverb\""));
    }

    [Fact]
    public void ResamplesClipsOfOtherRates()
    {
        // A 22050 Hz clip of 0.1 s plays for 0.1 s, and its 0..1 ramp is interpolated between samples.
        var ramp = Enumerable.Range(0, 2205).Select(i => i / 2205f).ToArray();
        var s = rig.Source(AudioClip.Create("ramp", ramp, 1, 22050));
        s.Play();
        var first = rig.Frame();
        // Each output frame moves the head by half a source sample, so the second one, whose left
        // sample is at index 2, lies between 0 and 1 / 2205.
        Assert.Equal(0.5f / 2205f, first[2], 6);   // halfway between sample 0 and 1
        // With the first frame this makes five. The 2205 samples fill 4410 output frames, exactly
        // six game frames, so the clip ends on the next one.
        for (int f = 2; f < 6; f++) rig.Frame();
        Assert.True(s.isPlaying);
        rig.Frame();
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void SteadyStateMixingAllocatesNothing()
    {
        rig.Listener(Vector3.Zero);
        var music = rig.Source(AudioRig.Sine(440f, 1f), setup: a => a.loop = true);
        var car = rig.Source(AudioRig.Sine(110f, 1f), new Vector3(3, 0, 4), a => { a.loop = true; a.spatialBlend = 1f; });
        var thump = AudioRig.Constant(0.1f, 100);
        music.Play(); car.Play();
        AudioMixer.Main.SetFloat("lowpass", 1000f);
        var sink = new float[4096];
        // A few rounds are run first, so that what is allocated once at the start is not counted.
        // Reading after each step also empties the queue, which would otherwise go on growing.
        for (int i = 0; i < 3; i++) { rig.Mixer.Advance(1f / 60f); rig.Mixer.Read(sink); }
        Assert.Equal(0, Allocations.During(() =>
        {
            for (int i = 0; i < 120; i++)
            {
                // One-shots are started inside the measured part as well. The thump is 100 samples
                // long and ends within its frame, so starting and ending a voice must not allocate
                // either.
                if (i % 10 == 0) car.PlayOneShot(thump);
                rig.Mixer.Advance(1f / 60f);
                rig.Mixer.Read(sink);
            }
        }));
    }
}
