using System.Diagnostics;
using System.Text.RegularExpressions;
using PatrolDrive.Desktop.Host;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Desktop.Tests.Host;

public class SceneTimingsTests
{
    static long Ms(double ms) => (long)Math.Round(ms * Stopwatch.Frequency / 1000.0);

    [Fact]
    public void ASceneSwitchIsTimedFromTheRequestAndFromTheLastFrameBeforeItToTheFirstFramePresented()
    {
        var rt = new Runtime();
        rt.RegisterScene(new SceneDefinition(0, "Title", _ => { }));
        rt.RegisterScene(new SceneDefinition(1, "Menu", _ => { }));
        long now = 0;
        var timings = new SceneTimings(rt, () => now);
        using var log = Log.Capture();
        rt.LoadSceneNow(0);

        // The loop's view: a frame runs, then is presented a few milliseconds later, then the pacer waits.
        void Frame(double presentedAtMs) { rt.Frame(1f / 60f); now = Ms(presentedAtMs); timings.FrameEnded(now); }
        Frame(20);
        Frame(40);
        // The title's timer asks for the menu during a frame at 50 ms; that frame still shows the title (presented
        // at 57 ms) and loads the menu at its end; the menu's first frame is presented at 90 ms.
        now = Ms(50);
        rt.RequestLoad(1);
        Frame(57);
        Frame(90);
        // Its first second, with one hitch of 80 ms.
        double t = 90;
        for (int i = 0; i < 70; i++) { t += i == 10 ? 80 : 16.7; Frame(t); }

        var line = log.Lines.Single(l => l.StartsWith("scene 1 first frame"));
        var m = Regex.Match(line, @"after start, (\d+\.\d+) s after its load was asked for, (\d+\.\d+) s after the frame before it; slowest frame in its first 1\.0 s: (\d+) ms, median (\d+) ms$");
        Assert.True(m.Success, line);
        Assert.Equal(("0.040", "0.033", "80", "17"), (m.Groups[1].Value, m.Groups[2].Value, m.Groups[3].Value, m.Groups[4].Value));
        // The title was loaded before any frame: neither a request nor a frame before it.
        Assert.Contains(log.Lines, l => Regex.IsMatch(l, @"^scene 0 first frame at \d+\.\d+ s after start; slowest frame in its first 0\.0 s: 20 ms, median 20 ms$"));
    }
}
