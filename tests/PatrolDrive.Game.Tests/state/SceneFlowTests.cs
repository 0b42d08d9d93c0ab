/*
 * Checks the steps that lead from one scene to another: the loader, the story pages, the restart
 * and the level loader. A load asked for by these components is seen only after bed.Frames() has
 * run, so tests step a frame before reading ActiveScene. The target scenes are the empty ones
 * GameBed registers under indexes 0 to 5.
 */
using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Storage;

namespace PatrolDrive.Game.Tests.State;

public class SceneFlowTests : IDisposable
{
    readonly GameBed bed = new();
    public void Dispose() => bed.Dispose();

    /// <summary>
    /// 441 samples at 44100 per second give 10 ms of silence, enough for a source to report that it
    /// is playing.
    /// </summary>
    static AudioClip Click() => AudioClip.Create("click", new float[441], 1, 44100);

    /// <summary>
    /// SelectedMap counts only with forceLoad on and garageLoading off; the other combinations lead
    /// to scene 1.
    /// </summary>
    [Theory]
    // forceLoad, garageLoading, SelectedMap -> scene loaded next
    [InlineData(false, false, 3, 1)]
    [InlineData(true, false, 3, 3)]
    [InlineData(true, false, 5, 5)]
    [InlineData(true, true, 5, 1)]
    [InlineData(false, true, 5, 1)]
    public void TheLoaderGoesToTheChosenMapOrBackToTheMenu(bool forceLoad, bool garageLoading, int map, int expected)
    {
        Config.SelectedMap = map;
        // The loader sits in scene 2, which no row expects, so staying put cannot pass.
        bed.Load(_ => new GameObject("loader").AddComponent<loadinInit>(l => { l.forceLoad = forceLoad; l.garageLoading = garageLoading; }), 2);
        bed.Frames();
        Assert.Equal(expected, bed.Rt.ActiveScene.buildIndex);
    }

    (story story, GameObject[] pages, GameObject storyScreen, GameObject loading, AudioSource source) StartStory(int pageCount)
    {
        story s = null; GameObject screen = null, loading = null; AudioSource src = null;
        var pages = new GameObject[pageCount];
        bed.Load(_ =>
        {
            screen = new GameObject("Story");
            for (int i = 0; i < pageCount; i++)
            {
                pages[i] = new GameObject("page" + i, screen.transform);
                // Only page 0 starts active, in step with the story's starting page.
                pages[i].SetActive(i == 0);
            }
            loading = new GameObject("Loading");
            loading.SetActive(false);
            var sfxObject = new GameObject("sfx");
            src = sfxObject.AddComponent<AudioSource>();
            var sfx = sfxObject.AddComponent<sfxPlay>(p => p.audios = src);
            s = screen.AddComponent<story>(st => { st.text = pages; st.Story = screen; st.loading = loading; st.sfx = sfx; st.click = Click(); });
        }, 1);
        return (s, pages, screen, loading, src);
    }

    [Fact]
    public void PagesAreTurnedOneAtATimeWithAClick()
    {
        var (s, pages, _, loading, src) = StartStory(3);

        s.NextPage();
        Assert.Equal(new[] { false, true, false }, pages.Select(p => p.activeSelf));
        Assert.True(src.isPlaying);
        s.NextPage();
        Assert.Equal(new[] { false, false, true }, pages.Select(p => p.activeSelf));
        Assert.Equal(2, s.currentPage);
        Assert.False(loading.activeSelf);
        Assert.False(Prefs.HasKey("story"));
        // A load would show after this frame; the index staying at 1 proves that turning pages
        // asked for none.
        bed.Frames();
        Assert.Equal(1, bed.Rt.ActiveScene.buildIndex);
    }

    [Fact]
    public void PassingTheLastPageMarksTheStoryReadAndLoadsTheLoadingScene()
    {
        // With one page, the first press already passes the end.
        var (s, pages, screen, loading, _) = StartStory(1);

        s.NextPage();

        // The mark for a read story is 0, so the fallback has to be something else to tell it from
        // a missing key.
        Assert.Equal(0, Prefs.GetInt("story", -1));
        Assert.True(Prefs.HasKey("story"));
        Assert.False(screen.activeSelf);
        Assert.True(loading.activeSelf);
        // The last page keeps its own active flag; it disappears because its parent screen is
        // switched off.
        Assert.True(pages[0].activeSelf);
        bed.Frames();
        Assert.Equal(2, bed.Rt.ActiveScene.buildIndex);
    }

    [Fact]
    public void RestartReloadsTheActiveSceneAndTheLevelLoaderLoadsByName()
    {
        restart r = null;
        // Takes the place of the bed's empty scene 3, so that a reload builds a new restart object
        // and assigns r again.
        bed.Rt.RegisterScene(new SceneDefinition(3, "map1", _ => r = new GameObject("restart").AddComponent<restart>()));
        bed.Rt.LoadSceneNow(3);
        // The reload overwrites r, so the old component is held here for comparison.
        var before = r;

        before.RestartLevel();
        bed.Frames();
        Assert.Equal(3, bed.Rt.ActiveScene.buildIndex);
        Assert.True(before == null);
        Assert.NotSame(before, r);

        // The restart object is the only root this scene builds. "scene4" is the name GameBed
        // gives to index 4.
        bed.Rt.ActiveScene.GetRootGameObjects()[0].AddComponent<LevelLoader>().LoadLevel("scene4");
        bed.Frames();
        Assert.Equal(4, bed.Rt.ActiveScene.buildIndex);
    }
}
