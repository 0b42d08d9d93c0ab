namespace PatrolDrive.Engine.Host;

/// <summary>
/// The application around the game: adverts, rewarded videos, alerts, the quit dialog, the privacy policy, the
/// more-games page and the distribution channel. It receives every accepted call and answers later through
/// <see cref="HostBridge.Enqueue"/> ("callMsg"/"callFail" after a video request, "callChannel" after a channel
/// request). On the desktop the executable itself plays this part.
/// </summary>
public interface IHostApplication
{
    /// <summary>One call by method name with its single text argument (never null).</summary>
    void Call(HostBridge bridge, string method, string arg);
}
