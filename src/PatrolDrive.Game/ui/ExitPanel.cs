using PatrolDrive.Engine.Core;

namespace PatrolDrive.Game;

/// <summary>The exit panel of the menu: on most channels the game's own "leave the game?" panel, on oppo the host's quit dialog.</summary>
public sealed class ExitPanel : Behaviour
{
    /// <summary>What shows and hides; the panel's own object when not set.</summary>
    public GameObject panel;

    GameObject Shown => panel != null ? panel : gameObject;

    public void ShowPanel() => AdShow.AdQuitFrom(() =>
    {
        if (this == null) return;
        AdShow.AdCom();
        Shown.SetActive(true);
    });

    public void HidePanel()
    {
        AdShow.AdHome();
        Shown.SetActive(false);
    }

    public void QuitGame() => AdShow.AdQuit();
}
