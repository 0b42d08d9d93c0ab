using PatrolDrive.Engine.Core;

namespace PatrolDrive.Game;

/// <summary>
/// The traffic spawner of a map. For now it only carries the two process-wide traffic switches that other
/// components read: whether spawning is held off, and whether a mission is running.
/// </summary>
public class LigtoFastTraffic : Behaviour
{
    /// <summary>Set while no traffic may be spawned around the player.</summary>
    public static bool desibleSpawn;

    /// <summary>Set while a mission runs; mission attackers can knock cars about only then.</summary>
    public static bool inMission;
}
