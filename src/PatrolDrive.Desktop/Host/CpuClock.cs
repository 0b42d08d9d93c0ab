using System.Diagnostics;
using System.Runtime.InteropServices;

namespace PatrolDrive.Desktop.Host;

/// <summary>
/// Processor time used so far, by the whole process and by the calling thread, in milliseconds. On a busy
/// machine the wall-clock time of a frame depends on who else runs; the processor time it costs does not, so
/// reports give both.
/// </summary>
static class CpuClock
{
    const int ProcessClock = 2, ThreadClock = 3; // CLOCK_PROCESS_CPUTIME_ID, CLOCK_THREAD_CPUTIME_ID

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long seconds, nanoseconds; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec time);

    static bool unavailable = !OperatingSystem.IsLinux();

    /// <summary>Processor time of the whole process (every thread, the rasteriser's included).</summary>
    public static double ProcessMs()
    {
        if (Read(ProcessClock) is double ms) return ms;
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime.TotalMilliseconds;
    }

    /// <summary>Processor time of the calling thread; NaN where the system cannot tell.</summary>
    public static double ThreadMs() => Read(ThreadClock) ?? double.NaN;

    static double? Read(int clock)
    {
        if (unavailable) return null;
        try
        {
            if (ClockGetTime(clock, out var t) == 0) return t.seconds * 1000.0 + t.nanoseconds / 1e6;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        unavailable = true;
        return null;
    }
}
