namespace PatrolDrive.Engine.Host;

/// <summary>The method names the host understands, and the three answers the host sends back.</summary>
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

    static readonly HashSet<string> known = new(StringComparer.Ordinal)
    {
        Interstitial, Video, NativeNt, Native, IconNative, HideNative, Quit, MoreExciting, PrivacyPolicy,
        Alert, Toast, Ready, ChannelInfo, Logout,
    };

    /// <summary>True for a known name, with or without the test prefix.</summary>
    public static bool IsKnown(string method)
    {
        if (string.IsNullOrEmpty(method)) return false;
        if (known.Contains(method)) return true;
        return method.StartsWith(TestPrefix, StringComparison.Ordinal) && known.Contains(method[TestPrefix.Length..]);
    }

    /// <summary>The name without the test prefix, so a host handles "TestADShowVideo" like "ADShowVideo".</summary>
    public static string BaseName(string method)
        => method.StartsWith(TestPrefix, StringComparison.Ordinal) && known.Contains(method[TestPrefix.Length..])
            ? method[TestPrefix.Length..] : method;

    public static bool IsAnswer(string method) => method is AnswerWatched or AnswerFailed or AnswerChannel;
}
