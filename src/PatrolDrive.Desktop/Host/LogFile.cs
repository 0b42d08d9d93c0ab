using PatrolDrive.Engine.Core;

namespace PatrolDrive.Desktop.Host;

/// <summary>
/// The log file in the data folder, flushed line by line so nothing is lost when the game is killed. A copy of
/// the game holds its log file locked for the whole run (FileShare.None, an exclusive flock on Linux), so two
/// copies never write into one file: a copy that finds patroldrive.log taken writes patroldrive-2.log (then -3,
/// ...) and says so in it. A log past <see cref="RotateBytes"/> is kept as ".old" and a new one begins; that
/// happens under the lock, so it never touches a file another copy is writing. While the game runs, readers
/// that take a lock themselves (.NET's File.ReadAllText) cannot open its log; plain readers (less, tail) can.
/// </summary>
public sealed class LogFile : ILogSink, IDisposable
{
    public const string FileName = "patroldrive.log";
    /// <summary>Largest log kept when a run starts; the previous one stays as ".old".</summary>
    public const long RotateBytes = 1 << 20;
    /// <summary>Copies of the game that get a log file of their own; more than that log to the console only.</summary>
    public const int MostCopies = 9;

    readonly StreamWriter writer;

    /// <summary>The file this copy writes.</summary>
    public string Path { get; }

    LogFile(string path, FileStream stream)
    {
        Path = path;
        writer = new StreamWriter(stream) { AutoFlush = true };
    }

    /// <summary>The log file of copy <paramref name="copy"/> (1 for the first) in <paramref name="dataDir"/>.</summary>
    public static string PathFor(string dataDir, int copy) =>
        System.IO.Path.Combine(dataDir, copy == 1 ? FileName : $"{System.IO.Path.GetFileNameWithoutExtension(FileName)}-{copy}.log");

    /// <summary>
    /// Opens the first log file in <paramref name="dataDir"/> no other copy is writing. Returns null when none
    /// can be written. <paramref name="notes"/> says what the log should tell once the sink is attached: which
    /// file this copy writes and why, a rotation or open that failed.
    /// </summary>
    public static LogFile Open(string dataDir, out List<(LogLevel level, string text)> notes)
    {
        notes = new();
        var main = PathFor(dataDir, 1);
        for (int copy = 1; copy <= MostCopies; copy++)
        {
            var path = PathFor(dataDir, copy);
            FileStream stream;
            try
            {
                stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException e) when (HeldByAnotherCopy(e))
            {
                continue;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                notes.Add((LogLevel.Warning, $"the log {path} cannot be written ({e.Message}); this run logs to the console only"));
                return null;
            }

            string rotateProblem = Rotate(stream, path);
            if (rotateProblem != null)
                notes.Add((LogLevel.Warning, $"the log {path} could not be moved to {path}.old ({rotateProblem}); it keeps growing"));
            if (copy > 1)
                notes.Add((LogLevel.Info, $"another copy of the game is writing {main}; this copy logs to {path}"));
            stream.Seek(0, SeekOrigin.End);
            return new LogFile(path, stream);
        }
        notes.Add((LogLevel.Warning, $"{MostCopies} copies of the game are writing logs in {dataDir}; this one logs to the console only"));
        return null;
    }

    /// <summary>Keeps a log past <see cref="RotateBytes"/> as ".old" and empties it. Copied rather than renamed:
    /// the lock belongs to the open file, and a rename would hand the name to whichever copy opens it next.</summary>
    static string Rotate(FileStream stream, string path)
    {
        try
        {
            if (stream.Length <= RotateBytes) return null;
            using (var old = new FileStream(path + ".old", FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Position = 0;
                stream.CopyTo(old);
            }
            stream.SetLength(0);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return e.Message; }
    }

    // The lock is refused with EWOULDBLOCK (11) on Linux, EAGAIN (35) on macOS, a sharing violation on Windows.
    static bool HeldByAnotherCopy(IOException e) => e.HResult is 11 or 35 || (e.HResult & 0xFFFF) == 32;

    public void Write(in LogEntry e) => writer.WriteLine($"{e.At:yyyy-MM-dd HH:mm:ss.fff} [{e.Level}] {e.Text}");

    public void Dispose() => writer.Dispose();
}
