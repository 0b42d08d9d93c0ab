using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Packages;

namespace PatrolDrive.Game;

/// <summary>
/// Keeps the log of a drive round a map: the distance covered, the longest stretch spent standing (stuck against
/// something, or waiting), the autopilot's recoveries and the lowest height reached, written to the log every
/// minute of game time and when the map is left, so soak runs show how far the car got.
/// </summary>
public sealed class TripMeter : Behaviour
{
    public PlayerCarLink link;
    /// <summary>Below this speed the car counts as standing.</summary>
    public float standingKmh = 2f;
    public float reportEvery = 60f;

    public float distance { get; private set; }
    public float longestStanding { get; private set; }
    /// <summary>Where the car stood for <see cref="longestStanding"/>.</summary>
    public Vector3 longestStandingAt { get; private set; }
    public float lowestY { get; private set; } = float.MaxValue;
    public float highestY { get; private set; } = float.MinValue;
    public float drivenTime { get; private set; }
    public int recoveries => pilot != null ? pilot.recoveries : 0;

    PoliceCarController car;
    AutoPilot pilot;
    Vector3 last;
    float standing, nextReport;

    protected override void Start() => nextReport = reportEvery;

    protected override void Update()
    {
        if (car == null)
        {
            car = link != null ? link.car : null;
            if (car == null) return;
            pilot = car.GetComponent<AutoPilot>();
            last = car.transform.position;
        }
        var p = car.transform.position;
        distance += new Vector2(p.X - last.X, p.Z - last.Z).Length();
        last = p;
        lowestY = MathF.Min(lowestY, p.Y);
        highestY = MathF.Max(highestY, p.Y);
        float dt = Time.deltaTime;
        drivenTime += dt;
        standing = car.speedKmh < standingKmh ? standing + dt : 0f;
        if (standing > longestStanding) { longestStanding = standing; longestStandingAt = p; }
        // A few frames early, so a run of whole minutes still ends with its last report.
        if (drivenTime >= nextReport - 0.1f) { nextReport += reportEvery; Report(); }
    }

    protected override void OnDestroy() { if (car != null) Report(); }

    void Report() => Log.Info($"trip: {distance / 1000f:F2} km in {drivenTime:F0} s, longest standing {longestStanding:F1} s (at {longestStandingAt.X:F0}, {longestStandingAt.Z:F0}), {recoveries} recoveries, lowest at y {lowestY:F1}, highest {highestY:F1}");
}
