using PatrolDrive.Engine.Core;

namespace PatrolDrive.Game;

/// <summary>What the car spawner needs of a lane-based traffic manager.</summary>
public interface ILaneTraffic
{
    void SetActiveVehicle(Transform vehicle);
    void SetActiveMap(int map);
    /// <summary>Spawns one random traffic vehicle; −1 leaves the road or the lane to chance.</summary>
    void SpawnRandom(int road, int lane);
}
