using PatrolDrive.Engine.Core;

namespace PatrolDrive.Game;

/// <summary>
/// Takes the host's answer to the garage's rewarded video on the receiver object "ClientIdeObject" and hands it to
/// the one pending request. Stands in for the game's kept channel receiver until it lands.
/// </summary>
public sealed class GarageVideoAnswer : Behaviour, IHostAnswerReceiver
{
    sealed class Slot { public Action<bool> pending; }

    /// <summary>The request waiting for its answer, or null.</summary>
    public static Action<bool> Pending { get => RuntimeState<Slot>.Current.pending; set => RuntimeState<Slot>.Current.pending = value; }

    public void callMsg(string info)
    {
        // An empty answer pays nothing and leaves the request waiting.
        if (string.IsNullOrEmpty(info) || Pending == null) { Log.Info($"garage video: answer \"{info}\" with nothing to reward"); return; }
        var done = Pending;
        Pending = null;
        done(true);
    }

    public void callFail(string info)
    {
        Log.Info("garage video: not watched: " + info);
        var done = Pending;
        Pending = null;
        done?.Invoke(false);
    }

    public void callChannel(string info) => Log.Info("garage video: channel answer ignored in the garage");
}
