/*
 * Checks who hears a log line: sinks added through Log.Listen, and captures opened through
 * Log.Capture. A sink that throws must not stop the others, and a capture follows the execution
 * flow that opened it until it is disposed.
 */
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Tests.Core;

public sealed class LogTests
{
    sealed class BrokenSink : ILogSink
    {
        public void Write(in LogEntry entry) => throw new IOException("disk full");
    }

    [Fact]
    public void ABrokenSinkIsReportedOnceToTheOtherSinksAndTheLineStillArrives()
    {
        var broken = new BrokenSink();
        // Both registrations must stand before the first line is logged; `using` removes them at
        // the end, the capture first.
        using var listening = Log.Listen(broken);
        using var capture = Log.Capture();
        Log.Info("first line");
        Log.Info("second line");

        Assert.Contains("first line", capture.Lines);
        Assert.Contains("second line", capture.Lines);
        // The text comes from the sink's type name and its exception message. Two lines failed,
        // yet one note is expected.
        var notes = capture.Entries.Where(e => e.Text.Contains("BrokenSink failed to write a line (disk full)")).ToList();
        Assert.Single(notes);
        Assert.Equal(LogLevel.Error, notes[0].Level);
    }

    [Fact]
    public void ACaptureHearsItsOwnFlowAndTheTasksItStartsButNotAnotherThread()
    {
        using var capture = Log.Capture();
        Log.Info("on the test's thread");
        Task.Run(() => Log.Info("in a task the test started")).Wait();

        // A thread whose work does not come from this flow: another test, say.
        var stranger = new Thread(() => Log.Info("from a stranger"));
        // Without SuppressFlow, Start would hand this flow to the new thread and the capture would
        // hear it.
        using (ExecutionContext.SuppressFlow()) stranger.Start();
        stranger.Join();

        Assert.Equal(new[] { "on the test's thread", "in a task the test started" }, capture.Lines);
    }

    [Fact]
    public void ACaptureStopsHearingWhenDisposedEvenInTheTasksThatCopiedIt()
    {
        var capture = Log.Capture();
        var go = new ManualResetEventSlim();
        // Task.Run copies the flow while the capture is still open; the gate holds the line back
        // until after Dispose.
        var task = Task.Run(() => { go.Wait(); Log.Info("after the capture ended"); });
        Log.Info("while capturing");
        capture.Dispose();
        go.Set();
        task.Wait();
        Log.Info("after disposing");

        Assert.Equal(new[] { "while capturing" }, capture.Lines);
    }
}
