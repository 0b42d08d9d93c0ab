/*
 * Builds the template objects from which traffic cars and the getaway car are cloned. All and
 * Getaway are the entry points: both take the lock, return the cached result if there is one, and
 * otherwise assemble a root object from the same helpers for body parts, colliders, wheels and
 * spawn blocker. The order matters, since the wheels hang their blocks on the collider holder, the
 * controller needs the wheels, and the AI needs the controller. Meshes and materials are shared
 * between templates, so altering one alters the cars that use it.
 */
using System.Numerics;
using PatrolDrive.Content.Cars;
using PatrolDrive.Content.Meshes;
using PatrolDrive.Content.Sounds;
using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Game;
using PatrolDrive.Packages;

namespace PatrolDrive.Content.Traffic;

/// <summary>
/// The town's traffic cars as templates, one per model and paint colour, built once per run. The meshes are made
/// once per model and the materials once per colour; a spawn only clones the template's objects. A car is the
/// patrol cars' chassis (raycast wheels) without light bar, siren, livery, engine note or dents, driven by a
/// <see cref="CarAIControl"/>, with its checker ahead of the nose (brake for what is in front, horn at the
/// player), its spawn blocker round it, placement and despawning, the fade and the mission knock-away.
/// </summary>
public static class CivilianCars
{
    /// <summary>Paint colours per model; the taxi's are its two liveries.</summary>
    static readonly Color[][] Paints =
    {
        new[] { Color.FromHex(0x8C1C24), Color.FromHex(0x2C3E58), Color.FromHex(0xC8C8C2), Color.FromHex(0x2E4A34), Color.FromHex(0x1E1E22) },
        new[] { Color.FromHex(0xD86A1E), Color.FromHex(0x4FA3C8), Color.FromHex(0xE9E2CF), Color.FromHex(0x6B2D6E), Color.FromHex(0x9BB83A) },
        new[] { Color.FromHex(0xEDEDE6), Color.FromHex(0x3F6FB0), Color.FromHex(0xB8332A), Color.FromHex(0x7A6A52) },
        new[] { Color.FromHex(0x5E6E3A), Color.FromHex(0xA05A2C), Color.FromHex(0x2D2F36), Color.FromHex(0xD1C39A) },
        new[] { Color.FromHex(0xF2C21B), Color.FromHex(0xE8A11A), Color.FromHex(0x3A9A52) },
        new[] { Color.FromHex(0xC73A2E), Color.FromHex(0x2F7FB5), Color.FromHex(0x3E9A4C) },
    };

    /// <summary>
    /// Starts the root name of the templates made by Build. The getaway's root is named without it,
    /// so a test for this prefix does not match that car.
    /// </summary>
    public const string TemplatePrefix = "civilian";

    /// <summary>
    /// Guards the caches below and the getaway's. The private helpers fill them without locking, so
    /// they may run only inside All or Getaway.
    /// </summary>
    static readonly object gate = new();
    /// <summary>
    /// Two sets, because lane cars and waypoint cars carry different components; null until first
    /// asked for.
    /// </summary>
    static GameObject[] waypointTemplates, laneTemplates;
    static Material glassMat, detailMat, lampMat, interiorMat, signMat;
    /// <summary>
    /// Keyed by the colour itself, so two models with an equal paint share one material.
    /// </summary>
    static readonly Dictionary<Color, Material> bodyMats = new();
    /// <summary>
    /// Indexed by model; a null entry has not been built yet.
    /// </summary>
    static readonly Mesh[][] meshes = new Mesh[CivilianShapes.Count][];

    /// <summary>
    /// Every model in every colour (the traffic draws one of them at random for each spawn): driven along the
    /// waypoint network, or with <paramref name="lanes"/> by the lane traffic.
    /// </summary>
    public static GameObject[] All(bool lanes)
    {
        lock (gate)
        {
            // The ref makes the assignment at the end write to the chosen static field. With a
            // plain local the cache would stay null and each call would build the cars again.
            ref var templates = ref lanes ? ref laneTemplates : ref waypointTemplates;
            if (templates != null) return templates;
            var list = new List<GameObject>();
            // Paints needs a row for each model index, or this throws. Its rows of 5, 5, 4, 4, 3
            // and 3 colours give 24 templates for six models.
            for (int m = 0; m < CivilianShapes.Count; m++)
                for (int c = 0; c < Paints[m].Length; c++) list.Add(Build(m, c, lanes));
            // The field is set after the whole list is built, so a failure halfway leaves it null
            // and the next call starts over. Callers receive the cached array itself and must not
            // change it.
            return templates = list.ToArray();
        }
    }

    public static int ModelCount => CivilianShapes.Count;
    /// <summary>
    /// Takes the same model index as the rows of Paints; one outside them throws.
    /// </summary>
    public static int ColourCount(int model) => Paints[model].Length;

    /// <summary>
    /// Creates whatever is still missing. It has to run before Part and Wheels, which read these
    /// fields and would otherwise hand null to the renderers.
    /// </summary>
    static void SharedMaterials()
    {
        glassMat ??= new Material("civilian-glass") { color = new Color(0.75f, 0.8f, 0.85f, 0.8f), transparent = true };
        detailMat ??= new Material("civilian-details");
        lampMat ??= new Material("civilian-lamps") { unlit = true, noFog = true };
        interiorMat ??= new Material("civilian-interior") { unlit = true, color = new Color(0.7f, 0.7f, 0.72f) };
        signMat ??= new Material("taxi-sign") { unlit = true, color = new Color(1f, 0.95f, 0.7f) };
    }

    /// <summary>
    /// Returns the material for a paint, creating and storing it on first use, so clones and models
    /// of one colour do not each get their own.
    /// </summary>
    static Material BodyMat(Color paint)
    {
        if (!bodyMats.TryGetValue(paint, out var mat))
            bodyMats[paint] = mat = new Material("civilian-paint-" + paint) { color = paint };
        return mat;
    }

    /// <summary>Body, glass, details, lamps, interior, left wheel, right wheel: made once per model.</summary>
    static Mesh[] Meshes(int model)
    {
        if (meshes[model] != null) return meshes[model];
        var shape = CivilianShapes.Get(model);
        var mb = new CarBodyBuilder(shape) { LightBar = false };
        mb.Build();
        // The extras go into the builders after the body is built and before One turns them into
        // meshes; any later and they would be missing from the result.
        if (model == CivilianShapes.Taxi) TaxiSign(mb.Lamps, shape);
        if (model == CivilianShapes.Bus) BusDetails(mb.Details, shape);
        string n = TemplatePrefix + "-" + CivilianShapes.Names[model];
        // Build and Getaway read this array by position (0 body to 4 interior, 5 left wheel, 6
        // right wheel), so a change of order must be made there too.
        return meshes[model] = new[]
        {
            One(mb.Body, n + "/body"), One(mb.Glass, n + "/glass"), One(mb.Details, n + "/details"), One(mb.Lamps, n + "/lamps"),
            One(mb.Interior, n + "/interior"),
            One(CarBodyBuilder.Wheel(shape, -1f), n + "/wheel-left"), One(CarBodyBuilder.Wheel(shape, 1f), n + "/wheel-right"),
        };
    }

    /// <summary>
    /// Turns a builder into a single mesh. An empty builder gives a warning and null, which Part
    /// accepts; pieces after the first are dropped with a warning.
    /// </summary>
    static Mesh One(MeshBuilder b, string name)
    {
        var list = b.ToMeshes(name);
        if (list.Count != 1) Log.Warning($"civilian car mesh {name} came out in {list.Count} pieces; only the first is shown");
        return list.Count == 0 ? null : list[0];
    }

    /// <summary>The lit roof box of a taxi.</summary>
    static void TaxiSign(MeshBuilder lamps, CarShape shape)
    {
        // The sign takes its place from the middle of the cabin and the roof height there, so it
        // follows the shape if that changes.
        var (from, to) = shape.SpanRange(BodySpan.Cabin);
        float z = (from + to) / 2f;
        lamps.AddBox(new Vector3(0, shape.At(z).Top + 0.11f, z), new Vector3(0.62f, 0.2f, 0.26f), Color.FromHex(0xFFF2B0));
    }

    /// <summary>A dark band of windows along the bus's sides and its route board.</summary>
    static void BusDetails(MeshBuilder details, CarShape shape)
    {
        // Slightly outside the widest point of the body, so the thin window band does not lie in
        // the same plane as the side and flicker.
        float hw = shape.MaxHalfWidth + 0.01f;
        foreach (float side in new[] { -1f, 1f })
            details.AddBox(new Vector3(side * hw, 2.1f, -0.3f), new Vector3(0.02f, 1.0f, 7.6f), CarBodyBuilder.GlassTint);
        details.AddBox(new Vector3(0, 2.72f, shape.FrontZ - 0.32f), new Vector3(1.6f, 0.26f, 0.04f), Color.FromHex(0x101216));
    }

    /// <summary>
    /// Assembles one car: visible parts, colliders, wheels, physics, AI, and then the components
    /// for either lane or waypoint traffic. Model and colour are indexes into Paints.
    /// </summary>
    static GameObject Build(int model, int colour, bool lanes)
    {
        SharedMaterials();
        var shape = CivilianShapes.Get(model);
        var m = Meshes(model);
        var root = GameObject.CreateTemplate($"{TemplatePrefix}-{CivilianShapes.Names[model]}-{colour}{(lanes ? "-lane" : "")}");
        root.tag = "Car";
        root.layer = TrafficLayers.Traffic;

        var chassis = new GameObject("Chassis", root.transform);
        // Wheels adds its four renderers to this list, so it is complete only after that call; the
        // fade further down copies it and must stay below.
        var renderers = new List<Renderer>
        {
            Part("body", chassis.transform, m[0], BodyMat(Paints[model][colour])),
            Part("glass", chassis.transform, m[1], glassMat),
            Part("details", chassis.transform, m[2], detailMat),
            Part("lamps", chassis.transform, m[3], model == CivilianShapes.Taxi ? signMat : lampMat),
            Part("interior", chassis.transform, m[4], interiorMat),
        };
        var colliderHolder = Colliders(root.transform, shape);
        var wheels = Wheels(root.transform, colliderHolder, shape, m[5], m[6], renderers);
        var tg1 = Marker(root.transform, "tg1", new Vector3(0, 0.5f, shape.RearAxle));
        var tg2 = Marker(root.transform, "tg2", new Vector3(0, 0.5f, shape.FrontAxle));

        // The mass is set here and again as carMass, and Wheels derives the springs from the same
        // shape.Mass, so the three agree.
        root.AddComponent<Rigidbody>(rb => rb.mass = shape.Mass);
        // Low, 0.16 above the underside, so the car resists rolling over, and 0.05 forward of the
        // middle of its length.
        var centre = new Vector3(0, shape.Bottom + 0.16f, (shape.FrontZ + shape.RearZ) / 2f + 0.05f);
        var car = root.AddComponent<PoliceCarController>(c =>
        {
            c.FrontLeft = wheels[0]; c.FrontRight = wheels[1]; c.RearLeft = wheels[2]; c.RearRight = wheels[3];
            c.carMass = shape.Mass;
            c.centerOfMass = centre;
            c.makeEngineSound = false;
            c.useDamage = false;
            c.wheelTripColliders = false;
            c.topSpeedKmh = 80f;
            // These factors scale the controller's own defaults, so a change to those defaults
            // changes the bus as well.
            if (model == CivilianShapes.Bus) { c.engine.peakTorque *= 4f; c.brakeForce *= 4.5f; c.maxSteerAngle = 42f; }
        });
        var ai = root.AddComponent<CarAIControl>(a =>
        {
            a.car = car;
            a.cruiseSpeed = model == CivilianShapes.Bus ? 8.5f : 10.5f;
            a.turnSpeed = model == CivilianShapes.Bus ? 4f : 5f;
        });
        var fade = root.AddComponent<shaderAlpha>(f => f.renderObjs = renderers.ToArray());
        // Used by both kinds of traffic below; the longer bus gets the larger distance.
        float change = model == CivilianShapes.Bus ? 6f : 5f;
        if (lanes)
        {
            // A lane car has no TrafficCar, so the checker gets null for it and works with the AI
            // alone. This branch also adds no spawn blocker and no InstDestroyTraffic.
            var checker = Checker(root.transform, shape, null, ai);
            root.AddComponent<LaneCar>(l => { l.aiControl = ai; l.checker = checker; l.shader = fade; l.changeDistance = change; });
        }
        else
        {
            // The driver and its checker refer to each other, so the driver is made first and
            // receives the checker on the next line.
            var driver = root.AddComponent<TrafficCar>(t => { t.aiControl = ai; t.changeDistance = change; });
            driver.checker = Checker(root.transform, shape, driver, ai);
            var blocker = Blocker(root.transform, shape);
            root.AddComponent<InstDestroyTraffic>(d =>
            {
                d.shader = fade;
                d.tg1 = tg1; d.tg2 = tg2;
                d.wayDisabler = blocker;
                // A mask with one bit set, for layer 0.
                d.layerMaskSpawn = 1 << 0;
                d.addYspawn = 0.12f;
                d.waitRepiat = 1f;
            });
        }
        // The side follows the colour index, so neighbouring colours of a model go opposite ways:
        // 0 gives 1 and 1 gives -1.
        root.AddComponent<DumpAway>(d => { d.isTrafficCar = true; d.force = 9f; d.torque = 3f; d.side = colour % 2 == 0 ? 1 : -1; });
        return root;
    }

    /// <summary>
    /// Cached apart from the traffic templates but under the same lock, because building it uses
    /// the shared meshes and materials.
    /// </summary>
    static GameObject getaway;
    static Material getawayMat;

    /// <summary>
    /// The getaway car of the pursuit: a black saloon tagged "missionAI" that drives the waypoint network fast,
    /// turns away from the police car, gives way to nobody and rams what stands in its path.
    /// </summary>
    public static GameObject Getaway()
    {
        lock (gate)
        {
            if (getaway != null) return getaway;
            SharedMaterials();
            var shape = CivilianShapes.Get(CivilianShapes.Sedan);
            // The saloon's meshes are reused as they are; the paint material alone sets this car's
            // look apart.
            var m = Meshes(CivilianShapes.Sedan);
            var root = GameObject.CreateTemplate("getaway");
            root.tag = "missionAI";
            root.layer = TrafficLayers.Traffic;
            var chassis = new GameObject("Chassis", root.transform);
            getawayMat ??= new Material("getaway-paint") { color = Color.FromHex(0x121216) };
            var renderers = new List<Renderer>
            {
                Part("body", chassis.transform, m[0], getawayMat), Part("glass", chassis.transform, m[1], glassMat),
                Part("details", chassis.transform, m[2], detailMat), Part("lamps", chassis.transform, m[3], lampMat),
                Part("interior", chassis.transform, m[4], interiorMat),
            };
            var holder = Colliders(root.transform, shape);
            var wheels = Wheels(root.transform, holder, shape, m[5], m[6], renderers);
            // Tags the objects that hold the colliders as well as the root. It must come after
            // Colliders and Wheels, since a box added later would miss the tag.
            foreach (var c in root.GetComponentsInChildren<Collider>(true)) c.gameObject.tag = "missionAI";
            // Wheels worked out the springs from shape.Mass, not from this figure, so the car
            // rests at a compression of 0.1 × 1800 / shape.Mass.
            root.AddComponent<Rigidbody>(rb => rb.mass = 1800f);
            var car = root.AddComponent<PoliceCarController>(c =>
            {
                c.FrontLeft = wheels[0]; c.FrontRight = wheels[1]; c.RearLeft = wheels[2]; c.RearRight = wheels[3];
                c.carMass = 1800f;
                c.centerOfMass = new Vector3(0, shape.Bottom + 0.12f, 0.05f);
                c.makeEngineSound = false;
                c.useDamage = false;
                c.wheelTripColliders = false;
                c.topSpeedKmh = 120f;
                c.engine.peakTorque *= 1.6f;
            });
            var ai = root.AddComponent<CarAIControl>(a => { a.car = car; a.cruiseSpeed = 17f; a.turnSpeed = 7.5f; });
            // No checker is attached, so nothing here makes the car brake for what is ahead. It
            // also gets no fade, no InstDestroyTraffic and no DumpAway, unlike the waypoint
            // traffic.
            root.AddComponent<TrafficCar>(t => { t.aiControl = ai; t.changeDistance = 6f; t.yieldAtJunctions = false; });
            // The returned component is not needed, as no InstDestroyTraffic takes it here; the
            // blocker still keeps its place on the car.
            Blocker(root.transform, shape);
            return getaway = root;
        }
    }

    /// <summary>
    /// Makes one visible child. Without a mesh it still returns a renderer, with no filter or
    /// material, so the renderer lists never hold null.
    /// </summary>
    static MeshRenderer Part(string name, Transform parent, Mesh mesh, Material mat)
    {
        var go = new GameObject(name, parent);
        if (mesh == null) return go.AddComponent<MeshRenderer>();
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        return go.AddComponent<MeshRenderer>(r => r.sharedMaterial = mat);
    }

    /// <summary>
    /// An empty child at a local position, so the point moves and turns with the car.
    /// </summary>
    static Transform Marker(Transform root, string name, Vector3 at)
    {
        var go = new GameObject(name, root);
        go.transform.localPosition = at;
        return go.transform;
    }

    /// <summary>
    /// Makes the visible wheels and their collider blocks and returns the specs in the order front
    /// left, front right, rear left, rear right, which the callers read by index. The new renderers
    /// are added to the caller's list.
    /// </summary>
    static WheelSpec[] Wheels(Transform root, Transform colliderHolder, CarShape shape, Mesh left, Mesh right, List<Renderer> renderers)
    {
        var holder = new GameObject("Wheels", root);
        // Puts the tyre's outer face at MaxHalfWidth - 0.03, just inside the widest part of the
        // body.
        float x = shape.MaxHalfWidth - shape.TyreWidth / 2f - 0.03f;
        const float travel = 0.3f, restCompression = 0.1f;
        // Each wheel carries a quarter of the weight at a compression of 0.1. A car of 1200 kg
        // gives 1200 × 9.81 / 4 / 0.1 = 29430 per metre.
        float spring = shape.Mass * 9.81f / 4f / restCompression;
        // Half the critical damping of a quarter of the car on one spring: for 1200 kg, 0.5 × 2 ×
        // √(29430 × 300), about 2971. Lower values would let it bounce longer.
        float damper = 0.5f * 2f * MathF.Sqrt(spring * shape.Mass / 4f);
        var specs = new WheelSpec[4];
        string[] names = { "FrontLeft", "FrontRight", "RearLeft", "RearRight" };
        string[] colliders = { "FLCollider", "FRCollider", "RLCollider", "RRCollider" };
        for (int k = 0; k < 4; k++)
        {
            // k counts 0 front left, 1 front right, 2 rear left, 3 rear right; left is negative x.
            bool front = k < 2, isLeft = k % 2 == 0;
            var pos = new Vector3(isLeft ? -x : x, shape.WheelRadius, front ? shape.FrontAxle : shape.RearAxle);
            var go = new GameObject(names[k], holder.transform);
            go.transform.localPosition = pos;
            go.AddComponent<MeshFilter>().sharedMesh = isLeft ? left : right;
            renderers.Add(go.AddComponent<MeshRenderer>(r => r.sharedMaterial = detailMat));
            // The suspension starts 0.3 - 0.1 = 0.2 above the wheel centre. Compressed by 0.1 at
            // rest, its 0.3 length leaves just that 0.2, so the wheel stands where it is modelled.
            specs[k] = new WheelSpec
            {
                wheel = go.transform,
                localPoint = pos + new Vector3(0, travel - restCompression, 0),
                radius = shape.WheelRadius,
                suspensionLength = travel,
                spring = spring,
                damper = damper,
            };
            // A block round the upper tyre, so a knocked car lands on its wheels' sides; released cars lose them.
            var block = new GameObject(colliders[k], colliderHolder) { layer = TrafficLayers.Traffic };
            // The block's underside is at 1 + 0.35 - 0.55 = 0.8 wheel radii above the tyre's
            // lowest point, clear of a flat road, so the springs and not this box carry the car.
            block.transform.localPosition = pos + new Vector3(0, shape.WheelRadius * 0.35f, 0);
            block.AddComponent<BoxCollider>(b => b.size = new Vector3(shape.TyreWidth, shape.WheelRadius * 1.1f, shape.WheelRadius * 1.4f));
        }
        return specs;
    }

    /// <summary>
    /// Builds two boxes, the lower body and the cabin, that meet at the belt line. The returned
    /// holder also takes the wheel blocks.
    /// </summary>
    static Transform Colliders(Transform root, CarShape shape)
    {
        var holder = new GameObject("Colliders", root) { layer = TrafficLayers.Traffic };
        float belt = shape.At((shape.FrontAxle + shape.RearAxle) / 2f).Belt;
        // Lifted a little above the underside to leave more clearance over the road.
        float lowY = shape.Bottom + 0.06f;
        var lower = new GameObject("Lower", holder.transform) { layer = TrafficLayers.Traffic };
        lower.AddComponent<BoxCollider>(b =>
        {
            b.center = new Vector3(0, (lowY + belt) / 2f, (shape.FrontZ + shape.RearZ) / 2f);
            b.size = new Vector3(2f * shape.MaxHalfWidth, belt - lowY, shape.Length - 0.04f);
        });
        var top = shape.MaxTop;
        var cabin = new GameObject("Cabin", holder.transform) { layer = TrafficLayers.Traffic };
        var (from, to) = shape.SpanRange(BodySpan.Cabin);
        // A shape without a cabin reports NaN. Leaving here keeps NaN out of the box sizes, and
        // the car has its lower box alone.
        if (float.IsNaN(from)) return holder.transform;
        var mid = shape.At((from + to) / 2f);
        cabin.AddComponent<BoxCollider>(b =>
        {
            b.center = new Vector3(0, (belt + top) / 2f, (from + to) / 2f);
            // The width comes from the roof at the cabin's middle, so the box is narrower than the
            // body. With the belt at 0.9 and the top at 1.4 it is 0.5 high, centred at 1.15.
            b.size = new Vector3(2f * mid.RoofHalfWidth + 0.1f, top - belt, to - from);
        });
        return holder.transform;
    }

    /// <summary>The checker: a box ahead of the nose that meets only cars, with the horn.</summary>
    static AIChecker Checker(Transform root, CarShape shape, TrafficCar driver, CarAIControl ai)
    {
        var go = new GameObject("Checker", root) { layer = TrafficLayers.Sensor };
        float length = 4.5f;
        // The centre lies half a length further on, so the box begins 0.3 ahead of the nose and
        // ends 4.8 ahead of it.
        go.transform.localPosition = new Vector3(0, 1.0f, shape.FrontZ + 0.3f + length / 2f);
        // Kinematic, so forces and collisions do not push the sensor about.
        go.AddComponent<Rigidbody>(rb => rb.isKinematic = true);
        go.AddComponent<FollowCar>();
        go.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.size = new Vector3(1.6f, 1.2f, length); });
        // Fully positional sound, and silent until played, so a car does not sound its horn when
        // it appears.
        var horn = go.AddComponent<AudioSource>(s => { s.spatialBlend = 1f; s.volume = 0.6f; s.minDistance = 6f; s.playOnAwake = false; });
        return go.AddComponent<AIChecker>(c => { c.trafficCar = driver; c.aiControl = ai; c.beepAudio = horn; c.beepClips = new[] { Synth.Horn() }; });
    }

    /// <summary>How far past a car's ends its blocker reaches: half the longest model (the bus) and a margin, so nothing is spawned into it.</summary>
    const float BlockerReach = 6.5f;

    /// <summary>The spawn blocker: a reach round the car's middle that the spawn areas ask about.</summary>
    static wayDiabler Blocker(Transform root, CarShape shape)
    {
        var go = new GameObject("SpawnBlocker", root) { layer = TrafficLayers.Probe };
        // Centred on the middle of the car's length, which need not be the root's origin, so the
        // reach is equal at both ends.
        go.transform.localPosition = new Vector3(0, 0.5f, (shape.FrontZ + shape.RearZ) / 2f);
        // A car 4.4 long gets a radius of 2.2 + 6.5 = 8.7. A model longer than the bus would need
        // a larger BlockerReach.
        return go.AddComponent<wayDiabler>(w => w.radius = shape.Length / 2f + BlockerReach);
    }
}
