using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Benchmarks;

/// <summary>Drives both sides of the comparison for a while and prints how the cars fare, so a benchmark never times a broken scene.</summary>
public static class CarCheck
{
    public static void Run()
    {
        var layout = new CarsOnBoxGround();
        var rt = EngineCars.Build(layout);
        var bare = new BareCars(new CarsOnBoxGround());
        for (int i = 0; i < 500; i++) { rt.Frame(0.02f); bare.Step(0.02f); }
        var cars = EngineObject.FindObjectsOfType<SuspensionCar>();
        float h = 0f, speed = 0f, upright = 1f;
        foreach (var c in cars)
        {
            h += c.transform.position.Y;
            speed += Vector3.Dot(c.GetComponent<PatrolDrive.Engine.Physics.Rigidbody>().velocity, c.transform.forward);
            upright = MathF.Min(upright, c.transform.up.Y);
        }
        Console.WriteLine($"engine: {cars.Length} cars, mean height {h / cars.Length:F2}, mean forward speed {speed / cars.Length:F2}, least upright {upright:F3}");
        Console.WriteLine($"bare:   mean height {bare.AverageHeight():F2}");
    }
}
