using System.Numerics;
using PatrolDrive.Content.Maps;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Game;

namespace PatrolDrive.Content.Traffic;

/// <summary>
/// Lays a map's waypoint network out the way a map maker would with the ways' own editing operations: one way per
/// lane under "Ways", a point added per lane-line point (<see cref="Waypoints_Holder.checkRay"/>), the last point
/// of each way made a junction listing the first points of the lanes it leads to, then the network numbered
/// (<see cref="globalChangeName.ChangeNames"/>).
/// </summary>
public static class TrafficNetwork
{
    /// <summary>Spacing of the points along a lane, metres.</summary>
    public const float PointSpacing = 8f;
    /// <summary>Radius of a point's trigger.</summary>
    public const float PointRadius = 0.6f;

    /// <summary>Builds "Ways" under <paramref name="parent"/> from <paramref name="map"/>; returns the numbering component.</summary>
    public static globalChangeName Build(RoadMap map, Transform parent)
    {
        var graph = new LaneGraph(map, PointSpacing);
        var ways = new GameObject("Ways", parent);
        var names = ways.AddComponent<globalChangeName>();
        var template = PointTemplate();
        var holders = new List<Waypoints_Holder>(graph.Lanes.Count);
        foreach (var lane in graph.Lanes)
        {
            var go = new GameObject("way", ways.transform);
            go.transform.position = lane.Points[0];
            var holder = go.AddComponent<Waypoints_Holder>(h => { h.wayinst = template; h.showLines = true; h.color = lane.Reverse ? Color.cyan : Color.magenta; });
            foreach (var p in lane.Points) holder.checkRay(p);
            // Each point faces the next, so a car placed on it faces along the lane.
            for (int i = 0; i < holder.waypoints.Count; i++)
            {
                var a = lane.Points[i]; var b = lane.Points[Math.Min(i + 1, lane.Points.Count - 1)];
                if (i == lane.Points.Count - 1) a = lane.Points[i - 1];
                var d = b - a; d.Y = 0f;
                if (d.LengthSquared() > 1e-6f) holder.waypoints[i].transform.rotation = Mathx.LookRotation(Vector3.Normalize(d));
            }
            holders.Add(holder);
        }
        for (int i = 0; i < graph.Lanes.Count; i++)
        {
            var last = holders[i].waypoints[^1];
            foreach (int j in graph.Next[i]) last.Turns.Add(holders[j].waypoints[0]);
            last.isTurn = last.Turns.Count > 0;
            last.junction = graph.Lanes[i].ToNode;
        }
        names.ChangeNames();
        return names;
    }

    static GameObject template;

    /// <summary>The point template: a small trigger that only the spawn probes meet.</summary>
    static GameObject PointTemplate()
    {
        if (template != null) return template;
        var t = GameObject.CreateTemplate("waypoint");
        t.layer = TrafficLayers.Point;
        t.AddComponent<SphereCollider>(s => { s.isTrigger = true; s.radius = PointRadius; });
        t.AddComponent<Waypoint>();
        return template = t;
    }
}
