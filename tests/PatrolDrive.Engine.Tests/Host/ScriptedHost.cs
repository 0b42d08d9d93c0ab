using PatrolDrive.Engine.Host;

namespace PatrolDrive.Engine.Tests.Host;

/// <summary>A host that records every call and answers video and channel requests with whatever the test scripts.</summary>
public sealed class ScriptedHost : IHostApplication
{
    public readonly List<string> calls = new();
    /// <summary>The answer to the next video request: "callMsg", "callFail" or null for no answer.</summary>
    public string videoAnswer = HostMethods.AnswerWatched;
    public string channelJson = "{}";

    public void Call(HostBridge bridge, string method, string arg)
    {
        calls.Add($"{method}({arg})");
        switch (HostMethods.BaseName(method))
        {
            case HostMethods.Video when videoAnswer != null: bridge.Enqueue(videoAnswer, arg); break;
            case HostMethods.ChannelInfo: bridge.Enqueue(HostMethods.AnswerChannel, channelJson); break;
        }
    }
}
