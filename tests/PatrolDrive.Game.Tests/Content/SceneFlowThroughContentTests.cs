/*
 * Plays through scene changes with the clicks and key presses of a player. xUnit creates the class
 * anew for each test case and disposes it afterwards, so each case has its own ContentBed. A test
 * loads its first scene directly, acts on controls found by their path in the scene, and lets
 * frames run until the next scene is active. Results are read from what is shown, from
 * Config.SelectedMap, Prefs and Time.timeScale, and from the frame counts RunUntilScene returns.
 */
using PatrolDrive.Content.Scenes;
using PatrolDrive.Content;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.InputSystem;
using PatrolDrive.Engine.Storage;
using PatrolDrive.Engine.UI;

namespace PatrolDrive.Game.Tests.Content;

/// <summary>The player's road through the scenes, pressing the same controls a player presses.</summary>
public class SceneFlowThroughContentTests : IDisposable
{
    readonly ContentBed bed = new();
    public void Dispose() => bed.Dispose();

    /// <summary>
    /// Turns the time limits below into frame counts, so it has to match the step the bed gives
    /// each frame: 1.4 seconds are 84 frames.
    /// </summary>
    const int FramesPerSecond = 60;

    [Fact]
    public void TitleThenStoryThenMapThenBackToTheMenu()
    {
        bed.Rt.LoadSceneNow(GameContent.Start);
        Assert.True(bed.IsShown("Canvas/Title/Name"));
        // The limits of 1.4 and 1.7 seconds come to 84 and 102 frames.
        int titleFrames = bed.RunUntilScene(GameContent.Menu);
        // The title stays up for its moment, not a frame more than needed.
        Assert.InRange(titleFrames, (int)(1.4f * FramesPerSecond), (int)(1.7f * FramesPerSecond));

        bed.Click("Canvas/MenuPanel/StoryButton");
        Assert.True(bed.IsShown("Canvas/StoryPanel"));
        Assert.False(bed.IsShown("Canvas/MenuPanel"));
        // The page count is read from the scene, so the walk below follows the content as long as
        // the pages are named Page0 upwards without a gap.
        int pages = bed.Find("Canvas/StoryPanel/Pages").transform.childCount;
        Assert.InRange(pages, 3, 5);
        for (int page = 0; page < pages; page++)
        {
            // Looks at all pages on each turn, so a page left showing under the current one fails
            // as well.
            for (int other = 0; other < pages; other++)
                Assert.Equal(other == page, bed.IsShown($"Canvas/StoryPanel/Pages/Page{other}"));
            // The key must be missing until the last page is passed. The value then stored is 0,
            // which is why the later read uses -1 as its default: it tells a stored 0 from no
            // entry.
            Assert.False(Prefs.HasKey("story"));
            // The button says what it will do: turn the page, or on the last page start the patrol.
            Assert.Equal(page == pages - 1 ? GameTexts.StartEn : GameTexts.NextEn, bed.Find("Canvas/StoryPanel/Next/Label").GetComponent<Text>().text);
            bed.Click("Canvas/StoryPanel/Next");
        }
        // Passing the last page stores the story as read and starts the first map through the loading screen.
        Assert.Equal(0, Prefs.GetInt("story", -1));
        Assert.Equal(GameContent.Loading, bed.Scene);
        Assert.Equal(GameContent.Map1, Config.SelectedMap);

        int loadingFrames = bed.RunUntilScene(GameContent.Map1);
        // Only a lower limit: the screen also waits for the map's preparation, and how long that
        // takes varies.
        Assert.True(loadingFrames >= (int)(1.4f * FramesPerSecond), $"the loading screen was up for only {loadingFrames} frames");
        Assert.NotNull(bed.Rt.Find("SpawnPoint"));

        bed.Frames(30);
        bed.PressKey(KeyCode.Escape);
        Assert.True(bed.IsShown("PauseMenu/PausePanel"));
        Assert.Equal(0f, Time.timeScale);
        bed.Click("PauseMenu/PausePanel/MenuButton");
        Assert.Equal(GameContent.LoadingBack, bed.Scene);
        // The time scale outlives the scene, so leaving a paused map has to set it back to 1; at
        // 0, anything in the next scene that runs on scaled time would stand still.
        Assert.Equal(1f, Time.timeScale);
        bed.RunUntilScene(GameContent.Menu);
        Assert.True(bed.IsShown("Canvas/MenuPanel/PlayButton"));
        Assert.Empty(bed.Problems);
    }

    [Theory]
    [InlineData("Canvas/MapChoice/PlayMap1", GameContent.Map1)]
    [InlineData("Canvas/MapChoice/PlayMap2", GameContent.Map2)]
    public void APlayButtonShowsTheOverlayThenLoadsItsMap(string button, int map)
    {
        bed.Rt.LoadSceneNow(GameContent.Menu);
        bed.Frames(2);
        bed.ToMapChoice();
        bed.Click(button);
        Assert.Equal(map, Config.SelectedMap);
        Assert.True(bed.IsShown("Canvas/LoadingOverlay"));
        // The overlay belongs to the menu scene, which stays active for the delay before the
        // loading scene takes over.
        Assert.Equal(GameContent.Menu, bed.Scene);
        // About a second of the overlay, then the loading screen, then the map.
        int waited = bed.RunUntilScene(GameContent.Loading);
        // Between 48 and 72 frames, counted from after the click.
        Assert.InRange(waited, (int)(0.8f * FramesPerSecond), (int)(1.2f * FramesPerSecond));
        bed.RunUntilScene(map);
        Assert.Empty(bed.Problems);
    }

    [Fact]
    public void TheTestDriveButtonLeadsToTheVehicleTestGround()
    {
        bed.Rt.LoadSceneNow(GameContent.Menu);
        bed.Frames(2);
        bed.Click("Canvas/MenuPanel/TestDrive");
        Assert.True(bed.IsShown("Canvas/LoadingOverlay"));
        // Only the arrival is checked; the scenes passed on the way are left open.
        bed.RunUntilScene(SandboxScene.BuildIndex);
        Assert.Empty(bed.Problems);
    }

    [Fact]
    public void EscapeResumesAndThePauseButtonPausesAgain()
    {
        bed.Rt.LoadSceneNow(GameContent.Map2);
        bed.Frames(2);
        bed.Click("PauseMenu/ALLUI/PauseButton");
        Assert.True(bed.IsShown("PauseMenu/PausePanel"));
        Assert.False(bed.IsShown("PauseMenu/ALLUI"));
        Assert.Equal(0f, Time.timeScale);
        bed.PressKey(KeyCode.Escape);
        Assert.False(bed.IsShown("PauseMenu/PausePanel"));
        Assert.Equal(1f, Time.timeScale);
        // This button sits under ALLUI, which is hidden during a pause, so it can be reached again
        // only because Escape brought ALLUI back.
        bed.Click("PauseMenu/ALLUI/PauseButton");
        bed.Click("PauseMenu/PausePanel/RestartButton");
        // A restart shows the loading overlay for its delay, then goes through the loading scene.
        Assert.Equal(GameContent.Map2, bed.Scene);
        Assert.True(bed.IsShown("PauseMenu/LoadingScreen"));
        // Map2 is still the active scene here, so waiting for it alone would not show a restart;
        // the loading scene has to be seen first.
        bed.RunUntilScene(GameContent.Loading);
        bed.RunUntilScene(GameContent.Map2);
    }

    [Fact]
    public void TheLoadingBarFillsWhileTheScreenIsUpAndEachScreenShowsTheNextIcon()
    {
        Config.SelectedMap = GameContent.Map1;
        // The map's work is done beforehand, so the bar shows the screen's own moment on every visit.
        PatrolDrive.Content.Loading.MapPreparation.For(GameContent.Map1, bed.Rt).Finish();
        var shown = new List<int>();
        for (int visit = 0; visit < 4; visit++)
        {
            bed.Rt.LoadSceneNow(GameContent.Loading);
            var fill = bed.Find("Canvas/Bar/Fill").GetComponent<Image>();
            // Single throws unless exactly one of the three icons is shown, so none or two at once
            // fail here.
            shown.Add(Enumerable.Range(0, 3).Single(i => bed.IsShown($"Canvas/Icons/Icon{i}")));
            bed.Frames(FramesPerSecond / 2);
            // Kept as a number, because the image goes on filling. Both halves together are 60
            // frames, short of the 84 the screen stays up at least, so the bar is still there for
            // the second reading.
            float half = fill.fillAmount;
            bed.Frames(FramesPerSecond / 2);
            Assert.InRange(half, 0.1f, 0.95f);
            Assert.True(fill.fillAmount > half);
        }
        // The icon position carries over from one load to the next and wraps after three, so the
        // fourth visit shows icon 0 again.
        Assert.Equal(new[] { 0, 1, 2, 0 }, shown);
    }

    [Fact]
    public void TheMusicButtonStopsAndRestartsTheMusicWithItsPicture()
    {
        bed.Rt.LoadSceneNow(GameContent.Menu);
        bed.Frames(2);
        var manager = bed.Find("Music").GetComponent<musicManager>();
        var icon = bed.Find("Canvas/MusicButton/Icon").GetComponent<Image>();
        Assert.True(manager.audio.isPlaying);
        // Sound and picture are checked together after each click, since either could change
        // without the other. Same asks for the manager's own sprite object, not just an equal one.
        Assert.Same(manager.onImg, icon.sprite);
        bed.Click("Canvas/MusicButton");
        Assert.False(manager.audio.isPlaying);
        Assert.Same(manager.offImg, icon.sprite);
        bed.Click("Canvas/MusicButton");
        Assert.True(manager.audio.isPlaying);
        Assert.Same(manager.onImg, icon.sprite);
    }

    [Fact]
    public void TheStoryBackButtonOrEscapeReturnsToTheMenuAndItReopensAtTheFirstPage()
    {
        bed.Rt.LoadSceneNow(GameContent.Menu);
        bed.Frames(2);
        bed.Click("Canvas/MenuPanel/StoryButton");
        // Turning to Page1 first is what gives the reopening below its meaning: without it, Page0
        // would show even if the page were remembered.
        bed.Click("Canvas/StoryPanel/Next");
        Assert.True(bed.IsShown("Canvas/StoryPanel/Pages/Page1"));
        bed.Click("Canvas/StoryPanel/Back");
        Assert.True(bed.IsShown("Canvas/MenuPanel"));
        Assert.False(bed.IsShown("Canvas/StoryPanel"));
        bed.Click("Canvas/MenuPanel/StoryButton");
        Assert.True(bed.IsShown("Canvas/StoryPanel/Pages/Page0"));
        Assert.False(bed.IsShown("Canvas/StoryPanel/Pages/Page1"));
        // The first visit left by the Back button; this one leaves by Escape and has to end in the
        // same state.
        bed.PressKey(KeyCode.Escape);
        Assert.True(bed.IsShown("Canvas/MenuPanel"));
        Assert.False(bed.IsShown("Canvas/StoryPanel"));
    }
}
