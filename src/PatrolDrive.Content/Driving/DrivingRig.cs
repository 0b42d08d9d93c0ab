/*
 * Builds a drivable scene in one pass: camera, spawner with nitro, officer, controls, screen,
 * camera views, keys and finally the link between them. Build stores what it makes in a
 * DrivingRigParts and passes that to Screen and Cameras, so a step can use only what earlier steps
 * have filled in. Screen binds its buttons to the controls, nitro and spawner by target and method
 * name, and returns through out parameters the widgets that PlayerCarLink receives at the end. The
 * choices in DrivingOptions are read during the build, and a route made for the autopilot is
 * written back there.
 */
using System.Numerics;
using PatrolDrive.Content.Cars;
using PatrolDrive.Content.Sounds;
using PatrolDrive.Content.Textures;
using PatrolDrive.Content.Ui;
using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Engine.UI;
using PatrolDrive.Game;
using PatrolDrive.Packages;

namespace PatrolDrive.Content.Driving;

/// <summary>The objects of a driving rig that a map or a test wants to reach.</summary>
public sealed class DrivingRigParts
{
    /// <summary>
    /// Screen reads Spawner, Nitro and Controls, and Cameras reads Spawner, Camera and
    /// VehicleCamera, so Build has to set these fields before it calls them; left null, they would
    /// fail there or leave a button without a target.
    /// </summary>
    public SelectCar Spawner;
    public nitro Nitro;
    public Camera Camera;
    public VehicleCamera VehicleCamera;
    public CarDriveControls Controls;
    public PlayerCarLink Link;
    public GameObject Canvas;
    /// <summary>The officer at the wheel (<see cref="CarDriver"/>).</summary>
    public GameObject Driver;
}

/// <summary>
/// What a map needs to be driven: the follow camera, the car spawner with its nitro, the drive controls and
/// the driving screen (pedals, steering, hand brake, nitro with its bars, siren, view, reset, the tilt/buttons
/// switch and a speedometer), scaled with the window. Object paths are listed in PATHS.md next to this file.
/// </summary>
public static class DrivingRig
{
    /// <summary>
    /// The same pair is given to the image and to its press component, so a held control returns to
    /// exactly the colour it started with. The alpha below 1 keeps the road visible through the
    /// controls.
    /// </summary>
    public static readonly Color Unpressed = new(1f, 1f, 1f, 0.72f);
    public static readonly Color Pressed = new(0.62f, 0.8f, 1f, 0.95f);

    /// <param name="mapIndex">1 for the city, 2 for the coast (whose loop autodrive follows).</param>
    public static DrivingRigParts Build(Transform spawnPoint, int mapIndex)
    {
        // Comes before the first use of the templates: the range check below and the spawner's ids
        // array both rely on CarTemplates.Count.
        CarTemplates.RegisterAll();
        if (DrivingOptions.CarOverride is int forced)
        {
            // Indexes start at zero, so with 11 templates 10 is accepted, while 11 and -1 only log
            // a warning and leave Config.car alone. An accepted override is written into
            // Config.car itself and stays there after the rig is built.
            if (forced >= 0 && forced < CarTemplates.Count) Config.car = forced;
            else Log.Warning($"driving rig: there is no car {forced}; driving the garage's car {Config.car}");
        }
        var parts = new DrivingRigParts();

        // The camera comes first: the car's lamps look for the main camera when they start.
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        // Starts the camera 3 units above and 7 behind the spawn point: a spawn at (0, 0, 0) with
        // forward (0, 0, 1) puts it at (0, 3, -7). Without a spawn point it keeps its default
        // position.
        if (spawnPoint != null) camGo.transform.position = spawnPoint.position + new Vector3(0, 3, 0) - spawnPoint.forward * 7f;
        parts.Camera = camGo.AddComponent<Camera>(c => { c.fieldOfView = 60f; c.nearClipPlane = 0.1f; c.farClipPlane = 900f; });
        camGo.AddComponent<FlareLayer>();
        camGo.AddComponent<AudioListener>();
        parts.VehicleCamera = camGo.AddComponent<VehicleCamera>();

        // The spawner: the car, its nitro and the reset cool-down.
        var spawnerGo = new GameObject("CarSpawner");
        // Copies the pose once; a spawn point that moves later does not take this object with it.
        // When there is none, the spawner stays at its default pose and serves as the spawn
        // position itself.
        if (spawnPoint != null) { spawnerGo.transform.position = spawnPoint.position; spawnerGo.transform.rotation = spawnPoint.rotation; }
        // Loops because the nitro can be held for any length of time, and does not play on awake,
        // so it is silent until something starts it. A spatial blend of 0 keeps its volume
        // independent of the camera's distance.
        var nitroSound = spawnerGo.AddComponent<AudioSource>(s => { s.clip = Synth.Nitro(); s.loop = true; s.playOnAwake = false; s.spatialBlend = 0f; s.volume = 0.8f; });
        parts.Nitro = spawnerGo.AddComponent<nitro>(n =>
        {
            n.force = 9000f;
            n.minusSpeed = 0.25f;
            n.addSpeed = 0.5f;
            n.AddAmount = 0.08f;
            n.NitroColor = new Color(1f, 0.82f, 0.7f, 0f);
            n.NitroSound = nitroSound;
        });
        // The callback reads parts.VehicleCamera, so the camera block above must already have run.
        parts.Spawner = spawnerGo.AddComponent<SelectCar>(s =>
        {
            s.spawnPos = spawnPoint != null ? spawnPoint : spawnerGo.transform;
            s.cam = parts.VehicleCamera;
            // One slot for each registered template, all zero at first; the length follows the
            // template count when cars are added.
            s.ids = new int[CarTemplates.Count];
            s.maxWaitReset = 5f;
            s.UseNitro = true;
            s.AiCount = 0;
        });

        // Needs the finished spawner, which CarDriver hands to its CopyWheel component.
        parts.Driver = CarDriver.Build(parts.Spawner);

        var controlsGo = new GameObject("CarControls");
        parts.Controls = controlsGo.AddComponent<CarDriveControls>(c => c.vehicleCamera = parts.VehicleCamera);

        // Runs after the nitro, spawner and controls exist, because the buttons take them as
        // targets and the nitro receives its button picture and both bars here.
        parts.Canvas = Screen(parts, out var switchButton, out var tilt, out var buttons, out var speedometer);

        Cameras(parts);

        var keys = controlsGo.AddComponent<DrivingKeys>(k => { k.nitro = parts.Nitro; k.spawner = parts.Spawner; });
        var route = DrivingOptions.AutodriveRoute;
        // A loop needs at least two points, so a missing, empty or one-point route is replaced by
        // the map's own. A longer route set beforehand is kept, and with autodrive off no route is
        // made.
        if (DrivingOptions.Autodrive && (route == null || route.Count < 2))
        {
            route = AutodriveRoute.FromMap(AutodriveRoute.MapOf(mapIndex));
            DrivingOptions.AutodriveRoute = route;
        }
        // Made after the drive controls, so at start they have read the stored steering scheme first.
        var linkGo = new GameObject("PlayerCarLink");
        parts.Link = linkGo.AddComponent<PlayerCarLink>(l =>
        {
            l.spawner = parts.Spawner;
            l.controls = parts.Controls;
            l.speedometer = speedometer;
            l.keys = keys;
            l.switchButton = switchButton;
            l.tiltControls = tilt;
            l.buttonControls = buttons;
            l.autodrive = DrivingOptions.Autodrive;
            // Autodrive may be off while the stored route is null, so the link gets an empty list
            // instead of null.
            l.route = route ?? new List<Vector3>();
        });
        return parts;
    }

    // The camera rig beside the vehicle camera, the far-layer culling it updates, and the debug fly camera.
    static void Cameras(DrivingRigParts parts)
    {
        var camGo = parts.Camera.gameObject;
        var rig = camGo.AddComponent<CameraMove>(m => { m.distance = 7f; m.UpDefault = 1.5f; m.viewCamera = parts.Camera; m.layerMask = Engine.Physics.Physics.DefaultRaycastLayers; });
        var limit = camGo.AddComponent<LimitRenderDistance>(l =>
        {
            l.SelfCamera = parts.Camera;
            // Both distances lie inside the camera's far plane of 900 set in Build. A limit raised
            // beyond that would show nothing more, since the far plane cuts first.
            l.RenderLimitData = new List<LayerRenderLimitData> { new() { LayerName = "Default", RenderDistance = 700f }, new() { LayerName = "TransparentFX", RenderDistance = 300f } };
            l.renderDist = new List<float> { 700f };
            l.distNorm = 700f;
            l.distHight = 900f;
            l.midleCull = 300f;
        });
        // Added disabled so it does not compete with the other camera components for the same
        // transform; the switch below holds the reference and is told whether flying is allowed.
        var fly = camGo.AddComponent<FlyCam>(f => { f.moveSpeed = 0.05f; f.lookSpeed = 3f; f.enabled = false; });
        camGo.AddComponent<CameraRigSwitch>(s =>
        {
            s.vehicleCamera = parts.VehicleCamera;
            s.rig = rig;
            s.fly = fly;
            s.limit = limit;
            s.spawner = parts.Spawner;
            s.flyAllowed = DrivingOptions.DebugFly;
            // The views count from 0, so -1 stands for no view chosen and leaves the start to the
            // vehicle camera.
            s.view = DrivingOptions.StartView ?? -1;
        });
    }

    /// <summary>
    /// The out parameters are the widgets that need the player's car or the steering scheme; Build
    /// passes them to PlayerCarLink, which is made later.
    /// </summary>
    static GameObject Screen(DrivingRigParts parts, out Button switchButton, out GameObject tilt, out GameObject buttons, out Speedometer speedometer)
    {
        var canvasGo = UiKit.Canvas("DrivingCanvas", 5);
        var canvas = canvasGo.GetComponent<Canvas>();
        canvas.scaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.referenceResolution = new Vector2(1280, 720);
        // Weighs width and height equally. A 1920 × 1080 window is 1.5 times the reference both
        // ways, so a 150-unit arrow button covers 225 pixels.
        canvas.matchWidthOrHeight = 0.5f;
        var root = canvasGo.transform;
        var c = parts.Controls;

        // Steering: buttons, or a hint while steering by tilt.
        buttons = UiKit.Fill(root, "Buttons");
        // Both arrows release through the same UnSteer. They pass null texts and no tint, so Hold
        // gives them neither a label nor a coloured face.
        Hold(buttons.transform, "Left", DrivingIcons.ArrowLeft, null, null, UiKit.BottomLeft, new Vector2(110, 118), new Vector2(150, 150), (c, nameof(CarDriveControls.SteerLeft)), (c, nameof(CarDriveControls.UnSteer)));
        Hold(buttons.transform, "Right", DrivingIcons.ArrowRight, null, null, UiKit.BottomLeft, new Vector2(285, 118), new Vector2(150, 150), (c, nameof(CarDriveControls.SteerRight)), (c, nameof(CarDriveControls.UnSteer)));
        tilt = UiKit.Fill(root, "Tilt");
        var hint = UiKit.Panel(tilt.transform, "Hint", UiKit.BottomLeft, new Vector2(200, 70), new Vector2(300, 56), 0.55f);
        // Lets touches pass through the hint, which is only there to be read.
        hint.GetComponent<Image>().raycastTarget = false;
        UiKit.Label(hint.transform, "Label", "倾斜设备转向", "TILT TO STEER", 22, Color.white);

        // Pedals and hand brake on the right.
        Hold(root, "Gas", DrivingIcons.Pedal, "油门", "GAS", UiKit.BottomRight, new Vector2(-105, 140), new Vector2(130, 200), (c, nameof(CarDriveControls.Gas)), (c, nameof(CarDriveControls.UnGas)), UiKit.Teal);
        Hold(root, "Brake", DrivingIcons.Pedal, "刹车", "BRAKE", UiKit.BottomRight, new Vector2(-255, 110), new Vector2(120, 140), (c, nameof(CarDriveControls.BrakePedal)), (c, nameof(CarDriveControls.UnBrakePedal)), UiKit.Red);
        Hold(root, "HandBrake", ContentTextures.ButtonSprite, "手刹", "HAND BRAKE", UiKit.BottomRight, new Vector2(-255, 235), new Vector2(130, 70), (c, nameof(CarDriveControls.HandBrake)), (c, nameof(CarDriveControls.UnHandBrake)), UiKit.Amber, sliced: true, fontSize: 18);

        // Nitro: the button (its picture shows only while there is nitro) and the bar under it.
        var n = parts.Nitro;
        var nitroButton = Hold(root, "Nitro", ContentTextures.RoundButtonSprite, "氮气", "NITRO", UiKit.BottomRight, new Vector2(-105, 345), new Vector2(124, 124), (n, nameof(nitro.ClickNitro)), (n, nameof(nitro.ExitNitro)), UiKit.Police);
        n.NITROBUTTON = nitroButton.GetComponent<Image>();
        var bar = UiKit.Element(root, "NitroBar", UiKit.BottomRight, new Vector2(-105, 262), new Vector2(150, 18));
        UiKit.AddImage(bar, null, new Color(0.05f, 0.08f, 0.14f, 0.7f));
        // Made before the main fill, so it lies underneath and shows only where it reaches further
        // than the blue bar.
        n.fillNitroAdd = Fill(bar.transform, "Add", new Color(1f, 0.75f, 0.3f, 0.55f));
        n.fillNitro = Fill(bar.transform, "Fill", new Color(0.35f, 0.75f, 1f, 1f));

        // The row at the top right, left of the pause button: siren, view, reset, steering switch.
        var s = parts.Spawner;
        // The buttons in this row are 90 wide and their positions step by 102, which leaves gaps
        // of 12; another one would go at -568.
        Tap(root, "Siren", "警笛", "SIREN", new Vector2(-160, -52), UiKit.Red, s, nameof(SelectCar.SirenClick));
        Tap(root, "Camera", "视角", "VIEW", new Vector2(-262, -52), UiKit.Police, c, nameof(CarDriveControls.RequestChangeCamera));
        // Calls ResetOffer, whereas the R key in DrivingKeys calls ResetCar, so check both entry
        // points when changing how a reset works.
        Tap(root, "Reset", "复位", "RESET", new Vector2(-364, -52), UiKit.Amber, s, nameof(SelectCar.ResetOffer));
        // Gets no target here, so Tap binds nothing to its click; the button goes out to
        // PlayerCarLink instead.
        switchButton = Tap(root, "Switch", "操控", "STEER", new Vector2(-466, -52), UiKit.Teal, null, null);

        // Speedometer at the bottom centre.
        var speedo = UiKit.Element(root, "Speedometer", UiKit.Bottom, new Vector2(0, 78), new Vector2(136, 136));
        UiKit.AddImage(speedo, DrivingIcons.Dial, new Color(0.05f, 0.08f, 0.14f, 0.55f));
        var dialGo = UiKit.Fill(speedo.transform, "Dial");
        // Same ring as the dim one behind it, but filled by angle: a fillAmount of 0.25 lights a
        // quarter of the circle and leaves the rest dim.
        var dial = UiKit.AddImage(dialGo, DrivingIcons.Dial, new Color(0.4f, 0.85f, 1f, 0.95f));
        dial.type = ImageType.Filled;
        dial.fillMethod = FillMethod.Radial360;
        dial.fillOrigin = 0;
        dial.fillAmount = 0f;
        var readoutGo = UiKit.Element(speedo.transform, "Readout", UiKit.Centre, new Vector2(0, 10), new Vector2(120, 50));
        var readout = readoutGo.AddComponent<Text>(t =>
        {
            t.text = "0"; t.fontSize = 38; t.color = Color.white; t.alignment = TextAnchor.MiddleCenter; t.fontStyle = FontStyle.Bold;
            t.raycastTarget = false; t.effect = TextEffect.Shadow; t.effectColor = new Color(0, 0, 0, 0.5f); t.effectDistance = new Vector2(1.5f, -1.5f);
        });
        var unit = UiKit.Element(speedo.transform, "Unit", UiKit.Centre, new Vector2(0, -26), new Vector2(120, 30));
        unit.AddComponent<Text>(t => { t.text = "km/h"; t.fontSize = 18; t.color = new Color(1, 1, 1, 0.8f); t.alignment = TextAnchor.MiddleCenter; t.raycastTarget = false; });
        speedometer = speedo.AddComponent<Speedometer>(m => { m.dial = dial; m.readout = readout; });
        return canvasGo;
    }

    /// <summary>
    /// A bar whose length is its fillAmount, from 0 for empty to 1 for full. It starts empty and
    /// its owner, here the nitro, sets the amount.
    /// </summary>
    static Image Fill(Transform parent, string name, Color color)
    {
        var go = UiKit.Fill(parent, name, 2f);
        var img = UiKit.AddImage(go, null, color);
        img.type = ImageType.Filled;
        img.fillMethod = FillMethod.Horizontal;
        img.fillAmount = 0f;
        return img;
    }

    /// <summary>
    /// A control that acts while held: pointer down calls <paramref name="down"/>, pointer up <paramref name="up"/>,
    /// and a <see cref="press"/> colours it while it is held.
    /// </summary>
    static GameObject Hold(Transform parent, string name, Sprite sprite, string zh, string en, Vector2 anchor, Vector2 pos, Vector2 size,
        (EngineObject target, string method) down, (EngineObject target, string method) up, Color? tint = null, bool sliced = false, int fontSize = 22)
    {
        var go = UiKit.Element(parent, name, anchor, pos, size);
        var img = UiKit.AddImage(go, sprite, Unpressed, sliced, raycast: true);
        // Pedals carry their tint in the label, other controls in an inset face. Gas therefore
        // gets teal text on a plain pedal, while the hand brake gets an amber face with white
        // text.
        if (tint.HasValue && sprite != DrivingIcons.Pedal)
        {
            var face = UiKit.Fill(go.transform, "Face", 6f);
            UiKit.AddImage(face, sprite, tint.Value.WithAlpha(0.55f), sliced);
        }
        // Added before the button, because the button's pointer events need it as a target.
        var pr = go.AddComponent<press>(p => { p.im = img; p.pressColor = Pressed; p.unpressColor = Unpressed; });
        go.AddComponent<Button>(b =>
        {
            b.targetGraphic = img;
            // The press component sets this image's colour, so the button's own colour transition
            // is off; otherwise both would write to it.
            b.colorTransition = false;
            b.onPointerDown.AddPersistent(down.target, down.method);
            b.onPointerDown.AddPersistent(pr, nameof(press.presso));
            // The release must undo what the pointer-down call began, so down and up methods have
            // to be given as a matching pair, such as Gas with UnGas.
            b.onPointerUp.AddPersistent(up.target, up.method);
            b.onPointerUp.AddPersistent(pr, nameof(press.unpresso));
        });
        if (zh != null)
        {
            // Added after the face so that the text is drawn on top of it.
            var label = UiKit.Label(go.transform, "Label", zh, en, fontSize, sprite == DrivingIcons.Pedal ? (tint ?? UiKit.Ink) : Color.white);
            label.GetComponent<RectTransform>().Stretch(4, 4, 4, 4);
        }
        return go;
    }

    /// <summary>A round button at the top right that acts on a click.</summary>
    static Button Tap(Transform parent, string name, string zh, string en, Vector2 pos, Color tint, EngineObject target, string method)
    {
        var go = UiKit.Element(parent, name, UiKit.TopRight, pos, new Vector2(90, 90));
        // The root image takes the pointer for the whole button. Unlike Hold, this leaves the
        // button's own colour transition at its default and needs no press component.
        var img = UiKit.AddImage(go, ContentTextures.RoundButtonSprite, Unpressed, raycast: true);
        var face = UiKit.Fill(go.transform, "Face", 8f);
        UiKit.AddImage(face, ContentTextures.RoundButtonSprite, tint.WithAlpha(0.6f));
        UiKit.Label(go.transform, "Label", zh, en, 18, Color.white);
        return go.AddComponent<Button>(b =>
        {
            b.targetGraphic = img;
            // A null target leaves the click unbound, for a caller that attaches its own handler
            // to the returned button.
            if (target != null) b.onClick.AddPersistent(target, method);
        });
    }
}
