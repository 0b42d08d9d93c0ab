using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Engine.Tests.Rendering;

public class CameraTests
{
    static Camera Make(bool ortho, float yaw, Rect rect)
    {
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
    public void ScreenPointsRoundTripThroughTheWorld(bool ortho, float yaw)
    {
        var cam = Make(ortho, yaw, new Rect(0.25f, 0f, 0.5f, 1f));
        foreach (var screen in new[] { new Vector3(640, 360, 10), new Vector3(400, 100, 3), new Vector3(900, 700, 50) })
        {
            var world = cam.ScreenToWorldPoint(screen);
            var back = cam.WorldToScreenPoint(world);
            Assert.True(Vector3.Distance(screen, back) < 1e-2f, $"{screen} came back as {back}");

            // The ray through the point passes through the world point at that depth.
            var ray = cam.ScreenPointToRay(screen);
            var toPoint = world - ray.origin;
            var along = Vector3.Dot(toPoint, ray.direction);
            Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f);
            Assert.True(along > 0f);
        }
    }

    [Fact]
    public void RightIsRightAndUpIsUpOnTheScreen()
    {
        var cam = Make(false, 0f, new Rect(0, 0, 1, 1));
        var centre = cam.WorldToScreenPoint(new Vector3(1, 2, 13));
        var right = cam.WorldToScreenPoint(new Vector3(3, 2, 13));
        var up = cam.WorldToScreenPoint(new Vector3(1, 4, 13));
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        Assert.Equal(10f, centre.Z, 3);
        Assert.True(right.X > centre.X);
        Assert.True(up.Y < centre.Y); // screen y runs down from the top
    }

    [Fact]
    public void RayFromTheCentreRunsAlongTheViewFromTheNearPlane()
    {
        var cam = Make(false, 90f, new Rect(0, 0, 1, 1));
        var ray = cam.ScreenPointToRay(new Vector2(640, 360));
        Assert.True(Vector3.Distance(ray.direction, Vector3.UnitX) < 1e-4f);
        Assert.True(Vector3.Distance(ray.origin, new Vector3(1 + cam.nearClipPlane, 2, 3)) < 1e-4f);
    }

    [Fact]
    public void MainIsTheEnabledTaggedCamera()
    {
        Camera tagged = null, other = null;
        RenderRig.Make(_ =>
        {
            other = RenderRig.Camera(Vector3.Zero, tag: "Untagged");
            tagged = RenderRig.Camera(Vector3.Zero);
        });
        Assert.Same(tagged, Camera.main);
        tagged.enabled = false;
        Assert.Null(Camera.main);
        Assert.Equal(new[] { other }, Camera.allCameras);
    }

    [Fact]
    public void LayerCullDistancesAreCopiedBothWays()
    {
        var cam = Make(false, 0f, new Rect(0, 0, 1, 1));
        var table = new float[32];
        table[5] = 40f;
        cam.layerCullDistances = table;
        table[5] = 1f;
        Assert.Equal(40f, cam.GetLayerCullDistance(5));
        cam.layerCullDistances[5] = 2f;
        Assert.Equal(40f, cam.layerCullDistances[5]);
    }
}
