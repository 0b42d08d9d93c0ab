using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.UI;
using PatrolDrive.Packages;

namespace PatrolDrive.Game;

/// <summary>
/// The in-map yes/no offer of an assist paid for by a rewarded video: refuel an empty tank, reset a damaged car,
/// reset the car on request, switch the view. While it shows the map stands still. Yes asks the host for the
/// video; watched, the assist is done; not watched, the offer stays. No closes it, and leaves the map for the
/// menu after 0.5 s when the offer came from an empty tank or a wrecked car.
/// </summary>
public sealed class TipsPanel : Behaviour
{
    public SelectCar selectCar;
    public CarDriveControls driveControls;
    public valueProgress progress;
    public pauseMenu pauseMenu;
    public Text context;
    public TipsType type = TipsType.refuel;
    public bool isToMenu;
    /// <summary>What shows and hides; the panel's own object when not set (it must stay active for the delayed leave).</summary>
    public GameObject panel;
    public sfxPlay sfx;
    public Engine.Audio.AudioClip click;

    /// <summary>The question per type (index = type number; 0 and anything outside 1..4 is empty), in Chinese and English.</summary>
    public string[] promptZh = new string[5], promptEn = new string[5];
    /// <summary>The alert per type when the video was not watched to the end, and when it was.</summary>
    public string[] failZh = new string[5], failEn = new string[5], doneZh = new string[5], doneEn = new string[5];

    /// <summary>Delay before declining an empty tank or a wrecked car leaves the map, in game seconds.</summary>
    public const float LeaveDelay = 0.5f;

    GameObject Shown => panel != null ? panel : gameObject;
    public bool IsShown => Shown.activeSelf && gameObject.activeInHierarchy;

    public void ShowPanel(TipsType type, bool isToMenu)
    {
        AdShow.AdInGame();
        this.isToMenu = isToMenu;
        this.type = type;
        if (context != null)
        {
            int t = (int)type;
            context.text = t is >= 1 and <= 4 ? At(LanguageManager.mLanguage == Language.Chinese ? promptZh : promptEn, t) : "";
        }
        Shown.SetActive(true);
        Time.timeScale = 0f;
    }

    public void ShowPanelByType(int type) => ShowPanel((TipsType)type, false);

    /// <summary>The no button.</summary>
    public void HidePanel()
    {
        Click();
        Time.timeScale = 1f;
        if (isToMenu)
        {
            AdShow.AdHome();
            Shown.SetActive(false);
            Invoke(nameof(Menu), LeaveDelay);
        }
        else Shown.SetActive(false);
    }

    public void Menu()
    {
        if (pauseMenu != null) pauseMenu.Menu();
        else Log.Warning("TipsPanel: no pause menu to leave the map through");
    }

    /// <summary>The yes button: asks for the video of the open offer.</summary>
    public void OnClickYesBtn()
    {
        int t = (int)type;
        if (t is < 1 or > 4) return;
        Click();
        var asked = type;
        AdShow.RequestVideo(RewardName(asked), watched => Rewarded(asked, watched));
    }

    public static string RewardName(TipsType type) => type switch
    {
        TipsType.refuel => AdShow.RewardRefuel,
        TipsType.collision => AdShow.RewardCollision,
        TipsType.reset => AdShow.RewardReset,
        TipsType.view => AdShow.RewardView,
        _ => "",
    };

    void Rewarded(TipsType asked, bool watched)
    {
        int t = (int)asked;
        if (!watched)
        {
            AdShow.AdAlert(At(failZh, t), At(failEn, t));
            return;
        }
        Time.timeScale = 1f;
        Shown.SetActive(false);
        switch (asked)
        {
            case TipsType.refuel:
                if (progress == null) { Log.Warning("TipsPanel: no fuel gauge to refuel through"); break; }
                if (progress.refuelScreen != null) progress.refuelScreen.SetActive(true);
                if (progress.allUI != null) progress.allUI.SetActive(false);
                progress.refueling = true;
                break;
            case TipsType.collision:
            case TipsType.reset:
                if (selectCar != null) selectCar.ResetCar();
                else Log.Warning("TipsPanel: no car spawner to reset the car through");
                break;
            case TipsType.view:
                if (driveControls != null) driveControls.ChangeCamera();
                else Log.Warning("TipsPanel: no drive controls to switch the view through");
                break;
        }
        AdShow.AdAlert(At(doneZh, t), At(doneEn, t));
    }

    void Click()
    {
        if (sfx != null && click != null) sfx.play(click);
    }

    static string At(string[] list, int t) => list != null && t >= 0 && t < list.Length ? list[t] ?? "" : "";
}
