using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;

namespace PatrolDrive.Packages.Tests;

/// <summary>
/// The car driven flat out into a static wall and into a light "props" cone, from start distances spread over a
/// step's travel: every such hit is judged at the speed the car arrived with.
/// </summary>
public class PoliceCarImpactTests
{
    public static TheoryData<bool, float> Hits()
    {
        var d = new TheoryData<bool, float>();
        foreach (var cone in new[] { false, true })
            for (int i = 0; i < 15; i++) d.Add(cone, 20f + i * 0.02f);     // ~14 m/s there: 0.28 m a step
        return d;
    }

    [Theory, MemberData(nameof(Hits))]
    public void AHitIsJudgedAtTheArrivalSpeed(bool cone, float distance)
    {
        PoliceCarController car = null; GameObject other = null;
        var rt = CarBed.Make(_ =>
        {
            car = CarBed.Car(new Vector3(0, 0.3f, 0));
            other = cone ? CarBed.Box("cone", new Vector3(0, 0.37f, distance), new Vector3(0.36f, 0.72f, 0.36f), mass: 4f, tag: "props")
                         : CarBed.Box("wall", new Vector3(0, 1.5f, distance), new Vector3(10f, 3f, 1f));
            other.isStatic = !cone;
        });
        var nitro = new NitroRecorder();
        car.nitro = nitro;
        var prop = other.AddComponent<PropRecorder>();
        float speedBefore = 0f, speedSeen = -1f;
        car.Collided += c =>
        {
            if (c.gameObject == other && speedSeen < 0f) speedSeen = c.relativeVelocity.Length();
        };
        rt.Seconds(1.5f);
        if (cone) other.GetComponent<Rigidbody>().Sleep();          // street props wait asleep until knocked
        car.throttleInput = 1f;
        for (int i = 0; i < 250 && speedSeen < 0f; i++)
        {
            speedBefore = car.rigid.velocity.Length();
            rt.Steps(1);
        }
        rt.Steps(25);                                               // the knock plays out

        Assert.True(speedBefore > 12f, $"arrived at {speedBefore:F1} m/s");
        Assert.Equal(speedBefore, speedSeen, 0.5f);
        Assert.Equal(cone ? 1 : 0, nitro.queued.Count);              // once per knock; a static wall gives none
        Assert.Equal(cone ? 1 : 0, prop.armed);
    }
}
