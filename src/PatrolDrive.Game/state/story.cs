/*
 * Steps through page objects by switching the current one off and the next on, with currentPage
 * holding the position; nothing here shows the first page, so the scene must start with it
 * visible.
 */
using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Storage;

namespace PatrolDrive.Game;

/// <summary>The illustrated story: one page at a time; passing the last page starts the game's loading scene.</summary>
public sealed class story : Behaviour
{
    public const int LoadingScene = 2;

    public GameObject[] text = System.Array.Empty<GameObject>();
    public int currentPage;
    public GameObject Story;
    public GameObject loading;
    public sfxPlay sfx;
    public AudioClip click;

    /// <summary>The story's next button.</summary>
    public void NextPage()
    {
        if (sfx != null) sfx.play(click);
        else Log.Warning("story: no click sound player is set");

        int pages = text?.Length ?? 0;
        // With 3 pages, indices 0 and 1 advance and 2 goes on to loading; a null or empty array
        // gives 0 < -1, so the first press loads.
        if (currentPage < pages - 1)
        {
            SetPage(currentPage, false);
            currentPage++;
            SetPage(currentPage, true);
        }
        else
        {
            // Written only when paging past the end; calling loadGame directly leaves this setting
            // untouched.
            Prefs.SetInt("story", 0);
            loadGame();
        }
    }

    public void loadGame()
    {
        if (Story != null) Story.SetActive(false);
        if (loading != null) loading.SetActive(true);
        SceneManager.LoadScene(LoadingScene);
    }

    void SetPage(int index, bool shown)
    {
        // Relies on NextPage's length test for the upper bound; an empty slot only logs, so paging
        // carries on.
        var page = text[index];
        if (page != null) page.SetActive(shown);
        else Log.Warning($"story: page {index} is missing");
    }
}
