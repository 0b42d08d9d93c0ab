using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Storage;

namespace PatrolDrive.Game;

/// <summary>
/// The garage's offer for the two locked patrol cars (0 and 1): a watched rewarded video unlocks the chosen car
/// for good (stored and flushed at once); a video closed early only says so, and the offer stays. The map choice
/// is not opened by the unlock: the player presses the map-choice button again.
/// </summary>
public sealed class CarUnlockOffer : Behaviour
{
    public const string Reward = "unlock";
    public const string FailZh = "观看完整视频才能解锁!", FailEn = "To unlock, watch the complete video!";
    public const string DoneZh = "成功解锁新的警车!", DoneEn = "Successfully unlocked new police car!";

    /// <summary>The panel shown while the offer stands.</summary>
    public GameObject panel;

    public void ShowPanel()
    {
        MenuHost.AdInGame();
        if (panel != null) panel.SetActive(true);
    }

    /// <summary>The no button.</summary>
    public void HidePanel()
    {
        MenuHost.AdLevelChoose();
        if (panel != null) panel.SetActive(false);
    }

    /// <summary>The yes button.</summary>
    public void UnLockCar() => MenuHost.RequestVideo(Reward, Watched);

    void Watched(bool watched)
    {
        if (!watched)
        {
            MenuHost.AdAlert(FailZh, FailEn);
            return;
        }
        if (Config.car == 0) Prefs.SetInt(MainMenu.UnlockOneKey, 1);
        if (Config.car == 1) Prefs.SetInt(MainMenu.UnlockTwoKey, 1);
        Prefs.Save();
        HidePanel();
        MenuHost.AdAlert(DoneZh, DoneEn);
    }
}
