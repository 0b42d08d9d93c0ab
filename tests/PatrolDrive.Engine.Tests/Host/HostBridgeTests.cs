using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Host;

namespace PatrolDrive.Engine.Tests.Host;

public class HostBridgeTests
{
    /// <summary>A receiver found by name: answers arrive through plain public methods.</summary>
    public class PlainReceiver : Behaviour
    {
        public readonly List<string> got = new();
        public void callMsg(string s) => got.Add("msg:" + s);
        public void callFail(string s) => got.Add("fail:" + s);
        public void callChannel(string s) => got.Add("channel:" + s);
        // Not an answer method: a host must never reach it.
        public void SetActiveFalse(string s) { got.Add("hijack:" + s); gameObject.SetActive(false); }
    }

    public class TypedReceiver : Behaviour, IHostAnswerReceiver
    {
        public readonly List<string> got = new();
        public Action<string> onMsg;
        public void callMsg(string s) { got.Add("msg:" + s); onMsg?.Invoke(s); }
        public void callFail(string s) => got.Add("fail:" + s);
        public void callChannel(string s) => got.Add("channel:" + s);
    }

    static (Runtime rt, HostBridge bridge, ScriptedHost host) Make<T>(out T receiver, string name = HostBridge.ReceiverName) where T : Behaviour, new()
    {
        var rt = new Runtime();
        var host = new ScriptedHost();
        var bridge = HostBridge.Install(rt, host);
        T r = null;
        rt.LoadSceneNow(new SceneDefinition(0, "Host", _ => r = new GameObject(name).AddComponent<T>()));
        receiver = r;
        return (rt, bridge, host);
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
    public void OnlyKnownMethodsReachTheHost(string method, bool accepted)
    {
        var (_, bridge, host) = Make<PlainReceiver>(out _);
        using var log = Log.Capture();

        Assert.Equal(accepted, bridge.Call(method, "x"));

        Assert.Equal(accepted ? new[] { $"{method}(x)" } : Array.Empty<string>(), host.calls);
        Assert.Equal(!accepted, log.Contains($"host: unknown method \"{method}\" ignored"));
    }

    [Theory]
    [InlineData("callMsg", "refuel", "msg:refuel")]
    [InlineData("callFail", "closed", "fail:closed")]
    [InlineData("callChannel", "{\"channelName\":\"oppo\"}", "channel:{\"channelName\":\"oppo\"}")]
    public void AnswersArriveAtTheStartOfTheNextFrame(string answer, string text, string expected)
    {
        var (rt, bridge, _) = Make<PlainReceiver>(out var receiver);
        bridge.Enqueue(answer, text);
        Assert.Empty(receiver.got);

        rt.Frame(1 / 60f);

        Assert.Equal(new[] { expected }, receiver.got);
        rt.Frame(1 / 60f);
        Assert.Single(receiver.got);
    }

    [Fact]
    public void VideoRequestIsAnsweredThroughTheReceiverInterface()
    {
        var (rt, bridge, host) = Make<TypedReceiver>(out var receiver);
        host.videoAnswer = HostMethods.AnswerFailed;
        bridge.Call("TestADShowVideo", "reset");
        host.videoAnswer = HostMethods.AnswerWatched;
        bridge.Call("ADShowVideo", "view");

        rt.Frame(1 / 60f);

        Assert.Equal(new[] { "fail:reset", "msg:view" }, receiver.got);
    }

    [Theory]
    [InlineData("SetActiveFalse")]
    [InlineData("OnDestroy")]
    [InlineData("callmsg")]
    [InlineData("")]
    public void AnAnswerOutsideTheTableNeverReachesTheReceiver(string method)
    {
        var (rt, bridge, _) = Make<PlainReceiver>(out var receiver);
        using var log = Log.Capture();

        bridge.Enqueue(method, "boom");
        rt.Frame(1 / 60f);

        Assert.Empty(receiver.got);
        Assert.True(receiver.gameObject.activeSelf);
        Assert.True(log.Contains($"host: unknown answer \"{method}\" dropped"));
    }

    [Fact]
    public void AnswerWithoutReceiverIsLoggedAndDropped()
    {
        var (rt, bridge, _) = Make<PlainReceiver>(out var receiver, name: "SomethingElse");
        using var log = Log.Capture();

        bridge.Enqueue(HostMethods.AnswerWatched, "refuel");
        rt.Frame(1 / 60f);
        receiver.gameObject.name = HostBridge.ReceiverName;
        rt.Frame(1 / 60f);

        Assert.Empty(receiver.got);
        Assert.True(log.Contains("host: answer \"callMsg\" dropped, there is no object named \"ClientIdeObject\""));
    }

    [Fact]
    public void AnswerQueuedWhileDeliveringWaitsForTheNextFrame()
    {
        var (rt, bridge, _) = Make<TypedReceiver>(out var receiver);
        // The reward callback asks for another video at once; its answer must not arrive in the same delivery.
        receiver.onMsg = s => { if (s == "first") bridge.Call(HostMethods.Video, "second"); };
        bridge.Call(HostMethods.Video, "first");

        rt.Frame(1 / 60f);
        Assert.Equal(new[] { "msg:first" }, receiver.got);
        rt.Frame(1 / 60f);
        Assert.Equal(new[] { "msg:first", "msg:second" }, receiver.got);
    }

    [Fact]
    public void AFailingReceiverIsLoggedAndLaterAnswersStillArrive()
    {
        var (rt, bridge, _) = Make<TypedReceiver>(out var receiver);
        receiver.onMsg = s => { if (s == "bad") throw new InvalidOperationException("no pending callback"); };
        using var log = Log.Capture();

        bridge.Enqueue(HostMethods.AnswerWatched, "bad");
        bridge.Enqueue(HostMethods.AnswerFailed, "after");
        rt.Frame(1 / 60f);

        Assert.Equal(new[] { "msg:bad", "fail:after" }, receiver.got);
        Assert.True(log.ContainsFragment("host: TypedReceiver.callMsg failed: System.InvalidOperationException: no pending callback"));
    }
}
