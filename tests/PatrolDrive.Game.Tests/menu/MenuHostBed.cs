using PatrolDrive.Engine.Host;

namespace PatrolDrive.Game.Tests.Menu;

/// <summary>A host application for the menu's tests: records each call and answers video requests as set.</summary>
public sealed class RecordingHost : IHostApplication
{
    public readonly List<string> Calls = new();
    /// <summary>The answer to a video request ("callMsg", "callFail"), or null for no answer.</summary>
    public string VideoAnswer = HostMethods.AnswerWatched;

    public void Call(HostBridge bridge, string method, string arg)
    {
        Calls.Add(method + " " + arg);
        if (HostMethods.BaseName(method) == HostMethods.Video && VideoAnswer != null) bridge.Enqueue(VideoAnswer, arg);
    }
}
