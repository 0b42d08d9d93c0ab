using System.Numerics;
using PatrolDrive.Content.Meshes;
using PatrolDrive.Content.Scenes;
using PatrolDrive.Content.Textures;
using PatrolDrive.Engine.Animation;
using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Game;
using PatrolDrive.Packages;

namespace PatrolDrive.Content.Showroom;

/// <summary>
/// The showroom's set: the room (floor, walls, ceiling, turntable), the two roller gates in the back wall with
/// their animator, the street behind them with its light and sound, the hanging lamp, and the small turning props.
/// The room is 18 m wide and 14 m deep; the back wall, with the gates, is the street side (+z).
/// </summary>
public static class ShowroomSet
{
    public const float HalfWidth = 9f, HalfDepth = 7f, Height = 4.2f, TurntableTop = 0.12f;
    public const float GateWidth = 3.4f, GateHeight = 2.9f, GateX = 2.6f;
    /// <summary>How far a gate's panel rolls up, and how long that takes (seconds).</summary>
    public const float GateRise = 2.6f, GateTravel = 2.4f;

    static readonly Color Concrete = Color.FromHex(0x4A4E55), Wall = Color.FromHex(0x6B7078), Trim = Color.FromHex(0x2B3340),
        Stripe = Color.FromHex(0xE0B43A), Ceiling = Color.FromHex(0x3A3E46), GatePanel = Color.FromHex(0x8C949E);

    /// <summary>Night: no sky, a dim blue ambient and a weak moon; the lamp and the street light do the rest.</summary>
    public static void Lighting()
    {
        RenderSettings.Reset();
        RenderSettings.skyEnabled = false;
        RenderSettings.fog = false;
        RenderSettings.ambientLight = Color.FromHex(0x39404F);
        var moon = new GameObject("Moon");
        moon.transform.rotation = Mathx.Euler(50f, 160f, 0f);
        RenderSettings.sun = moon.AddComponent<Light>(l => { l.type = LightType.Directional; l.color = Color.FromHex(0x9FB4E0); l.intensity = 0.25f; });
        foreach (var x in new[] { -6f, 6f })
        {
            var fill = new GameObject("FillLight" + (x < 0 ? "Left" : "Right"));
            fill.transform.position = new Vector3(x, Height - 0.4f, -3f);
            fill.AddComponent<Light>(l => { l.type = LightType.Point; l.color = Color.FromHex(0xBFD0FF); l.intensity = 0.45f; l.range = 11f; });
        }
    }

    public static void Room()
    {
        var mb = new MeshBuilder();
        // Floor with a yellow frame round the car's spot and the doors' lanes.
        mb.AddBox(new Vector3(0, -0.05f, 0), new Vector3(HalfWidth * 2, 0.1f, HalfDepth * 2), Concrete);
        foreach (float x in new[] { -GateX, GateX })
        {
            mb.AddBox(new Vector3(x - GateWidth / 2 + 0.06f, 0.005f, HalfDepth - 2f), new Vector3(0.12f, 0.01f, 4f), Stripe);
            mb.AddBox(new Vector3(x + GateWidth / 2 - 0.06f, 0.005f, HalfDepth - 2f), new Vector3(0.12f, 0.01f, 4f), Stripe);
        }
        // Side and front walls, the ceiling, and a dark skirting.
        mb.AddBox(new Vector3(-HalfWidth - 0.1f, Height / 2, 0), new Vector3(0.2f, Height, HalfDepth * 2), Wall);
        mb.AddBox(new Vector3(HalfWidth + 0.1f, Height / 2, 0), new Vector3(0.2f, Height, HalfDepth * 2), Wall);
        mb.AddBox(new Vector3(0, Height / 2, -HalfDepth - 0.1f), new Vector3(HalfWidth * 2, Height, 0.2f), Wall);
        mb.AddBox(new Vector3(0, Height + 0.1f, 0), new Vector3(HalfWidth * 2 + 0.4f, 0.2f, HalfDepth * 2 + 0.4f), Ceiling);
        mb.AddBox(new Vector3(-HalfWidth + 0.02f, 0.15f, 0), new Vector3(0.06f, 0.3f, HalfDepth * 2), Trim);
        mb.AddBox(new Vector3(HalfWidth - 0.02f, 0.15f, 0), new Vector3(0.06f, 0.3f, HalfDepth * 2), Trim);
        mb.AddBox(new Vector3(0, 0.15f, -HalfDepth + 0.02f), new Vector3(HalfWidth * 2, 0.3f, 0.06f), Trim);
        BackWall(mb);
        // Posters of the force's colours on the side walls, and a counter at the front.
        for (int k = 0; k < 3; k++)
        {
            float z = -4f + k * 4f;
            mb.AddBox(new Vector3(-HalfWidth + 0.03f, 2.2f, z), new Vector3(0.04f, 1.3f, 2.2f), Color.FromHex(0x1B3A6B));
            mb.AddBox(new Vector3(-HalfWidth + 0.05f, 2.2f, z), new Vector3(0.04f, 0.22f, 2.2f), Color.FromHex(0xF2F2F2));
            mb.AddBox(new Vector3(HalfWidth - 0.03f, 2.2f, z), new Vector3(0.04f, 1.3f, 2.2f), Color.FromHex(0x1B3A6B));
            mb.AddBox(new Vector3(HalfWidth - 0.05f, 2.2f, z), new Vector3(0.04f, 0.22f, 2.2f), Color.FromHex(0xF2F2F2));
        }
        mb.AddBox(new Vector3(-5.5f, 0.5f, -HalfDepth + 0.6f), new Vector3(4f, 1f, 0.9f), Color.FromHex(0x5A3E2B));
        mb.AddBox(new Vector3(-5.5f, 1.03f, -HalfDepth + 0.6f), new Vector3(4.1f, 0.06f, 1f), Color.FromHex(0x2A2E35));
        // The turntable: a dark disc with a bright rim on the middle of the floor.
        mb.AddCylinder(Vector3.Zero, 3.1f, TurntableTop - 0.02f, 40, Color.FromHex(0x23272E));
        mb.AddCylinder(new Vector3(0, TurntableTop - 0.02f, 0), 3.1f, 0.02f, 40, Color.FromHex(0x9AA3AE));
        mb.AddCylinder(new Vector3(0, TurntableTop - 0.02f, 0), 2.95f, 0.021f, 40, Color.FromHex(0x2E333B));
        var room = SceneKit.MeshObject("Room", mb, new Material("showroom-room"));
        room.isStatic = true;
    }

    // The street-side wall: three piers and a lintel leave the two door openings.
    static void BackWall(MeshBuilder mb)
    {
        float z = HalfDepth + 0.1f;
        float inner = GateX - GateWidth / 2, outer = GateX + GateWidth / 2;
        mb.AddBox(new Vector3(0, Height / 2, z), new Vector3(inner * 2, Height, 0.2f), Wall);
        mb.AddBox(new Vector3(-(outer + HalfWidth) / 2, Height / 2, z), new Vector3(HalfWidth - outer, Height, 0.2f), Wall);
        mb.AddBox(new Vector3((outer + HalfWidth) / 2, Height / 2, z), new Vector3(HalfWidth - outer, Height, 0.2f), Wall);
        foreach (float x in new[] { -GateX, GateX })
        {
            mb.AddBox(new Vector3(x, (Height + GateHeight) / 2, z), new Vector3(GateWidth, Height - GateHeight, 0.2f), Wall);
            // A dark steel frame round each opening.
            mb.AddBox(new Vector3(x, GateHeight + 0.06f, z - 0.12f), new Vector3(GateWidth + 0.24f, 0.12f, 0.06f), Trim);
            mb.AddBox(new Vector3(x - GateWidth / 2 - 0.06f, GateHeight / 2, z - 0.12f), new Vector3(0.12f, GateHeight, 0.06f), Trim);
            mb.AddBox(new Vector3(x + GateWidth / 2 + 0.06f, GateHeight / 2, z - 0.12f), new Vector3(0.12f, GateHeight, 0.06f), Trim);
        }
    }

    // ---------------------------------------------------------------- gates

    static readonly Lazy<AnimatorController> gateController = new(MakeGateController);

    /// <summary>
    /// The gates' state machine, shared by both: "Closed", "Opening", "Open", "Closing". The boolean "open" starts
    /// a roll; a roll always finishes before the gate turns back, so the panel never jumps.
    /// </summary>
    static AnimatorController MakeGateController()
    {
        var shut = new Vector3(0, GateHeight / 2, 0);
        var up = shut + new Vector3(0, GateRise, 0);
        AnimationClip Hold(string name, Vector3 at)
        {
            var c = new AnimationClip(name, 0.1f, WrapMode.Once);
            c.Track("Door").Move(0f, at);
            return c;
        }
        AnimationClip Roll(string name, Vector3 from, Vector3 to)
        {
            var c = new AnimationClip(name, GateTravel, WrapMode.Once);
            c.Track("Door").Move(0f, from).Move(GateTravel, to);
            return c;
        }
        var ctl = new AnimatorController("garage-gate");
        ctl.AddParameter(gate.OpenParameter, AnimatorParameterType.Bool);
        ctl.AddState("Closed", Hold("gate-closed", shut));
        ctl.AddState("Opening", Roll("gate-opening", shut, up));
        ctl.AddState("Open", Hold("gate-open", up));
        ctl.AddState("Closing", Roll("gate-closing", up, shut));
        void Way(string from, string to, AnimatorConditionMode? mode, bool waitForEnd)
        {
            var t = ctl.AddTransition(from, to);
            t.duration = 0f;
            if (waitForEnd) t.exitTime = 1f;
            if (mode is { } m) t.When(gate.OpenParameter, m);
        }
        Way("Closed", "Opening", AnimatorConditionMode.If, false);
        Way("Opening", "Closing", AnimatorConditionMode.IfNot, true);
        Way("Opening", "Open", null, true);
        Way("Open", "Closing", AnimatorConditionMode.IfNot, false);
        Way("Closing", "Opening", AnimatorConditionMode.If, true);
        Way("Closing", "Closed", null, true);
        return ctl;
    }

    public static (gate left, gate right) Gates(AudioClip loop)
    {
        var panel = new MeshBuilder();
        panel.AddBox(Vector3.Zero, new Vector3(GateWidth, GateHeight, 0.06f), GatePanel);
        // Horizontal slats, so the roll reads as a roller door.
        for (float y = -GateHeight / 2 + 0.15f; y < GateHeight / 2; y += 0.3f)
        {
            panel.AddBox(new Vector3(0, y, -0.04f), new Vector3(GateWidth - 0.04f, 0.05f, 0.02f), Color.FromHex(0x6E757F));
            panel.AddBox(new Vector3(0, y, 0.04f), new Vector3(GateWidth - 0.04f, 0.05f, 0.02f), Color.FromHex(0x6E757F));
        }
        panel.AddBox(new Vector3(0, -GateHeight / 2 + 0.05f, -0.05f), new Vector3(0.6f, 0.06f, 0.05f), Trim);
        var meshes = panel.ToMeshes("showroom-gate");
        var material = new Material("showroom-gate");
        gate Make(string name, float x, bool right)
        {
            var go = new GameObject(name);
            go.transform.position = new Vector3(x, 0, HalfDepth + 0.26f);
            var door = new GameObject("Door", go.transform);
            door.transform.localPosition = new Vector3(0, GateHeight / 2, 0);
            door.AddComponent<MeshFilter>().sharedMesh = meshes[0];
            door.AddComponent<MeshRenderer>().sharedMaterial = material;
            go.AddComponent<Animator>(a => a.runtimeAnimatorController = gateController.Value);
            return go.AddComponent<gate>(g => { g.right = right; g.gateSound = loop; g.door = door.transform; g.openRise = GateRise; });
        }
        return (Make("LeftGate", -GateX, false), Make("RightGate", GateX, true));
    }

    // ---------------------------------------------------------------- the street

    /// <summary>
    /// Behind the gates: the road, the far pavement and a row of lit shop fronts, a lamp post, the street light that
    /// shines in through the gates (`street`) and the street's sound, routed through <paramref name="mixer"/>.
    /// </summary>
    public static void Street(AudioMixer mixer, gate left, gate right)
    {
        var mb = new MeshBuilder();
        float z0 = HalfDepth + 0.2f;
        mb.AddBox(new Vector3(0, -0.06f, z0 + 2f), new Vector3(40f, 0.12f, 4f), Color.FromHex(0x6C6F74));   // apron
        mb.AddBox(new Vector3(0, -0.1f, z0 + 9f), new Vector3(60f, 0.1f, 10f), Color.FromHex(0x26282C));   // road
        for (int k = -6; k <= 6; k++)
            mb.AddBox(new Vector3(k * 4.5f, -0.04f, z0 + 9f), new Vector3(2.2f, 0.01f, 0.15f), Color.FromHex(0xD8D8D0));
        mb.AddBox(new Vector3(0, 0.0f, z0 + 15.5f), new Vector3(60f, 0.2f, 3f), Color.FromHex(0x7A7D82)); // far pavement
        var world = SceneKit.MeshObject("StreetGround", mb, new Material("showroom-street"));
        world.isStatic = true;

        var fronts = new MeshBuilder();
        for (int k = -3; k <= 3; k++)
        {
            float x = k * 7f;
            fronts.AddBox(new Vector3(x, 4f, z0 + 19f), new Vector3(6.8f, 8f, 3f), k % 2 == 0 ? Color.FromHex(0x8A7F74) : Color.FromHex(0x6F7A86));
        }
        var facade = SceneKit.MeshObject("ShopFronts", fronts, new Material("showroom-fronts") { mainTexture = ContentTextures.Facade, mainTextureScale = new Vector2(2f, 2f) });
        facade.isStatic = true;
        var windows = new MeshBuilder();
        for (int k = -3; k <= 3; k++)
            windows.AddBox(new Vector3(k * 7f, 1.4f, z0 + 17.45f), new Vector3(5f, 1.8f, 0.05f), k % 3 == 0 ? Color.FromHex(0xFFD98A) : Color.FromHex(0xBFE3FF));
        SceneKit.MeshObject("ShopWindows", windows, new Material("showroom-shop-windows") { unlit = true }).isStatic = true;

        // The lamp post across the apron; its head is a glowing box.
        var post = new MeshBuilder();
        post.AddCylinder(new Vector3(0, 0, 0), 0.09f, 5.2f, 8, Color.FromHex(0x30343A));
        post.AddBox(new Vector3(0, 5.2f, -0.6f), new Vector3(0.12f, 0.12f, 1.3f), Color.FromHex(0x30343A));
        var postGo = SceneKit.MeshObject("LampPost", post, new Material("showroom-post"));
        postGo.transform.position = new Vector3(0, 0, z0 + 3.6f);
        var head = new MeshBuilder();
        head.AddBox(new Vector3(0, 5.1f, -1.1f), new Vector3(0.45f, 0.1f, 0.7f), Color.FromHex(0xFFC873));
        SceneKit.MeshObject("LampHead", head, new Material("showroom-post-head") { unlit = true }, postGo.transform);

        // The light that comes in through the gates: a wide spot low over the apron, aimed into the garage.
        var lightGo = new GameObject("StreetLight");
        lightGo.transform.position = new Vector3(0, 3.4f, HalfDepth + 2.2f);
        lightGo.transform.rotation = Mathx.Euler(22f, 180f, 0f);
        lightGo.AddComponent<Light>(l => { l.type = LightType.Spot; l.color = Color.FromHex(0xFFB45E); l.range = 18f; l.spotAngle = 110f; });
        lightGo.AddComponent<street>(s => { s.streetMixer = mixer; s.leftGate = left; s.rightGate = right; s.maxIntensity = 2f; s.maxBounce = 0.5f; });

        var sound = new GameObject("StreetSound");
        sound.transform.position = new Vector3(0, 1.5f, z0 + 9f);
        sound.AddComponent<AudioSource>(a =>
        {
            a.clip = ShowroomSounds.StreetLoop; a.loop = true; a.playOnAwake = true; a.volume = 0.6f;
            a.spatialBlend = 0.5f; a.minDistance = 6f; a.maxDistance = 60f; a.outputAudioMixer = mixer;
        });
    }

    // ---------------------------------------------------------------- the lamp

    /// <summary>The lamp over the turntable: a cord, a steel shade, the glass under it, and its light with the flare.</summary>
    public static void HangingLamp()
    {
        var root = new GameObject("Lamp");
        root.transform.position = new Vector3(0, Height, 0);
        var body = new MeshBuilder();
        body.AddBox(new Vector3(0, -0.6f, 0), new Vector3(0.03f, 1.2f, 0.03f), Color.FromHex(0x15171A));
        body.AddCylinder(new Vector3(0, -1.55f, 0), 0.75f, 0.35f, 24, Color.FromHex(0x2F5C3E), caps: false, topRadius: 0.16f);
        body.AddCylinder(new Vector3(0, -1.22f, 0), 0.16f, 0.04f, 16, Color.FromHex(0x2F5C3E));
        SceneKit.MeshObject("Shade", body, new Material("showroom-lamp-shade") { doubleSided = true }, root.transform);

        var glassMesh = new MeshBuilder();
        glassMesh.AddCylinder(new Vector3(0, -1.56f, 0), 0.5f, 0.06f, 24, Color.white);
        glassMesh.AddCone(new Vector3(0, -1.5f, 0), 0.3f, -0.22f, 16, Color.white);
        var lit = new Material("showroom-lamp-glass-lit") { unlit = true, color = Color.FromHex(0xFFF1CF), emission = Color.FromHex(0xFFE2A8) };
        var dark = new Material("showroom-lamp-glass-dark") { color = Color.FromHex(0x5E6166) };
        var glass = SceneKit.MeshObject("Glass", glassMesh, lit, root.transform);

        var lightGo = new GameObject("LampLight", root.transform);
        lightGo.transform.localPosition = new Vector3(0, -1.62f, 0);
        lightGo.AddComponent<Light>(l => { l.type = LightType.Point; l.color = Color.FromHex(0xFFE3B5); l.intensity = 1.6f; l.range = 12f; });
        lightGo.AddComponent<LensFlare>(f => { f.flare = ShowroomPictures.Glow; f.color = Color.FromHex(0xFFE6B8); f.brightness = 0.34f; });
        root.AddComponent<lamp>(l => { l.lampLight = lightGo; l.glass = glass; l.emissive = lit; l.notEmissive = dark; });
    }

    // ---------------------------------------------------------------- props

    /// <summary>
    /// A ceiling fan (its blades turn once a second about its own forward axis, which points down) whose pull chain
    /// hangs straight down whatever the fan does, a display stand with a police badge turning on the counter, and
    /// two floor markers with the angle gauge between them.
    /// </summary>
    public static void Props()
    {
        var fan = new GameObject("CeilingFan");
        fan.transform.position = new Vector3(-5.5f, Height - 0.35f, 2.5f);
        var mount = new MeshBuilder();
        mount.AddCylinder(new Vector3(0, 0, 0), 0.05f, 0.35f, 8, Color.FromHex(0x1E2126));
        SceneKit.MeshObject("FanMount", mount, new Material("showroom-fan-mount"), fan.transform);
        var rotor = new GameObject("Rotor", fan.transform);
        // The rotor's forward axis points down, so turning about it spins the blades flat under the ceiling.
        rotor.transform.localRotation = Mathx.Euler(90f, 0f, 0f);
        var blades = new MeshBuilder();
        blades.AddCylinder(new Vector3(0, -0.08f, 0), 0.16f, 0.16f, 12, Color.FromHex(0x2A2D33));
        for (int k = 0; k < 4; k++)
        {
            blades.Transform = Matrix4x4.CreateRotationZ(k * MathF.PI / 2f);
            blades.AddBox(new Vector3(0.7f, 0, 0), new Vector3(1.1f, 0.22f, 0.02f), Color.FromHex(0x7B5A3C));
        }
        blades.ResetTransform();
        SceneKit.MeshObject("Blades", blades, new Material("showroom-fan-blades") { doubleSided = true }, rotor.transform);
        rotor.AddComponent<SpinRotate>(s => { s.rotate = true; s.right = false; });
        var chain = new GameObject("PullChain", rotor.transform);
        chain.transform.localPosition = new Vector3(0, 0, 0.1f);
        var links = new MeshBuilder();
        links.AddBox(new Vector3(0, -0.3f, 0), new Vector3(0.012f, 0.6f, 0.012f), Color.FromHex(0xC9B06B));
        links.AddBox(new Vector3(0, -0.63f, 0), new Vector3(0.05f, 0.07f, 0.05f), Color.FromHex(0xC9B06B));
        SceneKit.MeshObject("Links", links, new Material("showroom-chain"), chain.transform);
        chain.AddComponent<AlwaysDown>(a => a.angle = Vector3.Zero);

        var stand = new GameObject("DisplayStand");
        stand.transform.position = new Vector3(-5.5f, 1.06f, -HalfDepth + 0.6f);
        var standMesh = new MeshBuilder();
        standMesh.AddCylinder(Vector3.Zero, 0.3f, 0.06f, 20, Color.FromHex(0x1C1F24));
        standMesh.AddCylinder(new Vector3(0, 0.06f, 0), 0.04f, 0.35f, 8, Color.FromHex(0x9AA3AE));
        // The badge: a gold star on a blue shield, upright so its turn shows.
        standMesh.AddBox(new Vector3(0, 0.7f, 0), new Vector3(0.5f, 0.6f, 0.04f), Color.FromHex(0x1F3F8A));
        standMesh.AddCylinder(new Vector3(0, 0.7f, 0), 0.16f, 0.06f, 5, Color.FromHex(0xE8C04A));
        standMesh.Transform = Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0, 0.7f, 0.03f);
        standMesh.AddCylinder(Vector3.Zero, 0.17f, 0.03f, 5, Color.FromHex(0xE8C04A));
        standMesh.ResetTransform();
        SceneKit.MeshObject("Badge", standMesh, new Material("showroom-badge"), stand.transform);
        stand.AddComponent<SpinRotate>(s => { s.rotate = true; s.right = true; s.speed = 40f; });

        var markers = new MeshBuilder();
        markers.AddCone(Vector3.Zero, 0.18f, 0.4f, 12, Color.FromHex(0xF26A1B));
        var markerMesh = markers.ToMeshes("showroom-marker")[0];
        var markerMaterial = new Material("showroom-marker");
        GameObject Marker(string name, Vector3 at)
        {
            var go = new GameObject(name) { isStatic = true };
            go.transform.position = at;
            go.AddComponent<MeshFilter>().sharedMesh = markerMesh;
            go.AddComponent<MeshRenderer>().sharedMaterial = markerMaterial;
            return go;
        }
        var a = Marker("MarkerA", new Vector3(6.5f, 0, -4.5f));
        var b = Marker("MarkerB", new Vector3(6.5f, 0, 4.5f));
        new GameObject("AngleGauge").AddComponent<testangle>(t => { t.t1 = a; t.t2 = b; });
    }
}
