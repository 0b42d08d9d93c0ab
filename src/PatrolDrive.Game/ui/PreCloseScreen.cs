using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.InputSystem;

namespace PatrolDrive.Game;

/// <summary>
/// In the menu the back key (Escape) hides the menu and shows the pre-close screen: quit, rate the game, or go
/// back to the menu; the back key again goes back to the menu. While another screen of the menu covers it the
/// back key is that screen's.
/// </summary>
public sealed class PreCloseScreen : Behaviour
{
    sealed class State { public bool isPreclose; }

    public static bool isPreclose { get => RuntimeState<State>.Current.isPreclose; set => RuntimeState<State>.Current.isPreclose = value; }

    /// <summary>Web address of the rating page.</summary>
    public string rateUrl = "";
    public bool psCheck;
    /// <summary>The menu's screen; the back key acts only while it shows.</summary>
    public GameObject menu;
    /// <summary>The pre-close screen itself, shown while the menu is hidden.</summary>
    public GameObject screen;
    /// <summary>Shown while a map start is pending (the back key then does nothing).</summary>
    public GameObject pending;
    /// <summary>Screens laid over the menu (settings, a dialog): while one shows, the back key is that screen's.</summary>
    public GameObject[] covers = Array.Empty<GameObject>();
    /// <summary>What quitting goes through: the exit panel asks the host before the game ends.</summary>
    public ExitPanel exitPanel;
    public sfxPlay sfx;
    public Engine.Audio.AudioClip click;

    // Whether the menu showed when the frame began: a back key that closed another screen of the menu this
    // frame (and so showed the menu again) is that screen's, not ours.
    bool menuShown;

    protected override void Awake() => isPreclose = false;

    protected override void Update()
    {
        bool wasShown = menuShown;
        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        if (pending != null && pending.activeInHierarchy) return;
        if (isPreclose) { Resume(); return; }
        if (menu == null || !menu.activeInHierarchy || !wasShown || Covered()) return;
        Click();
        menu.SetActive(false);
        if (screen != null) screen.SetActive(true);
        isPreclose = true;
    }

    protected override void LateUpdate() => menuShown = menu != null && menu.activeInHierarchy && !Covered();

    bool Covered()
    {
        foreach (var c in covers) if (c != null && c.activeInHierarchy) return true;
        return false;
    }

    /// <summary>The quit button: the host's quit dialog asks before the game ends.</summary>
    public void Quito()
    {
        Click();
        if (exitPanel != null) exitPanel.QuitGame();
        else Application.Quit();
    }

    public void rateClick()
    {
        Click();
        OpenBrowser.OpenHTML(rateUrl);
    }

    public void Resume()
    {
        Click();
        if (menu != null) menu.SetActive(true);
        if (screen != null) screen.SetActive(false);
        isPreclose = false;
        if (!psCheck) Time.timeScale = 1f;
    }

    void Click()
    {
        if (sfx != null && click != null) sfx.play(click);
    }
}
