namespace PatrolDrive.Engine.Core;

/// <summary>The clock of one runtime. Game time is scaled by <see cref="timeScale"/>; UI uses the unscaled values.</summary>
public sealed class Clock
{
    public float timeScale = 1f;
    public float fixedDeltaTime = 0.02f;
    /// <summary>A slow frame is treated as at most this long, so fixed steps cannot spiral.</summary>
    public float maximumDeltaTime = 1f / 3f;
    public float deltaTime, unscaledDeltaTime, time, unscaledTime, fixedTime, timeSinceLevelLoad, realtimeSinceStartup;
    public int frameCount;
    public bool inFixedStep;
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
    public static float unscaledTime => C.unscaledTime;
    public static float fixedTime => C.fixedTime;
    public static float realtimeSinceStartup => C.realtimeSinceStartup;
    public static float timeSinceLevelLoad => C.timeSinceLevelLoad;
    public static int frameCount => C.frameCount;
    public static float timeScale { get => C.timeScale; set => C.timeScale = MathF.Max(0f, value); }
}
