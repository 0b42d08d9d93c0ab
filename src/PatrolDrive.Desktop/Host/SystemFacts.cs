/*
 * Finds the machine's memory size from the kernel's table, falling back to the garbage collector's
 * figure when that gives no usable number.
 */
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Desktop.Host;

/// <summary>Facts about this machine that the game asks for.</summary>
public static class SystemFacts
{
    /// <summary>Installed memory in megabytes, from the "MemTotal" line of /proc/meminfo (kB).</summary>
    public static int ReadMemoryMb(string meminfoPath = "/proc/meminfo")
    {
        // Where the file does not exist, the exception is an IOException, so that case reaches the
        // fallback too.
        try
        {
            foreach (var line in File.ReadLines(meminfoPath))
            {
                if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                // Kilobytes to whole megabytes: 16384000 gives 16000. A missing, unparsable or
                // zero number goes on to the warning.
                if (parts.Length >= 2 && long.TryParse(parts[1], out var kb) && kb > 0) return (int)Math.Min(int.MaxValue, kb / 1024);
                break;
            }
            Log.Warning($"no MemTotal line in {meminfoPath}; using what the runtime reports");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"cannot read {meminfoPath} ({e.Message}); using what the runtime reports");
        }
        // The floor of 1 keeps the result positive.
        return (int)Math.Max(1, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    }
}
