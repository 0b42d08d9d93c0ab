/*
 * Gives the host method names from HostMethods the shorter aliases that the game's callers use, as
 * compile-time constants, so the text sent to the host is defined in one place only.
 */
namespace PatrolDrive.Game;

/// <summary>The host method names the game calls, under the names the channel code uses for them.</summary>
public static class ClientIde
{
    public const string Interstitial = HostMethods.Interstitial;
    public const string Video = HostMethods.Video;
    public const string NativeNt = HostMethods.NativeNt;
    public const string Native = HostMethods.Native;
    public const string iconNative = HostMethods.IconNative;
    public const string HideNative = HostMethods.HideNative;
    public const string Quit = HostMethods.Quit;
    public const string MoreExciting = HostMethods.MoreExciting;
    public const string Yscl = HostMethods.PrivacyPolicy;
    public const string Alert = HostMethods.Alert;
    public const string Toast = HostMethods.Toast;
    /// <summary>
    /// Joined from the prefix and the plain name, here "TestADShowNative": the same text
    /// ClientIdeSystem builds when its test flag is true.
    /// </summary>
    public const string TestNative = HostMethods.TestPrefix + HostMethods.Native;
    public const string TestInterstitial = HostMethods.TestPrefix + HostMethods.Interstitial;
    public const string TestVideo = HostMethods.TestPrefix + HostMethods.Video;
    public const string Ready = HostMethods.Ready;
    public const string ChannelInfo = HostMethods.ChannelInfo;
    public const string Logout = HostMethods.Logout;
}
