using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.InputSystem;

namespace PatrolDrive.Game;

/// <summary>
/// The small pause menu of a map: the pause button or Escape stops the game clock and shows the panel; from it
/// the player resumes, restarts the map through the loading scene, or goes back to the menu through the
/// loading scene on the way back. Escape again resumes.
/// Stands in for the pause menu component and goes when that lands.
/// </summary>
public sealed class MapPause : Behaviour
{
    /// <summary>The loading scene before a map and the one on the way back to the menu; the scene builder sets them from the scene list.</summary>
    public int loadingScene = 2, loadingBackScene = 4;

    public GameObject pausePanel;
    public GameObject hud;
    public sfxPlay sfx;
    public Engine.Audio.AudioClip click;

    public bool IsPaused => pausePanel != null && pausePanel.activeSelf;

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        if (IsPaused) Resume();
        else Pause();
    }

    public void Pause()
    {
        // The click first: a sound started once the clock is stopped plays at pitch 0.
        if (sfx != null) sfx.play(click);
        Time.timeScale = 0f;
        if (pausePanel != null) pausePanel.SetActive(true);
        if (hud != null) hud.SetActive(false);
    }

    public void Resume()
    {
        Time.timeScale = 1f;
        if (sfx != null) sfx.play(click);
        if (pausePanel != null) pausePanel.SetActive(false);
        if (hud != null) hud.SetActive(true);
    }

    public void GoMenu()
    {
        Time.timeScale = 1f;
        SceneManager.LoadScene(loadingBackScene);
    }

    /// <summary>Plays this map again from the loading screen (also when the map was opened directly).</summary>
    public void Restart()
    {
        Time.timeScale = 1f;
        Config.SelectedMap = SceneManager.GetActiveScene().buildIndex;
        SceneManager.LoadScene(loadingScene);
    }

    protected override void OnDestroy()
    {
        // Leaving the map any other way must not leave the next scene frozen.
        if (IsPaused) Time.timeScale = 1f;
    }
}
