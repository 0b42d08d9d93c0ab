using System.Diagnostics;

namespace PatrolDrive.Engine.Tests.Storage;

/// <summary>
/// Makes a file or folder read-only for real, also for root. Root ignores permission bits, so as root the mark
/// is the immutable attribute (chattr +i), which no user, root included, can write through, create files under
/// or rename; as anyone else it is the permission bits without write. Every mark proves itself by trying a write
/// that must fail, and is undone when disposed. (Also linked into the desktop tests.)
/// </summary>
public sealed class ReadOnlyMark : IDisposable
{
    readonly string path;
    readonly UnixFileMode? savedMode;
    bool undone;

    ReadOnlyMark(string path, UnixFileMode? savedMode) { this.path = path; this.savedMode = savedMode; }

    /// <summary>Null when marks work on this machine, else why not (the reason the tests are skipped).</summary>
    public static string Unavailable { get; } = Probe();

    public static ReadOnlyMark Set(string path)
    {
        if (OperatingSystem.IsWindows()) throw new PlatformNotSupportedException("read-only marks are made with chattr or Unix permission bits");
        bool folder = Directory.Exists(path);
        ReadOnlyMark mark;
        if (Environment.IsPrivilegedProcess)
        {
            Chattr("+i", path);
            mark = new ReadOnlyMark(path, null);
        }
        else
        {
            var mode = File.GetUnixFileMode(path);
            File.SetUnixFileMode(path, mode & ~(UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite));
            mark = new ReadOnlyMark(path, mode);
        }
        if (CanStillWrite(path, folder))
        {
            mark.Dispose();
            throw new InvalidOperationException($"{path} can still be written after it was made read-only");
        }
        return mark;
    }

    public void Dispose()
    {
        if (undone) return;
        undone = true;
        if (OperatingSystem.IsWindows()) return;
        if (savedMode is UnixFileMode mode) File.SetUnixFileMode(path, mode);
        else Chattr("-i", path);
    }

    static bool CanStillWrite(string path, bool folder)
    {
        try
        {
            if (folder)
            {
                var probe = System.IO.Path.Combine(path, ".write-probe");
                File.WriteAllText(probe, "");
                File.Delete(probe);
            }
            else
            {
                using var _ = new FileStream(path, FileMode.Open, FileAccess.Write);
            }
            return true;
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException) { return false; }
    }

    static void Chattr(string flag, string path)
    {
        var psi = new ProcessStartInfo("chattr") { RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(flag);
        psi.ArgumentList.Add(path);
        using var p = Process.Start(psi)!;
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"chattr {flag} {path} failed: {err.Trim()}");
    }

    static string Probe()
    {
        var dir = Directory.CreateTempSubdirectory("patroldrive-readonly-probe-").FullName;
        try
        {
            using (Set(dir)) { }
            return null;
        }
        catch (Exception e)
        {
            return $"no read-only folder can be made here ({e.Message})";
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}

/// <summary>A fact that needs <see cref="ReadOnlyMark"/>; skipped, with the reason, where no mark can be made.</summary>
public sealed class ReadOnlyFactAttribute : FactAttribute
{
    public ReadOnlyFactAttribute() { if (ReadOnlyMark.Unavailable != null) Skip = ReadOnlyMark.Unavailable; }
}

/// <summary>A theory that needs <see cref="ReadOnlyMark"/>; skipped, with the reason, where no mark can be made.</summary>
public sealed class ReadOnlyTheoryAttribute : TheoryAttribute
{
    public ReadOnlyTheoryAttribute() { if (ReadOnlyMark.Unavailable != null) Skip = ReadOnlyMark.Unavailable; }
}
