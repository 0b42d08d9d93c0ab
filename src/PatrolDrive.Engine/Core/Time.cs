namespace PatrolDrive.Engine.Core;

/// <summary>
/// The clock of one runtime. Game time is scaled by <see cref="timeScale"/>; UI uses the unscaled values. The
/// running sums are kept in doubles: a float that adds 1/60 s each frame falls half a minute behind in three hours
/// of play, and the fixed steps would slow down with it. The float views are what component code reads.
/// </summary>
public sealed class Clock
{
    public float timeScale = 1f;
    public float fixedDeltaTime = 0.02f;
    /// <summary>A slow frame is treated as at most this long, so fixed steps cannot spiral.</summary>
    public float maximumDeltaTime = 1f / 3f;

    /// <summary>Scaled and unscaled length of this frame.</summary>
    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    public double timeAsDouble { get; private set; }
    public double unscaledTimeAsDouble { get; private set; }
    public double fixedTimeAsDouble { get; private set; }
    public float time => (float)timeAsDouble;
    public float unscaledTime => (float)unscaledTimeAsDouble;
    public float fixedTime => (float)fixedTimeAsDouble;
    /// <summary>Wall-clock seconds since the runtime was made (the only value that differs between two equal runs).</summary>
    public float realtimeSinceStartup { get; private set; }
    public int frameCount { get; private set; }
    public bool inFixedStep { get; internal set; }

    internal void BeginFrame(float unscaled, double realSeconds)
    {
        unscaledDeltaTime = unscaled;
        unscaledTimeAsDouble += unscaled;
        realtimeSinceStartup = (float)realSeconds;
        deltaTime = unscaled * timeScale;
        timeAsDouble += deltaTime;
        frameCount++;
    }

    internal void BeginFixedStep()
    {
        inFixedStep = true;
        fixedTimeAsDouble += fixedDeltaTime;
    }
}

/// <summary>Static view of the current runtime's clock, for component code.</summary>
public static class Time
{
    static Clock C => Runtime.Current.Clock;
    /// <summary>Seconds of game time this frame (the fixed step inside FixedUpdate; 0 while the time scale is 0).</summary>
    public static float deltaTime => C.inFixedStep ? C.fixedDeltaTime : C.deltaTime;
    public static float unscaledDeltaTime => C.unscaledDeltaTime;
    public static float fixedDeltaTime { get => C.fixedDeltaTime; set => C.fixedDeltaTime = value; }
    public static float time => C.inFixedStep ? C.fixedTime : C.time;
    /// <summary><see cref="time"/> without the rounding of a float, for long runs.</summary>
    public static double timeAsDouble => C.inFixedStep ? C.fixedTimeAsDouble : C.timeAsDouble;
    public static float unscaledTime => C.unscaledTime;
    public static float fixedTime => C.fixedTime;
    public static float realtimeSinceStartup => C.realtimeSinceStartup;
    public static int frameCount => C.frameCount;
    public static float timeScale { get => C.timeScale; set => C.timeScale = MathF.Max(0f, value); }
}
