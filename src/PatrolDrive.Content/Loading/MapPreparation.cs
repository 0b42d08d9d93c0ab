using System.Collections.Concurrent;
using PatrolDrive.Content.Cars;
using PatrolDrive.Content.Driving;
using PatrolDrive.Content.Maps;
using PatrolDrive.Content.Scenes;
using PatrolDrive.Content.Textures;
using PatrolDrive.Content.Traffic;
using PatrolDrive.Engine.Assets;
using PatrolDrive.Content.Sounds;
using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Game;

namespace PatrolDrive.Content.Loading;

/// <summary>
/// What the loading screen gets ready before a map: the baked world (<see cref="MapWorlds"/>), the parked cars'
/// bodies and liveries, the driven car's template and livery, the map's sounds and the driving screen's
/// pictures, then every mesh and picture of it on the GPU. All of it is made once per run, so a second visit
/// finds it ready and the map's build only places objects.
/// </summary>
public static class MapPreparation
{
    // The map's sounds and the parked cars, once per run per map; the world itself is kept by MapWorlds.
    static readonly ConcurrentDictionary<int, Lazy<Task>> sounds = new(), parkedCars = new();

    public static ScenePreparation For(int sceneIndex, Runtime runtime)
    {
        int mapNumber = MapNumber(sceneIndex);
        int car = DrivenCar();
        var world = MapWorlds.Prepare(sceneIndex);
        var preparation = new ScenePreparation("map " + mapNumber, runtime)
            .WaitFor("the world", world, 6f)
            .WaitFor("the parked cars", Once(parkedCars, sceneIndex, () => ParkedCars(sceneIndex)), 2f)
            .WaitFor("the pictures", ContentTextures.WarmUpInBackground(), 1f)
            .WaitFor("the sounds", Once(sounds, mapNumber, () => Task.Run(() => Sounds(mapNumber))), 1f);
        if (car >= 0)
            preparation
                .WaitFor("the livery", CarLiveries.PaintAhead(car), 1f)
                .Then("the patrol car", () => Template(car), 1f);
        return preparation
            .Then("the driving screen's pictures", () => DrivingPictures(null), 0.5f)
            .Then("the officer at the wheel", () => CarDriver.Prepare(), 0.5f)
            .Then("the traffic's cars", () => TrafficCars(mapNumber), 1f)
            .Upload("the meshes and pictures", () => Uploads(sceneIndex, car), 4f)
            .Then("the map's physics world", () => runtime.GetSystem<PhysicsWorld>()?.PrepareNextWorld(), 0.2f);
    }

    /// <summary>1 for the city (scene 3), 2 for the coast (scene 5).</summary>
    public static int MapNumber(int sceneIndex) => sceneIndex == GameContent.Map2 ? 2 : 1;

    /// <summary>The ambient tune a map plays now and then.</summary>
    public static int MusicTrack(int mapNumber) => mapNumber % Synth.MusicTrackCount;

    /// <summary>The car the map's spawner will create: the command line's choice when it names a car, else the garage's (-1 for none).</summary>
    public static int DrivenCar()
    {
        // The same choice the driving rig makes when it is built.
        int car = DrivingOptions.CarOverride is int forced && forced >= 0 && forced < CarTemplates.Count ? forced : Config.car;
        return car >= 0 && car < CarTemplates.Count ? car : -1;
    }

    static Task Once(ConcurrentDictionary<int, Lazy<Task>> made, int key, Func<Task> start)
    {
        var task = made.GetOrAdd(key, _ => new Lazy<Task>(start)).Value;
        // A failed piece is tried again on the next visit.
        if (task.IsFaulted) made.TryRemove(key, out _);
        return task;
    }

    static async Task ParkedCars(int sceneIndex)
    {
        var baked = await MapWorlds.Prepare(sceneIndex).ConfigureAwait(false);
        await Task.WhenAll(baked.Parked.Select(p => p.Index).Distinct().Select(ShowroomCar.PrepareAhead)).ConfigureAwait(false);
    }

    static void Sounds(int mapNumber)
    {
        // Everything the map's build and its car ask for; each is made once per run and then shared.
        Synth.Click(); Synth.Break(); Synth.Nitro(); Synth.Siren(); Synth.EngineLoop();
        // This runs on a worker, so waiting for the map's tune here is the work itself.
        Synth.Music(MusicTrack(mapNumber)).Wait();
    }

    static GameObject Template(int car)
    {
        CarTemplates.RegisterAll();
        return Resources.Load<GameObject>(CarTemplates.TemplatePrefix + car);
    }

    /// <summary>
    /// The town's traffic cars, built here rather than by the map's build; they are spawned after the map has
    /// loaded, so the load's own look at the scene does not see them and their first draw would upload them.
    /// </summary>
    static GameObject[] TrafficCars(int mapNumber) =>
        TrafficOptions.MaxCount > 0 ? CivilianCars.All(lanes: TrafficSetup.UsesLanes(mapNumber)) : Array.Empty<GameObject>();

    /// <summary>The driving screen's own pictures, painted on first use (on the main thread).</summary>
    static void DrivingPictures(GpuUploadList list)
    {
        foreach (var sprite in new[] { DrivingIcons.ArrowLeft, DrivingIcons.ArrowRight, DrivingIcons.Pedal, DrivingIcons.Dial })
            list?.Add(sprite);
    }

    /// <summary>Every mesh and picture the map shows in its first frames.</summary>
    public static GpuUploadList Uploads(int sceneIndex, int car)
    {
        var list = new GpuUploadList();
        var baked = MapWorlds.Get(sceneIndex);
        foreach (var piece in baked.World.Concat(baked.Sea))
        {
            foreach (var mesh in piece.Meshes) list.Add(mesh);
            list.Add(piece.Material);
        }
        foreach (var parked in baked.Parked) ShowroomCar.AddTo(list, parked.Index);
        if (car >= 0) list.AddDrawnBy(Template(car));
        StarPickups.AddTo(list);
        // The town cars stand parked from the load on, kept for the traffic's spawns.
        if (Traffic.TrafficOptions.MaxCount > 0)
            foreach (var town in Traffic.CivilianCars.All(lanes: MapNumber(sceneIndex) != 1)) list.AddDrawnBy(town);
        MapSky.AddTo(list, MapLibrary.ForScene(sceneIndex), MapNumber(sceneIndex));
        ContentTextures.AddInterfacePictures(list);
        DrivingPictures(list);
        CarDriver.AddTo(list);
        // The traffic's models share their meshes and materials across colours, so one car per model would do;
        // listing them all costs only the look-ups.
        foreach (var template in TrafficCars(MapNumber(sceneIndex))) list.AddDrawnBy(template);
        MapProps.AddLooksTo(list);
        return list;
    }
}
