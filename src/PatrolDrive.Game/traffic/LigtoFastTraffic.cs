using PatrolDrive.Engine.Core;

namespace PatrolDrive.Game;

/// <summary>
/// The traffic spawner of a map. For now it only carries the two traffic switches of the run that other
/// components read: whether spawning is held off, and whether a mission is running.
/// </summary>
public class LigtoFastTraffic : Behaviour
{
    sealed class Switches { public bool desibleSpawn, inMission; }

    static Switches S => RuntimeState<Switches>.Current;

    /// <summary>Set while no traffic may be spawned around the player.</summary>
    public static bool desibleSpawn { get => S.desibleSpawn; set => S.desibleSpawn = value; }

    /// <summary>Set while a mission runs; mission attackers can knock cars about only then.</summary>
    public static bool inMission { get => S.inMission; set => S.inMission = value; }
}
