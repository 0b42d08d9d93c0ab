using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Content.Maps;

/// <summary>The two maps of the game, written as road networks and zones.</summary>
public static class MapLibrary
{
    /// <summary>Map 1: a city grid of five avenues by four streets, its south edge on a container harbour.</summary>
    public static RoadMap City()
    {
        var map = new RoadMap
        {
            Name = "Map1",
            Seed = 3,
            Land = new Vector4(-262f, -172f, 262f, 262f),
        };
        const int cols = 5, rows = 4;
        var nodes = new List<RoadNode>();
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
                nodes.Add(new RoadNode(r * cols + c, new Vector3(-200f + 100f * c, 0f, -100f + 100f * r)));
        var roads = new List<RoadLink>();
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols - 1; c++)
                roads.Add(new RoadLink(r * cols + c, r * cols + c + 1));
        for (int r = 0; r < rows - 1; r++)
            for (int c = 0; c < cols; c++)
                roads.Add(new RoadLink(r * cols + c, (r + 1) * cols + c));
        map.Nodes = nodes.ToArray();
        map.Roads = roads.ToArray();
        map.Zones = GridZones(map,
            new[] { -262f, -200f, -100f, 0f, 100f, 200f, 262f },
            new[] { -172f, -100f, 0f, 100f, 200f, 262f },
            (i, j) => j == 0 ? ZoneKind.Harbour : (i == 3 && j == 3) ? ZoneKind.Park : (i == 1 && j == 2) ? ZoneKind.Plaza : ZoneKind.City).ToArray();
        map.CameraTour = new[] { 0, 1, 2, 3, 4, 9, 8, 7, 12, 13, 14, 19, 18, 17, 16, 15, 10, 5 };
        // First lane of the harbour road, heading east toward the city centre.
        map.SpawnPosition = new Vector3(-170f, 0.5f, -101.75f);
        map.SpawnYaw = 90f;
        map.Look = new MapLook
        {
            SkyTop = Color.FromHex(0x2F63A8), SkyHorizon = Color.FromHex(0xF6C48E), SkyGround = Color.FromHex(0x5E6B78),
            Ambient = Color.FromHex(0x6C6672), Sun = Color.FromHex(0xFFD6A0), SunIntensity = 1.2f, SunPitch = 26f, SunYaw = -40f,
            Fog = Color.FromHex(0xEBC8A2), FogStart = 140f, FogEnd = 620f, Sea = Color.FromHex(0x2A6A8C),
        };
        return map;
    }

    // The hill of map 2: a round summit west of the town.
    static readonly Vector2 HillCentre = new(-235f, 140f);
    const float HillHeight = 30f, HillSpread = 95f;

    public static float CoastTerrain(float x, float z)
    {
        float dx = x - HillCentre.X, dz = z - HillCentre.Y;
        // The town east of x = -75 stays flat; the hill rises west of it.
        float townEdge = Mathx.SmoothStep(0f, 1f, (-70f - x) / 90f);
        return HillHeight * townEdge * MathF.Exp(-(dx * dx + dz * dz) / (2f * HillSpread * HillSpread));
    }

    static Vector3 OnHill(float x, float z) => new(x, CoastTerrain(x, z), z);

    /// <summary>Map 2: a small coastal town on a beach, with a road that winds over the hill behind it.</summary>
    public static RoadMap Coast()
    {
        var map = new RoadMap
        {
            Name = "Map2",
            Seed = 7,
            Land = new Vector4(-340f, -150f, 168f, 270f),
            Terrain = CoastTerrain,
        };
        var nodes = new List<RoadNode>();
        float[] xs = { -60f, 20f, 100f }, zs = { -80f, 0f, 80f };
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++)
                nodes.Add(new RoadNode(r * 3 + c, new Vector3(xs[c], 0f, zs[r])));
        // The coast road runs on north and south out of the town along the beach.
        nodes.Add(new RoadNode(9, new Vector3(100f, 0f, 200f)));
        nodes.Add(new RoadNode(10, new Vector3(100f, 0f, -130f)));
        nodes.Add(new RoadNode(11, OnHill(-215f, 150f) + new Vector3(0, 0.2f, 0))); // the lookout on the summit
        var roads = new List<RoadLink>();
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 2; c++)
                roads.Add(new RoadLink(r * 3 + c, r * 3 + c + 1));
        for (int r = 0; r < 2; r++)
            for (int c = 0; c < 3; c++)
                roads.Add(new RoadLink(r * 3 + c, (r + 1) * 3 + c));
        roads.Add(new RoadLink(8, 9));
        roads.Add(new RoadLink(10, 2));
        // The north road from the town square climbs round the west side of the hill to the lookout...
        roads.Add(new RoadLink(6, 11, new[]
        {
            OnHill(-105f, 100f), OnHill(-140f, 140f), OnHill(-165f, 190f), OnHill(-215f, 215f),
            OnHill(-265f, 200f), OnHill(-290f, 150f), OnHill(-265f, 115f),
        }));
        // ...and the south road comes down its east side to the lower town.
        roads.Add(new RoadLink(11, 0, new[]
        {
            OnHill(-190f, 115f), OnHill(-180f, 65f), OnHill(-205f, 25f), OnHill(-165f, -25f), OnHill(-110f, -65f),
        }));
        map.Nodes = nodes.ToArray();
        map.Roads = roads.ToArray();
        var zones = GridZones(map,
            new[] { -60f, 20f, 100f },
            new[] { -135f, -80f, 0f, 80f, 135f },
            (i, j) => (i == 0 && j == 2) ? ZoneKind.Park : (i == 1 && j == 2) ? ZoneKind.Plaza : ZoneKind.Houses);
        zones.Add(new MapZone(ZoneKind.Promenade, 107f, -150f, 112f, 270f));
        zones.Add(new MapZone(ZoneKind.Beach, 112f, -150f, 168f, 270f));
        map.Zones = zones.ToArray();
        map.CameraTour = new[] { 0, 1, 2, 5, 8, 7, 6, 11 };
        map.SpawnPosition = new Vector3(-30f, 0.5f, -81.75f);
        map.SpawnYaw = 90f;
        map.Look = new MapLook
        {
            SkyTop = Color.FromHex(0x3C7CC4), SkyHorizon = Color.FromHex(0xFFD2A0), SkyGround = Color.FromHex(0x6C7C86),
            Ambient = Color.FromHex(0x72707A), Sun = Color.FromHex(0xFFE0B4), SunIntensity = 1.25f, SunPitch = 34f, SunYaw = 120f,
            Fog = Color.FromHex(0xF0D4B4), FogStart = 160f, FogEnd = 700f, Sea = Color.FromHex(0x2B7A9A),
        };
        return map;
    }

    /// <summary>
    /// The blocks between grid lines (road centre lines or land edges): each cell's rectangle, pulled back from
    /// every side that a straight road runs along by half that road's width. <paramref name="kindAt"/> names
    /// what fills cell (column i, row j).
    /// </summary>
    public static List<MapZone> GridZones(RoadMap map, float[] xs, float[] zs, Func<int, int, ZoneKind> kindAt)
    {
        var zones = new List<MapZone>();
        for (int j = 0; j < zs.Length - 1; j++)
            for (int i = 0; i < xs.Length - 1; i++)
            {
                float x0 = xs[i], x1 = xs[i + 1], z0 = zs[j], z1 = zs[j + 1];
                float midX = (x0 + x1) / 2, midZ = (z0 + z1) / 2;
                float l = RoadAlong(map, true, x0, midZ), r = RoadAlong(map, true, x1, midZ);
                float b = RoadAlong(map, false, z0, midX), t = RoadAlong(map, false, z1, midX);
                zones.Add(new MapZone(kindAt(i, j), x0 + l, z0 + b, x1 - r, z1 - t));
            }
        return zones;
    }

    /// <summary>Half the width of a straight road along the line x = at (or z = at) passing <paramref name="across"/>; 0 when none.</summary>
    static float RoadAlong(RoadMap map, bool vertical, float at, float across)
    {
        foreach (var road in map.Roads)
        {
            if (road.Via != null) continue;
            var a = map.Node(road.From).Position; var b = map.Node(road.To).Position;
            if (vertical && MathF.Abs(a.X - at) < 0.01f && MathF.Abs(b.X - at) < 0.01f && across > MathF.Min(a.Z, b.Z) && across < MathF.Max(a.Z, b.Z))
                return map.HalfRoadWidth(road);
            if (!vertical && MathF.Abs(a.Z - at) < 0.01f && MathF.Abs(b.Z - at) < 0.01f && across > MathF.Min(a.X, b.X) && across < MathF.Max(a.X, b.X))
                return map.HalfRoadWidth(road);
        }
        return 0f;
    }

    /// <summary>The map of a scene build index (3 or 5).</summary>
    public static RoadMap ForScene(int buildIndex) => buildIndex == 5 ? Coast() : City();
}
