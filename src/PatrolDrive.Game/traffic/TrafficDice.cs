using PatrolDrive.Engine.Core;

namespace PatrolDrive.Game;

/// <summary>
/// The traffic's own random numbers, seeded from the run's seed when a map's traffic starts: the same seed gives
/// the same traffic in any process, and the draws do not shift the game's other random numbers.
/// </summary>
public static class TrafficDice
{
    sealed class Dice { public Random random = new(Rng.DefaultSeed); }

    static Dice S => RuntimeState<Dice>.Current;

    public static void Seed(int salt) => S.random = new Random(unchecked(Rng.CurrentSeed * 31 + salt));

    /// <summary>An int in [min, maxExclusive); min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : S.random.Next(min, maxExclusive);

    public static float Range(float min, float max) => min + (max - min) * (float)S.random.NextDouble();

    public static Random Random => S.random;
}
