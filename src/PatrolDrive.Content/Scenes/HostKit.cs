using PatrolDrive.Game;

namespace PatrolDrive.Content.Scenes;

/// <summary>What a scene needs of the host: the receiver of its answers, made once and kept for the run.</summary>
public static class HostKit
{
    public static ClientIdeMessage Receiver() => ClientIdeMessage.Ensure();
}
