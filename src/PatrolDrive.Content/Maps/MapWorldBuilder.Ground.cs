using System.Numerics;
using PatrolDrive.Content.Meshes;
using PatrolDrive.Engine.Core;
using W = PatrolDrive.Content.Maps.WorldMaterials;

namespace PatrolDrive.Content.Maps;

// The ground under a map: the quay walls of a flat town, the hills and their forest, the beach's slope, the sea
// round the land and the clouds over it.
public sealed partial class MapWorldBuilder
{
    // The blocks and roads of a flat map cover all of its land, so it needs no ground beneath them: only the
    // quay walls where the land meets the sea.
    void FlatGround() => QuayWalls(map.Land, true, true, true, true);

    void QuayWalls(Vector4 l, bool west, bool south, bool east, bool north)
    {
        var wall = Color.FromHex(0x8A857C);
        void Wall(Vector3 a, Vector3 b)
        {
            var b0 = world.For(W.Plain, (a + b) / 2);
            b0.AddQuad(a + new Vector3(0, SeaLevel - 2f, 0), b + new Vector3(0, SeaLevel - 2f, 0), b + new Vector3(0, 0.15f, 0), a + new Vector3(0, 0.15f, 0), wall);
        }
        // Each wall faces out to sea; long walls are cut per area so they stay in their area's mesh.
        void Run(Vector3 from, Vector3 to)
        {
            int n = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(from, to) / 80f));
            for (int i = 0; i < n; i++) Wall(Vector3.Lerp(from, to, (float)i / n), Vector3.Lerp(from, to, (float)(i + 1) / n));
        }
        if (south) Run(new Vector3(l.Z, 0, l.Y), new Vector3(l.X, 0, l.Y));
        if (north) Run(new Vector3(l.X, 0, l.W), new Vector3(l.Z, 0, l.W));
        if (west) Run(new Vector3(l.X, 0, l.Y), new Vector3(l.X, 0, l.W));
        if (east) Run(new Vector3(l.Z, 0, l.W), new Vector3(l.Z, 0, l.Y));
    }

    /// <summary>
    /// The sea: four wide strips round the land (out past the fog), not one plane under it, so no pixel of the
    /// town is shaded twice and the sea sorts behind the streets. A beach on an edge lets the sea in over it.
    /// </summary>
    List<StaticWorld.Piece> Sea()
    {
        var pieces = new List<StaticWorld.Piece>();
        var l = map.Land;
        float x0 = l.X, z0 = l.Y, x1 = l.Z, z1 = l.W;
        foreach (var zone in map.Zones)
        {
            if (zone.Kind != ZoneKind.Beach) continue;
            if (zone.MaxX >= x1) x1 = MathF.Min(x1, zone.MinX + (zone.MaxX - zone.MinX) * 0.3f);
            if (zone.MinX <= x0) x0 = MathF.Max(x0, zone.MaxX - (zone.MaxX - zone.MinX) * 0.3f);
        }
        const float reach = 1400f;
        var material = W.WaterMaterial(map.Look.Sea);
        void Strip(string name, float ax, float az, float bx, float bz)
        {
            var b = new MeshBuilder();
            int nx = Math.Max(1, (int)((bx - ax) / 200f)), nz = Math.Max(1, (int)((bz - az) / 200f));
            float sx = (bx - ax) / nx, sz = (bz - az) / nz;
            for (int j = 0; j < nz; j++)
                for (int i = 0; i < nx; i++)
                {
                    float qa = ax + i * sx, qb = qa + sx, ra = az + j * sz, rb = ra + sz;
                    b.AddQuad(new(qa, SeaLevel, ra), new(qa, SeaLevel, rb), new(qb, SeaLevel, rb), new(qb, SeaLevel, ra), Color.white);
                }
            pieces.Add(new StaticWorld.Piece(name, name, material, b.ToMeshes($"{map.Name}_Water_{name}")));
        }
        Strip("South", x0 - reach, z0 - reach, x1 + reach, z0);
        Strip("North", x0 - reach, z1, x1 + reach, z1 + reach);
        Strip("West", x0 - reach, z0, x0, z1);
        Strip("East", x1, z0, x1 + reach, z1);
        return pieces;
    }

    /// <summary>Puffy low-poly clouds drifting high over the land and sea, lit softly from the sun's side.</summary>
    StaticWorld.Piece Clouds()
    {
        var b = new MeshBuilder();
        var l = map.Land;
        var centre = new Vector2((l.X + l.Z) / 2, (l.Y + l.W) / 2);
        var white = Color.FromHex(0xFFF6EC);
        for (int k = 0; k < 34; k++)
        {
            float a = (float)rng.NextDouble() * MathF.Tau, r = 150f + (float)rng.NextDouble() * 650f;
            var at = new Vector3(centre.X + MathF.Cos(a) * r, 110f + (float)rng.NextDouble() * 70f, centre.Y + MathF.Sin(a) * r);
            b.At(at, (float)rng.NextDouble() * 360f);
            int puffs = rng.Next(3, 7);
            for (int i = 0; i < puffs; i++)
            {
                float w = 14f + (float)rng.NextDouble() * 22f;
                var off = new Vector3((i - puffs / 2f) * w * 0.6f, (float)rng.NextDouble() * 5f, ((float)rng.NextDouble() - 0.5f) * 12f);
                var tint = Color.Lerp(white, Color.FromHex(0xF4D8C0), (float)rng.NextDouble() * 0.5f);
                // A flat-bottomed puff: a wide low drum narrowing to a rounded top. Clouds are only ever seen from
                // below, so the faces between the drums and on top are left out: 40 triangles a puff instead of 64,
                // each of which a software rasteriser would transform every frame.
                b.AddCylinder(off, w * 0.5f, w * 0.18f, CloudSides, tint, false, w * 0.45f);
                CloudBase(b, off, w * 0.5f, tint);
                b.AddCylinder(off + new Vector3(0, w * 0.18f, 0), w * 0.45f, w * 0.16f, CloudSides, tint, false, w * 0.25f);
            }
        }
        return new StaticWorld.Piece("Clouds", "Clouds", W.CloudMaterial, b.ToMeshes(map.Name + "_Clouds"));
    }

    const int CloudSides = 8;

    /// <summary>The flat underside of a puff's lower drum, facing down.</summary>
    static void CloudBase(MeshBuilder b, Vector3 centre, float radius, Color tint)
    {
        for (int i = 0; i < CloudSides; i++)
        {
            float a0 = i * MathF.Tau / CloudSides, a1 = (i + 1) * MathF.Tau / CloudSides;
            var p0 = centre + new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0)) * radius;
            var p1 = centre + new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1)) * radius;
            b.AddTriangle(centre, p1, p0, new(0.5f, 0.5f), new((i + 1f) / CloudSides, 0), new((float)i / CloudSides, 0), tint);
        }
    }

    /// <summary>Ground height at a point: the map's hills, pressed flat under and beside the country roads, sloping into the sea on the beach.</summary>
    public float GroundHeight(float x, float z)
    {
        float h = map.Terrain?.Invoke(x, z) ?? 0f;
        // On the beach the ground slopes down toward the sea, and on under it past the beach's seaward edge.
        foreach (var zone in map.Zones)
            if (zone.Kind == ZoneKind.Beach && x >= zone.MinX && z >= zone.MinZ && z <= zone.MaxZ)
                h = -0.05f - (x - zone.MinX) / MathF.Max(1f, zone.MaxX - zone.MinX) * 1.9f;
        float best = float.MaxValue, roadY = 0f, half = 0f;
        foreach (var (line, hw) in countryRoads)
        {
            var p = new Vector2(x, z);
            for (int i = 0; i < line.Count - 1; i++)
            {
                var a = new Vector2(line[i].X, line[i].Z); var b = new Vector2(line[i + 1].X, line[i + 1].Z);
                var ab = b - a; float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
                float d = Vector2.Distance(p, a + ab * t);
                if (d < best) { best = d; roadY = Mathx.Lerp(line[i].Y, line[i + 1].Y, t); half = hw; }
            }
        }
        if (best < half + 2.5f) return roadY - 0.08f;
        if (best < half + 16f) return Mathx.Lerp(roadY - 0.08f, h, Mathx.SmoothStep(0f, 1f, (best - half - 2.5f) / 13.5f));
        return h;
    }

    void Hills()
    {
        var l = map.Land;
        const float cell = 6f;
        int nx = (int)MathF.Ceiling((l.Z - l.X) / cell), nz = (int)MathF.Ceiling((l.W - l.Y) / cell);
        var hs = new float[(nx + 1) * (nz + 1)];
        for (int j = 0; j <= nz; j++)
            for (int i = 0; i <= nx; i++)
            {
                float x = MathF.Min(l.X + i * cell, l.Z), z = MathF.Min(l.Y + j * cell, l.W);
                float h = GroundHeight(x, z);
                // Flat ground sits just under the town's streets.
                hs[j * (nx + 1) + i] = MathF.Abs(h) < 0.05f ? -0.02f : h;
            }
        var grass = Color.FromHex(0x7FA65A); var dry = Color.FromHex(0xB4B070); var rock = Color.FromHex(0x9A9288);
        var sand = Color.FromHex(0xE8D6A6); var wetSand = Color.FromHex(0xC8B488);
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                float x0 = MathF.Min(l.X + i * cell, l.Z), x1 = MathF.Min(l.X + (i + 1) * cell, l.Z);
                float z0 = MathF.Min(l.Y + j * cell, l.W), z1 = MathF.Min(l.Y + (j + 1) * cell, l.W);
                if (Covered(x0, z0, x1, z1)) continue;
                float h00 = hs[j * (nx + 1) + i], h10 = hs[j * (nx + 1) + i + 1], h01 = hs[(j + 1) * (nx + 1) + i], h11 = hs[(j + 1) * (nx + 1) + i + 1];
                var a = new Vector3(x0, h00, z0); var b = new Vector3(x0, h01, z1); var c = new Vector3(x1, h11, z1); var d = new Vector3(x1, h10, z0);
                float avg = (h00 + h10 + h01 + h11) / 4f;
                float slope = (MathF.Max(MathF.Max(h00, h10), MathF.Max(h01, h11)) - MathF.Min(MathF.Min(h00, h10), MathF.Min(h01, h11))) / cell;
                bool onBeach = IsIn(ZoneKind.Beach, (x0 + x1) / 2, (z0 + z1) / 2);
                Color col;
                if (onBeach) col = Color.Lerp(sand, wetSand, Math.Clamp(-avg / 1.2f, 0f, 1f));
                else
                {
                    col = Color.Lerp(grass, dry, Math.Clamp(avg / 30f, 0f, 1f) * 0.7f + (float)rng.NextDouble() * 0.15f);
                    if (slope > 0.45f) col = Color.Lerp(col, rock, Math.Clamp((slope - 0.45f) * 2f, 0f, 1f));
                }
                var mid = (a + c) / 2;
                world.For(W.Ground, mid).AddQuad(a, b, c, d, new(x0 / 8f, z0 / 8f), new(x0 / 8f, z1 / 8f), new(x1 / 8f, z1 / 8f), new(x1 / 8f, z0 / 8f), col);
            }
        QuayWalls(l, true, true, false, true);
        // Forest on the hill, kept off the roads.
        for (int k = 0; k < 520; k++)
        {
            float x = l.X + 10 + (float)rng.NextDouble() * (-80f - l.X - 10), z = l.Y + 10 + (float)rng.NextDouble() * (l.W - l.Y - 20);
            if (DistanceToCountryRoad(x, z) < 12f || IsInAnyZone(x, z)) continue;
            var p = new Vector3(x, GroundHeight(x, z) - 0.1f, z);
            var b = world.For(W.Plain, p);
            float scale;
            if (rng.NextDouble() < 0.7) Props.Pine(b, p, scale = 0.9f + (float)rng.NextDouble() * 0.8f, rng);
            else Props.Tree(b, p, scale = 0.9f + (float)rng.NextDouble() * 0.5f, rng);
            solids.Post("tree", p, 0.25f * scale, 2.5f * scale);
        }
    }

    /// <summary>True when a ground cell lies wholly under a raised block or a straight street (never seen).</summary>
    bool Covered(float x0, float z0, float x1, float z1)
    {
        foreach (var zone in map.Zones)
            if (zone.IsRaisedBlock && zone.Contains(x0, z0) && zone.Contains(x1, z1)) return true;
        foreach (var road in map.Roads)
        {
            if (road.Via != null) continue;
            var a = map.Node(road.From).Position; var b = map.Node(road.To).Position;
            float h = map.HalfRoadWidth(road);
            float rx0 = MathF.Min(a.X, b.X) - h, rx1 = MathF.Max(a.X, b.X) + h, rz0 = MathF.Min(a.Z, b.Z) - h, rz1 = MathF.Max(a.Z, b.Z) + h;
            if (x0 >= rx0 && x1 <= rx1 && z0 >= rz0 && z1 <= rz1) return true;
        }
        return false;
    }

    float DistanceToCountryRoad(float x, float z)
    {
        float best = float.MaxValue;
        var p = new Vector2(x, z);
        foreach (var (line, half) in countryRoads)
            for (int i = 0; i < line.Count - 1; i++)
            {
                var a = new Vector2(line[i].X, line[i].Z); var b = new Vector2(line[i + 1].X, line[i + 1].Z);
                var ab = b - a; float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
                best = MathF.Min(best, Vector2.Distance(p, a + ab * t) - half);
            }
        return best;
    }

    bool IsIn(ZoneKind kind, float x, float z)
    {
        foreach (var zone in map.Zones)
            if (zone.Kind == kind && zone.Contains(x, z)) return true;
        return false;
    }

    bool IsInAnyZone(float x, float z)
    {
        foreach (var zone in map.Zones)
            if (zone.Contains(x, z, 6f)) return true;
        return false;
    }
}
