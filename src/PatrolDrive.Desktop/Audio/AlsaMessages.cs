using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Desktop.Audio;

/// <summary>
/// On a machine without a sound card (a server, a build box, a virtual display) ALSA prints dozens of its own
/// lines to the console while the sound library probes for a device, before the game's one line that says it runs
/// silent. While the device is being opened those messages are counted instead, and the count goes to the log.
/// </summary>
public static unsafe class AlsaMessages
{
    const string Library = "libasound.so.2";
    static int count;

    [DllImport(Library)]
    static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);

    // ALSA's handler is variadic; the fixed arguments come first and the rest are left unread.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Count(byte* file, int line, byte* function, int err, byte* fmt) => Interlocked.Increment(ref count);

    /// <summary>Runs <paramref name="open"/> with ALSA's console messages counted rather than printed.</summary>
    public static void Quietly(Action open)
    {
        bool hooked = false;
        if (OperatingSystem.IsLinux())
        {
            try { snd_lib_error_set_handler(&Count); hooked = true; }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                Log.Debug($"audio: {Library} is not there to quieten ({e.GetType().Name})");
            }
        }
        try { open(); }
        finally
        {
            if (hooked) snd_lib_error_set_handler(null);
            int n = Interlocked.Exchange(ref count, 0);
            if (n > 0) Log.Debug($"audio: ALSA reported {n} problem(s) while looking for a sound device");
        }
    }
}
