namespace PatrolDrive.Engine.Core;

/// <summary>
/// The engine's seeded random generator. The same seed gives the same game. Each runtime draws from its own
/// generator, so a run's numbers do not depend on what another runtime in the process draws meanwhile.
/// </summary>
public static class Rng
{
    public const int DefaultSeed = 12345;

    sealed class Generator
    {
        public System.Random random = new(DefaultSeed);
        public int seed = DefaultSeed;
    }

    static Generator S => RuntimeState<Generator>.Current;

    public static int CurrentSeed => S.seed;

    public static void Seed(int seed) { var g = S; g.seed = seed; g.random = new System.Random(seed); }

    /// <summary>Integer in [min, maxExclusive); min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : S.random.Next(min, maxExclusive);

    /// <summary>Float in [min, max], both ends inclusive.</summary>
    public static float Range(float min, float max) => min + (max - min) * value;

    /// <summary>Float in [0, 1].</summary>
    public static float value => (float)(S.random.Next(0, (1 << 24) + 1) / (double)(1 << 24));
}
