/*
 * Checks that static-looking game values in fact belong to Runtime.Current. Constructing a Runtime
 * makes it current, and assigning Runtime.Current switches back to an older one. The tests work
 * with bare runtimes, without a GameBed, so no scene or preference store takes part.
 */
using PatrolDrive.Content.Driving;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Packages;

namespace PatrolDrive.Game.Tests.State;

/// <summary>The game's run state keeps its static names, but each runtime has its own values.</summary>
public class RunStateTests
{
    /// <summary>
    /// The methods do nothing because the test only compares which of the two instances is
    /// returned.
    /// </summary>
    sealed class Traffic : ILaneTraffic
    {
        public void SetActiveVehicle(Transform vehicle) { }
        public void SetActiveMap(int map) { }
        public void SpawnRandom(int road, int lane) { }
    }

    /// <summary>
    /// The instances are shared so that a value's index can be found again by reference; when
    /// neither is set, IndexOf gives -1.
    /// </summary>
    static readonly Traffic[] traffic = { new(), new() };

    /// <summary>Per value of the run: set value 0 or 1, read back which one is there (-1: neither). Value 0 differs from the default.</summary>
    public static TheoryData<string, Action<int>, Func<int>> RunValues => new()
    {
        { "chosen car", k => Config.car = 3 + k, () => Config.car - 3 is var v && v is 0 or 1 ? v : -1 },
        { "selected map", k => Config.SelectedMap = 3 + 2 * k, () => Config.SelectedMap switch { 3 => 0, 5 => 1, _ => -1 } },
        { "fuel", k => Config.fuelNow = 10f + k, () => Config.fuelNow switch { 10f => 0, 11f => 1, _ => -1 } },
        { "low device", k => Config.lowDevice = k == 0, () => Config.lowDevice ? 0 : 1 },
        { "loadout", k => GameManager.prim = 1 + k, () => GameManager.prim - 1 is var v && v is 0 or 1 ? v : -1 },
        { "language", k => LanguageManager.mLanguage = k == 0 ? Language.Chinese : Language.English, () => LanguageManager.mLanguage == Language.Chinese ? 0 : 1 },
        { "autodrive", k => DrivingOptions.Autodrive = k == 0, () => DrivingOptions.Autodrive ? 0 : 1 },
        { "car override", k => DrivingOptions.CarOverride = 7 + k, () => DrivingOptions.CarOverride - 7 is int v && v is 0 or 1 ? v : -1 },
        { "tilt steering", k => CarDriveControls.tiltMode = k == 0, () => CarDriveControls.tiltMode ? 0 : 1 },
        { "first-person view", k => VehicleCamera.firstPerson = k == 0, () => VehicleCamera.firstPerson ? 0 : 1 },
        { "lane traffic", k => SelectCar.LaneTraffic = traffic[k], () => Array.IndexOf(traffic, SelectCar.LaneTraffic) },
        { "mission", k => LigtoFastTraffic.inMission = k == 0, () => LigtoFastTraffic.inMission ? 0 : 1 },
    };

    /// <summary>
    /// Traced for "low device": a fresh runtime reads 1 (false), set(0) makes the first read 0
    /// (true), and the second starts at 1 again. After set(1) on the second, the first must still
    /// read 0.
    /// </summary>
    [Theory, MemberData(nameof(RunValues))]
    public void EachRuntimeHasItsOwnRunState(string what, Action<int> set, Func<int> read)
    {
        // Reads the default on a runtime of its own, so no value left by another test counts as
        // fresh.
        _ = new Runtime();
        int fresh = read();
        var first = new Runtime();
        set(0);
        // The default must differ from value 0; otherwise a value leaking into the second runtime
        // would look like a fresh one.
        Assert.True(read() == 0 && fresh != 0, $"{what}: the value was set");
        var second = new Runtime();
        Assert.True(read() == fresh, $"{what}: a new runtime starts from the default");
        set(1);

        // Switching back comes after set(1), so a write that reached both runtimes would show
        // here.
        Runtime.Current = first;
        Assert.True(read() == 0, $"{what}: the first runtime kept its value");
        Runtime.Current = second;
        Assert.True(read() == 1, $"{what}: the second runtime kept its value");
    }

    [Fact]
    public void TheKeptSingletonIsKeptPerRuntime()
    {
        var first = new Runtime();
        var kept = new GameObject("Engine").AddComponent<MyEngineSingleton>();
        var second = new Runtime();
        // The first runtime's singleton is still alive but not visible from here, so the next
        // component becomes the instance and does not remove itself as a copy.
        Assert.Null(MyEngineSingleton.Instance);
        var other = new GameObject("Engine").AddComponent<MyEngineSingleton>();
        Assert.Same(other, MyEngineSingleton.Instance);
        Runtime.Current = first;
        Assert.Same(kept, MyEngineSingleton.Instance);
    }
}
