namespace PatrolDrive.Content.Cars;

/// <summary>What the stretch of body from one station to the next is: painted metal, or glass in the greenhouse.</summary>
public enum BodySpan { Solid, Windscreen, Cabin, RearScreen }

/// <summary>
/// One cross-section of a body along its length (z, metres, rear negative): the height of its top (roof or
/// bonnet), the belt line where the windows start, the half-width at the shoulder and at the roof edge, and what
/// the body is from here to the next station.
/// </summary>
public readonly record struct BodyStation(float Z, float Top, float Belt, float HalfWidth, float RoofHalfWidth, BodySpan Next);

/// <summary>
/// The shape of one patrol car: its side profile as stations from the rear bumper to the nose, ground clearance,
/// axles and wheels, and its weight. The body, glass, colliders and the livery are all worked out from this.
/// </summary>
public sealed class CarShape
{
    public string Kind = "";
    public BodyStation[] Stations = Array.Empty<BodyStation>();
    /// <summary>Height of the underside above the ground.</summary>
    public float Bottom = 0.32f;
    public float FrontAxle = 1.4f, RearAxle = -1.4f;
    public float WheelRadius = 0.34f;
    public float TyreWidth = 0.24f;
    public float Mass = 1500f;
    /// <summary>A rear wing on the boot lid (sports cars).</summary>
    public bool Spoiler;
    /// <summary>Rails round a covered load bed (pickups).</summary>
    public bool BedRails;

    public float RearZ => Stations[0].Z;
    public float FrontZ => Stations[^1].Z;
    public float Length => FrontZ - RearZ;
    public float MaxHalfWidth => Stations.Max(s => s.HalfWidth);
    public float MaxTop => Stations.Max(s => s.Top);

    /// <summary>The profile at <paramref name="z"/>, in straight lines between the stations.</summary>
    public BodyStation At(float z)
    {
        if (z <= Stations[0].Z) return Stations[0] with { Z = z };
        for (int i = 1; i < Stations.Length; i++)
        {
            var a = Stations[i - 1]; var b = Stations[i];
            if (z > b.Z) continue;
            float t = (z - a.Z) / MathF.Max(1e-5f, b.Z - a.Z);
            return new BodyStation(z, a.Top + (b.Top - a.Top) * t, a.Belt + (b.Belt - a.Belt) * t,
                a.HalfWidth + (b.HalfWidth - a.HalfWidth) * t, a.RoofHalfWidth + (b.RoofHalfWidth - a.RoofHalfWidth) * t, a.Next);
        }
        return Stations[^1] with { Z = z };
    }

    /// <summary>The first and last z of the stretches of the given kind (NaN when the body has none).</summary>
    public (float from, float to) SpanRange(BodySpan kind)
    {
        float from = float.NaN, to = float.NaN;
        for (int i = 0; i < Stations.Length - 1; i++)
            if (Stations[i].Next == kind)
            {
                if (float.IsNaN(from)) from = Stations[i].Z;
                to = Stations[i + 1].Z;
            }
        return (from, to);
    }

    /// <summary>Height of the wheel-arch opening at <paramref name="z"/> (0 away from the wheels).</summary>
    public float ArchHeight(float z)
    {
        float best = 0f;
        foreach (float axle in new[] { FrontAxle, RearAxle })
        {
            float d = MathF.Abs(z - axle);
            float open = WheelRadius * 1.3f;
            if (d >= open) continue;
            float top = MathF.Min(2f * WheelRadius + 0.1f, At(axle).Belt - 0.1f);
            // A flat top over the tyre, sloping down to the body's underside at the arch ends.
            float inner = WheelRadius * 0.55f;
            float h = d <= inner ? top : top + (Bottom - top) * (d - inner) / (open - inner);
            best = MathF.Max(best, h);
        }
        return best;
    }
}
