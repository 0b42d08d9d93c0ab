using PatrolDrive.Engine.Host;

namespace PatrolDrive.Engine.Tests.Host;

/// <summary>A host that records every call and answers the calls the test scripts, with the call's own text.</summary>
public sealed class ScriptedHost : IHostApplication
{
    public readonly List<string> calls = new();
    /// <summary>The answer the host sends after each call, by method name; a call missing here gets none.</summary>
    public readonly Dictionary<string, string> answers = new();

    public void Call(HostBridge bridge, string method, string arg)
    {
        calls.Add($"{method}({arg})");
        if (answers.TryGetValue(method, out var answer)) bridge.Enqueue(answer, arg);
    }
}
