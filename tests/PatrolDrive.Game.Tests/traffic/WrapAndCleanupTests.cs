/*
 * Checks components that act on their own as frames pass: one carries a vehicle and its camera
 * across a square world, others end the life of debris and projectiles, and one fades a group of
 * renderers. A test sets the starting state, steps a counted number of frames and reads positions,
 * flags or material colours. Frames run at 60 a second, so the counts stand for times. The fade
 * tests share a helper that returns only after visibility has been worked out, because the speed
 * of a fade depends on it.
 */
using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Game.Tests.State;

namespace PatrolDrive.Game.Tests.Traffic;

/// <summary>The world wrap, the debris removers and the renderer fade.</summary>
public class WrapAndCleanupTests : IDisposable
{
    readonly GameBed bed = new();
    /// <summary>
    /// Both are installed before a scene loads: the bodies need the physics world, and the fade
    /// reads whether its renderers are visible.
    /// </summary>
    public WrapAndCleanupTests() { PhysicsWorld.Install(bed.Rt); Visibility.Install(bed.Rt); }
    public void Dispose() => bed.Dispose();

    [Theory]
    [InlineData(100f, false)]    // exactly at the edge is inside
    [InlineData(101f, true)]
    public void AVehicleLeavingTheSquareComesBackOppositeWithTheCameraAndIsNotWrappedAgainOutside(float x, bool wraps)
    {
        EndlessMap wrap = null; Transform car = null, cam = null;
        bed.Load(_ =>
        {
            car = new GameObject("car").transform;
            cam = new GameObject("cam").transform;
            wrap = car.gameObject.AddComponent<EndlessMap>(e => { e.vehicle = car; e.cam = cam; e.MaxRange = 100f; });
        });
        car.position = new Vector3(x, 2, 10);
        // The camera starts 6 m behind on x and 3 m up, an offset that the wrap has to keep.
        cam.position = new Vector3(x - 6, 5, 10);
        bed.Frames(1);
        if (!wraps) { Assert.Equal(new Vector3(x, 2, 10), car.position); Assert.False(wrap.already); return; }
        // The wrap turns the signs of x and z and leaves the height: (101, 2, 10) becomes (-101,
        // 2, -10).
        Assert.Equal(new Vector3(-101, 2, -10), car.position);
        // The camera moves by the same step as the car, (-202, 0, -20), so 95 becomes -107.
        // Turning its own sign would give -95 and put it on the car's other side.
        Assert.Equal(new Vector3(-107, 5, -10), cam.position);
        // At -101 the car is still past the edge at 100. Without the flag it would be thrown back
        // and forth on each check.
        bed.Frames(3);
        Assert.Equal(new Vector3(-101, 2, -10), car.position);   // outside again, but not wrapped back
        // Coming back inside clears the flag, which makes the next crossing count again.
        car.position = new Vector3(-50, 2, -10);
        bed.Frames(1);
        Assert.False(wrap.already);
    }

    [Fact]
    public void DebrisWithNoTimeLeftLosesItsBodyAndSinksFromTheFirstFrame()
    {
        GameObject debris = null;
        bed.Load(_ =>
        {
            debris = new GameObject("debris");
            debris.transform.position = new Vector3(0, 1, 0);
            debris.AddComponent<BoxCollider>();
            // Gravity is off, so a lower position can only come from the remover.
            debris.AddComponent<Rigidbody>(r => r.useGravity = false);
            debris.AddComponent<ObjRemover>(o => { o.time = 0f; o.pos = 0.5f; });
        });
        bed.Frames(1);
        Assert.Null(debris.GetComponent<Rigidbody>());
        Assert.True(debris.transform.position.Y < 1f);
        // The start height is 1 and the limit is 0.5, so the debris must sink half a metre within
        // these frames to be gone.
        bed.Frames(40);
        Assert.True(debris == null, "gone once it sank below its height");
    }

    [Theory]
    [InlineData(5f, 5f)]     // fast enough: the full lifetime
    [InlineData(0.5f, 0.5f)] // too slow a start: half a second
    public void AProjectileKeepsItsLifetimeOnlyWhenItStartsFastEnough(float speed, float lives)
    {
        GameObject shot = null;
        bed.Load(_ =>
        {
            shot = new GameObject("shot");
            shot.AddComponent<BoxCollider>();
            shot.AddComponent<Rigidbody>(r => { r.useGravity = false; r.velocity = new Vector3(speed, 0, 0); });
            shot.AddComponent<DestroyTime>(d => { d.time = 5f; d.arrow = true; d.minSpeed = 1f; });
        });
        bed.Frames(2);
        var left = shot.GetComponent<DestroyTime>().time;
        // Two frames take about 0.033 s off the time, so 5 becomes about 4.97 and 0.5 about 0.47,
        // both inside the 0.1 s margin.
        Assert.InRange(left, lives - 0.1f, lives);
    }

    shaderAlpha Group(bool onScreen)
    {
        shaderAlpha fade = null;
        bed.Rt.ScreenWidth = 1280; bed.Rt.ScreenHeight = 720;
        bed.Load(_ =>
        {
            var cam = new GameObject("cam");
            cam.AddComponent<Camera>(c => c.fieldOfView = 60f);
            var go = new GameObject("thing");
            // The camera stands at the origin looking along +z, so z = 10 is in view and z = -10
            // is behind it.
            go.transform.position = new Vector3(0, 0, onScreen ? 10 : -10);
            go.AddComponent<MeshFilter>().sharedMesh = new Mesh("tri") { vertices = new[] { new Vector3(-1, 0, -1), new Vector3(0, 1, 1), new Vector3(1, 0, 0) }, triangles = new[] { 0, 1, 2 } };
            var shared = new Material("shared") { color = new Color(0.2f, 0.4f, 0.6f, 1f) };
            var rend = go.AddComponent<MeshRenderer>(r => r.sharedMaterial = shared);
            fade = go.AddComponent<shaderAlpha>(f => f.renderObjs = new Renderer[] { rend });
        });
        // Frames run before the fade is asked for, so that the renderer's visible flag is settled
        // when the caller reads it.
        bed.Frames(2);
        return fade;
    }

    [Fact]
    public void AFadeOfAGroupNobodySeesEndsInOneFrame()
    {
        var fade = Group(onScreen: false);
        Assert.False(fade.renderObjs[0].isVisible);
        fade.SetAlpha(true);
        // One frame is far less than the fifth of a second that a visible group takes.
        bed.Frames(1);
        Assert.True(fade.hided);
        Assert.Equal(0f, fade.renderObjs[0].sharedMaterial.color.a);
    }

    [Fact]
    public void AFadeOutOfAVisibleGroupTakesAFifthOfASecondAndLeavesTheSharedMaterialAlone()
    {
        var fade = Group(onScreen: true);
        Assert.True(fade.renderObjs[0].isVisible);
        // Taken before the fade starts, because the renderer carries a different material once
        // fading, and the last check needs this one.
        var shared = fade.renderObjs[0].sharedMaterial;
        fade.SetAlpha(true);
        bed.Frames(11);                     // 11/60 s: still fading
        Assert.False(fade.hided);
        // After 11 of 12 frames about 1/12 of the alpha is left, roughly 0.083.
        Assert.InRange(fade.renderObjs[0].sharedMaterial.color.a, 0.01f, 0.2f);
        Assert.Equal(0.2f, fade.renderObjs[0].sharedMaterial.color.r);   // only the alpha changes
        bed.Frames(1);                      // 0.2 s: transparent
        Assert.True(fade.renderObjs[0].sharedMaterial.color.a <= 1e-4f, $"alpha {fade.renderObjs[0].sharedMaterial.color.a}");
        bed.Frames(2);                      // and reported done once it has stepped past 0
        Assert.True(fade.hided);
        Assert.Equal(1f, shared.color.a);   // the model's shared material is not the one faded
    }
}
