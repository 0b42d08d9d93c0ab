namespace PatrolDrive.Game;

/// <summary>
/// The game's advert moments and requests towards the host, each one host call. <see cref="RequestVideo"/> is
/// the rewarded video: the host shows it and answers once, watched to the end or not.
/// </summary>
public static class AdShow
{
    public static void AdCom() => ClientIdeSystem.Control(ClientIde.Native, "101");
    public static void AdPause() { AdCom(); ClientIdeSystem.Control(ClientIde.TestInterstitial, ""); }
    public static void AdLoad() => ClientIdeSystem.Control(ClientIde.Native, "102");
    public static void AdLoadEnd() => ClientIdeSystem.Control(ClientIde.Native, "144");
    public static void AdLevelChoose() => ClientIdeSystem.Control(ClientIde.Native, "105");
    public static void AdHome() => ClientIdeSystem.Control(ClientIde.Native, "106");
    public static void AdInGame() => ClientIdeSystem.Control(ClientIde.Native, "108");
    public static void AdQuit() => ClientIdeSystem.Control(ClientIde.Quit, "");
    public static void AdLogout() => ClientIdeSystem.Control(ClientIde.Logout, "");
    public static void AdYscl() => ClientIdeSystem.Control(ClientIde.Yscl, "");
    public static void AdMore() => ClientIdeSystem.Control(ClientIde.MoreExciting, "");

    /// <summary>A short message from the host, in the player's language.</summary>
    public static void AdAlert(string ch, string en)
        => ClientIdeSystem.Control(ClientIde.Alert, LanguageManager.mLanguage == Language.Chinese ? ch : en);

    /// <summary>Asks for the channel; on the answer the oppo channel gets the host's quit dialog, every other runs <paramref name="action"/>.</summary>
    public static void AdQuitFrom(Action action)
        => ClientIdeSystem.Control(ClientIde.ChannelInfo, (ChannelObj channel) =>
        {
            if (channel.initChannel == Channel.oppo) AdQuit();
            else action?.Invoke();
        });

    /// <summary>The reward names the host is asked for.</summary>
    public const string RewardRefuel = "refuel", RewardCollision = "collision", RewardReset = "reset", RewardView = "view", RewardUnlock = "unlock";

    /// <summary>
    /// Asks the host for a rewarded video paying for <paramref name="reward"/> (one of the reward names above).
    /// <paramref name="done"/> hears once whether it was watched to the end; a later request replaces an
    /// unanswered one, whose callback is then never called.
    /// </summary>
    public static void RequestVideo(string reward, Action<bool> done)
        => ClientIdeSystem.Control(ClientIde.Video, reward ?? "", test: true, done);

    /// <summary>The channel settings, asked of the host afresh; <paramref name="done"/> hears the answer.</summary>
    public static void RequestChannel(Action<ChannelObj> done) => ClientIdeSystem.Control(ClientIde.ChannelInfo, done);
}
