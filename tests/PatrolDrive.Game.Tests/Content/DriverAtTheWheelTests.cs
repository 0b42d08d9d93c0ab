using System.Numerics;
using PatrolDrive.Engine.Animation;
using PatrolDrive.Engine.Core;
using PatrolDrive.Content;
using PatrolDrive.Content.Cars;
using PatrolDrive.Packages;

namespace PatrolDrive.Game.Tests.Content;

public class DriverAtTheWheelTests
{
    [Theory]
    [InlineData(true, "Man", "Woman")]
    [InlineData(false, "Woman", "Man")]
    public void TheChosenOfficerSitsAtTheWheelWithHandsOnTheRimAndMakesRoomInFirstPerson(bool isMan, string shown, string hidden)
    {
        using var bed = new ContentBed();
        Config.isMan = isMan;
        bed.Rt.LoadSceneNow(GameContent.Map1);
        bed.Frames(3);
        // The player's car: the town cars kept for the traffic stand parked on the map from its load on.
        var car = bed.Rt.FindObjectsOfType<PoliceCarController>().First(c => c.CompareTag("Player"));
        var wheel = car.transform.FindDeep(CopyWheel.WheelName);
        Assert.NotNull(wheel);
        var driver = wheel.parent;
        Assert.Equal("Driver", driver.name);
        var officer = driver.FindDeep(shown).gameObject;
        Assert.True(officer.activeInHierarchy);
        Assert.False(driver.FindDeep(hidden).gameObject.activeSelf);

        // The head is at the driver's eye height, and the hands on the rim (within a few centimetres).
        var seat = car.transform.FindDeep("DriverSeat");
        Assert.True(MathF.Abs(officer.transform.FindDeep("Head").position.Y - seat.position.Y) < 0.2f);
        float rim = CarBodyBuilder.SteeringWheelRim;
        foreach (var hand in new[] { "Hand.L", "Hand.R" })
        {
            var at = officer.transform.FindDeep(hand).position;
            float off = MathF.Abs(Vector3.Distance(at, wheel.position) - rim);
            Assert.True(off < 0.08f, $"{hand} is {off:0.000} off the rim");
        }

        // Steering right turns the wheel; the first-person view shows the bare wheel.
        var controls = bed.Rt.FindObjectOfType<CarDriveControls>();
        controls.SteerRight();
        bed.Frames(60);
        float angle = driver.GetComponent<hands>().steerWheelAngle;
        Assert.True(angle > 200f, $"the wheel is at {angle}");
        Assert.True(Mathx.Angle(wheel.localRotation, Mathx.Euler(0, angle, 0)) < 1f);
        bed.Rt.FindObjectOfType<VehicleCamera>().SetMode(VehicleCameraMode.FirstPerson);
        bed.Frames(2);
        Assert.False(officer.activeSelf);
        Assert.True(wheel.gameObject.activeInHierarchy);
        bed.Rt.FindObjectOfType<VehicleCamera>().SetMode(VehicleCameraMode.TopDown);
        bed.Frames(2);
        Assert.True(officer.activeSelf);
    }
}
