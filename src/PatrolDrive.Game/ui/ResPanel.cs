using PatrolDrive.Engine.Core;

namespace PatrolDrive.Game;

/// <summary>The log-out panel of the menu: the host logs the player out of its account.</summary>
public sealed class ResPanel : Behaviour
{
    /// <summary>What shows and hides; the panel's own object when not set.</summary>
    public GameObject panel;

    GameObject Shown => panel != null ? panel : gameObject;

    public void ShowPanel()
    {
        AdShow.AdCom();
        Shown.SetActive(true);
    }

    public void HidePanel()
    {
        AdShow.AdHome();
        Shown.SetActive(false);
    }

    public void LogoutGame()
    {
        AdShow.AdLogout();
        Shown.SetActive(false);
    }
}
