using System.Numerics;
using PatrolDrive.Content.Maps;
using PatrolDrive.Content.Meshes;
using PatrolDrive.Content.Scenes;
using PatrolDrive.Content.Texts;
using PatrolDrive.Content.Ui;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Engine.UI;
using PatrolDrive.Game;

namespace PatrolDrive.Content.Avatar;

/// <summary>
/// Scene 12, "Avatar": the avatar viewer. An officer stands on a lit round stage; the panel at the top left
/// (<see cref="ViewerUI"/>) steps through the clips, hair, glasses, outfits and skins and switches the view to
/// wireframe; keys, the pad and a drag do the same and turn the figure (<see cref="AvatarViewerKeys"/>); the menu
/// button (or Escape, or the pad's Start) goes back to the menu.
/// </summary>
public static class AvatarScene
{
    public const int BuildIndex = 12;
    public const string Name = "Avatar";

    public static void Build(Scene scene)
    {
        _ = scene;
        SceneKit.LanguageKeeper();
        SceneKit.GameState();
        SceneKit.ClickPlayer();
        Stage();

        // The stand turns the figure and everything it wears; the items are put on the stand, where the avatar stands.
        var stand = new GameObject("AvatarStand");
        stand.transform.rotation = Mathx.Euler(0f, 20f, 0f);   // three-quarters on, so hair and glasses show their shape
        var skin = new Material("avatar skin") { mainTexture = AvatarTextures.SkinTextures[0] };
        var cloth = new Material("avatar cloth") { mainTexture = AvatarTextures.Cloth };
        var items = new Material("avatar items") { mainTexture = AvatarTextures.Items };
        var avatar = AvatarModel.Build("Avatar", skin, cloth, AvatarClips.All());
        avatar.transform.SetParent(stand.transform, false);
        var controller = stand.AddComponent<AvatarController>(c =>
        {
            c.ed_targetAvatar = avatar;
            c.hairs = AvatarItems.Hairs(items);
            c.glasses = AvatarItems.Glasses(items);
            c.outfits = AvatarItems.Outfits(items);
            c.skinTextures = AvatarTextures.SkinTextures.Cast<Texture>().ToList();
            c.skinTypes = AvatarTextures.Skins.Select(s => s.type).ToList();
        });

        var cam = SceneKit.MainCamera(new Vector3(0, 1.2f, 3.4f), new Vector3(0, 1f, 0), far: 60f, solid: Color.FromHex(0x141A24));
        cam.fieldOfView = 40f;
        cam.nearClipPlane = 0.1f;
        var wire = cam.gameObject.AddComponent<CameraWireframe>();

        var viewer = new GameObject("Viewer");
        var ui = viewer.AddComponent<ViewerUI>(u => { u.ed_avatarController = controller; u.ed_camWireframe = wire; });
        viewer.AddComponent<AvatarViewerKeys>(k =>
        {
            k.ui = ui;
            k.turntable = stand.transform;
            k.viewCamera = cam.transform;
            k.lookAt = new Vector3(0, 0.9f, 0);
            k.distance = 3.6f;
            k.pitch = 8f;
        });
        Screen();
    }

    /// <summary>A dark studio: a round stage under a warm key light, a cool rim light behind, a soft fill.</summary>
    static void Stage()
    {
        RenderSettings.Reset();
        SceneKit.Lighting(new MapLook
        {
            SkyTop = Color.FromHex(0x0E131C), SkyHorizon = Color.FromHex(0x273246), SkyGround = Color.FromHex(0x10141B),
            Ambient = Color.FromHex(0x4A4E5A), Sun = Color.FromHex(0xFFF1DC), SunIntensity = 0.75f, SunPitch = 40f, SunYaw = 160f,
            Fog = Color.FromHex(0x141A24), FogStart = 30f, FogEnd = 60f,
        });
        RenderSettings.fog = false;

        var floor = new MeshBuilder();
        floor.AddPlane(new Vector3(0, -0.16f, 0), 30f, 30f, Color.FromHex(0x1C222C));
        SceneKit.MeshObject("Floor", floor, new Material("avatar floor")).isStatic = true;
        var stage = new MeshBuilder();
        stage.AddCylinder(new Vector3(0, -0.16f, 0), 1.5f, 0.16f, 40, Color.FromHex(0x3A4352));
        stage.AddCylinder(new Vector3(0, -0.005f, 0), 1.35f, 0.01f, 40, Color.FromHex(0x2F6FD6));
        stage.AddCylinder(new Vector3(0, -0.005f, 0), 1.28f, 0.013f, 40, Color.FromHex(0x343C4A));
        SceneKit.MeshObject("Stage", stage, new Material("avatar stage")).isStatic = true;

        Lamp("KeyLight", new Vector3(1.8f, 3.2f, 2.6f), Color.FromHex(0xFFE2BC), 1.5f, 9f);
        Lamp("FillLight", new Vector3(-2.4f, 1.6f, 2.2f), Color.FromHex(0xBFD4FF), 0.9f, 7f);
        Lamp("RimLight", new Vector3(-0.8f, 2.8f, -2.2f), Color.FromHex(0x8FB4FF), 1.6f, 6f);
    }

    static void Lamp(string name, Vector3 at, Color colour, float intensity, float range)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<Light>(l => { l.type = LightType.Point; l.color = colour; l.intensity = intensity; l.range = range; });
    }

    static void Screen()
    {
        var canvasGo = UiKit.Canvas("AvatarCanvas", 5);
        var canvas = canvasGo.GetComponent<Canvas>();
        canvas.scaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.referenceResolution = new Vector2(1280, 720);
        canvas.matchWidthOrHeight = 0.5f;
        var root = canvasGo.transform;
        var loader = new GameObject("SceneController").AddComponent<LevelLoader>();
        var back = UiKit.Button(root, "Menu", AvatarTexts.Menu.zh, AvatarTexts.Menu.en, UiKit.TopRight, new Vector2(-100, -50), new Vector2(170, 60), UiKit.Amber, null, null, 22, UiKit.Ink);
        back.onClick.AddPersistent(loader, nameof(LevelLoader.LoadLevel), "Menu");
        canvasGo.AddComponent<BackKeys>(k => k.backButton = back);
        var title = UiKit.Element(root, "Title", UiKit.Top, new Vector2(0, -40), new Vector2(600, 40));
        UiKit.SetLabel(title, AvatarTexts.Title.zh, AvatarTexts.Title.en, 26, Color.white);
        var keys = UiKit.Element(root, "Keys", UiKit.Bottom, new Vector2(0, 62), new Vector2(1240, 30));
        UiKit.SetLabel(keys, AvatarTexts.Keys.zh, AvatarTexts.Keys.en, 17, Color.white);
        var pad = UiKit.Element(root, "PadKeys", UiKit.Bottom, new Vector2(0, 30), new Vector2(1240, 30));
        UiKit.SetLabel(pad, AvatarTexts.PadKeys.zh, AvatarTexts.PadKeys.en, 17, Color.FromHex(0xC8D2E0));
    }
}
