using PatrolDrive.Engine.Core;

namespace PatrolDrive.Game;

/// <summary>
/// Opens a web page in the player's browser. Only an absolute http or https address of printable characters
/// without spaces or quotes is opened; anything else is refused with a log line. Who opens it is the run's
/// <see cref="Opener"/>: the desktop window sets the system's opener; headless runs and tests only log it.
/// </summary>
public sealed class OpenBrowser : Behaviour
{
    sealed class Run { public Action<string> opener; }

    /// <summary>Opens a checked address; null (the default) only logs it.</summary>
    public static Action<string> Opener { get => RuntimeState<Run>.Current.opener; set => RuntimeState<Run>.Current.opener = value; }

    public const int MaxAddressChars = 2048;

    /// <summary>Opens <paramref name="url"/> when it is a safe web address; true when it was handed on.</summary>
    public static bool OpenHTML(string url)
    {
        if (!IsWebAddress(url, out var why))
        {
            Log.Warning($"browser: refused to open {ChannelJson.ForLog(url, 120)} ({why})");
            return false;
        }
        var open = Opener;
        if (open == null) { Log.Info($"browser: would open {url} (no browser in this run)"); return true; }
        Log.Info($"browser: opening {url}");
        try { open(url); return true; }
        catch (Exception e) { Log.Warning($"browser: could not open {url}: {e.Message}"); return false; }
    }

    /// <summary>True for an absolute http or https address with a host, printable, without spaces, quotes or backslashes.</summary>
    public static bool IsWebAddress(string url, out string why)
    {
        why = null;
        if (string.IsNullOrEmpty(url)) { why = "no address"; return false; }
        if (url.Length > MaxAddressChars) { why = $"longer than {MaxAddressChars} characters"; return false; }
        foreach (var ch in url)
            if (ch <= ' ' || ch == 0x7f || ch == '"' || ch == '\'' || ch == '`' || ch == '\\' || ch == '<' || ch == '>' || char.IsWhiteSpace(ch) || char.IsControl(ch))
            { why = "it holds a space, quote or control character"; return false; }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) { why = "not an absolute address"; return false; }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) { why = $"the scheme \"{uri.Scheme}\" is not http or https"; return false; }
        if (!url.StartsWith(uri.Scheme + "://", StringComparison.OrdinalIgnoreCase)) { why = "not written as scheme://host"; return false; }
        if (string.IsNullOrEmpty(uri.Host)) { why = "no host"; return false; }
        return true;
    }

    /// <summary>For a button: opens the address it was given.</summary>
    public void Open(string url) => OpenHTML(url);
}
