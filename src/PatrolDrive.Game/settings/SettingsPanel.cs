using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.InputSystem;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Engine.UI;

namespace PatrolDrive.Game;

/// <summary>
/// The settings screen of the menu and of the pause screen: picture quality (low, medium, high), the 3D
/// resolution, full screen, music and sound volume. Opening it shows the values in force; each change applies
/// at once and is stored (<see cref="PlayerSettings"/>). Back or Escape closes it.
/// </summary>
public sealed class SettingsPanel : Behaviour
{
    /// <summary>The render scale moves in steps of this much (5% of the window).</summary>
    public const float ScaleStep = 0.05f;

    /// <summary>The screen itself, shown while open.</summary>
    public GameObject panel;
    /// <summary>The marks under the low, medium and high buttons; the chosen level's shows.</summary>
    public GameObject[] qualityMarks = Array.Empty<GameObject>();
    public Slider renderScale;
    public Text renderScaleValue;
    public Toggle fullScreen;
    public Slider musicVolume;
    public Slider soundVolume;
    /// <summary>A line about who draws the picture, and a change that waits for the next start.</summary>
    public Text note;
    public sfxPlay sfx;
    public AudioClip click;

    public bool IsOpen => panel != null && panel.activeSelf;

    PlayerSettings Settings => PlayerSettings.Current;

    public void Open()
    {
        Click();
        if (panel != null) panel.SetActive(true);
        Refresh();
    }

    public void Close()
    {
        if (!IsOpen) return;
        Click();
        panel.SetActive(false);
    }

    protected override void Update()
    {
        if (IsOpen && Input.GetKeyDown(KeyCode.Escape)) Close();
    }

    /// <summary>The low (0), medium (1) and high (2) buttons.</summary>
    public void ChooseQuality(int level)
    {
        if (level < (int)QualityLevel.Low || level > (int)QualityLevel.High)
        {
            Log.Warning($"settings: there is no quality level {level}");
            return;
        }
        Click();
        Settings?.SetQuality((QualityLevel)level);
        Refresh();
    }

    public void ChangeRenderScale(float scale)
    {
        var s = Settings;
        if (s == null) return;
        float stepped = MathF.Round(scale / ScaleStep) * ScaleStep;
        s.SetRenderScale(stepped);
        if (renderScale != null && renderScale.value != s.Display.RenderScale) renderScale.SetValueWithoutNotify(s.Display.RenderScale);
        ShowScale();
    }

    public void ChangeFullScreen(bool on) => Settings?.SetFullScreen(on);

    public void ChangeMusicVolume(float volume) => Settings?.SetMusicVolume(volume);

    public void ChangeSoundVolume(float volume) => Settings?.SetSoundVolume(volume);

    /// <summary>Puts the values in force on the controls (without raising their change events).</summary>
    public void Refresh()
    {
        var s = Settings;
        if (s == null) return;
        var d = s.Display;
        for (int i = 0; i < qualityMarks.Length; i++)
            if (qualityMarks[i] != null) qualityMarks[i].SetActive(i == (int)d.Level);
        if (renderScale != null)
        {
            renderScale.minValue = DisplaySettings.MinRenderScale;
            renderScale.maxValue = DisplaySettings.MaxRenderScale;
            renderScale.SetValueWithoutNotify(d.RenderScale);
        }
        ShowScale();
        if (fullScreen != null) fullScreen.SetIsOnWithoutNotify(d.FullScreen);
        if (musicVolume != null) musicVolume.SetValueWithoutNotify(s.MusicVolume);
        if (soundVolume != null) soundVolume.SetValueWithoutNotify(s.SoundVolume);
        if (note != null) note.text = Note(d, LanguageManager.mLanguage == Language.Chinese);
    }

    void ShowScale()
    {
        var s = Settings;
        if (renderScaleValue != null && s != null) renderScaleValue.text = $"{MathF.Round(s.Display.RenderScale * 100f)}%";
    }

    /// <summary>Who draws the picture, and that multisampling waits for the next start when it does.</summary>
    public static string Note(DisplaySettings d, bool chinese)
    {
        string who = d.Renderer.Length == 0 ? (chinese ? "无窗口运行" : "running without a window")
            : d.SoftwareRasteriser ? (chinese ? $"软件渲染：{d.Renderer}" : $"Software rendering: {d.Renderer}")
            : (chinese ? $"显卡：{d.Renderer}" : $"Graphics: {d.Renderer}");
        if (d.Renderer.Length > 0 && d.Msaa != d.MsaaActive)
            who += chinese ? "\n多重采样抗锯齿将在下次启动时生效" : "\nMultisampling changes when the game next starts";
        return who;
    }

    void Click()
    {
        if (sfx != null && click != null) sfx.play(click);
    }
}
