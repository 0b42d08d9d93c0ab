namespace PatrolDrive.Game;

/// <summary>
/// A component of the receiver object that takes the host's answers. A component that implements this is called
/// directly; otherwise the bridge calls the public method of the same name taking one text.
/// </summary>
public interface IHostAnswerReceiver
{
    void callMsg(string info);
    void callFail(string info);
    void callChannel(string info);
}
