namespace PatrolDrive.Desktop.Tests.Smoke;

/// <summary>A test that needs a virtual X display; it is skipped, saying why, on machines without xvfb-run.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (Xvfb.RunPath == null)
            Skip = "xvfb-run is not installed, so the window smoke test cannot open a window (apt-get install xvfb xauth)";
    }
}

public static class Xvfb
{
    public static string RunPath { get; } = Find("xvfb-run");

    static string Find(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, tool);
            if (File.Exists(path)) return path;
        }
        return null;
    }
}
