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
/// sky and sun (the city at dusk), the player's car at the spawn point with its driving screen, and a small
/// pause menu.
/// </summary>
public static class MapScene
{
    public static void Build(Scene scene, RoadMap map, int mapNumber)
    {
        SceneKit.LanguageKeeper();
        SceneKit.GameState();
        var sfx = SceneKit.ClickPlayer();
        // The city is seen at dusk, when the street lamps and the light bar light the road.
        SceneKit.Lighting(mapNumber == 1 ? MapDusk.Of(map.Look) : map.Look);

        var baked = MapWorlds.Get(scene.buildIndex);
        MapWorldBuilder.Instantiate(baked);
        MapPhysics.Build(map, baked, GameObject.Find("Water"));
        MapProps.Build(map, baked.Solids);

        var spawn = new GameObject("SpawnPoint");
        spawn.transform.position = map.SpawnPosition;
        spawn.transform.rotation = Mathx.Euler(0, map.SpawnYaw, 0);

        var rig = Driving.DrivingRig.Build(spawn.transform, mapNumber);
        if (Driving.DrivingOptions.Autodrive) new GameObject("TripMeter").AddComponent<TripMeter>(t => t.link = rig.Link);
        Driving.ExtraCars.Spawn(map, spawn.transform.position, spawn.transform.forward, Driving.DrivingOptions.ExtraCars);
        Traffic.TrafficSetup.Build(map, mapNumber, rig);

        // A quiet tune now and then while driving the streets.
        var ambience = new GameObject("Ambience");
        var source = ambience.AddComponent<Engine.Audio.AudioSource>(a => { a.volume = 0.35f; a.loop = false; a.playOnAwake = false; });
        ambience.AddComponent<Game.MusicLevel>(m => m.source = source);
        ambience.AddComponent<Game.MusicPlayer>(m => { m.audi = source; m.song = new[] { Synth.Music(Loading.MapPreparation.MusicTrack(mapNumber)) }; m.minWait = 6f; m.maxWait = 14f; });

        PauseUi(mapNumber, sfx);
    }

    static void PauseUi(int mapNumber, Game.sfxPlay sfx)
    {
        var control = new GameObject("PauseControl").AddComponent<MapPause>();
        // Above the driving screen, so the pause panel covers its controls.
        var canvas = UiKit.Canvas("Canvas", 10);
        var root = canvas.transform;

        var hud = UiKit.Fill(root, "HUD");
        var nameCard = UiKit.Panel(hud.transform, "MapName", UiKit.TopLeft, new Vector2(190, -46), new Vector2(320, 56), 0.7f);
        nameCard.GetComponent<Image>().raycastTarget = false;
        UiKit.Label(nameCard.transform, "Label", GameTexts.MapNameZh[mapNumber - 1], GameTexts.MapNameEn[mapNumber - 1], 26, Color.white);
        UiKit.IconButton(hud.transform, "PauseButton", ContentTextures.PauseIcon, UiKit.TopRight, new Vector2(-56, -52), 72, control, nameof(MapPause.Pause), out _);

        var panel = UiKit.Fill(root, "PausePanel");
        UiKit.Backdrop(panel.transform, "Backdrop", new Color(0.03f, 0.05f, 0.1f, 0.6f));
        var card = UiKit.Panel(panel.transform, "Card", UiKit.Centre, new Vector2(0, -43), new Vector2(440, 486));
        card.GetComponent<Image>().raycastTarget = false;
        // Buttons are direct children of the panel, laid over the card.
        var p = panel.transform;
        var title = UiKit.Element(p, "Title", UiKit.Centre, new Vector2(0, 148), new Vector2(400, 60));
        UiKit.SetLabel(title, GameTexts.PausedZh, GameTexts.PausedEn, 40, Color.white);
        UiKit.Button(p, "ResumeButton", GameTexts.ResumeZh, GameTexts.ResumeEn, UiKit.Centre, new Vector2(0, 60), new Vector2(320, 68), UiKit.Police, control, nameof(MapPause.Resume));
        UiKit.Button(p, "RestartButton", GameTexts.RestartZh, GameTexts.RestartEn, UiKit.Centre, new Vector2(0, -26), new Vector2(320, 68), UiKit.Teal, control, nameof(MapPause.Restart));
        UiKit.Button(p, "MenuButton", GameTexts.MenuZh, GameTexts.MenuEn, UiKit.Centre, new Vector2(0, -112), new Vector2(320, 68), UiKit.Amber, control, nameof(MapPause.GoMenu), 26, UiKit.Ink);
        SettingsUi.OpenListButton(p, SettingsUi.Build(root, sfx, SceneKit.Click), new Vector2(0, -198), new Vector2(320, 68), new Color(0.45f, 0.5f, 0.6f));
        panel.SetActive(false);

        control.loadingScene = GameContent.Loading;
        control.loadingBackScene = GameContent.LoadingBack;
        control.pausePanel = panel;
        control.hud = hud;
        control.sfx = sfx;
        control.click = SceneKit.Click;
    }
}
