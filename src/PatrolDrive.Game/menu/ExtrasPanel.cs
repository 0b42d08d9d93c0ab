using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Game;

/// <summary>
/// The title's panel of extra scenes (the showroom, the hover track, the avatar viewer): the title's button opens
/// it in place of the title, its back button (or Escape) closes it again, and each entry loads its scene.
/// </summary>
public sealed class ExtrasPanel : Behaviour
{
    public GameObject title;
    public GameObject panel;
    public sfxPlay sfx;
    public AudioClip clip;

    public void Open()
    {
        Click();
        if (title != null) title.SetActive(false);
        if (panel != null) panel.SetActive(true);
    }

    public void Close()
    {
        Click();
        if (panel != null) panel.SetActive(false);
        if (title != null) title.SetActive(true);
    }

    /// <summary>Loads an entry's scene (its button's <see cref="SceneLauncher"/> calls through here for the click).</summary>
    public void Go(int scene)
    {
        Click();
        Log.Info($"menu: extra scene {scene}");
        SceneManager.LoadScene(scene);
    }

    void Click()
    {
        if (sfx != null && clip != null) sfx.play(clip);
    }
}
