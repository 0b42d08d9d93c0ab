/*
 * Loads scenes on a ContentBed and reads what they hold: texts in the language of the run, a map's
 * renderers and camera, and the bytes a running scene allocates. The road tests need no scene;
 * they take a RoadMap through MapNamed or straight from MapLibrary and measure its centre lines,
 * lanes, links, spawn point and autodrive route. Static settings such as Config.SelectedMap are
 * set before LoadSceneNow, and some frames run before the checks so that components have started.
 */
using System.Numerics;
using PatrolDrive.Content;
using PatrolDrive.Content.Maps;
using PatrolDrive.Content.Scenes;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Engine.UI;

namespace PatrolDrive.Game.Tests.Content;

/// <summary>What each scene carries, in both languages, and what the map data promises the later driving.</summary>
public class SceneContentTests
{
    /// <summary>
    /// Six build indices times two locales give twelve cases. The index also picks the expected
    /// name from GameContent.SceneNames, so that array has to stay in build order.
    /// </summary>
    public static TheoryData<int, string> ScenesAndLanguages()
    {
        var data = new TheoryData<int, string>();
        for (int i = 0; i <= 5; i++) { data.Add(i, "en"); data.Add(i, "zh_CN.UTF-8"); }
        return data;
    }

    [Theory]
    [MemberData(nameof(ScenesAndLanguages))]
    public void EverySceneBuildsCleanlyAndShowsItsTextsInTheLanguageOfTheRun(int index, string locale)
    {
        using var bed = new ContentBed(locale);
        // The loading scene works towards the selected map, so the choice has to be in place
        // before the load.
        Config.SelectedMap = GameContent.Map1;
        bed.Rt.LoadSceneNow(index);
        bed.Frames(3);
        Assert.Empty(bed.Problems);
        Assert.Equal(GameContent.SceneNames[index], bed.Rt.ActiveScene.name);

        bool chinese = locale.StartsWith("zh");
        var texts = bed.Rt.FindObjectsOfType<LanguageTextComponent>();
        Assert.NotEmpty(texts);
        foreach (var t in texts)
        {
            // Both languages are required whatever the locale, so a gap shows up even in the run
            // that does not display it.
            Assert.False(string.IsNullOrEmpty(t.ChineseText) || string.IsNullOrEmpty(t.EnglishText), $"\"{t.gameObject.name}\" lacks a language");
            // An asterisk in a stored text marks a line break: "A*B" is shown as A, a new line,
            // then B.
            Assert.Equal((chinese ? t.ChineseText : t.EnglishText).Replace("*", "\n"), t.mText.text);
        }
    }

    [Theory]
    [InlineData(GameContent.Map1)]
    [InlineData(GameContent.Map2)]
    public void AMapIsALandscapeWithinTheDrawBudget(int index)
    {
        using var bed = new ContentBed();
        // The budget is the map's own: town cars come and go and have a count of their own.
        PatrolDrive.Content.Traffic.TrafficOptions.MaxCount = 0;
        bed.Rt.LoadSceneNow(index);
        bed.Frames(2);
        var renderers = bed.Rt.FindObjectsOfType<MeshRenderer>();
        // The lower bound catches a map that came out nearly empty, the upper one is the draw
        // budget.
        Assert.InRange(renderers.Length, 20, 300);
        foreach (var r in renderers)
        {
            // The officer at the wheel bends a mesh of its own.
            var mesh = r is PatrolDrive.Engine.Animation.SkinnedMeshRenderer skinned ? skinned.sharedMesh : r.GetComponent<MeshFilter>().sharedMesh;
            // A renderer without a mesh still counts towards the budget above, but has no vertices
            // to check.
            if (mesh == null) continue;
            // 16-bit indices on the GPU side.
            Assert.InRange(mesh.vertexCount, 3, 65535);
            // Colours are per vertex, so the two arrays must have the same length.
            Assert.Equal(mesh.vertexCount, mesh.colors.Length);
        }
        Assert.NotNull(bed.Rt.Find("Water"));
        Assert.NotNull(RenderSettings.sun);
        Assert.True(RenderSettings.fog);
        var cam = Camera.main;
        Assert.NotNull(cam);
        // The camera follows the player's car: a little behind and above it, looking at the street.
        bed.Frames(180);
        var car = GameObject.FindWithTag("Player");
        Assert.NotNull(car);
        float gap = Vector3.Distance(car.transform.position, cam.transform.position);
        Assert.InRange(gap, 2f, 20f);
        Assert.InRange(cam.transform.position.Y - car.transform.position.Y, 0.5f, 10f);
        // The array was gathered before the camera had its 180 frames to settle, but visibility is
        // read now; one visible renderer is enough.
        Assert.Contains(renderers, r => r.isVisible);
    }

    public static TheoryData<string> Maps() => new() { "Map1", "Map2" };

    /// <summary>
    /// Any name but "Map1" gives the coast, so a further name in Maps needs a branch of its own
    /// here.
    /// </summary>
    static RoadMap MapNamed(string name) => name == "Map1" ? MapLibrary.City() : MapLibrary.Coast();

    [Theory]
    [MemberData(nameof(Maps))]
    public void EveryRoadJoinsTwoNodesAndItsLanesKeepRight(string name)
    {
        var map = MapNamed(name);
        // Roads name their ends by id, so two nodes sharing an id would make a road's end
        // ambiguous.
        Assert.Equal(map.Nodes.Length, map.Nodes.Select(n => n.Id).Distinct().Count());
        foreach (var road in map.Roads)
        {
            Assert.NotEqual(road.From, road.To);
            var centre = map.CentreLine(road);
            // Compared exactly, without tolerance: roads that share a node then meet in the very
            // same point.
            Assert.Equal(map.Node(road.From).Position, centre[0]);
            Assert.Equal(map.Node(road.To).Position, centre[^1]);
            // Lane 0 of the From → To direction runs on the right of the centre line, the other direction on the left.
            var ahead = map.LaneLine(road, 0, false);
            var back = map.LaneLine(road, 1, true);
            int mid = centre.Count / 2;
            // The direction at the middle comes from the points on either side of it, so a centre
            // line needs at least three points.
            var f = Vector3.Normalize(centre[mid + 1] - centre[mid - 1]);
            // The forward direction turned a quarter to the right on the ground: heading +Z (0, 0,
            // 1) gives +X (1, 0, 0).
            var right = new Vector3(f.Z, 0, -f.X);
            Assert.InRange(Vector3.Dot(ahead[mid] - centre[mid], right), map.LaneWidth * 0.4f, map.LaneWidth * 0.6f);
            // Lane n lies n + 0.5 lane widths out, so lane 0 is at 0.5 and lane 1 at 1.5, negative
            // on the left. The reverse lane runs from To to From, so its index is counted from the
            // end: with 10 points, centre point 5 pairs with lane point 4.
            Assert.InRange(Vector3.Dot(back[back.Count - 1 - mid] - centre[mid], right), -map.LaneWidth * 1.6f, -map.LaneWidth * 1.4f);
        }
        // Each lane starts at the node it leaves from.
        foreach (var (road, _, reverse, line) in map.Lanes())
        {
            var from = map.Node(reverse ? road.To : road.From).Position;
            // The limit leaves room for the sideways offset: lane 1 already starts 1.5 widths from
            // its node.
            Assert.True(Vector3.Distance(line[0], from) < 2.5f * map.LaneWidth, $"a lane of {road.From}-{road.To} starts away from its node");
        }
        // Every node can be reached from every other one.
        var seen = new HashSet<int> { map.Nodes[0].Id };
        // A breadth-first walk from the first node. Both ends of each link are tried, so roads
        // count as passable either way; Add returns false for a node already seen, which keeps
        // each one from being queued twice and ends the loop.
        var queue = new Queue<int>(seen);
        while (queue.Count > 0)
            foreach (var r in map.LinksAt(queue.Dequeue()))
                foreach (var n in new[] { r.From, r.To })
                    if (seen.Add(n)) queue.Enqueue(n);
        Assert.Equal(map.Nodes.Length, seen.Count);
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void TheSpawnPointIsOnALaneFacingAlongIt(string name)
    {
        var map = MapNamed(name);
        var facing = Vector3.Transform(Vector3.UnitZ, Mathx.Euler(0, map.SpawnYaw, 0));
        bool onLane = map.Roads.Any(road =>
        {
            var lane = map.LaneLine(road, 0, false, 2f);
            for (int i = 0; i < lane.Count - 1; i++)
            {
                // The spawn point is moved to the lane's height, so how far above the road it sits
                // does not count.
                var flat = new Vector3(map.SpawnPosition.X, lane[i].Y, map.SpawnPosition.Z);
                var dir = Vector3.Normalize(lane[i + 1] - lane[i]);
                // A dot product above 0.95 allows a heading about 18 degrees off the lane. Only
                // lane 0 in the From to To direction is tried.
                if (Vector3.Distance(flat, lane[i]) < 1.5f && Vector3.Dot(dir, facing) > 0.95f) return true;
            }
            return false;
        });
        Assert.True(onLane, $"the spawn point of {name} is not on a lane heading its way");
    }

    [Fact]
    public void TheHillRoadClimbsToTheLookoutAtADrivableGrade()
    {
        var map = MapLibrary.Coast();
        var climbs = map.Roads.Where(r => r.Via != null).ToList();
        // Without a road that has a Via, the loop below would pass with nothing checked.
        Assert.NotEmpty(climbs);
        var world = new MapWorldBuilder(map);
        foreach (var road in climbs)
        {
            var line = map.CentreLine(road, 3f);
            Assert.True(line.Max(p => p.Y) > 20f, "the hill road should reach the top of the hill");
            for (int i = 0; i < line.Count - 1; i++)
            {
                var a = line[i]; var b = line[i + 1];
                float run = new Vector2(b.X - a.X, b.Z - a.Z).Length();
                // Rise over horizontal run, for climbs and descents alike: 0.3 over 3 is a grade
                // of 0.1 and passes, 0.6 over 3 is 0.2 and fails.
                Assert.True(MathF.Abs(b.Y - a.Y) / run < 0.15f, $"grade {MathF.Abs(b.Y - a.Y) / run:P0} at {a}");
                // The ground under the road lies just beneath it, neither above nor far below.
                float ground = world.GroundHeight(a.X, a.Z);
                Assert.InRange(a.Y - ground, 0f, 0.3f);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void TheAutodriveLoopIsOneClosedLoopWithoutJumps(string name)
    {
        var map = MapNamed(name);
        var route = PatrolDrive.Content.Driving.AutodriveRoute.FromMap(map);
        Assert.True(route.Count > 20);
        // The modulo measures the last point against the first, so the closing leg is held to the
        // same limit as the others.
        for (int i = 0; i < route.Count; i++)
            Assert.True(Vector3.Distance(route[i], route[(i + 1) % route.Count]) < 40f, $"the loop jumps after point {i} ({route[i]})");
    }

    [Theory]
    [InlineData(GameContent.Menu)]
    [InlineData(GameContent.Map1)]
    [InlineData(GameContent.Loading)]
    public void AScenesFramesAllocateNothingOnceRunning(int index)
    {
        using var bed = new ContentBed();
        Config.SelectedMap = GameContent.Map2;
        // A loading screen's frames do the next map's work while it runs; measured here is a screen whose work is done.
        if (index == GameContent.Loading) PatrolDrive.Content.Loading.MapPreparation.For(GameContent.Map2, bed.Rt).Finish();
        bed.Rt.LoadSceneNow(index);
        // Warm up: first frames start components and fill caches.
        bed.Frames(20);
        long allocated = Allocations.During(() => bed.Frames(30));
        // The loading screen moves on by itself. The 20 + 30 frames have to end before that, or
        // the count would include another scene's frames.
        Assert.Equal(index, bed.Scene);
        Assert.True(allocated == 0, $"30 frames of scene {index} allocated {allocated} bytes");
    }
}
