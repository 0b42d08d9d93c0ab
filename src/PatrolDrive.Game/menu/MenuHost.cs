using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Host;

namespace PatrolDrive.Game;

/// <summary>
/// The menu's calls to the host application: the advert moments of the title, the character choice and the map
/// choice, the alerts, and the garage's one rewarded-video request, all through the game's channel
/// (<see cref="AdShow"/>). Every host call of the menu goes through here.
/// </summary>
public static class MenuHost
{
    public static void AdCom() => AdShow.AdCom();
    public static void AdLoad() => AdShow.AdLoad();
    public static void AdLoadEnd() => AdShow.AdLoadEnd();
    public static void AdLevelChoose() => AdShow.AdLevelChoose();
    public static void AdHome() => AdShow.AdHome();
    public static void AdInGame() => AdShow.AdInGame();

    /// <summary>A short message from the host in the player's language.</summary>
    public static void AdAlert(string zh, string en) => AdShow.AdAlert(zh, en);

    /// <summary>
    /// Asks the host for a rewarded video; <paramref name="done"/> hears true when it was watched to the end.
    /// The answer comes back to the kept receiver "ClientIdeObject"; a newer request replaces an unanswered one,
    /// so one answer rewards once.
    /// </summary>
    public static void RequestVideo(string reward, Action<bool> done)
    {
        if (HostBridge.Current == null)
        {
            // Without a host no answer would ever come: the video counts as not watched.
            Log.Info($"menu: no host for the video \"{reward}\"; it counts as not watched");
            done?.Invoke(false);
            return;
        }
        AdShow.RequestVideo(reward, done);
    }
}
