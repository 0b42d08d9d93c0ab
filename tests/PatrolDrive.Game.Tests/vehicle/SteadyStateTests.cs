/*
 * Measures managed allocations while a boosting police car with its siren on runs for 120 frames,
 * and expects none. The constructor installs physics on the bed's runtime before a scene is
 * loaded, and Dispose releases the bed after the test. The nitro is captured out of the load
 * callback, so the boost can be started once the whole scene exists.
 */
using System.Numerics;
using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Engine.UI;
using PatrolDrive.Game.Tests.State;
using PatrolDrive.Packages;

namespace PatrolDrive.Game.Tests.Vehicle;

public class SteadyStateTests : IDisposable
{
    readonly GameBed bed = new();
    public SteadyStateTests() => PhysicsWorld.Install(bed.Rt);
    public void Dispose() => bed.Dispose();

    [Fact]
    public void ABoostingCarWithItsSirenOnAllocatesNothingFromFrameToFrame()
    {
        nitro n = null;
        bed.Load(_ =>
        {
            CarRig.Ground();
            var car = CarRig.PoliceCar("PoliceCar", new Vector3(0, CarRig.RestHeight, 0));
            var view = new GameObject("MainCamera") { tag = "MainCamera" };
            view.transform.position = new Vector3(3, 2, 8);
            view.AddComponent<Camera>();
            var lamp = new GameObject("Lamp", car.transform);
            lamp.AddComponent<LensFlare>();
            lamp.AddComponent<Light>();
            var flash = lamp.AddComponent<lights>();
            // One second of silent mono sound: 44100 zero samples at 44100 Hz give the siren a
            // real clip without needing an asset.
            var clip = AudioClip.Create("siren", new float[44100], 1, 44100);
            car.AddComponent<carControl>(c => { c.leftFlashGroup = new[] { flash }; c.sirenSound = clip; c.PLAYSIREN = true; });
            car.AddComponent<ResetRotation>();
            n = new GameObject("Spawner").AddComponent<nitro>(x =>
            {
                x.rigid = car.GetComponent<Rigidbody>();
                x.force = 100f;
                x.minusSpeed = 0.001f;
                x.fillNitro = new GameObject("Fill").AddComponent<Image>();
            });
            var sandbox = new GameObject("Sandbox");
            sandbox.AddComponent<VehiclePhysicsController>();
            new GameObject("SceneController").AddComponent<MSSceneController>(s => s.vehicles = new[] { sandbox });
        });
        n.FindNitro();
        n.nitroAmount = 1f;
        n.ClickNitro();
        // These frames absorb one-time costs such as JIT compilation and first-use buffers;
        // without them the measurement below would count start-up work as per-frame garbage.
        bed.Frames(120);

        Assert.Equal(0, Allocations.During(() => bed.Frames(120)));
        Assert.True(n.GO);
    }
}
