using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Game.Tests.Showroom;

public class OrbitCameraTests : IDisposable
{
    readonly ShowroomBed bed = new();
    public void Dispose() => bed.Dispose();

    cameraControl Load()
    {
        cameraControl cam = null;
        bed.Game.Load(_ =>
        {
            var target = new GameObject("Car");
            target.transform.position = new Vector3(1, 0.75f, 2);
            var go = new GameObject("ShowroomCamera");
            go.transform.rotation = Mathx.Euler(12, 25, 0);
            cam = go.AddComponent<cameraControl>(c => { c.target = target.transform; c.xSpeed = 10f; c.ySpeed = 10f; c.zoomSpeed = 2f; c.distance = 7f; });
        });
        bed.Frames(1);
        return cam;
    }

    [Fact]
    public void TheViewSwingsFromZeroToTheStartingAnglesAndLooksAtTheTargetFromItsDistance()
    {
        var cam = Load();
        Assert.Equal(25f, cam.x, 3);
        Assert.Equal(12f, cam.y, 3);
        Assert.InRange(cam.tempX, 0.01f, 24f);
        bed.Frames(180);
        Assert.Equal(25f, cam.tempX, 2);
        Assert.Equal(12f, cam.tempY, 2);
        var t = cam.transform;
        Assert.Equal(7f, Vector3.Distance(t.position, cam.target.position), 3);
        Assert.True(Mathx.Angle(t.forward, cam.target.position - t.position) < 0.1f);
    }

    [Theory]
    [InlineData(0, 3f, 0f, 55f, 12f, 7f)]      // left drag: 3 units of "Mouse X" turn 30°
    [InlineData(0, 0f, -2f, 25f, 32f, 7f)]     // a downward drag (negative "Mouse Y") lifts the view
    [InlineData(1, 3f, -2f, 25f, 12f, 3f)]     // right drag: only the distance, by "Mouse Y" × zoomSpeed
    [InlineData(0, 0f, -10f, 25f, 80f, 7f)]    // pitch input past the top stops at 80
    public void DragsTurnAndZoomTheView(int button, float mouseX, float mouseY, float x, float y, float distance)
    {
        var cam = Load();
        var raw = bed.Rt.Input.Raw;
        raw.mouseButtons[button] = true;
        // "Mouse X" is a tenth of the pointer's motion in pixels; "Mouse Y" counts upward.
        raw.mouseDelta = new Vector2(mouseX * 10f, -mouseY * 10f);
        bed.Frames(1);
        raw.mouseDelta = Vector2.Zero;
        raw.mouseButtons[button] = false;
        bed.Frames(1);
        Assert.Equal(x, cam.x, 3);
        Assert.Equal(y, cam.y, 3);
        Assert.Equal(distance, cam.distance, 3);
        bed.Frames(240);
        Assert.Equal(y, cam.tempY, 2);
    }
}
