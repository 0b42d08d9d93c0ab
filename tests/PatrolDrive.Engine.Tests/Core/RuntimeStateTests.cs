/*
 * Checks that state reached through static members belongs to the current runtime. Each row of the
 * facade table pairs a setter with a reader, and one theory runs them all through the same
 * sequence: read the default, set value 0 in one runtime and value 1 in a second, then switch
 * Runtime.Current between them. A separate test does the same across threads, where each thread
 * makes its own runtime and must see only its own random sequence and gravity.
 */
using System.Numerics;
using PatrolDrive.Engine.Assets;
using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Engine.Storage;
using PatrolDrive.Engine.UI;
using P = PatrolDrive.Engine.Physics.Physics;

namespace PatrolDrive.Engine.Tests.Core;

/// <summary>The static facades read and write the current runtime's state: two runtimes in one process do not see each other.</summary>
public class RuntimeStateTests
{
    sealed class Measure : ITextMeasure
    {
        public Vector2 MeasureText(string text, float size, FontStyle style = FontStyle.Normal) => Vector2.Zero;
        public float MeasureWidth(string text, int start, int length, float size, FontStyle style = FontStyle.Normal) => 0f;
    }

    /// <summary>
    /// The readers look these up with Array.IndexOf, so the same instances must serve both setting
    /// and reading; any other object reads as -1.
    /// </summary>
    static readonly Measure[] measures = { new(), new() };
    static readonly RenderTexture[] targets = { new(4, 4), new(4, 4) };

    /// <summary>Per facade: set the value numbered 0 or 1, and read back which one is there (-1: neither). Value 0
    /// always differs from the default.</summary>
    public static TheoryData<string, Action<int>, Func<int>> Facades => new()
    {
        { "fog density", k => RenderSettings.fogDensity = 0.2f + k, () => Which(RenderSettings.fogDensity, 0.2f, 1.2f) },
        { "gravity", k => P.gravity = new Vector3(0, -1 - k, 0), () => Which(P.gravity.Y, -1f, -2f) },
        { "layer matrix", k => P.IgnoreLayerCollision(8, 9 + k), () => P.GetIgnoreLayerCollision(8, 9) ? 0 : P.GetIgnoreLayerCollision(8, 10) ? 1 : -1 },
        { "queries hit triggers", k => P.queriesHitTriggers = k == 1, () => P.queriesHitTriggers ? 1 : 0 },
        { "layer names", k => LayerMask.SetLayerName(12, "run" + k), () => LayerMask.NameToLayer("run0") == 12 ? 0 : LayerMask.NameToLayer("run1") == 12 ? 1 : -1 },
        { "system language", k => Application.systemLanguage = "lang" + k, () => Application.systemLanguage switch { "lang0" => 0, "lang1" => 1, _ => -1 } },
        { "listener volume", k => AudioListener.volume = 0.25f * (k + 1), () => Which(AudioListener.volume, 0.25f, 0.5f) },
        { "listener pause", k => AudioListener.pause = k == 0, () => AudioListener.pause ? 0 : 1 },
        { "main mixer", k => AudioMixer.Main.SetFloat(AudioMixer.LowPass, 500f + 500f * k), () => AudioMixer.Main.GetFloat(AudioMixer.LowPass, out var hz) ? Which(hz, 500f, 1000f) : -2 },
        { "gui colour", k => GUI.color = new Color(k, 0, 0, 1), () => GUI.color.g != 0 ? -1 : (int)GUI.color.r },
        { "text metrics", k => UiSystem.TextMetrics = measures[k], () => Array.IndexOf(measures, UiSystem.TextMetrics) },
        { "text mesh metrics", k => TextMesh.Metrics = measures[k], () => Array.IndexOf(measures, TextMesh.Metrics) },
        { "active render texture", k => RenderTexture.active = targets[k], () => Array.IndexOf(targets, RenderTexture.active) },
        { "seed", k => Rng.Seed(100 + k), () => Rng.CurrentSeed - 100 is var s && s is 0 or 1 ? s : -1 },
        { "resources", k => Resources.Register("thing", targets[k]), () => Resources.Exists("thing") ? Array.IndexOf(targets, Resources.Load<RenderTexture>("thing")) : -1 },
        { "preferences", k => Prefs.SetInt("which", k), () => Prefs.GetInt("which", -1) },
        { "time scale", k => Time.timeScale = 0.5f + k, () => Which(Time.timeScale, 0.5f, 1.5f) },
    };

    /// <summary>
    /// Compares exactly, which works because the expected literals equal the values set: 0.2f + 1
    /// rounds to 1.2f, so fog density reads as 1.
    /// </summary>
    static int Which(float v, float zero, float one) => v == zero ? 0 : v == one ? 1 : -1;

    [Theory, MemberData(nameof(Facades))]
    public void TwoRuntimesKeepTheirOwnValuesAndANewOneStartsFromTheDefault(string facade, Action<int> set, Func<int> read)
    {
        // Creating a runtime also makes it current, so the read below sees untouched defaults,
        // whatever an earlier row left behind.
        _ = new Runtime();
        int fresh = read();
        var first = new Runtime();
        set(0);
        // If the default already read as 0, setting 0 would prove nothing, so that fails here too.
        Assert.True(read() == 0 && fresh != 0, $"{facade}: the value was set");
        var second = new Runtime();
        // Value 0 is still set in the first runtime; reading it here would mean the state is
        // shared.
        Assert.True(read() == fresh, $"{facade}: a new runtime starts from the default");
        set(1);

        // The second runtime has been set to 1 by now, so a 0 here shows that the write did not
        // reach the first.
        Runtime.Current = first;
        Assert.True(read() == 0, $"{facade}: the first runtime kept its value");
        Runtime.Current = second;
        Assert.True(read() == 1, $"{facade}: the second runtime kept its value");
    }

    [Fact]
    public void RuntimesOnTwoThreadsDrawTheSameNumbersAsOneAloneAndKeepTheirSettings()
    {
        // Runs the same work alone or against another thread; a null barrier means there is nobody
        // to wait for.
        static (int[] draws, bool kept) Run(int seed, float gravity, Barrier barrier)
        {
            var rt = new Runtime();
            Rng.Seed(seed);
            P.gravity = new Vector3(0, gravity, 0);
            // Waits until both threads have made and set up their runtimes, so that neither
            // finishes its draws before the other has begun to interfere.
            barrier?.SignalAndWait();
            var draws = new int[20_000];
            bool kept = true;
            for (int i = 0; i < draws.Length; i++)
            {
                draws[i] = Rng.Range(0, 1000);
                // One mismatch in any of the 20,000 rounds leaves this false for good.
                kept &= P.gravity.Y == gravity && Runtime.Current == rt;
            }
            return (draws, kept);
        }

        var alone = Run(5, -9.81f, null).draws;
        using var barrier = new Barrier(2);
        // LongRunning asks for a thread outside the pool's usual workers, as each task blocks at
        // the barrier until the other arrives.
        var a = Task.Factory.StartNew(() => Run(5, -9.81f, barrier), TaskCreationOptions.LongRunning);
        var b = Task.Factory.StartNew(() => Run(6, -1.62f, barrier), TaskCreationOptions.LongRunning);
        Task.WaitAll(a, b);

        // Seed 5 must give the same sequence with or without a neighbour. Seed 6 must differ, or
        // equal results would say nothing about the seed.
        Assert.Equal(alone, a.Result.draws);
        Assert.NotEqual(alone, b.Result.draws);
        Assert.True(a.Result.kept && b.Result.kept, "each thread saw only its own runtime's gravity");
    }
}
