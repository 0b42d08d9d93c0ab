using System.Numerics;
using PatrolDrive.Content.Maps;
using PatrolDrive.Content.Meshes;
using PatrolDrive.Content.Ui;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Content.Scenes;

/// <summary>
/// The menu's backdrop: a police garage bay (concrete floor with bay lines, walls with shelves and tyres, lamps, an
/// open door onto the city at dusk) with the first patrol car parked in it. Its geometry is made once per run, on
/// a worker thread while the title shows, so the menu only places it.
/// </summary>
public static class GarageBackdrop
{
    sealed record Geometry(IReadOnlyList<Mesh> Structure, IReadOnlyList<Mesh> Lamps, IReadOnlyList<Mesh> City);

    static readonly Lazy<Geometry> geometry = new(Make, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The patrol car on display: the first of the patrol cars, as the player will drive it.</summary>
    public const int ShownCar = 0;

    /// <summary>Starts making the garage and its car on worker threads unless they are made or under way.</summary>
    public static Task PrepareAhead()
        => Task.WhenAll(geometry.IsValueCreated ? Task.CompletedTask : Task.Run(() => geometry.Value), ShowroomCar.PrepareAhead(ShownCar));

    /// <summary>Lists what the garage draws, so it can go to the GPU before the menu's first frame.</summary>
    public static void AddTo(GpuUploadList list)
    {
        var g = geometry.Value;
        foreach (var m in g.Structure) list.Add(m);
        foreach (var m in g.Lamps) list.Add(m);
        foreach (var m in g.City) list.Add(m);
        list.Add(WorldMaterials.FacadeMaterial);
        ShowroomCar.AddTo(list, ShownCar);
    }

    /// <summary>Places the garage, its lights and the car in the scene being built.</summary>
    public static void Build()
    {
        var look = new MapLook
        {
            SkyTop = Color.FromHex(0x28406E), SkyHorizon = Color.FromHex(0xF0A070), SkyGround = Color.FromHex(0x3A3A44),
            Ambient = Color.FromHex(0x807A84), Sun = Color.FromHex(0xFFC890), SunIntensity = 0.9f, SunPitch = 20f, SunYaw = 200f,
            Fog = Color.FromHex(0xD89A78), FogStart = 60f, FogEnd = 420f,
        };
        SceneKit.Lighting(look);
        // Warm lights under the ceiling lamps that actually light the car.
        foreach (var p in new[] { new Vector3(-3.5f, 5.2f, 1.5f), new Vector3(3.5f, 5.2f, -2.5f), new Vector3(0, 4.5f, -7f) })
        {
            var l = new GameObject("GarageLamp");
            l.transform.position = p;
            l.AddComponent<Light>(li => { li.type = LightType.Point; li.color = Color.FromHex(0xFFE6C0); li.intensity = 0.7f; li.range = 12f; });
        }

        var g = geometry.Value;
        var world = new GameObject("Garage");
        Place("Structure", g.Structure, WorldMaterials.PlainMaterial, world.transform);
        Place("Lamps", g.Lamps, WorldMaterials.GlowMaterial, world.transform);
        Place("City", g.City, WorldMaterials.FacadeMaterial, world.transform);

        ShowroomCar.Build("PoliceCar", ShownCar, Vector3.Zero, 205f);
    }

    /// <summary>One object per mesh, as <see cref="SceneKit.MeshObject"/> lays out a builder's meshes.</summary>
    static void Place(string name, IReadOnlyList<Mesh> meshes, Material material, Transform parent)
    {
        var go = new GameObject(name, parent);
        for (int i = 0; i < meshes.Count; i++)
        {
            var part = i == 0 ? go : new GameObject(name + i, go.transform);
            part.AddComponent<MeshFilter>().sharedMesh = meshes[i];
            part.AddComponent<MeshRenderer>().sharedMaterial = material;
        }
    }

    static Geometry Make()
    {
        var plain = new MeshBuilder();
        var glow = new MeshBuilder();
        var facade = new MeshBuilder();
        var concrete = Color.FromHex(0x8C8A86);
        const float halfW = 13f, back = 12f, front = -16f, height = 6.5f;
        plain.AddBox(new Vector3(0, -0.05f, (back + front) / 2), new Vector3(2 * halfW, 0.1f, back - front), concrete);
        // Bay lines and a painted police badge circle on the floor.
        foreach (float x in new[] { -4.5f, 4.5f })
            plain.AddBox(new Vector3(x, 0.005f, -1), new Vector3(0.18f, 0.01f, 10f), Color.FromHex(0xE8B73A));
        plain.AddBox(new Vector3(0, 0.005f, -6f), new Vector3(9.18f, 0.01f, 0.18f), Color.FromHex(0xE8B73A));
        // Walls: the back wall has a wide open door; the side walls carry shelves.
        var wall = Color.FromHex(0xB8B4AC);
        plain.AddBox(new Vector3(-halfW, height / 2, (back + front) / 2), new Vector3(0.3f, height, back - front), wall);
        plain.AddBox(new Vector3(halfW, height / 2, (back + front) / 2), new Vector3(0.3f, height, back - front), wall);
        plain.AddBox(new Vector3(-9.5f, height / 2, back), new Vector3(7f, height, 0.3f), wall);
        plain.AddBox(new Vector3(9.5f, height / 2, back), new Vector3(7f, height, 0.3f), wall);
        plain.AddBox(new Vector3(0, 5.6f, back), new Vector3(12f, 1.8f, 0.3f), wall);
        plain.AddBox(new Vector3(0, height + 0.15f, (back + front) / 2), new Vector3(2 * halfW, 0.3f, back - front), Color.FromHex(0x6A6864));
        // A blue stripe along the walls, the station's colour.
        plain.AddBox(new Vector3(-halfW + 0.2f, 1.2f, (back + front) / 2), new Vector3(0.05f, 0.4f, back - front), UiKit.Police);
        plain.AddBox(new Vector3(halfW - 0.2f, 1.2f, (back + front) / 2), new Vector3(0.05f, 0.4f, back - front), UiKit.Police);
        // The raised door with its ribs.
        for (int i = 0; i < 5; i++) plain.AddBox(new Vector3(0, 4.85f - i * 0.08f, back - 0.3f - i * 0.02f), new Vector3(12f, 0.06f, 0.06f), Color.FromHex(0x9A9690));
        for (int k = 0; k < 3; k++)
        {
            // Shelves with boxes and a stack of tyres on each side.
            float z = 6f - k * 6f;
            foreach (float side in new[] { -1f, 1f })
            {
                float x = side * (halfW - 0.8f);
                for (int s = 0; s < 3; s++) plain.AddBox(new Vector3(x, 0.6f + s * 1f, z), new Vector3(1.2f, 0.06f, 3.4f), Props.Metal);
                plain.AddBox(new Vector3(x, 1.25f, z - 1.7f), new Vector3(1.2f, 2.5f, 0.06f), Props.Metal);
                plain.AddBox(new Vector3(x, 1.25f, z + 1.7f), new Vector3(1.2f, 2.5f, 0.06f), Props.Metal);
                plain.AddBox(new Vector3(x, 0.85f, z - 0.7f), new Vector3(0.8f, 0.45f, 0.9f), Color.FromHex(0xB8884E));
                plain.AddBox(new Vector3(x, 1.85f, z + 0.6f), new Vector3(0.8f, 0.45f, 1.1f), Color.FromHex(0xC8473A));
            }
        }
        for (int t = 0; t < 4; t++)
        {
            plain.ResetTransform();
            plain.AddCylinder(new Vector3(-halfW + 1.2f, t * 0.32f, -11f), 0.42f, 0.3f, 10, Color.FromHex(0x22242A));
            plain.AddCylinder(new Vector3(halfW - 1.2f, t * 0.32f, -10f), 0.42f, 0.3f, 10, Color.FromHex(0x22242A));
        }
        plain.AddCylinder(new Vector3(-halfW + 1.4f, 0, 9f), 0.35f, 0.9f, 10, Color.FromHex(0x2F6FD6));
        plain.AddCylinder(new Vector3(-halfW + 2.3f, 0, 9.4f), 0.35f, 0.9f, 10, Color.FromHex(0xC8473A));
        // Ceiling lamps: glowing strips, and warm lights that actually light the car.
        for (int k = 0; k < 3; k++)
        {
            glow.AddBox(new Vector3(-4f, height - 0.1f, 6f - k * 7f), new Vector3(0.4f, 0.08f, 3.5f), Color.FromHex(0xFFF2D0));
            glow.AddBox(new Vector3(4f, height - 0.1f, 6f - k * 7f), new Vector3(0.4f, 0.08f, 3.5f), Color.FromHex(0xFFF2D0));
        }
        // The city at dusk beyond the door.
        var rng = new Random(5);
        for (int i = 0; i < 14; i++)
        {
            float x = -70 + i * 11f + (float)rng.NextDouble() * 4, z = 40 + (float)rng.NextDouble() * 50;
            var size = new Vector3(9 + (float)rng.NextDouble() * 6, 12 + (float)rng.NextDouble() * 40, 10);
            Props.Building(facade, plain, new Vector3(x, 0, z), 180f, size, Props.WallColours[rng.Next(Props.WallColours.Length)], rng);
        }
        plain.ResetTransform();
        plain.AddBox(new Vector3(0, -0.06f, 60), new Vector3(200, 0.1f, 80), Color.FromHex(0x55585E));
        for (int i = 0; i < 6; i++) Props.StreetLight(plain, glow, new Vector3(-30 + i * 12f, 0, 24f), -90f);

        return new Geometry(plain.ToMeshes("Structure"), glow.ToMeshes("Lamps"), facade.ToMeshes("City"));
    }
}
