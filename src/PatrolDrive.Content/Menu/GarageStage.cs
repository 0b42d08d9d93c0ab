using System.Numerics;
using PatrolDrive.Content.Characters;
using PatrolDrive.Content.Scenes;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Game;
using PatrolDrive.Packages;

namespace PatrolDrive.Content.Menu;

/// <summary>
/// The people of the garage: the two officers standing for the character choice, and the garage walk (both
/// officers as walkers, one switched on by <see cref="SelectCharacter"/>, the car zone they carry and the camera
/// that follows them). Also where the choice and shop cameras stand.
/// </summary>
public static class GarageStage
{
    public static readonly Vector3 ChoiceEye = new(0, 1.55f, -12.6f), ChoiceLook = new(0, 1.0f, -8.5f);
    // The shop camera looks a little right of the item, so it turns left of the shop's card.
    public static readonly Vector3 ShopEye = new(0, 1.6f, -12.0f), ShopLook = ShopScreen.StandPoint + new Vector3(0.8f, -0.05f, 0);
    /// <summary>Where the two officers stand for the choice, facing the choice camera.</summary>
    public static readonly Vector3 ManSpot = new(-0.8f, 0, -8.5f), WomanSpot = new(0.8f, 0, -8.5f);
    public const float ChoiceYaw = 180f;

    /// <summary>The officers standing for the choice; hidden until the choice opens.</summary>
    public static GameObject ChoiceOfficers()
    {
        var stage = new GameObject("ChoiceStage");
        var lamp = new GameObject("ChoiceLamp", stage.transform);
        lamp.transform.position = new Vector3(0, 3.2f, -10.5f);
        lamp.AddComponent<Light>(l => { l.type = LightType.Point; l.color = Color.FromHex(0xFFF0DC); l.intensity = 0.9f; l.range = 7f; });
        foreach (var (kind, spot, name) in new[] { (OfficerKind.Male, ManSpot, "Man"), (OfficerKind.Female, WomanSpot, "Woman") })
        {
            var officer = Officers.Build(kind, spot, ChoiceYaw);
            officer.name = name;
            officer.transform.SetParent(stage.transform, true);
            // They stand at ease while the player chooses.
            officer.AddComponent<testAnim>(t => { t.anim = officer.GetComponent<Engine.Animation.Animator>(); t.name = "idle"; });
        }
        stage.SetActive(false);
        return stage;
    }

    /// <summary>
    /// The garage walk, switched on by the choice: <paramref name="walkers"/> holds both officers (the map choice
    /// hides it), <paramref name="camera"/> follows the chosen one. The car zone shows <paramref name="prompt"/>.
    /// </summary>
    public static GameObject Walk(GameObject prompt, GameObject[] blockers, out Camera camera, out GameObject walkers)
    {
        var walk = new GameObject("GarageWalk");
        var camGo = new GameObject("GarageCamera", walk.transform);
        camGo.transform.position = GarageBackdrop.WalkStart + new Vector3(0, 2.4f, -4f);
        camGo.transform.LookAt(GarageBackdrop.WalkStart + new Vector3(0, 1.2f, 0));
        camera = camGo.AddComponent<Camera>(c => { c.farClipPlane = 600f; c.nearClipPlane = 0.1f; c.fieldOfView = 55f; c.enabled = false; });

        walkers = new GameObject("Officers", walk.transform);
        var man = Officers.BuildWalker(OfficerKind.Male, GarageBackdrop.WalkStart, GarageBackdrop.WalkStartYaw, camGo);
        man.name = "Man";
        var woman = Officers.BuildWalker(OfficerKind.Female, GarageBackdrop.WalkStart, GarageBackdrop.WalkStartYaw, camGo);
        woman.name = "Woman";
        // One blob shadow, for whichever officer is chosen: the second one's goes.
        var shadows = Engine.Core.Runtime.Current.ActiveScene.GetRootGameObjects().Where(g => g.GetComponent<shadowPlayer>() != null).ToList();
        var shadow = shadows.First(g => g.GetComponent<shadowPlayer>().player == man).GetComponent<shadowPlayer>();
        foreach (var g in shadows) if (g != shadow.gameObject) EngineObject.DestroyImmediate(g);
        shadow.transform.SetParent(walk.transform, true);
        foreach (var o in new[] { man, woman })
        {
            o.transform.SetParent(walkers.transform, true);
            o.SetActive(false);
        }

        // A little farther back than a street's follow camera, so the whole officer and the cars beside show.
        var orbit = camGo.GetComponent<OrbitFollowCamera>();
        orbit.distance = 4.4f;
        orbit.lookHeight = 1.1f;
        orbit.pitch = 14f;
        var zone = new GameObject("CarZone", walk.transform);
        zone.AddComponent<SphereCollider>(s => { s.radius = 0.45f; s.center = new Vector3(0, 1f, 0); s.isTrigger = true; });
        zone.AddComponent<checkCar>(c => c.enter = prompt);
        walk.AddComponent<SelectCharacter>(s =>
        {
            s.Man = man; s.Girl = woman; s.checkCar = zone; s.cam = orbit; s.shadow = shadow;
            s.blockers = blockers;
        });
        walk.SetActive(false);
        return walk;
    }
}
