/*
 * Builds the hover test track entirely in code, with no stored scene data. Build first makes the
 * shared services and the light, then the ground and obstacles, then the vehicle. The vehicle's
 * HoverController is the link between the rest: the camera follows its transform, and the keys and
 * on-screen buttons all hold a reference to it. It must therefore exist before they are made, just
 * as the LevelLoader must exist before the screen whose menu button calls it.
 */
using System.Numerics;
using PatrolDrive.Content.Driving;
using PatrolDrive.Content.Maps;
using PatrolDrive.Content.Meshes;
using PatrolDrive.Content.Scenes;
using PatrolDrive.Content.Texts;
using PatrolDrive.Content.Textures;
using PatrolDrive.Content.Ui;
using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Engine.UI;
using PatrolDrive.Game;
using PatrolDrive.Packages;

namespace PatrolDrive.Content.Hover;

/// <summary>
/// Scene 11, "Hover": a test track for the hover vehicle: a flat ground with a ring of pylons and two ramps, the
/// vehicle on four thrusters with its flames, its chase camera, the on-screen buttons (forward, back, left, right,
/// jump), the keyboard and pad, and a way back to the menu.
/// </summary>
public static class HoverScene
{
    /// <summary>
    /// GameContent.Register registers the scene under this number, which must differ from that of
    /// every other scene.
    /// </summary>
    public const int BuildIndex = 11;
    public const string Name = "Hover";

    public static void Build(Scene scene)
    {
        _ = scene;
        SceneKit.LanguageKeeper();
        SceneKit.GameState();
        SceneKit.ClickPlayer();
        // Fog starts at 160, beyond the 140 across the pylon ring, so the whole course stays clear
        // of it.
        SceneKit.Lighting(new MapLook { FogStart = 160f, FogEnd = 520f });

        Ground();
        Pylons();
        // Both ramps stand inside the ring of radius 70. A slab 14 long tilted by 12 degrees
        // climbs about 2.9, and one tilted by 9 degrees about 2.2.
        Ramp("RampA", new Vector3(0, 0, 40), 0f, 12f);
        Ramp("RampB", new Vector3(-30, 0, -10), 90f, 9f);
        var hover = Vehicle(new Vector3(0, 2f, 0));

        var camGo = new GameObject("HoverCamera") { tag = "MainCamera" };
        // Starts 9 behind the vehicle, the same as the follow distance set below, so the view has
        // little to catch up on at the start.
        camGo.transform.position = new Vector3(0, 5f, -9f);
        camGo.AddComponent<Camera>(c => { c.fieldOfView = 60f; c.nearClipPlane = 0.2f; c.farClipPlane = 900f; });
        camGo.AddComponent<AudioListener>();
        camGo.AddComponent<HoverCamera>(h => { h.CarTransform = hover.transform; h.speed = 4f; h.rotspeed = 1.5f; h.distance = 9f; h.up = 3.5f; });

        new GameObject("HoverKeys").AddComponent<HoverKeys>(k => k.hovercar = hover);
        var loader = new GameObject("SceneController").AddComponent<LevelLoader>();
        Screen(hover, loader);
    }

    static void Ground() => SceneKit.GridGround("hover-ground", Vector3.Zero, 300, Color.FromHex(0x6E757D), Color.FromHex(0x9EE6F0), 20f, 6, 0.3f);

    static void Pylons()
    {
        var mb = new MeshBuilder();
        mb.AddCylinder(Vector3.Zero, 0.6f, 4f, 10, Color.FromHex(0xF26A1B));
        mb.AddCylinder(new Vector3(0, 4f, 0), 0.7f, 0.4f, 10, Color.FromHex(0xF4F4F4));
        // One mesh and one material serve all the pylons; changing either changes the whole ring.
        var mesh = mb.ToMeshes("pylon")[0];
        var mat = new Material("pylon");
        var holder = new GameObject("Pylons");
        for (int k = 0; k < 16; k++)
        {
            // Splits the full turn into 16 equal steps: k = 0 gives (0, 0, 70) and k = 4 gives
            // (70, 0, 0). Neighbours stand about 27 apart.
            float a = k / 16f * MathF.Tau;
            var go = new GameObject("Pylon" + k, holder.transform) { isStatic = true };
            go.transform.position = new Vector3(MathF.Sin(a) * 70f, 0, MathF.Cos(a) * 70f);
            go.AddComponent<MeshFilter>().sharedMesh = mesh;
            go.AddComponent<MeshRenderer>().sharedMaterial = mat;
            // The height is the shaft's 4 plus the cap's 0.4, and the centre is half of that
            // because the pylon's origin is at its foot.
            go.AddComponent<CapsuleCollider>(c => { c.radius = 0.6f; c.height = 4.4f; c.center = new Vector3(0, 2.2f, 0); });
        }
    }

    static void Ramp(string name, Vector3 foot, float yaw, float pitch)
    {
        // Used for both the drawn box and the call that places the ramp, so the two agree on the
        // slab's size.
        var size = new Vector3(8f, 0.6f, 14f);
        var mb = new MeshBuilder();
        mb.AddBox(Vector3.Zero, size, Color.FromHex(0x3FA7D9));
        SceneKit.Ramp(name, foot, yaw, pitch, size, mb);
    }

    /// <summary>A wedge-nosed hull on four thrusters, with a wheel model at each corner and a flame under each.</summary>
    static HoverController Vehicle(Vector3 at)
    {
        var root = new GameObject("HoverCar") { tag = "Player" };
        root.transform.position = at;
        var body = new MeshBuilder();
        body.AddBox(new Vector3(0, 0.35f, 0), new Vector3(1.9f, 0.5f, 3.8f), Color.FromHex(0x1F3357));
        body.AddBox(new Vector3(0, 0.78f, -0.3f), new Vector3(1.4f, 0.42f, 1.7f), Color.FromHex(0x2A4A7A));
        body.AddBox(new Vector3(0, 0.6f, 1.6f), new Vector3(1.7f, 0.12f, 0.7f), Color.FromHex(0xE8E8E0));
        body.AddBox(new Vector3(-0.4f, 1.02f, -0.3f), new Vector3(0.5f, 0.08f, 0.2f), Color.FromHex(0xD8453B));
        body.AddBox(new Vector3(0.4f, 1.02f, -0.3f), new Vector3(0.5f, 0.08f, 0.2f), Color.FromHex(0x2F6FD6));
        SceneKit.MeshObject("Body", body, new Material("hover-body"), root.transform);
        // Spans y 0.05 to 0.85 above the root, so the cabin's top at 0.99 and the red and blue
        // blocks on it stick out of the collider.
        root.AddComponent<BoxCollider>(b => { b.center = new Vector3(0, 0.45f, 0); b.size = new Vector3(1.9f, 0.8f, 3.8f); });
        root.AddComponent<Rigidbody>(r => { r.mass = 2000f; r.angularDrag = 3f; });

        var wheelMesh = new MeshBuilder();
        // Lays the upright cylinder on its side so that its axis runs along x, like an axle. It
        // has to be set before the cylinder is added; starting at -0.15 with a width of 0.3
        // centres the wheel on its origin.
        wheelMesh.Transform = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        wheelMesh.AddCylinder(new Vector3(0, -0.15f, 0), 0.32f, 0.3f, 12, Color.FromHex(0x1A1B1E));
        wheelMesh.ResetTransform();
        var wheelMat = new Material("hover-wheel");
        var wheel = wheelMesh.ToMeshes("hover-wheel")[0];
        var thrusters = new Transform[4];
        var front = new List<Transform>(); var rear = new List<Transform>();
        var fires = new List<ParticleSystem>();
        var flame = new Material("hover-flame") { unlit = true, transparent = true };
        int i = 0;
        // Front pair first, negative x before positive. Thruster, wheel and flame names share the
        // index i, and the thruster and flame arrays keep this order.
        foreach (var (x, z) in new[] { (-0.95f, 1.4f), (0.95f, 1.4f), (-0.95f, -1.4f), (0.95f, -1.4f) })
        {
            var t = new GameObject("Thruster" + i, root.transform).transform;
            t.localPosition = new Vector3(x, 0.1f, z);
            thrusters[i] = t;
            var w = new GameObject("Wheel" + i, root.transform);
            // Moves the wheel out from 0.95 to 1.045, so most of its width shows beside the hull,
            // whose side is at 0.95.
            w.transform.localPosition = new Vector3(x * 1.1f, 0.2f, z);
            w.AddComponent<MeshFilter>().sharedMesh = wheel;
            w.AddComponent<MeshRenderer>().sharedMaterial = wheelMat;
            (z > 0 ? front : rear).Add(w.transform);
            var fire = new GameObject("Flame" + i, t);
            // Turns the flame's forward axis towards the ground.
            fire.transform.localRotation = Mathx.Euler(90, 0, 0);
            fires.Add(fire.AddComponent<ParticleSystem>(p =>
            {
                // 40 particles a second living 0.35 s make about 14 at once, well under the cap of
                // 40. World space leaves those already emitted behind as the vehicle moves.
                p.startColor = new Color(0.45f, 0.85f, 1f, 0.6f); p.startLifetime = 0.35f; p.startSize = 0.35f; p.emissionRate = 40f;
                p.maxParticles = 40; p.shapeAngle = 10f; p.endSizeFactor = 0.2f; p.simulationSpace = ParticleSystemSimulationSpace.World; p.material = flame;
            }));
            i++;
        }
        // Added last, when the body, the collider and all four corners exist, because it takes the
        // finished arrays.
        return root.AddComponent<HoverController>(h =>
        {
            h.RaycastHelpers = thrusters;
            h.WheelsFront = front.ToArray();
            h.WheelsRear = rear.ToArray();
            h.HoverFires = fires.ToArray();
            h.speedCtrl0 = 0.35f; h.speedCtrl2 = 0.2f;
            h.normHeight = 2f; h.jumpHeight = 4.5f; h.jumpwait = 0.45f; h.waitAfterJump = 1.2f;
            h.drag1 = 1.1f; h.drag2 = 0.15f; h.smallspeed = 4f;
        });
    }

    static void Screen(HoverController hover, LevelLoader loader)
    {
        var canvasGo = UiKit.Canvas("HoverCanvas", 5);
        var canvas = canvasGo.GetComponent<Canvas>();
        canvas.scaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.referenceResolution = new Vector2(1280, 720);
        // Weighs width and height equally when scaling from 1280 by 720; a 2560 by 1440 window
        // doubles every size.
        canvas.matchWidthOrHeight = 0.5f;
        var root = canvasGo.transform;
        // The last two arguments are slot and value: 0 forward, 1 back, 2 left, 3 right, with -1
        // for back and left. Offsets count from the anchored corner, so those on the right are
        // negative.
        Hold(root, "Left", DrivingIcons.ArrowLeft, null, UiKit.BottomLeft, new Vector2(110, 118), hover, 2, -1);
        Hold(root, "Right", DrivingIcons.ArrowRight, null, UiKit.BottomLeft, new Vector2(285, 118), hover, 3, 1);
        Hold(root, "Forward", DrivingIcons.Pedal, CameraTexts.Forward, UiKit.BottomRight, new Vector2(-105, 140), hover, 0, 1);
        Hold(root, "Back", DrivingIcons.Pedal, CameraTexts.Back, UiKit.BottomRight, new Vector2(-255, 110), hover, 1, -1);
        var jumpGo = UiKit.Element(root, "Jump", UiKit.BottomRight, new Vector2(-105, 330), new Vector2(124, 124));
        var jumpImg = UiKit.AddImage(jumpGo, ContentTextures.RoundButtonSprite, DrivingRig.Unpressed, raycast: true);
        // Jump acts once per click, so it needs no slot or value, unlike the held buttons.
        var jumpButton = jumpGo.AddComponent<HoverControllButtons>(b => b.hovercar = hover);
        jumpGo.AddComponent<Button>(b => { b.targetGraphic = jumpImg; b.onClick.AddPersistent(jumpButton, nameof(HoverControllButtons.Jump)); });
        UiKit.Label(jumpGo.transform, "Label", CameraTexts.Jump.zh, CameraTexts.Jump.en, 22, UiKit.Ink);

        var back = UiKit.Button(root, "Menu", CameraTexts.Menu.zh, CameraTexts.Menu.en, UiKit.TopLeft, new Vector2(100, -50), new Vector2(170, 60), UiKit.Amber, null, null, 22, UiKit.Ink);
        // The argument must match the menu's name in GameContent.SceneNames; being plain text, it
        // does not follow a rename.
        back.onClick.AddPersistent(loader, nameof(LevelLoader.LoadLevel), "Menu");
        canvasGo.AddComponent<BackKeys>(k => k.backButton = back);
        var help = UiKit.Element(root, "Help", UiKit.Top, new Vector2(0, -50), new Vector2(800, 40));
        UiKit.SetLabel(help, CameraTexts.HoverHelp.zh, CameraTexts.HoverHelp.en, 18, Color.white);
    }

    /// <summary>A held button writing <paramref name="value"/> into the vehicle's slot <paramref name="id"/>.</summary>
    static void Hold(Transform parent, string name, Sprite sprite, (string zh, string en)? label, Vector2 anchor, Vector2 pos, HoverController hover, int id, int value)
    {
        // The sprite decides the shape: pedals are upright, arrows square.
        var go = UiKit.Element(parent, name, anchor, pos, sprite == DrivingIcons.Pedal ? new Vector2(130, 180) : new Vector2(150, 150));
        var img = UiKit.AddImage(go, sprite, DrivingRig.Unpressed, raycast: true);
        var hb = go.AddComponent<HoverControllButtons>(b => { b.hovercar = hover; b.id = id; b.value = value; });
        var pr = go.AddComponent<press>(p => { p.im = img; p.pressColor = DrivingRig.Pressed; p.unpressColor = DrivingRig.Unpressed; });
        go.AddComponent<Button>(b =>
        {
            b.targetGraphic = img;
            // The press component colours this image itself, so the button's own tint is switched
            // off to keep the two from competing.
            b.colorTransition = false;
            // Each press calls two targets, one for the vehicle and one for the colour, and the
            // release below calls their counterparts.
            b.onPointerDown.AddPersistent(hb, nameof(HoverControllButtons.on));
            b.onPointerDown.AddPersistent(pr, nameof(press.presso));
            b.onPointerUp.AddPersistent(hb, nameof(HoverControllButtons.off));
            b.onPointerUp.AddPersistent(pr, nameof(press.unpresso));
        });
        // The arrows pass null and get no label, since their picture says enough.
        if (label is { } l) UiKit.Label(go.transform, "Label", l.zh, l.en, 22, UiKit.Ink);
    }
}
