/*
 * Checks the warning lamps and the police car's siren. Lamp loads one lamp and a main camera and
 * runs a frame, so that flare and light are already computed when a test reads them; moving the
 * camera or changing the lamp takes effect on the next frame. Siren loads a car with or without
 * lamps, and its tests flip PLAYSIREN and watch sound, brightness and rotation. In the lamp tests
 * expected values come from distance and angle, in the siren tests from frames at 60 a second.
 */
using System.Numerics;
using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Game.Tests.State;

namespace PatrolDrive.Game.Tests.Vehicle;

public class SirenTests : IDisposable
{
    readonly GameBed bed = new();
    public void Dispose() => bed.Dispose();

    /// <summary>
    /// Filled by Lamp so that a test can move the camera after the lamp has been built; the siren
    /// tests do not use it.
    /// </summary>
    GameObject viewer;

    /// <summary>A lamp at the origin (flare brightness 3, half lit, light intensity 2) and a main camera.</summary>
    lights Lamp(Vector3 cameraAt, Action<lights> setUp = null)
    {
        lights lamp = null;
        bed.Load(_ =>
        {
            viewer = new GameObject("MainCamera") { tag = "MainCamera" };
            viewer.transform.position = cameraAt;
            viewer.AddComponent<Camera>();
            // The lamp's parent carries the mesh that has to disappear when the lamp breaks.
            var parent = new GameObject("Glass");
            parent.AddComponent<MeshFilter>();
            parent.AddComponent<MeshRenderer>();
            var go = new GameObject("Lamp", parent.transform);
            go.AddComponent<LensFlare>();
            go.AddComponent<Light>(l => l.intensity = 2f);
            // setUp comes last and can override the two values set here.
            lamp = go.AddComponent<lights>(l => { l.flareBrightness = 3f; l.lightIntensity = 0.5f; setUp?.Invoke(l); });
        });
        bed.Frames(1);
        return lamp;
    }

    static float Brightness(lights l) => l.GetComponent<LensFlare>().brightness;

    /// <summary>
    /// The rows agree with 3 * 0.5 = 1.5, times 4 / distance, times (100 - 1.11 * angle) / 100 for
    /// directed lamps. At (4, 0, 4) the distance is 5.657 and the angle 45 degrees: 1.5 * 0.7071 *
    /// 0.5005 = 0.5309. From behind, 180 * 1.11 = 199.8 makes the last factor negative, and the
    /// two-sided lamp takes its absolute value. An undirected lamp ignores the angle.
    /// </summary>
    [Theory]
    [InlineData(true, false, directions.forvard, 0f, 8f, 0f, 0.75f)]       // undirected, 8 units: half
    [InlineData(true, false, directions.forvard, 0f, 0f, -8f, 0.75f)]
    [InlineData(false, false, directions.forvard, 0f, 0f, -4f, -1.497f)]   // one-sided from behind: no flare
    [InlineData(false, true, directions.forvard, 0f, 0f, -4f, 1.497f)]     // two-sided from behind: |100 - 199.8| / 100
    [InlineData(false, false, directions.forvard, 4f, 0f, 4f, 0.5309f)]    // 45 degrees
    [InlineData(false, false, directions.forvard, 4f, 0f, 0f, 0.0015f)]    // 90 degrees: almost nothing
    [InlineData(false, false, directions.right, 4f, 0f, 4f, 0.5309f)]
    [InlineData(false, false, directions.backLeft, -4f, 0f, 0f, 0.7508f)]
    [InlineData(false, false, directions.up, 0f, 4f, 4f, 0.5309f)]
    public void FlareBrightnessFollowsDistanceAndViewingAngle(bool undirected, bool twoSided, directions dir, float x, float y, float z, float expected)
    {
        var lamp = Lamp(new Vector3(x, y, z), l => { l.udirected = undirected; l.twoSided = twoSided; l.flareDirection = dir; });
        Assert.Equal(expected, Brightness(lamp), 2e-4f);
        Assert.Equal(1f, lamp.Emissive);
        var light = lamp.GetComponent<Light>();
        Assert.True(light.enabled);
        // The light's own intensity of 2 is scaled by the lamp's 0.5.
        Assert.Equal(1f, light.intensity);
    }

    [Fact]
    public void SeenExactlyHeadOnTheFlareKeepsItsLastBrightness()
    {
        var lamp = Lamp(new Vector3(4, 0, 4));
        float before = Brightness(lamp);
        // The camera moves onto the lamp's forward axis and also comes closer, so a recomputed
        // brightness would differ from the earlier one.
        viewer.transform.position = new Vector3(0, 0, 2);
        bed.Frames(1);
        Assert.Equal(before, Brightness(lamp));
    }

    [Fact]
    public void ADarkOrBrokenLampShowsNeitherLightNorFlareAndARepairBringsItBack()
    {
        var lamp = Lamp(new Vector3(0, 8, 0), l => l.udirected = true);
        var light = lamp.GetComponent<Light>();
        var glass = lamp.transform.parent.gameObject.GetComponent<MeshRenderer>();

        lamp.lightIntensity = 0f;
        bed.Frames(1);
        Assert.Equal((0f, 0f, false), (Brightness(lamp), lamp.Emissive, light.enabled));

        // The intensity is raised again first, so the darkness that follows comes from the
        // breakage and not from a lamp that is turned off.
        lamp.lightIntensity = 1f;
        lamp.destroy = true;
        bed.Frames(1);
        Assert.True(lamp.IsBroken);
        Assert.Equal((0f, false, false), (Brightness(lamp), light.enabled, glass.enabled));

        lamp.destroy = false;
        bed.Frames(1);
        // At full intensity and 8 units the flare is 3 * 1 * 0.5 = 1.5, and the light is back at
        // its initial 2, which shows that scaling does not wear down the stored value.
        Assert.Equal((1.5f, true, true, 2f), (Brightness(lamp), light.enabled, glass.enabled, light.intensity));
    }

    [Fact]
    public void ColoursCanBeChangedAndGivenBack()
    {
        var lamp = Lamp(new Vector3(0, 0, 8));
        lamp.SetColorOfFlare(Color.red);
        Assert.Equal(Color.red, lamp.GetComponent<LensFlare>().color);
        Assert.Equal(Color.red, lamp.GetComponent<Light>().color);
        // Passing true keeps the changed colour; passing false brings back the initial white on
        // both flare and light.
        lamp.SetColorOfFlare(true);
        Assert.Equal(Color.red, lamp.GetComponent<Light>().color);
        lamp.SetColorOfFlare(false);
        Assert.Equal(Color.white, lamp.GetComponent<LensFlare>().color);
        Assert.Equal(Color.white, lamp.GetComponent<Light>().color);
    }

    // ---- the siren

    carControl Siren(bool withLamps)
    {
        carControl siren = null;
        bed.Load(_ =>
        {
            var car = new GameObject("PoliceCar");
            lights Bar(string name, float x)
            {
                var go = new GameObject(name, car.transform);
                go.transform.localPosition = new Vector3(x, 1.5f, 0);
                go.AddComponent<LensFlare>();
                return go.AddComponent<lights>();
            }
            // One second of silent mono sound, long enough for the play head to be followed
            // without wrapping round.
            var clip = AudioClip.Create("siren", new float[44100], 1, 44100);
            siren = car.AddComponent<carControl>(c =>
            {
                c.sirenSound = clip;
                // Without lamps both groups keep their defaults. The test joins them with Concat,
                // which throws on null, so the defaults have to be empty arrays.
                if (withLamps) { c.leftFlashGroup = new[] { Bar("L", -0.4f) }; c.rightFlashGroup = new[] { Bar("R", 0.4f) }; }
            });
        });
        bed.Frames(1);
        return siren;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheSirenSoundsEverywhereWhileTheLampsBrightenSpinAndFade(bool withLamps)
    {
        var siren = Siren(withLamps);
        Assert.False(siren.SirenAudio.isPlaying);

        siren.PLAYSIREN = true;
        // Seven frames are 0.117 s: enough for the lamps to go from dark to full, and at 300
        // degrees a second they turn by 35 degrees.
        bed.Frames(7);                                    // just over a tenth of a second
        Assert.True(siren.SirenAudio.isPlaying);
        Assert.True(siren.SirenAudio.loop);
        // A blend of 0 makes the sound non-positional, so distance does not weaken it.
        Assert.Equal(0f, siren.SirenAudio.spatialBlend);
        foreach (var lamp in siren.leftFlashGroup.Concat(siren.rightFlashGroup))
        {
            Assert.Equal(1f, lamp.lightIntensity);
            Assert.Equal(300f * 7 / 60f, lamp.transform.localEulerAngles.Y, 2);
        }

        siren.PLAYSIREN = false;
        // The same time is enough to fade back to 0, and the angle must still be 35 because the
        // spin ends with the siren.
        bed.Frames(7);
        Assert.False(siren.SirenAudio.isPlaying);
        foreach (var lamp in siren.leftFlashGroup.Concat(siren.rightFlashGroup))
        {
            Assert.Equal(0f, lamp.lightIntensity);
            Assert.Equal(35f, lamp.transform.localEulerAngles.Y, 2);   // stopped where it was
        }
    }

    [Fact]
    public void TwoTogglesInOneFrameChangeNothing()
    {
        var siren = Siren(withLamps: true);
        siren.PLAYSIREN = true;
        // Half a second puts the play head well inside the one-second clip, so a restart would
        // show as a smaller time and not be hidden by the loop.
        bed.Frames(30);
        float playHead = siren.SirenAudio.time;
        Assert.True(playHead > 0.3f);

        // Both changes fall between two frames, so the next update finds the value it already knew
        // and must leave the sound alone.
        siren.PLAYSIREN = !siren.PLAYSIREN;
        siren.PLAYSIREN = !siren.PLAYSIREN;
        bed.Frames(1);
        Assert.True(siren.SirenAudio.isPlaying);
        Assert.True(siren.SirenAudio.time > playHead, "the siren was not restarted");
    }
}
