using System.Numerics;

namespace PatrolDrive.Game;

/// <summary>One lane of a road in the lane traffic: its centre line in the direction of travel and where it leads.</summary>
public sealed class TrafficLane
{
    public Vector3[] points = Array.Empty<Vector3>();
    /// <summary>The lanes a car at the end of this one may go on with.</summary>
    public LaneRef[] next = Array.Empty<LaneRef>();
    /// <summary>The junction at its end, for right of way (−1: none).</summary>
    public int junction = -1;
}

/// <summary>A road of the lane traffic: its lanes (both directions) and whether traffic may use it.</summary>
public sealed class TrafficRoad
{
    public TrafficLane[] lanes = Array.Empty<TrafficLane>();
    public bool open = true;
}

/// <summary>The roads of one map, as the lane traffic knows them.</summary>
public sealed class TrafficRoadMap
{
    public string name = "";
    public TrafficRoad[] roads = Array.Empty<TrafficRoad>();
}

/// <summary>A lane by road and lane index.</summary>
public readonly record struct LaneRef(int road, int lane);
