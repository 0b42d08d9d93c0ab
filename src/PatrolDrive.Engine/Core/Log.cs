using System.Collections.Concurrent;

namespace PatrolDrive.Engine.Core;

public enum LogLevel { Debug, Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Text, DateTime At);

public interface ILogSink { void Write(in LogEntry entry); }

/// <summary>The game's log. Lines go to every attached sink (console, the log file, a test capture).</summary>
public static class Log
{
    static readonly List<ILogSink> sinks = new();
    static readonly object gate = new();
    static readonly int[] counts = new int[4];
    // Sinks whose failure the other sinks were told about; told once, so a full disk does not flood the console.
    static readonly HashSet<ILogSink> reportedBroken = new(ReferenceEqualityComparer.Instance);

    public static LogLevel MinimumLevel = LogLevel.Debug;

    public static void AddSink(ILogSink sink) { lock (gate) sinks.Add(sink); }
    public static void RemoveSink(ILogSink sink) { lock (gate) { sinks.Remove(sink); reportedBroken.Remove(sink); } }

    public static int Count(LogLevel level) => counts[(int)level];

    public static void Debug(string text) => Write(LogLevel.Debug, text);
    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        if (level < MinimumLevel) return;
        var entry = new LogEntry(level, text ?? "", DateTime.Now);
        lock (gate)
        {
            counts[(int)level]++;
            ILogSink broken = null;
            Exception failure = null;
            for (int i = 0; i < sinks.Count; i++)
            {
                // A broken sink must not take the game down, but the other sinks hear about it.
                try { sinks[i].Write(entry); }
                catch (Exception e) when (broken == null && reportedBroken.Add(sinks[i])) { broken = sinks[i]; failure = e; }
                catch (Exception) { }
            }
            if (broken != null) TellOthers(broken, failure);
        }
    }

    static void TellOthers(ILogSink broken, Exception failure)
    {
        var note = new LogEntry(LogLevel.Error, $"log: a {broken.GetType().Name} failed to write a line ({failure.Message}); its later failures are not reported", DateTime.Now);
        counts[(int)LogLevel.Error]++;
        for (int i = 0; i < sinks.Count; i++)
        {
            if (sinks[i] == broken) continue;
            try { sinks[i].Write(note); }
            catch (Exception) { }   // a second broken sink is reported on its own next failing line
        }
    }

    /// <summary>Collects lines until disposed; used by tests and the report.</summary>
    public static LogCapture Capture() => new();
}

public sealed class LogCapture : ILogSink, IDisposable
{
    readonly ConcurrentQueue<LogEntry> entries = new();
    internal LogCapture() => Log.AddSink(this);
    public void Write(in LogEntry entry) => entries.Enqueue(entry);
    public IReadOnlyList<LogEntry> Entries => entries.ToArray();
    public IReadOnlyList<string> Lines => entries.Select(e => e.Text).ToArray();
    public bool Contains(string text) => entries.Any(e => e.Text == text);
    public bool ContainsFragment(string fragment) => entries.Any(e => e.Text.Contains(fragment));
    public void Dispose() => Log.RemoveSink(this);
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry e)
    {
        var w = e.Level >= LogLevel.Warning ? Console.Error : Console.Out;
        w.WriteLine($"[{e.Level}] {e.Text}");
    }
}

/// <summary>Appends every line to a file, flushing each line so nothing is lost when the game is killed.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    readonly StreamWriter writer;
    public string Path { get; }
    public FileLogSink(string path)
    {
        Path = path;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }
    public void Write(in LogEntry e) => writer.WriteLine($"{e.At:yyyy-MM-dd HH:mm:ss.fff} [{e.Level}] {e.Text}");
    public void Dispose() => writer.Dispose();
}
