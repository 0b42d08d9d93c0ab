using System.Numerics;
using BenchmarkDotNet.Attributes;
using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Benchmarks;

/// <summary>
/// The software mixer rendering one fixed step (0.02 s, 882 sample frames) of looping mono engine sounds spread
/// around the listener at different pitches, as the cars of a map make them. <see cref="Voices"/> sources play;
/// at most <see cref="SoftwareMixer.DefaultMaxVoices"/> of them are mixed.
/// </summary>
[MemoryDiagnoser]
public class MixerBenchmarks
{
    [Params(24, 41)] public int Voices;

    Runtime runtime;
    SoftwareMixer mixer;
    readonly float[] output = new float[882 * SoftwareMixer.Channels];

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime();
        Runtime.Current = runtime;
        mixer = SoftwareMixer.Install(runtime);
        var rng = new Random(5);
        var samples = new float[mixer.SampleRate];
        for (int i = 0; i < samples.Length; i++) samples[i] = (float)(rng.NextDouble() * 2 - 1) * 0.5f;
        var clip = AudioClip.Create("engine", samples, 1, mixer.SampleRate);
        new GameObject("ears").AddComponent<AudioListener>();
        for (int i = 0; i < Voices; i++)
        {
            var go = new GameObject("car" + i);
            // Within 30 m, so every one of them is above the audible floor.
            go.transform.position = new Vector3(MathF.Cos(i) * (5 + i % 25), 0, MathF.Sin(i) * (5 + i % 25));
            var s = go.AddComponent<AudioSource>();
            s.clip = clip; s.loop = true; s.spatialBlend = 1f; s.volume = 0.35f; s.minDistance = 4f;
            s.pitch = 0.8f + 0.03f * i;
            s.Play();
        }
        runtime.Frame(0.02f);
    }

    [Benchmark]
    public void MixOneStep()
    {
        Runtime.Current = runtime;
        mixer.Render(output);
    }
}
