using System.Diagnostics;

namespace PatrolDrive.Desktop.Host;

/// <summary>
/// Holds the window's frames to a steady rate. Each frame has a slot of one period; the pacer waits out what is
/// left of the slot, so when the machine keeps up the mean rate is exactly the target. A frame that ran over
/// shortens the next slot (its time is made up), but one more than a whole frame late starts a new schedule,
/// so a long hitch is not followed by a burst of frames. It sleeps most of the wait and yields the last
/// millisecond, since a sleep can oversleep by about that much. After a scene load (<see cref="StartOver"/>) the
/// next frame starts at once and the schedule goes on from it: the new scene's first picture is not held back
/// for the rest of the old scene's slot.
/// </summary>
public sealed class FramePacer
{
    readonly long period;
    long deadline = -1;
    bool startOver;

    public FramePacer(double framesPerSecond)
    {
        if (!(framesPerSecond > 0)) throw new ArgumentOutOfRangeException(nameof(framesPerSecond), framesPerSecond, "a frame rate is more than 0");
        period = (long)Math.Round(Stopwatch.Frequency / framesPerSecond);
    }

    /// <summary>The next wait returns at once and starts a new schedule from that moment.</summary>
    public void StartOver() => startOver = true;

    /// <summary>Waits for the end of the current frame's slot; returns the milliseconds it waited.</summary>
    public double WaitForNextFrame()
    {
        long now = Stopwatch.GetTimestamp();
        if (startOver)
        {
            startOver = false;
            deadline = now;
            return 0;
        }
        deadline = deadline < 0 ? now + period : deadline + period;
        if (now >= deadline)
        {
            if (now - deadline > period) deadline = now;
            return 0;
        }
        long start = now;
        while (true)
        {
            long left = deadline - Stopwatch.GetTimestamp();
            if (left <= 0) break;
            double leftMs = left * 1000.0 / Stopwatch.Frequency;
            if (leftMs > 1.5) Thread.Sleep((int)(leftMs - 1.0));
            else Thread.Yield();
        }
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
}
