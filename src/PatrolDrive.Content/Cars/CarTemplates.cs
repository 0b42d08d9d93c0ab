using System.Numerics;
using PatrolDrive.Content.Meshes;
using PatrolDrive.Content.Sounds;
using PatrolDrive.Content.Textures;
using PatrolDrive.Engine.Assets;
using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Game;
using PatrolDrive.Packages;

namespace PatrolDrive.Content.Cars;

/// <summary>
/// The eleven patrol cars as templates "car0" … "car10" and their default liveries "scar0" … "scar10", made
/// the first time a scene asks for them. A car is a body on raycast wheels: the root carries the physics body,
/// the car controller, the siren and the roll-over reset; "Chassis" carries the meshes, the light bar, the nitro
/// flames and the driver's seat; "Wheels" the four wheels the controller turns; "Colliders" the body's boxes.
/// </summary>
public static class CarTemplates
{
    public const int Count = CarShapes.Count;
    public const string TemplatePrefix = "car", LiveryPrefix = "scar";
    /// <summary>Metres from the camera within which a car's cabin is drawn (the chase camera's reach and a few cars more).</summary>
    public const float InteriorDrawDistance = 20f;
    /// <summary>
    /// Metres from the camera beyond which a car is drawn as one untextured mesh and its lamps (two draws instead
    /// of eight): the livery's lettering is then a few pixels high and the wheels' spokes a pixel wide.
    /// </summary>
    public const float FarCarDistance = 40f;

    static readonly object gate = new();
    static Material glassMat, detailMat, lampMat, flameMat, interiorMat;

    // Made once per run and handed out again on every later registration (the liveries are kept by CarLiveries).
    static readonly GameObject[] templates = new GameObject[Count];

    /// <summary>
    /// Registers every car template and livery with the resource registry (replacing whatever was registered
    /// under those names). Each is made on its first load and kept, so scenes can call this on every load
    /// without repainting or rebuilding.
    /// </summary>
    public static void RegisterAll()
    {
        for (int i = 0; i < Count; i++)
        {
            int n = i;
            Resources.RegisterFactory(LiveryPrefix + n, () => CarLiveries.Texture(n));
            Resources.RegisterFactory(TemplatePrefix + n, () => { lock (gate) return templates[n] ??= Build(n); });
        }
    }

    static void SharedMaterials()
    {
        lock (gate)
        {
            glassMat ??= new Material("car-glass") { color = new Color(1f, 1f, 1f, 0.86f), transparent = true };
            detailMat ??= new Material("car-details");
            lampMat ??= new Material("car-lamps") { unlit = true, noFog = true };
            // The cabin is drawn unlit: the light bar sits just above it, and its lamps would flood the inside.
            interiorMat ??= new Material("car-interior") { unlit = true, color = new Color(0.85f, 0.85f, 0.88f) };
            flameMat ??= new Material("nitro-flame") { unlit = true, additive = true, transparent = true, mainTexture = FlameTexture() };
        }
    }

    /// <summary>Builds the template of car <paramref name="index"/> (not in any scene).</summary>
    public static GameObject Build(int index)
    {
        var root = GameObject.CreateTemplate(TemplatePrefix + index);
        root.tag = "Player";
        Assemble(root, index, sandbox: false);
        return root;
    }

    /// <summary>
    /// A vehicle of the test ground in the scene being built: the same body on the sandbox vehicle controller,
    /// with a chase camera and a driver's-seat camera. <paramref name="index"/> 0 … 10 is a patrol car,
    /// <see cref="CarShapes.Truck"/> the support truck.
    /// </summary>
    public static VehiclePhysicsController BuildSandboxVehicle(int index, string name, Vector3 position, float yaw)
    {
        var root = new GameObject(name);
        root.transform.position = position;
        root.transform.rotation = Mathx.Euler(0, yaw, 0);
        return Assemble(root, index, sandbox: true) as VehiclePhysicsController;
    }

    static Behaviour Assemble(GameObject root, int index, bool sandbox)
    {
        SharedMaterials();
        var shape = CarShapes.Get(index);

        var chassis = new GameObject("Chassis", root.transform);
        var mb = new CarBodyBuilder(shape);
        mb.Build();
        var livery = index < Count ? Resources.Load<Texture2D>(LiveryPrefix + index) : CarLiveries.Texture(index);
        var bodyMat = new Material("car" + index + "-body") { mainTexture = livery };
        // Far off, the trim's renderer draws the whole car as one mesh (see FarCarDistance); body, glass and
        // wheels then leave it alone.
        var farCar = mb.FarCar(livery, WheelCentres(shape)).ToMeshes(root.name + "/far")[0];
        MeshPart("body", chassis.transform, mb.Body, bodyMat, FarCarDistance);
        MeshPart("glass", chassis.transform, mb.Glass, glassMat, FarCarDistance);
        MeshPart("details", chassis.transform, mb.Details, detailMat, FarCarDistance, farCar);
        MeshPart("lamps", chassis.transform, mb.Lamps, lampMat);
        // Behind the tinted glass the cabin shows only close up; a car further off is drawn without it.
        MeshPart("interior", chassis.transform, mb.Interior, interiorMat, InteriorDrawDistance);
        // The steering wheel on its own, so that it can turn with the steering; like the cabin, seen only close up.
        var (wheelAt, wheelLean) = CarBodyBuilder.SteeringWheelPose(shape);
        var steer = MeshPart("SteerPrefab", chassis.transform, mb.SteeringWheel, interiorMat, InteriorDrawDistance);
        steer.transform.localPosition = wheelAt;
        steer.transform.localRotation = wheelLean;

        var seat = new GameObject("DriverSeat", chassis.transform);
        seat.transform.localPosition = CarBodyBuilder.DriverSeat(shape);

        var (left, right) = LightBar(chassis.transform, shape);
        Nitro(chassis.transform, shape);
        var wheels = Wheels(root.transform, shape);
        Colliders(root.transform, shape);

        root.AddComponent<Rigidbody>(rb => rb.mass = shape.Mass);
        // The controllers set the body's weight and balance themselves; a low centre keeps tall bodies upright.
        var centre = new Vector3(0, shape.Bottom + 0.16f, (shape.FrontZ + shape.RearZ) / 2f + 0.05f);
        Behaviour controller;
        if (sandbox)
        {
            var cams = SandboxCameras(root.transform, seat.transform, shape);
            controller = root.AddComponent<VehiclePhysicsController>(c =>
            {
                c.FrontLeft = wheels[0]; c.FrontRight = wheels[1]; c.RearLeft = wheels[2]; c.RearRight = wheels[3];
                c.mass = shape.Mass;
                c.centerOfMass = centre;
                c.motorForce = shape.Mass * 4.2f;
                c.brakeForce = shape.Mass * 6.5f;
                c.cameras = cams;
            });
        }
        else
        {
            // The engine note; the controller starts it and follows the revs with its pitch.
            var engineNote = new GameObject("EngineSound", root.transform).AddComponent<AudioSource>(s => { s.clip = Synth.EngineLoop(); s.loop = true; });
            controller = root.AddComponent<PoliceCarController>(c =>
            {
                c.FrontLeft = wheels[0]; c.FrontRight = wheels[1]; c.RearLeft = wheels[2]; c.RearRight = wheels[3];
                c.carMass = shape.Mass;
                c.centerOfMass = centre;
                c.engineSound = engineNote;
            });
        }
        root.AddComponent<carControl>(c =>
        {
            c.leftFlashGroup = left;
            c.rightFlashGroup = right;
            c.sirenSound = Synth.Siren();
        });
        root.AddComponent<ResetRotation>();
        return controller;
    }

    /// <summary>A chase camera behind and above, and one at the driver's eye; the scene controller switches them.</summary>
    static Camera[] SandboxCameras(Transform root, Transform seat, CarShape shape)
    {
        var chase = new GameObject("ChaseCamera", root) { tag = "MainCamera" };
        chase.transform.localPosition = new Vector3(0, shape.MaxTop + 1.6f, shape.RearZ - 5.5f);
        chase.transform.localRotation = Mathx.Euler(14f, 0, 0);
        var inside = new GameObject("SeatCamera", seat) { tag = "MainCamera" };
        var cams = new[]
        {
            chase.AddComponent<Camera>(c => { c.fieldOfView = 60f; c.nearClipPlane = 0.2f; c.farClipPlane = 600f; }),
            inside.AddComponent<Camera>(c => { c.fieldOfView = 70f; c.nearClipPlane = 0.05f; c.farClipPlane = 600f; c.enabled = false; }),
        };
        chase.AddComponent<FlareLayer>();
        chase.AddComponent<ChaseView>(v => { v.target = root; v.distance = 5.5f - shape.RearZ; v.height = shape.MaxTop + 1.4f; });
        inside.AddComponent<FlareLayer>();
        return cams;
    }

    static GameObject MeshPart(string name, Transform parent, MeshBuilder builder, Material mat, float farDistance = 0f, Mesh farMesh = null)
    {
        var go = new GameObject(name, parent);
        var meshes = builder.ToMeshes(parent.root.name + "/" + name);
        if (meshes.Count != 1) Log.Warning($"car mesh {name} came out in {meshes.Count} pieces; only the first is shown");
        if (meshes.Count == 0) return go;
        go.AddComponent<MeshFilter>().sharedMesh = meshes[0];
        go.AddComponent<MeshRenderer>(r => { r.sharedMaterial = mat; r.farDistance = farDistance; r.farMesh = farMesh; });
        return go;
    }

    /// <summary>The four flashing lamps of the light bar: red on the left half, blue on the right.</summary>
    static (lights[] left, lights[] right) LightBar(Transform chassis, CarShape shape)
    {
        var bar = new GameObject("LightBar", chassis);
        var centre = CarBodyBuilder.LightBarCentre(shape);
        bar.transform.localPosition = centre + new Vector3(0, 0.11f, 0);
        float half = CarBodyBuilder.LightBarHalfLength(shape);
        var left = new lights[2]; var right = new lights[2];
        for (int k = 0; k < 2; k++)
        {
            left[k] = Lamp(bar.transform, "Red" + (k + 1), new Vector3(-half * (0.3f + 0.45f * k), 0, 0), 90f * k, CarBodyBuilder.BarRed);
            right[k] = Lamp(bar.transform, "Blue" + (k + 1), new Vector3(half * (0.3f + 0.45f * k), 0, 0), 90f * k + 45f, CarBodyBuilder.BarBlue);
        }
        return (left, right);
    }

    static lights Lamp(Transform parent, string name, Vector3 at, float yaw, Color color)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = at;
        go.transform.localRotation = Mathx.Euler(0, yaw, 0);
        go.AddComponent<Light>(l => { l.type = LightType.Point; l.color = color; l.intensity = 1.7f; l.range = 12f; });
        go.AddComponent<LensFlare>(f => { f.color = color; f.brightness = 0f; });
        return go.AddComponent<lights>(l =>
        {
            l.lightIntensity = 0f;
            l.flareBrightness = 1.2f;
            l.twoSided = true;
            l.flareDirection = directions.forvard;
        });
    }

    /// <summary>The two nitro flames at the exhaust tips, blowing backwards.</summary>
    static void Nitro(Transform chassis, CarShape shape)
    {
        var holder = new GameObject("Nitro", chassis);
        var tips = CarBodyBuilder.ExhaustPoints(shape);
        for (int k = 0; k < 2; k++)
        {
            var go = new GameObject("nitro" + (k + 1), holder.transform);
            go.transform.localPosition = tips[k];
            go.transform.localRotation = Mathx.Euler(0, 180f, 0);
            go.AddComponent<ParticleSystem>(p =>
            {
                // A short jet that stays on the exhaust (local space), blue at the pipe and orange at the tip.
                p.startLifetime = 0.26f;
                p.startSpeed = 4.2f;
                p.startSize = 0.42f;
                p.endSizeFactor = 0.2f;
                p.emissionRate = 90f;
                p.maxParticles = 40;
                p.shapeAngle = 5f;
                p.shapeRadius = 0.03f;
                p.simulationSpace = ParticleSystemSimulationSpace.Local;
                p.startColor = new Color(1f, 1f, 1f, 0f);
                p.material = flameMat;
                p.randomSeed = 11 + k;
                // Unlit until the car's nitro lights it (a car without one never burns): then it starts as a full
                // jet, as if it had been burning unseen all along.
                p.playOnAwake = false;
                p.prewarm = true;
                p.enabled = false;
            });
        }
    }

    /// <summary>The wheels in the order front left, front right, rear left, rear right.</summary>
    static WheelSpec[] Wheels(Transform root, CarShape shape)
    {
        var holder = new GameObject("Wheels", root);
        var leftMesh = CarBodyBuilder.Wheel(shape, -1f).ToMeshes("wheel-left")[0];
        var rightMesh = CarBodyBuilder.Wheel(shape, 1f).ToMeshes("wheel-right")[0];
        var centres = WheelCentres(shape);
        const float travel = 0.3f, restCompression = 0.1f;
        // Spring so that the car settles 10 cm into its travel; about half the critical damping.
        float spring = shape.Mass * 9.81f / 4f / restCompression;
        float damper = 0.5f * 2f * MathF.Sqrt(spring * shape.Mass / 4f);
        var specs = new WheelSpec[4];
        var names = new[] { "FrontLeft", "FrontRight", "RearLeft", "RearRight" };
        for (int k = 0; k < 4; k++)
        {
            bool isLeft = k % 2 == 0;
            var pos = centres[k];
            var go = new GameObject(names[k], holder.transform);
            go.transform.localPosition = pos;
            go.AddComponent<MeshFilter>().sharedMesh = isLeft ? leftMesh : rightMesh;
            // Past the far distance the car's far mesh holds the wheels.
            go.AddComponent<MeshRenderer>(r => { r.sharedMaterial = detailMat; r.farDistance = FarCarDistance; });
            specs[k] = new WheelSpec
            {
                wheel = go.transform,
                localPoint = pos + new Vector3(0, travel - restCompression, 0),
                radius = shape.WheelRadius,
                suspensionLength = travel,
                spring = spring,
                damper = damper,
            };
        }
        return specs;
    }

    /// <summary>Where the wheels sit on the car at rest, front left, front right, rear left, rear right.</summary>
    static Vector3[] WheelCentres(CarShape shape)
    {
        float x = shape.MaxHalfWidth - shape.TyreWidth / 2f - 0.03f;
        var centres = new Vector3[4];
        for (int k = 0; k < 4; k++)
            centres[k] = new Vector3(k % 2 == 0 ? -x : x, shape.WheelRadius, k < 2 ? shape.FrontAxle : shape.RearAxle);
        return centres;
    }

    /// <summary>Two boxes: the lower body and the cabin, kept clear of the ground so only the wheels touch it.</summary>
    static void Colliders(Transform root, CarShape shape)
    {
        var holder = new GameObject("Colliders", root);
        float belt = shape.At((shape.FrontAxle + shape.RearAxle) / 2f).Belt;
        float lowY = shape.Bottom + 0.06f;
        // Tagged like the car, so triggers that look at the touching collider (water, sea sound) know the player.
        var lower = new GameObject("Lower", holder.transform) { tag = "Player" };
        lower.AddComponent<BoxCollider>(b =>
        {
            b.center = new Vector3(0, (lowY + belt) / 2f, (shape.FrontZ + shape.RearZ) / 2f);
            b.size = new Vector3(2f * shape.MaxHalfWidth, belt - lowY, shape.Length - 0.04f);
        });
        var (cabFrom, _) = shape.SpanRange(BodySpan.Cabin);
        var (wsFrom, wsTo) = shape.SpanRange(BodySpan.Windscreen);
        if (float.IsNaN(cabFrom) || float.IsNaN(wsFrom)) return;
        float z0 = cabFrom, z1 = (wsFrom + wsTo) / 2f;
        var mid = shape.At((z0 + z1) / 2f);
        var cabin = new GameObject("Cabin", holder.transform) { tag = "Player" };
        cabin.AddComponent<BoxCollider>(b =>
        {
            b.center = new Vector3(0, (belt + mid.Top) / 2f, (z0 + z1) / 2f);
            b.size = new Vector3(2f * mid.RoofHalfWidth + 0.1f, mid.Top - belt, z1 - z0);
        });
    }

    /// <summary>The nitro flame sprite: a white-blue core in an orange flame that fades out.</summary>
    static Texture2D FlameTexture()
    {
        const int s = 64;
        var p = new PixelCanvas(s, s);
        p.Glow(32, 32, 31, Color.FromHex(0xFF6A10));
        p.Glow(32, 32, 22, Color.FromHex(0xFF9A30));
        p.Glow(32, 32, 12, Color.FromHex(0x5AA8FF));
        return ContentTextures.ToTexture(p, "nitro-flame", TextureWrapMode.Clamp);
    }
}
