using System.Numerics;
using PatrolDrive.Content.Maps;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Content.Traffic;

/// <summary>
/// A map's lanes as traffic drives them: each lane line cut back from the junctions at both ends, and for each
/// lane the lanes a car may go on with at its end. Keep right: straight on in the same lane, a right turn from
/// the outer lane into the outer lane, a left turn from the inner lane into the inner lane; a U-turn only at a
/// dead end.
/// </summary>
public sealed class LaneGraph
{
    /// <summary>How far from a junction's centre a lane stops (half a four-lane road and a little).</summary>
    public const float JunctionClear = 9f;

    public sealed record Lane(int Road, int Index, bool Reverse, int FromNode, int ToNode, int LanesPerDirection, List<Vector3> Points);

    public readonly List<Lane> Lanes = new();
    public readonly List<List<int>> Next = new();
    /// <summary>Lanes of each road, in the order of <see cref="RoadMap.Lanes"/>.</summary>
    public readonly List<List<int>> ByRoad = new();

    public LaneGraph(RoadMap map, float stepMetres)
    {
        var roadIndex = new Dictionary<RoadLink, int>();
        for (int i = 0; i < map.Roads.Length; i++) { roadIndex[map.Roads[i]] = i; ByRoad.Add(new List<int>()); }
        foreach (var (road, lane, reverse, line) in map.Lanes(stepMetres))
        {
            int r = roadIndex[road];
            int from = reverse ? road.To : road.From, to = reverse ? road.From : road.To;
            var a = map.Node(from).Position; var b = map.Node(to).Position;
            var pts = new List<Vector3>();
            foreach (var p in line)
                if (Flat(p - a) >= JunctionClear && Flat(p - b) >= JunctionClear) pts.Add(p);
            if (pts.Count < 2) continue;
            ByRoad[r].Add(Lanes.Count);
            Lanes.Add(new Lane(r, lane, reverse, from, to, road.LanesPerDirection, pts));
        }
        for (int i = 0; i < Lanes.Count; i++) Next.Add(Turns(i));
    }

    List<int> Turns(int i)
    {
        var inLane = Lanes[i];
        var inDir = Heading(inLane.Points[^2], inLane.Points[^1]);
        var keep = new List<int>(); var anyOther = new List<int>(); var back = new List<int>();
        for (int j = 0; j < Lanes.Count; j++)
        {
            var o = Lanes[j];
            if (o.FromNode != inLane.ToNode) continue;
            if (o.Road == inLane.Road) { back.Add(j); continue; }
            anyOther.Add(j);
            float turn = Mathx.DeltaAngle(inDir, Heading(o.Points[0], o.Points[1]));
            int outer = inLane.LanesPerDirection - 1, outOuter = o.LanesPerDirection - 1;
            bool fits = MathF.Abs(turn) < 35f ? o.Index == Math.Min(inLane.Index, outOuter)
                      : turn > 0f ? inLane.Index == outer && o.Index == outOuter
                      : inLane.Index == 0 && o.Index == 0;
            if (fits) keep.Add(j);
        }
        if (keep.Count > 0) return keep;
        // A lane that cannot keep to its side here (the inner lane where the road only turns right) takes the
        // turns it can; a dead end turns round.
        var sameIndex = anyOther.FindAll(j => Lanes[j].Index == inLane.Index);
        if (sameIndex.Count > 0) return sameIndex;
        if (anyOther.Count > 0) return anyOther;
        return back.FindAll(j => Lanes[j].Index == inLane.Index) is { Count: > 0 } b ? b : back;
    }

    static float Heading(Vector3 a, Vector3 b) => MathF.Atan2(b.X - a.X, b.Z - a.Z) * Mathx.Rad2Deg;
    static float Flat(Vector3 d) => MathF.Sqrt(d.X * d.X + d.Z * d.Z);
}
