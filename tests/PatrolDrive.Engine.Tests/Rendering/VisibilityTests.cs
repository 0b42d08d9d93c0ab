/*
 * Checks the pass that decides which renderers each camera sees. Scenes come from RenderRig, which
 * installs the pass; running a frame updates the answers, which the tests read from isVisible,
 * visibleCameraMask and SortedCameras. Other tests call the pass or its distance and plane checks
 * directly. The last one compares the pass's plane test with Frustum.Intersects on many random
 * boxes, including boxes right at the edge of the view.
 */
using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Engine.Tests.Rendering;

public class VisibilityTests
{
    /// <summary>
    /// The camera sits at the origin looking along +z, and a mask of -1 has all layer bits set.
    /// Most rows differ from a neighbour in one respect, so a failure points at one rule: at z =
    /// 80, for example, the box is hidden on layer 8 but shown on layer 0, because the limit of 50
    /// belongs to layer 8.
    /// </summary>
    public static TheoryData<string, Vector3, int, float, int, bool> Cases => new()
    {
        // case, box position, box layer, cull distance for that layer (0 = far plane), camera mask, visible
        { "in front", new(0, 0, 10), 0, 0f, -1, true },
        { "behind", new(0, 0, -10), 0, 0f, -1, false },
        { "far off to the side", new(60, 0, 10), 0, 0f, -1, false },
        { "beyond the far plane", new(0, 0, 1200), 0, 0f, -1, false },
        { "just inside a layer distance", new(0, 0, 49), 8, 50f, -1, true },
        { "beyond a layer distance", new(0, 0, 80), 8, 50f, -1, false },
        { "layer distance of another layer", new(0, 0, 80), 0, 50f, -1, true },
        { "layer outside the culling mask", new(0, 0, 10), 8, 0f, ~(1 << 8), false },
        { "layer inside the culling mask", new(0, 0, 10), 8, 0f, 1 << 8, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void FrustumLayerAndDistanceDecideVisibility(string name, Vector3 at, int layer, float layerDistance, int mask, bool visible)
    {
        MeshRenderer box = null;
        var rt = RenderRig.Make(_ =>
        {
            var cam = RenderRig.Camera(Vector3.Zero);
            cam.cullingMask = mask;
            var table = new float[32];
            // Only layer 8 gets a distance; the other entries stay 0, which leaves those layers
            // limited by the far plane alone.
            table[8] = layerDistance;
            cam.layerCullDistances = table;
            box = RenderRig.Box(at, layer: layer);
        });
        // Visibility is worked out during a frame, so the box has to be read after one.
        rt.Frame(1f / 60f);
        Assert.True(box.isVisible == visible, name);
    }

    [Fact]
    public void HiddenOrDestroyedRenderersAndCamerasChangeTheAnswerNextFrame()
    {
        MeshRenderer box = null;
        Camera cam = null;
        var rt = RenderRig.Make(_ => { cam = RenderRig.Camera(Vector3.Zero); box = RenderRig.Box(new Vector3(0, 0, 10)); });
        rt.Frame(1f / 60f);
        Assert.True(box.isVisible);

        // Each switch below is followed by a frame before the check, because the answer belongs to
        // the last pass. The box is brought back between steps, so each cause of hiding is tested
        // alone.
        box.enabled = false;
        rt.Frame(1f / 60f);
        Assert.False(box.isVisible);

        box.enabled = true;
        cam.enabled = false;
        rt.Frame(1f / 60f);
        // The box itself is enabled again here; with no camera left to see it, it still counts as
        // not visible.
        Assert.False(box.isVisible);

        cam.enabled = true;
        box.gameObject.SetActive(false);
        rt.Frame(1f / 60f);
        Assert.False(box.isVisible);
        box.gameObject.SetActive(true);
        rt.Frame(1f / 60f);
        Assert.True(box.isVisible);

        EngineObject.Destroy(box.gameObject);
        EngineObject.Destroy(cam);
        // One frame lets the destruction take effect before the registry is read, and another lets
        // the pass run without the camera before its sorted list is read.
        rt.Frame(1f / 60f);
        var reg = RenderRegistry.For(rt);
        Assert.DoesNotContain(box, reg.renderers);
        Assert.DoesNotContain(cam, reg.cameras);
        rt.Frame(1f / 60f);
        Assert.DoesNotContain(cam, rt.GetSystem<Visibility>().SortedCameras);
    }

    [Fact]
    public void EachCameraSetsItsOwnBitAndMovingBoxesAreFollowed()
    {
        MeshRenderer box = null;
        Camera ahead = null, behind = null;
        var rt = RenderRig.Make(_ =>
        {
            ahead = RenderRig.Camera(Vector3.Zero);
            behind = RenderRig.Camera(Vector3.Zero, yaw: 180f);
            // The lower depth puts this camera first in SortedCameras although it was made second,
            // so the order cannot come from creation.
            behind.depth = -1;
            box = RenderRig.Box(new Vector3(0, 0, 10));
        });
        rt.Frame(1f / 60f);
        var vis = rt.GetSystem<Visibility>();
        Assert.Equal(new[] { behind, ahead }, vis.SortedCameras);
        // Comparing the whole mask also proves that the other camera's bit is clear. The bit is 1
        // shifted by visibilityIndex, as a 64-bit value.
        Assert.Equal(1UL << ahead.visibilityIndex, box.visibleCameraMask);

        box.transform.position = new Vector3(0, 0, -10);
        rt.Frame(1f / 60f);
        // The box moved behind the first camera, so the old bit must be cleared as well as the new
        // one set.
        Assert.Equal(1UL << behind.visibilityIndex, box.visibleCameraMask);
    }

    [Fact]
    public void SphericalLayerDistanceMeasuresStraightLines()
    {
        // A box far to the side but close along the view direction: planar distance passes, straight-line fails.
        var b = new Bounds(new Vector3(30, 0, 10), Vector3.One);
        // Along the view direction the box is about 10 away, inside the limit of 20. In a straight
        // line even its nearest corner, (29.5, -0.5 to 0.5, 9.5), is about 31 away.
        Assert.False(Visibility.BeyondDistance(false, Vector3.Zero, Vector3.UnitZ, b, 20f));
        Assert.True(Visibility.BeyondDistance(true, Vector3.Zero, Vector3.UnitZ, b, 20f));
    }

    [Fact]
    public void ThePassAllocatesNothingOnceWarm()
    {
        var rt = RenderRig.Make(_ =>
        {
            RenderRig.Camera(Vector3.Zero);
            for (int i = 0; i < 50; i++) RenderRig.Box(new Vector3(i % 10, 0, 5 + i));
        });
        var vis = rt.GetSystem<Visibility>();
        // The first run may allocate while its buffers grow to fit 50 boxes; the 20 runs after it
        // must reuse them.
        vis.Run();
        Assert.Equal(0, Allocations.During(() => { for (int i = 0; i < 20; i++) vis.Run(); }));
    }

    [Fact]
    public void ThePassTestsBoxesAgainstTheViewVolumeExactlyAsTheFrustumDoes()
    {
        // Random cameras and boxes, and boxes slid to where the frustum's answer flips and a few steps of the
        // last bit either side of it: the pass's wide test must agree with Frustum.Intersects every time.
        var rng = new Random(7);
        // Gives a random value from -a up to a.
        float R(float a) => (float)(rng.NextDouble() * 2 - 1) * a;
        int disagreements = 0, flips = 0;
        for (int cam = 0; cam < 60; cam++)
        {
            var eye = new Vector3(R(300), R(40), R(300));
            var view = Matrix4x4.CreateLookAt(eye, eye + new Vector3(R(1), R(0.3f), R(1)) + new Vector3(0.01f, 0, 0), Vector3.UnitY);
            var proj = Matrix4x4.CreatePerspectiveFieldOfView(0.4f + (float)rng.NextDouble() * 1.2f, 0.5f + (float)rng.NextDouble() * 1.5f, 0.05f + (float)rng.NextDouble(), 100f + (float)rng.NextDouble() * 900f);
            var m = view * proj;
            // Both tests are built from the same matrix, so any difference comes from how they
            // extract planes or compare, not from their input.
            var frustum = Frustum.FromMatrix(m);
            var planes = Visibility.ViewPlanes.FromMatrix(m);
            for (int k = 0; k < 400; k++)
            {
                // The size components can come out negative as well as positive, and the two tests
                // are held to the same answer for those too.
                var b = new Bounds(eye + new Vector3(R(400), R(100), R(400)), new Vector3(R(20), R(20), R(20)) * 2f);
                if (planes.Intersects(b) != frustum.Intersects(b)) disagreements++;

                // Slide the box along a line between an inside and an outside place to the flip, then step over it.
                var a = b; a.center = eye;
                // If both places give the same answer, there is no known flip between them to
                // search for. Which of the two is inside is looked up next, since a box around the
                // eye can itself fail the near plane.
                if (frustum.Intersects(a) == frustum.Intersects(b)) continue;
                Vector3 inside = frustum.Intersects(a) ? a.center : b.center, outside = frustum.Intersects(a) ? b.center : a.center;
                // Bisection: inside keeps a centre that passes and outside one that fails, while
                // the gap halves each time. Sixty halvings take a gap of several hundred units far
                // below float spacing, so the two end up at neighbouring values or stop moving.
                for (int i = 0; i < 60; i++)
                {
                    var mid = (inside + outside) * 0.5f;
                    var probe = new Bounds { center = mid, extents = b.extents };
                    if (frustum.Intersects(probe)) inside = mid; else outside = mid;
                }
                flips++;
                var edge = new Bounds { center = inside, extents = b.extents };
                // Nine probes, from four float steps below the edge to four above on all three
                // axes, reach the places where a different rounding order would change the answer.
                for (int step = -4; step <= 4; step++)
                {
                    var c = edge.center;
                    var moved = new Bounds { center = new Vector3(BitStep(c.X, step), BitStep(c.Y, step), BitStep(c.Z, step)), extents = edge.extents };
                    if (planes.Intersects(moved) != frustum.Intersects(moved)) disagreements++;
                }
            }
        }
        // Guards the test itself: without enough boxes brought to an edge, zero disagreements
        // would say little.
        Assert.True(flips > 1000, $"only {flips} boxes were slid to the edge of a view volume");
        Assert.Equal(0, disagreements);
    }

    /// <summary>
    /// Moves v by whole float steps, up for positive counts and down for negative ones; zero
    /// returns it unchanged. A fixed offset would not do, because the gap between floats grows with
    /// their size.
    /// </summary>
    static float BitStep(float v, int steps)
    {
        for (int i = 0; i < Math.Abs(steps); i++) v = steps > 0 ? MathF.BitIncrement(v) : MathF.BitDecrement(v);
        return v;
    }
}
