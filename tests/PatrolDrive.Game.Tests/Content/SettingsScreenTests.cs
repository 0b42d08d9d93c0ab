using System.Numerics;
using PatrolDrive.Content;
using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.InputSystem;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Engine.Storage;
using PatrolDrive.Engine.UI;

namespace PatrolDrive.Game.Tests.Content;

/// <summary>The settings screen of the menu and the pause screen, used with the pointer as a player uses it.</summary>
public sealed class SettingsScreenTests : IDisposable
{
    readonly ContentBed bed = new();

    public void Dispose()
    {
        AudioListener.volume = 1f;
        bed.Dispose();
    }

    /// <summary>Presses a slider at a share of its track, as a player's click on that spot.</summary>
    void PressSlider(string path, float along)
    {
        var r = UiSystem.ScreenRectOf(bed.Find(path + "/Handle Slide Area"));
        var raw = bed.Rt.Input.Raw;
        raw.pointer = new Vector2(r.x + r.width * along, r.center.Y);
        raw.mouseButtons[0] = true;
        bed.Frames(1);
        raw.mouseButtons[0] = false;
        bed.Frames(1);
    }

    [Fact]
    public void TheMenuScreenChangesStoresAndShowsEachChoice()
    {
        bed.Rt.LoadSceneNow(GameContent.Menu);
        bed.Frames(2);
        Assert.False(bed.IsShown("Canvas/Settings"));
        bed.Click("Canvas/SettingsButton");
        Assert.True(bed.IsShown("Canvas/Settings"));
        var display = DisplaySettings.For(bed.Rt);

        bed.Click("Canvas/Settings/Medium");
        Assert.Equal((QualityLevel.Medium, "medium"), (display.Level, Prefs.GetString(PlayerSettings.QualityKey)));
        Assert.True(bed.IsShown("Canvas/Settings/Medium/Chosen"));
        Assert.False(bed.IsShown("Canvas/Settings/High/Chosen"));

        // The scale moves in 5% steps and says so beside the slider.
        PressSlider("Canvas/Settings/RenderScale", 0.33f);
        Assert.Equal(0.65f, display.RenderScale, 4);
        Assert.Equal(0.65f, Prefs.GetFloat(PlayerSettings.RenderScaleKey), 4);
        Assert.Equal("65%", bed.Find("Canvas/Settings/RenderScaleValue").GetComponent<Text>().text);

        bed.Click("Canvas/Settings/FullScreen");
        Assert.True(display.FullScreen);
        Assert.Equal(1, Prefs.GetInt(PlayerSettings.FullScreenKey));

        // The menu's music plays at its own level times the music volume; the sound volume is the listener's.
        var music = bed.Find("Music").GetComponent<AudioSource>();
        PressSlider("Canvas/Settings/MusicVolume", 0.25f);
        Assert.Equal(0.25f, Prefs.GetFloat(PlayerSettings.MusicVolumeKey), 2);
        Assert.Equal(0.6f * 0.25f, music.volume, 2);
        PressSlider("Canvas/Settings/SoundVolume", 0.5f);
        Assert.Equal(0.5f, AudioListener.volume, 2);

        // Choosing a level again brings its own scale back.
        bed.Click("Canvas/Settings/Low");
        Assert.Equal(0.75f, display.RenderScale);
        Assert.Equal(0.75f, bed.Find("Canvas/Settings/RenderScale").GetComponent<Slider>().value);

        bed.PressKey(KeyCode.Escape);
        Assert.False(bed.IsShown("Canvas/Settings"));
        Assert.True(bed.IsShown("Canvas/MenuPanel"));
        bed.Click("Canvas/SettingsButton");
        bed.Click("Canvas/Settings/Back");
        Assert.False(bed.IsShown("Canvas/Settings"));
        Assert.Empty(bed.Problems);
    }

    [Fact]
    public void ThePauseScreenOpensTheSameScreenOverItself()
    {
        bed.Rt.LoadSceneNow(GameContent.Map1);
        bed.Frames(10);
        bed.PressKey(KeyCode.Escape);
        Assert.True(bed.IsShown("PauseMenu/PausePanel"));
        bed.Click("PauseMenu/PausePanel/SettingsButton");
        Assert.True(bed.IsShown("PauseMenu/Settings"));
        bed.Click("PauseMenu/Settings/High");
        Assert.Equal(QualityLevel.High, DisplaySettings.For(bed.Rt).Level);
        // The map's tune follows the music volume too.
        var tune = bed.Find("Ambience").GetComponent<AudioSource>();
        PressSlider("PauseMenu/Settings/MusicVolume", 0f);
        Assert.Equal(0f, tune.volume);

        bed.Click("PauseMenu/Settings/Back");
        Assert.False(bed.IsShown("PauseMenu/Settings"));
        Assert.True(bed.IsShown("PauseMenu/PausePanel"));
        Assert.Equal(0f, Engine.Core.Time.timeScale);
        Assert.Empty(bed.Problems);
    }
}
