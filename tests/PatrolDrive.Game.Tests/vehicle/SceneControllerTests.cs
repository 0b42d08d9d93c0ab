/*
 * Checks the scene controller that owns the vehicle list: its start-up validation, who sits in
 * which vehicle, and how buttons, keys and mouse become driving inputs. Build turns a short layout
 * string into vehicles and loads them with the controller. Start-up checks and the choice of
 * vehicle or player happen as the scene starts, so tests change settings through setUp, which runs
 * before that. Afterwards they call the handlers or feed raw input, advance frames where an update
 * is needed, and read the controller and its vehicles.
 */
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.InputSystem;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Game.Tests.State;
using PatrolDrive.Packages;

namespace PatrolDrive.Game.Tests.Vehicle;

public class SceneControllerTests : IDisposable
{
    /// <summary>
    /// The messages are compared in full, so a change of wording in the controller has to be
    /// repeated here.
    /// </summary>
    const string StartMissing = "Vehicle selected to start does not exist in the 'vehicles' list";
    const string SameKeys = "There are similar commands in the 'controls' list. Use different keys for each command.";
    static string EmptySlot(int i) => "No vehicle was associated with the index " + i + " of the vehicle list.";
    static string NoController(int i) => "The vehicle associated with the index " + i + " does not have the 'VehiclePhysicsController' component. So it will be disabled.";

    readonly GameBed bed = new();
    public void Dispose() => bed.Dispose();

    /// <summary>
    /// Builds a scene controller over a vehicle list written as letters: V a vehicle with its physics controller,
    /// X an object without one, _ an empty slot.
    /// </summary>
    MSSceneController Build(string layout, int startingVehicle = 0, Action<MSSceneController> setUp = null)
    {
        MSSceneController sc = null;
        bed.Load(_ =>
        {
            var list = new GameObject[layout.Length];
            for (int i = 0; i < layout.Length; i++)
            {
                // Skipping leaves the array element null but keeps its place, so the index in the
                // logged message still matches the position in the layout.
                if (layout[i] == '_') continue;
                list[i] = new GameObject("vehicle" + i);
                if (layout[i] == 'V')
                {
                    list[i].AddComponent<VehiclePhysicsController>(v =>
                    {
                        // The camera is a child of its vehicle and the only one in its list, so a
                        // test can tell from cameras[0] whether that vehicle is the one being
                        // viewed.
                        var cam = new GameObject("cam" + i, list[i].transform).AddComponent<Camera>();
                        v.cameras = new[] { cam };
                    });
                }
            }
            sc = new GameObject("SceneController").AddComponent<MSSceneController>(s =>
            {
                s.vehicles = list;
                s.startingVehicle = startingVehicle;
                setUp?.Invoke(s);
            });
        });
        return sc;
    }

    /// <summary>
    /// The columns are a label, the layout, the starting index, the expected error lines in order,
    /// and whether the list counts as broken. The start index is checked before the slots: "_X"
    /// with start 5 logs the missing start, then slot 0, then slot 1. An empty list has no index 0,
    /// so it gives only the missing start.
    /// </summary>
    public static TheoryData<string, string, int, string[], bool> BrokenLists => new()
    {
        { "empty list", "", 0, new[] { StartMissing }, true },
        { "empty slot at 2", "VV_V", 0, new[] { EmptySlot(2) }, true },
        { "slot without a controller", "VX", 0, new[] { NoController(1) }, true },
        { "start out of range", "VV", 2, new[] { StartMissing }, true },
        { "two faults in list order", "_X", 5, new[] { StartMissing, EmptySlot(0), NoController(1) }, true },
        { "a sound list", "VV", 1, Array.Empty<string>(), false },
    };

    [Theory]
    [MemberData(nameof(BrokenLists))]
    public void TheStartUpCheckLogsEachFaultAndSwitchesEveryListedVehicleOff(string _, string layout, int start, string[] lines, bool broken)
    {
        // Capturing has to begin before Build, because the faults are logged while the scene
        // starts.
        using var log = Log.Capture();
        var sc = Build(layout, start);
        bed.Frames(2);

        // Comparing whole arrays also fails on an extra error or a changed order.
        Assert.Equal(lines, log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToArray());
        Assert.Equal(broken, sc.HasError);
        // Empty slots have nothing to switch off. Objects without a physics controller are checked
        // only for being inactive, while the others must also have disableVehicle set.
        foreach (var v in sc.vehicles.Where(v => v is not null))
        {
            Assert.Equal(!broken, v.activeSelf);
            var ctrl = v.GetComponent<VehiclePhysicsController>();
            if (ctrl != null) Assert.Equal(broken, ctrl.disableVehicle);
        }
    }

    /// <summary>
    /// A mouse movement of 50 reads as 5 on the axis. "V_" has an empty slot and fails the start-up
    /// check, so the controller stops updating and the 0.25 written beforehand is still there.
    /// </summary>
    [Theory]
    [InlineData("V", 5f)]
    [InlineData("V_", 0.25f)]
    public void OnlyAWorkingControllerReadsTheMouseAxesEveryFrame(string layout, float expected)
    {
        var sc = Build(layout);
        sc.mouseXInput = 0.25f;
        bed.Rt.Input.Raw.mouseDelta = new System.Numerics.Vector2(50, 0);
        bed.Frames(2);
        Assert.Equal(expected, sc.mouseXInput, 4);
    }

    /// <summary>
    /// The count is of commands whose key is also used by another, not of shared keys: two commands
    /// on C give two lines, three give three.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.C, KeyCode.C, KeyCode.T, 2)]   // hand brake and camera share C
    [InlineData(KeyCode.C, KeyCode.C, KeyCode.C, 3)]   // three commands on C
    [InlineData(KeyCode.Space, KeyCode.C, KeyCode.T, 0)]
    public void SharedKeysAreLoggedOncePerKeyThatSharesAndDrivingGoesOn(KeyCode handBrake, KeyCode cameras, KeyCode enterExit, int times)
    {
        using var log = Log.Capture();
        var sc = Build("V", setUp: s =>
        {
            s.controls.handBrakeInput = handBrake;
            s.controls.switchingCameras = cameras;
            s.controls.enterEndExit = enterExit;
        });
        bed.Frames(1);

        Assert.Equal(times, log.Lines.Count(l => l == SameKeys));
        // Unlike a fault in the vehicle list, shared keys only produce a log line and leave the
        // controller working.
        Assert.False(sc.HasError);
        Assert.True(sc.vehicles[0].GetComponent<VehiclePhysicsController>().isInsideTheCar);
    }

    [Fact]
    public void StartingOnFootWithoutAPlayerStartsInTheVehicle()
    {
        // No player is assigned, so the controller clears the flag itself and seats the driver.
        var sc = Build("V", setUp: s => s.startInPlayer = true);
        Assert.False(sc.startInPlayer);
        Assert.True(sc.vehicles[0].GetComponent<VehiclePhysicsController>().isInsideTheCar);
    }

    [Fact]
    public void StartingOnFootShowsThePlayerAndLeavesTheVehicleEmpty()
    {
        GameObject walker = null;
        var sc = Build("V", setUp: s =>
        {
            walker = new GameObject("walker");
            // Starting inactive makes the later activeSelf check prove that the controller
            // switched the player on.
            walker.SetActive(false);
            s.player = walker;
            s.startInPlayer = true;
        });
        Assert.True(sc.startInPlayer);
        Assert.True(walker.activeSelf);
        Assert.False(sc.vehicles[0].GetComponent<VehiclePhysicsController>().isInsideTheCar);
    }

    [Fact]
    public void WithTwoVehiclesOnlyTheCurrentOneIsOccupiedWithItsCameraOn()
    {
        // Starting at index 1 shows that the given index is used and not simply the first vehicle.
        var sc = Build("VV", 1);
        bed.Frames(1);

        var current = sc.vehicles[1].GetComponent<VehiclePhysicsController>();
        var other = sc.vehicles[0].GetComponent<VehiclePhysicsController>();
        Assert.Equal(1, sc.currentVehicle);
        Assert.True(current.isInsideTheCar);
        Assert.False(other.isInsideTheCar);
        // The vehicle nobody drives is held by its hand brake.
        Assert.True(other.handBrakeTrue);
        Assert.True(current.cameras[0].enabled);
        Assert.False(other.cameras[0].enabled);
        Assert.Same(sc, current.input);
    }

    /// <summary>
    /// Handlers set a value and do not add to it: "Gas,Brake" goes to 1 and then to -1, not to 0.
    /// unClick clears throttle, steering and hand brake together. No frame runs between or after
    /// the calls, so the values are read just as the handlers left them.
    /// </summary>
    [Theory]
    [InlineData("Gas", 1f, 0f, false)]
    [InlineData("Gas,Brake", -1f, 0f, false)]
    [InlineData("Brake,UnGas", 0f, 0f, false)]
    [InlineData("RightSteer", 0f, 1f, false)]
    [InlineData("RightSteer,LeftSteer", 0f, -1f, false)]
    [InlineData("LeftSteer,UnSteer", 0f, 0f, false)]
    [InlineData("brake", 0f, 0f, true)]
    [InlineData("brake,unbrake", 0f, 0f, false)]
    [InlineData("Gas,RightSteer,brake,unClick", 0f, 0f, false)]
    public void ButtonHandlersSetTheInputsAndTheLastOneWins(string presses, float vertical, float horizontal, bool handBrake)
    {
        var sc = Build("V");
        // The lookup by name is case-sensitive, and that matters here: Brake is the pedal and
        // brake the hand brake. Only public methods are found, so a renamed or hidden handler
        // fails the test.
        foreach (var handler in presses.Split(','))
            typeof(MSSceneController).GetMethod(handler)!.Invoke(sc, null);

        Assert.Equal(vertical, sc.verticalInput);
        Assert.Equal(horizontal, sc.horizontalInput);
        Assert.Equal(handBrake, sc.isHandBrake);
    }

    [Fact]
    public void InDeveloperModeTheKeyboardOverridesThePedalButtonsButNotTheHandBrake()
    {
        var sc = Build("V", setUp: s => s.pcTest = true);
        bed.Frames(1);
        sc.Gas();
        sc.brake();
        bed.Frames(1);
        // With no key held the keyboard axis is 0 and replaces the 1 set by Gas, while the hand
        // brake set by its button survives the frame.
        Assert.Equal(0f, sc.verticalInput);
        Assert.True(sc.isHandBrake);

        bed.Rt.Input.Overlay.Add(KeyCode.W);
        // Several frames let the axis build up before Brake writes a negative throttle, which the
        // next frame must overwrite with the held key's positive value.
        bed.Frames(10);
        sc.Brake();
        bed.Frames(1);
        Assert.True(sc.verticalInput > 0f, $"throttle follows the held key, got {sc.verticalInput}");
    }

    [Fact]
    public void TheVehicleReadsItsKeysFromTheControlsTable()
    {
        var sc = Build("V", setUp: s => { s.controls.switchingCameras = KeyCode.V; s.controls.enable_startTheVehicle_Input = false; });
        var keys = ((IVehicleInputSource)sc).keys;
        Assert.Equal(KeyCode.V, keys.switchingCameras);
        Assert.False(keys.enableStart);
        // This key and the hand brake key are not set above, so they show the table's defaults.
        // The start key is still reported although its command is disabled.
        Assert.Equal(KeyCode.F, keys.startTheVehicle);
        Assert.Equal(KeyCode.Space, keys.handBrakeInput);
    }
}
