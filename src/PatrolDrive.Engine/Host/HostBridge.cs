using System.Collections.Concurrent;
using System.Reflection;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Host;

/// <summary>
/// The bridge between the game and its host application. Outgoing calls go by method name with one text and are
/// accepted only for the names of the game's <see cref="HostProtocol"/>. Answers are queued (from any thread) and
/// delivered at the start of the next frame to the protocol's receiver object, and only for the answers in its
/// fixed table, so a host can never make the game run an arbitrary method.
/// </summary>
public sealed class HostBridge : IRuntimeSystem
{
    readonly Runtime runtime;
    readonly ConcurrentQueue<(string method, string arg)> answers = new();
    readonly List<Behaviour> receiverComponents = new(4);

    public IHostApplication Host { get; set; }
    /// <summary>The names the game and its host agree on.</summary>
    public HostProtocol Protocol { get; private set; }
    public int PendingAnswers => answers.Count;

    HostBridge(Runtime rt, IHostApplication host, HostProtocol protocol)
    {
        runtime = rt;
        Host = host;
        Protocol = protocol;
        rt.FrameStarting += DeliverAnswers;
    }

    /// <summary>Creates the bridge of <paramref name="rt"/> and adds it to its systems (a second call sets the host and protocol of the one there).</summary>
    public static HostBridge Install(Runtime rt, IHostApplication host, HostProtocol protocol)
    {
        ArgumentNullException.ThrowIfNull(rt);
        ArgumentNullException.ThrowIfNull(protocol);
        var existing = rt.GetSystem<HostBridge>();
        if (existing != null) { existing.Host = host; existing.Protocol = protocol; return existing; }
        var bridge = new HostBridge(rt, host, protocol);
        rt.AddSystem(bridge);
        return bridge;
    }

    /// <summary>The bridge of the current runtime, or null when none was installed.</summary>
    public static HostBridge Current => Runtime.Current?.GetSystem<HostBridge>();

    /// <summary>
    /// Sends one call to the host. Unknown method names are logged and ignored (false). An error raised by the
    /// host itself reaches the caller.
    /// </summary>
    public bool Call(string method, string arg)
    {
        if (!Protocol.IsMethod(method))
        {
            Log.Warning($"host: unknown method \"{method}\" ignored");
            return false;
        }
        if (Host == null)
        {
            Log.Warning($"host: no host application to take \"{method}\"");
            return false;
        }
        Host.Call(this, method, arg ?? "");
        return true;
    }

    /// <summary>Queues an answer from the host; it reaches the receiver at the start of the next frame.</summary>
    public void Enqueue(string method, string arg)
    {
        if (!Protocol.IsAnswer(method))
        {
            Log.Warning($"host: unknown answer \"{method}\" dropped");
            return;
        }
        answers.Enqueue((method, arg ?? ""));
    }

    /// <summary>Delivers what was queued before this frame; answers queued while delivering wait for the next frame.</summary>
    internal void DeliverAnswers()
    {
        int n = answers.Count;
        for (int i = 0; i < n && answers.TryDequeue(out var a); i++) Deliver(a.method, a.arg);
    }

    void Deliver(string method, string arg)
    {
        var name = Protocol.ReceiverName;
        var receiver = runtime.Find(name);
        if (receiver == null)
        {
            Log.Warning($"host: answer \"{method}\" dropped, there is no object named \"{name}\"");
            return;
        }
        receiver.GetComponents(receiverComponents);
        bool delivered = false;
        foreach (var b in receiverComponents)
        {
            if (!b.isActiveAndEnabled) continue;
            try
            {
                if (Protocol.DeliverDirect(method, b, arg)) { delivered = true; continue; }
                var m = Messaging.Resolve(b.GetType(), method, typeof(string));
                if (m == null) continue;
                m.Invoke(b, new object[] { arg });
                delivered = true;
            }
            catch (Exception e)
            {
                var inner = e is TargetInvocationException t ? t.InnerException : e;
                Log.Error($"host: {b.GetType().Name}.{method} failed: {inner}");
                delivered = true;
            }
        }
        receiverComponents.Clear();
        if (!delivered) Log.Warning($"host: \"{name}\" has no component taking \"{method}\"");
    }
}
