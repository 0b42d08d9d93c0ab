using System.Numerics;
using PatrolDrive.Content.Menu;
using PatrolDrive.Content.Meshes;
using PatrolDrive.Content.Ui;
using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Engine.UI;
using PatrolDrive.Game;

namespace PatrolDrive.Content.Maps;

/// <summary>
/// The stars of a map, laid on its roads from the map's data: one every stretch of each road, on alternating lanes,
/// and a bonus of big stars at the end of every dead-end road (the lookout, the quays), worth a detour. Also the
/// star counter, the pickup message and the rising "+N" on the map's screen.
/// </summary>
public static class StarPickups
{
    public const int MinimumPerMap = 30;
    public const int BonusValue = 5;
    const float Lift = 1.3f, Radius = 1.8f;

    public readonly record struct Spot(Vector3 Position, int Value);

    static readonly Lazy<Mesh> star = new(MakeStar, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Lists the star's mesh, so it goes to the GPU with the map.</summary>
    public static void AddTo(GpuUploadList list) => list.Add(star.Value);

    /// <summary>No star this close to the spawn point: the first stars are a short drive away.</summary>
    public const float ClearOfSpawn = 90f;

    /// <summary>Where the stars of <paramref name="map"/> go, and what each is worth; the same every time.</summary>
    public static List<Spot> Spots(RoadMap map)
    {
        var degree = new Dictionary<int, int>();
        foreach (var r in map.Roads) { degree[r.From] = degree.GetValueOrDefault(r.From) + 1; degree[r.To] = degree.GetValueOrDefault(r.To) + 1; }
        var spots = new List<Spot>();
        for (float spacing = 70f; ; spacing *= 0.8f)
        {
            spots.Clear();
            int k = 0;
            foreach (var road in map.Roads)
            {
                var line = map.LaneLine(road, 0, reverse: (k++ & 1) == 1, 2f);
                float length = Length(line);
                int n = Math.Max(1, (int)(length / spacing));
                for (int i = 0; i < n; i++)
                {
                    var at = At(line, length * (i + 0.5f) / n);
                    if (Vector3.Distance(at, map.SpawnPosition) >= ClearOfSpawn) spots.Add(new Spot(at + new Vector3(0, Lift, 0), 1));
                }
            }
            foreach (var (road, towardsTo) in DetourRoads(map, degree))
            {
                // Three big stars at the far end of the road: before a dead end, or at the map's far corner.
                var centre = map.CentreLine(road, 2f);
                if (!towardsTo) centre.Reverse();
                float l = Length(centre);
                for (int b = 0; b < 3; b++) spots.Add(new Spot(At(centre, Math.Max(0f, l - 12f - 7f * b)) + new Vector3(0, Lift, 0), BonusValue));
            }
            if (spots.Count >= MinimumPerMap || spacing < 5f) return spots;
        }
    }

    /// <summary>Places the stars and the map's star counter, pickup message and "+N".</summary>
    public static void Build(RoadMap map)
    {
        var canvas = UiKit.Canvas("StarCanvas", 5);
        var root = canvas.transform;
        // Under the map name and the fuel gauge, left-aligned with them.
        StarCounterUi.Build(root, "Stars", UiKit.TopLeft, new Vector2(32, -150));

        var message = UiKit.Element(root, "PickMessage", UiKit.Top, new Vector2(0, -160), new Vector2(600, 50));
        var messageText = message.AddComponent<Text>(t => { t.text = ""; t.fontSize = 34; t.fontStyle = FontStyle.Bold; t.color = StarCounterUi.StarGold; t.alignment = TextAnchor.MiddleCenter; t.raycastTarget = false; t.effect = TextEffect.Shadow; t.effectColor = new Color(0, 0, 0, 0.6f); t.effectDistance = new Vector2(2, -2); });
        message.AddComponent<DestroyAfter>(d => d.seconds = 1.6f);
        message.SetActive(false);
        var manager = new GameObject("PickUps").AddComponent<PickUpManager>(p => p.textPick = message);

        var rise = UiKit.Element(root, "PlusScore", UiKit.Top, new Vector2(0, -260), new Vector2(200, 60));
        var group = rise.AddComponent<CanvasGroup>();
        var riseText = rise.AddComponent<Text>(t => { t.text = "+1"; t.fontSize = 44; t.fontStyle = FontStyle.Bold; t.alignment = TextAnchor.MiddleCenter; t.raycastTarget = false; t.effect = TextEffect.Shadow; t.effectColor = new Color(0, 0, 0, 0.6f); t.effectDistance = new Vector2(2, -2); });
        var riser = rise.AddComponent<addScore>(a =>
        {
            a.cvs = group; a.tet = riseText; a.speedMove = 70f; a.speedAlpha = 1.1f;
            a.colors = new[] { StarCounterUi.StarGold, Color.FromHex(0xFFF2A0), Color.FromHex(0xFFB347) };
        });
        rise.SetActive(false);

        var chime = new GameObject("StarSound");
        var source = chime.AddComponent<AudioSource>(s => { s.playOnAwake = false; s.spatialBlend = 0f; s.volume = 0.8f; });
        var chimePlayer = chime.AddComponent<sfxPlay>(s => s.audios = source);

        var parent = new GameObject("Stars");
        int index = 0;
        foreach (var spot in Spots(map))
        {
            var go = new GameObject("Star" + index++, parent.transform);
            go.transform.position = spot.Position;
            float scale = spot.Value > 1 ? 1.6f : 1f;
            go.transform.localScale = new Vector3(scale, scale, scale);
            go.AddComponent<MeshFilter>().sharedMesh = star.Value;
            go.AddComponent<MeshRenderer>().sharedMaterial = WorldMaterials.GlowMaterial;
            go.AddComponent<SphereCollider>(c => { c.radius = Radius; c.isTrigger = true; });
            go.AddComponent<StarPickup>(p => { p.value = spot.Value; p.messages = manager; p.riser = riser; p.sound = chimePlayer; p.chime = MenuSounds.Star(); });
        }
    }

    /// <summary>
    /// The roads whose end is worth a detour: every dead end, or, on a map with fewer than two, the roads whose far
    /// ends lie farthest from the spawn point. Each with the direction that runs to that end.
    /// </summary>
    static List<(RoadLink road, bool towardsTo)> DetourRoads(RoadMap map, Dictionary<int, int> degree)
    {
        var roads = new List<(RoadLink, bool)>();
        foreach (var r in map.Roads)
        {
            if (degree[r.To] == 1) roads.Add((r, true));
            else if (degree[r.From] == 1) roads.Add((r, false));
        }
        if (roads.Count >= 2) return roads;
        var far = map.Roads
            .Select(r => (r, to: Vector3.Distance(map.Node(r.To).Position, map.SpawnPosition), from: Vector3.Distance(map.Node(r.From).Position, map.SpawnPosition)))
            .OrderByDescending(t => MathF.Max(t.to, t.from)).ThenBy(t => t.r.From).ThenBy(t => t.r.To)
            .Where(t => roads.All(x => x.Item1 != t.r))
            .Take(2 - roads.Count);
        foreach (var t in far) roads.Add((t.r, t.to >= t.from));
        return roads;
    }

    static float Length(List<Vector3> line)
    {
        float l = 0;
        for (int i = 1; i < line.Count; i++) l += Vector3.Distance(line[i - 1], line[i]);
        return l;
    }

    static Vector3 At(List<Vector3> line, float distance)
    {
        for (int i = 1; i < line.Count; i++)
        {
            float d = Vector3.Distance(line[i - 1], line[i]);
            if (distance <= d) return Vector3.Lerp(line[i - 1], line[i], d <= 0 ? 0 : distance / d);
            distance -= d;
        }
        return line[^1];
    }

    /// <summary>A five-pointed star standing upright, gold with a lighter face, a little thick so it reads edge-on.</summary>
    static Mesh MakeStar()
    {
        var b = new MeshBuilder();
        var gold = StarCounterUi.StarGold;
        var light = Color.FromHex(0xFFF0A0);
        const float outer = 0.8f, inner = 0.34f, half = 0.09f;
        var rim = new Vector3[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            rim[i] = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0);
        }
        var front = new Vector3(0, 0, -half - 0.06f);
        var back = new Vector3(0, 0, half + 0.06f);
        for (int i = 0; i < 10; i++)
        {
            var p = rim[i]; var q = rim[(i + 1) % 10];
            var pf = p + new Vector3(0, 0, -half); var qf = q + new Vector3(0, 0, -half);
            var pb = p + new Vector3(0, 0, half); var qb = q + new Vector3(0, 0, half);
            // Both faces rise to a ridge at the centre, and the rim joins them.
            b.AddTriangle(front, qf, pf, Vector2.Zero, Vector2.Zero, Vector2.Zero, light);
            b.AddTriangle(back, pb, qb, Vector2.Zero, Vector2.Zero, Vector2.Zero, light);
            b.AddQuad(pf, qf, qb, pb, gold);
        }
        return b.ToMeshes("star")[0];
    }
}
