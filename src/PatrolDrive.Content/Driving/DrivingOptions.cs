using System.Numerics;

namespace PatrolDrive.Content.Driving;

/// <summary>
/// Choices for the driving scenes that come from outside the game (the command line): a car to drive instead of
/// the garage's choice, driving on autopilot round a route (play-testing, benchmarks, screenshots), and more police
/// cars on the lanes.
/// </summary>
public static class DrivingOptions
{
    /// <summary>The car 0 … 10 to spawn whatever the garage chose; null keeps the garage's choice.</summary>
    public static int? CarOverride;
    /// <summary>The spawned car drives itself round <see cref="AutodriveRoute"/>.</summary>
    public static bool Autodrive;
    /// <summary>Police cars a map places on its lanes on top of the player's (driving their lanes), 0 for none.</summary>
    public static int ExtraCars;
    /// <summary>The autopilot's loop; when empty the map's own loop along its right-hand lanes is used (and kept here).</summary>
    public static List<Vector3> AutodriveRoute = new();

    public static void Reset()
    {
        CarOverride = null;
        Autodrive = false;
        ExtraCars = 0;
        AutodriveRoute = new List<Vector3>();
    }
}
