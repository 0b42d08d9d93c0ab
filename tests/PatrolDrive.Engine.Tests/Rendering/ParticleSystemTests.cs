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
        Assert.False(ps.isEmitting);
        ps.Simulate(0.45f);
        Assert.Equal(2, ps.particleCount);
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
        ps.Emit(1);
        ps.Simulate(0.5f);
        var p = ps.particles[0];
        Assert.Equal(12f, p.position.X, 3);
        Assert.True(p.position.Y < 5f);
        Assert.Equal(ps.startColor.a * 0.9f, p.color.a, 3); // half a second of a five-second life has faded 10 %
    }

    [Fact]
    public void CapacityLimitsTheCountAndARunningSystemAllocatesNothing()
    {
        var ps = Make(p => { p.maxParticles = 50; p.emissionRate = 1000f; p.startLifetime = 10f; });
        ps.Simulate(0.02f);
        Assert.Equal(0, Allocations.During(() => { for (int i = 0; i < 100; i++) ps.Simulate(0.02f); }));
        Assert.Equal(50, ps.particleCount);
    }
}
