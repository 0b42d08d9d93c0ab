using System.Numerics;
using PatrolDrive.Content.Scenes;
using PatrolDrive.Content.Texts;
using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Game;
using PatrolDrive.Packages;

namespace PatrolDrive.Content.Showroom;

/// <summary>
/// Scene 10, "Showroom": a police garage at night where the eleven patrol cars are shown one at a time on a
/// turntable spot, looked at with the orbit camera. The car menu (`menu`, on the camera) slides out its column,
/// fades between cars and opens a help window; its switches work the hanging lamp, the two garage gates onto the
/// street (the street light and the street's sound come in as they open) and the colour picker that repaints the
/// shown car. A ceiling fan and a display stand turn; the fan's pull chain keeps hanging straight down.
/// </summary>
public static class ShowroomScene
{
    public const int BuildIndex = 10;
    public const string Name = "Showroom";

    /// <summary>Where the shown car stands: on the turntable at the middle of the floor.</summary>
    public static readonly Vector3 CarSpot = new(0, ShowroomSet.TurntableTop, 0);
    /// <summary>Height of the orbit camera's target above the turntable: about the middle of a car.</summary>
    public const float TargetLift = 0.75f;
    public const float CarYaw = 150f;

    public static void Build(Scene scene)
    {
        _ = scene;
        bool chinese = Application.SystemLanguageIsChinese;
        SceneKit.LanguageKeeper();
        SceneKit.GameState();
        SceneKit.ClickPlayer();
        ShowroomSet.Lighting();
        ShowroomSet.Room();
        var streetMixer = new AudioMixer("Street");
        var (left, right) = ShowroomSet.Gates(ShowroomSounds.GateLoop);
        ShowroomSet.Street(streetMixer, left, right);
        ShowroomSet.HangingLamp();
        ShowroomSet.Props();

        // The picker and the keys come before the camera's menu, so their GUI is drawn first and the menu's fade
        // covers it too. The paint link comes before the picker: it points it at the shown car before the picker's
        // own update reads the pointer.
        var pickerGo = new GameObject("ColorPicker");
        var link = pickerGo.AddComponent<ShownCarPaint>();
        var picker = pickerGo.AddComponent<colorpicker>(p => p.colors = ShowroomPictures.Palette);
        var keys = new GameObject("ShowroomKeys").AddComponent<ShowroomKeys>(k =>
        {
            k.backScene = GameContent.Menu;
            k.hint = ShowroomTexts.Pick(ShowroomTexts.Keys, chinese) + "\n" + ShowroomTexts.Pick(ShowroomTexts.PadKeys, chinese);
            k.backLabel = ShowroomTexts.Pick(ShowroomTexts.Back, chinese);
        });
        var menu = Camera(CarTemplates());
        link.garageMenu = menu;
        link.picker = picker;
        keys.garageMenu = menu;
        keys.orbit = menu.GetComponent<cameraControl>();
        keys.picker = picker;
    }

    /// <summary>
    /// The eleven cars as templates, each at the turntable spot. A template's root sits at the middle of the car
    /// (the orbit camera circles it) with the car below it; each has a paint material of its own, so colours picked
    /// here stay on this scene's cars and never reach the garage's.
    /// </summary>
    static GameObject[] CarTemplates()
    {
        var cars = new GameObject[GarageBackdrop.CarCount];
        for (int i = 0; i < cars.Length; i++)
        {
            var root = GameObject.CreateTemplate("ShowCar" + i);
            root.transform.position = CarSpot + new Vector3(0, TargetLift, 0);
            root.transform.rotation = Mathx.Euler(0, CarYaw, 0);
            var car = ShowroomCar.Build("Car", i, new Vector3(0, -TargetLift, 0), 0f, root.transform);
            var body = car.transform.Find("Body").GetComponent<MeshRenderer>();
            body.sharedMaterial = new Material(body.sharedMaterial) { name = $"showroom-paint{i}" };
            cars[i] = root;
        }
        return cars;
    }

    static menu Camera(GameObject[] cars)
    {
        var go = new GameObject("ShowroomCamera") { tag = "MainCamera" };
        // A three-quarter view from the front left, a little above: the orbit camera starts from these angles.
        go.transform.rotation = Mathx.Euler(12f, 25f, 0f);
        go.transform.position = CarSpot + new Vector3(0, TargetLift, 0) + Vector3.Transform(new Vector3(0, 0, -7f), go.transform.rotation);
        go.AddComponent<Camera>(c =>
        {
            c.fieldOfView = 55f; c.nearClipPlane = 0.1f; c.farClipPlane = 120f;
            c.clearFlags = CameraClearFlags.SolidColor; c.backgroundColor = Color.FromHex(0x070A12);
        });
        go.AddComponent<FlareLayer>();
        go.AddComponent<AudioListener>();
        go.AddComponent<cameraControl>(o => { o.xSpeed = 12f; o.ySpeed = 8f; o.zoomSpeed = 2f; o.distance = 7f; o.minValueY = -5f; o.maxValueY = 60f; });
        return go.AddComponent<menu>(m =>
        {
            m.carPrefabs = cars;
            // Scene values: the column (its toggles' texts reach past their 100 px) hides fully off the left edge and slides out in under half a second.
            m.scrollSpeed = 600f;
            m.xPosLeft = -220f;
            m.xPosRight = 20f;
            m.lightEnable = true;
            m.fadeOutTexture = ShowroomPictures.Fade;
            m.closeTexture = ShowroomPictures.CloseButton;
        });
    }
}
