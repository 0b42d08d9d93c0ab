using PatrolDrive.Engine.Core;

namespace PatrolDrive.Game;

/// <summary>
/// The receiver of the host's answers: the object named "ClientIdeObject", kept for the whole run. It holds the
/// one pending video callback and the one pending channel callback (a new request replaces an unanswered one),
/// and the channel settings of the last message read.
/// </summary>
public sealed class ClientIdeMessage : Behaviour, IHostAnswerReceiver
{
    sealed class Kept { public ClientIdeMessage instance; }

    /// <summary>The receiver kept for this run, or null before the first is made.</summary>
    public static ClientIdeMessage Instance
    {
        get { var i = RuntimeState<Kept>.Current.instance; return i == null ? null : i; }
        private set => RuntimeState<Kept>.Current.instance = value;
    }

    /// <summary>The pending video callback (true: watched to the end), or null.</summary>
    public Action<bool> Action;
    /// <summary>The pending channel callback, or null.</summary>
    public Action<ChannelObj> ActionCh;

    readonly ChannelObj settings = new();

    public Channel initChannel => settings.initChannel;
    public string mail => settings.mail;
    public bool moreGames => settings.moreGames;
    public bool ysclBtn => settings.ysclBtn;
    public bool showMail => settings.showMail;
    public bool showAdIcon => settings.showAdIcon;
    public bool showLogout => settings.showLogout;
    public Platform platform => settings.platform;

    /// <summary>The receiver of this run, made (in the kept scene) when there is none yet.</summary>
    public static ClientIdeMessage Ensure()
    {
        var kept = Instance;
        if (kept != null) return kept;
        // Kept at once: made inside a scene build, its Awake waits for the build to finish.
        var made = new GameObject(HostMethods.ReceiverName).AddComponent<ClientIdeMessage>();
        Instance = made;
        return made;
    }

    protected override void Awake()
    {
        var kept = Instance;
        if (kept != null && kept != this)
        {
            Log.Info("销毁自身");
            Destroy(gameObject);
            return;
        }
        Log.Info("赋值自身instance");
        Instance = this;
        DontDestroyOnLoad(gameObject);
        settings.initChannel = Channel.Null;
        settings.mail = "";
        settings.moreGames = settings.ysclBtn = settings.showMail = settings.showAdIcon = settings.showLogout = false;
        settings.platform = Platform.Null;
        ClientIdeSystem.Control(ClientIde.Ready);
    }

    protected override void OnDestroy()
    {
        if (RuntimeState<Kept>.Current.instance == this) Instance = null;
    }

    public void callMsg(string info)
    {
        Log.Info("接收成功");
        if (string.IsNullOrEmpty(info)) return;
        var callback = Action;
        if (callback == null) { Log.Info("host: a watched video was reported with no request waiting for it"); return; }
        Action = null;
        callback(true);
    }

    public void callFail(string info)
    {
        Log.Info("err：" + ChannelJson.ForLog(info));
        var callback = Action;
        if (callback == null) { Log.Info("host: an unwatched video was reported with no request waiting for it"); return; }
        Action = null;
        callback(false);
    }

    public void callChannel(string info)
    {
        if (!string.IsNullOrEmpty(info))
        {
            Log.Info(" callChannel 接收成功:" + ChannelJson.ForLog(info));
            if (!ChannelJson.Apply(info, settings, out var fault))
            {
                Log.Warning($"host: channel message rejected ({fault}); the channel request stays unanswered");
                return;
            }
        }
        else Log.Info("使用默认参数");
        var callback = ActionCh;
        if (callback == null) { Log.Info("host: channel settings arrived with no request waiting for them"); return; }
        ActionCh = null;
        var copy = Current;
        Log.Info(copy.ToString());
        callback(copy);
    }

    /// <summary>A copy of the channel settings as they stand.</summary>
    public ChannelObj Current => settings with { };
}
