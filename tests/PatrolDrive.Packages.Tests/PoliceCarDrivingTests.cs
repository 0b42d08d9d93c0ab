/*
 * Drives a PoliceCarController through small simulated scenes and judges it by its motion: how it
 * rests, falls, accelerates, brakes, reverses, steers, slides, rolls over, sounds and clones. A
 * test builds a Runtime with CarBed, sets input fields on the car, advances time with Seconds or
 * Steps, then reads the state the car reports. Time runs at 50 steps a second, so step counts
 * convert directly: 150 steps are 3 s. Inputs keep their value until a test changes them, and most
 * tests first let the car settle on its springs, because readings taken during the drop would mix
 * with the behaviour under test.
 */
using System.Numerics;
using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Packages.Tests;

public class PoliceCarDrivingTests
{
    /// <summary>
    /// Builds a scene with one car and runs it for two seconds, so callers receive a car already at
    /// rest. The car exists before extra runs, which lets a test add obstacles to the same scene
    /// before time starts.
    /// </summary>
    static (Runtime rt, PoliceCarController car) Parked(Action<Scene> extra = null)
    {
        PoliceCarController car = null;
        var rt = CarBed.Make(s => { car = CarBed.Car(new Vector3(0, 0.3f, 0)); extra?.Invoke(s); });
        rt.Seconds(2f);
        return (rt, car);
    }

    /// <summary>
    /// Turns the 0 to 360 heading into a signed one, so a left turn reads as negative: 350 becomes
    /// -10. The steering checks rely on that sign.
    /// </summary>
    static float Yaw(PoliceCarController car) => Mathx.DeltaAngle(0f, car.transform.eulerAngles.Y);

    [Fact]
    public void RestsOnItsFourWheels()
    {
        var (rt, car) = Parked();
        // The height is taken after settling and compared a second later, so a car still sinking
        // or bouncing by more than 5 mm fails.
        float y = car.transform.position.Y;
        rt.Seconds(1f);

        Assert.False(car.isAirborne);
        Assert.Equal(4, car.groundedWheels);
        foreach (var w in new[] { car.FrontLeft, car.FrontRight, car.RearLeft, car.RearRight })
            Assert.InRange(w.compression, 0.1f, 0.8f);                    // sitting in its springs, not on the stops
        Assert.True(car.transform.up.Y > 0.999f, "level");
        Assert.InRange(car.transform.position.Y - y, -0.005f, 0.005f);   // settled, not bobbing
        Assert.True(car.speedKmh < 0.1f);
    }

    [Fact]
    public void DroppedFromAHeightIsAirborneUntilItLands()
    {
        PoliceCarController car = null;
        var rt = CarBed.Make(_ => car = CarBed.Car(new Vector3(0, 4f, 0)));
        // Stays at -1 if the car never touches down, which the range check below then rejects.
        int landedAt = -1;
        for (int step = 0; step < 150; step++)
        {
            rt.Steps(1);
            // The wheels reach 1.2 m below the mounts: higher than that, no wheel can touch.
            if (car.transform.position.Y > 0.3f) Assert.True(car.isAirborne, $"airborne at y = {car.transform.position.Y} (step {step})");
            if (landedAt < 0 && !car.isAirborne) landedAt = step;
        }
        // A free fall of the 3.7 m from y = 4 to y = 0.3 takes about 0.87 s at 9.81 m/s², around
        // step 43. The range leaves room for the reach of the wheels and for the landing itself.
        Assert.InRange(landedAt, 30, 70);
        rt.Seconds(1f);
        Assert.False(car.isAirborne);
        Assert.True(car.transform.up.Y > 0.99f, "lands on its wheels");
    }

    [Fact]
    public void ThrottleDrivesForwardAndTheBrakeStopsItShorterThanCoasting()
    {
        // Each call builds its own scene, so both runs reach the same speed in the same way and
        // differ only in the brake. Returns the metres rolled after the throttle is released.
        float Stopping(bool brake)
        {
            var (rt, car) = Parked();
            car.throttleInput = 1f;
            rt.Seconds(4f);
            Assert.True(car.speedKmh > 50f, $"accelerates ({car.speedKmh:F0} km/h after 4 s)");
            Assert.True(car.forwardSpeed > 0f);
            Assert.InRange(car.transform.position.X, -0.3f, 0.3f);        // straight
            Assert.True(car.gear >= 2, "changes up");
            car.throttleInput = 0f;
            car.brakeInput = brake ? 1f : 0f;
            float from = car.transform.position.Z;
            // Ends when the car has nearly stopped, or after 400 steps (8 s). The 0.3 m/s
            // threshold also ends the braked run before the held brake can turn into reverse.
            for (int i = 0; i < 400 && car.forwardSpeed > 0.3f; i++) rt.Steps(1);
            return car.transform.position.Z - from;
        }

        float braking = Stopping(true), coasting = Stopping(false);
        Assert.True(braking < 30f, $"stops within 30 m from over 50 km/h (took {braking:F1} m)");
        // A coasting car may still be rolling when the step limit ends its run, so its distance
        // can only be understated, which makes this comparison stricter, not looser.
        Assert.True(braking * 3f < coasting, $"braking {braking:F1} m, coasting {coasting:F1} m");
    }

    [Fact]
    public void ReachesATopSpeedOfAbout180()
    {
        var (rt, car) = Parked();
        car.throttleInput = 1f;
        // Long enough for the speed to level off near its limit; the upper bound matters as much
        // as the lower one, since it catches a car that keeps gaining speed.
        rt.Seconds(45f);
        Assert.InRange(car.speedKmh, 165f, 185f);
        Assert.True(car.transform.up.Y > 0.99f);
        Assert.InRange(car.transform.position.X, -1f, 1f);
    }

    [Fact]
    public void TheBrakeHeldAtAStandstillReversesAndThrottleWhileRollingBackBrakes()
    {
        var (rt, car) = Parked();
        car.brakeInput = 1f;
        rt.Seconds(5f);
        Assert.True(car.isReversing);
        // Forward speed is signed and in m/s, while speedKmh is positive even when backing up, so
        // direction is checked here and size in the next assertion.
        Assert.True(car.forwardSpeed < -5f, $"backing up at {car.forwardSpeed:F1} m/s");
        Assert.InRange(car.speedKmh, 20f, 34f);                            // reverse is slow
        Assert.True(car.transform.position.Z < -5f);

        car.brakeInput = 0f;
        car.throttleInput = 1f;
        // Negative at this point. Slowing the roll means the value rises: from -8 it must get
        // above -7 within half a second.
        float before = car.forwardSpeed;
        rt.Seconds(0.5f);
        Assert.True(car.forwardSpeed > before + 1f, "throttle slows the backward roll");
        // The position is still behind -5 m after half a second of throttle, so the car cannot
        // have been thrown back towards its start.
        Assert.True(car.transform.position.Z < -5f, "it brakes first, it does not jump forward");
        rt.Seconds(3f);
        Assert.False(car.isReversing);
        Assert.True(car.forwardSpeed > 3f, "then drives forward");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void SteeringTurnsTheCarTheWayOfTheSteer(float steer)
    {
        var (rt, car) = Parked();
        car.throttleInput = 0.6f;
        rt.Seconds(2f);
        car.steerInput = steer;
        // A fifth of a second is allowed for the steering to swing over to its lock before the
        // angle is compared with the limit for the current speed.
        rt.Steps(10);
        Assert.Equal(steer * car.currentMaxSteerAngle, car.currentSteerAngle, 0.5f);
        // The wheel visuals turn with the steering.
        var wheelYaw = Mathx.DeltaAngle(0f, Mathx.ToEuler(Quaternion.Inverse(car.transform.rotation) * car.FrontLeft.wheel.rotation).Y);
        Assert.Equal(car.currentSteerAngle, wheelYaw, 1f);
        rt.Seconds(2f);

        // Heading and sideways position must both carry the sign of the steer, so one body of
        // assertions serves the left and the right case.
        Assert.True(MathF.Sign(Yaw(car)) == MathF.Sign(steer) && MathF.Abs(Yaw(car)) > 30f, $"heading {Yaw(car):F0}");
        Assert.True(MathF.Sign(car.transform.position.X) == MathF.Sign(steer), $"x {car.transform.position.X:F1}");
        Assert.True(car.transform.up.Y > 0.98f, "body rolls a little, stays upright");
    }

    [Fact]
    public void SteeringLockNarrowsWithSpeed()
    {
        var (rt, car) = Parked();
        Assert.Equal(car.maxSteerAngle, car.currentMaxSteerAngle, 0.01f);
        car.throttleInput = 1f;
        rt.Seconds(12f);
        Assert.True(car.speedKmh > 120f);
        // The limit shrinks with speed but has a floor: above 120 km/h it must be at most half the
        // standstill lock and still no smaller than fastSteerAngle.
        Assert.InRange(car.currentMaxSteerAngle, car.fastSteerAngle, car.maxSteerAngle * 0.5f);
    }

    [Fact]
    public void HandBrakeLocksTheRearWheelsAndLetsTheTailSlide()
    {
        (float yaw, float speed, float rearSpin) Run(bool handbrake)
        {
            var (rt, car) = Parked();
            car.throttleInput = 1f;
            rt.Seconds(4f);
            car.throttleInput = 0f;
            car.steerInput = 0.4f;
            car.handbrakeInput = handbrake;
            // The baselines are read a few steps after the hand brake goes on, so the wheel has
            // time to lock; the check for zero spin is exact and would fail on any rotation still
            // left.
            rt.Steps(5);
            float spin = car.RearLeft.spinAngle, yaw0 = Yaw(car);
            rt.Seconds(1f);
            return (Mathx.DeltaAngle(yaw0, Yaw(car)), car.speedKmh, Mathx.DeltaAngle(spin, car.RearLeft.spinAngle));
        }

        var held = Run(true);
        var free = Run(false);
        Assert.Equal(0f, held.rearSpin);                                   // locked
        Assert.NotEqual(0f, free.rearSpin);
        // Steer is positive, so a larger yaw is a tighter turn. The locked rear must add over 10
        // degrees to what steering alone gives.
        Assert.True(held.yaw > free.yaw + 10f, $"hand brake turned {held.yaw:F0}°, without {free.yaw:F0}°");
        Assert.True(held.speed < free.speed, "and scrubs speed");
    }

    public static TheoryData<string, bool> Obstacles => new()
    {
        // what the car meets at 60 km/h, whether it ends up on its roof or side
        { "flat ground, full lock", false },
        { "ramp under the left wheels", true },
    };

    [Theory, MemberData(nameof(Obstacles))]
    public void RollsOverOnlyWhenThrownByTheGround(string obstacle, bool rolls)
    {
        var (rt, car) = Parked(_ =>
        {
            if (obstacle.StartsWith("ramp"))
            {
                // Spans x from -2.0 to -0.4, so a car driving along x = 0 meets it with its left
                // side only. That one-sided lift is what tips it over.
                var ramp = CarBed.Box("ramp", new Vector3(-1.2f, 0.3f, 30f), new Vector3(1.6f, 0.4f, 6f));
                ramp.transform.rotation = Mathx.Euler(-15f, 0f, 0f);
            }
        });
        // Sets the speed at once instead of accelerating, so both cases begin at exactly 60 km/h.
        car.rigid.velocity = new Vector3(0f, 0f, 60f / Mathx.MsToKmh);
        car.throttleInput = 0.5f;
        if (!rolls) car.steerInput = 1f;
        // Starts at 1, the largest value up.Y can have, and keeps the worst tilt of the whole six
        // seconds. A car that rolls right over and ends on its wheels still counts as rolled.
        float lowest = 1f;
        for (int i = 0; i < 300; i++) { rt.Steps(1); lowest = MathF.Min(lowest, car.transform.up.Y); }
        // up.Y is the cosine of the tilt: below 0.2 is more than about 78 degrees, above 0.95 is
        // less than about 18.
        if (rolls) Assert.True(lowest < 0.2f, $"up.y went down to {lowest:F2}");
        else Assert.True(lowest > 0.95f, $"up.y went down to {lowest:F2}");
    }

    [Fact]
    public void EngineNoteRisesWithTheRevs()
    {
        PoliceCarController car = null;
        var rt = CarBed.Make(_ =>
        {
            car = CarBed.Car(new Vector3(0, 0.3f, 0));
            // The car's template hands it the source with the engine loop; a second of silence stands in for it.
            car.engineSound = new GameObject("EngineSound", car.transform).AddComponent<AudioSource>(s => s.clip = AudioClip.Create("engine", new float[44100], 1, 44100));
        });
        car.makeEngineSound = true;
        rt.Seconds(1f);
        Assert.NotNull(car.engineSound);
        Assert.True(car.engineSound.isPlaying && car.engineSound.loop);
        // Read after a second without throttle, so it is the note at idle that the later pitch is
        // measured against.
        float idle = car.engineSound.pitch;
        car.throttleInput = 1f;
        rt.Seconds(2.5f);
        // Confirms that the revs really climbed; otherwise a failing pitch check could not be told
        // apart from an engine that stayed near idle.
        Assert.True(car.rpm > car.engine.idleRpm * 3f);
        Assert.True(car.engineSound.pitch > idle + 0.5f, $"pitch {idle:F2} at idle, {car.engineSound.pitch:F2} at {car.rpm:F0} rpm");
    }

    [Fact]
    public void FrozenCarDoesNotDriveOrSteer()
    {
        var (rt, car) = Parked();
        // The inputs below are still set to full, so the test shows that the car ignores them and
        // not merely that nobody is driving.
        car.canControl = false;
        car.throttleInput = 1f;
        car.steerInput = 1f;
        rt.Seconds(2f);
        Assert.True(car.speedKmh < 0.5f);
        Assert.Equal(0f, car.currentSteerAngle);
    }

    [Fact]
    public void TheWheelVisualsRideTheSameWhereverTheirHolderSits()
    {
        // The same car three times: wheels right under the car, in a holder at the car's origin (as the templates
        // build it), and in a holder moved and turned inside the car. The holder changes nothing of the driving,
        // so every wheel shows the same pose in its car's space.
        var cars = new PoliceCarController[3];
        var rt = CarBed.Make(_ =>
        {
            for (int k = 0; k < cars.Length; k++)
            {
                // Ten metres between the cars keeps them from touching while all three take the
                // same turn.
                var car = CarBed.Car(new Vector3(k * 10f, 0.3f, 0));
                if (k > 0)
                {
                    var holder = new GameObject("Wheels", car.transform);
                    if (k == 2)
                    {
                        holder.transform.localPosition = new Vector3(0.1f, 0.2f, -0.3f);
                        holder.transform.localRotation = Mathx.Euler(5f, 15f, 0f);
                    }
                    foreach (var w in new[] { car.FrontLeft, car.FrontRight, car.RearLeft, car.RearRight }) w.wheel.SetParent(holder.transform, true);
                }
                cars[k] = car;
            }
        });
        rt.Seconds(1f);
        foreach (var car in cars) { car.throttleInput = 0.6f; car.steerInput = 0.5f; }
        rt.Seconds(1.5f);

        // Gives a wheel's position and rotation in its car's space by undoing the car's own
        // position and rotation, which makes cars standing at different places comparable.
        static (Vector3, Quaternion) InCar(PoliceCarController car, WheelSpec w)
            => (Vector3.Transform(w.wheel.position - car.transform.position, Quaternion.Inverse(car.transform.rotation)),
                Quaternion.Inverse(car.transform.rotation) * w.wheel.rotation);
        static WheelSpec[] Wheels(PoliceCarController c) => new[] { c.FrontLeft, c.FrontRight, c.RearLeft, c.RearRight };
        // With straight wheels the rotation checks would prove little about a holder that is
        // itself turned, so the steering must be well off centre first.
        Assert.True(MathF.Abs(cars[0].currentSteerAngle) > 5f, "the front wheels are turned");
        for (int k = 1; k < cars.Length; k++)
            for (int i = 0; i < 4; i++)
            {
                var (p0, q0) = InCar(cars[0], Wheels(cars[0])[i]);
                var (p, q) = InCar(cars[k], Wheels(cars[k])[i]);
                Assert.True(Vector3.Distance(p0, p) < 1e-3f, $"car {k} wheel {i}: {p} against {p0}");
                // A quaternion and its negative describe the same rotation, hence the absolute
                // value. A dot product above 0.99999 allows a difference of about half a degree.
                Assert.True(MathF.Abs(Quaternion.Dot(q0, q)) > 0.99999f, $"car {k} wheel {i}: turned {q} against {q0}");
            }
    }

    [Fact]
    public void ACarClonedFromATemplateDrivesWithItsOwnWheelsAndBody()
    {
        // The template is made before the runtime and only its clones are placed in the scene, so
        // whatever the clones shared with it or each other would show up below.
        var template = CarBed.Car(Vector3.Zero, template: true);
        PoliceCarController a = null, b = null;
        var rt = CarBed.Make(_ =>
        {
            a = EngineObject.Instantiate(template.gameObject, new Vector3(0, 0.3f, 0), Quaternion.Identity).GetComponent<PoliceCarController>();
            b = EngineObject.Instantiate(template.gameObject, new Vector3(10, 0.3f, 0), Quaternion.Identity).GetComponent<PoliceCarController>();
        });
        // Counts collisions reported by a alone. It must still be zero at the end, although a has
        // driven and b has been hit.
        int raisedOnA = 0;
        a.Collided += _ => raisedOnA++;
        rt.Seconds(1.5f);
        Assert.True(a.FrontLeft.wheel.IsChildOf(a.transform));
        Assert.Equal(4, a.groundedWheels);
        Assert.Equal(4, b.groundedWheels);

        a.throttleInput = 1f;
        rt.Seconds(2f);
        Assert.True(a.speedKmh > 20f);
        Assert.True(b.speedKmh < 0.5f, "the other clone stays parked");
        // Comparing plain z values works because a has only driven straight along z. A wheel still
        // tied to the template or to b would fall outside this range.
        Assert.InRange(a.FrontLeft.wheel.position.Z - a.transform.position.Z, 1.3f, 1.5f);   // the visual rides with its own car

        // The hit is handed to b directly instead of being simulated, with the contact on its left
        // side at 20 m/s, so a's body is not involved in the blow.
        b.ReactToCollision(new PatrolDrive.Engine.Physics.Collision
        {
            collider = a.GetComponent<PatrolDrive.Engine.Physics.Collider>(),
            relativeVelocity = new Vector3(20f, 0f, 0f),
            contacts = new[] { new PatrolDrive.Engine.Physics.ContactPoint { point = b.transform.TransformPoint(new Vector3(-0.9f, 0.8f, 0f)), normal = Vector3.UnitX } },
        });
        Assert.True(b.damage.MaxDisplacement() > 0.05f);
        Assert.Equal(0f, a.damage.MaxDisplacement());               // each clone dents its own body
        Assert.Equal(0, raisedOnA);
    }

    [Fact]
    public void EachCloneOfATemplateHandlesByItsOwnChassisTuningChangedWhileDriving()
    {
        var template = CarBed.Car(Vector3.Zero, template: true);
        PoliceCarController a = null, b = null;
        var rt = CarBed.Make(_ =>
        {
            a = EngineObject.Instantiate(template.gameObject, new Vector3(0, 0.3f, 0), Quaternion.Identity).GetComponent<PoliceCarController>();
            b = EngineObject.Instantiate(template.gameObject, new Vector3(10, 0.3f, 0), Quaternion.Identity).GetComponent<PoliceCarController>();
        });
        rt.Seconds(1.5f);
        // The tuning is an object that can be changed in place, so if both clones held the same
        // one, the next assignment would lift b's wheels too.
        Assert.NotSame(a.chassisTuning, b.chassisTuning);

        a.chassisTuning.groundMask = 0;                              // a's wheels no longer stand on anything
        // One step is enough: the mask is read while driving, not just at the start, and the
        // grounded wheels are counted anew.
        rt.Steps(1);
        Assert.Equal(0, a.groundedWheels);
        Assert.True(a.isAirborne);
        Assert.Equal(4, b.groundedWheels);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DrivingAllocatesNothingPerFrame(bool autopilot)
    {
        PoliceCarController car = null;
        var rt = CarBed.Make(_ =>
        {
            car = CarBed.Car(new Vector3(0, 0.3f, 0));
            var camGo = new GameObject("Main Camera");
            camGo.AddComponent<PatrolDrive.Engine.Rendering.Camera>();
            var cam = camGo.AddComponent<VehicleCamera>(c => c.SetTarget(car));
            new GameObject("CarControls").AddComponent<CarDriveControls>(c => { c.car = car; c.vehicleCamera = cam; });
            if (autopilot) car.gameObject.AddComponent<AutoPilot>(a => a.route = new List<Vector3> { new(0, 0, 0), new(0, 0, 60), new(60, 0, 60), new(60, 0, 0) });
        });
        // Holds W and D for the rest of the test, so the measured frames also run the input and
        // camera code and not just the car.
        rt.Input.Overlay.Add(PatrolDrive.Engine.InputSystem.KeyCode.W);
        rt.Input.Overlay.Add(PatrolDrive.Engine.InputSystem.KeyCode.D);
        // Warms up first, so one-time costs such as JIT compilation and first-use buffers fall
        // outside the measured two seconds.
        rt.Seconds(3f);
        long allocated = Allocations.During(() => rt.Seconds(2f));
        // A parked car could also allocate nothing, so the result counts only if the car was
        // moving.
        Assert.True(car.speedKmh > 10f, "it was driving");
        Assert.True(allocated == 0, $"{allocated} bytes allocated over 100 frames");
    }
}
