/*
 * Assembles the sandbox test ground and its controls. Build sets up the shared objects and light,
 * registers the car templates, lays out the ground and obstacles, then creates two vehicles and
 * the MSSceneController that holds them. Screen comes last, since its buttons are bound to the
 * controller, the vehicle switch and the level loader. The barrier works as a pair: a solid object
 * with a trigger around it, and a template of loose planks that takes its place when it breaks.
 */
using System.Numerics;
using PatrolDrive.Content.Cars;
using PatrolDrive.Content.Driving;
using PatrolDrive.Content.Maps;
using PatrolDrive.Content.Meshes;
using PatrolDrive.Content.Sounds;
using PatrolDrive.Content.Textures;
using PatrolDrive.Content.Ui;
using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Engine.UI;
using PatrolDrive.Game;
using PatrolDrive.Packages;

namespace PatrolDrive.Content.Scenes;

/// <summary>
/// Scene 6, "Sandbox": a flat test ground with ramps, a field of cones and a barrier to crash through, and
/// two vehicles (a patrol car and the support truck) on the sandbox vehicle controller, driven through the
/// scene controller's on-screen buttons or the keyboard, with a way back to the menu (the button, Escape or the
/// pad's Start).
/// </summary>
public static class SandboxScene
{
    public const int BuildIndex = 6;
    public const string Name = "Sandbox";

    public static void Build(Scene scene)
    {
        _ = scene;
        SceneKit.LanguageKeeper();
        SceneKit.GameState();
        SceneKit.ClickPlayer();
        // Linear fog from 160 to 520 is half thick at 340. The ground's far edge, at z = 150, lies
        // before the fog's start as seen from the origin, where the patrol car stands.
        SceneKit.Lighting(new MapLook { FogStart = 160f, FogEnd = 520f });
        CarTemplates.RegisterAll();

        Ground();
        // The last two numbers are yaw and pitch in degrees. Each ramp is 10 long, so its top edge
        // rises 10 × sin(pitch): about 2.4 for RampA, 1.6 for RampB and 2.1 for RampC.
        Ramp("RampA", new Vector3(-14, 0, 30), 0f, 14f);
        Ramp("RampB", new Vector3(12, 0, 46), 0f, 9f);
        Ramp("RampC", new Vector3(30, 0, 10), 90f, 12f);
        Cones();
        Barrier(new Vector3(0, 0, 70));

        // An override wins over the stored choice, and either is held within the template range,
        // so -1 becomes 0. Math.Clamp throws if the upper bound is below 0, so there must be at
        // least one template by now.
        int car = Math.Clamp(DrivingOptions.CarOverride ?? Config.car, 0, CarTemplates.Count - 1);
        var police = CarTemplates.BuildSandboxVehicle(car, "PoliceCar", new Vector3(0, 0.3f, 0), 0f);
        var truck = CarTemplates.BuildSandboxVehicle(CarShapes.Truck, "Truck", new Vector3(-10, 0.3f, 6), 10f);
        // The listener rides on the patrol car's first camera, so that vehicle must have at least
        // one.
        police.cameras[0].gameObject.AddComponent<AudioListener>();

        var controllerGo = new GameObject("SceneController");
        var sc = controllerGo.AddComponent<MSSceneController>(s =>
        {
            s.controls = new Controls();
            // startingVehicle is an index into this array, so 0 means the patrol car; reordering
            // the array changes who starts.
            s.vehicles = new[] { police.gameObject, truck.gameObject };
            s.startingVehicle = 0;
        });
        var sw = controllerGo.AddComponent<VehicleSwitch>(v => v.sceneController = sc);
        controllerGo.AddComponent<SandboxKeys>(k => k.sceneController = sc);
        var loader = controllerGo.AddComponent<LevelLoader>();
        Screen(sc, sw, loader);
    }

    // Painted lanes: a cross of white lines to judge speed and drift by.
    static void Ground() => SceneKit.GridGround("sandbox-ground", new Vector3(0, 0, 20), 260, Color.FromHex(0x7A7F86), Color.FromHex(0xE8E8E0), 12f, 5, 0.25f);

    static void Ramp(string name, Vector3 foot, float yaw, float pitch)
    {
        const float length = 10f, width = 5f, thick = 0.6f;
        // The mesh is centred on the origin because SceneKit.Ramp places the object by its centre
        // and fits a box collider of the same size.
        var mb = new MeshBuilder();
        mb.AddBox(Vector3.Zero, new Vector3(width, thick, length), Color.FromHex(0xD9A441));
        // Five dark stripes, 2 apart, from z = -4 to z = 4. Each is centred 0.005 above the top
        // face and is 0.01 thick, so it rests on the surface at 0.30 and ends at 0.31. The
        // collider ignores them.
        for (int k = 0; k < 5; k++) mb.AddBox(new Vector3(0, thick / 2f + 0.005f, -length / 2f + 1f + k * 2f), new Vector3(width - 0.4f, 0.01f, 0.5f), Color.FromHex(0x2A2C30));
        SceneKit.Ramp(name, foot, yaw, pitch, new Vector3(width, thick, length), mb);
    }

    static void Cones()
    {
        var mb = new MeshBuilder();
        mb.AddBox(new Vector3(0, 0.02f, 0), new Vector3(0.4f, 0.04f, 0.4f), Color.FromHex(0x202124));
        mb.AddCone(new Vector3(0, 0.04f, 0), 0.17f, 0.68f, 10, Color.FromHex(0xF26A1B));
        // At height 0.3 the cone's own radius is 0.17 × (1 - 0.26 / 0.68), about 0.105, so the
        // white band at 0.112 stands just outside it and stays visible.
        mb.AddCylinder(new Vector3(0, 0.3f, 0), 0.112f, 0.1f, 10, Color.FromHex(0xF4F4F4), caps: false, topRadius: 0.097f);
        // One mesh and one material serve all 24 cones. Only the first mesh is taken, so the cone
        // must stay small enough to fit in one.
        var mesh = mb.ToMeshes("cone")[0];
        var mat = new Material("cone");
        var holder = new GameObject("Cones");
        int n = 0;
        for (int row = 0; row < 4; row++)
            for (int k = 0; k < 6; k++)
            {
                var go = new GameObject("Cone" + (++n), holder.transform) { tag = "props" };
                // Odd rows shift by 3, half the spacing of 6, so the cones are staggered: row 0
                // starts at x = -15, row 1 at x = -12 and z = 18.5.
                go.transform.position = new Vector3(-15f + k * 6f + (row % 2) * 3f, 0.01f, 14f + row * 4.5f);
                go.AddComponent<MeshFilter>().sharedMesh = mesh;
                go.AddComponent<MeshRenderer>().sharedMaterial = mat;
                // Centre 0.36 and height 0.72 make the box run from the ground to the cone's tip.
                go.AddComponent<BoxCollider>(b => { b.center = new Vector3(0, 0.36f, 0); b.size = new Vector3(0.36f, 0.72f, 0.36f); });
                go.AddComponent<Rigidbody>(r => r.mass = 4f);
                go.AddComponent<AwakeFreeze>(a => a.maxWait = 8f);
            }
    }

    /// <summary>A striped barrier that bursts into planks when driven into, and stands again a little later.</summary>
    static void Barrier(Vector3 at)
    {
        var red = Color.FromHex(0xD23B3B); var white = Color.FromHex(0xF2F2F2);
        var mb = new MeshBuilder();
        foreach (float x in new[] { -2.6f, 2.6f }) mb.AddBlock(new Vector3(x, 0, 0), new Vector3(0.16f, 1.2f, 0.16f), Color.FromHex(0x4A4E56));
        // Six boards 0.88 wide, centred from -2.2 to 2.2, join into a span from -2.64 to 2.64 that
        // covers the post centres at 2.6. The two rows swap colours, giving a chequered look.
        for (int k = 0; k < 6; k++)
        {
            mb.AddBox(new Vector3(-2.2f + k * 0.88f, 0.75f, 0), new Vector3(0.88f, 0.26f, 0.08f), k % 2 == 0 ? red : white);
            mb.AddBox(new Vector3(-2.2f + k * 0.88f, 0.35f, 0), new Vector3(0.88f, 0.2f, 0.08f), k % 2 == 0 ? white : red);
        }
        var mesh = mb.ToMeshes("barrier")[0];
        var mat = new Material("barrier");
        var go = new GameObject("Barrier") { isStatic = true };
        go.transform.position = at;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = mat;
        go.AddComponent<MeshCollider>(c => c.sharedMesh = mesh);
        var broken = BrokenBarrier(red, white);
        // Kept in a variable because the sensor below needs it as its target.
        var dr = go.AddComponent<destroyrepair>(d =>
        {
            d.destroyedPrefab = broken;
            d.brokenSound = new[] { Synth.Break() };
            d.force = 900f;
            d.radius = 4f;
        });
        // The trigger reaches out in front of and behind the barrier, so it meets a car before the planks do.
        var sensor = new GameObject("Sensor", go.transform) { isStatic = true };
        // A depth of 3.2 reaches 1.6 to each side, while the boards are only 0.04 deep from the
        // centre. The width of 5.8 also passes the posts on both sides.
        sensor.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.center = new Vector3(0, 0.7f, 0); b.size = new Vector3(5.8f, 1.4f, 3.2f); });
        sensor.AddComponent<BreakOnKnock>(b => b.target = dr);
    }

    /// <summary>
    /// Builds the template given to destroyrepair as its destroyedPrefab: six separate bodies
    /// matching the barrier's upper row.
    /// </summary>
    static GameObject BrokenBarrier(Color red, Color white)
    {
        var root = GameObject.CreateTemplate("BrokenBarrier");
        var mat = new Material("barrier-plank");
        for (int k = 0; k < 6; k++)
        {
            // The colour is part of the mesh, so each plank needs its own builder while all share
            // one material.
            var mb = new MeshBuilder();
            mb.AddBox(Vector3.Zero, new Vector3(0.86f, 0.26f, 0.08f), k % 2 == 0 ? red : white);
            var plank = new GameObject("Plank" + k, root.transform);
            // Same places as the upper boards, relative to the root, so the planks appear where
            // the boards stood. At 0.86 wide and 0.88 apart they leave gaps of 0.02, and their
            // colliders don't start in contact.
            plank.transform.localPosition = new Vector3(-2.2f + k * 0.88f, 0.75f, 0);
            plank.AddComponent<MeshFilter>().sharedMesh = mb.ToMeshes("plank")[0];
            plank.AddComponent<MeshRenderer>().sharedMaterial = mat;
            plank.AddComponent<BoxCollider>(b => b.size = new Vector3(0.86f, 0.26f, 0.08f));
            plank.AddComponent<Rigidbody>(r => r.mass = 6f);
        }
        // Sits on the root, so the planks go with it.
        root.AddComponent<DestroyAfter>(d => d.seconds = 5.5f);
        return root;
    }

    static void Screen(MSSceneController sc, VehicleSwitch sw, LevelLoader loader)
    {
        var canvasGo = UiKit.Canvas("SandboxCanvas", 5);
        var root = canvasGo.transform;
        var controls = UiKit.Fill(root, "CarControls");
        // One group over the driving controls lets a single alpha dim them together. The Dim
        // button hangs from the canvas root, outside the group, and so keeps its own look.
        var group = controls.AddComponent<CanvasGroup>();
        var t = controls.transform;
        // Left and Right share UnSteer, and Gas and Brake share UnGas, so a change to a release
        // method affects both buttons of the pair.
        Hold(t, "Left", DrivingIcons.ArrowLeft, null, null, UiKit.BottomLeft, new Vector2(110, 118), new Vector2(150, 150), sc, nameof(MSSceneController.LeftSteer), nameof(MSSceneController.UnSteer));
        Hold(t, "Right", DrivingIcons.ArrowRight, null, null, UiKit.BottomLeft, new Vector2(285, 118), new Vector2(150, 150), sc, nameof(MSSceneController.RightSteer), nameof(MSSceneController.UnSteer));
        Hold(t, "Gas", DrivingIcons.Pedal, "油门", "GAS", UiKit.BottomRight, new Vector2(-105, 140), new Vector2(130, 200), sc, nameof(MSSceneController.Gas), nameof(MSSceneController.UnGas));
        Hold(t, "Brake", DrivingIcons.Pedal, "刹车", "BRAKE", UiKit.BottomRight, new Vector2(-255, 110), new Vector2(120, 140), sc, nameof(MSSceneController.Brake), nameof(MSSceneController.UnGas));
        // The lower-case brake and unbrake are the hand brake's methods, distinct from Brake on
        // the pedal above.
        Hold(t, "HandBrake", ContentTextures.ButtonSprite, "手刹", "HAND BRAKE", UiKit.BottomRight, new Vector2(-255, 235), new Vector2(130, 70), sc, nameof(MSSceneController.brake), nameof(MSSceneController.unbrake));

        // A plane has no place on the test ground; its control set stays hidden.
        var plane = UiKit.Fill(root, "PlaneControls");
        UiKit.Label(plane.transform, "Label", "飞行操控", "FLIGHT CONTROLS", 24, Color.white);
        canvasGo.AddComponent<SelectVehicle>(s => { s.isCar = true; s.carControl = new[] { controls }; s.planeControl = new[] { plane }; });

        var dim = canvasGo.AddComponent<onOffPresso>(o => { o.alphao = 0.3f; o.one = 1; o.canvaso = group; });
        UiKit.Button(root, "Dim", "淡化", "DIM", UiKit.TopRight, new Vector2(-90, -50), new Vector2(140, 60), UiKit.Teal, dim, nameof(onOffPresso.Click), 22);
        UiKit.Button(root, "NextVehicle", "换车", "NEXT CAR", UiKit.TopRight, new Vector2(-250, -50), new Vector2(160, 60), UiKit.Police, sw, nameof(VehicleSwitch.Next), 22);
        // Made without a handler, because LoadLevel needs a scene name as argument; the next line
        // binds it with "Menu".
        var back = UiKit.Button(root, "Back", "返回菜单", "MENU", UiKit.TopLeft, new Vector2(100, -50), new Vector2(170, 60), UiKit.Amber, null, null, 22, UiKit.Ink);
        back.onClick.AddPersistent(loader, nameof(LevelLoader.LoadLevel), "Menu");
        // Escape and the pad's Start go back too, as they do on the maps.
        canvasGo.AddComponent<BackKeys>(k => k.backButton = back);
        var help = UiKit.Element(root, "Help", UiKit.Top, new Vector2(0, -50), new Vector2(800, 40));
        UiKit.SetLabel(help, "W/S 油门刹车 · A/D 转向 · 空格 手刹 · C 视角 · T 换车 · Esc 菜单", "W/S drive · A/D steer · Space hand brake · C view · T next car · Esc menu", 18, Color.white);
    }

    /// <summary>
    /// Makes a button that acts while held: pointer down calls one method on the target and pointer
    /// up the other, and each also recolours the image through press. A null zh leaves out the
    /// label, as for the steering arrows.
    /// </summary>
    static void Hold(Transform parent, string name, Sprite sprite, string zh, string en, Vector2 anchor, Vector2 pos, Vector2 size,
        EngineObject target, string down, string up)
    {
        var go = UiKit.Element(parent, name, anchor, pos, size);
        var img = UiKit.AddImage(go, sprite, DrivingRig.Unpressed, sprite == ContentTextures.ButtonSprite, raycast: true);
        var pr = go.AddComponent<press>(p => { p.im = img; p.pressColor = DrivingRig.Pressed; p.unpressColor = DrivingRig.Unpressed; });
        go.AddComponent<Button>(b =>
        {
            b.targetGraphic = img;
            // The press component sets the image's colour, so the button's own colour change is
            // off to keep the two from competing.
            b.colorTransition = false;
            b.onPointerDown.AddPersistent(target, down);
            b.onPointerDown.AddPersistent(pr, nameof(press.presso));
            b.onPointerUp.AddPersistent(target, up);
            b.onPointerUp.AddPersistent(pr, nameof(press.unpresso));
        });
        if (zh != null) UiKit.Label(go.transform, "Label", zh, en, sprite == DrivingIcons.Pedal ? 22 : 18, sprite == DrivingIcons.Pedal ? UiKit.Ink : Color.white);
    }
}
