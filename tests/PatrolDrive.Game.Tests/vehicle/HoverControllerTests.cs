/*
 * Drives a four-thruster hover craft over flat ground and checks its lift, its drag and steering
 * in the air, its turning in reverse and its jump timing. Build makes the ground and craft and
 * returns the controller; the tests then write to ctrl or call jump, advance frames and read the
 * controller and its rigid body. The physics world has to be installed before a scene is loaded,
 * which the constructor does.
 */
using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Game.Tests.State;
using PatrolDrive.Packages;

namespace PatrolDrive.Game.Tests.Vehicle;

public class HoverControllerTests : IDisposable
{
    readonly GameBed bed = new();
    public HoverControllerTests() => PhysicsWorld.Install(bed.Rt);
    public void Dispose() => bed.Dispose();

    HoverController Build(float height = 3f)
    {
        HoverController h = null;
        bed.Load(_ =>
        {
            var ground = new GameObject("ground");
            // The box is 1 thick and centred at -0.5, which puts its top at y = 0, so the height
            // given to Build is measured from the ground.
            ground.AddComponent<BoxCollider>(b => { b.size = new Vector3(100, 1, 100); b.center = new Vector3(0, -0.5f, 0); });
            var go = new GameObject("hover");
            go.transform.position = new Vector3(0, height, 0);
            go.AddComponent<BoxCollider>(b => b.size = new Vector3(2, 0.5f, 4));
            // With the body's own gravity off, it does not simply fall under the physics engine.
            go.AddComponent<Rigidbody>(r => { r.mass = 2000f; r.useGravity = false; });
            var pts = new Transform[4];
            int i = 0;
            foreach (var (x, z) in new[] { (-1f, 1.5f), (1f, 1.5f), (-1f, -1.5f), (1f, -1.5f) })
            {
                pts[i] = new GameObject("t" + i, go.transform).transform;
                // The index moves on only here, after the name and the array slot have both used
                // the same value.
                pts[i++].localPosition = new Vector3(x, 0, z);
            }
            h = go.AddComponent<HoverController>(c => { c.RaycastHelpers = pts; c.jumpwait = 0.5f; c.waitAfterJump = 1f; c.normHeight = 2f; c.jumpHeight = 5f; });
        });
        return h;
    }

    /// <summary>
    /// With the rig's normal height of 2 the force falls in a straight line: 12500 * (1 - 0.5 / 2)
    /// = 9375. From 2 upwards it stays at 0 and does not turn into a downward pull.
    /// </summary>
    [Theory]
    [InlineData(0f, 12500f)]
    [InlineData(0.5f, 9375f)]
    [InlineData(1.5f, 3125f)]
    [InlineData(2f, 0f)]
    [InlineData(2.5f, 0f)]
    public void AThrusterPushesLessTheHigherItIs(float height, float force)
    {
        var h = Build();
        Assert.Equal(force, h.ThrusterForce(height), 2);
    }

    [Fact]
    public void AboveTheThresholdItIsAirborneWithAirDragAndNoDriveButStillTurns()
    {
        var h = Build(height: 10f);
        // ctrl[0] is the forward input and ctrl[3] the right turn; both are held so that the lost
        // drive and the remaining turn show in one run.
        h.ctrl[0] = 1f; h.ctrl[3] = 1f;
        bed.Frames(30);
        Assert.False(h.grounded);
        Assert.Equal(h.drag2, h.hoverBody.drag);
        var v = h.hoverBody.velocity;
        Assert.True(MathF.Abs(v.Z) < 1e-3f, $"no forward push in the air: {v}");
        Assert.True(h.hoverBody.angularVelocity.Y > 0.01f);
    }

    [Fact]
    public void ReversingMirrorsTheTurnAndLettingGoStopsTheInputAtOnce()
    {
        var h = Build(height: 1f);
        h.ctrl[0] = 1f; h.ctrl[3] = 1f;
        bed.Frames(20);
        Assert.True(h.yy > 0f && h.xx > 0f);
        float forwardTurn = h.hoverBody.angularVelocity.Y;
        Assert.True(forwardTurn > 0f);

        h.ctrl[0] = 0f;
        // A single frame is enough for yy to drop to 0, so the input is not eased out.
        bed.Frames(1);
        Assert.Equal(0f, h.yy);

        // The spin from driving forward is cleared so that the sign read below comes from
        // reversing alone; ctrl[3] is still held.
        h.hoverBody.angularVelocity = Vector3.Zero;
        h.ctrl[1] = -1f;
        bed.Frames(20);
        Assert.True(h.yy < 0f);
        Assert.True(h.hoverBody.angularVelocity.Y < 0f, $"turning right while reversing swings the other way: {h.hoverBody.angularVelocity}");
    }

    [Fact]
    public void ASecondJumpIsIgnoredUntilTheCoolDownEnds()
    {
        var h = Build(height: 1f);
        bed.Frames(1);
        // The target height changes inside the call, before a frame has run.
        h.jump();
        Assert.Equal(5f, h.HeightFromGround);
        bed.Frames(36);  // 0.6 s: back to normal height, cooling
        Assert.Equal(2f, h.HeightFromGround);
        h.jump();
        Assert.Equal(2f, h.HeightFromGround);
        Assert.True(h.jumping);
        // The two waits add up to 0.5 + 1 = 1.5 s, and 36 + 60 frames make 1.6 s. Until then
        // jumping stays true, even though the height is already back to normal.
        bed.Frames(60);  // 1.6 s: ready again
        Assert.False(h.jumping);
        h.jump();
        Assert.Equal(5f, h.HeightFromGround);
    }
}
