/*
 * Checks what Config, GameManager and Options make of the preference store and the device when a
 * scene builds them. A test first writes Prefs or Application values, then loads a scene through
 * GameBed, and reads the static fields that start-up filled. The order matters, because values
 * written after the load come too late for that start-up. Statics outlive a scene load but not
 * bed.NewProcess(), which tests use to act as a restart.
 */
using PatrolDrive.Engine.Core;
using ViewCamera = PatrolDrive.Engine.Rendering.Camera;
using PatrolDrive.Engine.Storage;

namespace PatrolDrive.Game.Tests.State;

public class ConfigTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class per test case, so no store or runtime is shared
    /// between cases.
    /// </summary>
    readonly GameBed bed = new();
    public void Dispose() => bed.Dispose();

    /// <summary>
    /// The settings go through AddComponent's callback, not onto the returned Config, because the
    /// load has already run start-up by the time this method returns.
    /// </summary>
    Config StartConfig(Action<Config> settings = null)
    {
        Config config = null;
        bed.Load(_ =>
        {
            var go = new GameObject("Config");
            config = go.AddComponent<Config>(c => settings?.Invoke(c));
            go.AddComponent<GameManager>();
        });
        return config;
    }

    [Fact]
    public void AFreshInstallStartsWithFullTankSingleWeaponsNoStarsAndAnEmptyLoadout()
    {
        StartConfig(c => c.quality = 2);

        Assert.Equal((1, 1, 1), (Config.w1count, Config.w2count, Config.w3count));
        Assert.Equal(0, Config.stars);
        Assert.Equal(120f, Config.fuelMax);
        Assert.Equal(120f, Config.fuelNow);
        Assert.Equal(2, Config.Quality);
        Assert.Equal((0, 0, 0, false), (GameManager.prim, GameManager.sec, GameManager.mel, GameManager.randomEquip));
        Assert.Equal(Application.NeverSleep, Application.sleepTimeout);
    }

    [Fact]
    public void StoredCountsStarsAndFuelAreTakenFromTheStore()
    {
        Prefs.SetInt("w1count", 3); Prefs.SetInt("w3count", 5);
        Prefs.SetInt("stars", 40);
        Prefs.SetFloat("fuel", 33.5f);
        // Reopens the store from its file, so the values below have survived a close.
        bed.NewProcess();

        StartConfig();

        // "w2count" was not stored, so it falls back to 1 while its neighbours are read.
        Assert.Equal((3, 1, 5), (Config.w1count, Config.w2count, Config.w3count));
        Assert.Equal(40, Config.stars);
        Assert.Equal(33.5f, Config.fuelNow);
    }

    [Theory]
    // setStars, starsAdd, stored "stars" (null = absent) -> stars
    [InlineData(true, 500, 12, 12)]
    [InlineData(true, 500, null, 500)]
    [InlineData(false, 500, null, 0)]
    public void AStoredStarCountWinsOverTheDevelopmentStars(bool setStars, int starsAdd, int? stored, int expected)
    {
        // Null leaves the key absent, which differs from a stored 0: only an absent key lets
        // starsAdd through.
        if (stored is int s) Prefs.SetInt("stars", s);
        StartConfig(c => { c.setStars = setStars; c.starsAdd = starsAdd; });
        Assert.Equal(expected, Config.stars);
    }

    [Fact]
    public void DeletePrefsWipesTheStoreButKeepsTheCountsAlreadyRead()
    {
        Prefs.SetInt("w2count", 4);
        Prefs.SetInt("stars", 9);
        Prefs.SetFloat("fuel", 10f);

        // The weapon counts are read before the wipe and the stars and fuel after it, so 4 stays
        // while 9 and 10 give way to the defaults 0 and 120.
        StartConfig(c => c.deletePrefs = true);

        Assert.Equal(4, Config.w2count);
        Assert.Equal(0, Config.stars);
        Assert.Equal(120f, Config.fuelNow);
        Assert.False(Prefs.HasKey("w2count"));
        bed.NewProcess();
        Assert.False(Prefs.HasKey("stars"));
    }

    [Fact]
    public void EachSceneWithAConfigRefillsTheTankButKeepsTheChoices()
    {
        StartConfig();
        Config.fuelNow = 3f; Config.car = 7; Config.SelectedMap = 5; Config.isMan = true;

        // No NewProcess in between: the statics carry over, and the tank returns to 120 as the
        // test stored no "fuel".
        StartConfig();

        Assert.Equal(120f, Config.fuelNow);
        Assert.Equal((7, 5, true), (Config.car, Config.SelectedMap, Config.isMan));
    }

    /// <summary>
    /// The limit lies between 1499 and 1500: 1500 MB already counts as enough.
    /// </summary>
    [Theory]
    // system memory in MB -> low device, far clipping distance of the options camera
    [InlineData(1024, true, 250f)]
    [InlineData(1499, true, 250f)]
    [InlineData(1500, false, 500f)]
    [InlineData(4096, false, 500f)]
    public void LowMemoryDevicesAreFlaggedAndSeeLessFar(int memory, bool low, float far)
    {
        Application.systemMemorySize = memory;
        ViewCamera cam = null;
        bed.Load(_ =>
        {
            new GameObject("Config").AddComponent<Config>();
            cam = new GameObject("Camera").AddComponent<ViewCamera>();
            new GameObject("Options").AddComponent<Options>(o => o.cam1 = cam);
        });

        Assert.Equal(low, Config.lowDevice);
        Assert.Equal(far, cam.farClipPlane);
    }

    [Fact]
    public void OptionsMarksThePlayerOnceAndLeavesStoredMarksAlone()
    {
        // Only "statsPlayer1" exists beforehand, so one load shows both cases: the absent
        // "statsPlayer" becomes 1 and the stored 7 is not overwritten.
        Prefs.SetInt("statsPlayer1", 7);
        bed.Load(_ => new GameObject("Options").AddComponent<Options>(o => o.cam1 = new GameObject("cam").AddComponent<ViewCamera>()));

        Assert.Equal(1, Prefs.GetInt("statsPlayer", 0));
        Assert.Equal(7, Prefs.GetInt("statsPlayer1", 0));
    }
}
