using System.Numerics;

namespace PatrolDrive.Benchmarks;

/// <summary>
/// The layout both sides of a physics comparison build: a static ground of box tiles and a block of
/// raycast-suspension cars driving along +z, wrapped back before they reach the far edge. Another layout (the real
/// map, the real car) is another class of this shape.
/// </summary>
public sealed class CarsOnBoxGround
{
    public int Cars = 41;
    public int TilesPerSide = 20;          // 400 boxes
    public float TileSize = 10f;
    public float CarSpacing = 6f;
    /// <summary>Static trigger spheres along the lanes, like the waypoint markers of a map (the engine side only).</summary>
    public int Markers;

    public readonly CarTuning Car = new();

    public float Half => TilesPerSide * TileSize / 2f;

    public IEnumerable<(Vector3 center, Vector3 size)> Tiles()
    {
        for (int i = 0; i < TilesPerSide; i++)
            for (int j = 0; j < TilesPerSide; j++)
                yield return (new Vector3(-Half + (i + 0.5f) * TileSize, -0.5f, -Half + (j + 0.5f) * TileSize), new Vector3(TileSize, 1f, TileSize));
    }

    public IEnumerable<Vector3> CarStarts()
    {
        int perRow = (int)MathF.Ceiling(MathF.Sqrt(Cars));
        for (int k = 0; k < Cars; k++)
            yield return new Vector3((k % perRow - perRow / 2f) * CarSpacing, Car.RideHeight, (k / perRow - perRow / 2f) * CarSpacing * 1.5f);
    }

    public IEnumerable<Vector3> MarkerPositions()
    {
        int perRow = (int)MathF.Ceiling(MathF.Sqrt(Cars));
        for (int k = 0; k < Markers; k++)
        {
            float x = (k % perRow - perRow / 2f) * CarSpacing;
            float z = -Half + 20f + (k / perRow) * (2f * (Half - 20f) / MathF.Max(1, (Markers + perRow - 1) / perRow));
            yield return new Vector3(x, 1.0f, z);   // above the road, in the way of the car bodies
        }
    }

    /// <summary>Where a car that drove past the wrap line goes back to (same x, same height).</summary>
    public bool Wrap(ref Vector3 position)
    {
        float limit = Half - 20f;
        if (position.Z < limit) return false;
        position.Z -= 2f * limit;
        return true;
    }
}

/// <summary>A plain raycast-suspension car: a box body, four down rays, spring-damper, side grip, drive force.</summary>
public sealed class CarTuning
{
    public Vector3 BodySize = new(2f, 1f, 4f);
    public float Mass = 1200f;
    public float RideHeight = 1.1f;
    public float RayLength = 1.0f;
    public float Spring = 40000f;
    public float Damper = 4000f;
    public float SideGrip = 4000f;
    public float Drive = 3000f;
    public float TopSpeed = 12f;

    public readonly Vector3[] Wheels =
    {
        new(-0.9f, -0.5f, 1.5f), new(0.9f, -0.5f, 1.5f), new(-0.9f, -0.5f, -1.5f), new(0.9f, -0.5f, -1.5f),
    };

    /// <summary>The force one wheel puts on the body for a ray that met the ground at <paramref name="hitDistance"/>.</summary>
    public Vector3 WheelForce(float hitDistance, Vector3 pointVelocity, Vector3 up, Vector3 right, Vector3 forward, float speed)
    {
        float compression = RayLength - hitDistance;
        float springForce = MathF.Max(0f, Spring * compression - Damper * Vector3.Dot(pointVelocity, up));
        var f = up * springForce;
        f -= right * (Vector3.Dot(pointVelocity, right) * SideGrip);
        if (speed < TopSpeed) f += forward * (Drive / 4f);
        return f;
    }
}
