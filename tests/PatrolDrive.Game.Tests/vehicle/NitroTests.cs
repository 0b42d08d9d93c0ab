/*
 * Checks how the nitro bar fills, how a boost burns it and pushes the car, and when the exhaust
 * flames show. Rig loads a police car and a spawner holding the nitro, connects them with
 * FindNitro and returns the nitro. The tests then set or queue an amount, call ClickNitro or
 * ExitNitro, advance frames at 60 a second and compare the amounts with rate times time. Physics
 * must be installed before Rig loads the scene, since the car's contact with the ground decides
 * both refill and push.
 */
using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Engine.UI;
using PatrolDrive.Game.Tests.State;
using PatrolDrive.Packages;

namespace PatrolDrive.Game.Tests.Vehicle;

public class NitroTests : IDisposable
{
    /// <summary>
    /// Length of a frame in seconds, used to turn frame counts into expected amounts.
    /// </summary>
    const float Frame = 1f / 60f;
    readonly GameBed bed = new();
    public NitroTests() => PhysicsWorld.Install(bed.Rt);
    public void Dispose() => bed.Dispose();

    /// <summary>A spawner with nitro wired to a police car, either resting on the ground or floating in the air.</summary>
    nitro Rig(bool onGround, bool flames = true, Action<nitro> setUp = null)
    {
        nitro n = null;
        bed.Load(_ =>
        {
            if (onGround) CarRig.Ground();
            // The floating car is placed at height 20 without gravity, so it stays airborne for
            // the whole test.
            var car = CarRig.PoliceCar("PoliceCar", new Vector3(0, onGround ? CarRig.RestHeight : 20f, 0), flames, gravity: onGround);
            var spawner = new GameObject("Spawner");
            var button = new GameObject("NitroButton").AddComponent<Image>();
            n = spawner.AddComponent<nitro>(x =>
            {
                x.rigid = car.GetComponent<Rigidbody>();
                x.NITROBUTTON = button;
                x.fillNitro = new GameObject("Fill").AddComponent<Image>();
                x.addSpeed = 0.1f;
                x.minusSpeed = 0.5f;
                // Runs after the defaults above, so a test can replace the rates as well as set
                // other fields.
                setUp?.Invoke(x);
            });
        });
        n.FindNitro();
        return n;
    }

    [Fact]
    public void AtCreationTheBarIsEmptyTheButtonHiddenAndPressingDoesNothing()
    {
        var n = Rig(onGround: true);
        bed.Frames(1);
        Assert.Equal(0f, n.nitroAmount);
        Assert.False(n.NITROBUTTON.enabled);
        // The bar holds 0 at this point, so the click must leave GO false.
        n.ClickNitro();
        Assert.False(n.GO);
        Assert.Same(n, n.carControl.nitro);
    }

    [Fact]
    public void FlyingRefillWaitsForTheFirstMomentsButQueuedNitroFlowsAtOnce()
    {
        var n = Rig(onGround: false);
        // At addSpeed 0.1 a second the queue of 0.07 needs 0.7 s. After 0.25 s, 0.025 has moved to
        // the bar and 0.045 is still waiting.
        n.AddNitroValue(0.07f);

        bed.Frames(15);                                   // 0.25 s: only the queue has flowed
        Assert.True(n.carControl.isAirborne);
        Assert.Equal(0.1f * 15 * Frame, n.nitroAmount, 3);
        Assert.Equal(0.07f - 0.1f * 15 * Frame, n.addingNitro, 3);

        bed.Frames(45);                                   // 1 s: the whole queue plus 0.7 s in the air
        // Flying adds 1/20 a second once about 0.3 s have passed, so the bar reaches 0.07 + 0.035
        // = 0.105 after a second.
        Assert.Equal(0.07f + 0.7f / 20f, n.nitroAmount, 2);
        Assert.True(n.NITROBUTTON.enabled);
        Assert.Equal(n.nitroAmount, n.fillNitro.fillAmount, 2);   // the bar shows the amount before this frame's gain
    }

    [Fact]
    public void AKnockReplacesWhatIsQueuedAndAFullBarDropsTheQueue()
    {
        var n = Rig(onGround: true);
        n.QueueCollisionNitro(0.02f);
        // The second knock replaces the first: the queue holds 0.07, not 0.09.
        n.QueueCollisionNitro(0.07f);
        Assert.Equal(0.07f, n.addingNitro);

        n.nitroAmount = 1f;
        bed.Frames(1);
        Assert.Equal(0f, n.addingNitro);
        Assert.Equal(1f, n.nitroAmount);
    }

    /// <summary>
    /// The queued 0.02 flows in 0.2 s in both cases. Without the cool-down, flying adds 0.7 s / 20
    /// = 0.035 on top of it.
    /// </summary>
    [Theory]
    [InlineData(false, 0.035f)]
    [InlineData(true, 0f)]
    public void DuringTheResetCoolDownFlyingDoesNotRefillButTheQueueStillFlows(bool coolingDown, float fromFlying)
    {
        var n = Rig(onGround: false, setUp: x => x.cantReset = coolingDown);
        n.AddNitroValue(0.02f);
        bed.Frames(60);
        Assert.Equal(0.02f + fromFlying, n.nitroAmount, 2);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ABoostBurnsNitroAndPushesOnlyWithAWheelOnTheGround(bool onGround, bool flames)
    {
        // cantReset stops the refill from flying, so in the floating case too the bar changes only
        // by what the boost burns.
        var n = Rig(onGround, flames, x => { x.force = 40000f; x.cantReset = true; });
        bed.Frames(60);                                   // let the car settle on its springs
        n.nitroAmount = 0.5f;
        n.ClickNitro();
        Assert.True(n.GO);
        bed.Frames(30);

        // minusSpeed is 0.5 a second, so half a second of boost takes 0.25 and leaves 0.25, on the
        // ground and in the air alike.
        Assert.Equal(0.5f - 0.5f * 30 * Frame, n.nitroAmount, 3);
        // Taking the part of the velocity along the car's nose leaves out any movement on the
        // springs.
        float forward = Vector3.Dot(n.rigid.velocity, n.rigid.transform.forward);
        if (onGround) Assert.True(forward > 3f, $"the boost pushes the car on the ground, speed {forward}");
        else Assert.Equal(0f, forward, 2);

        // One frame adds 2.5 / 60, about 0.042, and the fade stops once it has reached 1, so it
        // can overshoot by no more than that step.
        Assert.InRange(n.NitroColor.a, 1f, 1.05f);        // faded in at 2.5 a second, then held
        if (flames) Assert.Equal(n.NitroColor, n.nitro1.startColor);
        else Assert.Null(n.nitro1);
    }

    [Fact]
    public void TheFlamesBurnOnlyWhileTheirColourShows()
    {
        var n = Rig(onGround: true, setUp: x => x.cantReset = true);
        foreach (var f in new[] { n.nitro1, n.nitro2 }) f.prewarm = true;    // as the car templates make them
        bed.Frames(30);
        Assert.All(new[] { n.nitro1, n.nitro2 }, f => Assert.True(!f.enabled && f.particleCount == 0, "parked while the nitro is off"));

        n.nitroAmount = 1f;
        n.ClickNitro();
        // After one frame the alpha is only about 0.04, yet the flames must already be on with a
        // full set of particles, which is why prewarm matters.
        bed.Frames(1);
        Assert.True(n.NitroColor.a > 0f);
        Assert.All(new[] { n.nitro1, n.nitro2 }, f =>
        {
            Assert.True(f.enabled && f.isPlaying);
            Assert.True(f.particleCount >= 10, $"a full jet at once, {f.particleCount} particles");
            Assert.Equal(n.NitroColor.a, f.startColor.a);
        });

        bed.Frames(30);                                   // fully shown
        n.ExitNitro();
        // Six frames take 0.25 off an alpha of about 1. The 36 frames in all would take 1.5, which
        // is more than enough to reach zero.
        bed.Frames(6);                                    // still fading out: still burning
        Assert.True(n.NitroColor.a > 0f && n.nitro1.isPlaying);
        bed.Frames(30);                                   // faded away (2.5 a second): put out
        Assert.True(n.NitroColor.a <= 0f);
        Assert.All(new[] { n.nitro1, n.nitro2 }, f => Assert.True(!f.enabled && f.particleCount == 0, "put out once faded"));
    }

    [Fact]
    public void AnEmptyBarEndsTheBoostEvenWithTheButtonHeld()
    {
        // At 1 a second the bar of 0.1 lasts 6 frames; 8 leave a margin. ExitNitro is not called,
        // which stands for the button still being held.
        var n = Rig(onGround: true, setUp: x => x.minusSpeed = 1f);
        n.nitroAmount = 0.1f;
        n.ClickNitro();
        bed.Frames(8);
        Assert.False(n.GO);
        Assert.True(n.nitroAmount <= 0f);
    }
}
