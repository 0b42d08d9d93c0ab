/*
 * Checks the particle system by stepping it with Simulate, so no test depends on real time. Make
 * builds a scene with one emitter, and its callback sets the emitter up as the component is added.
 * The tests turn randomness off where they need exact counts or positions, then compare emission,
 * movement, fading, capacity and prewarming with values worked out from rate, lifetime and speed.
 */
using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    static ParticleSystem Make(Action<ParticleSystem> set)
    {
        ParticleSystem ps = null;
        RenderRig.Make(_ =>
        {
            var go = new GameObject("flame");
            ps = go.AddComponent<ParticleSystem>(set);
        });
        return ps;
    }

    [Fact]
    public void EmitsAtItsRateUntilStoppedAndParticlesDieAtTheEndOfTheirLife()
    {
        var ps = Make(p => { p.emissionRate = 20f; p.startLifetime = 0.5f; p.randomness = 0f; });
        Assert.True(ps.isPlaying);
        for (int i = 0; i < 10; i++) ps.Simulate(0.01f);
        Assert.Equal(2, ps.particleCount); // 20 per second for 0.1 s
        ps.Stop();
        // Stopping ends emission at once, but the particles already out live on; isStopped is
        // checked only when none are left.
        Assert.False(ps.isEmitting);
        ps.Simulate(0.45f);
        Assert.Equal(2, ps.particleCount);
        // This brings the time since the stop to 0.55 s, longer than the 0.5 s life of even the
        // youngest particle.
        ps.Simulate(0.1f);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void WorldSpaceParticlesMoveFromTheEmitterAlongItsForwardAxisAndFall()
    {
        var ps = Make(p =>
        {
            p.playOnAwake = false; p.simulationSpace = ParticleSystemSimulationSpace.World;
            p.shapeAngle = 0f; p.shapeRadius = 0f; p.startSpeed = 4f; p.randomness = 0f; p.gravityModifier = 1f; p.fadeOut = true;
        });
        ps.transform.position = new Vector3(10, 5, 0);
        ps.transform.rotation = Mathx.Euler(0, 90, 0); // forward = +x
        // Emit works on a system that was never played, and Simulate still moves the particle
        // afterwards.
        ps.Emit(1);
        ps.Simulate(0.5f);
        var p = ps.particles[0];
        // Speed 4 for 0.5 s is 2 units along +x from the emitter's x of 10; gravity changes only
        // y. A zero angle and radius keep the start exactly on the axis.
        Assert.Equal(12f, p.position.X, 3);
        Assert.True(p.position.Y < 5f);
        Assert.Equal(ps.startColor.a * 0.9f, p.color.a, 3); // half a second of a five-second life has faded 10 %
    }

    [Fact]
    public void CapacityLimitsTheCountAndARunningSystemAllocatesNothing()
    {
        var ps = Make(p => { p.maxParticles = 50; p.emissionRate = 1000f; p.startLifetime = 10f; });
        // One step ahead of the measurement lets first-use allocations happen outside it.
        ps.Simulate(0.02f);
        // These steps ask for 1000 x 2 s = 2000 particles, so the system spends nearly all of them
        // at its limit of 50.
        Assert.Equal(0, Allocations.During(() => { for (int i = 0; i < 100; i++) ps.Simulate(0.02f); }));
        Assert.Equal(50, ps.particleCount);
    }

    [Fact]
    public void APrewarmedLoopStartsAsTheSteadyStreamOfOneThatHasRunForLong()
    {
        // One particle a frame living a quarter of a second: a stream of 15 once it has run for a while.
        void Stream(ParticleSystem p) { p.playOnAwake = false; p.emissionRate = 60f; p.startLifetime = 0.25f; p.randomness = 0f; }
        var warm = Make(p => { Stream(p); p.prewarm = true; });
        var cold = Make(Stream);
        cold.Play();
        Assert.Equal(0, cold.particleCount);
        // Two seconds is eight lifetimes, long enough for births and deaths to balance at 60 x
        // 0.25 = 15.
        for (int i = 0; i < 120; i++) cold.Simulate(1f / 60f);

        warm.Play();
        Assert.True(warm.isPlaying);
        Assert.Equal(cold.particleCount, warm.particleCount);
        Assert.InRange(warm.particleCount, 14, 16);
        // Prewarming fills in the particles but leaves the clock at the start.
        Assert.Equal(0f, warm.time);
        warm.Play();                                         // already burning: nothing is added
        Assert.Equal(cold.particleCount, warm.particleCount);

        var once = Make(p => { Stream(p); p.prewarm = true; p.loop = false; });
        once.Play();
        Assert.Equal(0, once.particleCount);                 // a burst that plays once starts from its beginning
    }
}
