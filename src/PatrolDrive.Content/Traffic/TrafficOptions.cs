using PatrolDrive.Engine.Core;

namespace PatrolDrive.Content.Traffic;

/// <summary>Choices for the traffic of a run that come from outside the game (the command line).</summary>
public static class TrafficOptions
{
    /// <summary>Cars a map's traffic keeps at most, unless a run says otherwise.</summary>
    public const int DefaultMaxCount = 40;

    sealed class Choices { public int maxCount = DefaultMaxCount; public bool debugOverlay; }

    static Choices S => RuntimeState<Choices>.Current;

    /// <summary>The traffic's upper bound on cars; 0 switches the traffic off.</summary>
    public static int MaxCount { get => S.maxCount; set => S.maxCount = Math.Max(0, value); }

    /// <summary>Draws the waypoint network's markers over the map.</summary>
    public static bool DebugOverlay { get => S.debugOverlay; set => S.debugOverlay = value; }
}
