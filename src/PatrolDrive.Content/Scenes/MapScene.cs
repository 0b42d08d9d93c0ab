using System.Numerics;
using PatrolDrive.Content.Maps;
using PatrolDrive.Content.Sounds;
using PatrolDrive.Content.Textures;
using PatrolDrive.Content.Ui;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.UI;
using PatrolDrive.Game;

namespace PatrolDrive.Content.Scenes;

/// <summary>
/// Scenes 3 and 5: a map. The static world and its physics from the map's data, the props on the pavements, the
/// sky and sun (the city at dusk), the player's car at the spawn point with its driving screen, and the map's
/// own interface (pause menu, fuel gauge, the offers of assists, refuel and drowning screens; see MapHostUi).
/// </summary>
public static class MapScene
{
    public static void Build(Scene scene, RoadMap map, int mapNumber)
    {
        SceneKit.LanguageKeeper();
        SceneKit.GameState();
        var sfx = SceneKit.ClickPlayer();
        // The city is seen at dusk, when the street lamps and the light bar light the road.
        var look = MapSky.LookOf(map, mapNumber);
        SceneKit.Lighting(look);

        var baked = MapWorlds.Get(scene.buildIndex);
        MapWorldBuilder.Instantiate(baked);
        MapPhysics.Build(map, baked, GameObject.Find("Water"));
        MapProps.Build(map, baked.Solids);
        StarPickups.Build(map);

        var spawn = new GameObject("SpawnPoint");
        spawn.transform.position = map.SpawnPosition;
        spawn.transform.rotation = Mathx.Euler(0, map.SpawnYaw, 0);

        var rig = Driving.DrivingRig.Build(spawn.transform, mapNumber);
        // The sky by its own camera behind the rig's camera, in place of the renderer's sky pass.
        MapSky.Build(look, rig.Camera);
        if (Driving.DrivingOptions.Autodrive) new GameObject("TripMeter").AddComponent<TripMeter>(t => t.link = rig.Link);
        Driving.ExtraCars.Spawn(map, spawn.transform.position, spawn.transform.forward, Driving.DrivingOptions.ExtraCars);
        Traffic.TrafficSetup.Build(map, mapNumber, rig);

        // A quiet tune now and then while driving the streets.
        var ambience = new GameObject("Ambience");
        var source = ambience.AddComponent<Engine.Audio.AudioSource>(a => { a.volume = 0.35f; a.loop = false; a.playOnAwake = false; });
        ambience.AddComponent<Game.MusicLevel>(m => m.source = source);
        ambience.AddComponent<Game.MusicPlayer>(m => { m.audi = source; m.song = new[] { Synth.Music(Loading.MapPreparation.MusicTrack(mapNumber)) }; m.minWait = 6f; m.maxWait = 14f; });

        MapHostUi.Build(rig, GameTexts.MapNameZh[mapNumber - 1], GameTexts.MapNameEn[mapNumber - 1], sfx, GameObject.Find("Water"));
    }
}
