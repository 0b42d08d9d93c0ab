using PatrolDrive.Content;
using PatrolDrive.Content.Cars;
using PatrolDrive.Content.Loading;
using PatrolDrive.Content.Maps;
using PatrolDrive.Content.Scenes;
using PatrolDrive.Engine.Assets;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Engine.UI;

namespace PatrolDrive.Game.Tests.Content;

/// <summary>
/// The title and loading screens get the next scene ready while they show: the map or menu is built from what
/// they made, what it draws was on their upload list, and nothing of a map is made twice in a run.
/// </summary>
public class ScenePreparationTests : IDisposable
{
    readonly ContentBed bed = new();
    public void Dispose() => bed.Dispose();

    /// <summary>Everything the scene's objects draw, active or not.</summary>
    static GpuUploadList DrawnBy(IEnumerable<GameObject> roots)
    {
        var drawn = new GpuUploadList();
        foreach (var root in roots) drawn.AddDrawnBy(root);
        return drawn;
    }

    static IEnumerable<string> Unlisted(GpuUploadList drawn, GpuUploadList prepared)
        => drawn.Meshes.Where(m => !prepared.Contains(m)).Select(m => "mesh " + m.name)
            .Concat(drawn.Textures.Where(t => !prepared.Contains(t)).Select(t => "texture " + t.name));

    [Theory]
    [InlineData(GameContent.Map1)]
    [InlineData(GameContent.Map2)]
    public void TheLoadingScreenHandsOverAMapThatIsReadyAndItsBarFollowsTheWork(int map)
    {
        // With physics: the city's traffic spawns where its spawn areas' triggers find a free waypoint.
        Engine.Physics.PhysicsWorld.Install(bed.Rt);
        Config.SelectedMap = map;
        bed.Rt.LoadSceneNow(GameContent.Loading);
        var preparer = bed.Find("LoadingTimer").GetComponent<ScenePreparer>();
        var fill = bed.Find("Canvas/Bar/Fill").GetComponent<Image>();
        var preparation = preparer.preparation;
        Assert.NotNull(preparation);

        int frames = 0;
        while (bed.Scene == GameContent.Loading && frames++ < 600)
        {
            bed.Frames(1);
            if (bed.Scene == GameContent.Loading)
                Assert.True(fill.fillAmount <= preparation.Progress + 1e-5f, $"frame {frames}: the bar shows {fill.fillAmount} with {preparation.Progress} done");
        }
        Assert.Equal(map, bed.Scene);
        Assert.True(preparation.IsDone);
        Assert.True(frames >= (int)(LoadingScene.WaitSeconds * 60) - 1, $"the loading screen was up for only {frames} frames");

        // The map was built from what the screen made: its baked world, the driven car's template and livery.
        var baked = MapWorlds.Get(map);
        var firstArea = bed.Find("World").transform.GetChild(0).GetChild(0).gameObject;
        Assert.Contains(firstArea.GetComponent<MeshFilter>().sharedMesh, baked.World.SelectMany(p => p.Meshes));
        var template = Resources.Load<GameObject>("car" + Config.car);
        var driven = bed.Rt.FindObjectsOfType<PatrolDrive.Packages.PoliceCarController>().First(c => c.CompareTag("Player"));
        Assert.Same(template.transform.Find("Chassis/body").gameObject.GetComponent<MeshFilter>().sharedMesh,
            driven.transform.Find("Chassis/body").gameObject.GetComponent<MeshFilter>().sharedMesh);

        // Everything the map draws was on the screen's upload list, the loose props included, but for the
        // breakables, which make their own meshes.
        var prepared = MapPreparation.Uploads(map, MapPreparation.DrivenCar());
        var drawn = DrawnBy(bed.Rt.ActiveScene.GetRootGameObjects().Where(r => r.GetComponent<destroyrepair>() == null));
        Assert.True(drawn.Count > 50);
        Assert.Empty(Unlisted(drawn, prepared));
        Assert.NotEmpty(bed.Find("Props").GetComponentsInChildren<MeshFilter>());

        // The traffic's cars come after the load, so the load cannot see them: they were on the list too.
        bed.Frames(300);
        var traffic = bed.Rt.ActiveScene.GetRootGameObjects().Where(r => r.layer == TrafficLayers.Traffic && r.CompareTag("Car")).ToArray();
        Assert.NotEmpty(traffic);
        Assert.Empty(Unlisted(DrawnBy(traffic), prepared));
        Assert.Empty(bed.Problems);
    }

    [Fact]
    public void TheTitleHandsOverAMenuWhoseEveryMeshAndPictureWasListed()
    {
        var physics = Engine.Physics.PhysicsWorld.Install(bed.Rt);
        bed.Rt.LoadSceneNow(GameContent.Start);
        var preparer = bed.Find("TitleTimer").GetComponent<ScenePreparer>();
        var preparation = preparer.preparation;
        // The title's moment is held back while the work goes on, so the menu cannot come before the look at the
        // finished preparation, however slowly the workers go (headless frames run far quicker than real time).
        float moment = preparer.minSeconds;
        preparer.minSeconds = float.PositiveInfinity;
        for (int frames = 0; !preparation.IsDone && frames < 6000; frames++) bed.Frames(1);
        Assert.True(preparation.IsDone);
        Assert.Equal(GameContent.Start, bed.Scene);
        preparer.minSeconds = moment;
        // The menu's wake changes none of the pictures that went up ahead (the paint screen's liveries): nothing
        // goes up again in its first frame. The switch takes the physics world made ahead.
        var liveries = Enumerable.Range(0, GarageBackdrop.CarCount).Select(CarLiveries.Texture).ToArray();
        var versions = liveries.Select(t => t.Version).ToArray();
        Assert.True(physics.NextWorldReady);
        bed.RunUntilScene(GameContent.Menu);
        Assert.Equal(versions, liveries.Select(t => t.Version).ToArray());
        Assert.False(physics.NextWorldReady);
        var drawn = DrawnBy(bed.Rt.ActiveScene.GetRootGameObjects());
        Assert.True(drawn.Count > 10);
        Assert.Empty(Unlisted(drawn, MenuPreparation.Uploads()));
        Assert.Empty(bed.Problems);
    }

    static Mesh[] WorldMeshes(ContentBed bed) => bed.Find("World").GetComponentsInChildren<MeshFilter>().Select(f => f.sharedMesh).ToArray();

    [Fact]
    public void NothingOfAMapIsMadeTwice()
    {
        Config.SelectedMap = GameContent.Map1;
        bed.Rt.LoadSceneNow(GameContent.Loading);
        bed.RunUntilScene(GameContent.Map1);
        var world = WorldMeshes(bed);
        var parked = bed.Find("ParkedCars").GetComponentsInChildren<MeshRenderer>().Select(r => (r.GetComponent<MeshFilter>().sharedMesh, r.sharedMaterial.mainTexture)).ToArray();
        var livery = Resources.Load<Texture2D>("scar" + Config.car);

        bed.Click("PauseMenu/ALLUI/PauseButton");
        bed.Click("PauseMenu/PausePanel/MenuButton");
        bed.RunUntilScene(GameContent.Menu);
        // Each garage car wears the one painted livery of its car.
        for (int car = 0; car < 11; car++)
            Assert.Same(CarLiveries.Texture(car), bed.Find($"ParkedCars/Parked{car}/Body").GetComponent<MeshRenderer>().sharedMaterial.mainTexture);
        // The same car again, unlocked so the map choice opens for it.
        Engine.Storage.Prefs.SetInt(MainMenu.UnlockOneKey, 1);
        Engine.Storage.Prefs.SetInt(MainMenu.UnlockTwoKey, 1);
        bed.ToMapChoice(Config.car);
        bed.Click("Canvas/MapChoice/PlayMap1");
        bed.RunUntilScene(GameContent.Map1);

        Assert.Equal(world, WorldMeshes(bed));
        Assert.Equal(parked, bed.Find("ParkedCars").GetComponentsInChildren<MeshRenderer>().Select(r => (r.GetComponent<MeshFilter>().sharedMesh, r.sharedMaterial.mainTexture)).ToArray());
        Assert.Same(livery, Resources.Load<Texture2D>("scar" + Config.car));
        Assert.Same(livery, CarLiveries.Texture(Config.car));
        Assert.Empty(bed.Problems);
    }
}
