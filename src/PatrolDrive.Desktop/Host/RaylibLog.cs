using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using PatrolDrive.Engine.Core;
using Raylib_cs;

namespace PatrolDrive.Desktop.Host;

/// <summary>
/// Raylib's own messages ("WARNING: AUDIO: Failed to initialize playback device" and the like) go into the
/// game's log as "raylib: ..." lines instead of straight to the console, so they reach the log file and are
/// counted with the rest. Raylib's INFO lines are Debug lines here; its warnings and errors keep their level,
/// except while a probe whose outcome the game reports itself (<see cref="AsDebug"/>) runs.
/// </summary>
public static unsafe class RaylibLog
{
    public const string Prefix = "raylib: ";

    // Probes running now whose raylib lines are details of an outcome the game logs itself.
    static int quietProbes;

    /// <summary>
    /// Sends raylib's messages from <paramref name="threshold"/> up to the game's log. The default leaves INFO
    /// out: raylib writes one for every texture and mesh it uploads, hundreds per map.
    /// </summary>
    public static void Route(TraceLogLevel threshold = TraceLogLevel.Warning)
    {
        Raylib.SetTraceLogLevel(threshold);
        Raylib.SetTraceLogCallback(&Write);
    }

    /// <summary>
    /// Runs <paramref name="probe"/> with raylib's messages logged as Debug: for a probe that may fail on a
    /// working machine (no sound card) and whose result the caller logs in its own words.
    /// </summary>
    public static void AsDebug(Action probe)
    {
        Interlocked.Increment(ref quietProbes);
        try { probe(); }
        finally { Interlocked.Decrement(ref quietProbes); }
    }

    /// <summary>The game's level for a raylib message level.</summary>
    public static LogLevel LevelOf(TraceLogLevel level, bool quiet = false) => level switch
    {
        // Fatal: raylib ends the process right after, so it is said as loudly as the log can.
        TraceLogLevel.Fatal => LogLevel.Error,
        _ when quiet => LogLevel.Debug,
        TraceLogLevel.Error => LogLevel.Error,
        TraceLogLevel.Warning => LogLevel.Warning,
        _ => LogLevel.Debug,
    };

    // Raylib calls this with its printf format and the C va_list of the arguments; Raylib-cs formats the two
    // with the C library's vsnprintf (copying the va_list where the platform needs it, as on x64 Linux).
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Write(int level, sbyte* format, sbyte* args)
    {
        // Nothing may be thrown back into native code: it would end the process.
        try
        {
            var text = Logging.GetLogMessage((IntPtr)format, (IntPtr)args)?.TrimEnd() ?? "";
            Log.Write(LevelOf((TraceLogLevel)level, Volatile.Read(ref quietProbes) > 0), Prefix + text);
        }
        catch (Exception e)
        {
            try { Log.Warning($"{Prefix}a message could not be read ({e.GetType().Name}: {e.Message})"); }
            catch (Exception) { }
        }
    }
}
