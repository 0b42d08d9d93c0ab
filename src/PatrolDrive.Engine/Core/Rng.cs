namespace PatrolDrive.Engine.Core;

/// <summary>The engine's seeded random generator. The same seed gives the same game.</summary>
public static class Rng
{
    static System.Random random = new(12345);
    public static int CurrentSeed { get; private set; } = 12345;

    public static void Seed(int seed) { CurrentSeed = seed; random = new System.Random(seed); }

    /// <summary>Integer in [min, maxExclusive); min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : random.Next(min, maxExclusive);

    /// <summary>Float in [min, max], both ends inclusive.</summary>
    public static float Range(float min, float max) => min + (max - min) * value;

    /// <summary>Float in [0, 1].</summary>
    public static float value => (float)(random.Next(0, (1 << 24) + 1) / (double)(1 << 24));

    public static System.Numerics.Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new System.Numerics.Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}
