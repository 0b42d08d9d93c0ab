/*
 * Drives the desktop host through the bridge the game calls, without a window, and checks what
 * comes back. Make builds a runtime, a host on a temporary data folder, the bridge and a receiver
 * object; a test then sends a request, steps frames of fixed length and reads the receiver's list
 * or the host's open page, video or toasts. Nothing is answered by waiting on a real clock, so all
 * timings follow from frame counts.
 */
using System.Text.Json;
using PatrolDrive.Desktop.Host;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Host;
using PatrolDrive.Game;

namespace PatrolDrive.Desktop.Tests.Host;

public sealed class DesktopHostTests : IDisposable
{
    /// <summary>
    /// The test class is created anew for each case, so a settings file written in one case is not
    /// there in the next.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("patroldrive-desktophost-").FullName;

    public void Dispose()
    {
        // A file still held open must not fail a test that has passed; the folder is then left
        // behind.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Stands in for the game object that takes the host's answers. The tests do not call these
    /// methods themselves; each adds a prefix, so one list shows which kind of answer came, in what
    /// order and how often.
    /// </summary>
    public class Receiver : Behaviour
    {
        public readonly List<string> got = new();
        public void callMsg(string s) => got.Add("msg:" + s);
        public void callFail(string s) => got.Add("fail:" + s);
        public void callChannel(string s) => got.Add("channel:" + s);
    }

    (Runtime rt, HostBridge bridge, DesktopHost host, Receiver receiver) Make()
    {
        var rt = new Runtime();
        // One second of video is 60 of the frames stepped below.
        var host = new DesktopHost(rt, dir) { VideoSeconds = 1f };
        var bridge = HostBridge.Install(rt, host, HostMethods.Protocol);
        Receiver r = null;
        // The scene is built during this call, which is why the receiver is set by the time it is
        // returned.
        rt.LoadSceneNow(new SceneDefinition(0, "Game", _ =>
        {
            var go = new GameObject(HostMethods.ReceiverName);
            r = go.AddComponent<Receiver>();
            EngineObject.DontDestroyOnLoad(go);
        }));
        return (rt, bridge, host, r);
    }

    static void Frames(Runtime rt, int n) { for (int i = 0; i < n; i++) rt.Frame(1 / 60f); }

    [Fact]
    public void AVideoWatchedToTheEndAnswersCallMsgEvenWhileGameTimeIsStopped()
    {
        var (rt, bridge, host, receiver) = Make();
        Time.timeScale = 0f;  // the rewarded panels stop the game while the video runs
        bridge.Call("TestADShowVideo", "refuel");

        // 55 frames are about 0.92 s, just short of the video's end; the next 10 pass it at about
        // 1.08 s. With the time scale at 0 the countdown cannot run on scaled game time.
        Frames(rt, 55);
        Assert.Empty(receiver.got);
        Assert.Equal("refuel", host.VideoReward);
        Frames(rt, 10);

        Assert.Equal(new[] { "msg:refuel" }, receiver.got);
        Assert.Null(host.VideoReward);
    }

    [Fact]
    public void AVideoClosedEarlyAnswersCallFailOnce()
    {
        var (rt, bridge, host, receiver) = Make();
        bridge.Call(HostMethods.Video, "unlock");
        Frames(rt, 10);
        host.CloseVideo();
        host.CloseVideo();
        // Two seconds, well past the video's full length, so a reward still pending after the
        // close would show up as a second entry.
        Frames(rt, 120);

        Assert.Equal(new[] { "fail:video \"unlock\" closed before the end" }, receiver.got);
    }

    [Fact]
    public void ASecondVideoRequestRestartsTheCountdownWithOneAnswer()
    {
        var (rt, bridge, _, receiver) = Make();
        bridge.Call(HostMethods.Video, "reset");
        Frames(rt, 40);
        bridge.Call(HostMethods.Video, "view");
        // By now 80 frames have passed since the first request but only 40 since the second, so
        // silence proves the countdown began again. The next 30 bring the second to about 1.17 s,
        // and only its reward is answered.
        Frames(rt, 40);
        Assert.Empty(receiver.got);
        Frames(rt, 30);
        Assert.Equal(new[] { "msg:view" }, receiver.got);
    }

    [Fact]
    public void PressingTheCloseButtonOfTheVideoAnswersCallFail()
    {
        var (rt, bridge, host, receiver) = Make();
        PatrolDrive.Engine.UI.UiSystem.Install(rt);
        // A game button right under the close button must not take the same press.
        var gameClicks = 0;
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<PatrolDrive.Engine.UI.RectTransform>();
        canvas.AddComponent<PatrolDrive.Engine.UI.Canvas>();
        var pause = new GameObject("Pause", canvas.transform);
        // Stretched over the whole canvas, so it lies under the close button wherever that is
        // drawn.
        pause.AddComponent<PatrolDrive.Engine.UI.RectTransform>().Stretch();
        pause.AddComponent<PatrolDrive.Engine.UI.Image>();
        pause.AddComponent<PatrolDrive.Engine.UI.Button>().onClick.AddListener(() => gameClicks++);
        // Long enough that the video cannot end by itself during the few frames below; the answer
        // must come from the press.
        host.VideoSeconds = 30f;
        bridge.Call(HostMethods.Video, "collision");
        Frames(rt, 2);

        // The close button sits in the top-right corner; press and release it as a mouse would.
        rt.Input.Raw.pointer = new System.Numerics.Vector2(rt.ScreenWidth - 97, 50);
        rt.Input.Raw.mouseButtons[0] = true;
        Frames(rt, 1);
        rt.Input.Raw.mouseButtons[0] = false;
        Frames(rt, 2);

        Assert.Null(host.VideoReward);
        Assert.Equal(new[] { "fail:video \"collision\" closed before the end" }, receiver.got);
        Assert.Equal(0, gameClicks);

        // With the video gone the game's button takes presses again.
        rt.Input.Raw.mouseButtons[0] = true;
        // The pointer has not moved, so this press lands on the same spot as the one that closed
        // the video.
        Frames(rt, 1);
        rt.Input.Raw.mouseButtons[0] = false;
        Frames(rt, 1);
        Assert.Equal(1, gameClicks);
    }

    /// <summary>
    /// A null file means none exists yet. "[1, 2]" is valid JSON but not an object, and is refused
    /// just like text that does not parse.
    /// </summary>
    [Theory]
    [InlineData(null, DesktopHost.DefaultChannelJson)]
    [InlineData("{ \"channelName\": \"oppo\", \"moreGames\": true }", "{ \"channelName\": \"oppo\", \"moreGames\": true }")]
    [InlineData("[1, 2]", "")]
    [InlineData("{ not json", "")]
    public void TheChannelAnswerComesFromTheSettingsFileAndABrokenOneIsAnEmptyAnswer(string file, string expected)
    {
        var path = Path.Combine(dir, DesktopHost.ChannelFileName);
        // Written before the host is made, so the host finds it in place as on a later run.
        if (file != null) File.WriteAllText(path, file);
        var (rt, bridge, _, receiver) = Make();
        using var log = Log.Capture();

        bridge.Call(HostMethods.ChannelInfo, "");
        rt.Frame(1 / 60f);

        Assert.Equal(new[] { "channel:" + expected }, receiver.got);
        bool broken = expected.Length == 0;
        Assert.Equal(broken, log.ContainsFragment("answering the channel request with no settings"));
        // The first run leaves the defaults in the data folder for the player or a distributor to edit.
        Assert.True(File.Exists(path));
        // The default is compared without surrounding white space; a file that was already there
        // must stay exactly as it was, even a broken one.
        if (file == null) Assert.Equal(DesktopHost.DefaultChannelJson, File.ReadAllText(path).Trim());
        else Assert.Equal(file, File.ReadAllText(path));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void TheQuitCallAsksFirst(bool confirmed, bool quits)
    {
        var (rt, bridge, host, _) = Make();
        bridge.Call(HostMethods.Quit, "");
        Assert.Equal(DesktopHost.Page.Quit, host.OpenPage);
        // The request alone only opens the page; quitting waits for the answer given to ClosePage.
        Assert.False(rt.QuitRequested);

        host.ClosePage(confirmed);

        Assert.Equal(DesktopHost.Page.None, host.OpenPage);
        Assert.Equal(quits, rt.QuitRequested);
    }

    [Fact]
    public void AlertsAreToastsThatFadeAfterTheirTime()
    {
        var (rt, bridge, host, _) = Make();
        host.ToastSeconds = 0.5f;
        bridge.Call(HostMethods.Alert, "没有足够的星星 Not enough stars");
        // With a toast time of 0.5 s, 20 frames (0.33 s) leave it showing and 40 (0.67 s) are past
        // its end.
        Frames(rt, 20);
        Assert.Equal("没有足够的星星 Not enough stars", Assert.Single(host.Toasts).text);
        Frames(rt, 20);
        Assert.Empty(host.Toasts);
    }
}
