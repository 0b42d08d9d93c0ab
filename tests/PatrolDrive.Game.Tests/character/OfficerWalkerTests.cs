/*
 * Drives the walking officer through a small physics scene and checks its position and animator
 * state after a set number of frames. Walk builds the scene and owns the test bed. Tests press
 * keys through its Hold and Release, or set the virtual stick, then step frames and read the
 * result. Speeds and times in the checks count 60 frames as one second.
 */
using System.Numerics;
using PatrolDrive.Content.Characters;
using PatrolDrive.Engine.Animation;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.InputSystem;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Game.Tests.State;
using PatrolDrive.Packages;

namespace PatrolDrive.Game.Tests.Character;

public class OfficerWalkerTests
{
    /// <summary>A floor, a wall across the way at z = 8 (its face at 7.8), and the walking officer at the origin facing +z.</summary>
    sealed class Walk : IDisposable
    {
        public readonly GameBed Bed = new();
        public GameObject Officer, Camera;
        public ThirdPersonWalker Walker => Officer.GetComponent<ThirdPersonWalker>();
        public Animator Anim => Officer.GetComponent<Animator>();

        public Walk()
        {
            // Installed before the scene loads, so the physics world is there when the colliders
            // are created.
            PhysicsWorld.Install(Bed.Rt);
            Bed.Load(_ =>
            {
                // Centred at -0.5 and 1 high, so the floor's top lies at y = 0, the height that
                // the tests expect under the officer's feet.
                Box(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
                Box(new Vector3(0, 1.5f, 8f), new Vector3(10, 3, 0.4f));
                Camera = new GameObject("cam");
                Camera.AddComponent<Engine.Rendering.Camera>();
                Officer = Officers.BuildWalker(OfficerKind.Male, Vector3.Zero, 0f, Camera);
            });
            Bed.Frames(2);
        }

        static void Box(Vector3 at, Vector3 size)
        {
            var go = new GameObject("box");
            go.transform.position = at;
            go.AddComponent<BoxCollider>().size = size;
        }

        /// <summary>
        /// The key stays down across frames until Release, so keys add up: W is still held when
        /// LeftShift joins it.
        /// </summary>
        public void Hold(KeyCode k) => Bed.Rt.Input.Overlay.Add(k);
        public void Release(KeyCode k) => Bed.Rt.Input.Overlay.Remove(k);
        public void Dispose() => Bed.Dispose();
    }

    [Fact]
    public void TheOfficerWalksSprintsStopsAtAWallAndTheAnimatorFollows()
    {
        using var w = new Walk();
        Assert.Equal("idle", w.Anim.currentStateName);
        w.Hold(KeyCode.W);
        w.Bed.Frames(60);
        Assert.Equal("walk", w.Anim.currentStateName);
        Assert.InRange(w.Officer.transform.position.Z, 1.2f, 1.8f);   // about a second at 1.7 m/s
        w.Hold(KeyCode.LeftShift);
        w.Bed.Frames(20);
        Assert.Equal("run", w.Anim.currentStateName);
        w.Bed.Frames(180);
        float z = w.Officer.transform.position.Z;
        // The officer's centre has to stop one radius before the wall's face at 7.8. It may stand
        // up to 0.05 short of that, but not beyond it.
        Assert.InRange(z, 7.8f - w.Walker.radius - 0.05f, 7.8f - w.Walker.radius);
        Assert.Equal(0f, w.Officer.transform.position.Y, 3);
        Assert.Equal("idle", w.Anim.currentStateName);   // pressing into the wall, it stands
    }

    [Fact]
    public void SpaceJumpsAndTheOfficerLandsBackOnTheFloorIdle()
    {
        using var w = new Walk();
        w.Hold(KeyCode.Space);
        w.Bed.Frames(1);
        w.Release(KeyCode.Space);
        float top = 0f;
        // The height is sampled on every frame because the peak falls between the checks. At 4.2
        // m/s against a gravity of 14 the rise takes 0.3 s, or 18 frames, so 20 frames include the
        // top. The whole flight takes about 36, so the state is still "jump" afterwards.
        for (int i = 0; i < 20; i++) { w.Bed.Frames(1); top = MathF.Max(top, w.Officer.transform.position.Y); }
        Assert.Equal("jump", w.Anim.currentStateName);
        Assert.InRange(top, 0.4f, 0.8f);   // v² / 2g = 4.2² / 28
        w.Bed.Frames(90);
        Assert.True(w.Walker.isGrounded);
        Assert.Equal(0f, w.Officer.transform.position.Y, 3);
        Assert.Equal("idle", w.Anim.currentStateName);
    }

    [Fact]
    public void TheVirtualStickWalksAndSwitchedOffControlsHoldTheOfficerStill()
    {
        using var w = new Walk();
        var v = w.Bed.Rt.Input.Virtual;
        v.RegisterAxis("Analog X"); v.RegisterAxis("Analog Y");
        // The stick is never reset, so it still points right when the controls are switched off
        // below. The officer must then ignore both the stick and the W key.
        v.SetAxis("Analog X", 1f);
        w.Bed.Frames(60);
        Assert.True(w.Officer.transform.position.X > 1f, $"the stick to the right should walk right, got {w.Officer.transform.position}");

        var at = w.Officer.transform.position;
        w.Walker.controlsEnabled = false;
        w.Hold(KeyCode.W);
        w.Bed.Frames(60);
        Assert.True(Vector3.Distance(at, w.Officer.transform.position) < 0.15f, "with controls off it only comes to a stop");
        Assert.Equal("idle", w.Anim.currentStateName);
    }
}
