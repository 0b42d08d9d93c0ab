using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using W = PatrolDrive.Content.Maps.WorldMaterials;

namespace PatrolDrive.Content.Maps;

/// <summary>
/// The solid side of a map, made from the same data as its looks: the street level (one box under a flat town,
/// the road and ground meshes of each area where there are hills), the raised blocks as boxes whose edges are
/// the kerbs, the buildings and street furniture noted while the world was laid out, a seabed under the sea so
/// a car that leaves the quay comes to rest, and the sea itself as a trigger on the "Water" layer.
/// Everything here is static and marked <see cref="GameObject.isStatic"/> (a knock against it gives no nitro).
/// </summary>
public static class MapPhysics
{
    public const int WaterLayer = 4;
    /// <summary>Top of the seabed: a few metres under the sea's surface.</summary>
    public const float SeabedTop = -4.5f;
    /// <summary>Top of the street level of a flat town (the roads' surface).</summary>
    public const float StreetTop = 0.03f;
    const float SeaLevel = -1.1f;

    /// <summary>Creates the "MapPhysics" tree and turns <paramref name="water"/> into the sea trigger.</summary>
    public static GameObject Build(RoadMap map, MapWorldBuilder.Baked baked, GameObject water)
    {
        var root = Static("MapPhysics", null);
        Street(map, baked, root.transform);
        Kerbs(map, root.transform);
        Solids(baked, root.transform);
        Seabed(map, root.transform);
        if (water != null) Sea(baked, water);
        else Log.Warning($"map {map.Name}: no \"Water\" object; the sea has no trigger");
        return root;
    }

    static GameObject Static(string name, Transform parent)
    {
        var go = parent == null ? new GameObject(name) : new GameObject(name, parent);
        go.isStatic = true;
        return go;
    }

    static void Box(GameObject go, Vector3 centre, Vector3 size) => go.AddComponent<BoxCollider>(b => { b.center = centre; b.size = size; });

    static void Street(RoadMap map, MapWorldBuilder.Baked baked, Transform parent)
    {
        var street = Static("Street", parent);
        if (map.Terrain == null)
        {
            // A flat town: roads and junctions all lie at one height, so one box carries them.
            var l = map.Land;
            Box(street, new Vector3((l.X + l.Z) / 2, StreetTop - 1f, (l.Y + l.W) / 2), new Vector3(l.Z - l.X, 2f, l.W - l.Y));
            return;
        }
        // Hills: the visible road and ground surfaces of each area are the colliders, so the wheels meet what is drawn.
        foreach (var piece in baked.World)
        {
            if (piece.Layer != W.Road && piece.Layer != W.Ground) continue;
            for (int i = 0; i < piece.Meshes.Count; i++)
            {
                var go = Static($"{piece.Area}_{piece.Layer}{(i == 0 ? "" : i.ToString())}", street.transform);
                go.AddComponent<MeshCollider>().sharedMesh = piece.Meshes[i];
            }
        }
    }

    /// <summary>Each raised block (town blocks, park, square, harbour) as one box: its top is the pavement, its sides the kerbs.</summary>
    static void Kerbs(RoadMap map, Transform parent)
    {
        var kerbs = Static("Blocks", parent);
        const float depth = 1f;
        foreach (var z in map.Zones)
        {
            if (!z.IsRaisedBlock) continue;
            float h = map.KerbHeight;
            Box(kerbs, new Vector3((z.MinX + z.MaxX) / 2, (h - depth) / 2, (z.MinZ + z.MaxZ) / 2), new Vector3(z.MaxX - z.MinX, h + depth, z.MaxZ - z.MinZ));
        }
    }

    static void Solids(MapWorldBuilder.Baked baked, Transform parent)
    {
        var holder = Static("Solids", parent);
        if (baked.Solids != null)
        {
            // Unturned boxes share one object; turned ones each need an object of their own.
            foreach (var s in baked.Solids.All)
            {
                var centre = s.Foot + new Vector3(0, s.Size.Y / 2, 0);
                if (MathF.Abs(Mathx.DeltaAngle(0f, s.Yaw)) < 0.01f || MathF.Abs(Mathx.DeltaAngle(180f, s.Yaw)) < 0.01f)
                    Box(holder, centre, s.Size);
                else if (MathF.Abs(Mathx.DeltaAngle(90f, s.Yaw)) < 0.01f || MathF.Abs(Mathx.DeltaAngle(-90f, s.Yaw)) < 0.01f)
                    Box(holder, centre, new Vector3(s.Size.Z, s.Size.Y, s.Size.X));
                else
                {
                    var go = Static(s.Kind, holder.transform);
                    go.transform.position = centre;
                    go.transform.rotation = Mathx.Euler(0, s.Yaw, 0);
                    Box(go, Vector3.Zero, s.Size);
                }
            }
        }
        // The patrol cars parked for show stand in the way like any other car.
        foreach (var p in baked.Parked)
        {
            var go = Static("ParkedCar", holder.transform);
            go.transform.position = p.Position;
            go.transform.rotation = Mathx.Euler(0, p.Yaw, 0);
            Box(go, new Vector3(0, 0.8f, 0), new Vector3(1.9f, 1.4f, 4.6f));
        }
    }

    /// <summary>A floor a few metres under the whole sea (and the land), far out past the fog.</summary>
    static void Seabed(RoadMap map, Transform parent)
    {
        var l = map.Land;
        const float reach = 1400f, thick = 4f;
        var bed = Static("Seabed", parent);
        Box(bed, new Vector3((l.X + l.Z) / 2, SeabedTop - thick / 2, (l.Y + l.W) / 2), new Vector3(l.Z - l.X + 2 * reach, thick, l.W - l.Y + 2 * reach));
    }

    /// <summary>The sea as triggers: one box per strip of water, from the seabed up to the surface.</summary>
    static void Sea(MapWorldBuilder.Baked baked, GameObject water)
    {
        water.layer = WaterLayer;
        water.isStatic = true;
        foreach (var piece in baked.Sea)
        {
            if (piece.Layer == "Clouds") continue;
            foreach (var mesh in piece.Meshes)
            {
                var b = mesh.bounds;
                water.AddComponent<BoxCollider>(c =>
                {
                    c.isTrigger = true;
                    c.center = new Vector3(b.center.X, (SeaLevel + SeabedTop) / 2, b.center.Z);
                    c.size = new Vector3(b.size.X, SeaLevel - SeabedTop, b.size.Z);
                });
            }
        }
    }
}
