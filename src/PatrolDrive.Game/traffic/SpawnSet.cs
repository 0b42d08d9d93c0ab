/*
 * Draws from TrafficDice in Awake and on each further call of spawn, so every draw also advances
 * the random sequence the traffic uses.
 */
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Game;

/// <summary>Puts the player at a start point chosen at random.</summary>
public sealed class SpawnSet : Behaviour
{
    public bool RandomSpawn;
    public Transform player;
    public Transform[] spawnPoints = Array.Empty<Transform>();

    protected override void Awake() => spawn();

    public void spawn()
    {
        if (!RandomSpawn || player == null || spawnPoints.Length == 0) return;
        var at = spawnPoints[TrafficDice.Range(0, spawnPoints.Length)];
        // Drawing an empty slot leaves the player in place; no second draw is made.
        if (at != null) player.SetPositionAndRotation(at.position, at.rotation);
    }
}
