/*
 * Builds the headless scenes that the car tests run on. Make resets the shared physics settings
 * and the random seed, loads a scene with a ground, and lets the caller's callback add cars and
 * boxes to it. Time then moves on through Steps and Seconds. Car puts together collider, mesh and
 * wheels with the help of GridBox and Wheel.
 */
using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Packages;

namespace PatrolDrive.Packages.Tests;

/// <summary>A headless runtime with real physics, a flat static ground and a police car built like the game's.</summary>
public static class CarBed
{
    public const float Step = 0.02f;

    /// <summary>
    /// Gravity, the collision matrix and the random seed are static and outlive a runtime, so they
    /// are set again before the scene loads; otherwise one test's changes would leak into the next.
    /// The scene is built before this returns, so objects captured in the callback are ready to
    /// use.
    /// </summary>
    public static Runtime Make(Action<Scene> build = null)
    {
        var rt = new Runtime();
        Physics.ResetCollisionMatrix();
        Physics.gravity = new Vector3(0, -9.81f, 0);
        Physics.queriesHitTriggers = true;
        Rng.Seed(7);
        PhysicsWorld.Install(rt);
        rt.RegisterScene(new SceneDefinition(0, "CarTest", scene =>
        {
            Ground();
            build?.Invoke(scene);
        }));
        rt.LoadSceneNow(0);
        return rt;
    }

    /// <summary>Runs frames of exactly one physics step each.</summary>
    public static void Steps(this Runtime rt, int steps)
    {
        for (int i = 0; i < steps; i++) rt.Frame(Step);
    }

    /// <summary>
    /// Rounds to the nearest step, because a float division can land just below a whole number and
    /// a plain cast would then lose a step; 1.5 s gives 75 steps.
    /// </summary>
    public static void Seconds(this Runtime rt, float seconds) => rt.Steps((int)MathF.Round(seconds / Step));

    public static GameObject Ground(float size = 5000f)
    {
        var go = new GameObject("ground") { isStatic = true };
        // The box is 1 m thick, so a centre at -0.5 puts its top surface at y 0.
        go.transform.position = new Vector3(0, -0.5f, 0);
        go.AddComponent<BoxCollider>().size = new Vector3(size, 1f, size);
        return go;
    }

    public static GameObject Box(string name, Vector3 position, Vector3 size, float mass = 0f, string tag = "Untagged")
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = size;
        // With a mass of 0 the box gets no rigidbody and stays put, yet it is not flagged static;
        // callers that need the flag set it themselves.
        if (mass > 0f) go.AddComponent<Rigidbody>().mass = mass;
        return go;
    }

    /// <summary>A car facing +z with its body box, a dentable body mesh, a driver's seat and four wheel visuals.</summary>
    public static PoliceCarController Car(Vector3 position, float yaw = 0f, bool template = false)
    {
        var root = template ? GameObject.CreateTemplate("PoliceCar") : new GameObject("PoliceCar");
        root.tag = "Player";
        root.transform.position = position;
        root.transform.rotation = Mathx.Euler(0, yaw, 0);
        // The collider spans y 0.4 to 1.1 and z -2.2 to 2.2. The body mesh uses the same size and
        // centre, so a contact at z 2.2 lies on its front face.
        var box = root.AddComponent<BoxCollider>();
        box.size = new Vector3(1.8f, 0.7f, 4.4f);
        box.center = new Vector3(0, 0.75f, 0);
        root.AddComponent<Rigidbody>();

        var chassis = new GameObject("Chassis", root.transform);
        var body = new GameObject("body", chassis.transform);
        body.AddComponent<MeshFilter>().sharedMesh = GridBox(new Vector3(1.8f, 0.7f, 4.4f), new Vector3(0, 0.75f, 0), 6);
        body.AddComponent<MeshRenderer>();
        var seat = new GameObject("DriverSeat", root.transform);
        seat.transform.localPosition = new Vector3(-0.38f, 1.25f, -0.1f);

        var car = root.AddComponent<PoliceCarController>(c =>
        {
            c.makeEngineSound = false;
            c.FrontLeft = Wheel(root, "FL", new Vector3(-0.8f, 0.55f, 1.4f));
            c.FrontRight = Wheel(root, "FR", new Vector3(0.8f, 0.55f, 1.4f));
            c.RearLeft = Wheel(root, "RL", new Vector3(-0.8f, 0.55f, -1.45f));
            c.RearRight = Wheel(root, "RR", new Vector3(0.8f, 0.55f, -1.45f));
        });
        return car;
    }

    static WheelSpec Wheel(GameObject root, string name, Vector3 mount)
    {
        var visual = new GameObject("Wheel" + name, root.transform);
        // Hangs the visual one suspension length below the mount: a mount at y 0.55 puts the wheel
        // centre at 0.25.
        visual.transform.localPosition = mount - new Vector3(0, 0.3f, 0);
        return new WheelSpec { wheel = visual.transform, localPoint = mount, radius = 0.36f, suspensionLength = 0.3f };
    }

    /// <summary>A closed box surface with <paramref name="n"/> × <paramref name="n"/> vertices per face, so dents have something to move.</summary>
    public static Mesh GridBox(Vector3 size, Vector3 center, int n)
    {
        var verts = new List<Vector3>();
        var tris = new List<int>();
        var half = size / 2f;
        Vector3[] normals = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var normal in normals)
        {
            // The tangent must not be parallel to the normal, or the cross product below would be
            // zero; hence X for the top and bottom faces and Y for the rest.
            var u = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(normal, u);
            int start = verts.Count;
            for (int i = 0; i < n; i++)
                for (int j = 0; j < n; j++)
                {
                    // Maps the grid indices to -1..1; n = 6 gives -1, -0.6, -0.2, 0.2, 0.6 and 1.
                    // As n - 1 is the divisor, n must be at least 2.
                    float a = i / (n - 1f) * 2f - 1f, b = j / (n - 1f) * 2f - 1f;
                    verts.Add(center + (normal + u * a + v * b) * half);
                }
            for (int i = 0; i + 1 < n; i++)
                for (int j = 0; j + 1 < n; j++)
                {
                    int k = start + i * n + j;
                    // Splits the cell into two triangles. Going along u before v makes the cross
                    // product of their edges point along the outward normal.
                    tris.AddRange(new[] { k, k + n, k + 1, k + 1, k + n, k + n + 1 });
                }
        }
        var mesh = new Mesh("carBody") { vertices = verts.ToArray(), triangles = tris.ToArray() };
        mesh.RecalculateNormals();
        return mesh;
    }
}
