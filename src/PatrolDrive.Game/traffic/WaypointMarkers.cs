using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Game;

/// <summary>
/// The editor markers of a waypoint network, shown over the map with the debug overlay: a cube of edge
/// <see cref="Waypoint.radius"/> per point in its colour, a larger ball-like marker (three times the radius,
/// red lowered by 0.5, green raised by 0.25) per junction point, and a thin bar in the way's colour between
/// consecutive points (and from the last to the first with <see cref="Waypoints_Holder.loopGizmos"/>).
/// </summary>
public sealed class WaypointMarkers : Behaviour
{
    static Mesh cube;

    protected override void Start()
    {
        cube ??= Cube();
        var ways = transform.Find("Ways");
        if (ways == null) { Log.Warning("waypoint markers: there is no \"Ways\" object to mark"); return; }
        var holder = new GameObject("WaypointMarkers");
        var mats = new Dictionary<Color, Material>();
        Material Mat(Color c) => mats.TryGetValue(c, out var m) ? m : mats[c] = new Material("marker") { unlit = true, color = c, noFog = true };
        for (int k = 0; k < ways.childCount; k++)
        {
            var way = ways.GetChild(k).gameObject.GetComponent<Waypoints_Holder>();
            if (way == null) continue;
            for (int i = 0; i < way.waypoints.Count; i++)
            {
                var p = way.waypoints[i];
                if (p == null) continue;
                if (way.colorizeWaypoints && i > 0) p.color = way.color;
                var c = p.isTurn ? new Color(p.color.r - 0.5f, p.color.g + 0.25f, p.color.b, p.color.a) : p.color;
                float size = p.isTurn ? 6f * p.radius : p.radius;
                Piece(holder.transform, p.transform.position, Quaternion.Identity, new Vector3(size), Mat(c));
                if (!way.showLines) continue;
                bool closing = i == way.waypoints.Count - 1;
                if (closing && !way.loopGizmos) continue;
                var next = way.waypoints[closing ? 0 : i + 1];
                if (next == null) continue;
                Bar(holder.transform, p.transform.position, next.transform.position, Mat(way.color));
            }
        }
    }

    static void Bar(Transform parent, Vector3 a, Vector3 b, Material mat)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-3f) return;
        Piece(parent, (a + b) / 2f, Mathx.LookRotation(d / len), new Vector3(0.12f, 0.12f, len), mat);
    }

    static void Piece(Transform parent, Vector3 at, Quaternion rot, Vector3 scale, Material mat)
    {
        var go = new GameObject("marker", parent);
        go.transform.SetPositionAndRotation(at + new Vector3(0, 0.3f, 0), rot);
        go.transform.localScale = scale;
        go.AddComponent<MeshFilter>().sharedMesh = cube;
        go.AddComponent<MeshRenderer>().sharedMaterial = mat;
    }

    /// <summary>A unit cube, faces wound clockwise seen from outside.</summary>
    static Mesh Cube()
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var t = new List<int>();
        Vector3[] axes = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var f in axes)
        {
            var u = MathF.Abs(f.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var w = Vector3.Cross(f, u);
            int s = v.Count;
            foreach (var (a, b) in new[] { (-1f, -1f), (-1f, 1f), (1f, 1f), (1f, -1f) })
            {
                v.Add((f + u * a + w * b) * 0.5f);
                n.Add(f);
            }
            t.AddRange(new[] { s, s + 1, s + 2, s, s + 2, s + 3 });
        }
        var mesh = new Mesh("marker-cube") { vertices = v.ToArray(), normals = n.ToArray() };
        mesh.triangles = t.ToArray();
        return mesh;
    }
}
