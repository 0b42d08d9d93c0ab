using System.Diagnostics;
using System.Text;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Desktop.Host;

/// <summary>
/// Where the time before the first picture goes: named moments of the start (Main, the runtime, the content, the
/// store, the window, the fonts, the first scene, its first frame), each as the process's age, written as one
/// Debug line once the first frame is on screen. The process's age counts the runtime's own start before Main.
/// </summary>
public sealed class StartupTimeline
{
    readonly List<(string what, long at)> marks = new(16);
    readonly long clockStart;
    readonly double clockZero;
    bool written;

    public StartupTimeline()
    {
        clockStart = Stopwatch.GetTimestamp();
        using (var self = Process.GetCurrentProcess()) clockZero = (DateTime.UtcNow - self.StartTime.ToUniversalTime()).TotalSeconds;
    }

    /// <summary>How old the process was when the timeline was made, in seconds (the runtime's start and Main's first lines).</summary>
    public double ProcessAgeAtStart => clockZero;

    public void Mark(string what)
    {
        if (!written) marks.Add((what, Stopwatch.GetTimestamp()));
    }

    double Age(long timestamp) => clockZero + (timestamp - clockStart) / (double)Stopwatch.Frequency;

    /// <summary>Writes the line once, ending with the first frame presented at <paramref name="presentedAt"/>.</summary>
    public void FirstFramePresented(long presentedAt)
    {
        if (written) return;
        written = true;
        var line = new StringBuilder("start-up: runtime ").Append((clockZero * 1000).ToString("0")).Append(" ms");
        long previous = clockStart;
        foreach (var (what, at) in marks)
        {
            line.Append(", ").Append(what).Append(" +").Append(((at - previous) * 1000.0 / Stopwatch.Frequency).ToString("0"));
            previous = at;
        }
        line.Append(", first frame on screen +").Append(((presentedAt - previous) * 1000.0 / Stopwatch.Frequency).ToString("0"))
            .Append(" = ").Append(Age(presentedAt).ToString("0.000")).Append(" s; methods compiled on the main thread ")
            .Append(System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true)).Append(" in ")
            .Append(System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds.ToString("0")).Append(" ms, on all threads ")
            .Append(System.Runtime.JitInfo.GetCompiledMethodCount()).Append(" in ")
            .Append(System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds.ToString("0")).Append(" ms")
            .Append("; collections ").Append(GC.CollectionCount(0)).Append('/').Append(GC.CollectionCount(1)).Append('/').Append(GC.CollectionCount(2))
            .Append(", paused ").Append(GC.GetTotalPauseDuration().TotalMilliseconds.ToString("0")).Append(" ms");
        Log.Debug(line.ToString());
    }
}
