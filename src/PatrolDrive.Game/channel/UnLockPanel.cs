using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Storage;

namespace PatrolDrive.Game;

/// <summary>
/// The garage's offer to unlock one of the two locked police cars (car 0 or 1) by watching a rewarded video.
/// Watched, the car stays unlocked ("UnLockCarOne" / "UnLockCarTwo" set to 1 and saved); the player then picks
/// the map again. Not watched, the offer stays.
/// </summary>
public sealed class UnLockPanel : Behaviour
{
    public const string CarOneKey = "UnLockCarOne", CarTwoKey = "UnLockCarTwo";

    /// <summary>What shows and hides; the panel's own object when not set.</summary>
    public GameObject panel;
    public string failZh = "", failEn = "", doneZh = "", doneEn = "";

    GameObject Shown => panel != null ? panel : gameObject;

    public void ShowPanel()
    {
        AdShow.AdInGame();
        Shown.SetActive(true);
    }

    public void HidePanel()
    {
        AdShow.AdLevelChoose();
        Shown.SetActive(false);
    }

    public void UnLockCar() => AdShow.RequestVideo(AdShow.RewardUnlock, Unlocked);

    void Unlocked(bool watched)
    {
        if (!watched) { AdShow.AdAlert(failZh, failEn); return; }
        if (Config.car == 0) Prefs.SetInt(CarOneKey, 1);
        else if (Config.car == 1) Prefs.SetInt(CarTwoKey, 1);
        else Log.Warning($"UnLockPanel: car {Config.car} is not a locked car; nothing to unlock");
        Prefs.Save();
        HidePanel();
        AdShow.AdAlert(doneZh, doneEn);
    }
}
