using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Content.Driving;

/// <summary>
/// Choices for the driving scenes that come from outside the game (the command line): a car to drive instead of
/// the garage's choice, driving on autopilot round a route (play-testing, benchmarks, screenshots), and more police
/// cars on the lanes. The choices belong to the current runtime, so the desktop host sets them on its runtime once
/// it exists.
/// </summary>
public static class DrivingOptions
{
    sealed class Choices
    {
        public int? carOverride;
        public bool autodrive;
        public int extraCars;
        public int? startView;
        public bool debugFly;
        public List<Vector3> autodriveRoute = new();
    }

    static Choices S => RuntimeState<Choices>.Current;

    /// <summary>The car 0 … 10 to spawn whatever the garage chose; null keeps the garage's choice.</summary>
    public static int? CarOverride { get => S.carOverride; set => S.carOverride = value; }
    /// <summary>The spawned car drives itself round <see cref="AutodriveRoute"/>.</summary>
    public static bool Autodrive { get => S.autodrive; set => S.autodrive = value; }
    /// <summary>Police cars a map places on its lanes on top of the player's (driving their lanes), 0 for none.</summary>
    public static int ExtraCars { get => S.extraCars; set => S.extraCars = value; }
    /// <summary>The autopilot's loop; when empty the map's own loop along its right-hand lanes is used (and kept here).</summary>
    public static List<Vector3> AutodriveRoute { get => S.autodriveRoute; set => S.autodriveRoute = value; }

    /// <summary>The camera rig's view a map starts in (0 chase, 1 interior, 2 roadside); null starts with the vehicle camera.</summary>
    public static int? StartView { get => S.startView; set => S.startView = value; }
    /// <summary>F8 switches a map's camera to the free-flying inspection camera.</summary>
    public static bool DebugFly { get => S.debugFly; set => S.debugFly = value; }

    public static void Reset()
    {
        var s = S;
        s.carOverride = null;
        s.autodrive = false;
        s.extraCars = 0;
        s.startView = null;
        s.debugFly = false;
        s.autodriveRoute = new List<Vector3>();
    }
}
