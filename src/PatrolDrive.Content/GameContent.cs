/*
 * Ties each scene's number and name to the method that builds it, then starts the slow content
 * work before any scene asks for it. Register hands the runtime one definition per scene; the
 * builders run only when a scene is built. The six scenes of the game take their numbers and names
 * from here, while the later ones bring their own.
 */
using PatrolDrive.Content.Maps;
using PatrolDrive.Content.Scenes;
using PatrolDrive.Content.Sounds;
using PatrolDrive.Content.Textures;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Content;

/// <summary>The game's scenes by build index and name, and the pictures the resource registry hands out.</summary>
public static class GameContent
{
    public const int Start = 0, Menu = 1, Loading = 2, Map1 = 3, LoadingBack = 4, Map2 = 5;

    /// <summary>
    /// Indexed by the constants above, so both must keep the same order: SceneNames[Map1] is
    /// SceneNames[3], "Map1".
    /// </summary>
    public static readonly string[] SceneNames = { "Start", "Menu", "Loading", "Map1", "LoadingBack", "Map2" };

    public static void Register(Runtime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        rt.RegisterScene(new SceneDefinition(Start, SceneNames[Start], StartScene.Build));
        rt.RegisterScene(new SceneDefinition(Menu, SceneNames[Menu], MenuScene.Build));
        rt.RegisterScene(new SceneDefinition(Loading, SceneNames[Loading], s => LoadingScene.Build(s, backToMenu: false)));
        // The lambda puts off MapLibrary.City() until the scene is built, so registering stays
        // cheap.
        rt.RegisterScene(new SceneDefinition(Map1, SceneNames[Map1], s => MapScene.Build(s, MapLibrary.City(), 1)));
        rt.RegisterScene(new SceneDefinition(LoadingBack, SceneNames[LoadingBack], s => LoadingScene.Build(s, backToMenu: true)));
        rt.RegisterScene(new SceneDefinition(Map2, SceneNames[Map2], s => MapScene.Build(s, MapLibrary.Coast(), 2)));
        // Scenes after the game's six: the vehicle test ground.
        rt.RegisterScene(new SceneDefinition(SandboxScene.BuildIndex, SandboxScene.Name, SandboxScene.Build));
        rt.RegisterScene(new SceneDefinition(PursuitScene.BuildIndex, PursuitScene.Name, PursuitScene.Build));
        rt.RegisterScene(new SceneDefinition(Characters.OfficerTestScene.BuildIndex, Characters.OfficerTestScene.Name, Characters.OfficerTestScene.Build));
        rt.RegisterScene(new SceneDefinition(Hover.HoverScene.BuildIndex, Hover.HoverScene.Name, Hover.HoverScene.Build));
        rt.RegisterScene(new SceneDefinition(Avatar.AvatarScene.BuildIndex, Avatar.AvatarScene.Name, Avatar.AvatarScene.Build));
        rt.RegisterScene(new SceneDefinition(Showroom.ShowroomScene.BuildIndex, Showroom.ShowroomScene.Name, Showroom.ShowroomScene.Build));
        ContentTextures.RegisterResources();
        ContentTextures.WarmUpInBackground();
        Synth.WarmUpInBackground();
        // The returned task is dropped here; MapPreparation asks for the same world again and
        // waits for it.
        MapWorlds.Prepare(Map1);
        MapWorlds.Prepare(Map2);
    }
}
