/*
 * Checks VehiclePhysicsController on a van assembled in code: camera switching, the engine and
 * hand brake controls, and the conditions under which it drives. Build creates the scene, gives
 * the controller the scripted input and runs a second so the van settles. Tests then act in two
 * ways, through Press for keys and through the input object for steering, throttle and hand brake,
 * and step the runtime so the controller can respond. xUnit creates a new instance for each test,
 * so the fields are not shared between tests.
 */
using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.InputSystem;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Packages.Tests;

public class VehiclePhysicsControllerTests
{
    readonly ScriptedVehicleInput input = new();
    Runtime rt;
    VehiclePhysicsController vehicle;

    /// <summary>
    /// Creates the van with its cameras as children and its four wheels set out by hand, and must
    /// run before a test uses rt or vehicle. The inside flag is set during building, so it already
    /// applies in the settling second.
    /// </summary>
    void Build(int cameraCount = 3, bool inside = true)
    {
        rt = CarBed.Make(_ =>
        {
            var root = new GameObject("Van");
            root.transform.position = new Vector3(0, 0.3f, 0);
            var box = root.AddComponent<BoxCollider>();
            box.size = new Vector3(1.9f, 1.2f, 4.6f);
            box.center = new Vector3(0, 1f, 0);
            root.AddComponent<Rigidbody>();
            var cams = new Camera[cameraCount];
            for (int i = 0; i < cameraCount; i++) cams[i] = new GameObject("VanCam" + i, root.transform).AddComponent<Camera>();
            vehicle = root.AddComponent<VehiclePhysicsController>(v =>
            {
                v.input = input;
                v.isInsideTheCar = inside;
                v.cameras = cams;
                v.FrontLeft = new WheelSpec { localPoint = new Vector3(-0.85f, 0.55f, 1.5f), radius = 0.36f };
                v.FrontRight = new WheelSpec { localPoint = new Vector3(0.85f, 0.55f, 1.5f), radius = 0.36f };
                v.RearLeft = new WheelSpec { localPoint = new Vector3(-0.85f, 0.55f, -1.5f), radius = 0.36f };
                v.RearRight = new WheelSpec { localPoint = new Vector3(0.85f, 0.55f, -1.5f), radius = 0.36f };
            });
        });
        rt.Seconds(1f);
    }

    bool[] CamerasOn() => Array.ConvertAll(vehicle.cameras, c => c.enabled);

    /// <summary>
    /// Holds the key for one step and releases it for another, so a second Press of the same key
    /// counts as a new press and not as one long hold.
    /// </summary>
    void Press(KeyCode key)
    {
        rt.Input.Overlay.Add(key);
        rt.Steps(1);
        rt.Input.Overlay.Remove(key);
        rt.Steps(1);
    }

    [Fact]
    public void EnableCamerasTurnsOnOnlyTheOneAskedForOrNoneForMinusOne()
    {
        Build();
        vehicle.EnableCameras(1);
        Assert.Equal(new[] { false, true, false }, CamerasOn());
        Assert.Equal(1, vehicle.currentCamera);
        vehicle.EnableCameras(-1);
        Assert.Equal(new[] { false, false, false }, CamerasOn());
        Assert.Equal(1, vehicle.currentCamera);        // remembered for when the player comes back

        // Captures the log from here to the end of the test, because an index with no camera is
        // reported there and not thrown.
        using var log = Log.Capture();
        vehicle.EnableCameras(7);
        Assert.Equal(new[] { false, false, false }, CamerasOn());
        Assert.Contains(log.Lines, l => l.Contains("camera 7 does not exist"));
    }

    [Fact]
    public void TheCameraKeyStepsToTheNextCameraAndWraps()
    {
        Build();
        // Starts at the middle of three cameras, so the first press is a plain step to 2 and the
        // second has to wrap to 0.
        vehicle.EnableCameras(1);
        Press(KeyCode.C);
        Assert.Equal(new[] { false, false, true }, CamerasOn());
        Press(KeyCode.C);
        Assert.Equal(new[] { true, false, false }, CamerasOn());
        Assert.Equal(0, vehicle.currentCamera);
    }

    [Fact]
    public void KeysDoNothingWhileThePlayerIsOutside()
    {
        Build(inside: false);
        vehicle.EnableCameras(0);
        // Set against the driver's input on purpose: if the controller still copied the input with
        // nobody inside, the flag would be cleared during the presses.
        vehicle.handBrakeTrue = true;
        input.isHandBrake = false;
        Press(KeyCode.C);
        Press(KeyCode.F);
        Assert.Equal(new[] { true, false, false }, CamerasOn());
        Assert.True(vehicle.engineOn);
        Assert.True(vehicle.handBrakeTrue);            // left as the scene controller set it
    }

    [Fact]
    public void TheStartKeyTogglesTheEngineAndTheHandBrakeFollowsTheDriver()
    {
        Build();
        // The engine is running after Build, so the first press turns it off and the second on
        // again.
        Press(KeyCode.F);
        Assert.False(vehicle.engineOn);
        Press(KeyCode.F);
        Assert.True(vehicle.engineOn);

        input.isHandBrake = true;
        // The hand brake flag follows the driver's input within a single step, in both directions.
        rt.Steps(1);
        Assert.True(vehicle.handBrakeTrue);
        input.isHandBrake = false;
        rt.Steps(1);
        Assert.False(vehicle.handBrakeTrue);
    }

    [Fact]
    public void DisabledKeysAreIgnored()
    {
        Build();
        // The with expression makes a changed copy, so the default key set stays as it is for
        // other tests. Replacing it after Build shows that the controller reads the keys while
        // running.
        input.keys = input.keys with { enableStart = false, enableSwitchCameras = false };
        vehicle.EnableCameras(0);
        Press(KeyCode.F);
        Press(KeyCode.C);
        Assert.True(vehicle.engineOn);
        Assert.Equal(0, vehicle.currentCamera);
    }

    /// <summary>
    /// The first row meets every condition; each of the others breaks exactly one, so a failing row
    /// names the condition that was ignored.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool> DriveCases => new()
    {
        // inside, engine on, disabled → drives forward
        { true, true, false, true },
        { true, false, false, false },
        { false, true, false, false },
        { true, true, true, false },
    };

    [Theory, MemberData(nameof(DriveCases))]
    public void DrivesOnlyWithADriverARunningEngineAndNotDisabled(bool inside, bool engine, bool disabled, bool moves)
    {
        Build(inside: inside);
        vehicle.engineOn = engine;
        vehicle.disableVehicle = disabled;
        input.verticalInput = 1f;
        input.horizontalInput = 0.5f;
        var start = vehicle.transform.position;
        rt.Seconds(3f);
        // Distance in any direction, measured from the settled position. The 0.3 m allowed to a
        // van that must stay put covers slight movement on its springs.
        float travelled = Vector3.Distance(start, vehicle.transform.position);
        if (moves)
        {
            Assert.True(travelled > 10f, $"travelled {travelled:F1} m");
            Assert.True(vehicle.transform.position.X > 0.5f, "steers right with a positive horizontal input");
        }
        else Assert.True(travelled < 0.3f, $"travelled {travelled:F1} m");
        // Checked for all rows: only disabling makes the body kinematic, while a stopped engine or
        // an absent driver leaves it to the physics.
        Assert.Equal(disabled, vehicle.body.isKinematic);
    }
}
