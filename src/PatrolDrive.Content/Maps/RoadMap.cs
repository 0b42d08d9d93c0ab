using System.Numerics;

namespace PatrolDrive.Content.Maps;

/// <summary>A junction or a road end: where roads meet. Position is the centre of the crossing.</summary>
public sealed record RoadNode(int Id, Vector3 Position);

/// <summary>
/// A two-way road from one node to another, optionally bending through <see cref="Via"/> points. Traffic keeps
/// right: the lanes of the direction From → To lie right of the centre line, the other direction's on the left.
/// </summary>
public sealed record RoadLink(int From, int To, Vector3[] Via = null, int LanesPerDirection = 2);

/// <summary>What fills a zone of a map.</summary>
public enum ZoneKind { City, Houses, Park, Plaza, Harbour, Promenade, Beach }

/// <summary>A rectangle of the map between the roads, and what fills it (town blocks, a park, the harbour, the beach).</summary>
public sealed record MapZone(ZoneKind Kind, float MinX, float MinZ, float MaxX, float MaxZ)
{
    /// <summary>Every zone but the beach is a block raised to kerb height: its edges are the kerbs and pavements.</summary>
    public bool IsRaisedBlock => Kind != ZoneKind.Beach;

    /// <summary>
    /// True when (x, z) lies in the zone grown by <paramref name="margin"/> metres on every side (shrunk when it
    /// is negative); the edges count as inside.
    /// </summary>
    public bool Contains(float x, float z, float margin = 0f)
        => x >= MinX - margin && x <= MaxX + margin && z >= MinZ - margin && z <= MaxZ + margin;
}

/// <summary>
/// One map as data: the road network, the ground and sea, zones, the look (light and fog), where the player's
/// car starts and the route the showcase camera flies. The builder turns this into objects; later the traffic
/// can walk the same network to put waypoints on every lane.
/// </summary>
public sealed class RoadMap
{
    public string Name = "";
    public int Seed = 1;
    public float LaneWidth = 3.5f;
    public float PavementWidth = 4f;
    public float KerbHeight = 0.15f;
    /// <summary>Steepest climb of a road (rise over run); hill roads are eased to stay within it.</summary>
    public float MaxGrade = 0.12f;
    /// <summary>Rectangle of dry land (x0, z0, x1, z1); the sea surrounds it.</summary>
    public Vector4 Land;
    public RoadNode[] Nodes = Array.Empty<RoadNode>();
    public RoadLink[] Roads = Array.Empty<RoadLink>();
    public MapZone[] Zones = Array.Empty<MapZone>();
    /// <summary>Nodes the showcase camera visits in order (and back to the first).</summary>
    public int[] CameraTour = Array.Empty<int>();
    public Vector3 SpawnPosition;
    public float SpawnYaw;
    public MapLook Look = new();
    /// <summary>Ground height away from the roads (hills); flat when absent. Roads override it near them.</summary>
    public Func<float, float, float> Terrain;

    public float HalfRoadWidth(RoadLink r) => r.LanesPerDirection * LaneWidth;

    public RoadNode Node(int id)
    {
        foreach (var n in Nodes) if (n.Id == id) return n;
        throw new KeyNotFoundException($"map {Name} has no road node {id}");
    }

    /// <summary>The centre line of a road from node to node through its bends, corners rounded.</summary>
    public List<Vector3> CentreLine(RoadLink r, float stepMetres = 4f)
    {
        var pts = new List<Vector3> { Node(r.From).Position };
        if (r.Via != null) pts.AddRange(r.Via);
        pts.Add(Node(r.To).Position);
        if (pts.Count == 2) return Subdivide(pts, stepMetres);
        var line = Smooth(pts, stepMetres);
        LimitGrade(line, MaxGrade);
        return line;
    }

    /// <summary>
    /// Eases the heights of a line so no step climbs or falls faster than <paramref name="grade"/>, keeping both
    /// ends where they are: a pass from each end, then the lower of the two (the road cuts into the hill rather
    /// than flying over it; the ground is shaped to the road afterwards).
    /// </summary>
    static void LimitGrade(List<Vector3> line, float grade)
    {
        int n = line.Count;
        var up = new float[n]; var down = new float[n];
        up[0] = line[0].Y;
        for (int i = 1; i < n; i++)
        {
            float run = Flat(line[i] - line[i - 1]);
            up[i] = Math.Clamp(line[i].Y, up[i - 1] - grade * run, up[i - 1] + grade * run);
        }
        down[n - 1] = line[n - 1].Y;
        for (int i = n - 2; i >= 0; i--)
        {
            float run = Flat(line[i + 1] - line[i]);
            down[i] = Math.Clamp(up[i], down[i + 1] - grade * run, down[i + 1] + grade * run);
        }
        for (int i = 0; i < n; i++) line[i] = new Vector3(line[i].X, down[i], line[i].Z);
    }

    static float Flat(Vector3 d) => MathF.Sqrt(d.X * d.X + d.Z * d.Z);

    /// <summary>
    /// The centre line of one lane, in the direction of travel. Lane 0 is next to the centre line; lanes of the
    /// From → To direction are on the right, the other direction (<paramref name="reverse"/>) on the left.
    /// </summary>
    public List<Vector3> LaneLine(RoadLink r, int lane, bool reverse, float stepMetres = 4f)
    {
        var centre = CentreLine(r, stepMetres);
        float offset = (lane + 0.5f) * LaneWidth;
        var lane3 = new List<Vector3>(centre.Count);
        for (int i = 0; i < centre.Count; i++)
            lane3.Add(centre[i] + Meshes.MeshBuilder.SideAt(centre, i) * (reverse ? -offset : offset));
        if (reverse) lane3.Reverse();
        return lane3;
    }

    /// <summary>
    /// Every lane of every road in its direction of travel: for each road, lanes 0 … n−1 of the From → To
    /// direction, then those of the way back. This is what traffic waypoints are laid on.
    /// </summary>
    public IEnumerable<(RoadLink road, int lane, bool reverse, List<Vector3> line)> Lanes(float stepMetres = 4f)
    {
        foreach (var road in Roads)
            for (int back = 0; back < 2; back++)
                for (int lane = 0; lane < road.LanesPerDirection; lane++)
                    yield return (road, lane, back == 1, LaneLine(road, lane, back == 1, stepMetres));
    }

    static List<Vector3> Subdivide(List<Vector3> pts, float step)
    {
        var a = pts[0]; var b = pts[1];
        int n = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, b) / step));
        var result = new List<Vector3>(n + 1);
        for (int i = 0; i <= n; i++) result.Add(Vector3.Lerp(a, b, (float)i / n));
        return result;
    }

    // Catmull-Rom through the control points, so bends are round and the road meets each node head-on.
    static List<Vector3> Smooth(List<Vector3> pts, float step)
    {
        var result = new List<Vector3> { pts[0] };
        for (int i = 0; i < pts.Count - 1; i++)
        {
            var p0 = pts[Math.Max(0, i - 1)]; var p1 = pts[i]; var p2 = pts[i + 1]; var p3 = pts[Math.Min(pts.Count - 1, i + 2)];
            int n = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(p1, p2) / step));
            for (int k = 1; k <= n; k++)
            {
                float t = (float)k / n, t2 = t * t, t3 = t2 * t;
                result.Add(k == n ? p2 : 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3));
            }
        }
        return result;
    }

    /// <summary>The links that meet at a node.</summary>
    public IEnumerable<RoadLink> LinksAt(int node)
    {
        foreach (var r in Roads) if (r.From == node || r.To == node) yield return r;
    }
}

/// <summary>Light, sky and fog of a map.</summary>
public sealed class MapLook
{
    public Engine.Core.Color SkyTop = Engine.Core.Color.FromHex(0x3A6FB0);
    public Engine.Core.Color SkyHorizon = Engine.Core.Color.FromHex(0xF4C58A);
    public Engine.Core.Color SkyGround = Engine.Core.Color.FromHex(0x6B7A88);
    public Engine.Core.Color Ambient = Engine.Core.Color.FromHex(0x6A6470);
    public Engine.Core.Color Sun = Engine.Core.Color.FromHex(0xFFD9A8);
    public float SunIntensity = 1.15f;
    /// <summary>Sun direction as pitch (down from the horizon) and yaw, in degrees.</summary>
    public float SunPitch = 28f, SunYaw = -35f;
    public Engine.Core.Color Fog = Engine.Core.Color.FromHex(0xE9C9A4);
    public float FogStart = 120f, FogEnd = 650f;
    public Engine.Core.Color Sea = Engine.Core.Color.FromHex(0x2C6F8F);
}
