using System.Numerics;
using PatrolDrive.Content.Meshes;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;
using W = PatrolDrive.Content.Maps.WorldMaterials;

namespace PatrolDrive.Content.Maps;

/// <summary>
/// Turns a <see cref="RoadMap"/> into the static world: ground or hills, the sea and its quay walls, roads with
/// their markings and zebra crossings, junctions, raised blocks with pavements, buildings, parks, the harbour,
/// the beach, street lights and trees. Everything is merged by area and material (see <see cref="StaticWorld"/>).
/// The parts are split by what they build: <c>.Ground</c> (ground, hills, sea, clouds), <c>.Roads</c> (roads,
/// junctions and the furniture along them), <c>.Town</c> (the raised blocks, buildings, park and square) and
/// <c>.Waterfront</c> (harbour, promenade, beach). They share one random sequence, so the order of the calls in
/// <see cref="Bake"/> decides the layout.
/// </summary>
public sealed partial class MapWorldBuilder
{
    const float RoadLift = 0.03f, JunctionLift = 0.035f, SeaLevel = -1.1f;
    const float LampSpacing = 34f;

    readonly RoadMap map;
    readonly StaticWorld world = new(160f);
    readonly Random rng;
    readonly List<(List<Vector3> line, float half)> countryRoads = new();
    readonly List<Vector3> lampSpots = new();
    /// <summary>What a car cannot drive through, noted as the world is laid out (see <see cref="MapPhysics"/>).</summary>
    readonly MapSolids solids = new();

    public MapWorldBuilder(RoadMap map)
    {
        this.map = map;
        rng = new Random(map.Seed);
        W.DefineLayers(world);
        foreach (var r in map.Roads)
            if (r.Via != null) countryRoads.Add((map.CentreLine(r, 3f), map.HalfRoadWidth(r)));
    }

    public int VertexCount => world.VertexCount;

    /// <summary>The world of a map as meshes, ready to be placed in a scene.</summary>
    public sealed record Baked(List<StaticWorld.Piece> World, List<StaticWorld.Piece> Sea, List<ParkedCar> Parked, MapSolids Solids = null);

    /// <summary>A patrol car standing somewhere for show: which body, where and facing which way.</summary>
    public readonly record struct ParkedCar(int Index, Vector3 Position, float Yaw);

    readonly List<ParkedCar> parked = new();

    /// <summary>Lays out and merges the whole world. Touches no scene, so it may run on a worker thread.</summary>
    public Baked Bake()
    {
        if (map.Terrain == null) FlatGround(); else Hills();
        foreach (var road in map.Roads) Road(road);
        foreach (var node in map.Nodes) Junction(node);
        foreach (var zone in map.Zones) Zone(zone);
        var sea = Sea();
        sea.Add(Clouds());
        return new Baked(world.Bake(map.Name), sea, parked, solids);
    }

    /// <summary>Creates the "World" object tree and the "Water" sea object in the scene being built.</summary>
    public static GameObject Instantiate(Baked baked)
    {
        var root = StaticWorld.Instantiate("World", baked.World);
        var cars = new GameObject("ParkedCars");
        for (int i = 0; i < baked.Parked.Count; i++)
        {
            var p = baked.Parked[i];
            Scenes.ShowroomCar.Build("Parked" + i, p.Index, p.Position, p.Yaw).transform.SetParent(cars.transform, true);
        }
        var water = new GameObject("Water");
        foreach (var piece in baked.Sea)
        {
            if (piece.Layer == "Clouds")
            {
                var clouds = new GameObject("Clouds");
                clouds.AddComponent<MeshFilter>().sharedMesh = piece.Meshes[0];
                clouds.AddComponent<MeshRenderer>().sharedMaterial = piece.Material;
                continue;
            }
            var part = new GameObject(piece.Layer, water.transform);
            part.AddComponent<MeshFilter>().sharedMesh = piece.Meshes[0];
            part.AddComponent<MeshRenderer>().sharedMaterial = piece.Material;
        }
        return root;
    }

    /// <summary>Bakes and places the world at once.</summary>
    public GameObject Build() => Instantiate(Bake());

    // ------------------------------------------------------------------ polyline helpers

    static float Length(List<Vector3> line)
    {
        float l = 0;
        for (int i = 0; i < line.Count - 1; i++) l += Vector3.Distance(line[i], line[i + 1]);
        return l;
    }

    /// <summary>The part of a line between two distances along it.</summary>
    public static List<Vector3> Slice(List<Vector3> line, float from, float to)
    {
        var result = new List<Vector3>();
        if (to <= from) return result;
        float d = 0;
        for (int i = 0; i < line.Count - 1; i++)
        {
            float seg = Vector3.Distance(line[i], line[i + 1]);
            float a = d, b = d + seg;
            if (b >= from && a <= to && seg > 0)
            {
                if (result.Count == 0) result.Add(Vector3.Lerp(line[i], line[i + 1], Math.Clamp((from - a) / seg, 0f, 1f)));
                if (b < to) result.Add(line[i + 1]);
                else { result.Add(Vector3.Lerp(line[i], line[i + 1], Math.Clamp((to - a) / seg, 0f, 1f))); break; }
            }
            d = b;
        }
        return result;
    }

    /// <summary>The point and flat forward direction at a distance along a line.</summary>
    public static (Vector3 point, Vector3 forward) PointAt(List<Vector3> line, float distance)
    {
        float d = 0;
        for (int i = 0; i < line.Count - 1; i++)
        {
            float seg = Vector3.Distance(line[i], line[i + 1]);
            if (d + seg >= distance || i == line.Count - 2)
            {
                var f = line[i + 1] - line[i]; f.Y = 0;
                return (Vector3.Lerp(line[i], line[i + 1], seg > 0 ? Math.Clamp((distance - d) / seg, 0f, 1f) : 0f), Mathx.SafeNormalize(f));
            }
            d += seg;
        }
        return (line[0], Vector3.UnitZ);
    }
}
