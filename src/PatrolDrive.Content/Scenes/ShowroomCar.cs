using System.Collections.Concurrent;
using System.Numerics;
using PatrolDrive.Content.Cars;
using PatrolDrive.Content.Meshes;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Content.Scenes;

/// <summary>
/// A patrol car to look at: the same body, livery and wheels as the drivable car, without its physics or
/// controls, parked on y = 0 and facing +z. The menu's garage shows one; the maps park a few.
/// </summary>
public static class ShowroomCar
{
    /// <summary>The meshes and materials of one car body, made once per run and shared by every car shown.</summary>
    sealed record Parts(Mesh Body, Material Paint, Mesh Glass, Mesh Details, Mesh Lamps, Mesh LeftWheel, Mesh RightWheel, Vector3[] WheelSpots);

    static readonly ConcurrentDictionary<int, Lazy<Parts>> parts = new();
    static readonly Lazy<Material> glass = new(() => new Material("showroom-glass") { color = new Color(1f, 1f, 1f, 0.86f), transparent = true });

    static Parts Make(int index)
    {
        var shape = CarShapes.Get(index);
        var body = new CarBodyBuilder(shape);
        body.Build();
        // The light bar's lamps glow red and blue even while it is switched off, so the car reads as police.
        var lamps = body.Lamps;
        var bar = CarBodyBuilder.LightBarCentre(shape) + new Vector3(0, 0.11f, 0);
        float half = CarBodyBuilder.LightBarHalfLength(shape);
        lamps.ResetTransform();
        lamps.AddBox(bar + new Vector3(-half * 0.5f, 0, 0), new Vector3(half * 0.9f, 0.14f, 0.24f), CarBodyBuilder.BarRed);
        lamps.AddBox(bar + new Vector3(half * 0.5f, 0, 0), new Vector3(half * 0.9f, 0.14f, 0.24f), CarBodyBuilder.BarBlue);
        float x = shape.MaxHalfWidth - shape.TyreWidth / 2f - 0.03f;
        var spots = new[]
        {
            new Vector3(-x, shape.WheelRadius, shape.FrontAxle), new Vector3(x, shape.WheelRadius, shape.FrontAxle),
            new Vector3(-x, shape.WheelRadius, shape.RearAxle), new Vector3(x, shape.WheelRadius, shape.RearAxle),
        };
        return new Parts(
            One(body.Body, $"showroom{index}-body"), new Material($"showroom{index}-body") { mainTexture = CarLiveries.Texture(index) },
            One(body.Glass, $"showroom{index}-glass"), One(body.Details, $"showroom{index}-details"), One(lamps, $"showroom{index}-lamps"),
            One(CarBodyBuilder.Wheel(shape, -1f), $"showroom{index}-wheel-left"), One(CarBodyBuilder.Wheel(shape, 1f), $"showroom{index}-wheel-right"), spots);
    }

    static Mesh One(MeshBuilder b, string name)
    {
        var meshes = b.ToMeshes(name);
        if (meshes.Count != 1) Log.Warning($"showroom car: {name} needs {meshes.Count} meshes; only the first is shown");
        return meshes.Count > 0 ? meshes[0] : new Mesh(name);
    }

    static Parts PartsOf(int index) => parts.GetOrAdd(index, i => new Lazy<Parts>(() => Make(i))).Value;

    /// <summary>Starts making car <paramref name="index"/>'s body and livery on a worker thread unless they are made or under way.</summary>
    public static Task PrepareAhead(int index)
        => parts.TryGetValue(index, out var lazy) && lazy.IsValueCreated ? Task.CompletedTask : Task.Run(() => PartsOf(index));

    /// <summary>Lists what a shown car <paramref name="index"/> draws, so it can go to the GPU ahead (made now if it is not yet).</summary>
    public static void AddTo(GpuUploadList list, int index)
    {
        var p = PartsOf(index);
        foreach (var mesh in new[] { p.Body, p.Glass, p.Details, p.Lamps, p.LeftWheel, p.RightWheel }) list.Add(mesh);
        list.Add(p.Paint);
    }

    /// <summary>Car <paramref name="index"/> at <paramref name="position"/> and <paramref name="yaw"/>, relative to <paramref name="parent"/> when one is given (a template's root makes it part of the template).</summary>
    public static GameObject Build(string name, int index, Vector3 position, float yaw, Transform parent = null)
    {
        var p = PartsOf(index);
        var root = new GameObject(name, parent);
        root.transform.localPosition = position;
        root.transform.localRotation = Mathx.Euler(0, yaw, 0);
        Part("Body", p.Body, p.Paint, root.transform);
        Part("Glass", p.Glass, glass.Value, root.transform);
        Part("Details", p.Details, Maps.WorldMaterials.PlainMaterial, root.transform);
        Part("Lamps", p.Lamps, Maps.WorldMaterials.GlowMaterial, root.transform);
        var wheels = new GameObject("Wheels", root.transform);
        string[] names = { "FrontLeft", "FrontRight", "RearLeft", "RearRight" };
        for (int k = 0; k < 4; k++)
            Part(names[k], k % 2 == 0 ? p.LeftWheel : p.RightWheel, Maps.WorldMaterials.PlainMaterial, wheels.transform).transform.localPosition = p.WheelSpots[k];
        return root;
    }

    static GameObject Part(string name, Mesh mesh, Material material, Transform parent)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }
}
