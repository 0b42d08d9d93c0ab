using System.Numerics;
using PatrolDrive.Game;

namespace PatrolDrive.Content.Maps;

/// <summary>
/// Where lane-driving cars go (the extra police cars of --extra-cars, the cars of the map benchmark): straight
/// stretches of the map's own lanes, cut short of the junctions at both ends. Lanes parallel to the player's are
/// used first, so the cars do not cross each other's paths at the junctions; crossing lanes are used only when
/// there are more cars than parallel lanes.
/// </summary>
public static class MapLayout
{
    /// <summary>Cruising speed of every lane-driving car, metres per second.</summary>
    public const float CruiseSpeed = LaneCruise.DefaultCruiseSpeed;
    /// <summary>How far short of a junction centre a stretch starts and ends.</summary>
    public const float JunctionMargin = 9f;
    /// <summary>Height above the lane line at which a car is placed; it drops onto its wheels.</summary>
    public const float DropHeight = 0.5f;

    /// <summary>Every straight stretch of <paramref name="map"/>'s lanes that is long enough to drive.</summary>
    public static List<LaneLoop> Stretches(RoadMap map)
    {
        var result = new List<LaneLoop>();
        foreach (var (_, _, _, line) in map.Lanes())
        {
            if (line.Count < 2) continue;
            var a = line[0]; var b = line[^1];
            var chord = b - a;
            chord.Y = 0f;
            float length = chord.Length();
            if (length < 2f * JunctionMargin + 20f) continue;
            var dir = chord / length;
            var loop = new LaneLoop(a, dir, length);
            bool straight = true;
            foreach (var p in line) if (loop.Off(p) > 0.3f) { straight = false; break; }
            if (!straight) continue;
            result.Add(new LaneLoop(a + dir * JunctionMargin, dir, length - 2f * JunctionMargin));
        }
        return result;
    }

    /// <summary>The stretch the player's car starts on: the one whose line passes closest to the spawn point.</summary>
    public static int NearestStretch(List<LaneLoop> stretches, Vector3 at, Vector3 heading)
    {
        int best = -1; float bestOff = float.MaxValue;
        for (int i = 0; i < stretches.Count; i++)
        {
            var s = stretches[i];
            float along = s.Along(at);
            if (along < -5f || along > s.Length + 5f || Vector3.Dot(s.Direction, heading) < 0.7f) continue;
            float off = s.Off(at);
            if (off < bestOff) { bestOff = off; best = i; }
        }
        return best;
    }

    /// <summary>
    /// Starts for <paramref name="count"/> further cars: parallel stretches first (spread over the map), then the
    /// others; a stretch takes a second car only when every stretch has one. Each start is a place on a stretch.
    /// </summary>
    public static List<(LaneLoop lane, float along)> Starts(List<LaneLoop> stretches, int playerStretch, Vector3 playerHeading, int count)
    {
        var parallel = new List<LaneLoop>();
        var crossing = new List<LaneLoop>();
        for (int i = 0; i < stretches.Count; i++)
        {
            if (i == playerStretch) continue;
            (MathF.Abs(Vector3.Dot(stretches[i].Direction, playerHeading)) > 0.98f ? parallel : crossing).Add(stretches[i]);
        }
        var order = new List<LaneLoop>();
        order.AddRange(Spread(parallel, Math.Min(count, parallel.Count)));
        if (order.Count < count) order.AddRange(Spread(crossing, Math.Min(count - order.Count, crossing.Count)));
        var starts = new List<(LaneLoop, float)>(count);
        if (order.Count == 0) return starts;
        for (int k = 0; k < count; k++)
        {
            var lane = order[k % order.Count];
            int slot = k / order.Count;
            // Staggered along the stretches, so the cars are not all abreast.
            float frac = 0.1f + 0.35f * ((k * 7) % 5) / 4f + 0.5f * (slot % 2);
            starts.Add((lane, lane.Length * (frac % 1f)));
        }
        return starts;
    }

    static IEnumerable<LaneLoop> Spread(List<LaneLoop> from, int n)
    {
        for (int k = 0; k < n; k++) yield return from[(int)((long)k * from.Count / n)];
    }
}
