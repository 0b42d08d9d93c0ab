using System.Numerics;
using PatrolDrive.Content;
using PatrolDrive.Engine.Core;
using PatrolDrive.Packages;

namespace PatrolDrive.Game.Tests.Content;

/// <summary>
/// The officer's hands through a whole sweep of the wheel in map 3 (to full lock right, back, to full lock left,
/// back), frame by frame: what the cabin view in the window shows, checked at every angle on the way.
/// </summary>
public class HandsOnTheWheelTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EveryGrippingHandStaysOnTheRimAndTheWheelTurnsTheWayTheCarSteers(bool isMan)
    {
        using var bed = new ContentBed();
        Config.isMan = isMan;
        PatrolDrive.Content.Traffic.TrafficOptions.MaxCount = 0;
        bed.Rt.LoadSceneNow(GameContent.Map1);
        bed.Frames(3);
        var car = bed.Rt.FindObjectOfType<PoliceCarController>();
        var controls = bed.Rt.FindObjectOfType<CarDriveControls>();
        var wheel = car.transform.FindDeep(CopyWheel.WheelName);
        var driver = wheel.parent;
        var hands = driver.GetComponent<hands>();
        var officer = driver.FindDeep(isMan ? "Man" : "Woman");
        var left = officer.FindDeep("Hand.L");
        var right = officer.FindDeep("Hand.R");
        var body = car.transform;

        // A point on the rim at the top of the wheel, fixed to the wheel: seen from the driver's seat it moves right
        // when the car steers right (clockwise) and left when it steers left.
        var seat = body.FindDeep("DriverSeat").position;
        var axis = Vector3.Normalize(seat - wheel.position);
        var up = Vector3.Normalize(body.up - axis * Vector3.Dot(body.up, axis));
        var topLocal = wheel.InverseTransformPoint(wheel.position + up * 0.19f);
        float TopX() => body.InverseTransformPoint(wheel.TransformPoint(topLocal)).X - body.InverseTransformPoint(wheel.position).X;

        float rim = PatrolDrive.Content.Cars.CarBodyBuilder.SteeringWheelRim;
        var offRim = new List<string>();
        float minAngle = 0f, maxAngle = 0f;
        bool sawRightTurnMove = false, sawLeftTurnMove = false;
        void Sweep(Action steer, int frames)
        {
            steer();
            for (int i = 0; i < frames; i++)
            {
                bed.Frames(1);
                float s = hands.steerangle;
                minAngle = MathF.Min(minAngle, s); maxAngle = MathF.Max(maxAngle, s);
                // Small turns only: past a quarter turn the top point comes round again.
                if (s > 20f && s < 80f && TopX() > 0.05f) sawRightTurnMove = true;
                if (s < -20f && s > -80f && TopX() < -0.05f) sawLeftTurnMove = true;
                foreach (var (hand, open) in new[] { (left, hands.LeftOpenAt(s)), (right, hands.RightOpenAt(s)) })
                {
                    if (open) continue;
                    float off = MathF.Abs(Vector3.Distance(hand.position, wheel.position) - rim);
                    if (off > 0.08f) offRim.Add($"{hand.name} {off:0.000} off the rim at {s:0}°");
                }
            }
        }
        Sweep(controls.SteerRight, 90);
        Sweep(controls.UnSteer, 90);
        Sweep(controls.SteerLeft, 90);
        Sweep(controls.UnSteer, 90);

        Assert.True(maxAngle > 300f && minAngle < -300f, $"the wheel went from {minAngle:0}° to {maxAngle:0}°");
        Assert.True(sawRightTurnMove, "steering right did not turn the top of the wheel to the right");
        Assert.True(sawLeftTurnMove, "steering left did not turn the top of the wheel to the left");
        Assert.True(offRim.Count == 0, string.Join("\n", offRim.Take(20)));
    }
}
