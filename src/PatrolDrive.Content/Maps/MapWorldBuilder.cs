using System.Numerics;
using PatrolDrive.Content.Meshes;
using PatrolDrive.Content.Textures;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;
using W = PatrolDrive.Content.Maps.WorldMaterials;

namespace PatrolDrive.Content.Maps;

/// <summary>
/// Turns a <see cref="RoadMap"/> into the static world: ground or hills, the sea and its quay walls, roads with
/// their markings and zebra crossings, junctions, raised blocks with pavements, buildings, parks, the harbour,
/// the beach, street lights and trees. Everything is merged by area and material (see <see cref="StaticWorld"/>).
/// </summary>
public sealed class MapWorldBuilder
{
    const float RoadLift = 0.03f, JunctionLift = 0.035f, SeaLevel = -1.1f;
    const float LampSpacing = 34f;

    readonly RoadMap map;
    readonly StaticWorld world = new(160f);
    readonly Random rng;
    readonly List<(List<Vector3> line, float half)> countryRoads = new();
    readonly List<Vector3> lampSpots = new();
    /// <summary>What a car cannot drive through, noted as the world is laid out (see <see cref="MapPhysics"/>).</summary>
    readonly MapSolids solids = new();

    public MapWorldBuilder(RoadMap map)
    {
        this.map = map;
        rng = new Random(map.Seed);
        W.DefineLayers(world);
        foreach (var r in map.Roads)
            if (r.Via != null) countryRoads.Add((map.CentreLine(r, 3f), map.HalfRoadWidth(r)));
    }

    public int VertexCount => world.VertexCount;

    /// <summary>The world of a map as meshes, ready to be placed in a scene.</summary>
    public sealed record Baked(List<StaticWorld.Piece> World, List<StaticWorld.Piece> Sea, List<ParkedCar> Parked, MapSolids Solids = null);

    /// <summary>A patrol car standing somewhere for show: which body, where and facing which way.</summary>
    public readonly record struct ParkedCar(int Index, Vector3 Position, float Yaw);

    readonly List<ParkedCar> parked = new();

    /// <summary>Lays out and merges the whole world. Touches no scene, so it may run on a worker thread.</summary>
    public Baked Bake()
    {
        if (map.Terrain == null) FlatGround(); else Hills();
        foreach (var road in map.Roads) Road(road);
        foreach (var node in map.Nodes) Junction(node);
        foreach (var zone in map.Zones) Zone(zone);
        var sea = Sea();
        sea.Add(Clouds());
        return new Baked(world.Bake(map.Name), sea, parked, solids);
    }

    /// <summary>Creates the "World" object tree and the "Water" sea object in the scene being built.</summary>
    public static GameObject Instantiate(Baked baked)
    {
        var root = StaticWorld.Instantiate("World", baked.World);
        var cars = new GameObject("ParkedCars");
        for (int i = 0; i < baked.Parked.Count; i++)
        {
            var p = baked.Parked[i];
            Scenes.ShowroomCar.Build("Parked" + i, p.Index, p.Position, p.Yaw).transform.SetParent(cars.transform, true);
        }
        var water = new GameObject("Water");
        foreach (var piece in baked.Sea)
        {
            if (piece.Layer == "Clouds")
            {
                var clouds = new GameObject("Clouds");
                clouds.AddComponent<MeshFilter>().sharedMesh = piece.Meshes[0];
                clouds.AddComponent<MeshRenderer>().sharedMaterial = piece.Material;
                continue;
            }
            var part = new GameObject(piece.Layer, water.transform);
            part.AddComponent<MeshFilter>().sharedMesh = piece.Meshes[0];
            part.AddComponent<MeshRenderer>().sharedMaterial = piece.Material;
        }
        return root;
    }

    /// <summary>Bakes and places the world at once.</summary>
    public GameObject Build() => Instantiate(Bake());

    // ------------------------------------------------------------------ ground and sea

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
                // A flat-bottomed puff: a wide low drum narrowing to a rounded top.
                b.AddCylinder(off, w * 0.5f, w * 0.18f, 8, tint, true, w * 0.45f);
                b.AddCylinder(off + new Vector3(0, w * 0.18f, 0), w * 0.45f, w * 0.16f, 8, tint, true, w * 0.25f);
            }
        }
        return new StaticWorld.Piece("Clouds", "Clouds", W.CloudMaterial, b.ToMeshes(map.Name + "_Clouds"));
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

    // ------------------------------------------------------------------ roads

    /// <summary>How far a road stops short of a node: junctions get a square of plain asphalt, road ends none.</summary>
    float Setback(int node) => map.LinksAt(node).Count() >= 2 ? map.LaneWidth * 2f : 0f;

    void Road(RoadLink road)
    {
        var line = map.CentreLine(road, road.Via != null ? 3f : 6f);
        float half = map.HalfRoadWidth(road);
        float length = Length(line);
        float s0 = Setback(road.From), s1 = Setback(road.To);
        const float zebra = 4f;
        bool country = road.Via != null;
        float lift = RoadLift + (country ? 0.06f : 0f);
        if (!country && s0 > 0) Strip(Slice(line, s0, s0 + zebra), half, lift, WorldPictures.ZebraU0, WorldPictures.ZebraU1, 0f);
        if (!country && s1 > 0) Strip(Slice(line, length - s1 - zebra, length - s1), half, lift, WorldPictures.ZebraU0, WorldPictures.ZebraU1, 0f);
        float m0 = s0 + (country || s0 <= 0 ? 0 : zebra), m1 = length - s1 - (country || s1 <= 0 ? 0 : zebra);
        // Cut long roads into pieces so that each piece lands in the area it crosses.
        const float piece = 60f;
        for (float d = m0; d < m1 - 0.01f; d += piece)
            Strip(Slice(line, d, MathF.Min(m1, d + piece)), half, lift, WorldPictures.MarkedU0, WorldPictures.MarkedU1, d);
        if (country) CountryVerges(line, half);
        StreetLights(line, half, country, s0, length - s1);
    }

    void Strip(List<Vector3> part, float half, float lift, float u0, float u1, float vStart)
    {
        if (part.Count < 2) return;
        var mid = part[part.Count / 2];
        var b = world.For(W.Road, mid);
        b.AddStrip(part, -half, half, lift, Color.white, u0, u1, u0 == WorldPictures.ZebraU0 ? 1000f : WorldPictures.RoadPeriod, vStart);
    }

    /// <summary>A low kerb of stones and a gravel shoulder along the hill roads.</summary>
    void CountryVerges(List<Vector3> line, float half)
    {
        const float piece = 60f;
        float length = Length(line);
        for (float d = 0; d < length - 0.01f; d += piece)
        {
            var part = Slice(line, d, MathF.Min(length, d + piece));
            if (part.Count < 2) continue;
            var b = world.For(W.Plain, part[part.Count / 2]);
            b.AddStrip(part, -half - 1.2f, -half, 0.07f, Color.FromHex(0xB6AE9C), 0, 1, 10f);
            b.AddStrip(part, half, half + 1.2f, 0.07f, Color.FromHex(0xB6AE9C), 0, 1, 10f);
            b.AddStripWall(part, half + 1.2f, -0.6f, 0.07f, Color.FromHex(0x9A9282), true);
            b.AddStripWall(part, -half - 1.2f, -0.6f, 0.07f, Color.FromHex(0x9A9282), false);
        }
    }

    void StreetLights(List<Vector3> line, float half, bool country, float from, float to)
    {
        float length = to - from;
        if (length < 10f) return;
        int count = Math.Max(1, (int)(length / LampSpacing));
        float step = length / count;
        for (int i = 0; i < count; i++)
        {
            float d = from + step * (i + 0.5f);
            var (p, f) = PointAt(line, d);
            var right = new Vector3(f.Z, 0, -f.X);
            // Alternate sides on country roads; both sides in town.
            for (int side = -1; side <= 1; side += 2)
            {
                if (country && (i % 2 == 0) != (side > 0)) continue;
                var at = p + right * side * (half + (country ? 1.6f : 0.7f));
                at.Y = country ? p.Y + 0.05f : map.KerbHeight;
                if (!country && !OnBlock(at.X, at.Z)) continue;
                if (TooCloseToLamp(at)) continue;
                lampSpots.Add(at);
                // The arm reaches over the road: local +x must point back toward the centre line.
                float yaw = MathF.Atan2(-right.X * side, -right.Z * side) * Mathx.Rad2Deg - 90f;
                Props.StreetLight(world.For(W.Plain, at), world.For(W.Glow, at), at, yaw);
                solids.Post("lamp", at, 0.2f, 7.2f);
            }
        }
    }

    bool TooCloseToLamp(Vector3 at)
    {
        foreach (var s in lampSpots) if (Vector3.DistanceSquared(s, at) < 100f) return true;
        return false;
    }

    bool OnBlock(float x, float z)
    {
        foreach (var zone in map.Zones)
            if (zone.IsRaisedBlock && zone.Contains(x, z)) return true;
        return false;
    }

    void Junction(RoadNode node)
    {
        int links = map.LinksAt(node.Id).Count();
        if (links == 0) return;
        var p = node.Position;
        float s = map.LaneWidth * 2f;
        if (links >= 2 && !IsSummit(node))
        {
            var b = world.For(W.Road, p);
            float y = p.Y + JunctionLift;
            b.AddQuad(new(p.X - s, y, p.Z - s), new(p.X - s, y, p.Z + s), new(p.X + s, y, p.Z + s), new(p.X + s, y, p.Z - s),
                new(WorldPictures.PlainU0, 0), new(WorldPictures.PlainU0, 2 * s / WorldPictures.RoadPeriod),
                new(WorldPictures.PlainU1, 2 * s / WorldPictures.RoadPeriod), new(WorldPictures.PlainU1, 0), Color.white);
        }
        if (IsSummit(node)) Lookout(node);
        else if (links >= 3) TrafficLights(node);
    }

    /// <summary>Traffic lights on two opposite corners of a town junction, one pair showing green, the other red.</summary>
    void TrafficLights(RoadNode node)
    {
        float s = map.LaneWidth * 2f + 0.8f;
        var p = node.Position;
        // Corner south-west: arm reaches east over the east-west road; corner north-east: arm reaches west.
        var corners = new[] { (new Vector3(p.X - s, map.KerbHeight, p.Z - s), 0f), (new Vector3(p.X + s, map.KerbHeight, p.Z + s), 180f),
                              (new Vector3(p.X + s, map.KerbHeight, p.Z - s), -90f), (new Vector3(p.X - s, map.KerbHeight, p.Z + s), 90f) };
        int phase = (int)(MathF.Abs(p.X + p.Z) / 10f) % 2;
        for (int i = 0; i < corners.Length; i++)
        {
            var (at, yaw) = corners[i];
            if (!OnBlock(at.X, at.Z)) continue;
            int lit = (i < 2) == (phase == 0) ? 2 : 0;
            Props.TrafficLight(world.For(W.Plain, at), world.For(W.Glow, at), at, yaw, lit);
            solids.Post("lamp", at, 0.16f, 5.6f);
        }
    }

    bool IsSummit(RoadNode node) => node.Position.Y > 5f;

    /// <summary>The round parking place at the top of the hill, with a railing and a view over the bay.</summary>
    void Lookout(RoadNode node)
    {
        var p = node.Position;
        var b = world.For(W.Road, p);
        const int sides = 16; const float r = 17f;
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            // The rim lies on the hill (and on the roads where they come in), so the roads climb onto the
            // place instead of running under its edge.
            var e0 = OnGround(p + new Vector3(MathF.Sin(a0) * r, 0f, MathF.Cos(a0) * r), 0.12f);
            var e1 = OnGround(p + new Vector3(MathF.Sin(a1) * r, 0f, MathF.Cos(a1) * r), 0.12f);
            var c = p + new Vector3(0, 0.1f, 0);
            b.AddTriangle(c, e0, e1, new(0.5f, 0.5f), new(WorldPictures.PlainU0, 0), new(WorldPictures.PlainU1, 1), Color.white);
        }
        var plain = world.For(W.Plain, p);
        // Where each road comes in across the rim: the railing leaves the whole road width open there.
        var entries = new List<(float angle, float half)>();
        foreach (var link in map.LinksAt(node.Id))
        {
            var line = map.CentreLine(link, 1f);
            if (link.To == node.Id) line.Reverse();
            foreach (var q in line)
                if (new Vector2(q.X - p.X, q.Z - p.Z).Length() >= r) { entries.Add((MathF.Atan2(q.X - p.X, q.Z - p.Z), (map.HalfRoadWidth(link) + 1.5f) / r)); break; }
        }
        for (int i = 0; i < sides; i++)
        {
            float a = (i + 0.5f) * MathF.Tau / sides;
            bool onRoad = false;
            foreach (var (angle, half) in entries)
                if (MathF.Abs(Mathx.DeltaAngle(a * Mathx.Rad2Deg, angle * Mathx.Rad2Deg)) * Mathx.Deg2Rad < half + MathF.PI / sides) onRoad = true;
            if (onRoad) continue;
            var post = OnGround(p + new Vector3(MathF.Sin(a) * (r + 0.5f), 0f, MathF.Cos(a) * (r + 0.5f)), 0.05f);
            plain.At(post, a * Mathx.Rad2Deg);
            plain.AddBlock(Vector3.Zero, new Vector3(6.2f, 1.0f, 0.15f), Color.FromHex(0x6A6258));
            solids.Box("wall", post, new Vector3(6.2f, 1.0f, 0.3f), a * Mathx.Rad2Deg);
        }
        Props.Bench(world.For(W.Plain, p), Vector3.Lerp(p + new Vector3(0, 0.1f, 0), OnGround(p + new Vector3(4, 0, 10), 0.12f), 0.6f), 20f);
        Props.Bench(world.For(W.Plain, p), Vector3.Lerp(p + new Vector3(0, 0.1f, 0), OnGround(p + new Vector3(-5, 0, 10), 0.12f), 0.6f), -15f);
    }

    Vector3 OnGround(Vector3 at, float lift) => new(at.X, GroundHeight(at.X, at.Z) + lift, at.Z);

    // ------------------------------------------------------------------ zones

    void Zone(MapZone z)
    {
        switch (z.Kind)
        {
            case ZoneKind.City: Slab(z, Color.FromHex(0xD8D2C8)); CityBlock(z, tall: true); break;
            case ZoneKind.Houses: Slab(z, Color.FromHex(0xE0D8CA)); CityBlock(z, tall: false); break;
            case ZoneKind.Park: Park(z); break;
            case ZoneKind.Plaza: Slab(z, Color.FromHex(0xE6DCCB)); Plaza(z); break;
            case ZoneKind.Harbour: Harbour(z); break;
            case ZoneKind.Promenade: Slab(z, Color.FromHex(0xE6DCCB)); Promenade(z); break;
            case ZoneKind.Beach: Beach(z); break;
            default: Log.Warning($"map {map.Name}: zone kind \"{z.Kind}\" is not known; left empty"); break;
        }
    }

    /// <summary>A block raised to kerb height and paved: its edges are the pavements along the roads.</summary>
    void Slab(MapZone z, Color tint, string layer = W.Paving)
    {
        float h = map.KerbHeight;
        float w = z.MaxX - z.MinX, d = z.MaxZ - z.MinZ;
        // Cut into area-sized tiles so every area keeps its own part.
        float step = world.CellSize / 2;
        for (float x = z.MinX; x < z.MaxX - 0.01f; x += step)
            for (float zz = z.MinZ; zz < z.MaxZ - 0.01f; zz += step)
            {
                float tw = MathF.Min(step, z.MaxX - x), td = MathF.Min(step, z.MaxZ - zz);
                var c = new Vector3(x + tw / 2, h, zz + td / 2);
                world.For(layer, c).AddPlane(c, tw, td, tint, WorldPictures.PavingPeriod, Math.Max(1, (int)(MathF.Max(tw, td) / 20f)));
            }
        var kerb = world.For(W.Plain, new Vector3(z.MinX + w / 2, 0, z.MinZ + d / 2));
        kerb.AddBox(new Vector3(z.MinX + w / 2, h / 2 - 0.01f, z.MinZ + d / 2), new Vector3(w, h + 0.02f, d), Color.FromHex(0xB0ABA2), 1f, BoxFaces.Top | BoxFaces.Bottom);
    }

    void CityBlock(MapZone z, bool tall)
    {
        float setback = map.PavementWidth;
        float x0 = z.MinX + setback, x1 = z.MaxX - setback, z0 = z.MinZ + setback, z1 = z.MaxZ - setback;
        if (x1 - x0 < 10f || z1 - z0 < 10f) return;
        float depth = MathF.Min(tall ? 20f : 12f, MathF.Min(x1 - x0, z1 - z0) / 2f);
        // Front rows along the south and north sides span the whole width; the east and west rows fill between.
        Row(new Vector3(x0, 0, z0), new Vector3(x1, 0, z0), depth, 0f, tall);
        Row(new Vector3(x1, 0, z1), new Vector3(x0, 0, z1), depth, 180f, tall);
        Row(new Vector3(x0, 0, z1 - depth), new Vector3(x0, 0, z0 + depth), depth, 90f, tall);
        Row(new Vector3(x1, 0, z0 + depth), new Vector3(x1, 0, z1 - depth), depth, -90f, tall);
        // Trees along the kerbs between the lamps.
        foreach (var (a, b) in new[] { (new Vector3(z.MinX, 0, z.MinZ + 2.2f), new Vector3(z.MaxX, 0, z.MinZ + 2.2f)), (new Vector3(z.MinX, 0, z.MaxZ - 2.2f), new Vector3(z.MaxX, 0, z.MaxZ - 2.2f)),
                                        (new Vector3(z.MinX + 2.2f, 0, z.MinZ), new Vector3(z.MinX + 2.2f, 0, z.MaxZ)), (new Vector3(z.MaxX - 2.2f, 0, z.MinZ), new Vector3(z.MaxX - 2.2f, 0, z.MaxZ)) })
        {
            float len = Vector3.Distance(a, b);
            for (float d = 12f; d < len - 12f; d += 17f)
            {
                if (rng.NextDouble() < 0.3) continue;
                var p = Vector3.Lerp(a, b, d / len) + new Vector3(0, map.KerbHeight, 0);
                if (TooCloseToLamp(p)) continue;
                float scale = tall ? 0.62f + (float)rng.NextDouble() * 0.2f : 0.8f + (float)rng.NextDouble() * 0.3f;
                if (tall) Props.Tree(world.For(W.Plain, p), p, scale, rng);
                else Props.Palm(world.For(W.Plain, p), p, scale, rng);
                solids.Post("tree", p, (tall ? 0.25f : 0.3f) * scale, 3f);
            }
        }
    }

    /// <summary>Buildings side by side from <paramref name="a"/> to <paramref name="b"/>, their fronts facing the street on the right of a → b.</summary>
    void Row(Vector3 a, Vector3 b, float depth, float yaw, bool tall)
    {
        float len = Vector3.Distance(a, b);
        if (len < 6f) return;
        var dir = Vector3.Normalize(b - a);
        var inward = new Vector3(-dir.Z, 0, dir.X);
        float d = 0;
        while (d < len - 5f)
        {
            float w = MathF.Min(len - d, tall ? 14f + (float)rng.NextDouble() * 14f : 9f + (float)rng.NextDouble() * 6f);
            if (len - d - w < 7f) w = len - d;
            float gap = tall ? 0.4f : 2.5f;
            float dd = tall ? depth : MathF.Min(depth, 9f + (float)rng.NextDouble() * 3f);
            var centre = a + dir * (d + w / 2) + inward * (dd / 2) + new Vector3(0, map.KerbHeight, 0);
            // Downtown rises toward the middle of the map; the edges stay low.
            var mid = new Vector2((map.Land.X + map.Land.Z) / 2, (map.Land.Y + map.Land.W) / 2);
            float central = 1f - Math.Clamp(Vector2.Distance(new Vector2(centre.X, centre.Z), mid) / 260f, 0f, 1f);
            int floors = tall ? rng.Next(3, 8) + (int)(central * rng.Next(0, 16)) : rng.Next(2, 4);
            var size = new Vector3(w - gap, floors * 3f + (tall ? 0.6f : 0.3f), dd);
            // Towers of nine floors and more are often glass offices.
            bool office = tall && floors >= 9 && rng.NextDouble() < 0.55;
            var facade = world.For(office ? W.Glass : W.Facade, centre);
            var plain = world.For(W.Plain, centre);
            var tint = office ? Props.GlassTints[rng.Next(Props.GlassTints.Length)] : Props.WallColours[rng.Next(Props.WallColours.Length)];
            if (tall) Props.Building(facade, plain, centre, yaw, size, tint, rng);
            else Props.House(facade, plain, centre, yaw, size, Props.HouseColours[rng.Next(Props.HouseColours.Length)], rng);
            solids.Box("building", centre, size, yaw);
            d += w;
        }
    }

    void Park(MapZone z)
    {
        Slab(z, Color.FromHex(0x8DB466), W.Ground);
        // Cross paths, a fountain in the middle, benches and trees.
        var c = new Vector3((z.MinX + z.MaxX) / 2, map.KerbHeight + 0.02f, (z.MinZ + z.MaxZ) / 2);
        var paths = world.For(W.Paving, c);
        paths.AddPlane(c, z.MaxX - z.MinX, 4f, Color.FromHex(0xE0D4BC), WorldPictures.PavingPeriod, 4);
        paths.AddPlane(c, 4f, z.MaxZ - z.MinZ, Color.FromHex(0xE0D4BC), WorldPictures.PavingPeriod, 4);
        var plain = world.For(W.Plain, c);
        plain.At(c);
        plain.AddCylinder(Vector3.Zero, 6f, 0.6f, 14, Color.FromHex(0xC8C0B0));
        plain.AddCylinder(new Vector3(0, 0.55f, 0), 5.4f, 0.05f, 14, Color.FromHex(0x5AA0C8));
        plain.AddCylinder(Vector3.Zero, 0.6f, 2.2f, 8, Color.FromHex(0xC8C0B0));
        plain.AddCylinder(new Vector3(0, 2.2f, 0), 1.6f, 0.3f, 10, Color.FromHex(0xC8C0B0));
        solids.Box("wall", c, new Vector3(10.4f, 0.6f, 10.4f), 22.5f);
        for (int k = 0; k < 46; k++)
        {
            float x = z.MinX + 5 + (float)rng.NextDouble() * (z.MaxX - z.MinX - 10), zz = z.MinZ + 5 + (float)rng.NextDouble() * (z.MaxZ - z.MinZ - 10);
            if (MathF.Abs(x - c.X) < 5f || MathF.Abs(zz - c.Z) < 5f) continue;
            var p = new Vector3(x, map.KerbHeight, zz);
            float scale = 0.8f + (float)rng.NextDouble() * 0.6f;
            Props.Tree(world.For(W.Plain, p), p, scale, rng);
            solids.Post("tree", p, 0.25f * scale, 2.2f * scale);
        }
        for (int k = 0; k < 4; k++)
        {
            float a = k * MathF.PI / 2 + MathF.PI / 4;
            var p = c + new Vector3(MathF.Sin(a) * 10f, -0.02f, MathF.Cos(a) * 10f);
            Props.Bench(world.For(W.Plain, p), p, a * Mathx.Rad2Deg + 180f);
        }
    }

    void Plaza(MapZone z)
    {
        var c = new Vector3((z.MinX + z.MaxX) / 2, map.KerbHeight, (z.MinZ + z.MaxZ) / 2);
        var plain = world.For(W.Plain, c);
        // A civic building (the police headquarters) set back behind a square with a flag pole.
        float w = MathF.Min(46f, z.MaxX - z.MinX - 16f), d = MathF.Min(24f, (z.MaxZ - z.MinZ) / 2f - 6f);
        var hq = new Vector3(c.X, map.KerbHeight, z.MaxZ - map.PavementWidth - d / 2);
        Props.Building(world.For(W.Facade, hq), plain, hq, 180f, new Vector3(w, 12.6f, d), Color.FromHex(0xE4E0D8), rng);
        solids.Box("building", hq, new Vector3(w, 12.6f, d), 180f);
        plain.ResetTransform();
        plain.AddBlock(new Vector3(c.X, map.KerbHeight, hq.Z - d / 2 - 1.5f), new Vector3(w * 0.5f, 0.4f, 3f), Color.FromHex(0xC8C2B8));
        plain.AddBlock(new Vector3(c.X, map.KerbHeight + 12.6f, hq.Z), new Vector3(w * 0.3f, 3f, d * 0.5f), Color.FromHex(0x1F4E9A));
        var glow = world.For(W.Glow, c);
        glow.AddBox(new Vector3(c.X, map.KerbHeight + 14.1f, hq.Z - d * 0.25f - 0.05f), new Vector3(w * 0.26f, 1.6f, 0.1f), Color.FromHex(0xE8F0FF));
        plain.AddCylinder(new Vector3(c.X + 10, map.KerbHeight, c.Z - 4), 0.12f, 12f, 6, Color.FromHex(0xD0D0D0));
        plain.AddBox(new Vector3(c.X + 11.2f, map.KerbHeight + 11f, c.Z - 4), new Vector3(2.4f, 1.4f, 0.05f), Color.FromHex(0x2F6FD6));
        // Patrol cars parked nose-out in front of the headquarters, in marked bays.
        for (int k = 0; k < 3; k++)
        {
            var bay = new Vector3(c.X - 9f + k * 5.5f, map.KerbHeight, hq.Z - d / 2 - 9f);
            parked.Add(new ParkedCar(k * 3 % Cars.CarShapes.Count, bay, 180f + (k - 1) * 4f));
            plain.ResetTransform();
            plain.AddBox(bay + new Vector3(-2.75f, 0.01f, 0), new Vector3(0.15f, 0.02f, 5.5f), Color.white);
            if (k == 2) plain.AddBox(bay + new Vector3(2.75f, 0.01f, 0), new Vector3(0.15f, 0.02f, 5.5f), Color.white);
        }
        for (int k = 0; k < 8; k++)
        {
            var p = new Vector3(z.MinX + 8 + k * (z.MaxX - z.MinX - 16) / 7f, map.KerbHeight, c.Z - 14);
            if (k % 2 == 0) { Props.Tree(world.For(W.Plain, p), p, 0.7f, rng); solids.Post("tree", p, 0.18f, 1.6f); }
            else Props.Bench(world.For(W.Plain, p), p, 180f);
        }
    }

    void Harbour(MapZone z)
    {
        Slab(z, Color.FromHex(0xA8A6A0), W.Ground);
        float quayZ = z.MinZ;
        // Painted safety lines along the quay edge and the container lanes.
        var paint = world.For(W.Plain, new Vector3((z.MinX + z.MaxX) / 2, 0, quayZ));
        paint.AddBox(new Vector3((z.MinX + z.MaxX) / 2, map.KerbHeight + 0.01f, quayZ + 3f), new Vector3(z.MaxX - z.MinX - 4f, 0.02f, 0.3f), Color.FromHex(0xE8B73A));
        paint.AddBox(new Vector3((z.MinX + z.MaxX) / 2, map.KerbHeight + 0.01f, z.MaxZ - 25f), new Vector3(z.MaxX - z.MinX - 4f, 0.02f, 0.2f), Color.FromHex(0xECECE4));
        // Containers stacked in rows, cranes at the water's edge, bollards along the quay.
        for (float x = z.MinX + 10; x < z.MaxX - 14; x += 16f)
            for (int row = 0; row < 3; row++)
            {
                if (rng.NextDouble() < 0.25) continue;
                int stack = rng.Next(1, 4);
                solids.Box("container", new Vector3(x + 6, map.KerbHeight, z.MaxZ - 14 - row * 3.2f), new Vector3(12f, stack * 2.6f, 2.4f));
                for (int s = 0; s < stack; s++)
                {
                    var p = new Vector3(x + 6, map.KerbHeight + s * 2.6f, z.MaxZ - 14 - row * 3.2f);
                    Props.Container(world.For(W.Plain, p), p, 0f, Props.ContainerColours[rng.Next(Props.ContainerColours.Length)]);
                }
            }
        for (float x = z.MinX + 30; x < z.MaxX - 20; x += 90f)
        {
            var p = new Vector3(x, map.KerbHeight, quayZ + 12);
            Props.Crane(world.For(W.Plain, p), p, 0f, (x / 90f) % 2 < 1 ? Color.FromHex(0xE0A030) : Color.FromHex(0xC8473A));
            foreach (float lx in new[] { -6f, 6f })
                foreach (float lz in new[] { -5f, 5f })
                    solids.Box("crane", p + new Vector3(lx, 0, lz), new Vector3(1.2f, 28f, 1.2f));
        }
        var bollards = world.For(W.Plain, new Vector3((z.MinX + z.MaxX) / 2, 0, quayZ));
        for (float x = z.MinX + 4; x < z.MaxX - 2; x += 12f)
        {
            bollards.ResetTransform();
            bollards.AddCylinder(new Vector3(x, map.KerbHeight, quayZ + 1.2f), 0.3f, 0.7f, 6, Color.FromHex(0x2A2E36));
            solids.Post("bollard", new Vector3(x, map.KerbHeight, quayZ + 1.2f), 0.3f, 0.7f);
        }
        // Ships moored along the quay.
        for (float x = z.MinX + 50; x < z.MaxX - 40; x += 120f)
        {
            var p = new Vector3(x, SeaLevel - 0.2f, quayZ - 14f);
            Props.Boat(world.For(W.Plain, p), p, 90f, 44f, Color.FromHex(0x3A4E6A), rng);
        }
    }

    void Promenade(MapZone z)
    {
        for (float zz = z.MinZ + 8; zz < z.MaxZ - 4; zz += 20f)
        {
            var p = new Vector3((z.MinX + z.MaxX) / 2 + 0.8f, map.KerbHeight, zz);
            Props.Palm(world.For(W.Plain, p), p, 1.0f + (float)rng.NextDouble() * 0.3f, rng);
            solids.Post("tree", p, 0.3f, 3f);
        }
        solids.Box("wall", new Vector3(z.MaxX - 0.2f, map.KerbHeight, (z.MinZ + z.MaxZ) / 2), new Vector3(0.4f, 0.7f, z.MaxZ - z.MinZ));
        // A low sea wall rail between promenade and sand.
        var b = world.For(W.Plain, new Vector3(z.MaxX, 0, (z.MinZ + z.MaxZ) / 2));
        for (float zz = z.MinZ; zz < z.MaxZ; zz += 40f)
        {
            b.ResetTransform();
            b.AddBlock(new Vector3(z.MaxX - 0.2f, map.KerbHeight, zz + 20f), new Vector3(0.4f, 0.7f, 40f), Color.FromHex(0xE8E0D0));
        }
    }

    void Beach(MapZone z)
    {
        for (int k = 0; k < 26; k++)
        {
            float x = z.MinX + 6 + (float)rng.NextDouble() * 20f, zz = z.MinZ + 20 + (float)rng.NextDouble() * (z.MaxZ - z.MinZ - 40);
            var p = new Vector3(x, GroundHeight(x, zz), zz);
            Props.Umbrella(world.For(W.Plain, p), p, rng);
        }
        var lh = new Vector3(z.MaxX - 18f, 0f, z.MinZ + 14f);
        var rock = world.For(W.Plain, lh);
        rock.At(lh + new Vector3(0, SeaLevel - 1f, 0));
        rock.AddCylinder(Vector3.Zero, 12f, 2.2f, 9, Color.FromHex(0x8A847A), true, 8f);
        Props.Lighthouse(world.For(W.Plain, lh), world.For(W.Glow, lh), lh + new Vector3(0, SeaLevel + 1.2f, 0));
        solids.Post("wall", lh + new Vector3(0, SeaLevel - 1f, 0), 8f, 3.2f);
        solids.Post("building", lh + new Vector3(0, SeaLevel + 1.2f, 0), 2.8f, 19f);
        for (int k = 0; k < 5; k++)
        {
            var p = new Vector3(z.MaxX + 30 + k * 16f, SeaLevel - 0.1f, z.MinZ + 60 + k * 55f);
            Props.Boat(world.For(W.Plain, p), p, 20f + k * 50f, 9f + (float)rng.NextDouble() * 5f, Props.ContainerColours[rng.Next(Props.ContainerColours.Length)], rng);
        }
    }

    // ------------------------------------------------------------------ polyline helpers

    static float Length(List<Vector3> line)
    {
        float l = 0;
        for (int i = 0; i < line.Count - 1; i++) l += Vector3.Distance(line[i], line[i + 1]);
        return l;
    }

    /// <summary>The part of a line between two distances along it.</summary>
    public static List<Vector3> Slice(List<Vector3> line, float from, float to)
    {
        var result = new List<Vector3>();
        if (to <= from) return result;
        float d = 0;
        for (int i = 0; i < line.Count - 1; i++)
        {
            float seg = Vector3.Distance(line[i], line[i + 1]);
            float a = d, b = d + seg;
            if (b >= from && a <= to && seg > 0)
            {
                if (result.Count == 0) result.Add(Vector3.Lerp(line[i], line[i + 1], Math.Clamp((from - a) / seg, 0f, 1f)));
                if (b < to) result.Add(line[i + 1]);
                else { result.Add(Vector3.Lerp(line[i], line[i + 1], Math.Clamp((to - a) / seg, 0f, 1f))); break; }
            }
            d = b;
        }
        return result;
    }

    /// <summary>The point and flat forward direction at a distance along a line.</summary>
    public static (Vector3 point, Vector3 forward) PointAt(List<Vector3> line, float distance)
    {
        float d = 0;
        for (int i = 0; i < line.Count - 1; i++)
        {
            float seg = Vector3.Distance(line[i], line[i + 1]);
            if (d + seg >= distance || i == line.Count - 2)
            {
                var f = line[i + 1] - line[i]; f.Y = 0;
                return (Vector3.Lerp(line[i], line[i + 1], seg > 0 ? Math.Clamp((distance - d) / seg, 0f, 1f) : 0f), Mathx.SafeNormalize(f));
            }
            d += seg;
        }
        return (line[0], Vector3.UnitZ);
    }
}
