/*
 * Places a listener at a given distance from a humming police car and reads the software mixer's
 * output to tell whether the engine is heard. The verdict rests on both the number of mixed voices
 * and the loudest sample. Out of reach, both must be exactly zero, so a faint remainder fails too.
 */
using System.Numerics;
using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Packages.Tests;

public class EngineSoundTests
{
    [Theory]
    [InlineData(8f, true)]
    [InlineData(120f, true)]
    [InlineData(600f, false)]    // past the engine's reach: no part of it is heard everywhere
    public void ACarsEngineIsHeardAroundItAndNotFromFarAway(float distance, bool heard)
    {
        // Pause and volume are static, so values left by another test would otherwise silence or
        // scale the result.
        AudioListener.pause = false;
        AudioListener.volume = 1f;
        var rt = CarBed.Make();
        var mixer = SoftwareMixer.Install(rt);
        var car = CarBed.Car(new Vector3(0, 0.5f, 0));
        car.makeEngineSound = true;
        // The car templates hand every car its engine note; here a steady hum stands in for it.
        var hum = new float[44100];
        // A 110 Hz sine at half amplitude; one second holds 110 whole cycles, so its end meets its
        // start.
        for (int i = 0; i < hum.Length; i++) hum[i] = 0.5f * MathF.Sin(i * 2f * MathF.PI * 110f / 44100f);
        car.engineSound = new GameObject("EngineSound", car.transform).AddComponent<AudioSource>(s => s.clip = AudioClip.Create("engine", hum, 1, 44100));
        var ears = new GameObject("ears");
        ears.transform.position = new Vector3(distance, 1f, 0);
        ears.AddComponent<AudioListener>();
        rt.Steps(5);

        // Drops what the five settling steps queued, so that the samples read below come from the
        // next step.
        mixer.TrimQueue(0);
        rt.Steps(1);
        var samples = new float[mixer.AvailableFrames * SoftwareMixer.Channels];
        mixer.Read(samples);
        float peak = 0f;
        foreach (var v in samples) peak = MathF.Max(peak, MathF.Abs(v));

        Assert.NotNull(car.engineSound);
        Assert.True(car.engineSound.isPlaying);
        if (heard)
        {
            Assert.Equal(1, mixer.MixedVoices);
            Assert.True(peak > 1e-4f, $"the engine 's peak at {distance} m is {peak}");
        }
        else
        {
            Assert.Equal(0, mixer.MixedVoices);
            Assert.Equal(0f, peak);
        }
    }
}
