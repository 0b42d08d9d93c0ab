using PatrolDrive.Content.Cars;
using static PatrolDrive.Content.Cars.BodySpan;

namespace PatrolDrive.Content.Traffic;

/// <summary>
/// The bodies of the town's own cars: a saloon, a hatchback, a delivery van, a pickup, a taxi and a city bus.
/// Most start from a garage body of the same kind; the bus is its own, long and tall.
/// </summary>
public static class CivilianShapes
{
    public const int Count = 6;
    public const int Sedan = 0, Hatchback = 1, Van = 2, Pickup = 3, Taxi = 4, Bus = 5;

    public static readonly string[] Names = { "sedan", "hatchback", "van", "pickup", "taxi", "bus" };

    static BodyStation S(float z, float top, float belt, float hw, float rh, BodySpan next = Solid) => new(z, top, belt, hw, rh, next);

    public static CarShape Get(int model) => model switch
    {
        Sedan => CarShapes.Get(0),
        Hatchback => CarShapes.Get(3),
        Van => CarShapes.Get(4),
        Pickup => CarShapes.Get(5),
        Taxi => CarShapes.Get(0),
        Bus => new CarShape
        {
            Kind = "bus", Mass = 7000f, Bottom = 0.40f, FrontAxle = 2.9f, RearAxle = -2.6f, WheelRadius = 0.48f, TyreWidth = 0.3f,
            Stations = new[]
            {
                S(-4.60f, 2.80f, 1.15f, 1.22f, 1.16f), S(-4.52f, 2.92f, 1.15f, 1.25f, 1.20f, Cabin), S(-1.60f, 2.92f, 1.15f, 1.25f, 1.20f, Cabin),
                S(1.30f, 2.92f, 1.15f, 1.25f, 1.20f, Cabin), S(4.25f, 2.92f, 1.15f, 1.25f, 1.20f, Windscreen),
                S(4.55f, 1.40f, 1.10f, 1.25f, 1.20f), S(4.65f, 1.00f, 0.90f, 1.20f, 1.14f),
            },
        },
        _ => throw new ArgumentOutOfRangeException(nameof(model), model, "there are six civilian models, 0 to 5"),
    };
}
