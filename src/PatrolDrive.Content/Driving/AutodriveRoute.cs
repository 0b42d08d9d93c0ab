using System.Numerics;
using PatrolDrive.Content.Maps;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Content.Driving;

/// <summary>
/// A closed loop through a map for the autopilot: the map's tour of junctions, driven in the lane next to the
/// centre line on the right-hand side of each road, with the lane ends cut back so the loop turns across the
/// junctions instead of running into them.
/// </summary>
public static class AutodriveRoute
{
    public static List<Vector3> FromMap(RoadMap map)
    {
        var route = new List<Vector3>();
        var tour = map.CameraTour;
        for (int i = 0; i < tour.Length; i++)
        {
            int a = tour[i], b = tour[(i + 1) % tour.Length];
            RoadLink link = null;
            foreach (var r in map.Roads)
                if ((r.From == a && r.To == b) || (r.From == b && r.To == a)) { link = r; break; }
            if (link == null) { Log.Warning($"autodrive: map {map.Name} has no road from node {a} to node {b}; the loop jumps across"); continue; }
            var lane = map.LaneLine(link, 0, link.From != a, 6f);
            float cut = map.LaneWidth * 2.5f;
            float length = 0f;
            for (int k = 0; k < lane.Count - 1; k++) length += Vector3.Distance(lane[k], lane[k + 1]);
            float along = 0f;
            for (int k = 0; k < lane.Count; k++)
            {
                if (k > 0) along += Vector3.Distance(lane[k - 1], lane[k]);
                if (along >= cut && along <= length - cut) route.Add(lane[k]);
            }
        }
        return route;
    }

    /// <summary>The map of a map scene number (1 the city, 2 the coast).</summary>
    public static RoadMap MapOf(int mapIndex) => mapIndex == 2 ? MapLibrary.Coast() : MapLibrary.City();
}
