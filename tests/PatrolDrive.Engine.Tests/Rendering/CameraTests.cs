/*
 * Checks how Camera turns screen pixels into world rays, picks the main camera and guards its
 * layer distance table. Make builds a scene holding one camera at (1, 2, 3) through RenderRig and
 * hands that camera back for the tests to query. The ray tests use a 1280 x 720 window, so (640,
 * 360) is its centre, and compare ScreenPointToRay with ViewportToWorldPoint or with axes known
 * from the yaw.
 */
using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Engine.Tests.Rendering;

public class CameraTests
{
    static Camera Make(bool ortho, float yaw, Rect rect)
    {
        // The build callback has run by the time RenderRig.Make returns, because the scene is
        // loaded inside that call, so cam is set before it is returned.
        Camera cam = null;
        RenderRig.Make(_ =>
        {
            cam = RenderRig.Camera(new Vector3(1, 2, 3), yaw);
            cam.orthographic = ortho;
            cam.rect = rect;
        });
        return cam;
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(false, 35f)]
    [InlineData(true, 0f)]
    [InlineData(true, -120f)]
    public void TheRayThroughAScreenPointPassesThroughWhatTheViewShowsThere(bool ortho, float yaw)
    {
        // The camera draws into the middle half of the 1280 x 720 window: pixels 320 to 960 across.
        var cam = Make(ortho, yaw, new Rect(0.25f, 0f, 0.5f, 1f));
        foreach (var screen in new[] { new Vector3(640, 360, 10), new Vector3(400, 100, 3), new Vector3(900, 700, 50) })
        {
            // Undoes the camera's rect by hand: x = 400 becomes (400 - 320) / 640 = 0.125 of the
            // view. Y is only divided by the height, so screen y and viewport y have to run the
            // same way.
            var world = cam.ViewportToWorldPoint(new Vector3((screen.X - 320f) / 640f, screen.Y / 720f, screen.Z));
            var ray = cam.ScreenPointToRay(screen);
            var toPoint = world - ray.origin;
            // Projects the point onto the ray. The closest ray point must coincide with the world
            // point, and a positive length puts it in front of the origin.
            var along = Vector3.Dot(toPoint, ray.direction);
            Assert.True(Vector3.Distance(ray.origin + ray.direction * along, world) < 1e-3f, $"the ray through {screen} misses {world}");
            Assert.True(along > 0f);
        }
    }

    [Fact]
    public void RightIsRightAndUpIsUpOnTheScreen()
    {
        var cam = Make(false, 0f, new Rect(0, 0, 1, 1));   // looks along +z
        Assert.True(cam.ScreenPointToRay(new Vector3(900, 360, 0)).direction.X > 0.1f);
        Assert.True(cam.ScreenPointToRay(new Vector3(640, 100, 0)).direction.Y > 0.1f);   // screen y runs down from the top
    }

    [Fact]
    public void RayFromTheCentreRunsAlongTheViewFromTheNearPlane()
    {
        var cam = Make(false, 90f, new Rect(0, 0, 1, 1));
        var ray = cam.ScreenPointToRay(new Vector3(640, 360, 0));
        Assert.True(Vector3.Distance(ray.direction, Vector3.UnitX) < 1e-4f);
        // A yaw of 90 degrees looks along +x, so the near plane moves the origin from x = 1 by
        // nearClipPlane and leaves y and z alone.
        Assert.True(Vector3.Distance(ray.origin, new Vector3(1 + cam.nearClipPlane, 2, 3)) < 1e-4f);
    }

    [Fact]
    public void MainIsTheEnabledTaggedCamera()
    {
        Camera tagged = null;
        RenderRig.Make(_ =>
        {
            // The untagged camera is made first, so taking whichever camera came first would fail
            // the test.
            RenderRig.Camera(Vector3.Zero, tag: "Untagged");
            tagged = RenderRig.Camera(Vector3.Zero);
        });
        Assert.Same(tagged, Camera.main);
        tagged.enabled = false;
        Assert.Null(Camera.main);
    }

    [Fact]
    public void LayerCullDistancesAreCopiedBothWays()
    {
        var cam = Make(false, 0f, new Rect(0, 0, 1, 1));
        var table = new float[32];
        table[5] = 40f;
        cam.layerCullDistances = table;
        // Writing to the caller's array after the assignment, and below to the array the getter
        // returned, must both leave the stored 40 alone.
        table[5] = 1f;
        Assert.Equal(40f, cam.GetLayerCullDistance(5));
        cam.layerCullDistances[5] = 2f;
        Assert.Equal(40f, cam.layerCullDistances[5]);
    }
}
