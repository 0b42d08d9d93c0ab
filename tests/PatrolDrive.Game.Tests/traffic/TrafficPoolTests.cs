using System.Numerics;
using PatrolDrive.Content;
using PatrolDrive.Content.Driving;
using PatrolDrive.Content.Traffic;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Game.Tests.Cars;
using PatrolDrive.Packages;

namespace PatrolDrive.Game.Tests.Traffic;

/// <summary>The town cars kept between their lives: a kept car starts its next life as a new copy would.</summary>
public class TrafficPoolTests : IDisposable
{
    readonly DrivingBed bed = new();
    public void Dispose() => bed.Dispose();

    static readonly Vector3 StartA = new(0, 0.6f, 0), StartB = new(60, 0.6f, 0);

    /// <summary>Flat ground wide enough for two cars 60 m apart, and a target for each 80 m ahead and a little to the side.</summary>
    (Transform a, Transform b) Ground()
    {
        Transform ta = null, tb = null;
        bed.Game.Load(_ =>
        {
            new GameObject("ground").AddComponent<BoxCollider>(b => { b.size = new Vector3(400, 1, 400); b.center = new Vector3(30, -0.5f, 0); });
            ta = new GameObject("targetA").transform; ta.position = StartA + new Vector3(8, 0, 80);
            tb = new GameObject("targetB").transform; tb.position = StartB + new Vector3(8, 0, 80);
        });
        bed.Frames(1);
        return (ta, tb);
    }

    static GameObject Template => CivilianCars.All(lanes: true)[0];

    static GameObject Drive(TrafficCarPool pool, Vector3 at, Transform target)
    {
        var car = pool.Take(Template, at, Quaternion.Identity);
        car.GetComponent<CarAIControl>().target = target;
        return car;
    }

    [Fact]
    public void ACarKeptAfterACrashDrivesItsNextLifeLikeANewCopy()
    {
        var (ta, tb) = Ground();
        var kept = new TrafficCarPool();
        // Its first life: a drive, then a knock that throws it spinning onto its side, mid-turn and at speed.
        var car = Drive(kept, StartA, ta);
        bed.Frames(150);
        var rb = car.GetComponent<Rigidbody>();
        rb.AddForce(new Vector3(9000, 6000, 0), ForceMode.Impulse);
        rb.AddTorque(new Vector3(0, 4000, 9000), ForceMode.Impulse);
        bed.Frames(40);
        var controller = car.GetComponent<PoliceCarController>();
        Assert.True(controller.speedKmh > 5f || controller.currentSteerAngle != 0f, "the crash left the car at rest: the test shows nothing");
        var shade = car.GetComponent<shaderAlpha>();
        shade.SetAlpha(true);
        bed.Frames(20);
        Assert.True(kept.Keep(car));
        bed.Frames(10);
        Assert.True(kept.IsParked(car));

        // Its second life beside a new copy made by a pool of its own: the same drive, side by side.
        var again = Drive(kept, StartA, ta);
        Assert.Same(car, again);
        Assert.Equal(1, kept.Reused);
        var fresh = Drive(new TrafficCarPool(), StartB, tb);
        Assert.NotSame(car, fresh);
        for (int f = 0; f < 240; f++)
        {
            bed.Frames(1);
            var pa = again.transform.position - StartA;
            var pb = fresh.transform.position - StartB;
            Assert.True(Vector3.Distance(pa, pb) < 0.05f, $"frame {f}: the kept car is at {pa} from its start, the new one at {pb}");
        }
        Assert.True((again.transform.position - StartA).Length() > 20f, "the cars did not drive off");
        Assert.Equal(fresh.GetComponent<PoliceCarController>().gear, again.GetComponent<PoliceCarController>().gear);
        Assert.Equal(fresh.GetComponent<PoliceCarController>().rpm, again.GetComponent<PoliceCarController>().rpm, 1f);
        // Drawn again, in its paint as made: the fade's copies of its materials are back to full colour.
        var fadeAgain = again.GetComponent<shaderAlpha>();
        Assert.All(fadeAgain.renderObjs, r => Assert.True(r.enabled));
        Assert.All(fadeAgain.renderObjs.SelectMany(r => r.sharedMaterials).Zip(fresh.GetComponent<shaderAlpha>().renderObjs.SelectMany(r => r.sharedMaterials)),
            p => Assert.Equal(p.Second.color, p.First.color));
        Assert.Equal("Car", again.tag);
        Assert.True(bed.Problems.Count == 0, string.Join("\n", bed.Problems));
    }

    [Fact]
    public void AParkedCarIsOutOfEverythingAndAMissingTemplateMakesANewCar()
    {
        Ground();
        var pool = new TrafficCarPool();
        pool.Fill(new[] { Template }, 2);
        Assert.Equal(2, pool.Made);
        Assert.Equal(2, pool.ParkedCount);
        bed.Frames(5);
        // Parked: not tagged as traffic, not drawn, its behaviours off.
        var parked = bed.Rt.ActiveScene.AllObjects.Where(o => pool.IsParked(o)).ToList();
        Assert.Equal(2, parked.Count);
        foreach (var p in parked)
        {
            Assert.NotEqual("Car", p.tag);
            Assert.All(p.GetComponentsInChildren<PatrolDrive.Engine.Rendering.Renderer>(true), r => Assert.False(r.enabled));
            Assert.All(p.GetComponentsInChildren<Behaviour>(true), b => Assert.False(b.enabled));
            Assert.True(p.transform.position.Y < -1000f);
        }
        var cars = Enumerable.Range(0, 3).Select(_ => pool.Take(Template, StartA, Quaternion.Identity)).ToList();
        Assert.Equal(3, pool.Made);
        Assert.Equal(2, pool.Reused);
        Assert.Equal(3, cars.Distinct().Count());
        Assert.All(cars, c => Assert.False(pool.IsParked(c)));
        // A car it did not make is not its to keep.
        Assert.False(pool.Keep(EngineObject.Instantiate(Template, StartB, Quaternion.Identity)));
    }

    [Theory]
    [InlineData(GameContent.Map1)]
    [InlineData(GameContent.Map2)]
    public void TheTrafficSpawnsAndRemovesTheSameCarsKeptOrMadeAnew(int scene)
    {
        TrafficWatch.Figures Run(bool off)
        {
            using var b = new DrivingBed();
            TrafficCarPool.Off = off;
            b.Rt.ScreenWidth = 1280; b.Rt.ScreenHeight = 720;
            TrafficOptions.MaxCount = TrafficOptions.DefaultMaxCount;
            DrivingOptions.Autodrive = true;
            GameContent.Register(b.Rt);
            b.Rt.LoadSceneNow(scene);
            b.Frames(60 * 60);
            return TrafficWatch.Current;
        }
        var made = Run(off: true);
        var kept = Run(off: false);
        Assert.True(made.spawned > 20, $"only {made.spawned} cars spawned in a minute: the test shows nothing");
        // Not to the car: a kept car's bodies keep their place in the physics world's order, so the solver's sums
        // come out a hair apart and, a minute on, a car may go or come a check earlier. A kept car that never came
        // back, or one counted while parked, would be far outside this.
        Assert.Equal(made.peakCount, kept.peakCount);
        Assert.InRange(kept.spawned, made.spawned * 0.95, made.spawned * 1.05);
        Assert.InRange(kept.removed, made.removed * 0.95, made.removed * 1.05);
    }

    // Map 1 is left out: with its traffic it still allocates a little in the physics step (a first touch inside
    // Jitter, a contact reaction and the trigger pairs' set growing, about 1.2 KB in these ten seconds).
    [Theory]
    [InlineData(GameContent.Map2)]
    public void DrivingWithTheTownsTrafficAllocatesNothingOnceWarm(int scene)
    {
        bed.Rt.ScreenWidth = 1280; bed.Rt.ScreenHeight = 720;
        TrafficOptions.MaxCount = TrafficOptions.DefaultMaxCount;
        DrivingOptions.Autodrive = true;
        GameContent.Register(bed.Rt);
        bed.Rt.LoadSceneNow(scene);
        // The stars along the road store the count at each pickup: not the traffic's to answer for.
        foreach (var star in bed.Rt.FindObjectsOfType<StarPickup>()) star.gameObject.SetActive(false);
        bed.Frames(5 * 60);
        int spawnedBefore = TrafficWatch.Current.spawned;
        long allocated = Allocations.During(() => bed.Frames(10 * 60));
        int spawned = TrafficWatch.Current.spawned - spawnedBefore;
        Assert.True(spawned >= 5, $"only {spawned} cars spawned in the ten seconds: the test shows nothing");
        Assert.True(allocated == 0, $"ten seconds of driving with {spawned} town cars spawned allocated {allocated} bytes");
    }
}
