using System.Numerics;
using PatrolDrive.Content.Meshes;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Content.Cars;

/// <summary>
/// Lofts a car body from its stations: a ring of seven points a side at every station (underside, sill,
/// flank, belt line, roof edge, roof) joined into flat-shaded panels. The painted skin goes to <see cref="Body"/>
/// with texture coordinates from <see cref="CarUvLayout"/> (each panel painted from the view it faces, so the
/// islands never overlap); window panes go to <see cref="Glass"/>; the underside, the wheel wells and the trim
/// go to <see cref="Details"/>; the inside of the shell and the cabin to <see cref="Interior"/>; lamps to
/// <see cref="Lamps"/>.
/// </summary>
public sealed class CarBodyBuilder
{
    public readonly MeshBuilder Body = new(), Glass = new(), Details = new(), Lamps = new(), Interior = new();
    /// <summary>The steering wheel in its own space (rim in the x-z plane, turning about y), placed by <see cref="SteeringWheelPose"/>.</summary>
    public readonly MeshBuilder SteeringWheel = new();

    public static readonly Color Trim = Color.FromHex(0x1C1E22);
    public static readonly Color Underside = Color.FromHex(0x141518);
    public static readonly Color Cabin = Color.FromHex(0x3A3D44);
    public static readonly Color Seat = Color.FromHex(0x25272C);
    public static readonly Color GlassTint = Color.FromHex(0x1E2B40);
    public static readonly Color Chrome = Color.FromHex(0xB9BEC6);
    public static readonly Color HeadLamp = Color.FromHex(0xFFF3D2);
    public static readonly Color TailLamp = Color.FromHex(0xD81E1E);
    public static readonly Color Indicator = Color.FromHex(0xFF9A1E);
    public static readonly Color BarRed = Color.FromHex(0xFF2A2A);
    public static readonly Color BarBlue = Color.FromHex(0x2F6BFF);

    const int RingPoints = 7;
    readonly CarShape shape;
    readonly List<float> zs = new();
    readonly List<Vector2[]> rings = new();
    readonly List<bool> raised = new();

    /// <summary>Builds the police light bar on the roof (civilian cars leave it off).</summary>
    public bool LightBar { get; init; } = true;

    public CarBodyBuilder(CarShape shape)
    {
        this.shape = shape;
        Stations();
    }

    /// <summary>The station positions: the profile's own plus the ends and corners of the wheel arches.</summary>
    void Stations()
    {
        var set = new List<float>();
        foreach (var s in shape.Stations) set.Add(s.Z);
        foreach (float axle in new[] { shape.FrontAxle, shape.RearAxle })
            foreach (float d in new[] { -1.3f, -0.55f, 0.55f, 1.3f })
            {
                float z = axle + d * shape.WheelRadius;
                if (z > shape.RearZ + 0.02f && z < shape.FrontZ - 0.02f) set.Add(z);
            }
        set.Sort();
        foreach (float z in set)
            if (zs.Count == 0 || z - zs[^1] > 0.015f) zs.Add(z);
        foreach (float z in zs)
        {
            var st = shape.At(z);
            float arch = shape.ArchHeight(z);
            float bottom = MathF.Max(shape.Bottom, arch);
            raised.Add(arch > shape.Bottom + 1e-3f);
            float sill = MathF.Min(MathF.Max(shape.Bottom + 0.12f, bottom + 0.02f), st.Belt - 0.02f);
            float c = MathF.Min(0.06f, (st.Top - st.Belt) * 0.5f);
            rings.Add(new[]
            {
                new Vector2(0f, bottom),
                new Vector2(st.HalfWidth - 0.08f, bottom),
                new Vector2(st.HalfWidth, sill),
                new Vector2(st.HalfWidth, st.Belt),
                new Vector2(st.RoofHalfWidth, st.Top - c),
                new Vector2(st.RoofHalfWidth - c, st.Top),
                new Vector2(0f, st.Top),
            });
        }
    }

    public void Build()
    {
        AddPanels();
        AddCaps();
        AddTrim();
        AddCabin();
        AddLampsAndBar();
    }

    static Vector3 P(Vector2 ring, float z, float side) => new(ring.X * side, ring.Y, z);

    BodySpan SpanAt(int interval) => shape.At((zs[interval] + zs[interval + 1]) * 0.5f).Next;

    void AddPanels()
    {
        for (int i = 0; i < zs.Count - 1; i++)
        {
            var span = SpanAt(i);
            bool arch = raised[i] || raised[i + 1];
            for (int s = 0; s < RingPoints - 1; s++)
            {
                bool glass = (s == 3 && span == BodySpan.Cabin) || (s >= 4 && (span == BodySpan.Windscreen || span == BodySpan.RearScreen));
                bool under = s == 0 || (s == 1 && arch);
                foreach (float side in new[] { 1f, -1f })
                {
                    var a0 = P(rings[i][s], zs[i], side); var a1 = P(rings[i][s + 1], zs[i], side);
                    var b0 = P(rings[i + 1][s], zs[i + 1], side); var b1 = P(rings[i + 1][s + 1], zs[i + 1], side);
                    if (under) { Plain(Details, a0, a1, b1, b0, Underside, i); continue; }
                    Skin(a0, a1, b1, b0, i, inside: !glass);
                }
            }
        }
        // Window panes span the profile's own stations (the arch stations in between would split them).
        for (int k = 0; k < shape.Stations.Length - 1; k++)
        {
            var span = shape.Stations[k].Next;
            float za = shape.Stations[k].Z, zb = shape.Stations[k + 1].Z;
            var ra = Ring(za); var rb = Ring(zb);
            if (span == BodySpan.Cabin)
                foreach (float side in new[] { 1f, -1f })
                    Pane(P(ra[3], za, side), P(ra[4], za, side), P(rb[4], zb, side), P(rb[3], zb, side), 0.07f, 0.06f);
            else if (span is BodySpan.Windscreen or BodySpan.RearScreen)
                Screen(ra, za, rb, zb);
        }
    }

    /// <summary>The ring of the body at a key station (no arch there).</summary>
    Vector2[] Ring(float z)
    {
        int best = 0;
        for (int i = 1; i < zs.Count; i++) if (MathF.Abs(zs[i] - z) < MathF.Abs(zs[best] - z)) best = i;
        return rings[best];
    }

    Vector3 AxisAt(int interval, Vector3 c)
    {
        var r = rings[interval];
        return new Vector3(0f, (r[0].Y + r[6].Y) * 0.5f, c.Z);
    }

    /// <summary>A point on the body's long axis level with <paramref name="c"/>'s station, for telling outside from inside.</summary>
    Vector3 Axis(Vector3 c)
    {
        var st = shape.At(c.Z);
        return new Vector3(0f, (shape.Bottom + st.Top) * 0.5f, c.Z);
    }

    /// <summary>A body panel: painted outside, the shell's dark inside facing in (unless a window is there).</summary>
    void Skin(Vector3 a, Vector3 b, Vector3 c, Vector3 d, int interval, bool inside)
    {
        Tri(a, b, c, interval, inside);
        Tri(a, c, d, interval, inside);
    }

    void Tri(Vector3 a, Vector3 b, Vector3 c, int interval, bool inside)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-9f) return;
        var centre = (a + b + c) / 3f;
        if (Vector3.Dot(n, centre - AxisAt(interval, centre)) < 0) (b, c) = (c, b);
        n = Mathx.SafeNormalize(Vector3.Cross(b - a, c - a));
        var view = CarUvLayout.ViewOf(n);
        Body.AddTriangle(a, b, c, CarUvLayout.Uv(view, a), CarUvLayout.Uv(view, b), CarUvLayout.Uv(view, c), Color.white);
        // The shell seen from inside the cabin; windows stay clear.
        if (inside) Interior.AddTriangle(a - n * 0.01f, c - n * 0.01f, b - n * 0.01f, Vector2.Zero, Vector2.Zero, Vector2.Zero, Cabin);
    }

    void Plain(MeshBuilder mb, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color col, int interval)
    {
        foreach (var (p, q, r) in new[] { (a, b, c), (a, c, d) })
        {
            var n = Vector3.Cross(q - p, r - p);
            if (n.LengthSquared() < 1e-9f) continue;
            var centre = (p + q + r) / 3f;
            if (Vector3.Dot(n, centre - AxisAt(interval, centre)) < 0) mb.AddTriangle(p, r, q, Vector2.Zero, Vector2.Zero, Vector2.Zero, col);
            else mb.AddTriangle(p, q, r, Vector2.Zero, Vector2.Zero, Vector2.Zero, col);
        }
    }

    /// <summary>A side window: the panel a..d shrunk by a frame and lifted off the skin.</summary>
    void Pane(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float alongMargin, float acrossMargin)
    {
        // a, b at one station, d, c at the next; u runs a→b (up the window), t runs a→d (along the car).
        float lu = MathF.Max(Vector3.Distance(a, b), 1e-3f), lt = MathF.Max(Vector3.Distance(a, d), 1e-3f);
        float mu = MathF.Min(acrossMargin / lu, 0.3f), mt = MathF.Min(alongMargin / lt, 0.3f);
        Vector3 At(float u, float t) => Vector3.Lerp(Vector3.Lerp(a, b, u), Vector3.Lerp(d, c, u), t);
        GlassQuad(At(mu, mt), At(1 - mu, mt), At(1 - mu, 1 - mt), At(mu, 1 - mt));
    }

    /// <summary>A windscreen or rear screen: one pane across the roof edges and the roof of both halves.</summary>
    void Screen(Vector2[] ra, float za, Vector2[] rb, float zb)
    {
        // The screen's cross-section: right roof edge, right roof corner, left roof corner, left roof edge.
        static Vector3[] Line(Vector2[] r, float z) => new[] { P(r[4], z, 1f), P(r[5], z, 1f), P(r[5], z, -1f), P(r[4], z, -1f) };
        var la = Line(ra, za); var lb = Line(rb, zb);
        float len = MathF.Max(Vector3.Distance((la[1] + la[2]) / 2, (lb[1] + lb[2]) / 2), 1e-3f);
        float mt = MathF.Min(0.07f / len, 0.3f);
        for (int k = 0; k < 3; k++)
        {
            float segLen = MathF.Max(Vector3.Distance(la[k], la[k + 1]), 1e-3f);
            float u0 = k == 0 ? MathF.Min(0.07f / segLen, 0.4f) : 0f, u1 = k == 2 ? 1f - MathF.Min(0.07f / segLen, 0.4f) : 1f;
            Vector3 At(float u, float t) => Vector3.Lerp(Vector3.Lerp(la[k], la[k + 1], u), Vector3.Lerp(lb[k], lb[k + 1], u), t);
            GlassQuad(At(u0, mt), At(u1, mt), At(u1, 1 - mt), At(u0, 1 - mt));
        }
    }

    void GlassQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        foreach (var (p, q, r) in new[] { (a, b, c), (a, c, d) })
        {
            var n = Vector3.Cross(q - p, r - p);
            if (n.LengthSquared() < 1e-9f) continue;
            var centre = (p + q + r) / 3f;
            bool flip = Vector3.Dot(n, centre - Axis(centre)) < 0;
            var nn = Mathx.SafeNormalize(flip ? -n : n) * 0.012f;
            if (flip) Glass.AddTriangle(p + nn, r + nn, q + nn, Vector2.Zero, Vector2.Zero, Vector2.Zero, GlassTint);
            else Glass.AddTriangle(p + nn, q + nn, r + nn, Vector2.Zero, Vector2.Zero, Vector2.Zero, GlassTint);
        }
    }

    /// <summary>The flat ends of the body: tail panel and nose, fanned from their middle.</summary>
    void AddCaps()
    {
        Cap(0, -1f);
        Cap(zs.Count - 1, 1f);
    }

    void Cap(int st, float facing)
    {
        var ring = rings[st];
        float z = zs[st];
        var pts = new List<Vector3>();
        for (int k = 0; k < RingPoints; k++) pts.Add(P(ring[k], z, 1f));
        for (int k = RingPoints - 2; k >= 1; k--) pts.Add(P(ring[k], z, -1f));
        var centre = Vector3.Zero;
        foreach (var p in pts) centre += p;
        centre /= pts.Count;
        var view = facing > 0 ? BodyView.Front : BodyView.Back;
        for (int k = 0; k < pts.Count; k++)
        {
            var a = pts[k]; var b = pts[(k + 1) % pts.Count];
            var n = Vector3.Cross(a - centre, b - centre);
            if (n.LengthSquared() < 1e-9f) continue;
            if (n.Z * facing < 0) (a, b) = (b, a);
            Body.AddTriangle(centre, a, b, CarUvLayout.Uv(view, centre), CarUvLayout.Uv(view, a), CarUvLayout.Uv(view, b), Color.white);
            Interior.AddTriangle(centre - Vector3.UnitZ * facing * 0.01f, b - Vector3.UnitZ * facing * 0.01f, a - Vector3.UnitZ * facing * 0.01f,
                Vector2.Zero, Vector2.Zero, Vector2.Zero, Cabin);
        }
    }

    /// <summary>Bumpers, grille, mirrors, exhausts and the body-type extras.</summary>
    void AddTrim()
    {
        float front = shape.FrontZ, rear = shape.RearZ, bottom = shape.Bottom;
        var f = shape.At(front - 0.12f); var r = shape.At(rear + 0.12f);
        var endF = rings[^1];
        float bumperH = MathF.Min(0.24f, endF[6].Y - bottom - 0.1f);
        Details.AddBox(new Vector3(0, bottom + 0.02f + bumperH / 2, front - 0.04f), new Vector3(2f * f.HalfWidth + 0.04f, bumperH, 0.2f), Trim);
        Details.AddBox(new Vector3(0, bottom + 0.02f + bumperH / 2, rear + 0.04f), new Vector3(2f * r.HalfWidth + 0.04f, bumperH, 0.2f), Trim);
        // Grille between the head lamps.
        float grilleTop = MathF.Min(endF[6].Y - 0.06f, bottom + bumperH + 0.24f);
        float grilleBottom = bottom + bumperH + 0.04f;
        if (grilleTop > grilleBottom + 0.04f)
            Details.AddBox(new Vector3(0, (grilleTop + grilleBottom) / 2, front + 0.005f), new Vector3(MathF.Min(0.8f, endF[1].X), grilleTop - grilleBottom, 0.02f), Trim);
        // Mirrors at the foot of the windscreen.
        var (_, wsEnd) = shape.SpanRange(BodySpan.Windscreen);
        if (!float.IsNaN(wsEnd))
        {
            var m = shape.At(wsEnd - 0.15f);
            foreach (float side in new[] { 1f, -1f })
            {
                Details.AddBox(new Vector3(side * (m.HalfWidth + 0.1f), m.Belt + 0.12f, wsEnd - 0.15f), new Vector3(0.12f, 0.13f, 0.18f), Trim);
                Details.AddBox(new Vector3(side * (m.HalfWidth + 0.03f), m.Belt + 0.06f, wsEnd - 0.12f), new Vector3(0.08f, 0.04f, 0.06f), Trim);
            }
        }
        // Exhausts, where the nitro flames come out.
        foreach (var p in ExhaustPoints(shape))
        {
            Details.Transform = Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(p + new Vector3(0, 0, 0.18f));
            Details.AddCylinder(Vector3.Zero, 0.05f, 0.24f, 8, Chrome);
            Details.ResetTransform();
        }
        // Side skirts under the doors.
        foreach (float side in new[] { 1f, -1f })
        {
            float z0 = shape.RearAxle + shape.WheelRadius * 1.35f, z1 = shape.FrontAxle - shape.WheelRadius * 1.35f;
            if (z1 > z0)
            {
                var mid = shape.At((z0 + z1) / 2);
                Details.AddBox(new Vector3(side * (mid.HalfWidth - 0.02f), bottom + 0.05f, (z0 + z1) / 2), new Vector3(0.08f, 0.1f, z1 - z0), Trim);
            }
        }
        if (shape.Spoiler)
        {
            var boot = shape.At(rear + 0.25f);
            float y = boot.Top + 0.16f;
            foreach (float x in new[] { -0.6f, 0.6f })
                Details.AddBox(new Vector3(x, boot.Top + 0.08f, rear + 0.28f), new Vector3(0.05f, 0.18f, 0.12f), Trim);
            Details.AddBox(new Vector3(0, y, rear + 0.26f), new Vector3(2f * boot.HalfWidth - 0.1f, 0.04f, 0.32f), Trim);
        }
        if (shape.BedRails)
        {
            var (bedEnd, _) = shape.SpanRange(BodySpan.RearScreen);
            var bed = shape.At((rear + bedEnd) / 2);
            float len = bedEnd - rear - 0.1f;
            foreach (float side in new[] { 1f, -1f })
                Details.AddBox(new Vector3(side * (bed.RoofHalfWidth - 0.04f), bed.Top + 0.05f, (rear + bedEnd) / 2), new Vector3(0.07f, 0.1f, len), Trim);
            Details.AddBox(new Vector3(0, bed.Top + 0.18f, bedEnd - 0.12f), new Vector3(2f * bed.RoofHalfWidth - 0.1f, 0.06f, 0.06f), Trim);
            foreach (float side in new[] { 1f, -1f })
                Details.AddBox(new Vector3(side * (bed.RoofHalfWidth - 0.08f), bed.Top + 0.09f, bedEnd - 0.12f), new Vector3(0.05f, 0.18f, 0.05f), Trim);
        }
        if (shape.Kind is "suv" or "pickup" or "van" or "crossover")
        {
            // A push bar on the nose.
            float top = MathF.Min(endF[6].Y + 0.05f, bottom + 0.75f);
            foreach (float x in new[] { -0.35f, 0.35f })
                Details.AddBox(new Vector3(x, (bottom + top) / 2, front + 0.1f), new Vector3(0.06f, top - bottom, 0.06f), Trim);
            Details.AddBox(new Vector3(0, top - 0.04f, front + 0.1f), new Vector3(0.82f, 0.06f, 0.06f), Trim);
            Details.AddBox(new Vector3(0, bottom + 0.3f, front + 0.1f), new Vector3(0.82f, 0.06f, 0.06f), Trim);
        }
    }

    /// <summary>The dashboard, steering wheel and seats, seen through the glass and from the driver's seat.</summary>
    void AddCabin()
    {
        var (wsFrom, wsTo) = shape.SpanRange(BodySpan.Windscreen);
        if (float.IsNaN(wsFrom)) return;
        var foot = shape.At(wsTo);
        float dashZ = wsFrom + (wsTo - wsFrom) * 0.35f;
        float belt = foot.Belt;
        float inner = foot.HalfWidth - 0.06f;
        Interior.AddBox(new Vector3(0, belt - 0.06f, dashZ + 0.2f), new Vector3(2f * inner, 0.2f, 0.5f), Seat);
        Interior.AddBox(new Vector3(0, belt + 0.04f, dashZ + 0.0f), new Vector3(2f * inner, 0.06f, 0.14f), Cabin);
        var seat = DriverSeat(shape);
        var (wheelCentre, _) = SteeringWheelPose(shape);
        // A rim of twelve segments, three spokes and the hub.
        const float rim = SteeringWheelRim;
        for (int k = 0; k < 12; k++)
        {
            SteeringWheel.Transform = Matrix4x4.CreateRotationY(k * MathF.Tau / 12f);
            SteeringWheel.AddBox(new Vector3(0, 0, rim), new Vector3(2f * rim * MathF.Tan(MathF.PI / 12f) + 0.01f, 0.035f, 0.035f), Trim);
        }
        foreach (float deg in new[] { 0f, 120f, 240f })
        {
            SteeringWheel.Transform = Matrix4x4.CreateRotationY(deg * Mathx.Deg2Rad);
            SteeringWheel.AddBox(new Vector3(0, 0, rim / 2f), new Vector3(0.03f, 0.02f, rim), Trim);
        }
        SteeringWheel.ResetTransform();
        SteeringWheel.AddCylinder(new Vector3(0, -0.02f, 0), 0.05f, 0.045f, 8, Chrome);
        Interior.ResetTransform();
        Interior.AddBox(wheelCentre + new Vector3(0, -0.05f, 0.16f), new Vector3(0.06f, 0.06f, 0.3f), Trim);
        // Gauges behind the wheel.
        Interior.AddBox(new Vector3(seat.X, belt + 0.08f, dashZ + 0.02f), new Vector3(0.36f, 0.08f, 0.04f), Color.FromHex(0x0D2A3A));
        // Front seats and a rear bench.
        float floorY = shape.Bottom + 0.15f;
        foreach (float x in new[] { seat.X, -seat.X })
        {
            Interior.AddBox(new Vector3(x, floorY + 0.2f, seat.Z - 0.1f), new Vector3(0.5f, 0.14f, 0.5f), Seat);
            Interior.AddBox(new Vector3(x, belt + 0.1f, seat.Z - 0.38f), new Vector3(0.5f, MathF.Max(0.3f, belt + 0.4f - floorY - 0.2f), 0.1f), Seat);
        }
        var (cabFrom, _) = shape.SpanRange(BodySpan.Cabin);
        if (!float.IsNaN(cabFrom) && seat.Z - cabFrom > 1.3f)
        {
            float benchZ = seat.Z - 1.0f;
            Interior.AddBox(new Vector3(0, floorY + 0.2f, benchZ), new Vector3(2f * inner - 0.2f, 0.14f, 0.5f), Seat);
            Interior.AddBox(new Vector3(0, belt + 0.08f, benchZ - 0.28f), new Vector3(2f * inner - 0.2f, MathF.Max(0.3f, belt + 0.35f - floorY - 0.2f), 0.1f), Seat);
        }
    }

    void AddLampsAndBar()
    {
        float front = shape.FrontZ, rear = shape.RearZ;
        var endF = rings[^1]; var endR = rings[0];
        float bumperTop = shape.Bottom + 0.26f;
        float hy = MathF.Max(shape.Bottom + 0.2f, MathF.Min(bumperTop + 0.14f, endF[6].Y - 0.08f));
        foreach (float side in new[] { 1f, -1f })
        {
            Lamps.AddBox(new Vector3(side * (endF[1].X - 0.2f), hy, front + 0.006f), new Vector3(0.3f, 0.11f, 0.02f), HeadLamp);
            Lamps.AddBox(new Vector3(side * (endF[1].X - 0.02f), hy, front - 0.06f), new Vector3(0.03f, 0.08f, 0.1f), Indicator);
        }
        float ty = MathF.Max(shape.Bottom + 0.2f, MathF.Min(endR[6].Y - 0.14f, endR[3].Y));
        foreach (float side in new[] { 1f, -1f })
            Lamps.AddBox(new Vector3(side * (endR[1].X - 0.16f), ty, rear - 0.006f), new Vector3(0.28f, 0.12f, 0.02f), TailLamp);
        if (!LightBar) return;
        // The light bar: a dark base and two lens halves, red on the left, blue on the right.
        var bar = LightBarCentre(shape);
        float half = LightBarHalfLength(shape);
        Details.AddBox(bar + new Vector3(0, 0.025f, 0), new Vector3(2f * half + 0.08f, 0.05f, 0.32f), Trim);
        foreach (float x in new[] { -0.6f, 0.6f })
            Details.AddBox(new Vector3(x * half, bar.Y - 0.01f, bar.Z), new Vector3(0.06f, 0.04f, 0.34f), Trim);
        Lamps.AddBox(bar + new Vector3(-half / 2 - 0.01f, 0.11f, 0), new Vector3(half - 0.02f, 0.12f, 0.26f), BarRed);
        Lamps.AddBox(bar + new Vector3(half / 2 + 0.01f, 0.11f, 0), new Vector3(half - 0.02f, 0.12f, 0.26f), BarBlue);
        Lamps.AddBox(bar + new Vector3(0, 0.11f, 0), new Vector3(0.04f, 0.13f, 0.27f), Trim);
    }

    /// <summary>The middle of the light bar's base, on the roof.</summary>
    public static Vector3 LightBarCentre(CarShape shape)
    {
        var (from, to) = shape.SpanRange(BodySpan.Cabin);
        float z = float.IsNaN(from) ? 0f : MathF.Min(from + 0.9f, (from + to) / 2f);
        if (shape.Kind is "van" or "minibus") z = to - 0.5f;
        return new Vector3(0, shape.At(z).Top, z);
    }

    public static float LightBarHalfLength(CarShape shape)
        => MathF.Min(0.62f, shape.At(LightBarCentre(shape).Z).RoofHalfWidth - 0.06f);

    /// <summary>Where the two exhaust tips are (left, right).</summary>
    public static Vector3[] ExhaustPoints(CarShape shape)
    {
        float y = shape.Bottom + 0.06f, z = shape.RearZ - 0.06f;
        float x = MathF.Min(0.5f, shape.At(shape.RearZ).HalfWidth - 0.3f);
        return new[] { new Vector3(-x, y, z), new Vector3(x, y, z) };
    }

    public const float SteeringWheelRim = 0.19f;

    /// <summary>Where the steering wheel's centre is and how it leans back toward the driver (its y axis points at them).</summary>
    public static (Vector3 centre, Quaternion lean) SteeringWheelPose(CarShape shape)
    {
        var (wsFrom, wsTo) = shape.SpanRange(BodySpan.Windscreen);
        if (float.IsNaN(wsFrom)) { wsFrom = 0.5f; wsTo = 1.2f; }
        var foot = shape.At(wsTo);
        float dashZ = wsFrom + (wsTo - wsFrom) * 0.35f;
        var seat = DriverSeat(shape);
        return (new Vector3(seat.X, foot.Belt + 0.04f, dashZ - 0.12f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f + 0.45f));
    }

    /// <summary>The driver's eye: left-hand drive, behind the wheel, under the roof.</summary>
    public static Vector3 DriverSeat(CarShape shape)
    {
        var (wsFrom, _) = shape.SpanRange(BodySpan.Windscreen);
        if (float.IsNaN(wsFrom)) wsFrom = 0.5f;
        var st = shape.At(wsFrom - 0.7f);
        float y = MathF.Min(st.Belt + 0.36f, st.Top - 0.14f);
        return new Vector3(-st.HalfWidth * 0.42f, y, wsFrom - 0.7f);
    }

    /// <summary>
    /// One wheel in its own space (axle along x, centre at the origin): a twelve-sided tyre and a rim with
    /// spokes on the outer face, <paramref name="outward"/> +1 for the right-hand wheels, −1 for the left.
    /// </summary>
    public static MeshBuilder Wheel(CarShape shape, float outward)
    {
        var mb = new MeshBuilder();
        float r = shape.WheelRadius, w = shape.TyreWidth;
        var onSide = Matrix4x4.CreateRotationZ(-outward * MathF.PI / 2f);
        mb.Transform = onSide * Matrix4x4.CreateTranslation(-outward * w / 2f, 0, 0);
        mb.AddCylinder(Vector3.Zero, r, w, 12, Color.FromHex(0x1A1B1E));
        mb.Transform = onSide * Matrix4x4.CreateTranslation(outward * (w / 2f - 0.005f), 0, 0);
        mb.AddCylinder(Vector3.Zero, r * 0.64f, 0.02f, 12, Chrome);
        mb.Transform = onSide * Matrix4x4.CreateTranslation(outward * (w / 2f + 0.012f), 0, 0);
        mb.AddCylinder(Vector3.Zero, r * 0.2f, 0.025f, 8, Color.FromHex(0x5A5E66));
        for (int k = 0; k < 5; k++)
        {
            float a = k * MathF.Tau / 5f;
            mb.Transform = Matrix4x4.CreateRotationX(a) * Matrix4x4.CreateTranslation(outward * (w / 2f + 0.018f), 0, 0);
            mb.AddBox(new Vector3(0, r * 0.4f, 0), new Vector3(0.015f, r * 0.4f, 0.05f), Color.FromHex(0x3A3D44));
        }
        mb.ResetTransform();
        return mb;
    }

    /// <summary>
    /// The car as one untextured mesh for far away (the lamps stay their own mesh): the body coloured at each corner
    /// from <paramref name="livery"/>, the trim, the windows as opaque tinted panes and the wheels of
    /// <see cref="FarWheel"/> at <paramref name="wheelCentres"/> (front left, front right, rear left, rear right).
    /// Call after <see cref="Build"/>.
    /// </summary>
    public MeshBuilder FarCar(Texture2D livery, IReadOnlyList<Vector3> wheelCentres)
    {
        var far = new MeshBuilder();
        far.Append(Body, Matrix4x4.Identity);
        if (livery is not null)
        {
            // Each corner takes the livery a little inside its triangle, so no colour leaks in from a neighbouring
            // island of the unwrap.
            var t = Body.Triangles;
            for (int i = 0; i + 2 < t.Count; i += 3)
            {
                var centre = (Body.Uvs[t[i]] + Body.Uvs[t[i + 1]] + Body.Uvs[t[i + 2]]) / 3f;
                for (int k = 0; k < 3; k++)
                {
                    var uv = Vector2.Lerp(Body.Uvs[t[i + k]], centre, 0.3f);
                    var c = livery.GetPixelBilinear(uv.X, uv.Y);
                    far.Colors[t[i + k]] = new Color(c.r, c.g, c.b, 1f);
                }
            }
        }
        far.Append(Details, Matrix4x4.Identity);
        int glassFrom = far.VertexCount;
        far.Append(Glass, Matrix4x4.Identity);
        // The glass lets a little of the dark cabin through.
        var pane = Color.Lerp(GlassTint, Cabin, 0.14f);
        for (int i = glassFrom; i < far.VertexCount; i++) far.Colors[i] = pane;
        for (int k = 0; k < wheelCentres.Count; k++)
            far.Append(FarWheel(shape, k % 2 == 0 ? -1f : 1f), Matrix4x4.CreateTranslation(wheelCentres[k]));
        return far;
    }

    /// <summary>
    /// The wheel as seen from afar: an eight-sided tyre, without rim, hub or spokes (a sixth of the triangles of
    /// <see cref="Wheel"/>; past the far distance the rim is two or three pixels across).
    /// </summary>
    public static MeshBuilder FarWheel(CarShape shape, float outward)
    {
        var mb = new MeshBuilder();
        float r = shape.WheelRadius, w = shape.TyreWidth;
        mb.Transform = Matrix4x4.CreateRotationZ(-outward * MathF.PI / 2f) * Matrix4x4.CreateTranslation(-outward * w / 2f, 0, 0);
        mb.AddCylinder(Vector3.Zero, r, w, 8, Color.FromHex(0x1A1B1E));
        mb.ResetTransform();
        return mb;
    }
}
