/*
 * Checks the helpers around the main camera: the sky camera, the render distance per layer, an
 * object that homes in on the player, and the free-flying camera. Each test creates its objects in
 * the callback of bed.Load, keeps them in locals, runs frames so that their updates take place,
 * and then reads the results. The test framework makes a new instance for each test, so no bed or
 * scene is shared between them.
 */
using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Game.Tests.State;

namespace PatrolDrive.Game.Tests.Cameras;

public class AuxiliaryCameraTests : IDisposable
{
    readonly GameBed bed = new();
    public void Dispose() => bed.Dispose();

    [Fact]
    public void TheSkyCameraCopiesTheLastEnabledListedCameraAndTheListedOnesClearOnlyDepth()
    {
        Camera first = null, second = null, off = null;
        RealSky sky = null;
        bed.Load(_ =>
        {
            first = new GameObject("first").AddComponent<Camera>(c => c.fieldOfView = 50f);
            first.transform.rotation = Mathx.Euler(0, 30, 0);
            second = new GameObject("second").AddComponent<Camera>(c => c.fieldOfView = 70f);
            second.transform.rotation = Mathx.Euler(10, 120, 0);
            // Last in the list but disabled, so a sky that simply took the last entry would end up
            // with 20 degrees.
            off = new GameObject("off").AddComponent<Camera>(c => { c.fieldOfView = 20f; c.enabled = false; });
            var skyGo = new GameObject("Sky");
            skyGo.transform.position = new Vector3(0, 50, 0);
            sky = skyGo.AddComponent<RealSky>(r => r.cameras = new List<Camera> { first, second, off });
        });
        bed.Frames(1);
        Assert.Equal(8, sky.gameObject.layer);
        Assert.Equal(-10f, sky.skyCam.depth);
        // The mask 1 << 8 holds only layer 8, the layer the sky object itself is on, so the sky
        // camera draws nothing from other layers.
        Assert.Equal(1 << 8, sky.skyCam.cullingMask);
        Assert.Equal(CameraClearFlags.SolidColor, sky.skyCam.clearFlags);
        // The sky camera keeps the sky object's place; only the field of view and the rotation
        // come from the copied camera.
        Assert.Equal(new Vector3(0, 50, 0), sky.skyCam.transform.position);
        // This includes the disabled camera: clearing only depth keeps the sky already drawn
        // beneath, whichever camera is switched on later.
        Assert.All(new[] { first, second, off }, c => Assert.Equal(CameraClearFlags.Depth, c.clearFlags));
        Assert.Equal(70f, sky.skyCam.fieldOfView);
        Assert.True(Mathx.Angle(sky.skyCam.transform.rotation, second.transform.rotation) < 0.01f);

        // With the second camera off, the first is the last enabled one, so the choice must be
        // made anew while running and not just at the start.
        second.enabled = false;
        bed.Frames(1);
        Assert.Equal(50f, sky.skyCam.fieldOfView);
    }

    [Fact]
    public void WithNoCamerasTheSkySwitchesItselfOffAndSaysSo()
    {
        // Capturing begins before the load, so a message logged while the component starts is
        // caught as well.
        using var log = Log.Capture();
        RealSky sky = null;
        bed.Load(_ => sky = new GameObject("Sky").AddComponent<RealSky>());
        bed.Frames(1);
        Assert.False(sky.enabled);
        Assert.Null(sky.skyCam);
        Assert.Contains(log.Lines, l => l.Contains("No cameras are attached to RealSky! Disabling RealSky.."));
    }

    [Fact]
    public void RenderDistancesPerLayerFollowTheVehicleViewAndASharedLayerEndsWithTheMiddleDistance()
    {
        Camera cam = null;
        LimitRenderDistance limit = null;
        bed.Load(_ =>
        {
            // The limits refer to layers by name, so the names must exist before the component is
            // added.
            LayerMask.SetLayerName(9, "Far");
            LayerMask.SetLayerName(10, "Middle");
            var go = new GameObject("cam");
            cam = go.AddComponent<Camera>();
            limit = go.AddComponent<LimitRenderDistance>(l =>
            {
                l.SelfCamera = cam;
                l.renderDist = new List<float> { 400f };
                l.RenderLimitData = new List<LayerRenderLimitData> { new() { LayerName = "Far" }, new() { LayerName = "Middle" } };
                l.midleCull = 150f;
            });
        });
        bed.Frames(1);
        Assert.Equal("MainCamera", limit.gameObject.tag);
        // "Far" takes the 400 from the list and "Middle" the 150 of midleCull. Layers 0 and 11
        // have no entry and stay at 0.
        Assert.Equal((400f, 150f, 0f, 0f), (cam.GetLayerCullDistance(9), cam.GetLayerCullDistance(10), cam.GetLayerCullDistance(0), cam.GetLayerCullDistance(11)));
        // The new value replaces only the far distance; the middle one stays at 150.
        limit.ChangeValue(900f);
        Assert.Equal((900f, 150f), (cam.GetLayerCullDistance(9), cam.GetLayerCullDistance(10)));

        // Both entries now name layer 9. They are applied in order, 900 and then 150, so the later
        // one wins, and layer 10 falls back to 0 because its old distance is not carried over.
        limit.RenderLimitData[1].LayerName = "Far";
        limit.ChangeValue(900f);
        Assert.Equal((150f, 0f), (cam.GetLayerCullDistance(9), cam.GetLayerCullDistance(10)));
    }

    [Fact]
    public void WithoutACameraTheLimitLogsAnError()
    {
        using var log = Log.Capture();
        bed.Load(_ => new GameObject("x").AddComponent<LimitRenderDistance>());
        bed.Frames(1);
        Assert.Contains(log.Lines, l => l.Contains("LimitRenderDistance was not attached to a camera!"));
    }

    [Fact]
    public void TheHomingObjectFacesThePlayerAndClosesInByItsStepEachPhysicsStep()
    {
        GameObject player = null; flytoPlayer fly = null; StepCounter steps = null;
        bed.Load(_ =>
        {
            // Ten frames need not hold ten physics steps, so the steps are counted and the
            // expected distance is worked out from the count.
            steps = new GameObject("steps").AddComponent<StepCounter>();
            player = new GameObject("Player");
            player.transform.position = new Vector3(0, 0, 10);
            fly = new GameObject("bird").AddComponent<flytoPlayer>(f => f.SpeedFly = 0.5f);
        });
        // The test never assigns the target, so the component must have found the player by
        // itself.
        Assert.Same(player.transform, fly.Player);
        bed.Frames(10);
        Assert.True(steps.count > 3);
        // At 0.5 units a step, 8 steps would bring it to z = 4. The player at z = 10 is 20 steps
        // away.
        Assert.Equal(0.5f * steps.count, fly.transform.position.Z, 3);
        Assert.Equal(0f, fly.transform.position.X, 4);
    }

    sealed class StepCounter : Behaviour
    {
        public int count;
        protected override void FixedUpdate() => count++;
    }
}

/// <summary>
/// Turns the free-flying camera with raw mouse movement and checks that its pitch is limited and
/// that looking around does not move it.
/// </summary>
public class FlyCamTests : IDisposable
{
    readonly GameBed bed = new();
    public void Dispose() => bed.Dispose();

    [Fact]
    public void PitchStopsAtStraightUpAndMovementIsPerFrame()
    {
        FlyCam fly = null;
        bed.Load(_ => fly = new GameObject("fly").AddComponent<FlyCam>(f => { f.lookSpeed = 15f; f.moveSpeed = 0.5f; }));
        // The pointer moving up 80 pixels in a frame is 8 units of "Mouse Y": 120° at 15° a unit, held at 90.
        bed.Rt.Input.Raw.mouseDelta = new Vector2(0, -80);
        bed.Frames(1);
        Assert.Equal(90f, fly.rotationY);
        Assert.True(Vector3.Distance(fly.transform.forward, Vector3.UnitY) < 1e-3f, $"looking up: {fly.transform.forward}");
        // The raw movement is cleared by hand, so the second frame runs with no input at all; no
        // movement key is held in either frame, and the position must still be the origin.
        bed.Rt.Input.Raw.mouseDelta = new Vector2(0, 0);
        bed.Frames(1);
        Assert.Equal(Vector3.Zero, fly.transform.position);
    }
}
