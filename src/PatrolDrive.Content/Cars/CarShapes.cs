/*
 * Supplies the measurements from which the body, livery, wheels, springs and colliders of a
 * vehicle are worked out. A caller passes an index to Get, which builds a CarShape whose stations
 * are written through the S helper; the caller then asks that shape for heights, widths and spans
 * with At, SpanRange and ArchHeight. CarLiveries and CarTemplates each fetch their own shape for
 * the same index, so paint and geometry agree only because both read these numbers. Nothing is
 * cached or shared here, and no call depends on an earlier one.
 */
using static PatrolDrive.Content.Cars.BodySpan;

namespace PatrolDrive.Content.Cars;

/// <summary>
/// The eleven patrol cars of the garage, one body each: sedan, estate, SUV, hatchback, van, pickup, sports car,
/// muscle car, compact, crossover and minibus. Profiles run from the rear bumper (negative z) to the nose.
/// </summary>
public static class CarShapes
{
    /// <summary>
    /// Valid garage indices run from 0 to Count - 1. CarTemplates sizes its template array and its
    /// registration loop from this number, so raising it registers another car and livery by
    /// itself. Truck holds the same value, one past the last garage car, and the test index &lt;
    /// Count in CarTemplates.Assemble relies on that: cars 0 to 10 load their livery through the
    /// resource registry, while 11 asks CarLiveries directly. A twelfth garage car therefore needs
    /// Truck moved to a free index as well as a new arm in Get; with Count alone raised to 12,
    /// "car11" would be built from the truck's profile.
    /// </summary>
    public const int Count = 11;
    /// <summary>The support truck of the test ground (not one of the garage's cars).</summary>
    public const int Truck = 11;

    /// <summary>
    /// Keeps the station tables short; the order is z, top, belt, half-width at the shoulder,
    /// half-width at the roof edge. The span kind describes the stretch from this station forward
    /// to the next one, not the section itself, and is painted metal unless given. In the sedan,
    /// Cabin stands at -1.00 and -0.22 and Windscreen at 0.55, with the next station at 1.20, so
    /// SpanRange gives -1.00 to 0.55 for the cabin and 0.55 to 1.20 for the windscreen. SpanRange
    /// stops before the last station, so a kind set there would mark no stretch.
    /// </summary>
    static BodyStation S(float z, float top, float belt, float hw, float rh, BodySpan next = Solid) => new(z, top, belt, hw, rh, next);

    /// <summary>
    /// Builds a new shape on each call, so changing one result leaves later ones alone. Stations
    /// must rise in z: RearZ and FrontZ read the first and last, and At blends the first pair whose
    /// front end reaches z. For the sedan at z 0.875, halfway from 0.55 to 1.20, the top is 1.46 -
    /// 0.40 * 0.5 = 1.26. Stretches of one kind should adjoin, since SpanRange spans any gap.
    /// Fields left out keep CarShape's defaults, such as the sedan's 0.24 tyre width. Kind is
    /// compared as text in CarLiveries, so renaming "van" would change its seams and lettering.
    /// Other indices throw.
    /// </summary>
    public static CarShape Get(int index) => index switch
    {
        0 => new CarShape
        {
            Kind = "sedan", Mass = 1500f, Bottom = 0.32f, FrontAxle = 1.42f, RearAxle = -1.38f, WheelRadius = 0.34f,
            Stations = new[]
            {
                S(-2.30f, 0.88f, 0.80f, 0.84f, 0.78f), S(-2.18f, 1.02f, 0.96f, 0.90f, 0.84f), S(-1.55f, 1.06f, 1.00f, 0.92f, 0.86f, RearScreen),
                S(-1.00f, 1.46f, 1.00f, 0.92f, 0.72f, Cabin), S(-0.22f, 1.46f, 1.00f, 0.92f, 0.72f, Cabin), S(0.55f, 1.46f, 1.00f, 0.92f, 0.72f, Windscreen),
                S(1.20f, 1.06f, 1.00f, 0.92f, 0.86f), S(2.15f, 0.98f, 0.92f, 0.90f, 0.82f), S(2.30f, 0.80f, 0.74f, 0.82f, 0.74f),
            },
        },
        1 => new CarShape
        {
            Kind = "estate", Mass = 1600f, Bottom = 0.32f, FrontAxle = 1.42f, RearAxle = -1.42f, WheelRadius = 0.34f,
            Stations = new[]
            {
                S(-2.32f, 0.94f, 0.86f, 0.86f, 0.80f), S(-2.24f, 1.02f, 1.00f, 0.91f, 0.86f, RearScreen), S(-2.08f, 1.48f, 1.00f, 0.92f, 0.74f, Cabin),
                S(-1.18f, 1.49f, 1.00f, 0.92f, 0.73f, Cabin), S(-0.22f, 1.49f, 1.00f, 0.92f, 0.73f, Cabin), S(0.55f, 1.48f, 1.00f, 0.92f, 0.73f, Windscreen),
                S(1.20f, 1.06f, 1.00f, 0.92f, 0.86f), S(2.16f, 0.98f, 0.92f, 0.90f, 0.82f), S(2.32f, 0.80f, 0.74f, 0.82f, 0.74f),
            },
        },
        2 => new CarShape
        {
            Kind = "suv", Mass = 2100f, Bottom = 0.42f, FrontAxle = 1.45f, RearAxle = -1.40f, WheelRadius = 0.40f, TyreWidth = 0.27f,
            Stations = new[]
            {
                S(-2.30f, 1.16f, 1.06f, 0.92f, 0.88f), S(-2.22f, 1.26f, 1.22f, 0.98f, 0.94f, RearScreen), S(-2.10f, 1.84f, 1.22f, 0.98f, 0.84f, Cabin),
                S(-1.05f, 1.86f, 1.22f, 0.98f, 0.84f, Cabin), S(-0.05f, 1.86f, 1.22f, 0.98f, 0.84f, Cabin), S(0.75f, 1.84f, 1.22f, 0.98f, 0.84f, Windscreen),
                S(1.30f, 1.32f, 1.22f, 0.98f, 0.94f), S(2.15f, 1.24f, 1.14f, 0.96f, 0.90f), S(2.32f, 1.02f, 0.96f, 0.90f, 0.84f),
            },
        },
        3 => new CarShape
        {
            Kind = "hatchback", Mass = 1250f, Bottom = 0.30f, FrontAxle = 1.28f, RearAxle = -1.30f, WheelRadius = 0.32f,
            Stations = new[]
            {
                S(-2.05f, 0.95f, 0.88f, 0.84f, 0.80f), S(-1.98f, 1.04f, 1.00f, 0.88f, 0.84f, RearScreen), S(-1.58f, 1.50f, 1.00f, 0.88f, 0.70f, Cabin),
                S(-0.58f, 1.52f, 1.00f, 0.88f, 0.70f, Cabin), S(0.42f, 1.50f, 1.00f, 0.88f, 0.70f, Windscreen),
                S(1.10f, 1.05f, 1.00f, 0.88f, 0.82f), S(1.92f, 0.97f, 0.90f, 0.86f, 0.78f), S(2.05f, 0.80f, 0.74f, 0.80f, 0.72f),
            },
        },
        4 => new CarShape
        {
            Kind = "van", Mass = 2000f, Bottom = 0.36f, FrontAxle = 1.55f, RearAxle = -1.55f, WheelRadius = 0.36f, TyreWidth = 0.26f,
            Stations = new[]
            {
                S(-2.35f, 1.92f, 1.15f, 0.94f, 0.88f), S(-2.27f, 2.05f, 1.15f, 0.98f, 0.92f), S(0.40f, 2.05f, 1.15f, 0.98f, 0.92f, Cabin),
                S(1.00f, 2.04f, 1.15f, 0.98f, 0.90f, Windscreen), S(1.70f, 1.28f, 1.15f, 0.98f, 0.94f), S(2.22f, 1.18f, 1.06f, 0.96f, 0.90f),
                S(2.35f, 0.96f, 0.90f, 0.90f, 0.84f),
            },
        },
        5 => new CarShape
        {
            Kind = "pickup", Mass = 1900f, Bottom = 0.44f, FrontAxle = 1.50f, RearAxle = -1.45f, WheelRadius = 0.40f, TyreWidth = 0.27f, BedRails = true,
            Stations = new[]
            {
                S(-2.35f, 1.15f, 1.08f, 0.94f, 0.90f), S(-2.28f, 1.22f, 1.16f, 0.98f, 0.96f), S(-0.56f, 1.24f, 1.18f, 0.98f, 0.96f, RearScreen),
                S(-0.48f, 1.86f, 1.18f, 0.98f, 0.84f, Cabin), S(0.55f, 1.86f, 1.18f, 0.98f, 0.84f, Windscreen),
                S(1.25f, 1.32f, 1.20f, 0.98f, 0.94f), S(2.18f, 1.24f, 1.12f, 0.96f, 0.90f), S(2.35f, 1.02f, 0.96f, 0.90f, 0.84f),
            },
        },
        6 => new CarShape
        {
            Kind = "sports", Mass = 1350f, Bottom = 0.26f, FrontAxle = 1.38f, RearAxle = -1.35f, WheelRadius = 0.33f, TyreWidth = 0.28f, Spoiler = true,
            Stations = new[]
            {
                S(-2.25f, 0.80f, 0.72f, 0.90f, 0.86f), S(-2.15f, 0.92f, 0.84f, 0.96f, 0.90f), S(-1.55f, 0.96f, 0.86f, 0.98f, 0.90f, RearScreen),
                S(-0.55f, 1.20f, 0.86f, 0.98f, 0.64f, Cabin), S(0.20f, 1.20f, 0.86f, 0.98f, 0.64f, Windscreen),
                S(1.10f, 0.90f, 0.82f, 0.98f, 0.90f), S(2.10f, 0.76f, 0.68f, 0.94f, 0.86f), S(2.25f, 0.62f, 0.56f, 0.86f, 0.78f),
            },
        },
        7 => new CarShape
        {
            Kind = "muscle", Mass = 1650f, Bottom = 0.30f, FrontAxle = 1.50f, RearAxle = -1.45f, WheelRadius = 0.36f, TyreWidth = 0.27f,
            Stations = new[]
            {
                S(-2.35f, 0.92f, 0.84f, 0.90f, 0.86f), S(-2.25f, 1.02f, 0.98f, 0.95f, 0.90f), S(-1.70f, 1.04f, 0.98f, 0.95f, 0.90f, RearScreen),
                S(-0.85f, 1.36f, 0.98f, 0.95f, 0.72f, Cabin), S(0.15f, 1.36f, 0.98f, 0.95f, 0.72f, Windscreen),
                S(0.75f, 1.06f, 0.98f, 0.95f, 0.90f), S(2.20f, 1.00f, 0.92f, 0.94f, 0.86f), S(2.35f, 0.80f, 0.74f, 0.86f, 0.78f),
            },
        },
        8 => new CarShape
        {
            Kind = "compact", Mass = 1200f, Bottom = 0.30f, FrontAxle = 1.18f, RearAxle = -1.20f, WheelRadius = 0.30f, TyreWidth = 0.22f,
            Stations = new[]
            {
                S(-1.85f, 0.98f, 0.90f, 0.78f, 0.74f), S(-1.78f, 1.04f, 0.98f, 0.82f, 0.78f, RearScreen), S(-1.55f, 1.52f, 0.98f, 0.82f, 0.66f, Cabin),
                S(-0.40f, 1.53f, 0.98f, 0.82f, 0.66f, Cabin), S(0.35f, 1.52f, 0.98f, 0.82f, 0.66f, Windscreen),
                S(1.05f, 1.02f, 0.98f, 0.82f, 0.76f), S(1.72f, 0.94f, 0.88f, 0.80f, 0.72f), S(1.85f, 0.78f, 0.72f, 0.74f, 0.66f),
            },
        },
        9 => new CarShape
        {
            Kind = "crossover", Mass = 1750f, Bottom = 0.38f, FrontAxle = 1.38f, RearAxle = -1.38f, WheelRadius = 0.37f, TyreWidth = 0.25f,
            Stations = new[]
            {
                S(-2.20f, 1.08f, 1.00f, 0.88f, 0.84f), S(-2.12f, 1.16f, 1.10f, 0.93f, 0.88f, RearScreen), S(-1.75f, 1.66f, 1.10f, 0.93f, 0.74f, Cabin),
                S(-0.70f, 1.68f, 1.10f, 0.93f, 0.74f, Cabin), S(0.40f, 1.66f, 1.10f, 0.93f, 0.74f, Windscreen),
                S(1.10f, 1.18f, 1.10f, 0.93f, 0.86f), S(2.06f, 1.08f, 1.00f, 0.91f, 0.82f), S(2.20f, 0.90f, 0.84f, 0.84f, 0.76f),
            },
        },
        10 => new CarShape
        {
            Kind = "minibus", Mass = 2200f, Bottom = 0.36f, FrontAxle = 1.60f, RearAxle = -1.55f, WheelRadius = 0.36f, TyreWidth = 0.26f,
            Stations = new[]
            {
                S(-2.38f, 1.08f, 1.00f, 0.94f, 0.90f), S(-2.33f, 1.16f, 1.12f, 0.98f, 0.96f, RearScreen), S(-2.24f, 2.18f, 1.12f, 0.98f, 0.86f, Cabin),
                S(-1.25f, 2.20f, 1.12f, 0.98f, 0.86f, Cabin), S(-0.25f, 2.20f, 1.12f, 0.98f, 0.86f, Cabin), S(0.75f, 2.20f, 1.12f, 0.98f, 0.86f, Cabin),
                S(1.15f, 2.18f, 1.12f, 0.98f, 0.86f, Windscreen), S(1.85f, 1.30f, 1.12f, 0.98f, 0.94f), S(2.25f, 1.22f, 1.04f, 0.96f, 0.90f),
                S(2.38f, 1.00f, 0.92f, 0.90f, 0.84f),
            },
        },
        Truck => new CarShape
        {
            Kind = "truck", Mass = 3400f, Bottom = 0.46f, FrontAxle = 1.65f, RearAxle = -1.35f, WheelRadius = 0.44f, TyreWidth = 0.3f,
            Stations = new[]
            {
                S(-2.40f, 2.30f, 1.30f, 1.02f, 0.98f), S(-2.34f, 2.36f, 1.30f, 1.05f, 1.02f), S(1.05f, 2.36f, 1.30f, 1.05f, 1.02f),
                S(1.12f, 2.10f, 1.30f, 1.02f, 0.96f, Cabin), S(1.95f, 2.10f, 1.30f, 1.02f, 0.96f, Windscreen),
                S(2.25f, 1.40f, 1.30f, 1.02f, 0.98f), S(2.40f, 1.20f, 1.10f, 0.98f, 0.92f),
            },
        },
        _ => throw new ArgumentOutOfRangeException(nameof(index), index, "there are eleven patrol cars, 0 to 10, and the truck, 11"),
    };
}
