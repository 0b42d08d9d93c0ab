using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.InputSystem;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Engine.Storage;

namespace PatrolDrive.Game;

/// <summary>
/// The menu scene's director: the title menu, the character choice, the switch to the garage camera with the
/// briefing and its difficulty buttons, the unlock check of the chosen car, the map choice and the delayed start
/// of a map. Its handlers are the menu's buttons; the screens, cameras and sounds are scene data.
/// </summary>
public sealed class MainMenu : Behaviour
{
    /// <summary>Virtual controls the garage's and the maps' on-screen controls register afresh.</summary>
    public static readonly string[] VirtualAxes = { "Analog X", "Analog Y", "Horizontal", "Vertical" };
    public static readonly string[] VirtualButtons = { "Jump", "Sprint" };

    public const string UnlockOneKey = "UnLockCarOne", UnlockTwoKey = "UnLockCarTwo";

    sealed class Pending { public bool goLoad; }

    /// <summary>A map start is pending; cleared when the loading scene is requested.</summary>
    public static bool goLoad { get => RuntimeState<Pending>.Current.goLoad; set => RuntimeState<Pending>.Current.goLoad = value; }

    public GameObject menuUI;
    public GameObject LoadingUI;
    public GameObject menuCanvas;
    public sfxPlay sfx;
    public AudioClip clip;
    public AudioClip startClip;
    public GameObject story;
    public float waitLoad = 1f;
    public Camera cam1, cam2;
    public GameObject selectPersUi;
    public GameObject menuUi;
    public GameObject selectMap;
    public GameObject playerObject;
    public CarUnlockOffer unLockPanel;

    // ---- this game's additions to the menu
    /// <summary>The camera that looks at the two officers while they are chosen (and at the shop's stand).</summary>
    public Camera choiceCam;
    /// <summary>The two officers standing for the choice, hidden once one is chosen.</summary>
    public GameObject choiceStage;
    /// <summary>The garage walk (the chosen officer, its camera and car zone), switched on by the choice.</summary>
    public GameObject walkRoot;
    /// <summary>The garage's controls (joystick, map-choice button, star counter), shown with the briefing.</summary>
    public GameObject garageHud;
    /// <summary>The illustrated story the title's story button opens.</summary>
    public story storyBook;
    public GameObject storyPanel;
    public GameObject shopUi;
    public int loadingScene = 2;
    public int firstMap = 3, secondMap = 5;
    public int testGround = 6;

    int loadTarget = -1;

    protected override void Awake()
    {
        var registry = Input.Virtual;
        foreach (var a in VirtualAxes) registry.UnRegisterAxis(a);
        foreach (var b in VirtualButtons) registry.UnRegisterButton(b);
        AudioListener.pause = false;
        loadTarget = loadingScene;
        if (Config.isGarage) selectPers();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) Back();
        if (!goLoad) return;
        if (waitLoad > 0f) waitLoad -= Time.deltaTime;
        if (waitLoad > 0f) return;
        goLoad = false;
        SceneManager.LoadScene(loadTarget);
    }

    // ------------------------------------------------------------------ the title

    public void selectPers()
    {
        MenuHost.AdLevelChoose();
        Show(selectPersUi, true);
        Show(menuUi, false);
        Show(choiceStage, true);
        if (choiceCam != null) { choiceCam.enabled = true; if (cam1 != null) cam1.enabled = false; }
    }

    public void clickStory()
    {
        Show(menuCanvas, false);
        if (storyBook != null)
        {
            for (int i = 0; i < storyBook.text.Length; i++)
                if (storyBook.text[i] != null) storyBook.text[i].SetActive(i == 0);
            storyBook.currentPage = 0;
            // The story's last page starts the map chosen last, the city when none was.
            if (Config.SelectedMap != firstMap && Config.SelectedMap != secondMap) Config.SelectedMap = firstMap;
        }
        Show(storyPanel, true);
        Play(clip);
    }

    public void closeStory()
    {
        Play(clip);
        Show(storyPanel, false);
        Show(menuCanvas, true);
    }

    public void openShop()
    {
        Play(clip);
        Show(menuUi, false);
        Show(shopUi, true);
    }

    /// <summary>Goes to the vehicle test ground after the menu's delay, under the loading overlay.</summary>
    public void testDrive()
    {
        if (goLoad) return;
        Play(clip);
        Show(menuUi, false);
        Show(LoadingUI, true);
        loadTarget = testGround;
        goLoad = true;
    }

    /// <summary>Where the Quit button asks first (the exit panel, through the host's quit dialog); without one it quits.</summary>
    public ExitPanel exitPanel;

    public void quitGame()
    {
        Play(clip);
        Log.Info("menu: quit");
        if (exitPanel != null) exitPanel.ShowPanel();
        else Application.Quit();
    }

    // ------------------------------------------------------------------ the character choice

    public void selectedMan()
    {
        MenuHost.AdCom();
        Config.isMan = true;
        goStory();
    }

    public void selectedWoman()
    {
        MenuHost.AdCom();
        Config.isMan = false;
        goStory();
    }

    /// <summary>From the character choice back to the title.</summary>
    public void closePers()
    {
        Play(clip);
        Show(selectPersUi, false);
        Show(choiceStage, false);
        Show(menuUi, true);
        if (choiceCam != null) choiceCam.enabled = false;
        if (cam1 != null) cam1.enabled = true;
    }

    public void goStory()
    {
        if (cam1 != null) cam1.enabled = false;
        if (choiceCam != null) choiceCam.enabled = false;
        Show(choiceStage, false);
        Show(walkRoot, true);
        if (cam2 != null) { cam2.gameObject.SetActive(true); cam2.enabled = true; }
        Show(selectPersUi, false);
        Show(menuUI, false);
        Show(garageHud, true);
        Show(story, true);
    }

    /// <summary>From the garage back to the title (the officer is chosen again on the next play).</summary>
    public void closeGarage()
    {
        Play(clip);
        MenuHost.AdHome();
        Show(story, false);
        Show(garageHud, false);
        Show(walkRoot, false);
        if (cam2 != null) cam2.enabled = false;
        if (cam1 != null) cam1.enabled = true;
        Show(menuUi, true);
    }

    public void playEasy() => Difficulty(0);
    public void playNormal() => Difficulty(1);
    public void playHard() => Difficulty(2);
    public void playImpossible() => Difficulty(3);

    void Difficulty(int level)
    {
        Show(story, false);
        Config.difficult = level;
    }

    // ------------------------------------------------------------------ the garage and the map choice

    /// <summary>
    /// The map-choice button: cars 0 and 1 need their unlock (else the offer shows); every other patrol car of the
    /// garage opens the map choice at once. A value that is no garage car does nothing.
    /// </summary>
    public void openChoose()
    {
        Log.Info("碰到车辆" + Config.car);
        int one = Prefs.GetInt(UnlockOneKey, 0), two = Prefs.GetInt(UnlockTwoKey, 0);
        switch (Config.car)
        {
            case 0: if (one != 0) OpenMapChoice(); else ShowUnlock(); break;
            case 1: if (two != 0) OpenMapChoice(); else ShowUnlock(); break;
            case >= 2 and < GarageCars: OpenMapChoice(); break;
        }
    }

    /// <summary>The patrol cars parked in the garage, 0 … 10.</summary>
    public const int GarageCars = 11;

    void ShowUnlock()
    {
        if (unLockPanel != null) unLockPanel.ShowPanel();
        else Log.Warning("MainMenu: no unlock panel is set");
    }

    void OpenMapChoice()
    {
        MenuHost.AdLevelChoose();
        Show(selectMap, true);
        Show(playerObject, false);
    }

    public void closeChoose()
    {
        MenuHost.AdHome();
        Show(selectMap, false);
        Show(playerObject, true);
    }

    public void Play1() => PlayMap(firstMap);
    public void Play2() => PlayMap(secondMap);

    /// <summary>A second press during the delay only changes the map; the delay runs on.</summary>
    void PlayMap(int map)
    {
        MenuHost.AdLoad();
        Config.SelectedMap = map;
        Show(story, false);
        Show(menuUI, false);
        Show(LoadingUI, true);
        Play(startClip);
        loadTarget = loadingScene;
        goLoad = true;
        MenuHost.AdLoadEnd();
    }

    // ------------------------------------------------------------------ helpers

    /// <summary>Escape (a phone's back key) leaves the story, the shop's return aside, and the choice screens.</summary>
    void Back()
    {
        if (goLoad) return;
        if (storyPanel != null && storyPanel.activeSelf) closeStory();
        else if (selectMap != null && selectMap.activeSelf) closeChoose();
        else if (selectPersUi != null && selectPersUi.activeSelf) closePers();
        else if (garageHud != null && garageHud.activeSelf && (story == null || !story.activeSelf)
                 && (unLockPanel == null || unLockPanel.panel == null || !unLockPanel.panel.activeSelf)) closeGarage();
    }

    void Play(AudioClip c)
    {
        if (sfx != null && c != null) sfx.play(c);
    }

    static void Show(GameObject go, bool shown)
    {
        if (go != null) go.SetActive(shown);
    }
}
