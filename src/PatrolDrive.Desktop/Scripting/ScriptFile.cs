using System.Runtime.InteropServices;
using System.Text;

namespace PatrolDrive.Desktop.Scripting;

/// <summary>
/// Reads a script file for <see cref="Script.Load"/>: only a plain file of at most <see cref="MaxBytes"/>. A
/// folder, a named pipe or a device is refused before it is opened (opening a pipe would wait for a writer and
/// reading a device such as /dev/zero would never end), and a file that turns out longer than the limit while it
/// is read is refused at the limit.
/// </summary>
public static class ScriptFile
{
    /// <summary>Longest script read: a play-test script is a few hundred lines, far below this.</summary>
    public const int MaxBytes = 1 << 20;

    /// <summary>The text of the file, or null with <paramref name="problem"/> saying why it cannot be a script.</summary>
    public static string Read(string path, out string problem)
    {
        problem = NotAPlainFile(path);
        if (problem != null) return null;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
            if (stream.CanSeek && stream.Length > MaxBytes) { problem = TooLarge(stream.Length.ToString()); return null; }
            // Read up to one byte past the limit whatever the size said: some files (under /proc) say 0 and
            // have text, and a file may grow while it is read.
            var text = new MemoryStream();
            var chunk = new byte[64 * 1024];
            int got;
            while (text.Length <= MaxBytes && (got = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, MaxBytes + 1 - text.Length))) > 0)
                text.Write(chunk, 0, got);
            if (text.Length > MaxBytes) { problem = TooLarge("more than " + MaxBytes); return null; }
            text.Position = 0;
            using var reader = new StreamReader(text, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            return reader.ReadToEnd();
        }
        // Windows refuses devices (CON, NUL) in FileStream itself.
        catch (NotSupportedException) { problem = "it is a device, not a file"; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = e.Message; }
        return null;
    }

    static string TooLarge(string bytes) => $"it is {bytes} bytes; a script may be at most {MaxBytes / (1 << 20)} MB ({MaxBytes} bytes)";

    static string NotAPlainFile(string path)
    {
        if (Directory.Exists(path)) return "it is a folder, not a file";
        if (!OperatingSystem.IsLinux()) return null;
        return UnixFileType(path) switch
        {
            NamedPipeType => "it is a named pipe, not a file",
            CharDeviceType or BlockDeviceType => "it is a device, not a file",
            SocketType => "it is a socket, not a file",
            _ => null,   // a plain file, or something that opening will report (missing, not allowed)
        };
    }

    const int AT_FDCWD = -100;
    const uint STATX_TYPE = 0x1;
    const int FileTypeMask = 0xF000, NamedPipeType = 0x1000, CharDeviceType = 0x2000, BlockDeviceType = 0x6000, SocketType = 0xC000;
    // struct statx has the same layout on every Linux architecture (unlike struct stat): 256 bytes, the 16-bit
    // mode at byte 28.
    const int StatxSize = 256, StatxModeOffset = 28;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    static extern unsafe int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* buffer);

    /// <summary>The file type bits of <paramref name="path"/> (links followed), or 0 when they cannot be read.</summary>
    static unsafe int UnixFileType(string path)
    {
        byte* buffer = stackalloc byte[StatxSize];
        try
        {
            if (statx(AT_FDCWD, path, 0, STATX_TYPE, buffer) != 0) return 0;
        }
        // An old C library without statx: the size limit still holds, only the early refusal is lost.
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return 0; }
        return *(ushort*)(buffer + StatxModeOffset) & FileTypeMask;
    }
}
