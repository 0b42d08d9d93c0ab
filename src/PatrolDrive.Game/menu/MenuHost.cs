using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Host;

namespace PatrolDrive.Game;

/// <summary>
/// The menu's calls to the host application: the advert moments of the title, the character choice and the map
/// choice, the alerts, and the garage's one rewarded-video request. Every host call of the menu goes through here.
/// </summary>
public static class MenuHost
{
    public static void AdCom() => Native("101");
    public static void AdLoad() => Native("102");
    public static void AdLoadEnd() => Native("144");
    public static void AdLevelChoose() => Native("105");
    public static void AdHome() => Native("106");
    public static void AdInGame() => Native("108");

    /// <summary>A short message from the host in the player's language.</summary>
    public static void AdAlert(string zh, string en) => Call(HostMethods.Alert, LanguageManager.mLanguage == Language.Chinese ? zh : en);

    /// <summary>
    /// Asks the host for a rewarded video; <paramref name="done"/> hears true when it was watched to the end.
    /// The answer comes back to the receiver object (<see cref="GarageVideoAnswer"/>); a newer request replaces an
    /// unanswered one, so one answer rewards once.
    /// </summary>
    public static void RequestVideo(string reward, Action<bool> done)
    {
        GarageVideoAnswer.Pending = done;
        if (!Call(HostMethods.TestPrefix + HostMethods.Video, reward))
        {
            // Without a host no answer would ever come: the video counts as not watched.
            GarageVideoAnswer.Pending = null;
            done?.Invoke(false);
        }
    }

    static void Native(string code) => Call(HostMethods.Native, code);

    static bool Call(string method, string arg)
    {
        var bridge = HostBridge.Current;
        if (bridge == null)
        {
            Log.Info($"menu: no host for {method} {arg}".TrimEnd());
            return false;
        }
        return bridge.Call(method, arg);
    }
}
