using System.Numerics;
using PatrolDrive.Content.Meshes;
using PatrolDrive.Content.Sounds;
using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Game;

namespace PatrolDrive.Content.Maps;

/// <summary>
/// The loose things of a map's streets: traffic cones, barrels and bins tagged "props" at the block corners by
/// the junctions (they sleep until the patrol car knocks them flying, and are put back after their delay), and
/// a few breakables (bus-stop signs on the pavements, a wooden barrier at the quay) that burst into pieces when
/// driven through and stand again later. Each prop is its own object with its own mesh, since they move.
/// </summary>
public static class MapProps
{
    /// <summary>Seconds a knocked prop lies where it fell before it is put back.</summary>
    public const float PutBackAfter = 5f;

    public enum Kind { Cone, Barrel, Bin }

    sealed record Look(Mesh Mesh, Material Material, Vector3 ColliderCentre, Vector3 ColliderSize, float Mass);

    // Made once per run and shared by every prop of a kind.
    static readonly Lazy<Look[]> looks = new(() => new[] { ConeLook(), BarrelLook(), BinLook() });
    static readonly Lazy<Material> signMaterial = new(() => new Material("prop-sign"));
    static readonly Lazy<Material> woodMaterial = new(() => new Material("prop-wood"));

    /// <summary>Places the props and breakables of <paramref name="map"/>, keeping clear of what stands on the pavements.</summary>
    public static GameObject Build(RoadMap map, MapSolids solids)
    {
        var holder = new GameObject("Props");
        var rng = new Random(map.Seed * 31 + 5);
        var taken = new List<Vector3>();
        if (solids != null) foreach (var s in solids.All) if (s.Kind is "lamp" or "tree") taken.Add(s.Foot);
        // Buildings, walls and containers: a prop must stand clear of their footprints (a block corner without a
        // road along one side has its buildings out to the pavement there).
        var blocked = new List<MapSolids.Solid>();
        if (solids != null) foreach (var s in solids.All) if (s.Kind is not ("lamp" or "tree")) blocked.Add(s);
        bool Free(Vector3 at) => Clear(at, taken) && !InsideAny(at, blocked) && ZoneAt(map, at.X, at.Z) != null;
        int n = 0;

        foreach (var node in map.Nodes)
        {
            if (map.LinksAt(node.Id).Count() < 3) continue;
            // A group on each block corner of a town junction: a cone pair, a barrel or a bin.
            for (int corner = 0; corner < 4; corner++)
            {
                float sx = corner % 2 == 0 ? -1 : 1, sz = corner < 2 ? -1 : 1;
                var edge = node.Position + new Vector3(sx, 0, sz) * (map.LaneWidth * 2f);
                var zone = ZoneAt(map, edge.X + sx * 1.5f, edge.Z + sz * 1.5f);
                if (zone == null || zone.Kind == ZoneKind.Park) continue;
                var kind = (Kind)rng.Next(3);
                // Along the kerb of the road running across x, 1.4 m in from its edge, a few metres past the corner.
                var at = new Vector3(edge.X + sx * (3f + (float)rng.NextDouble() * 4f), map.KerbHeight, edge.Z + sz * 1.4f);
                if (!Free(at)) continue;
                Prop(holder.transform, kind, "Prop" + (++n), at, (float)rng.NextDouble() * 360f);
                taken.Add(at);
                if (kind == Kind.Cone)
                {
                    var second = at + new Vector3(sx * 1.1f, 0, 0);
                    if (Free(second)) { Prop(holder.transform, Kind.Cone, "Prop" + (++n), second, 0f); taken.Add(second); }
                }
            }
        }

        Harbour(map, holder.transform, Free, taken, ref n);
        BusStops(map, rng, Free, taken);
        return holder;
    }

    static bool Clear(Vector3 at, List<Vector3> taken)
    {
        foreach (var t in taken)
        {
            float dx = t.X - at.X, dz = t.Z - at.Z;
            if (dx * dx + dz * dz < 1.6f * 1.6f) return false;
        }
        return true;
    }

    /// <summary>True when <paramref name="at"/> lies within 0.8 m of the footprint of one of <paramref name="solids"/>.</summary>
    static bool InsideAny(Vector3 at, List<MapSolids.Solid> solids)
    {
        const float margin = 0.8f;
        foreach (var s in solids)
        {
            var local = Vector3.Transform(at - s.Foot, Quaternion.Inverse(Mathx.Euler(0, s.Yaw, 0)));
            if (MathF.Abs(local.X) < s.Size.X / 2 + margin && MathF.Abs(local.Z) < s.Size.Z / 2 + margin) return true;
        }
        return false;
    }

    /// <summary>The raised block holding a point (the beach is no block), or null.</summary>
    static MapZone ZoneAt(RoadMap map, float x, float z)
    {
        foreach (var zone in map.Zones)
            if (zone.IsRaisedBlock && zone.Contains(x, z, -0.3f)) return zone;
        return null;
    }

    /// <summary>A line of cones along the quay edge and a barrier across the quay road's end, where there is a harbour.</summary>
    static void Harbour(RoadMap map, Transform holder, Func<Vector3, bool> free, List<Vector3> taken, ref int n)
    {
        foreach (var zone in map.Zones)
        {
            if (zone.Kind != ZoneKind.Harbour) continue;
            float y = map.KerbHeight;
            for (float x = zone.MinX + 40f; x < zone.MaxX - 40f; x += 46f)
                for (int k = 0; k < 3; k++)
                {
                    var at = new Vector3(x + k * 1.6f, y, zone.MinZ + 5f);
                    if (!free(at)) continue;
                    Prop(holder, Kind.Cone, "Prop" + (++n), at, 0f);
                    taken.Add(at);
                }
            for (float x = zone.MinX + 60f; x < zone.MaxX - 60f; x += 130f)
            {
                var at = new Vector3(x, y, zone.MinZ + 8f);
                if (free(at)) { Barrier("QuayBarrier" + (int)x, at, 0f); taken.Add(at); }
            }
        }
    }

    /// <summary>A bus-stop sign half way along a few blocks' street sides.</summary>
    static void BusStops(RoadMap map, Random rng, Func<Vector3, bool> free, List<Vector3> taken)
    {
        int count = 0;
        foreach (var zone in map.Zones)
        {
            if (zone.Kind is not (ZoneKind.City or ZoneKind.Houses) || count >= 6) continue;
            if (rng.NextDouble() < 0.5) continue;
            var at = new Vector3((zone.MinX + zone.MaxX) / 2 + 5f, map.KerbHeight, zone.MinZ + 1.2f);
            if (!free(at)) continue;
            BusStop("BusStop" + (++count), at, 0f);
            taken.Add(at);
        }
    }

    /// <summary>The loose props' meshes and materials, for the loading screen to upload.</summary>
    public static void AddLooksTo(GpuUploadList list)
    {
        foreach (var look in looks.Value) { list.Add(look.Mesh); list.Add(look.Material); }
    }

    /// <summary>One loose prop: its mesh, a box collider, a body and <see cref="AwakeFreeze"/> to put it back.</summary>
    public static GameObject Prop(Transform parent, Kind kind, string name, Vector3 at, float yaw)
    {
        var look = looks.Value[(int)kind];
        var go = new GameObject(name, parent) { tag = "props" };
        go.transform.position = at + new Vector3(0, 0.01f, 0);
        go.transform.rotation = Mathx.Euler(0, yaw, 0);
        go.AddComponent<MeshFilter>().sharedMesh = look.Mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = look.Material;
        go.AddComponent<BoxCollider>(b => { b.center = look.ColliderCentre; b.size = look.ColliderSize; });
        go.AddComponent<Rigidbody>(r => r.mass = look.Mass);
        go.AddComponent<AwakeFreeze>(a => { a.DestorWait = PutBackAfter; a.maxWait = PutBackAfter; });
        return go;
    }

    static Look ConeLook()
    {
        var mb = new MeshBuilder();
        mb.AddBox(new Vector3(0, 0.02f, 0), new Vector3(0.4f, 0.04f, 0.4f), Color.FromHex(0x202124));
        mb.AddCone(new Vector3(0, 0.04f, 0), 0.17f, 0.68f, 10, Color.FromHex(0xF26A1B));
        mb.AddCylinder(new Vector3(0, 0.3f, 0), 0.112f, 0.1f, 10, Color.FromHex(0xF4F4F4), caps: false, topRadius: 0.097f);
        return new Look(mb.ToMeshes("map-cone")[0], new Material("map-cone"), new Vector3(0, 0.36f, 0), new Vector3(0.36f, 0.72f, 0.36f), 4f);
    }

    static Look BarrelLook()
    {
        var mb = new MeshBuilder();
        var orange = Color.FromHex(0xE8601C); var white = Color.FromHex(0xF2F2F0);
        for (int i = 0; i < 4; i++) mb.AddCylinder(new Vector3(0, i * 0.24f, 0), 0.3f, 0.24f, 12, i % 2 == 0 ? orange : white, caps: i == 0 || i == 3);
        mb.AddCylinder(new Vector3(0, 0.96f, 0), 0.26f, 0.04f, 12, Color.FromHex(0x2A2A2A));
        return new Look(mb.ToMeshes("map-barrel")[0], new Material("map-barrel"), new Vector3(0, 0.5f, 0), new Vector3(0.6f, 1f, 0.6f), 14f);
    }

    static Look BinLook()
    {
        var mb = new MeshBuilder();
        var green = Color.FromHex(0x2F6A45);
        mb.AddBlock(Vector3.Zero, new Vector3(0.6f, 0.95f, 0.6f), green);
        mb.AddBox(new Vector3(0, 0.99f, 0), new Vector3(0.66f, 0.08f, 0.66f), Color.FromHex(0x234F34));
        mb.AddBox(new Vector3(0, 0.7f, -0.305f), new Vector3(0.3f, 0.12f, 0.02f), Color.FromHex(0x1A1A1A));
        return new Look(mb.ToMeshes("map-bin")[0], new Material("map-bin"), new Vector3(0, 0.51f, 0), new Vector3(0.62f, 1.02f, 0.62f), 18f);
    }

    // ------------------------------------------------------------------ breakables

    /// <summary>A bus-stop sign: a pole and a plate, broken into pole and plate pieces.</summary>
    public static GameObject BusStop(string name, Vector3 at, float yaw)
    {
        var blue = Color.FromHex(0x2F5FA8); var metal = Color.FromHex(0x9AA0A8);
        var mb = new MeshBuilder();
        mb.AddCylinder(Vector3.Zero, 0.05f, 2.6f, 6, metal);
        mb.AddBox(new Vector3(0, 2.35f, 0), new Vector3(0.6f, 0.6f, 0.05f), blue);
        mb.AddBox(new Vector3(0, 2.35f, -0.03f), new Vector3(0.4f, 0.12f, 0.01f), Color.white);
        mb.AddBox(new Vector3(0, 1.4f, 0), new Vector3(0.34f, 0.44f, 0.04f), Color.FromHex(0xF2F2F0));
        var pieces = new[]
        {
            (new Vector3(0, 0.65f, 0), new Vector3(0.1f, 1.3f, 0.1f), metal, 3f),
            (new Vector3(0, 1.95f, 0), new Vector3(0.1f, 1.3f, 0.1f), metal, 3f),
            (new Vector3(0, 2.35f, 0), new Vector3(0.6f, 0.6f, 0.05f), blue, 4f),
            (new Vector3(0, 1.4f, 0), new Vector3(0.34f, 0.44f, 0.04f), Color.FromHex(0xF2F2F0), 2f),
        };
        return Breakable(name, at, yaw, mb, signMaterial.Value, new Vector3(2.6f, 2.6f, 3.2f), pieces);
    }

    /// <summary>A wooden road barrier of two striped planks on trestles.</summary>
    public static GameObject Barrier(string name, Vector3 at, float yaw)
    {
        var red = Color.FromHex(0xD23B3B); var white = Color.FromHex(0xF2F2F2); var wood = Color.FromHex(0x8A6A48);
        var mb = new MeshBuilder();
        foreach (float x in new[] { -1.6f, 1.6f })
        {
            mb.AddBox(new Vector3(x, 0.5f, -0.2f), new Vector3(0.08f, 1f, 0.08f), wood);
            mb.AddBox(new Vector3(x, 0.5f, 0.2f), new Vector3(0.08f, 1f, 0.08f), wood);
        }
        var pieces = new List<(Vector3, Vector3, Color, float)>();
        for (int k = 0; k < 4; k++)
        {
            var c = new Vector3(-1.5f + k * 1f, 0.85f, 0);
            mb.AddBox(c, new Vector3(1f, 0.22f, 0.06f), k % 2 == 0 ? red : white);
            mb.AddBox(c - new Vector3(0, 0.4f, 0), new Vector3(1f, 0.16f, 0.06f), k % 2 == 0 ? white : red);
            pieces.Add((c, new Vector3(0.98f, 0.22f, 0.06f), k % 2 == 0 ? red : white, 5f));
            pieces.Add((c - new Vector3(0, 0.4f, 0), new Vector3(0.98f, 0.16f, 0.06f), k % 2 == 0 ? white : red, 4f));
        }
        pieces.Add((new Vector3(-1.6f, 0.5f, 0), new Vector3(0.1f, 1f, 0.45f), wood, 6f));
        pieces.Add((new Vector3(1.6f, 0.5f, 0), new Vector3(0.1f, 1f, 0.45f), wood, 6f));
        return Breakable(name, at, yaw, mb, woodMaterial.Value, new Vector3(4.2f, 1.4f, 3.4f), pieces.ToArray());
    }

    /// <summary>
    /// A root object (the broken version is placed where the root stands) with a solid collider, a
    /// <see cref="destroyrepair"/> with its broken template, and a wider trigger that breaks it when a body comes
    /// through fast and mends it later.
    /// </summary>
    static GameObject Breakable(string name, Vector3 at, float yaw, MeshBuilder looks, Material material, Vector3 sensorSize,
        (Vector3 centre, Vector3 size, Color colour, float mass)[] pieces)
    {
        var go = new GameObject(name) { isStatic = true };
        go.transform.position = at;
        go.transform.rotation = Mathx.Euler(0, yaw, 0);
        var mesh = looks.ToMeshes(name)[0];
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        // A mesh collider: the breaking switches it off with the looks, so the car drives on through the pieces.
        go.AddComponent<MeshCollider>().sharedMesh = mesh;

        var broken = GameObject.CreateTemplate("Broken" + name);
        for (int i = 0; i < pieces.Length; i++)
        {
            var (centre, size, colour, mass) = pieces[i];
            var mb = new MeshBuilder();
            mb.AddBox(Vector3.Zero, size, colour);
            var piece = new GameObject("Piece" + i, broken.transform);
            piece.transform.localPosition = centre;
            piece.AddComponent<MeshFilter>().sharedMesh = mb.ToMeshes(name + "-piece" + i)[0];
            piece.AddComponent<MeshRenderer>().sharedMaterial = material;
            piece.AddComponent<BoxCollider>(b => b.size = size);
            piece.AddComponent<Rigidbody>(r => r.mass = mass);
        }
        broken.AddComponent<DestroyAfter>(d => d.seconds = 5.5f);

        var dr = go.AddComponent<destroyrepair>(d =>
        {
            d.destroyedPrefab = broken;
            d.brokenSound = new[] { Synth.Break() };
            d.force = 700f;
            d.radius = 3.5f;
        });
        var sensor = new GameObject("Sensor", go.transform) { isStatic = true };
        sensor.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.center = new Vector3(0, sensorSize.Y / 2, 0); b.size = sensorSize; });
        sensor.AddComponent<BreakOnKnock>(b => { b.target = dr; b.repairAfter = 8f; });
        return go;
    }
}
