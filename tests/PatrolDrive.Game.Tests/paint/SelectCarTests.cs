/*
 * Checks how the map spawner creates the chosen car, dresses it in its stored or default skin,
 * wires it to the other systems and resets it. Each test sets stored preferences or static
 * configuration first, then calls the spawn helper, which registers a template car and its livery
 * and loads a scene with ground, spawn point, camera and spawner. The order matters, because the
 * spawner reads the car number and the stored skin while the scene starts. Assertions then look at
 * the live car through the spawner's own fields.
 */
using System.Numerics;
using PatrolDrive.Engine.Assets;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Engine.Storage;
using PatrolDrive.Game.Tests.State;
using PatrolDrive.Game.Tests.Vehicle;
using PatrolDrive.Packages;

namespace PatrolDrive.Game.Tests.Paint;

public class SelectCarTests : IDisposable
{
    /// <summary>Each car's body material sits at index 1 of the body renderer (index 0 is the glass).</summary>
    static readonly int[] BodyMaterial = Enumerable.Repeat(1, 11).ToArray();

    readonly GameBed bed = new();

    public SelectCarTests()
    {
        // Physics goes in before any scene loads, since the cars and the ground built by the
        // helper rely on it.
        PhysicsWorld.Install(bed.Rt);
    }

    public void Dispose() => bed.Dispose();

    // The registry is the test runtime's own, so the test cars replace nothing another test sees.
    static void Register(string name, object asset) => Resources.Register(name, asset);

    /// <summary>Registers car N with its default skin and builds a map spawner for it.</summary>
    SelectCar Spawn(int n, Action<SelectCar> setUp = null, bool withNitro = false)
    {
        // The car number has to be set before the scene loads, and it must match the names
        // registered below: car 4 needs both "car4" and "scar4".
        Config.car = n;
        var template = GameObject.CreateTemplate("car" + n);
        CarRig.PoliceCar("car" + n, Vector3.Zero, root: template);
        template.AddComponent<carControl>();
        Register("car" + n, template);
        // A 4 × 4 blue livery, so its size and colour both differ from the 16 × 8 red paint job
        // used as the stored skin.
        Register("scar" + n, Texture2D.Solid(4, 4, Color.blue, "scar" + n));

        SelectCar sc = null;
        bed.Load(_ =>
        {
            CarRig.Ground();
            var spawnPos = new GameObject("SpawnPoint");
            spawnPos.transform.position = new Vector3(5, CarRig.RestHeight, -3);
            spawnPos.transform.eulerAngles = new Vector3(0, 90, 0);
            var cam = new GameObject("VehicleCamera").AddComponent<VehicleCamera>();
            var spawner = new GameObject("CarSpawner");
            if (withNitro) spawner.AddComponent<nitro>();
            sc = spawner.AddComponent<SelectCar>(s =>
            {
                s.spawnPos = spawnPos.transform;
                s.cam = cam;
                s.ids = BodyMaterial;
                s.UseNitro = withNitro;
                s.maxWaitReset = 1f;
                // Runs after the defaults, so a test can override any of them.
                setUp?.Invoke(s);
            });
        });
        return sc;
    }

    /// <summary>
    /// Reads material slot 1, the same index the spawner is given for the body.
    /// </summary>
    static Texture BodyTexture(SelectCar sc) => sc.currentBody.gameObject.GetComponent<MeshRenderer>().sharedMaterials[1].GetTexture("_MainTex");

    [Theory]
    [InlineData("painted")]
    [InlineData("never painted")]
    [InlineData("corrupt")]
    [InlineData("flag without texture")]
    public void TheBodyShowsTheStoredPaintJobOrElseItsDefaultSkin(string stored)
    {
        // The cases differ in two entries, the image and its "save" flag. "painted" has both,
        // "corrupt" has the flag with unreadable text, "flag without texture" has only the flag,
        // and "never painted" has neither.
        if (stored == "painted") ImageSaver.WriteTextureToPlayerPrefs("car4", Texture2D.Solid(16, 8, Color.red));
        if (stored == "corrupt") Prefs.SetString("car4", "@@ not an image @@");
        if (stored != "never painted") Prefs.SetInt("car4save", 1);

        var sc = Spawn(4);
        var tex = BodyTexture(sc) as Texture2D;

        switch (stored)
        {
            case "painted": Assert.Equal((16, 8, Color.red), (tex.width, tex.height, tex.GetPixel(3, 3))); break;
            // Never painted, or a stored entry that cannot be read: the livery.
            default: Assert.Same(Resources.Load<Texture2D>("scar4"), tex); break;
        }
        // The skin must go to the body slot alone, so the glass in slot 0 keeps no texture.
        Assert.Null(sc.currentBody.gameObject.GetComponent<MeshRenderer>().sharedMaterials[0].GetTexture("_MainTex"));
    }

    /// <summary>
    /// "car1" is a prefix of "car10", so a key cut short would pick up the wrong skin. The two
    /// images differ in size, and 9 × 9 proves which one was read.
    /// </summary>
    [Fact]
    public void CarTenReadsItsOwnKeysNotThoseOfCarOne()
    {
        ImageSaver.WriteTextureToPlayerPrefs("car1", Texture2D.Solid(5, 5, Color.green));
        Prefs.SetInt("car1save", 1);
        ImageSaver.WriteTextureToPlayerPrefs("car10", Texture2D.Solid(9, 9, Color.yellow));
        Prefs.SetInt("car10save", 1);

        var tex = (Texture2D)BodyTexture(Spawn(10));
        Assert.Equal((9, 9), (tex.width, tex.height));
    }

    [Fact]
    public void ACarNumberBelowZeroLeavesTheBodyAsItIsWithAWarning()
    {
        var sc = Spawn(4);
        var before = BodyTexture(sc);

        // The number changes only after a valid spawn, so there is a body whose texture can be
        // compared before and after the direct call.
        Config.car = -1;
        using var log = Log.Capture();
        sc.loadTextureCar();

        Assert.Same(before, BodyTexture(sc));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("car -1 has no body material"));
    }

    [Fact]
    public void TheCreatedCarStandsAtTheSpawnPointAndIsHandedToCameraNitroAndSiren()
    {
        var sc = Spawn(2, withNitro: true);
        var controller = sc.car.GetComponent<PoliceCarController>();

        Assert.Equal(new Vector3(5, CarRig.RestHeight, -3), sc.car.transform.position);
        Assert.Equal(90f, sc.car.transform.eulerAngles.Y, 2);
        Assert.Same(sc.car.transform, sc.cam.target);
        // The references must be the very same objects: the nitro pushes this car's rigid body,
        // and the car's controller points back at the same nitro.
        Assert.Same(sc.car, sc.nitrous.rigid);
        Assert.Same(sc.nitrous, controller.nitro);
        Assert.Same(sc.car.GetComponent<carControl>(), sc.siren);

        // One click switches the siren on and the next switches it off.
        sc.SirenClick();
        Assert.True(sc.siren.PLAYSIREN);
        sc.SirenClick();
        Assert.False(sc.siren.PLAYSIREN);
    }

    [Fact]
    public void AResetKeepsTheHeadingClearsTiltAndMotionAndLiftsTheCar()
    {
        var sc = Spawn(0);
        bed.Frames(2);
        // Pitch 20 and roll 140 leave the car nearly upside down. Only the heading of 70 may
        // survive the reset.
        sc.car.transform.eulerAngles = new Vector3(20, 70, 140);
        var before = sc.car.transform.position;
        sc.car.velocity = new Vector3(3, 1, 2);
        sc.car.angularVelocity = new Vector3(1, 0, 1);

        sc.ResetCar();
        var e = sc.car.transform.eulerAngles;
        Assert.Equal(70f, e.Y, 2);
        // The up vector is tested rather than pitch and roll, as equal rotations can have
        // different angles. The bound allows a tilt of about 0.8 degrees.
        Assert.True(sc.car.transform.up.Y > 0.9999f, $"upright after the reset, angles {e}");
        Assert.Equal(before.Y + 1.1f, sc.car.transform.position.Y, 4);
        Assert.Equal(Vector3.Zero, sc.car.velocity);
        Assert.Equal(Vector3.Zero, sc.car.angularVelocity);
    }

    [Fact]
    public void ASecondResetDuringTheCoolDownDoesNothingAndTheNitroSeesTheCoolDown()
    {
        var sc = Spawn(0, withNitro: true);
        bed.Frames(2);
        sc.ResetCar();
        float lifted = sc.car.transform.position.Y;
        // Without the cool-down this call would lift the car by another 1.1.
        sc.ResetCar();
        Assert.Equal(lifted, sc.car.transform.position.Y);
        // The nitro holds its own copy of the flag, which is looked at only after a frame has
        // passed.
        bed.Frames(1);
        Assert.True(sc.nitrous.cantReset);

        // With the frame above this makes 63 frames, about 1.05 s against a cool-down of 1 s.
        bed.Frames(62);                                   // the one-second cool-down runs out
        Assert.False(sc.cantReset);
        bed.Frames(1);
        Assert.False(sc.nitrous.cantReset);
        // The height is read again because the car may have dropped since the first lift.
        float y = sc.car.transform.position.Y;
        sc.ResetCar();
        Assert.Equal(y + 1.1f, sc.car.transform.position.Y, 4);
    }

    /// <summary>
    /// Writes each call down as text, so one comparison checks the calls, their arguments and their
    /// order together.
    /// </summary>
    sealed class TrafficLog : ILaneTraffic
    {
        public readonly List<string> calls = new();
        public void SetActiveVehicle(Transform vehicle) => calls.Add("vehicle " + vehicle.name);
        public void SetActiveMap(int map) => calls.Add("map " + map);
        public void SpawnRandom(int road, int lane) => calls.Add($"spawn {road} {lane}");
    }

    /// <summary>
    /// The extras need both a capable device and map 3. The second case fails on the device alone,
    /// the third on the map alone.
    /// </summary>
    [Theory]
    [InlineData(false, 3, true)]
    [InlineData(true, 3, false)]
    [InlineData(false, 5, false)]
    public void TrafficStartsAroundThePlayerAndMapThreeGetsItsExtrasOnCapableDevices(bool lowDevice, int map, bool extras)
    {
        var traffic = new TrafficLog();
        // Traffic and configuration are static and are read as the scene starts, so they are set
        // before the spawn.
        SelectCar.LaneTraffic = traffic;
        Config.lowDevice = lowDevice;
        Config.SelectedMap = map;
        var extra = GameObject.CreateTemplate("CityExtras");
        Spawn(1, s => { s.AiCount = 2; s.INSTRIGID = extra; });
        bed.Frames(1);

        // The vehicle and map come before the spawns, and an AiCount of 2 gives two of them.
        // Traffic is told map 0 whether the selected map is 3 or 5.
        Assert.Equal(new[] { "vehicle car1(Clone)", "map 0", "spawn -1 -1", "spawn -1 -1" }, traffic.calls);
        Assert.Equal(extras, bed.Rt.Find("CityExtras(Clone)") != null);
    }
}
