using System.Collections.Concurrent;

namespace PatrolDrive.Engine.Core;

public enum LogLevel { Debug, Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Text, DateTime At);

public interface ILogSink { void Write(in LogEntry entry); }

/// <summary>
/// The game's log. Lines go to the listeners of the flow of work that writes them (<see cref="Listen"/>): a
/// listener hears the thread that started listening and the tasks and threads it starts from then on, which
/// inherit its execution context. A desktop run listens for its console and log file; a test captures its own
/// lines, so tests running side by side never see each other's.
/// </summary>
public static class Log
{
    static readonly object gate = new();
    static readonly int[] counts = new int[4];
    // Sinks whose failure the other sinks were told about; told once, so a full disk does not flood the console.
    static readonly HashSet<ILogSink> reportedBroken = new(ReferenceEqualityComparer.Instance);
    // The listeners of the current flow, innermost last. Copied on change, so a flow's tasks keep the list they
    // started with while the flow goes on listening or stops.
    static readonly AsyncLocal<Listener[]> flowListeners = new();

    /// <summary>Lines below this level are dropped. One level for the whole process: a tool's verbosity (the
    /// benchmarks drop debug lines); the game and its tests leave it alone.</summary>
    public static LogLevel MinimumLevel = LogLevel.Debug;

    /// <summary>Lets <paramref name="sink"/> hear the lines of the current flow of work until the result is disposed.</summary>
    public static IDisposable Listen(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        var listener = new Listener(sink);
        var current = flowListeners.Value ?? Array.Empty<Listener>();
        var next = new Listener[current.Length + 1];
        current.CopyTo(next, 0);
        next[^1] = listener;
        flowListeners.Value = next;
        return listener;
    }

    /// <summary>Lines written so far, per level, by the whole process.</summary>
    public static int Count(LogLevel level) => Volatile.Read(ref counts[(int)level]);

    public static void Debug(string text) => Write(LogLevel.Debug, text);
    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        if (level < MinimumLevel) return;
        var entry = new LogEntry(level, text ?? "", DateTime.Now);
        var listeners = flowListeners.Value;
        lock (gate)
        {
            counts[(int)level]++;
            ILogSink broken = null;
            Exception failure = null;
            if (listeners != null)
                foreach (var l in listeners)
                    if (!l.closed) Deliver(l.sink, entry, ref broken, ref failure);
            if (broken != null) TellOthers(broken, failure, listeners);
        }
    }

    // A broken sink must not take the game down, but the other sinks hear about it.
    static void Deliver(ILogSink sink, in LogEntry entry, ref ILogSink broken, ref Exception failure)
    {
        try { sink.Write(entry); }
        catch (Exception e) when (broken == null && reportedBroken.Add(sink)) { broken = sink; failure = e; }
        catch (Exception) { }
    }

    static void TellOthers(ILogSink broken, Exception failure, Listener[] listeners)
    {
        var note = new LogEntry(LogLevel.Error, $"log: a {broken.GetType().Name} failed to write a line ({failure.Message}); its later failures are not reported", DateTime.Now);
        counts[(int)LogLevel.Error]++;
        if (listeners != null)
            foreach (var l in listeners)
                if (!l.closed) TellOne(l.sink, broken, note);
    }

    static void TellOne(ILogSink sink, ILogSink broken, in LogEntry note)
    {
        if (sink == broken) return;
        try { sink.Write(note); }
        catch (Exception) { }   // a second broken sink is reported on its own next failing line
    }

    /// <summary>Collects the lines of the current flow of work until disposed; used by tests and the report.</summary>
    public static LogCapture Capture() => new();

    sealed class Listener : IDisposable
    {
        public readonly ILogSink sink;
        public volatile bool closed;
        public Listener(ILogSink sink) => this.sink = sink;

        public void Dispose()
        {
            if (closed) return;
            closed = true;
            lock (gate) reportedBroken.Remove(sink);
            // Leave the current flow's list when this flow is the one listening; tasks that copied the list skip it.
            var current = flowListeners.Value;
            if (current != null && Array.IndexOf(current, this) >= 0)
                flowListeners.Value = current.Length == 1 ? null : Array.FindAll(current, l => l != this && !l.closed);
        }
    }
}

public sealed class LogCapture : ILogSink, IDisposable
{
    readonly ConcurrentQueue<LogEntry> entries = new();
    readonly IDisposable listening;
    internal LogCapture() => listening = Log.Listen(this);
    public void Write(in LogEntry entry) => entries.Enqueue(entry);
    public IReadOnlyList<LogEntry> Entries => entries.ToArray();
    public IReadOnlyList<string> Lines => entries.Select(e => e.Text).ToArray();
    public bool Contains(string text) => entries.Any(e => e.Text == text);
    public bool ContainsFragment(string fragment) => entries.Any(e => e.Text.Contains(fragment));
    public void Dispose() => listening.Dispose();
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry e)
    {
        var w = e.Level >= LogLevel.Warning ? Console.Error : Console.Out;
        w.WriteLine($"[{e.Level}] {e.Text}");
    }
}
