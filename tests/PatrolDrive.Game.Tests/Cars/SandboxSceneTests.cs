/*
 * Loads the sandbox scene in a headless run and checks its two vehicles, on-screen controls, chase
 * view, cones and breakable barrier. Each test starts with Load, which registers the scenes, runs
 * the sandbox in and returns its scene controller; objects are then found by path, so nothing can
 * be looked up before it. Input goes in through the bed as pointer or key state, and frames must
 * run before its effect can be read. The barrier tests add a moving body of their own through Ram
 * and differ in its speed.
 */
using System.Numerics;
using PatrolDrive.Content;
using PatrolDrive.Content.Driving;
using PatrolDrive.Content.Scenes;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.InputSystem;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Engine.UI;
using PatrolDrive.Packages;

namespace PatrolDrive.Game.Tests.Cars;

/// <summary>The test ground: two vehicles under the scene controller, its screen, props and the barrier.</summary>
public class SandboxSceneTests : IDisposable
{
    readonly DrivingBed bed = new();
    public void Dispose() => bed.Dispose();

    /// <summary>
    /// Both scenes must be registered before loading, since the Back button and Escape go to the
    /// menu. The frames afterwards let vehicles and props settle, which the airborne and sleeping
    /// checks rely on.
    /// </summary>
    MSSceneController Load()
    {
        bed.Rt.RegisterScene(new SceneDefinition(SandboxScene.BuildIndex, SandboxScene.Name, SandboxScene.Build));
        // Registered with no build action: the tests that leave only need the menu as a scene to
        // arrive in, not its content.
        bed.Rt.RegisterScene(new SceneDefinition(GameContent.Menu, GameContent.SceneNames[GameContent.Menu], null));
        bed.Rt.LoadSceneNow(SandboxScene.BuildIndex);
        bed.Frames(30);
        return bed.Find("SceneController").GetComponent<MSSceneController>();
    }

    VehiclePhysicsController Vehicle(string name) => bed.Find(name).GetComponent<VehiclePhysicsController>();

    [Fact]
    public void TheGroundStartsCleanWithThePlayerInThePoliceCar()
    {
        var sc = Load();
        Assert.True(bed.Problems.Count == 0, string.Join("\n", bed.Problems));
        Assert.False(sc.HasError);
        Assert.Equal(SandboxScene.Name, bed.Rt.ActiveScene.name);
        var police = Vehicle("PoliceCar"); var truck = Vehicle("Truck");
        Assert.True(police.isInsideTheCar);
        Assert.True(police.cameras[0].enabled);
        Assert.False(truck.isInsideTheCar);
        Assert.True(truck.handBrakeTrue);
        Assert.All(truck.cameras, c => Assert.False(c.enabled));
        Assert.False(police.isAirborne);
        Assert.True(bed.Find("SandboxCanvas/CarControls").activeSelf);
        Assert.False(bed.Find("SandboxCanvas/PlaneControls").activeSelf);
    }

    [Fact]
    public void TheOnScreenGasDrivesTheOccupiedVehicle()
    {
        var sc = Load();
        var police = Vehicle("PoliceCar");
        var start = police.transform.position;
        var img = bed.Find("SandboxCanvas/CarControls/Gas").GetComponent<Image>();
        bed.PointerDown("SandboxCanvas/CarControls/Gas");
        Assert.Equal(1f, sc.verticalInput);
        Assert.Equal(DrivingRig.Pressed, img.color);
        bed.Frames(120);
        bed.PointerUp();
        Assert.Equal(0f, sc.verticalInput);
        Assert.Equal(DrivingRig.Unpressed, img.color);
        // Projects the movement onto the car's forward direction, so only travel ahead counts;
        // sliding sideways or rolling back would not reach 3.
        Assert.True(Vector3.Dot(police.transform.position - start, police.transform.forward) > 3f);
        // The tolerance also covers height, as the distance is taken in all three axes from the
        // parking spot.
        Assert.True(Vector3.Distance(bed.Find("Truck").transform.position, new Vector3(-10, 0, 6)) < 0.6f, "the parked truck moved");
    }

    [Theory]
    [InlineData(KeyCode.W, 1f, 0f)]
    [InlineData(KeyCode.DownArrow, -1f, 0f)]
    [InlineData(KeyCode.A, 0f, -1f)]
    [InlineData(KeyCode.RightArrow, 0f, 1f)]
    public void KeysWorkTheSameHandlersAsTheButtons(KeyCode key, float vertical, float horizontal)
    {
        var sc = Load();
        // Held through the overlay because the inputs are read while the key is down; PressKey
        // would have released it already.
        bed.Rt.Input.Overlay.Add(key);
        bed.Frames(2);
        // Comparing both axes at once also proves that a throttle key leaves steering at zero and
        // the other way round.
        Assert.Equal((vertical, horizontal), (sc.verticalInput, sc.horizontalInput));
        bed.Rt.Input.Overlay.Remove(key);
        bed.Frames(1);
        Assert.Equal((0f, 0f), (sc.verticalInput, sc.horizontalInput));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheSwitchKeyOrButtonPutsThePlayerInTheOtherVehicle(bool byKey)
    {
        var sc = Load();
        // The key is read from the controller's own bindings, so the test follows a rebinding.
        if (byKey) bed.PressKey(sc.controls.enterEndExit); else bed.Click("SandboxCanvas/NextVehicle");
        var police = Vehicle("PoliceCar"); var truck = Vehicle("Truck");
        Assert.Equal(1, sc.currentVehicle);
        Assert.True(truck.isInsideTheCar);
        Assert.False(police.isInsideTheCar);
        // The vehicle left behind is parked in the same state the truck starts in: handbrake on
        // and no camera enabled.
        Assert.True(police.handBrakeTrue);
        Assert.All(police.cameras, c => Assert.False(c.enabled));
        Assert.True(truck.cameras[truck.currentCamera].enabled);

        // With two vehicles the second switch wraps round, from index 1 back to 0.
        if (byKey) bed.PressKey(sc.controls.enterEndExit); else bed.Click("SandboxCanvas/NextVehicle");
        Assert.Equal(0, sc.currentVehicle);
        Assert.True(police.isInsideTheCar);
    }

    [Fact]
    public void TheChaseViewStaysLevelBehindATippedCar()
    {
        Load();
        var police = Vehicle("PoliceCar");
        var cam = police.cameras[0].transform;
        // Yaw 40° and roll 35°. The car's own up then has a Y of about 0.82 (cos 35°), so a camera
        // fixed rigidly to it would fail the 0.95 limit below.
        police.transform.rotation = Mathx.Euler(0, 40f, 35f);
        // Kinematic, so gravity and contacts can't right the car while the camera takes up its
        // place.
        police.GetComponent<Rigidbody>().isKinematic = true;
        bed.Frames(90);
        Assert.True(cam.up.Y > 0.95f, $"the view tips with the car: up = {cam.up}");
        var back = police.transform.position - cam.position;
        // Both directions are flattened and normalised, leaving only the compass heading. The
        // vector from camera to car matches the car's heading just when the camera is behind it.
        var heading = Vector3.Normalize(new Vector3(police.transform.forward.X, 0, police.transform.forward.Z));
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(back.X, 0, back.Z)), heading) > 0.95f, "the view is not behind the car");
    }

    [Fact]
    public void TheDimButtonFadesTheControlsAndBringsThemBack()
    {
        Load();
        var group = bed.Find("SandboxCanvas/CarControls").GetComponent<CanvasGroup>();
        bed.Click("SandboxCanvas/Dim");
        Assert.Equal(0.3f, group.alpha, 3);
        bed.Click("SandboxCanvas/Dim");
        Assert.Equal(1f, group.alpha);
    }

    [Fact]
    public void ConesAreSleepingPropsUntilKnocked()
    {
        Load();
        var cones = bed.Find("Cones").transform;
        // Without a minimum, an empty group would pass the loop unchecked.
        Assert.True(cones.childCount >= 10);
        for (int i = 0; i < cones.childCount; i++)
        {
            var c = cones.GetChild(i);
            Assert.Equal("props", c.gameObject.tag);
            Assert.NotNull(c.gameObject.GetComponent<AwakeFreeze>());
            Assert.True(c.gameObject.GetComponent<Rigidbody>().IsSleeping());
        }
    }

    /// <summary>
    /// Starts a 1500 mass box 3.5 units to the -Z side of the barrier and sends it along +Z. With
    /// gravity off it is not slowed by rubbing on the ground, so it arrives at close to the given
    /// speed.
    /// </summary>
    GameObject Ram(GameObject barrier, float speed)
    {
        var ram = new GameObject("Ram");
        ram.transform.position = barrier.transform.position + new Vector3(0, 0.7f, -3.5f);
        ram.AddComponent<BoxCollider>(b => b.size = new Vector3(1.5f, 1f, 1.5f));
        var body = ram.AddComponent<Rigidbody>(r => { r.mass = 1500f; r.useGravity = false; });
        body.velocity = new Vector3(0, 0, speed);
        return ram;
    }

    [Fact]
    public void TheBarrierBurstsWhenRammedAndStandsAgainLater()
    {
        Load();
        var barrier = bed.Find("Barrier");
        var dr = barrier.GetComponent<destroyrepair>();
        var ram = Ram(barrier, 12f);
        // At speed 12 the 3.5 units take about 0.3 s, or 18 frames at 60 a second, so 40 leave
        // time for the break to happen.
        bed.Frames(40);

        Assert.True(dr.destroyed);
        // The barrier object itself stays in the scene with its renderer off while the broken
        // clone stands in for it, so the same reference can be checked again after the repair.
        Assert.False(barrier.GetComponent<MeshRenderer>().enabled);
        Assert.NotNull(dr.BrokenClone);
        // Takes the ram away before the wait, so it isn't at the barrier when that stands up
        // again.
        EngineObject.Destroy(ram);
        // Turns the delay into frames at 60 a second with ten to spare: a repairAfter of 5 gives
        // 310 frames.
        bed.Frames((int)(bed.Find("Barrier/Sensor").GetComponent<BreakOnKnock>().repairAfter * 60) + 10);
        Assert.False(dr.destroyed);
        Assert.True(barrier.GetComponent<MeshRenderer>().enabled);
    }

    [Fact]
    public void ABumpAtWalkingPaceLeavesTheBarrierStanding()
    {
        Load();
        var barrier = bed.Find("Barrier");
        Ram(barrier, 2f);
        // At speed 2 the ram needs up to 1.75 s, or 105 frames, to cover the distance. A shorter
        // wait could pass before it had touched the barrier.
        bed.Frames(150);
        Assert.False(barrier.GetComponent<destroyrepair>().destroyed);
        Assert.True(barrier.GetComponent<MeshRenderer>().enabled);
    }

    [Fact]
    public void TheMenuButtonLeavesForTheMenu()
    {
        Load();
        bed.Click("SandboxCanvas/Back");
        bed.Frames(2);
        Assert.Equal("Menu", bed.Rt.ActiveScene.name);
    }

    [Theory]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.JoystickButton7)] // the pad's Start
    public void EscapeOrThePadsStartLeavesForTheMenuAtTheEndOfTheFrame(KeyCode key)
    {
        Load();
        bed.Rt.Input.Overlay.Add(key);
        // A single frame, with the key still down: the menu must be active by its end. PressKey
        // would run a second frame and hide a late change.
        bed.Frames(1);
        Assert.Equal(GameContent.Menu, bed.Rt.ActiveScene.buildIndex);
        bed.Rt.Input.Overlay.Remove(key);
    }
}
