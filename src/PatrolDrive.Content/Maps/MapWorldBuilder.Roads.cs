using System.Numerics;
using PatrolDrive.Content.Meshes;
using PatrolDrive.Content.Textures;
using PatrolDrive.Engine.Core;
using W = PatrolDrive.Content.Maps.WorldMaterials;

namespace PatrolDrive.Content.Maps;

// The roads of a map and what stands along them: the asphalt strips with their markings and zebra crossings,
// the hill roads' verges, the junction squares, street lights and traffic lights, the lookout on the summit.
public sealed partial class MapWorldBuilder
{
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
}
