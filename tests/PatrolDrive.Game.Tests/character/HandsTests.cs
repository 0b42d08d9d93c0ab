using System.Numerics;
using PatrolDrive.Engine.Animation;
using PatrolDrive.Engine.Core;
using PatrolDrive.Game.Tests.State;

namespace PatrolDrive.Game.Tests.Character;

public class HandsTests : IDisposable
{
    readonly GameBed bed = new();
    public void Dispose() => bed.Dispose();

    [Theory]
    [InlineData(-340f, false, false)]
    [InlineData(-200f, false, false)]
    [InlineData(-190f, true, false)]
    [InlineData(-150f, true, false)]
    [InlineData(-110f, false, true)]
    [InlineData(-75f, false, true)]
    [InlineData(-60f, false, false)]
    [InlineData(0f, false, false)]
    [InlineData(60f, false, false)]
    [InlineData(75f, true, false)]
    [InlineData(110f, true, false)]
    [InlineData(150f, false, true)]
    [InlineData(190f, false, true)]
    [InlineData(200f, false, false)]
    [InlineData(340f, false, false)]
    public void AHandLetsGoOnlyBetweenItsRegripAngles(float s, bool rightOpen, bool leftOpen)
        => Assert.Equal((rightOpen, leftOpen), (hands.RightOpenAt(s), hands.LeftOpenAt(s)));

    hands Rig(out Transform grips)
    {
        hands h = null; Transform root = null;
        bed.Load(_ =>
        {
            root = new GameObject("grips").transform;
            Transform T(string n, float x, float z) { var t = new GameObject(n, root).transform; t.localPosition = new Vector3(x, 0, z); return t; }
            h = new GameObject("driver").AddComponent<hands>(x =>
            {
                x.rightIkTarget = T("r", 1, 0); x.rightIkTarget2 = T("r2", 2, 0); x.rightIkTarget3 = T("r3", 3, 0); x.rightIkTarget4 = T("r4", 4, 0); x.rightIkTarget5 = T("r5", 5, 0);
                x.leftIkTarget = T("l", -1, 0); x.leftIkTarget2 = T("l2", -2, 0); x.leftIkTarget3 = T("l3", -3, 0); x.leftIkTarget4 = T("l4", -4, 0); x.leftIkTarget5 = T("l5", -5, 0);
                x.speedChange = 1f;
            });
        });
        grips = root;
        return h;
    }

    [Fact]
    public void HandsFollowTheWheelAngleToTheirKeyPoses()
    {
        var h = Rig(out _);
        bed.Frames(1);
        // 75°: the right hand halfway from its rim pose toward the second pose, untwisted (R = 0 from −40 up).
        h.steerWheelAngle = 75f;
        h.PlaceHands();
        Assert.Equal(1.5f, h.rightIkTarget.localPosition.X, 4);
        Assert.Equal(0f, h.rightHandAngle);

        // Full lock (clamped to 340): the right hand on the third pose's rest with no twist, the left on the
        // fifth pose, which is itself twisted by 60.
        // The fifth pose is twisted after the hand was moved onto it, so the hand is on the twisted pose from the
        // second frame at that angle.
        h.steerWheelAngle = 400f;
        h.PlaceHands();
        h.PlaceHands();
        Assert.Equal(340f, h.steerangle);
        Assert.Equal(0f, h.rightHandAngle);
        Assert.Equal(new Vector3(3, 0, 0), h.rightIkTarget.localPosition);
        Assert.Equal(60f, h.leftHandAngle);
        Assert.Equal(new Vector3(-5, 0, -0.0016f * 60f), h.leftIkTarget5.localPosition);
        Assert.True(Vector3.Distance(h.leftIkTarget.position, h.leftIkTarget5.position) < 1e-4f);

        // −210: the left hand regrips on its third pose, twisted by L = 50; the right sits on its fifth.
        h.steerWheelAngle = -210f;
        h.PlaceHands();
        h.PlaceHands();
        Assert.Equal(50f, h.leftHandAngle);
        Assert.Equal(new Vector3(-3, 0, 0.0013f * 50f), h.leftIkTarget.localPosition);
        Assert.True(Vector3.Distance(h.rightIkTarget.position, h.rightIkTarget5.position) < 1e-4f);
    }

    [Fact]
    public void ButtonSteeringRampsInReturnsAndHoldsInTilt()
    {
        var h = Rig(out _);
        bed.Frames(1);
        const float k = 0.1f;
        // No button, last let go on the left: stays at 0.
        h.SteeringInput(k);
        Assert.Equal(0f, h.axis.Y);
        // Right for ten steps of 0.1 s reaches 1 (the next step snaps it to exactly 1).
        h.onRight();
        for (int i = 0; i < 11; i++) h.SteeringInput(k);
        Assert.Equal(1f, h.axis.Y, 4);
        // Let go of right, press left at 0.5: falls by 2k while above 0, then by k.
        h.axis.Y = 0.5f;
        h.exitRight(); h.onLeft();
        h.SteeringInput(k); Assert.Equal(0.3f, h.axis.Y, 4);
        h.SteeringInput(k); Assert.Equal(0.1f, h.axis.Y, 4);
        h.SteeringInput(k); Assert.Equal(-0.1f, h.axis.Y, 4);
        h.SteeringInput(k); Assert.Equal(-0.2f, h.axis.Y, 4);
        // Let go of left: a negative input comes back by 2k, then snaps to 0.
        h.exitLeft();
        h.SteeringInput(k); Assert.Equal(0f, h.axis.Y, 4);
        // Tilt mode keeps the last value whatever the buttons do.
        h.axis.Y = 0.4f;
        Packages.CarDriveControls.tiltMode = true;
        h.onRight();
        h.SteeringInput(k);
        Assert.Equal(0.4f, h.axis.Y);
        Packages.CarDriveControls.tiltMode = false;
    }

    [Fact]
    public void TheWheelHeadsForThreeHundredAndTwentyDegreesAtFullRight()
    {
        var h = Rig(out _);
        Transform wheel = null;
        wheel = new GameObject("wheel").transform;
        h.steerWheel = wheel;
        h.steerWheelRotateFactor = 50f;
        h.axis.Y = 1f;
        h.onRight();
        bed.Frames(120);
        Assert.InRange(h.steerWheelAngle, 319f, 320.001f);
    }

    // A shoulder at the origin, an elbow 0.3 below, a wrist 0.25 below that.
    static (Transform upper, Transform lower, Transform end) Arm()
    {
        var upper = new GameObject("upper").transform;
        var lower = new GameObject("lower", upper).transform; lower.localPosition = new Vector3(0, -0.3f, 0);
        var end = new GameObject("end", lower).transform; end.localPosition = new Vector3(0, -0.25f, 0);
        return (upper, lower, end);
    }

    [Theory]
    [InlineData(0.3f, 0.1f, 0.3f)]
    [InlineData(-0.2f, -0.3f, 0.25f)]
    [InlineData(0.05f, -0.4f, 0.1f)]
    public void TwoBoneIkReachesAGoalInReachWithTheElbowTowardTheHint(float x, float y, float z)
    {
        bed.Load(_ => { });
        var (upper, lower, end) = Arm();
        var goal = new Vector3(x, y, z);
        var hint = new Vector3(1f, -0.3f, 0f);
        var rot = Mathx.Euler(10, 20, 30);
        TwoBoneIk.Solve(upper, lower, end, goal, rot, hint, 1f, 1f, 1f);
        Assert.True(Vector3.Distance(end.position, goal) < 1e-3f, $"wrist at {end.position}, goal {goal}");
        Assert.Equal(0.3f, Vector3.Distance(upper.position, lower.position), 4);
        Assert.Equal(0.25f, Vector3.Distance(lower.position, end.position), 4);
        Assert.True(Mathx.Angle(end.rotation, rot) < 0.5f);
        // The elbow is on the hint's side of the shoulder → goal line.
        var dir = Vector3.Normalize(goal);
        var elbowSide = lower.position - dir * Vector3.Dot(lower.position, dir);
        var hintSide = hint - dir * Vector3.Dot(hint, dir);
        Assert.True(Vector3.Dot(elbowSide, hintSide) > 0f);
    }

    [Fact]
    public void TwoBoneIkStretchesTowardAGoalOutOfReachWithoutLengtheningTheBones()
    {
        bed.Load(_ => { });
        var (upper, lower, end) = Arm();
        var goal = new Vector3(0.4f, 0.2f, 1.5f);
        TwoBoneIk.Solve(upper, lower, end, goal, Quaternion.Identity, new Vector3(0, -1, 0), 1f, 0f, 1f);
        Assert.Equal(0.3f, Vector3.Distance(upper.position, lower.position), 4);
        Assert.Equal(0.25f, Vector3.Distance(lower.position, end.position), 4);
        Assert.InRange(Vector3.Distance(upper.position, end.position), 0.549f, 0.5501f);
        var toward = Vector3.Dot(Vector3.Normalize(end.position), Vector3.Normalize(goal));
        Assert.True(toward > 0.999f, $"pointing at the goal: {toward}");
    }
}
