using System.Text.Json;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Host;
using PatrolDrive.Game;

namespace PatrolDrive.Desktop.Host;

/// <summary>
/// The host application as the desktop plays it. Advert moments are logged; a rewarded video is a full-screen
/// countdown that answers "callMsg" when it runs to the end and "callFail" when the player closes it early;
/// alerts and toasts are short messages; the quit call asks before quitting; the privacy policy and the more-games
/// page are in-game pages; the channel answer comes from "channel.json" in the data folder (written with the
/// desktop's defaults on the first run; a file that cannot be read as a JSON object is reported in the log and
/// answered as an empty text, which leaves the game's channel settings as they are). <see cref="Answer"/> lets a
/// script decide the video's answer without a click.
/// Everything runs on unscaled time: the game stops its own clock while a video is showing.
/// </summary>
public sealed class DesktopHost : IHostApplication, IDisposable
{
    public const string ChannelFileName = "channel.json";
    public const string DefaultChannelJson =
        "{\"channelName\":\"other\",\"mail\":\"support@patroldrive.example\",\"moreGames\":true,\"ysclBtn\":true,\"showMail\":true," +
        "\"showAdIcon\":false,\"showLogout\":false,\"platform\":\"Pc\"}";
    /// <summary>Largest channel file read; a bigger one is reported and answered as empty.</summary>
    public const long MaxChannelFileBytes = 64 * 1024;

    public enum Page { None, Quit, PrivacyPolicy, MoreGames }

    public sealed class Toast
    {
        public string text;
        public float remaining;
    }

    readonly Runtime rt;
    readonly string dataDir;
    HostBridge bridge;
    DesktopHostOverlay overlay;

    /// <summary>How long a rewarded video runs before it counts as watched.</summary>
    public float VideoSeconds { get; set; } = 5f;
    public float ToastSeconds { get; set; } = 3f;
    /// <summary>Decided answer to every video (--host-answer); null shows the video to the player.</summary>
    public HostAnswer? Answer { get; set; }

    /// <summary>The reward of the video showing now, or null.</summary>
    public string VideoReward { get; private set; }
    public float VideoRemaining { get; private set; }
    public Page OpenPage { get; private set; }
    public IReadOnlyList<Toast> Toasts => toasts;
    readonly List<Toast> toasts = new();

    public DesktopHost(Runtime rt, string dataDir)
    {
        this.rt = rt;
        this.dataDir = dataDir;
    }

    public void Call(HostBridge from, string method, string arg)
    {
        bridge = from;
        switch (HostMethods.BaseName(method))
        {
            case HostMethods.Video:
                if (Answer is HostAnswer decided)
                {
                    Log.Info(decided == HostAnswer.None
                        ? $"host: rewarded video \"{Safe(arg)}\" left unanswered (--host-answer none)"
                        : $"host: rewarded video \"{Safe(arg)}\" answered at once as {decided.ToString().ToLowerInvariant()}");
                    if (decided == HostAnswer.Watch) from.Enqueue(HostMethods.AnswerWatched, arg.Length > 0 ? arg : "watched");
                    else if (decided == HostAnswer.Close) from.Enqueue(HostMethods.AnswerFailed, $"video \"{arg}\" closed before the end");
                    break;
                }
                if (VideoReward != null) Log.Info($"host: video \"{VideoReward}\" replaced by \"{arg}\"");
                VideoReward = arg;
                VideoRemaining = VideoSeconds;
                Log.Info($"host: rewarded video \"{arg}\" starts ({VideoSeconds:0.#} s)");
                EnsureOverlay();
                break;
            case HostMethods.Alert:
            case HostMethods.Toast:
                ShowToast(arg);
                break;
            case HostMethods.Quit:
                Open(Page.Quit);
                break;
            case HostMethods.PrivacyPolicy:
                Open(Page.PrivacyPolicy);
                break;
            case HostMethods.MoreExciting:
                Open(Page.MoreGames);
                break;
            case HostMethods.ChannelInfo:
                from.Enqueue(HostMethods.AnswerChannel, ReadChannel());
                break;
            case HostMethods.Ready:
                Log.Info("host: the game's receiver is ready");
                break;
            case HostMethods.Logout:
                Log.Info("host: log-out requested (nothing to log out of on the desktop)");
                break;
            default:
                // Interstitials, native banners and the advert icon: the moment is all the desktop keeps.
                Log.Info($"host: advert {method} {arg}".TrimEnd());
                break;
        }
    }

    /// <summary>Advances the countdown and toasts by <paramref name="unscaledDt"/> seconds.</summary>
    public void Tick(float unscaledDt)
    {
        if (VideoReward != null)
        {
            VideoRemaining -= unscaledDt;
            if (VideoRemaining <= 0f) FinishVideo(watched: true);
        }
        for (int i = toasts.Count - 1; i >= 0; i--)
        {
            toasts[i].remaining -= unscaledDt;
            if (toasts[i].remaining <= 0f) toasts.RemoveAt(i);
        }
    }

    /// <summary>The player closed the video before its end.</summary>
    public void CloseVideo()
    {
        if (VideoReward != null) FinishVideo(watched: false);
    }

    void FinishVideo(bool watched)
    {
        var reward = VideoReward;
        VideoReward = null;
        VideoRemaining = 0f;
        if (watched)
        {
            Log.Info($"host: video \"{reward}\" watched to the end");
            // An empty answer means "no reward" to the game, so a nameless video still answers with a text.
            bridge?.Enqueue(HostMethods.AnswerWatched, reward.Length > 0 ? reward : "watched");
        }
        else
        {
            Log.Info($"host: video \"{reward}\" closed early");
            bridge?.Enqueue(HostMethods.AnswerFailed, $"video \"{reward}\" closed before the end");
        }
    }

    static string Safe(string text) => ChannelJson.ForLog(text, 120);

    public void ShowToast(string text)
    {
        Log.Info($"host: alert \"{Safe(text)}\"");
        if (string.IsNullOrWhiteSpace(text)) return;
        toasts.Add(new Toast { text = text, remaining = ToastSeconds });
        EnsureOverlay();
    }

    void Open(Page page)
    {
        Log.Info($"host: page {page}");
        OpenPage = page;
        EnsureOverlay();
    }

    /// <summary>Closes the open page; closing the quit page with yes ends the game.</summary>
    public void ClosePage(bool confirmed = false)
    {
        var page = OpenPage;
        OpenPage = Page.None;
        if (page == Page.Quit && confirmed)
        {
            Log.Info("host: quit confirmed");
            rt.Quit();
        }
    }

    /// <summary>
    /// The channel settings the player or a distributor put in the data folder. On the first run the file is
    /// written with the desktop's defaults; a file that is not a JSON object (or cannot be read) is reported and
    /// answered as an empty text.
    /// </summary>
    public string ReadChannel()
    {
        if (string.IsNullOrEmpty(dataDir)) return DefaultChannelJson;
        var path = Path.Combine(dataDir, ChannelFileName);
        if (!File.Exists(path))
        {
            try
            {
                File.WriteAllText(path, DefaultChannelJson + Environment.NewLine);
                Log.Info($"host: wrote the default channel settings to {path}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"host: cannot write {path} ({e.Message}); using the default channel");
            }
            return DefaultChannelJson;
        }
        try
        {
            if (new FileInfo(path).Length > MaxChannelFileBytes)
            {
                Log.Warning($"host: {path} is larger than {MaxChannelFileBytes} bytes; answering the channel request with no settings");
                return "";
            }
            var text = File.ReadAllText(path);
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"host: {path} does not hold a JSON object; answering the channel request with no settings");
                return "";
            }
            return doc.RootElement.GetRawText();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"host: cannot read {path} ({e.Message}); answering the channel request with no settings");
            return "";
        }
    }

    // The overlay is a surviving scene object so that it ticks and draws in every scene, after the game's own GUI.
    void EnsureOverlay()
    {
        if (overlay != null || rt == null) return;
        var go = new GameObject("DesktopHostOverlay");
        overlay = go.AddComponent<DesktopHostOverlay>(o => o.host = this);
        EngineObject.DontDestroyOnLoad(go);
    }

    public void Dispose()
    {
        if (VideoReward != null) Log.Info($"host: video \"{VideoReward}\" still showing at exit");
    }
}
