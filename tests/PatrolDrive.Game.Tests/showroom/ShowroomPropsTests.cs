/*
 * Tests the props around the showroom: gates, street light, lamp and the angle gauge. Gates and
 * lamp take up the menu's switches only after a frame in which getInput was set, while the street
 * light works from the two gates' lightIntencity values. Scenes are built by hand inside the load
 * callback, and at least one frame runs before a result is read. The Gate helper supplies gates
 * with a working animator, so tests can read the "open" parameter.
 */
using System.Numerics;
using PatrolDrive.Engine.Animation;
using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Game.Tests.Showroom;

public class ShowroomPropsTests : IDisposable
{
    readonly ShowroomBed bed = new();
    public void Dispose() => bed.Dispose();

    /// <summary>A gate with an animator whose one state holds its door shut, reading the boolean "open".</summary>
    static gate Gate(string name, bool right, AudioClip sound = null)
    {
        // The controller has no second state, so setting the parameter never moves the door; the
        // tests read the boolean itself. The track is named after the child "Door" so that the
        // clip finds it, and the Animator is on the object before the gate is added.
        var ctl = new AnimatorController("test-gate");
        ctl.AddParameter(gate.OpenParameter, AnimatorParameterType.Bool);
        var shut = new AnimationClip("shut", 1f);
        shut.Track("Door").Move(0f, new Vector3(0, 1, 0));
        ctl.AddState("Shut", shut);
        var go = new GameObject(name);
        var door = new GameObject("Door", go.transform);
        door.transform.localPosition = new Vector3(0, 1, 0);
        go.AddComponent<Animator>(a => a.runtimeAnimatorController = ctl);
        return go.AddComponent<gate>(g => { g.right = right; g.door = door.transform; g.gateSound = sound; });
    }

    /// <summary>
    /// The rows fit 5000 × (left + right) with a floor of 200: both at 0.02 give exactly 200, 0.5
    /// and 0.5 give the same 5000 as one gate fully open, and two open gates give 10000.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 200f)]
    [InlineData(0.02f, 0.02f, 200f)]
    [InlineData(0.5f, 0.5f, 5000f)]
    [InlineData(1f, 0f, 5000f)]
    [InlineData(1f, 1f, 10000f)]
    public void TheStreetLightAndItsLowPassFollowHowFarTheGatesAreOpen(float left, float right, float cutoff)
    {
        var mixer = new AudioMixer("Street");
        street s = null;
        bed.Game.Load(_ =>
        {
            var lightGo = new GameObject("StreetLight");
            lightGo.AddComponent<Light>(l => { l.intensity = 3f; l.bounceIntensity = 3f; });
            s = lightGo.AddComponent<street>(x => { x.streetMixer = mixer; x.maxIntensity = 2f; x.maxBounce = 0.5f; });
            // Gates without a door of their own: their light is set by hand here.
            s.leftGate = new GameObject("L").AddComponent<gate>();
            s.rightGate = new GameObject("R").AddComponent<gate>();
        });
        s.leftGate.lightIntencity = left;
        s.rightGate.lightIntencity = right;
        bed.Frames(1);
        // Reading the value back from the mixer shows that it was really sent, and not merely kept
        // in the component's lowPass field.
        Assert.True(mixer.GetFloat(AudioMixer.LowPass, out float sent));
        Assert.Equal(cutoff, sent, 3);
        Assert.Equal(cutoff, s.lowPass, 3);
        // Both values start at 3 and are overwritten. The maximum counts per gate, so with both
        // fully open the intensity is 2 × 2 = 4 and the bounce 0.5 × 2 = 1.
        Assert.Equal(2f * (left + right), s.mainLight.intensity, 5);
        Assert.Equal(0.5f * (left + right), s.mainLight.bounceIntensity, 5);
    }

    [Fact]
    public void AFrameWithoutAMenuChangeLeavesGatesLampAndGlassWhileTheFlareFlickers()
    {
        lamp l = null; gate left = null, right = null;
        Material lit = new("lit"), dark = new("dark");
        var m = bed.Load<menu>(1, x => { x.lightEnable = true; x.scrollSpeed = 600f; x.xPosLeft = -220f; }, _ =>
        {
            var lampGo = new GameObject("Lamp");
            var light = new GameObject("LampLight", lampGo.transform);
            light.AddComponent<Light>();
            light.AddComponent<LensFlare>(f => f.brightness = 1f);
            var glass = new GameObject("Glass", lampGo.transform);
            glass.AddComponent<MeshRenderer>().sharedMaterial = lit;
            l = lampGo.AddComponent<lamp>(x => { x.lampLight = light; x.glass = glass; x.emissive = lit; x.notEmissive = dark; });
            left = Gate("LeftGate", false);
            right = Gate("RightGate", true);
        });
        bed.Frames(1);
        var glassRenderer = l.glass.GetComponent<MeshRenderer>();

        // Switches changed in code, not by a control: nobody hears of it.
        m.rightOpen = m.leftOpen = true;
        m.lightEnable = true;
        // A constant brightness inside the limits would pass the range check, so the distinct
        // values are collected too. Single repeats are allowed; six frames need only show more
        // than one value.
        var seen = new HashSet<float>();
        for (int i = 0; i < 6; i++)
        {
            bed.Frames(1);
            Assert.False(m.getInput);
            Assert.InRange(l.flare.brightness, lamp.FlickerLow, lamp.FlickerHigh);
            seen.Add(l.flare.brightness);
        }
        Assert.True(seen.Count > 1, "the flare flickers from frame to frame");
        Assert.False(left.anim.GetBool(gate.OpenParameter));
        Assert.False(right.anim.GetBool(gate.OpenParameter));
        // Turning the light off in code is not reported either, so the lamp object stays active
        // and the glass keeps its lit material.
        m.lightEnable = false;
        bed.Frames(3);
        Assert.True(l.lampLight.activeSelf);
        Assert.Same(lit, glassRenderer.sharedMaterial);

        // Clicking "menu" and then the "open right gate" toggle are changes: in the frame after each, every switch
        // is applied as it stands.
        bed.Click(m.menuRect);
        bed.Frames(30);
        // rightOpen was set to true in code above, so this click turns it back to false and the
        // right gate ends up shut. The left gate's earlier change has been waiting and now takes
        // effect, as does the light being off.
        bed.Click(m.gateRightRect);
        bed.Frames(1);
        Assert.False(m.rightOpen);
        Assert.False(right.anim.GetBool(gate.OpenParameter));
        Assert.True(left.anim.GetBool(gate.OpenParameter));
        Assert.False(l.lampLight.activeSelf);
        Assert.Same(dark, glassRenderer.sharedMaterial);
        // With the lamp off the flare must hold its last brightness, so it is compared with itself
        // three frames later.
        float still = l.flare.brightness;
        bed.Frames(3);
        Assert.Equal(still, l.flare.brightness);
    }

    [Fact]
    public void EnableSoundTwiceStartsThenStopsTheGatesLoop()
    {
        gate g = null;
        // The clip is 4410 samples at 44100 Hz, a tenth of a second. Since the source loops, it
        // goes on playing until the second EnableSound call stops it.
        var clip = AudioClip.Create("gate", new float[4410], 1, 44100);
        bed.Game.Load(_ => g = Gate("Gate", true, clip));
        // The test sets nothing on gateAudio itself; the gate has set up loop, volume and spatial
        // blend by the end of this frame, without starting the sound.
        bed.Frames(1);
        Assert.True(g.gateAudio.loop);
        Assert.Equal(0.5f, g.gateAudio.volume);
        Assert.Equal(1f, g.gateAudio.spatialBlend);
        Assert.False(g.gateAudio.isPlaying);
        g.EnableSound();
        Assert.True(g.soundEnable);
        Assert.True(g.gateAudio.isPlaying);
        g.EnableSound();
        Assert.False(g.soundEnable);
        Assert.False(g.gateAudio.isPlaying);
    }

    /// <summary>
    /// Only the directions from the origin matter, not the distances: (1, 1, 0) and (2, 2, 0) lie
    /// on one line and give 0, while (1, 0, 0) and (-3, 0, 0) are opposite and give 180.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 0, 0, 2, 90f)]
    [InlineData(1, 1, 0, 2, 2, 0, 0f)]
    [InlineData(1, 0, 0, -3, 0, 0, 180f)]
    [InlineData(1, 0, 0, 1, 1, 0, 45f)]
    public void TestangleMeasuresTheAngleBetweenTwoPositionsSeenFromTheOrigin(float ax, float ay, float az, float bx, float by, float bz, float degrees)
    {
        testangle t = null;
        bed.Game.Load(_ =>
        {
            var a = new GameObject("MarkerA"); a.transform.position = new Vector3(ax, ay, az);
            var b = new GameObject("MarkerB"); b.transform.position = new Vector3(bx, by, bz);
            t = new GameObject("Gauge").AddComponent<testangle>(x => { x.t1 = a; x.t2 = b; });
        });
        bed.Frames(1);
        Assert.Equal(degrees, t.angleBetween, 3);
    }
}
