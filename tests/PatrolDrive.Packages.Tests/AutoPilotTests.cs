/*
 * Lets an AutoPilot drive a police car through a headless physics scene and judges it by sampled
 * positions, speeds and the pilot's own state. Build makes the scene through CarBed, then each
 * test advances the runtime in steps of 0.02 s, so 3000 steps are one minute. The cases are a
 * closed lap, a blocked road and a route with an end.
 */
using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Packages.Tests;

public class AutoPilotTests
{
    /// <summary>
    /// The locals are filled inside the scene callback, which has run by the time Make returns. The
    /// extra callback comes last, so it can add obstacles around a car that already exists.
    /// </summary>
    static (Runtime rt, PoliceCarController car, AutoPilot pilot) Build(List<Vector3> route, bool loop = true, Action<Scene> extra = null)
    {
        PoliceCarController car = null; AutoPilot pilot = null;
        var rt = CarBed.Make(s =>
        {
            car = CarBed.Car(new Vector3(0, 0.3f, 0));
            pilot = car.gameObject.AddComponent<AutoPilot>(a => { a.route = route; a.loop = loop; });
            extra?.Invoke(s);
        });
        return (rt, car, pilot);
    }

    [Fact]
    public void LapsASquareRouteForAMinuteWithoutGettingStuck()
    {
        var square = new List<Vector3> { new(0, 0, 0), new(0, 0, 80), new(80, 0, 80), new(80, 0, 0) };
        var (rt, car, pilot) = Build(square);
        var corners = new List<int>();
        float fastest = 0f, lowestUp = 1f, slowestOnStraights = float.MaxValue, fastestInCorners = 0f;
        for (int step = 0; step < 3000; step++)
        {
            rt.Steps(1);
            var p = car.transform.position;
            // Logs a corner once the car is within 10 m of it, ignoring height. Comparing with the
            // last entry turns the many steps spent inside one circle into a single entry.
            for (int c = 0; c < square.Count; c++)
                if (Vector3.Distance(new Vector3(p.X, 0, p.Z), square[c]) < 10f && (corners.Count == 0 || corners[^1] != c)) corners.Add(c);
            // Past the first lap's start: mid-straight versus within 6 m of a corner.
            bool nearCorner = square.Exists(c => Vector3.Distance(new Vector3(p.X, 0, p.Z), c) < 6f);
            // The first 500 steps (10 s) are left out so that the standing start does not count as
            // a slow straight. A side runs from 0 to 80, so its middle is within 5 m of 40: z 42
            // counts, z 70 does not.
            bool midStraight = step > 500 && (MathF.Abs(p.X - 40f) < 5f || MathF.Abs(p.Z - 40f) < 5f) && !nearCorner;
            if (midStraight) slowestOnStraights = MathF.Min(slowestOnStraights, car.speedKmh);
            if (step > 500 && nearCorner) fastestInCorners = MathF.Max(fastestInCorners, car.speedKmh);
            fastest = MathF.Max(fastest, car.speedKmh);
            lowestUp = MathF.Min(lowestUp, car.transform.up.Y);
        }

        Assert.Equal(0, pilot.recoveries);
        // The car starts on corner 0, so two full laps read 0,1,2,3,0,1,2,3,0, which is nine
        // entries.
        Assert.True(corners.Count >= 9, $"corners passed: {string.Join(",", corners)}");   // two laps and more
        for (int i = 1; i < corners.Count; i++) Assert.Equal((corners[i - 1] + 1) % 4, corners[i]);   // in order
        Assert.InRange(fastest, 40f, 66f);
        Assert.True(fastestInCorners < slowestOnStraights, $"corners up to {fastestInCorners:F0} km/h, straights down to {slowestOnStraights:F0}");
        Assert.True(lowestUp > 0.95f);
    }

    [Fact]
    public void BacksOffAndRetriesWhenStuckAgainstAWall()
    {
        var (rt, car, pilot) = Build(new List<Vector3> { new(0, 0, 0), new(0, 0, 200) },
            extra: _ => CarBed.Box("wall", new Vector3(0f, 1.5f, 12f), new Vector3(30f, 3f, 1f)).isStatic = true);
        bool reversed = false;
        // The first value is the furthest z reached while driving forward, the second the lowest z
        // while reversing. The wall's near face is at z 11.5.
        float closest = float.MinValue, backedTo = float.MaxValue;
        for (int step = 0; step < 600; step++)
        {
            rt.Steps(1);
            float z = car.transform.position.Z;
            if (!pilot.isReversing) closest = MathF.Max(closest, z);
            else { reversed = true; backedTo = MathF.Min(backedTo, z); }
        }
        Assert.True(reversed && pilot.recoveries >= 1);
        Assert.True(backedTo < closest - 2f, $"reached z {closest:F1}, backed to {backedTo:F1}");
    }

    [Fact]
    public void StopsAtTheEndOfAnOpenRoute()
    {
        var (rt, car, pilot) = Build(new List<Vector3> { new(0, 0, 0), new(0, 0, 40), new(20, 0, 70) }, loop: false);
        rt.Seconds(25f);
        Assert.True(pilot.isFinished);
        Assert.True(car.speedKmh < 1f);
        // The car's own height is used for the target, so only the distance along the ground
        // counts.
        Assert.True(Vector3.Distance(car.transform.position, new Vector3(20, car.transform.position.Y, 70)) < 25f);
    }
}
