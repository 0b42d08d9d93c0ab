/*
 * Runs as a component that DesktopHost creates when it first has something to show, and reads its
 * state from that host instead of keeping its own. Each Update passes the unscaled frame time to
 * the host, then switches an invisible input blocker to match whether a video or page is up. OnGUI
 * paints from the same state: video or page first, toasts over it. Buttons call back into the
 * host, which clears the state, so the next pass stops drawing that screen.
 */
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.UI;

namespace PatrolDrive.Desktop.Host;

/// <summary>
/// Ticks the desktop host on unscaled time and draws what it shows over the game: the rewarded video with its
/// countdown and close button, the quit question, the privacy and more-games pages, and toasts.
/// </summary>
public sealed class DesktopHostOverlay : Behaviour
{
    /// <summary>
    /// Set by the host while the component is being added; Update and OnGUI do nothing as long as
    /// it is null.
    /// </summary>
    public DesktopHost host;

    /// <summary>
    /// All styles are null until the first OnGUI builds them together in MakeStyles.
    /// </summary>
    GUIStyle title, body, big, toast, button, cover, dim, bar, barFill;
    GUIStyle card, sky, ground, road, lane, carBody, cabin, wheel, red, blue, dark, glow;
    /// <summary>
    /// Seconds the clip has been playing, 0 with no video. A video that replaces a running one
    /// restarts the countdown but not this clock.
    /// </summary>
    float clipTime;
    /// <summary>
    /// Countdown numbers 0 to 99, each turned into text on first use, so that drawing every frame
    /// does not allocate the same strings again.
    /// </summary>
    readonly string[] countdownTexts = new string[100];

    // A clear top-most canvas that takes every press while the video or a page covers the game, so a press on
    // the overlay's buttons does not also reach the game's buttons underneath.
    GameObject blocker;

    protected override void Awake()
    {
        blocker = new GameObject("InputBlocker", transform);
        blocker.AddComponent<RectTransform>();
        // The highest sorting order a short can hold puts this canvas above those with lower
        // orders.
        blocker.AddComponent<Canvas>().sortingOrder = short.MaxValue;
        // This local hides the style field of the same name, which is still unset here.
        var cover = new GameObject("Cover", blocker.transform);
        cover.AddComponent<RectTransform>().Stretch();
        cover.AddComponent<Image>().color = Color.clear;
        blocker.SetActive(false);
    }

    protected override void Update()
    {
        if (host == null) return;
        // The tick comes first because it can end the video: the lines below then see no reward,
        // reset the clip and lift the blocker in this same Update.
        host.Tick(Time.unscaledDeltaTime);
        clipTime = host.VideoReward != null ? clipTime + Time.unscaledDeltaTime : 0f;
        // Toasts do not count as covering, so the game stays playable under them.
        bool covering = host.VideoReward != null || host.OpenPage != DesktopHost.Page.None;
        if (blocker.activeSelf != covering) blocker.SetActive(covering);
    }

    static bool Zh => Application.SystemLanguageIsChinese;
    static string T(string zh, string en) => Zh ? zh : en;

    void MakeStyles()
    {
        var s = GUI.skin;
        title = new GUIStyle(s.label) { fontSize = 34, alignment = TextAnchor.MiddleCenter, fontStyle = FontStyle.Bold };
        body = new GUIStyle(s.label) { fontSize = 22, alignment = TextAnchor.MiddleCenter, wordWrap = true };
        big = new GUIStyle(s.label) { fontSize = 120, alignment = TextAnchor.MiddleCenter, fontStyle = FontStyle.Bold };
        toast = new GUIStyle(s.box) { fontSize = 22, alignment = TextAnchor.MiddleCenter, wordWrap = true, cornerRadius = 12 };
        button = new GUIStyle(s.button) { fontSize = 24, alignment = TextAnchor.MiddleCenter, cornerRadius = 10 };
        title.normal.textColor = body.normal.textColor = big.normal.textColor = toast.normal.textColor = Color.white;
        // Nearly opaque, so the driving screen's numbers under a toast do not show through its text.
        toast.normal.backgroundColor = new Color(0.07f, 0.09f, 0.15f, 0.95f);
        cover = Solid(new Color(0.03f, 0.04f, 0.08f), 0);
        dim = Solid(new Color(0f, 0f, 0f, 0.75f), 0);
        bar = Solid(new Color(1f, 1f, 1f, 0.15f), 6);
        barFill = Solid(new Color(0.98f, 0.75f, 0.2f), 6);
        card = Solid(new Color(0.09f, 0.13f, 0.22f), 16);
        sky = Solid(new Color(0.16f, 0.28f, 0.5f), 0);
        ground = Solid(new Color(0.2f, 0.32f, 0.22f), 0);
        road = Solid(new Color(0.18f, 0.19f, 0.22f), 0);
        lane = Solid(new Color(0.95f, 0.93f, 0.85f), 2);
        carBody = Solid(new Color(0.93f, 0.95f, 0.98f), 14);
        cabin = Solid(new Color(0.12f, 0.2f, 0.36f), 10);
        wheel = Solid(new Color(0.08f, 0.08f, 0.1f), 22);
        red = Solid(new Color(0.95f, 0.2f, 0.2f), 4);
        blue = Solid(new Color(0.25f, 0.45f, 1f), 4);
        dark = Solid(new Color(0.25f, 0.25f, 0.3f), 4);
        glow = Solid(new Color(1f, 0.95f, 0.6f), 6);
    }

    /// <summary>
    /// A filled rectangle with rounded corners: callers draw it with GUI.Box and an empty text, so
    /// only the background colour shows.
    /// </summary>
    static GUIStyle Solid(Color c, float radius)
    {
        var style = new GUIStyle("solid") { cornerRadius = radius };
        style.normal.backgroundColor = c;
        return style;
    }

    protected override void OnGUI()
    {
        if (host == null) return;
        // The title style stands for the whole set: MakeStyles must keep assigning it, or the
        // styles would be rebuilt on every pass.
        if (title == null) MakeStyles();
        float w = Screen.width, h = Screen.height;
        var keep = GUI.color;

        // A video hides an open page without closing it; the page appears once the video has
        // ended.
        if (host.VideoReward != null) DrawVideo(w, h);
        else if (host.OpenPage != DesktopHost.Page.None) DrawPage(w, h);

        float y = h - 110;
        // The newest toast sits lowest and older ones stack upwards, 70 pixels apart for boxes 60
        // high.
        for (int i = host.Toasts.Count - 1; i >= 0; i--, y -= 70)
        {
            var t = host.Toasts[i];
            // Opaque until half a second is left, then fading: 0.25 s remaining gives an alpha of
            // 0.5.
            GUI.color = new Color(1, 1, 1, Math.Clamp(t.remaining * 2f, 0f, 1f));
            GUI.Box(new Rect(w / 2 - 300, y, 600, 60), t.text, toast);
        }
        // The tint is put back so that the last toast's fade does not carry over to whatever is
        // drawn next.
        GUI.color = keep;
    }

    void DrawVideo(float w, float h)
    {
        GUI.Box(new Rect(0, 0, w, h), "", cover);
        GUI.Label(new Rect(0, h * 0.05f, w, 50), T("奖励视频", "Rewarded video"), title);
        DrawClip(new Rect(w * 0.18f, h * 0.15f, w * 0.64f, h * 0.5f), clipTime);
        // Share already watched: with 2 of 5 seconds remaining it is 0.6. A length of zero or less
        // counts as complete, which avoids dividing by zero.
        float done = host.VideoSeconds > 0 ? Math.Clamp(1f - host.VideoRemaining / host.VideoSeconds, 0f, 1f) : 1f;
        var track = new Rect(w * 0.2f, h * 0.9f, w * 0.6f, 12);
        GUI.Box(track, "", bar);
        GUI.Box(new Rect(track.x, track.y, track.width * done, track.height), "", barFill);
        // Rounded up, so 4.2 s shows 5 and the last second shows 1. The clamp keeps the index
        // inside the cache, so a longer video shows 99 until it gets below that.
        int left = Math.Clamp((int)MathF.Ceiling(host.VideoRemaining), 0, countdownTexts.Length - 1);
        GUI.Label(new Rect(w * 0.82f - 110, h * 0.15f + 8, 100, 60), countdownTexts[left] ??= left.ToString(), title);
        GUI.Label(new Rect(w * 0.1f, h * 0.68f, w * 0.8f, 44), Pays(host.VideoReward), title);
        GUI.Label(new Rect(w * 0.1f, h * 0.76f, w * 0.8f, 60), T("看完视频即可获得奖励，提前关闭则没有奖励", "Watch to the end to get it; closing early gives nothing"), body);
        if (GUI.Button(new Rect(w - 170, 24, 146, 52), T("关闭", "Close"), button)) host.CloseVideo();
    }

    /// <summary>What the video pays for, by its reward name.</summary>
    static string Pays(string reward) => reward switch
    {
        "refuel" => T("奖励：加满油箱", "Reward: a full tank"),
        "collision" => T("奖励：修好损坏的警车", "Reward: your damaged car repaired"),
        "reset" => T("奖励：重置警车", "Reward: your car reset on its wheels"),
        "view" => T("奖励：切换视角", "Reward: the next camera view"),
        "unlock" => T("奖励：解锁新警车", "Reward: a new police car unlocked"),
        _ => T("奖励", "Reward"),
    };

    /// <summary>The "video": a patrol car cruising down a night road with its light bar flashing, drawn every frame.</summary>
    void DrawClip(Rect r, float t)
    {
        GUI.Box(r, "", sky);
        var groundRect = new Rect(r.x, r.y + r.height * 0.55f, r.width, r.height * 0.45f);
        GUI.Box(groundRect, "", ground);
        var roadRect = new Rect(r.x, r.y + r.height * 0.62f, r.width, r.height * 0.3f);
        GUI.Box(roadRect, "", road);
        // Lane marks slide past: the car seems to drive to the right.
        float dash = r.width / 6f, shift = (t * r.width * 0.6f) % dash;
        // With a width of 600 a step is 100; at 0.5 s the shift is 180 % 100 = 80, so the first
        // mark, 80 left of the clip, is skipped and the next lands at 20. Marks are left out
        // instead of cut, as nothing here clips to the rectangle, and the upper bound keeps the
        // last one inside.
        for (float x = r.x - shift; x < r.xMax - dash * 0.5f; x += dash)
            if (x >= r.x) GUI.Box(new Rect(x, roadRect.center.Y - 3, dash * 0.5f, 6), "", lane);
        // Street lamps pass by more slowly.
        float lampStep = r.width / 3f, lampShift = (t * r.width * 0.25f) % lampStep;
        for (float x = r.xMax + lampShift - lampStep; x > r.x; x -= lampStep)
        {
            GUI.Box(new Rect(x, r.y + r.height * 0.2f, 6, r.height * 0.42f), "", dark);
            GUI.Box(new Rect(x - 8, r.y + r.height * 0.18f, 22, 12), "", glow);
        }
        float carW = r.width * 0.34f, carH = r.height * 0.16f;
        float bob = MathF.Sin(t * 9f) * 2f;
        // Sways around the centre by up to 8% of the clip's width. Every part of the car is placed
        // from cx and cy, so they move as one.
        float cx = r.x + r.width * 0.5f - carW / 2 + MathF.Sin(t * 0.8f) * r.width * 0.08f;
        float cy = roadRect.y + roadRect.height * 0.25f + bob;
        // Drawn before the body, which covers the cabin's lower edge.
        GUI.Box(new Rect(cx + carW * 0.22f, cy - carH * 0.62f, carW * 0.52f, carH * 0.75f), "", cabin);
        GUI.Box(new Rect(cx, cy, carW, carH), "", carBody);
        GUI.Box(new Rect(cx + carW * 0.36f, cy - carH * 0.34f, carW * 0.14f, carH * 0.1f), "", dark);
        // Changes six times a second: at 0.1 s the product truncates to 0 and red is lit, at 0.2 s
        // to 1 and blue is lit.
        bool flip = ((int)(t * 6f) & 1) == 0;
        GUI.Box(new Rect(cx + carW * 0.34f, cy - carH * 0.8f, carW * 0.15f, carH * 0.22f), "", flip ? red : dark);
        GUI.Box(new Rect(cx + carW * 0.5f, cy - carH * 0.8f, carW * 0.15f, carH * 0.22f), "", flip ? dark : blue);
        float wr = carH * 0.7f;
        GUI.Box(new Rect(cx + carW * 0.12f, cy + carH * 0.6f, wr, wr), "", wheel);
        // Mirrors the left wheel: its right edge is 12% of the car's length from the end.
        GUI.Box(new Rect(cx + carW * 0.88f - wr, cy + carH * 0.6f, wr, wr), "", wheel);
    }

    void DrawPage(float w, float h)
    {
        GUI.Box(new Rect(0, 0, w, h), "", dim);
        var panel = new Rect(w / 2 - 320, h / 2 - 180, 640, 360);
        // Opaque, so the game's own screen under the page does not show through its text.
        GUI.Box(panel, "", card);
        switch (host.OpenPage)
        {
            case DesktopHost.Page.Quit:
                GUI.Label(new Rect(panel.x, panel.y + 60, panel.width, 60), T("确定要退出游戏吗？", "Quit the game?"), title);
                // Only this button passes confirmed, which makes the host quit the runtime; the
                // other closes the page and play goes on.
                if (GUI.Button(new Rect(panel.x + 80, panel.yMax - 120, 200, 64), T("退出", "Quit"), button)) host.ClosePage(confirmed: true);
                if (GUI.Button(new Rect(panel.xMax - 280, panel.yMax - 120, 200, 64), T("继续", "Keep playing"), button)) host.ClosePage();
                break;
            case DesktopHost.Page.PrivacyPolicy:
                GUI.Label(new Rect(panel.x, panel.y + 30, panel.width, 50), T("隐私政策", "Privacy policy"), title);
                GUI.Label(new Rect(panel.x + 40, panel.y + 90, panel.width - 80, 150),
                    T("本游戏不收集任何个人信息，也不使用网络。进度只保存在这台电脑上。",
                      "This game collects no personal data and uses no network. Your progress stays on this computer."), body);
                // On this page closing only clears the host's open page, since confirmation
                // matters for the quit page alone.
                if (GUI.Button(new Rect(panel.center.X - 100, panel.yMax - 96, 200, 64), T("关闭", "Close"), button)) host.ClosePage();
                break;
            case DesktopHost.Page.MoreGames:
                GUI.Label(new Rect(panel.x, panel.y + 30, panel.width, 50), T("更多游戏", "More games"), title);
                GUI.Label(new Rect(panel.x + 40, panel.y + 90, panel.width - 80, 150),
                    T("更多游戏即将推出，敬请期待！", "More games are on their way. Stay tuned!"), body);
                if (GUI.Button(new Rect(panel.center.X - 100, panel.yMax - 96, 200, 64), T("关闭", "Close"), button)) host.ClosePage();
                break;
        }
    }
}
