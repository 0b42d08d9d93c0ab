using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Desktop.Cli;

/// <summary>How this run was asked to start, as read from the command line.</summary>
public sealed class LaunchOptions
{
    public int Scene;
    public string DataDir;
    /// <summary>"zh" or "en" when given; null means the system locale decides.</summary>
    public string Lang;
    public int? Seed;
    public bool Headless;
    public int? Frames;
    public float? Seconds;
    public string Script;
    public string Screenshot;
    public float After = 3f;
    public string Report;
    public string AudioOut;
    public bool Fullscreen;
    public int Width = 1280;
    public int Height = 720;
    public bool Help;
    public bool ShowVersion;
    /// <summary>The player's car drives itself round the map's roads (benchmarks and soak runs).</summary>
    public bool Autodrive;
    public int? View;
    public bool DebugFly;
    /// <summary>The police car 0 … 10 to drive, whatever the garage chose.</summary>
    public int? Car;
    /// <summary>The quality level for this run, whatever the settings hold; null keeps the player's choice.</summary>
    public QualityLevel? Quality;
    /// <summary>Police cars a map puts on its lanes on top of the player's.</summary>
    public int ExtraCars;
    /// <summary>How the host answers rewarded videos without a click; null lets the video run for the player.</summary>
    public PatrolDrive.Desktop.Host.HostAnswer? HostAnswer;
    public int? Traffic;
    public bool DebugOverlay;
}
