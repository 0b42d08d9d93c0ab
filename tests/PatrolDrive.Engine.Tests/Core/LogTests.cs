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
        Log.AddSink(broken);
        try
        {
            using var capture = Log.Capture();
            Log.Info("first line");
            Log.Info("second line");

            Assert.Contains("first line", capture.Lines);
            Assert.Contains("second line", capture.Lines);
            var notes = capture.Entries.Where(e => e.Text.Contains("BrokenSink failed to write a line (disk full)")).ToList();
            Assert.Single(notes);
            Assert.Equal(LogLevel.Error, notes[0].Level);
        }
        finally { Log.RemoveSink(broken); }
    }
}
