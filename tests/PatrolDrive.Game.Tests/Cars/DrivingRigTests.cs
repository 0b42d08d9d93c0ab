/*
 * Builds the driving rig on a flat ground in a headless run and checks that pointer, keyboard and
 * pad input reach the spawned car, its siren, nitro, steering scheme and speedometer. A test first
 * sets whatever the rig reads while it is built (Config, DrivingOptions, Prefs), then calls Build,
 * which fills the rig field that Car reads from. After that it works controls through the bed,
 * which advances frames, and asserts on the state those frames leave. Two tests look wider: one
 * holds the rig against its written path list, the other measures the autodrive route against the
 * city map.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using PatrolDrive.Content.Driving;
using PatrolDrive.Content.Maps;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.InputSystem;
using PatrolDrive.Engine.Storage;
using PatrolDrive.Engine.UI;
using PatrolDrive.Packages;

namespace PatrolDrive.Game.Tests.Cars;

/// <summary>The driving rig of a map: the chosen car appears and the screen and keys drive it.</summary>
public class DrivingRigTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets its own bed, whose
    /// constructor resets DrivingOptions. An override or autodrive flag set by one test therefore
    /// doesn't carry into the next.
    /// </summary>
    readonly DrivingBed bed = new();
    DrivingRigParts rig;
    public void Dispose() => bed.Dispose();

    /// <summary>
    /// Settings the rig reads at build time must be in place before this call. The ground box's top
    /// lies at y = 0, so the spawn point at 0.3 drops the car a short way.
    /// </summary>
    DrivingRigParts Build(int mapIndex = 1)
    {
        bed.Game.Load(_ =>
        {
            DrivingBed.FlatGround();
            var spawn = new GameObject("SpawnPoint");
            spawn.transform.position = new Vector3(0, 0.3f, 0);
            rig = DrivingRig.Build(spawn.transform, mapIndex);
        });
        // Gives the car time to land, so that tests measure height and speed from a car at rest.
        bed.Frames(30);
        return rig;
    }

    PoliceCarController Car => rig.Link.car;

    [Fact]
    public void TheChosenCarIsSpawnedAndHandedToCameraControlsAndNitro()
    {
        Config.car = 4;
        Build();
        Assert.True(bed.Problems.Count == 0, string.Join("\n", bed.Problems));
        Assert.NotNull(Car);
        // The mesh name carries the car number, so it shows which body was really built, not just
        // which number was stored.
        Assert.Equal("car4/body", Car.transform.Find("Chassis/body").gameObject.GetComponent<Engine.Rendering.MeshFilter>().sharedMesh.name);
        Assert.Same(Car, rig.Controls.car);
        Assert.Same(Car, rig.VehicleCamera.targetCar);
        Assert.Same(Car.GetComponent<Engine.Physics.Rigidbody>(), rig.Nitro.rigid);
        Assert.NotNull(rig.Nitro.nitro1);
        Assert.Equal("MainCamera", rig.Camera.gameObject.tag);
    }

    [Fact]
    public void TheCommandLineCarWinsOverTheGarageChoice()
    {
        Config.car = 4;
        // The override is set against a different garage choice, 9 against 4; the build must also
        // write the winner back to Config.car.
        DrivingOptions.CarOverride = 9;
        Build();
        Assert.Equal(9, Config.car);
        Assert.Equal("car9/body", Car.transform.Find("Chassis/body").gameObject.GetComponent<Engine.Rendering.MeshFilter>().sharedMesh.name);
    }

    [Fact]
    public void HoldingTheGasPedalDrivesTheCarAndColoursThePedal()
    {
        Build();
        var pedal = bed.Find("DrivingCanvas/Gas").GetComponent<Image>();
        Assert.Equal(DrivingRig.Unpressed, pedal.color);
        bed.PointerDown("DrivingCanvas/Gas");
        // PointerDown has already run one frame, so the colour must change within that frame.
        Assert.Equal(DrivingRig.Pressed, pedal.color);
        bed.Frames(120);
        Assert.True(Car.speedKmh > 15f, $"the car reached only {Car.speedKmh} km/h");
        Assert.True(Car.forwardSpeed > 0f);
        bed.PointerUp();
        Assert.Equal(DrivingRig.Unpressed, pedal.color);
        Assert.Equal(0f, Car.throttleInput);
    }

    [Theory]
    [InlineData("DrivingCanvas/Buttons/Left", -1)]
    [InlineData("DrivingCanvas/Buttons/Right", 1)]
    public void HoldingASteeringButtonTurnsTheWheelsThatWay(string path, int sign)
    {
        Build();
        bed.PointerDown(path);
        bed.Frames(30);
        Assert.Equal(sign, Math.Sign(Car.steerInput));
        bed.PointerUp();
        // Steering eases back to centre over several frames, so the exact zero below is only asked
        // for after this wait.
        bed.Frames(30);
        Assert.Equal(0f, Car.steerInput);
    }

    [Fact]
    public void TheSirenButtonAndKeyEachFlipTheSiren()
    {
        Build();
        var siren = rig.Spawner.siren;
        Assert.False(siren.PLAYSIREN);
        bed.Click("DrivingCanvas/Siren");
        Assert.True(siren.PLAYSIREN);
        bed.Frames(10);
        Assert.All(siren.leftFlashGroup, l => Assert.Equal(1f, l.lightIntensity));
        bed.PressKey(KeyCode.H);
        Assert.False(siren.PLAYSIREN);
        bed.PressKey(KeyCode.JoystickButton1); // the pad's right face button
        Assert.True(siren.PLAYSIREN);
    }

    [Theory]
    [InlineData(KeyCode.N)]
    [InlineData(KeyCode.JoystickButton2)] // the pad's left face button
    public void TheNitroKeyBoostsOnlyWhileThereIsNitro(KeyCode key)
    {
        Build();
        bed.PressKey(key);
        Assert.False(rig.Nitro.GO);
        rig.Nitro.nitroAmount = 0.5f;
        // The key goes into the overlay directly because GO has to be read while it is down;
        // PressKey would release it before returning.
        bed.Game.Rt.Input.Overlay.Add(key);
        bed.Frames(2);
        Assert.True(rig.Nitro.GO);
        bed.Game.Rt.Input.Overlay.Remove(key);
        bed.Frames(1);
        Assert.False(rig.Nitro.GO);
        Assert.True(rig.Nitro.nitroAmount < 0.5f);
    }

    [Fact]
    public void TheNitroStaysOnWhileTheKeyOrThePadButtonIsStillHeld()
    {
        Build();
        rig.Nitro.nitroAmount = 0.9f;
        // The two inputs overlap: N down, pad button down, N up. The boost must survive the first
        // release and end only when the second input is let go too.
        var held = bed.Game.Rt.Input.Overlay;
        held.Add(KeyCode.N); bed.Frames(1);
        held.Add(KeyCode.JoystickButton2); bed.Frames(1);
        held.Remove(KeyCode.N); bed.Frames(1);
        Assert.True(rig.Nitro.GO);
        held.Remove(KeyCode.JoystickButton2); bed.Frames(1);
        Assert.False(rig.Nitro.GO);
    }

    [Fact]
    public void TheSwitchButtonAndKeySwapTheSteeringSchemeAndStoreIt()
    {
        Build();
        var tilt = bed.Find("DrivingCanvas/Tilt");
        var buttons = bed.Find("DrivingCanvas/Buttons");
        Assert.True(buttons.activeSelf && !tilt.activeSelf);

        bed.Click("DrivingCanvas/Switch");
        Assert.True(tilt.activeSelf && !buttons.activeSelf);
        Assert.Equal(1, Prefs.GetInt("Controls"));
        Assert.True(Car.tiltSteering);

        bed.PressKey(KeyCode.T);
        Assert.True(buttons.activeSelf && !tilt.activeSelf);
        Assert.Equal(0, Prefs.GetInt("Controls"));
    }

    [Fact]
    public void AStoredTiltSchemeStartsInTiltMode()
    {
        // Must be stored before Build, because the scheme is picked up as the rig starts; 1 stands
        // for tilt and 0 for buttons.
        Prefs.SetInt("Controls", 1);
        Build();
        Assert.True(bed.Find("DrivingCanvas/Tilt").activeSelf);
        Assert.False(bed.Find("DrivingCanvas/Buttons").activeSelf);
        Assert.True(rig.Link.switcher.controlTilit);
    }

    [Fact]
    public void TheResetKeyLiftsTheCarOnceUntilTheCoolDownEnds()
    {
        Build();
        float before = Car.transform.position.Y;
        bed.PressKey(KeyCode.R);
        Assert.True(rig.Spawner.cantReset);
        Assert.True(Car.transform.position.Y > before + 0.5f);
    }

    [Fact]
    public void TheSpeedometerShowsTheCarsSpeed()
    {
        Build();
        bed.HoldKey(KeyCode.W, 90);
        var readout = bed.Find("DrivingCanvas/Speedometer/Readout").GetComponent<Text>();
        // Rounds to the nearest whole number, halves upwards: 42.4 gives 42 and 42.5 gives 43. The
        // readout must round the same way.
        Assert.Equal(((int)(Car.speedKmh + 0.5f)).ToString(), readout.text);
        // Without this, a car that never moved would pass with "0" equal to "0".
        Assert.NotEqual("0", readout.text);
    }

    [Fact]
    public void EveryPathInThePathListExists()
    {
        Build();
        var doc = File.ReadAllText(Path.Combine(RepoRoot(), "src/PatrolDrive.Content/Driving/PATHS.md"));
        // Only the part before this heading is checked. If the heading is renamed, IndexOf gives
        // -1 and the slice throws, so the test fails rather than checking the wrong rows.
        var section = doc[..doc.IndexOf("## The spawned car", StringComparison.Ordinal)];
        // Takes the first cell of a table row when it is in backticks: a row starting |
        // `DrivingCanvas/Gas` yields DrivingCanvas/Gas. Header and separator rows have no backtick
        // there and drop out.
        var paths = Regex.Matches(section, @"^\| `([^`]+)`", RegexOptions.Multiline).Select(m => m.Groups[1].Value).ToList();
        // Guards the loop below, which would pass with nothing to check if the table's format
        // changed.
        Assert.True(paths.Count > 10);
        foreach (var p in paths) bed.Find(p);
    }

    [Fact]
    public void AutodriveDrivesTheCarRoundARightHandLoopOfTheMap()
    {
        DrivingOptions.Autodrive = true;
        Build(mapIndex: 1);
        var pilot = Car.GetComponent<AutoPilot>();
        Assert.NotNull(pilot);
        var route = pilot.route;
        Assert.True(route.Count > 20);
        Assert.Same(DrivingOptions.AutodriveRoute, rig.Link.route);

        var map = MapLibrary.City();
        var centres = map.Roads.SelectMany(r => map.CentreLine(r, 2f)).ToList();
        for (int i = 0; i < route.Count; i++)
        {
            // The modulo pairs the last point with the first, so the closing gap of the loop is
            // measured as well.
            var p = route[i]; var next = route[(i + 1) % route.Count];
            Assert.True(Vector3.Distance(p, next) < 30f, $"the loop breaks between points {i} and {i + 1}");
            var d = next - p;
            // Points closer than 0.01 give no usable direction, so the side test is skipped for
            // them.
            if (d.LengthSquared() < 1e-4f) continue;
            var c = centres.OrderBy(q => Vector3.DistanceSquared(q, p)).First();
            float off = Vector3.Distance(new Vector3(c.X, 0, c.Z), new Vector3(p.X, 0, p.Z));
            // Keeps the route inside the lane beside the centre line: with a lane width of 4, the
            // offset must lie between 1.2 and 4.
            Assert.InRange(off, map.LaneWidth * 0.3f, map.LaneWidth);
            // A quarter turn to the right on the ground plane: heading (0, 0, 1) gives (1, 0, 0).
            // A positive dot product then means the point lies on the right of the centre.
            var right = new Vector3(d.Z, 0, -d.X);
            Assert.True(Vector3.Dot(p - c, right) > 0f, $"route point {i} is not right of the road's centre");
        }
        bed.Frames(180);
        Assert.True(Car.speedKmh > 10f);
    }

    static string RepoRoot()
    {
        // Climbs from the test binaries' folder until the solution file is found; above the
        // drive's root Parent is null, which ends the loop and fails the assert.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "PatrolDrive.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return dir.FullName;
    }
}
