namespace PatrolDrive.Engine.Host;

/// <summary>
/// The application around the game (on a phone, the one that shows adverts and dialogs). It receives every call
/// the bridge accepts and answers later through <see cref="HostBridge.Enqueue"/> with one of the answers of the
/// game's <see cref="HostProtocol"/>. On the desktop the executable itself plays this part.
/// </summary>
public interface IHostApplication
{
    /// <summary>One call by method name with its single text argument (never null).</summary>
    void Call(HostBridge bridge, string method, string arg);
}
