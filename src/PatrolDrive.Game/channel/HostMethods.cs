using PatrolDrive.Engine.Host;

namespace PatrolDrive.Game;

/// <summary>
/// The game's side of the host bridge: the method names the host understands, the three answers the host sends
/// back, and the object that receives them. <see cref="Protocol"/> hands these lists to the engine's bridge, which
/// refuses every other name.
/// </summary>
public static class HostMethods
{
    public const string Interstitial = "ADInterstitial";
    public const string Video = "ADShowVideo";
    public const string NativeNt = "ADShowNativeNt";
    public const string Native = "ADShowNative";
    public const string IconNative = "showIconNavtive";
    public const string HideNative = "ADHideNative";
    public const string Quit = "ADShowQuit";
    public const string MoreExciting = "ADShowMoreExciting";
    public const string PrivacyPolicy = "YinSiZhengCe";
    public const string Alert = "ADShowAlert";
    public const string Toast = "ADShowTost";
    public const string Ready = "onReady";
    public const string ChannelInfo = "onChannelInfo";
    public const string Logout = "onLogout";

    /// <summary>The game may ask for the test variant of any call by putting this before its name.</summary>
    public const string TestPrefix = "Test";

    public const string AnswerWatched = "callMsg";
    public const string AnswerFailed = "callFail";
    public const string AnswerChannel = "callChannel";

    /// <summary>The object whose components take the host's answers.</summary>
    public const string ReceiverName = "ClientIdeObject";

    static readonly string[] known =
    {
        Interstitial, Video, NativeNt, Native, IconNative, HideNative, Quit, MoreExciting, PrivacyPolicy,
        Alert, Toast, Ready, ChannelInfo, Logout,
    };

    /// <summary>
    /// What the bridge accepts: every known name and its test variant; answers reach a receiver component that
    /// implements <see cref="IHostAnswerReceiver"/> directly, any other through its public method of the same name.
    /// </summary>
    public static readonly HostProtocol Protocol = new(
        ReceiverName,
        known.Concat(known.Select(m => TestPrefix + m)),
        new Dictionary<string, HostAnswer>
        {
            [AnswerWatched] = (c, s) => { if (c is not IHostAnswerReceiver r) return false; r.callMsg(s); return true; },
            [AnswerFailed] = (c, s) => { if (c is not IHostAnswerReceiver r) return false; r.callFail(s); return true; },
            [AnswerChannel] = (c, s) => { if (c is not IHostAnswerReceiver r) return false; r.callChannel(s); return true; },
        });

    /// <summary>The name without the test prefix, so a host handles "TestADShowVideo" like "ADShowVideo".</summary>
    public static string BaseName(string method)
        => method.StartsWith(TestPrefix, StringComparison.Ordinal) && known.Contains(method[TestPrefix.Length..])
            ? method[TestPrefix.Length..] : method;
}
