using System.Numerics;
using PatrolDrive.Content.Maps;
using PatrolDrive.Content.Meshes;
using PatrolDrive.Content.Ui;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Content.Scenes;

/// <summary>
/// The menu's garage hall: a long police garage at dusk (concrete floor with bay lines, walls with shelves and
/// tyres, ceiling lamps, an open door onto the city) with the eleven patrol cars parked nose to the aisle, six on
/// the left and five on the right. Each car has a solid box the officer walks around and, before its nose, the
/// zone "Car1" … "Car11" (tagged "Car") that makes it the chosen car. Its geometry is made once per run, on a worker
/// thread while the title shows, so the menu only places it.
/// </summary>
public static class GarageBackdrop
{
    sealed record Geometry(IReadOnlyList<Mesh> Structure, IReadOnlyList<Mesh> Lamps, IReadOnlyList<Mesh> City);

    static readonly Lazy<Geometry> geometry = new(Make, LazyThreadSafetyMode.ExecutionAndPublication);

    public const int CarCount = 11;
    public const float HalfWidth = 13f, Back = 12f, Front = -16f, Height = 6.5f;
    const float RowX = 9f;

    /// <summary>Where car <paramref name="index"/> stands and which way it faces (nose to the aisle).</summary>
    public static (Vector3 position, float yaw) CarSpot(int index)
        => index < 6 ? (new Vector3(-RowX, 0, 8f - 4f * index), 90f) : (new Vector3(RowX, 0, 8f - 4f * (index - 6)), -90f);

    /// <summary>The middle of car <paramref name="index"/>'s zone, on the floor before its nose.</summary>
    public static Vector3 ZoneCentre(int index)
    {
        var (p, _) = CarSpot(index);
        return new Vector3(p.X < 0 ? -5.6f : 5.6f, 0, p.Z);
    }

    /// <summary>Where the officer starts the garage walk, and the heading: in the aisle, facing the nose of car 5.</summary>
    public static readonly Vector3 WalkStart = new(-2.6f, 0, -12f);
    public const float WalkStartYaw = -90f;

    /// <summary>
    /// Starts making the garage, its cars, the shop's items and the menu's sounds on worker threads unless they are
    /// made or under way.
    /// </summary>
    public static Task PrepareAhead()
        => Task.WhenAll(Enumerable.Range(0, CarCount).Select(ShowroomCar.PrepareAhead)
            .Append(geometry.IsValueCreated ? Task.CompletedTask : Task.Run(() => geometry.Value))
            .Append(Weapons.WeaponModels.PrepareAhead())
            .Append(Menu.MenuSounds.PrepareAhead())
            .Append(Task.Run(() => { Characters.OfficerAssets.For(Characters.OfficerKind.Male); Characters.OfficerAssets.For(Characters.OfficerKind.Female); })));

    /// <summary>Lists what the garage draws, so it can go to the GPU before the menu's first frame.</summary>
    public static void AddTo(GpuUploadList list)
    {
        var g = geometry.Value;
        foreach (var m in g.Structure) list.Add(m);
        foreach (var m in g.Lamps) list.Add(m);
        foreach (var m in g.City) list.Add(m);
        list.Add(WorldMaterials.FacadeMaterial);
        for (int i = 0; i < CarCount; i++) ShowroomCar.AddTo(list, i);
        foreach (var m in Weapons.WeaponModels.All) list.Add(m);
        // The officers: their sheets and merged textures, and the blob shadow.
        foreach (var kind in new[] { Characters.OfficerKind.Male, Characters.OfficerKind.Female })
        {
            var a = Characters.OfficerAssets.For(kind);
            list.Add(a.skinMaterial);
            list.Add(a.clothMaterial);
            list.Add(a.mergedMaterial);
        }
        list.Add(Characters.BlobShadow.Mesh);
        list.Add(Characters.BlobShadow.Material);
    }

    /// <summary>Places the garage, its lights, the parked cars with their solids and zones in the scene being built.</summary>
    public static void Build()
    {
        var look = new MapLook
        {
            SkyTop = Color.FromHex(0x28406E), SkyHorizon = Color.FromHex(0xF0A070), SkyGround = Color.FromHex(0x3A3A44),
            Ambient = Color.FromHex(0x8A848E), Sun = Color.FromHex(0xFFC890), SunIntensity = 0.8f, SunPitch = 20f, SunYaw = 200f,
            Fog = Color.FromHex(0xD89A78), FogStart = 60f, FogEnd = 420f,
        };
        SceneKit.Lighting(look);
        // Warm lights under the ceiling lamps, along the aisle, that light the cars on both sides.
        foreach (var p in new[] { new Vector3(-3.5f, 5.2f, 6f), new Vector3(3.5f, 5.2f, 6f), new Vector3(-3.5f, 5.2f, -4f), new Vector3(3.5f, 5.2f, -4f), new Vector3(0, 4.5f, -12f) })
        {
            var l = new GameObject("GarageLamp");
            l.transform.position = p;
            l.AddComponent<Light>(li => { li.type = LightType.Point; li.color = Color.FromHex(0xFFE6C0); li.intensity = 0.75f; li.range = 13f; });
        }

        var g = geometry.Value;
        var world = new GameObject("Garage");
        Place("Structure", g.Structure, WorldMaterials.PlainMaterial, world.transform);
        Place("Lamps", g.Lamps, WorldMaterials.GlowMaterial, world.transform);
        Place("City", g.City, WorldMaterials.FacadeMaterial, world.transform);

        // Walls, the door's invisible bar and the floor: what the officer walks on and against.
        var solids = new GameObject("Solids", world.transform);
        Solid(solids.transform, "Floor", new Vector3(0, -0.05f, (Back + Front) / 2), new Vector3(2 * HalfWidth, 0.1f, Back - Front));
        Solid(solids.transform, "WallLeft", new Vector3(-HalfWidth, Height / 2, (Back + Front) / 2), new Vector3(0.3f, Height, Back - Front));
        Solid(solids.transform, "WallRight", new Vector3(HalfWidth, Height / 2, (Back + Front) / 2), new Vector3(0.3f, Height, Back - Front));
        Solid(solids.transform, "WallBack", new Vector3(0, Height / 2, Back), new Vector3(2 * HalfWidth, Height, 0.3f));
        Solid(solids.transform, "WallFront", new Vector3(0, Height / 2, Front), new Vector3(2 * HalfWidth, Height, 0.3f));

        var parked = new GameObject("ParkedCars");
        var zones = new GameObject("CarZones");
        for (int i = 0; i < CarCount; i++)
        {
            var (p, yaw) = CarSpot(i);
            var car = ShowroomCar.Build("Parked" + i, i, p, yaw);
            car.transform.SetParent(parked.transform, true);
            // The body's box, long along the car's heading (x for both rows).
            Solid(car.transform, "Solid", p + new Vector3(0, 0.8f, 0), new Vector3(4.6f, 1.6f, 2.0f));
            var zone = new GameObject("Car" + (i + 1), zones.transform) { tag = "Car" };
            zone.transform.position = ZoneCentre(i) + new Vector3(0, 1f, 0);
            zone.AddComponent<BoxCollider>(b => { b.size = new Vector3(1.8f, 2f, 2.6f); b.isTrigger = true; });
        }
    }

    static void Solid(Transform parent, string name, Vector3 centre, Vector3 size)
    {
        var go = new GameObject(name, parent);
        go.transform.position = centre;
        go.transform.rotation = Quaternion.Identity;
        go.AddComponent<BoxCollider>(b => b.size = size);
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
        const float halfW = HalfWidth, back = Back, front = Front, height = Height;
        plain.AddBox(new Vector3(0, -0.05f, (back + front) / 2), new Vector3(2 * halfW, 0.1f, back - front), concrete);
        // Bay lines between the parked cars, and the aisle's edges.
        var line = Color.FromHex(0xE8B73A);
        for (int k = 0; k <= 6; k++)
        {
            float z = 10f - 4f * k;
            plain.AddBox(new Vector3(-RowX, 0.005f, z), new Vector3(5f, 0.01f, 0.14f), line);
            if (k <= 5) plain.AddBox(new Vector3(RowX, 0.005f, z), new Vector3(5f, 0.01f, 0.14f), line);
        }
        plain.AddBox(new Vector3(-6.4f, 0.005f, -1f), new Vector3(0.14f, 0.01f, 24f), line);
        plain.AddBox(new Vector3(6.4f, 0.005f, 1f), new Vector3(0.14f, 0.01f, 20f), line);
        // Walls: the back wall has a wide open door onto the city.
        var wall = Color.FromHex(0xB8B4AC);
        plain.AddBox(new Vector3(-halfW, height / 2, (back + front) / 2), new Vector3(0.3f, height, back - front), wall);
        plain.AddBox(new Vector3(halfW, height / 2, (back + front) / 2), new Vector3(0.3f, height, back - front), wall);
        plain.AddBox(new Vector3(-9.5f, height / 2, back), new Vector3(7f, height, 0.3f), wall);
        plain.AddBox(new Vector3(9.5f, height / 2, back), new Vector3(7f, height, 0.3f), wall);
        plain.AddBox(new Vector3(0, 5.6f, back), new Vector3(12f, 1.8f, 0.3f), wall);
        plain.AddBox(new Vector3(0, height / 2, front), new Vector3(2 * halfW, height, 0.3f), wall);
        plain.AddBox(new Vector3(0, height + 0.15f, (back + front) / 2), new Vector3(2 * halfW, 0.3f, back - front), Color.FromHex(0x6A6864));
        // A blue stripe along the walls, the station's colour.
        plain.AddBox(new Vector3(-halfW + 0.2f, 1.9f, (back + front) / 2), new Vector3(0.05f, 0.4f, back - front), UiKit.Police);
        plain.AddBox(new Vector3(halfW - 0.2f, 1.9f, (back + front) / 2), new Vector3(0.05f, 0.4f, back - front), UiKit.Police);
        plain.AddBox(new Vector3(0, 1.9f, front + 0.2f), new Vector3(2 * halfW, 0.4f, 0.05f), UiKit.Police);
        // The raised door with its ribs.
        for (int i = 0; i < 5; i++) plain.AddBox(new Vector3(0, 4.85f - i * 0.08f, back - 0.3f - i * 0.02f), new Vector3(12f, 0.06f, 0.06f), Color.FromHex(0x9A9690));
        // High shelves on the side walls, above the cars' roofs.
        for (int k = 0; k < 3; k++)
        {
            float z = 6f - k * 8f;
            foreach (float side in new[] { -1f, 1f })
            {
                float x = side * (halfW - 0.5f);
                plain.AddBox(new Vector3(x, 3.2f, z), new Vector3(0.8f, 0.06f, 3.4f), Props.Metal);
                plain.AddBox(new Vector3(x, 4.2f, z), new Vector3(0.8f, 0.06f, 3.4f), Props.Metal);
                plain.AddBox(new Vector3(x, 3.45f, z - 0.7f), new Vector3(0.6f, 0.45f, 0.9f), Color.FromHex(0xB8884E));
                plain.AddBox(new Vector3(x, 4.45f, z + 0.6f), new Vector3(0.6f, 0.45f, 1.1f), Color.FromHex(0xC8473A));
            }
        }
        // Tyres and drums in the front corners.
        for (int t = 0; t < 4; t++)
        {
            plain.ResetTransform();
            plain.AddCylinder(new Vector3(-halfW + 1.2f, t * 0.32f, front + 1.2f), 0.42f, 0.3f, 10, Color.FromHex(0x22242A));
            plain.AddCylinder(new Vector3(halfW - 1.2f, t * 0.32f, front + 1.2f), 0.42f, 0.3f, 10, Color.FromHex(0x22242A));
        }
        plain.AddCylinder(new Vector3(halfW - 1.4f, 0, -12.5f), 0.35f, 0.9f, 10, Color.FromHex(0x2F6FD6));
        plain.AddCylinder(new Vector3(halfW - 2.3f, 0, -12.9f), 0.35f, 0.9f, 10, Color.FromHex(0xC8473A));
        // The shop's workbench by the front wall.
        plain.AddBox(new Vector3(0, 0.45f, -14.6f), new Vector3(3.2f, 0.9f, 1.0f), Color.FromHex(0x5A4A3A));
        plain.AddBox(new Vector3(0, 2.2f, front + 0.2f), new Vector3(3.6f, 1.6f, 0.06f), Color.FromHex(0x2B3648));
        // Ceiling lamps: glowing strips over the aisle.
        for (int k = 0; k < 4; k++)
        {
            glow.AddBox(new Vector3(-3.5f, height - 0.1f, 8f - k * 7f), new Vector3(0.4f, 0.08f, 3.5f), Color.FromHex(0xFFF2D0));
            glow.AddBox(new Vector3(3.5f, height - 0.1f, 8f - k * 7f), new Vector3(0.4f, 0.08f, 3.5f), Color.FromHex(0xFFF2D0));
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
