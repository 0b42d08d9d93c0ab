/*
 * Pins the results of the static Utilso helpers: steps that follow a value or an angle, range and
 * angle arithmetic, small conversions, random picks and log lines. Most tests are tables whose
 * rows go straight into one call, with the edge cases as rows of their own. The helpers that
 * depend on a run, for the quality level, the random generator or the clock, get a Runtime or a
 * GameBed first.
 */
using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Game.Tests.State;

namespace PatrolDrive.Game.Tests.Cameras;

public class UtilsoTests
{
    /// <summary>
    /// The result is the new value, not a step. A change of sign halts at zero first, whatever the
    /// rate: 2 towards -3 gives -0.0001, just past zero so that the next call sees a negative
    /// value, and -2 towards 3 gives exactly 0. A rate larger than the gap lands on the target.
    /// </summary>
    [Theory]
    // current, target, increase -> next value
    [InlineData(2f, -3f, 1f, -0.0001f)]
    [InlineData(-2f, 3f, 1f, 0f)]
    [InlineData(1f, 5f, 10f, 5f)]
    [InlineData(5f, 1f, 10f, 1f)]
    [InlineData(0f, 4f, 1f, 1f)]
    [InlineData(1f, 5f, 1.5f, 2.5f)]
    [InlineData(-1f, -5f, 1f, -2f)]
    [InlineData(3f, 3f, 1f, 3f)]
    public void SmoothFollowMovesAtAConstantRateAndCrossesZeroFirst(float current, float target, float inc, float expected)
        => Assert.Equal(expected, Utilso.SmoothFollow(current, target, inc));

    /// <summary>
    /// The step is (|target| - |current|) / inverse speed, so -2 towards 2 gives 0. From 10 to 0 at
    /// 2 it is -5, which a back limit of 4 cuts to -4. At 0.1 the gap of 1 would become a step of
    /// 10 and is held to 1.
    /// </summary>
    [Theory]
    // current, target, inverse speed, max forward, max back -> step
    [InlineData(-2f, 2f, 1f, 10f, 10f, 0f)]
    [InlineData(0f, 10f, 2f, 100f, 100f, 5f)]
    [InlineData(0f, 10f, 2f, 3f, 100f, 3f)]
    [InlineData(10f, 0f, 2f, 100f, 4f, -4f)]
    [InlineData(10f, 0f, 2f, 100f, 100f, -5f)]
    [InlineData(9f, 10f, 0.1f, 100f, 100f, 1f)]
    [InlineData(10f, 9f, 0.1f, 100f, 100f, -1f)]
    [InlineData(4f, 4f, 1f, 10f, 10f, 0f)]
    public void LerpFollowStepUsesTheGapBetweenMagnitudesCappedAndWithoutOvershoot(float c, float t, float inv, float fwd, float back, float expected)
        => Assert.Equal(expected, Utilso.LerpFollowStep(c, t, inv, fwd, back), 5);

    /// <summary>
    /// With opposite signs the step is the fixed one towards the target, but no longer than the
    /// gap: from -0.2 to 2 a step of 5 becomes 2.2. Zero does not count as an opposite sign, so 1
    /// to 0 takes the divided step of -1, and 0 to 8 at 2 gives 4, capped to 3.
    /// </summary>
    [Theory]
    // current, target, inverse speed, max speed, max while changing sign -> step
    [InlineData(-2f, 2f, 1f, 10f, 0.5f, 0.5f)]
    [InlineData(2f, -2f, 1f, 10f, 0.5f, -0.5f)]
    [InlineData(-0.2f, 2f, 1f, 10f, 5f, 2.2f)]
    [InlineData(1f, 0f, 1f, 10f, 0.5f, -1f)]
    [InlineData(0f, 8f, 2f, 3f, 0.5f, 3f)]
    [InlineData(2f, 2f, 1f, 10f, 0.5f, 0f)]
    public void LerpFollowStepChangeSignTakesTheFixedStepWhileSignsDiffer(float c, float t, float inv, float max, float change, float expected)
        => Assert.Equal(expected, Utilso.LerpFollowStepChangeSign(c, t, inv, max, change), 5);

    /// <summary>
    /// Only angles beyond the bounds are shifted by 360, so 180 and -180 both stay as they are; 540
    /// becomes 180 and stops there.
    /// </summary>
    [Theory]
    [InlineData(180f, 180f)]
    [InlineData(-180f, -180f)]
    [InlineData(190f, -170f)]
    [InlineData(-190f, 170f)]
    [InlineData(540f, 180f)]
    [InlineData(-540f, -180f)]
    [InlineData(45f, 45f)]
    public void Angle180WrapsOnce(float angle, float expected) => Assert.Equal(expected, Utilso.Angle180(angle));

    /// <summary>
    /// Each component of the second vector is shifted by 360 as seen from the first. From 0, an
    /// angle of 350 becomes -10 the short way and stays the long way, while 10 stays the short way
    /// and becomes 370 the long way. Equal angles stay equal even the long way, and a difference of
    /// exactly 180 is left alone.
    /// </summary>
    public static IEnumerable<object[]> AngleSets() => new[]
    {
        new object[] { Vector3.Zero, new Vector3(350, 10, 0), true, new Vector3(-10, 10, 0) },
        new object[] { Vector3.Zero, new Vector3(350, 10, 0), false, new Vector3(350, 370, 0) },
        new object[] { new Vector3(350, 0, 0), new Vector3(10, -190, 180), true, new Vector3(370, 170, 180) },
        new object[] { new Vector3(10, 0, 0), new Vector3(10, 180, -180), false, new Vector3(10, 180, -180) },
    };

    [Theory, MemberData(nameof(AngleSets))]
    public void NormalizeAngleTurnsEachComponentTheShortOrTheLongWay(Vector3 pos, Vector3 pos2, bool shortAngle, Vector3 expected)
        => Assert.Equal(expected, Utilso.normalizeAngle(pos, pos2, shortAngle));

    /// <summary>
    /// The ending goes by the whole number and not by its last digit, so 21 is treated like 11; 0
    /// gets no ending.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(11, "11th")]
    [InlineData(21, "21th")]
    [InlineData(22, "22th")]
    [InlineData(-1, "-1th")]
    public void NbToPosNamesOnlyTheFirstThreePlacesSpecially(int nb, string expected) => Assert.Equal(expected, Utilso.NbToPos(nb));

    /// <summary>
    /// The range reaches to both sides of its middle: 5 with 2 covers 3 to 7, and a width of 0
    /// leaves only the middle itself.
    /// </summary>
    [Theory]
    // x, start, half-width -> in range
    [InlineData(5f, 5f, 0f, true)]
    [InlineData(3f, 5f, 2f, true)]
    [InlineData(7f, 5f, 2f, true)]
    [InlineData(7.01f, 5f, 2f, false)]
    [InlineData(2.99f, 5f, 2f, false)]
    public void IsInRangeIncludesBothBounds(float x, float start, float end, bool expected) => Assert.Equal(expected, Utilso.IsInRange(x, start, end));

    /// <summary>
    /// The step is the gap divided by the inverse speed, 10 / 4 = 2.5, until the gap is tiny:
    /// 0.0009 gives no step, 0.002 still does.
    /// </summary>
    [Theory]
    // current, target, inverse speed -> step
    [InlineData(0f, 10f, 4f, 2.5f)]
    [InlineData(10f, 0f, 4f, -2.5f)]
    [InlineData(1f, 1.0009f, 1f, 0f)]
    [InlineData(1f, 1.002f, 1f, 0.002f)]
    public void DividedFollowStepStopsInsideTheDeadZone(float c, float t, float inv, float expected)
        => Assert.Equal(expected, Utilso.DividedFollowStep(c, t, inv), 5);

    /// <summary>
    /// The gap is taken across 0° where that is shorter: 350 to 10 is 20° forward, halved to 10,
    /// and not 340° back.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 2f, 10f)]
    [InlineData(10f, 350f, 2f, -10f)]
    [InlineData(90f, 90.0005f, 1f, 0f)]
    public void DividedFollowAngleStepTakesTheShortestTurn(float c, float t, float inv, float expected)
        => Assert.Equal(expected, Utilso.DividedFollowAngleStep(c, t, inv), 3);

    /// <summary>
    /// The result is 1 - angle / offset, held at 0: from 350 to 5 is 15° across zero, so an offset
    /// of 30 gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 30f, 1f)]
    [InlineData(0f, 15f, 30f, 0.5f)]
    [InlineData(350f, 5f, 30f, 0.5f)]
    [InlineData(0f, 30f, 30f, 0f)]
    [InlineData(0f, 120f, 30f, 0f)]
    public void AngleTarget01FallsLinearlyWithTheAngleBetween(float c, float t, float offset, float expected)
        => Assert.Equal(expected, Utilso.AngleTarget01(c, t, offset), 4);

    [Fact]
    public void AValueFollowedWithDividedStepsSettlesJustShortOfItsTarget()
    {
        var v = Vector3.Zero;
        var target = new Vector3(10f, -4f, 0.0005f);
        // Each call covers a third of what is left, so the gap of 10 is below 0.001 after some 23
        // calls and the rest change nothing. Z starts with a gap of 0.0005, already too small to
        // move it.
        for (int i = 0; i < 400; i++) v = Utilso.SmoothVector(v, target, 3f);

        Assert.Equal(v, Utilso.SmoothVector(v, target, 3f));
        Assert.InRange(MathF.Abs(target.X - v.X), 0f, 0.001f);
        Assert.InRange(MathF.Abs(target.Y - v.Y), 0f, 0.001f);
        Assert.Equal(0f, v.Z);
        Assert.NotEqual(target.X, v.X);
    }

    [Fact]
    public void SmallConversionsAndTheGroundPlaneDistance()
    {
        // The distance is |x| + |z|, 3 + 4 = 7 and not the straight line's 5; the height of 100 is
        // left out.
        Assert.Equal(7f, Utilso.DistanceFast(Vector3.Zero, new Vector3(3, 100, -4)));
        Assert.Equal(new Vector2(3, -4), Utilso.V3ToV2(new Vector3(3, 100, -4)));
        Assert.Equal((true, true, false), (Utilso.IntToBool(1), Utilso.IntToBool(-2), Utilso.IntToBool(0)));
        Assert.Equal((1, 0), (Utilso.BoolToInt(true), Utilso.BoolToInt(false)));
        Assert.Equal(0, Utilso.MissionGetPosFromId(42));
    }

    /// <summary>
    /// Levels -1, 0 and 1 pick X, Y and Z, and a level above 1 still gives Z.
    /// </summary>
    [Theory]
    [InlineData(-1, 1f)]
    [InlineData(0, 2f)]
    [InlineData(1, 3f)]
    [InlineData(5, 3f)]
    public void QualityPicksAComponentByTheSavedLevel(int quality, float expected)
    {
        _ = new Runtime();   // the quality level belongs to a run
        Config.Quality = quality;
        Assert.Equal(expected, Utilso.QualityToV3(new Vector3(1, 2, 3)));
    }

    [Fact]
    public void RandomHelpersStayInTheirRangesAndReachEveryValue()
    {
        _ = new Runtime();   // a run's own generator
        // The fixed seed makes the 400 draws the same on each run, so the test cannot fail now and
        // then because a value happened not to come up.
        Rng.Seed(3);
        var ints = new HashSet<int>(); var flips = new HashSet<bool>(); var senses = new HashSet<int>();
        for (int i = 0; i < 400; i++)
        {
            ints.Add(Utilso.nbRandom(4));
            flips.Add(Utilso.nbRandomIf());
            senses.Add(Utilso.nbRandomSens());
        }
        // A HashSet promises no order, so the values are sorted before they are compared. The
        // upper bound of nbRandom is left out: 4 gives 0 to 3, and 1 can only give 0.
        Assert.Equal(new[] { 0, 1, 2, 3 }, ints.Order());
        Assert.Equal(2, flips.Count);
        Assert.Equal(new[] { -1, 1 }, senses.Order());
        Assert.Equal(0, Utilso.nbRandom(1));
    }

    [Fact]
    public void LogLinesAreStampedWithTheGameClock()
    {
        using var bed = new GameBed();
        bed.Frames(90);
        // No frame runs between reading the clock here and logging below, so the same stamp fits
        // all three lines.
        string stamp = Time.time.ToString(System.Globalization.CultureInfo.InvariantCulture) + " : ";
        using var log = Log.Capture();

        Utilso.Log("siren on");
        Utilso.Log(2.5f);
        Utilso.Log(false);

        Assert.Equal(new[] { stamp + "siren on", stamp + "2.5", stamp + "False" }, log.Lines);
        // The stamp is also held against the 1.5 s that 90 frames make, since a clock stuck at 0
        // would still match its own log lines.
        Assert.InRange(float.Parse(stamp[..stamp.IndexOf(' ')], System.Globalization.CultureInfo.InvariantCulture), 1.49f, 1.51f);
    }
}
