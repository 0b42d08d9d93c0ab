/*
 * Checks the HostMethods names in both directions across HostBridge: which calls get through to
 * the host, and how its answers find the receiver. Make wires a runtime, a host that can answer
 * video requests and a receiver under a chosen object name. A call reaches the host at once, while
 * an answer waits in the bridge until rt.Frame.
 */
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Host;

namespace PatrolDrive.Game.Tests.Channel;

/// <summary>The game's host names as the engine's bridge takes them.</summary>
public class HostMethodsTests
{
    /// <summary>A host that answers video requests with whatever the test sets, as a phone's would after the video.</summary>
    sealed class VideoHost : IHostApplication
    {
        public readonly List<string> calls = new();
        /// <summary>
        /// Read at the moment of the call, so a test sets it before bridge.Call.
        /// </summary>
        public string videoAnswer = HostMethods.AnswerWatched;

        public void Call(HostBridge bridge, string method, string arg)
        {
            calls.Add(method);
            // BaseName lets the plain call and its Test variant share this branch. The argument
            // comes back as the answer's text, so a failed "reset" arrives as "fail:reset".
            if (HostMethods.BaseName(method) == HostMethods.Video) bridge.Enqueue(videoAnswer, arg);
        }
    }

    /// <summary>
    /// Prefixes each text with the kind of answer, so one list shows both which method was called
    /// and in what order.
    /// </summary>
    public class Receiver : Behaviour, IHostAnswerReceiver
    {
        public readonly List<string> got = new();
        public void callMsg(string s) => got.Add("msg:" + s);
        public void callFail(string s) => got.Add("fail:" + s);
        public void callChannel(string s) => got.Add("channel:" + s);
    }

    static (Runtime rt, HostBridge bridge, VideoHost host, Receiver receiver) Make(string receiverName = HostMethods.ReceiverName)
    {
        var rt = new Runtime();
        var host = new VideoHost();
        var bridge = HostBridge.Install(rt, host, HostMethods.Protocol);
        Receiver r = null;
        rt.LoadSceneNow(new SceneDefinition(0, "Host", _ => r = new GameObject(receiverName).AddComponent<Receiver>()));
        return (rt, bridge, host, r);
    }

    [Theory]
    [InlineData("ADShowVideo", true)]
    [InlineData("TestADShowVideo", true)]
    [InlineData("TestADInterstitial", true)]
    [InlineData("onChannelInfo", true)]
    [InlineData("YinSiZhengCe", true)]
    [InlineData("showIconNavtive", true)]
    [InlineData("adshowvideo", false)]
    [InlineData("TestTestADShowVideo", false)]
    [InlineData("callMsg", false)]
    [InlineData("Test", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OnlyTheKnownNamesAndTheirTestVariantsReachTheHost(string method, bool accepted)
    {
        var (_, bridge, host, _) = Make();
        using var log = Log.Capture();

        Assert.Equal(accepted, bridge.Call(method, "x"));

        Assert.Equal(accepted ? new[] { method } : Array.Empty<string>(), host.calls);
        // A null name is formatted as empty text, so the null and "" rows expect the same log
        // line.
        Assert.Equal(!accepted, log.Contains($"host: unknown method \"{method}\" ignored"));
    }

    [Fact]
    public void VideoAnswersReachTheReceiverObjectThroughItsInterface()
    {
        var (rt, bridge, host, receiver) = Make();
        host.videoAnswer = HostMethods.AnswerFailed;
        bridge.Call("TestADShowVideo", "reset");
        host.videoAnswer = HostMethods.AnswerWatched;
        bridge.Call(HostMethods.Video, "view");
        bridge.Enqueue(HostMethods.AnswerChannel, "{}");

        rt.Frame(1 / 60f);

        Assert.Equal(new[] { "fail:reset", "msg:view", "channel:{}" }, receiver.got);
    }

    [Fact]
    public void AnswersGoOnlyToTheObjectNamedClientIdeObject()
    {
        // The object carries a working receiver component but another name, which shows that the
        // bridge looks the target up by object name.
        var (rt, bridge, _, receiver) = Make(receiverName: "Receiver");
        using var log = Log.Capture();

        bridge.Enqueue(HostMethods.AnswerWatched, "refuel");
        rt.Frame(1 / 60f);

        Assert.Empty(receiver.got);
        Assert.True(log.Contains("host: answer \"callMsg\" dropped, there is no object named \"ClientIdeObject\""));
    }

    /// <summary>
    /// The prefix comes off only when a known name remains, and only once: "TestSomething" and
    /// "TestTestADShowVideo" come back whole.
    /// </summary>
    [Theory]
    [InlineData("TestADShowVideo", "ADShowVideo")]
    [InlineData("ADShowVideo", "ADShowVideo")]
    [InlineData("TestTestADShowVideo", "TestTestADShowVideo")]
    [InlineData("TestSomething", "TestSomething")]
    public void AHostHandlesATestVariantLikeItsCall(string method, string handledAs)
        => Assert.Equal(handledAs, HostMethods.BaseName(method));
}
