using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Audio;

namespace PatrolDrive.Game;

/// <summary>
/// The menu's screens and its play buttons. Each screen is one panel object; opening one hides the others, so a
/// fuller menu can add panels (character, difficulty, garage, map choice) without touching the rest. A play
/// button chooses the map, shows the loading overlay and, after <see cref="delay"/>, goes to the loading scene.
/// </summary>
public sealed class MenuFlow : Behaviour
{
    // The build indices live with the scene list, which the scene builder copies here; these names are what the
    // menu's buttons talk about.
    public int loadingScene = 2;
    public int firstMap = 3, secondMap = 5;
    /// <summary>The vehicle test ground, reached straight from the menu.</summary>
    public int testGround = 6;

    /// <summary>Every screen of the menu, one shown at a time.</summary>
    public GameObject[] panels = Array.Empty<GameObject>();
    public GameObject menuPanel;
    public GameObject storyPanel;
    public GameObject loadingOverlay;
    public story storyPages;
    public float delay = 1f;
    public sfxPlay sfx;
    public AudioClip click;

    float loadIn = -1f;
    int loadTarget = -1;

    public void PlayMap1() => Play(firstMap);
    public void PlayMap2() => Play(secondMap);

    /// <summary>Goes to the vehicle test ground, where the sandbox cars can be tried.</summary>
    public void TestDrive() => LoadAfterDelay(testGround);

    void Play(int map)
    {
        if (loadIn >= 0f) return; // already on the way
        Config.SelectedMap = map;
        LoadAfterDelay(loadingScene);
    }

    void LoadAfterDelay(int scene)
    {
        if (loadIn >= 0f) return;
        Click();
        loadTarget = scene;
        ShowOnly(null);
        if (loadingOverlay != null) loadingOverlay.SetActive(true);
        loadIn = delay;
    }

    /// <summary>Opens the illustrated story at its first page. Its last page starts the map chosen last (the city when none was).</summary>
    public void OpenStory()
    {
        Click();
        if (Config.SelectedMap != firstMap && Config.SelectedMap != secondMap) Config.SelectedMap = firstMap;
        if (storyPages != null)
        {
            for (int i = 0; i < storyPages.text.Length; i++)
                if (storyPages.text[i] != null) storyPages.text[i].SetActive(i == 0);
            storyPages.currentPage = 0;
        }
        ShowOnly(storyPanel);
    }

    public void CloseStory()
    {
        Click();
        ShowOnly(menuPanel);
    }

    /// <summary>Shows one screen and hides every other one (none when <paramref name="panel"/> is null).</summary>
    public void ShowOnly(GameObject panel)
    {
        foreach (var p in panels)
            if (p != null) p.SetActive(p == panel);
    }

    protected override void Update()
    {
        // Escape (a phone's back key) leaves the story for the menu.
        if (loadIn < 0f && storyPanel != null && storyPanel.activeSelf && Engine.InputSystem.Input.GetKeyDown(Engine.InputSystem.KeyCode.Escape))
            CloseStory();
        if (loadIn < 0f) return;
        loadIn -= Time.unscaledDeltaTime;
        if (loadIn > 0f) return;
        loadIn = -1f;
        SceneManager.LoadScene(loadTarget);
    }

    void Click()
    {
        if (sfx != null) sfx.play(click);
    }
}
