/*
 * Checks what crashes do to cars, props and street furniture: nitro gained from a hard knock,
 * props that return to their place, objects that break and are repaired, traffic cars thrown aside
 * by a mission ram, and overturned vehicles set upright. A test builds a few boxes or the shared
 * police car in the load callback, gives bodies a velocity or sets a flag, steps frames and reads
 * the result. Gravity is off on the boxes, so their motion comes from the given velocities,
 * contacts or the component under test. Times are counted in frames at 60 a second.
 */
using System.Numerics;
using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Game.Tests.State;
using PatrolDrive.Packages;

namespace PatrolDrive.Game.Tests.Vehicle;

public class CrashTests : IDisposable
{
    readonly GameBed bed = new();

    public CrashTests()
    {
        // Has to come before a scene loads, since the tests put bodies and colliders into it.
        PhysicsWorld.Install(bed.Rt);
    }

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// Returns the body and not the object, because the tests mostly set and read velocities; the
    /// object is reached through it. The box floats where it is put until something pushes it.
    /// </summary>
    static Rigidbody Box(string name, Vector3 at, Vector3 size, float mass, string tag = "Untagged")
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = at;
        go.AddComponent<BoxCollider>(b => b.size = size);
        return go.AddComponent<Rigidbody>(r => { r.mass = mass; r.useGravity = false; });
    }

    // ---- the police car's collision rule: nitro and props

    [Theory]
    [InlineData("movable", 8f, true, true, false)]
    [InlineData("movable", 3f, true, false, false)]     // slower than the minimum collision speed
    [InlineData("movable", 8f, false, false, false)]    // damage switched off on the car
    [InlineData("static", 8f, true, false, false)]      // the other object is marked static
    [InlineData("prop", 8f, true, true, true)]
    public void AHardKnockQueuesNitroAndArmsAHitProp(string other, float speed, bool useDamage, bool queues, bool arms)
    {
        nitro n = null;
        AwakeFreeze prop = null;
        Rigidbody car = null;
        bed.Load(_ =>
        {
            // Without gravity the car needs no ground and flies straight at its target, so the
            // wheels have no part in the result.
            car = CarRig.PoliceCar("PoliceCar", new Vector3(0, 5, 0), flames: false, gravity: false).GetComponent<Rigidbody>();
            car.GetComponent<PoliceCarController>().useDamage = useDamage;
            // The car's nose is at z = 2.1 and the target's near face at 5.5, a gap of 3.4 m.
            // Without drag that takes about 0.43 s at 8 m/s and 1.13 s at 3 m/s, so the slow case
            // also arrives within the 90 frames (1.5 s).
            var at = new Vector3(0, 5.5f, 6.5f);
            if (other == "static")
            {
                var wall = new GameObject("Wall") { isStatic = true };
                wall.transform.position = at;
                wall.AddComponent<BoxCollider>(b => b.size = new Vector3(2, 2, 2));
            }
            else
            {
                // The tag is what sets the prop apart from the plain movable box; size, place and
                // mass are the same.
                var box = Box(other, at, new Vector3(2, 2, 2), 50f, other == "prop" ? "props" : "Untagged");
                if (other == "prop") prop = box.gameObject.AddComponent<AwakeFreeze>(a => a.DestorWait = 5f);
            }
            n = new GameObject("Spawner").AddComponent<nitro>(x => { x.rigid = car; x.addSpeed = 0f; });
        });
        n.FindNitro();
        car.velocity = new Vector3(0, 0, speed);
        bed.Frames(90);

        // A gain is accepted within a narrow range, but a knock that does not count must leave
        // exactly zero.
        if (queues) Assert.InRange(n.addingNitro, 0.05f, 0.08f);
        else Assert.Equal(0f, n.addingNitro);
        // Only the "prop" case made one. Being armed shows twice: the component is switched on and
        // its countdown flag is set.
        if (prop != null)
        {
            Assert.Equal(arms, prop.enabled);
            Assert.Equal(arms, prop.goingToDestroy);
        }
    }

    // ---- AwakeFreeze

    [Fact]
    public void AKnockedPropKeepsCountingWhenHitAgainAndIsPutBackAsleep()
    {
        AwakeFreeze prop = null;
        bed.Load(_ =>
        {
            CarRig.Ground();
            // A one-metre box centred at 0.5 stands exactly on the slab, whose top is at y = 0, so
            // it rests without falling or being pushed out.
            var box = Box("Barrier", new Vector3(3, 0.5f, 2), Vector3.One, 5f, "props");
            // The turn gives the prop a heading to lose in the knock, so that its return can be
            // checked for rotation as well as place.
            box.transform.eulerAngles = new Vector3(0, 30, 0);
            // The two times differ on purpose: the first countdown starts from 1 s, and 2 s is the
            // value that it is refilled with afterwards.
            prop = box.gameObject.AddComponent<AwakeFreeze>(a => { a.DestorWait = 1f; a.maxWait = 2f; });
        });
        var body = prop.GetComponent<Rigidbody>();
        bed.Frames(4);                                    // the physics world puts it to sleep within its next steps
        Assert.False(prop.enabled);
        Assert.True(body.IsSleeping());
        // The resting place has been recorded by now; it is where the prop is put back later.
        Assert.Equal(new Vector3(3, 0.5f, 2), prop.pos);

        prop.Arm();
        body.velocity = new Vector3(4, 2, 0);
        bed.Frames(30);
        prop.Arm();                                       // a second hit while counting down
        // Half a second of the 1 s is used up. A second hit that restarted the count would show 1
        // or 2 here.
        Assert.Equal(0.5f, prop.DestorWait, 3);
        Assert.NotEqual(prop.pos, prop.transform.position);

        // 40 frames are 0.67 s, more than the 0.5 s left, so the countdown ends within them.
        bed.Frames(40);
        Assert.False(prop.enabled);
        Assert.False(prop.goingToDestroy);
        // Refilled from maxWait, so the next knock would count from 2 s.
        Assert.Equal(2f, prop.DestorWait);
        Assert.True(Vector3.Distance(prop.pos, prop.transform.position) < 1e-3f);
        Assert.Equal(30f, prop.transform.eulerAngles.Y, 2);
        Assert.True(body.IsSleeping());
    }

    // ---- destroyrepair

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SwitchingBrokenOnAndOffBreaksOnTheFirstFrameAndRepairsOnTheNext(bool withSound)
    {
        destroyrepair d = null;
        Rigidbody neighbour = null;
        GameObject piece = null;
        bed.Load(_ =>
        {
            var broken = GameObject.CreateTemplate("BrokenHydrant");
            var go = new GameObject("Hydrant");
            go.AddComponent<MeshFilter>();
            go.AddComponent<MeshRenderer>();
            go.AddComponent<MeshCollider>(m => m.SetMesh(new[] { new Vector3(-1, 0, -1), new Vector3(1, 0, -1), new Vector3(0, 0, 1) }, new[] { 0, 1, 2 }));
            piece = new GameObject("Cap");
            neighbour = Box("Bin", new Vector3(2, 0, 0), Vector3.One, 1f);
            // 4410 samples at 44100 a second last 0.1 s, about six frames, so the clip is still
            // playing when it is checked one frame after the break.
            var clip = AudioClip.Create("crack", new float[4410], 1, 44100);
            d = go.AddComponent<destroyrepair>(x =>
            {
                x.destroyedPrefab = broken;
                x.remainderOfTheObject = new[] { piece };
                x.brokenSound = withSound ? new[] { clip } : Array.Empty<AudioClip>();
            });
        });
        bed.Frames(1);
        // The remaining piece is hidden while the object is whole and shown only while it is
        // broken.
        Assert.False(piece.activeSelf);

        // The destroy flag is only the request. The component acts on it during the next frame and
        // reports the state it reached in destroyed.
        d.destroy = true;
        bed.Frames(1);
        Assert.True(d.destroyed);
        Assert.NotNull(d.BrokenClone);
        Assert.False(d.GetComponent<MeshRenderer>().enabled);
        Assert.False(d.GetComponent<MeshCollider>().enabled);
        Assert.True(piece.activeSelf);
        // The test adds no audio source itself, yet one is there in both cases; without clips it
        // stays silent.
        Assert.Equal(withSound, d.GetComponent<AudioSource>().isPlaying);

        // Kept in a local so that the check below sees the clone itself destroyed, not merely the
        // component's reference cleared.
        var clone = d.BrokenClone;
        d.destroy = false;
        bed.Frames(1);
        Assert.False(d.destroyed);
        Assert.True(clone == null, "the broken version is removed");
        Assert.True(d.GetComponent<MeshRenderer>().enabled);
        Assert.True(d.GetComponent<MeshCollider>().enabled);
        Assert.False(piece.activeSelf);
        // The bin started at rest at x = 2 without gravity, so speed along +x is the push of the
        // break. The repair does not take it back.
        Assert.True(neighbour.velocity.X > 0.5f, $"the break pushed the bin away, velocity {neighbour.velocity}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APropHidesItsOwnLooksAndALampItsParentsGlassAndOnlyAPropMissesItsBrokenVersion(bool lamp)
    {
        Breakable thing = null;
        bed.Load(_ =>
        {
            // Holder and child both carry a renderer, so the test can tell which of the two goes
            // dark.
            var holder = new GameObject("Holder");
            holder.AddComponent<MeshFilter>();
            holder.AddComponent<MeshRenderer>();
            var go = new GameObject("Thing", holder.transform);
            go.AddComponent<MeshFilter>();
            go.AddComponent<MeshRenderer>();
            thing = lamp ? go.AddComponent<lights>() : go.AddComponent<destroyrepair>();
        });
        bed.Frames(1);
        // The renderer expected to hide: the parent's for a lamp, the object's own for a prop. The
        // other one must stay drawn throughout.
        var looks = (lamp ? thing.transform.parent : thing.transform).GetComponent<MeshRenderer>();
        var other = (lamp ? thing.transform : thing.transform.parent).GetComponent<MeshRenderer>();

        // Capture starts before the break, so that the line written during that frame is caught.
        using var log = Log.Capture();
        thing.destroy = true;
        bed.Frames(1);
        Assert.True(thing.destroyed);
        // No broken version was given, so nothing is made, and the object still counts as
        // destroyed.
        Assert.Null(thing.BrokenClone);
        Assert.Equal((false, true), (looks.enabled, other.enabled));
        // A prop without a broken version simply vanishes, which is worth a line; a lamp just goes dark.
        Assert.Equal(!lamp, log.Lines.Any(l => l.Contains("has no broken version")));

        thing.destroy = false;
        bed.Frames(1);
        Assert.Equal((false, true, true), (thing.destroyed, looks.enabled, other.enabled));
    }

    // ---- DumpAway

    [Theory]
    [InlineData("missionAI", true, true)]
    [InlineData("missionAI", false, false)]   // outside a mission the component is gone
    [InlineData("Car", true, false)]
    public void AMissionRamKnocksATrafficCarSidewaysAndTakesItsDrivingAway(string rammerTag, bool inMission, bool knocked)
    {
        // Static, and set before the scene loads, so the component already finds it in its first
        // frame.
        LigtoFastTraffic.inMission = inMission;
        Rigidbody car = null, rammer = null;
        bed.Load(_ =>
        {
            car = Box("Traffic", Vector3.Zero, new Vector3(2, 1, 4), 2f);
            car.gameObject.AddComponent<TrafficCar>();
            // The collider sits under a child named "Colliders", the same path by which it is
            // looked up at the end.
            new GameObject("FRCollider", new GameObject("Colliders", car.transform).transform).AddComponent<SphereCollider>(s => s.radius = 0.3f);
            car.gameObject.AddComponent<DumpAway>(d => { d.force = 10f; d.torque = 1f; d.side = 1; d.isTrafficCar = true; });
            // The rammer's front is at z = -3 and the car's back at -2. At 4 m/s it closes that
            // metre in 0.25 s, well within the 40 frames of a ram.
            rammer = Box("Rammer", new Vector3(0, 0, -4), new Vector3(2, 2, 2), 1000f, rammerTag);
        });
        bed.Frames(1);
        // One frame is enough for the component to remove itself outside a mission. With the "Car"
        // rammer it stays, but must not react.
        Assert.Equal(inMission, car.GetComponent<DumpAway>() != null);

        // The second ram shows that a car whose driving is already off can still be knocked.
        for (int ram = 0; ram < 2; ram++)
        {
            // Both bodies go back to the same start, and the car's spin is cleared, so speed left
            // from the first ram cannot pass the second check.
            car.position = Vector3.Zero;
            car.rotation = Quaternion.Identity;
            car.velocity = car.angularVelocity = Vector3.Zero;
            rammer.position = new Vector3(0, 0, -4);
            rammer.velocity = new Vector3(0, 0, 4);
            bed.Frames(40);

            // The rammer moves along z only, so a sideways speed above 5 has to come from the
            // component's own push and not from the contact.
            if (knocked) Assert.True(car.velocity.X > 5f, $"ram {ram}: pushed along the rammer's right, velocity {car.velocity}");
            else Assert.True(MathF.Abs(car.velocity.X) < 0.5f, $"ram {ram}: only the ordinary knock, velocity {car.velocity}");
        }

        Assert.Equal(knocked, !car.GetComponent<TrafficCar>().enabled);
        Assert.Equal(knocked, !car.transform.Find("Colliders/FRCollider").gameObject.GetComponent<Collider>().enabled);
        // The knocked car ends at 1 after two rams. Had each ram halved the mass of 2, it would be
        // 0.5.
        Assert.Equal(knocked ? 1f : 2f, car.mass);
    }

    // ---- ResetRotation

    [Fact]
    public void AnUpsideDownVehicleIsRightedThreeSecondsAfterItStopsSlidingAndLiftedUntilUpright()
    {
        Rigidbody body = null;
        bed.Load(_ =>
        {
            body = Box("Wreck", new Vector3(0, 2, 0), new Vector3(2, 1, 4), 10f);
            // With no drag the wreck keeps its 2 m/s for the whole five seconds, so it does not
            // come to rest early by itself.
            body.drag = 0f;
            body.angularDrag = 0f;
            // The roll of 180 puts it on its roof, while the pitch of 10 and heading of 40 are
            // there to be found again after the righting.
            body.transform.eulerAngles = new Vector3(10, 40, 180);
            body.gameObject.AddComponent<ResetRotation>();
        });
        body.velocity = new Vector3(2, 0, 0);
        bed.Frames(300);                                  // five seconds on its roof, still sliding
        Assert.True(body.transform.up.Y < 0f);

        // Slow enough to count as stopped, though not zero: the wait starts from here.
        body.velocity = new Vector3(0.5f, 0, 0);
        float height = body.transform.position.Y;
        int frames = 0;
        // The cap of 400 frames ends the loop if the vehicle is never righted, and the range check
        // below then fails.
        while (body.transform.up.Y < 0f && frames < 400) { bed.Frames(1); frames++; }
        Assert.InRange(frames, 178, 183);                 // 3 s at 60 frames a second
        // Righting also lifts it by one metre.
        Assert.Equal(height + 1f, body.transform.position.Y, 3);
        Assert.Equal(10f, body.transform.eulerAngles.X, 1);    // pitch and heading kept, roll gone
        Assert.Equal(40f, body.transform.eulerAngles.Y, 1);
        // The kept pitch of 10 degrees leaves the up vector's height at cos 10, about 0.985, so it
        // cannot reach 1.
        Assert.True(body.transform.up.Y > 0.98f);

        for (int i = 1; i <= 3; i++)
        {
            // Still on its roof (a test hand turns it back): the lift comes every frame, with no new wait.
            body.transform.eulerAngles = new Vector3(0, 40, 180);
            bed.Frames(1);
            // One metre is added per frame on top of the first lift: height + 2, + 3 and + 4.
            Assert.Equal(height + 1f + i, body.transform.position.Y, 3);
        }
    }
}
