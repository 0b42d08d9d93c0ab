/*
 * Checks the bridge between game and host in both directions. Calls go out through
 * HostBridge.Call, which passes on only names listed in the protocol. Answers are queued and
 * delivered at a frame to the object with the receiver's name: directly when the protocol's
 * delegate accepts the component, otherwise through the public method of the answer's name. Make
 * builds a runtime, a scripted host and a receiver for each test, and the receiver's `got` list
 * shows what arrived and in which order.
 */
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Host;

namespace PatrolDrive.Engine.Tests.Host;

public class HostBridgeTests
{
    /// <summary>The direct way into a receiver, as a game defines it for its answers.</summary>
    public interface ITestReceiver
    {
        void done(string s);
        void failed(string s);
    }

    /// <summary>
    /// The protocol looks for this name and Make gives it to the object by default; the two must
    /// match for delivery.
    /// </summary>
    const string Receiver = "HostReceiver";

    // A protocol of the test's own: three calls, and three answers of which "info" has no direct delivery.
    static readonly HostProtocol Protocol = new(Receiver, new[] { "Show", "TestShow", "Ask" }, new Dictionary<string, HostAnswer>
    {
        ["done"] = (c, s) => { if (c is not ITestReceiver r) return false; r.done(s); return true; },
        ["failed"] = (c, s) => { if (c is not ITestReceiver r) return false; r.failed(s); return true; },
        ["info"] = null,
    });

    /// <summary>A receiver found by name: answers arrive through plain public methods.</summary>
    public class PlainReceiver : Behaviour
    {
        public readonly List<string> got = new();
        public void done(string s) => got.Add("done:" + s);
        public void failed(string s) => got.Add("failed:" + s);
        public void info(string s) => got.Add("info:" + s);
        // Not an answer of the protocol: a host must never reach it.
        public void SetActiveFalse(string s) { got.Add("hijack:" + s); gameObject.SetActive(false); }
        /// <summary>
        /// Shares its name with a call of the protocol, so a test can show that a matching method
        /// alone does not make an answer.
        /// </summary>
        public void Show(string s) => got.Add("show:" + s);
    }

    public class TypedReceiver : Behaviour, ITestReceiver
    {
        public readonly List<string> got = new();
        public Action<string> onDone;
        /// <summary>
        /// Records before running the hook, so an answer whose hook throws still shows up in the
        /// list.
        /// </summary>
        public void done(string s) { got.Add("direct done:" + s); onDone?.Invoke(s); }
        public void failed(string s) => got.Add("direct failed:" + s);
        /// <summary>
        /// Not part of ITestReceiver, so this can only be reached by name.
        /// </summary>
        public void info(string s) => got.Add("info:" + s);
    }

    /// <summary>
    /// A different name leaves the scene without a receiver the bridge can find, while the test
    /// still holds the component.
    /// </summary>
    static (Runtime rt, HostBridge bridge, ScriptedHost host) Make<T>(out T receiver, string name = Receiver) where T : Behaviour, new()
    {
        var rt = new Runtime();
        var host = new ScriptedHost();
        var bridge = HostBridge.Install(rt, host, Protocol);
        T r = null;
        // LoadSceneNow runs the builder before it returns, so r is set when it is copied to the
        // out parameter.
        rt.LoadSceneNow(new SceneDefinition(0, "Host", _ => r = new GameObject(name).AddComponent<T>()));
        receiver = r;
        return (rt, bridge, host);
    }

    [Theory]
    [InlineData("Show", true)]
    [InlineData("TestShow", true)]
    [InlineData("Ask", true)]
    [InlineData("show", false)]
    [InlineData("TestAsk", false)]      // only the names the game lists, no variants made up by the bridge
    [InlineData("done", false)]         // an answer is not a call
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OnlyTheGamesMethodNamesReachTheHost(string method, bool accepted)
    {
        // Built before the capture opens, so the log holds only what the call writes.
        var (_, bridge, host) = Make<PlainReceiver>(out _);
        using var log = Log.Capture();

        Assert.Equal(accepted, bridge.Call(method, "x"));

        Assert.Equal(accepted ? new[] { $"{method}(x)" } : Array.Empty<string>(), host.calls);
        // A null name is formatted as empty text, so the null and "" cases expect the same
        // message.
        Assert.Equal(!accepted, log.Contains($"host: unknown method \"{method}\" ignored"));
    }

    [Theory]
    [InlineData("done", "refuel", "done:refuel")]
    [InlineData("failed", "closed", "failed:closed")]
    [InlineData("info", "{\"channelName\":\"oppo\"}", "info:{\"channelName\":\"oppo\"}")]
    public void AnswersArriveAtTheStartOfTheNextFrameThroughThePublicMethodOfTheirName(string answer, string text, string expected)
    {
        var (rt, bridge, _) = Make<PlainReceiver>(out var receiver);
        bridge.Enqueue(answer, text);
        // Enqueue only stores the answer; nothing reaches the receiver outside a frame.
        Assert.Empty(receiver.got);

        rt.Frame(1 / 60f);

        Assert.Equal(new[] { expected }, receiver.got);
        // A second frame shows that a delivered answer leaves the queue and is not repeated.
        rt.Frame(1 / 60f);
        Assert.Single(receiver.got);
    }

    [Fact]
    public void AReceiverTakingTheGamesInterfaceIsAnsweredDirectlyAndByNameWhereTheTableHasNoDirectWay()
    {
        var (rt, bridge, host) = Make<TypedReceiver>(out var receiver);
        // The scripted host replies to a call with the answer named here and passes the call's
        // text along: "TestShow" with "reset" comes back as "failed" with "reset".
        host.answers["TestShow"] = "failed";
        host.answers["Show"] = "done";
        host.answers["Ask"] = "info";
        bridge.Call("TestShow", "reset");
        bridge.Call("Show", "view");
        bridge.Call("Ask", "channel");

        rt.Frame(1 / 60f);

        // Delivery keeps the order of the calls, even where direct and by-name answers mix.
        Assert.Equal(new[] { "direct failed:reset", "direct done:view", "info:channel" }, receiver.got);
    }

    [Theory]
    [InlineData("SetActiveFalse")]
    [InlineData("OnDestroy")]
    [InlineData("Show")]       // a call name is not an answer, even where the receiver has such a method
    [InlineData("Done")]
    [InlineData("")]
    [InlineData(null)]
    public void AnAnswerOutsideTheTableNeverReachesTheReceiver(string method)
    {
        var (rt, bridge, _) = Make<PlainReceiver>(out var receiver);
        using var log = Log.Capture();

        bridge.Enqueue(method, "boom");
        rt.Frame(1 / 60f);

        Assert.Empty(receiver.got);
        // SetActiveFalse would have switched the object off, so this catches a call that got
        // through.
        Assert.True(receiver.gameObject.activeSelf);
        Assert.True(log.Contains($"host: unknown answer \"{method}\" dropped"));
        // An unknown answer is removed, not kept for another try.
        Assert.Equal(0, bridge.PendingAnswers);
    }

    [Fact]
    public void AnswerWithoutReceiverIsLoggedAndDropped()
    {
        var (rt, bridge, _) = Make<PlainReceiver>(out var receiver, name: "SomethingElse");
        using var log = Log.Capture();

        bridge.Enqueue("done", "refuel");
        rt.Frame(1 / 60f);
        // Gives the object the right name one frame too late; the answer must already be gone.
        receiver.gameObject.name = Receiver;
        rt.Frame(1 / 60f);

        Assert.Empty(receiver.got);
        Assert.True(log.Contains($"host: answer \"done\" dropped, there is no object named \"{Receiver}\""));
    }

    [Fact]
    public void AnswerQueuedWhileDeliveringWaitsForTheNextFrame()
    {
        var (rt, bridge, host) = Make<TypedReceiver>(out var receiver);
        host.answers["Show"] = "done";
        // The reward callback asks for another video at once; its answer must not arrive in the same delivery.
        receiver.onDone = s => { if (s == "first") bridge.Call("Show", "second"); };
        bridge.Call("Show", "first");

        rt.Frame(1 / 60f);
        // Delivering "first" runs the hook, which queues "second" in the middle of the delivery.
        // Handling it in the same pass could loop without end if each answer asked for another.
        Assert.Equal(new[] { "direct done:first" }, receiver.got);
        rt.Frame(1 / 60f);
        Assert.Equal(new[] { "direct done:first", "direct done:second" }, receiver.got);
    }

    [Fact]
    public void AFailingReceiverIsLoggedAndLaterAnswersStillArrive()
    {
        var (rt, bridge, _) = Make<TypedReceiver>(out var receiver);
        // Only "bad" throws; "after" uses the other answer and must arrive in the same frame.
        receiver.onDone = s => { if (s == "bad") throw new InvalidOperationException("no pending callback"); };
        using var log = Log.Capture();

        bridge.Enqueue("done", "bad");
        bridge.Enqueue("failed", "after");
        rt.Frame(1 / 60f);

        // "bad" is listed because the receiver records it before throwing.
        Assert.Equal(new[] { "direct done:bad", "direct failed:after" }, receiver.got);
        Assert.True(log.ContainsFragment("host: TypedReceiver.done failed: System.InvalidOperationException: no pending callback"));
    }

    [Fact]
    public void InstallingAgainKeepsOneBridgeWithTheNewHostAndProtocol()
    {
        var (rt, first, _) = Make<PlainReceiver>(out _);
        var other = new HostProtocol(Receiver, new[] { "Other" }, new Dictionary<string, HostAnswer>());
        var host = new ScriptedHost();

        // The same runtime gets a second install, which must replace the host and protocol inside
        // the existing bridge, so references held elsewhere stay valid.
        var again = HostBridge.Install(rt, host, other);

        Assert.Same(first, again);
        // "Show" belonged to the first protocol only, so refusing it proves that the lists were
        // replaced and not merged.
        Assert.False(again.Call("Show", "x"));
        Assert.True(again.Call("Other", "y"));
        Assert.Equal(new[] { "Other(y)" }, host.calls);
    }
}
