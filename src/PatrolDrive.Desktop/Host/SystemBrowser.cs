using System.Diagnostics;
using System.Runtime.InteropServices;

namespace PatrolDrive.Desktop.Host;

/// <summary>
/// Opens a web address the game has already checked (http or https, no spaces or quotes) with the system's
/// opener: xdg-open on Linux, open on macOS, the shell's default handler on Windows. The address is one argument
/// and no shell reads it.
/// </summary>
public static class SystemBrowser
{
    public static void Open(string url)
    {
        ProcessStartInfo psi;
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows)) psi = new ProcessStartInfo(url) { UseShellExecute = true };
        else
        {
            psi = new ProcessStartInfo(RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? "open" : "xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(url);
        }
        using var started = Process.Start(psi);
    }
}
