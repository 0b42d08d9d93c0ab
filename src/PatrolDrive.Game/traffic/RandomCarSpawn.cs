using PatrolDrive.Engine.Core;

namespace PatrolDrive.Game;

/// <summary>Shows one car of a set, chosen at random; the others keep their state.</summary>
public sealed class RandomCarSpawn : Behaviour
{
    public GameObject[] cars = Array.Empty<GameObject>();

    protected override void Start()
    {
        if (cars.Length == 0) return;
        cars[TrafficDice.Range(0, cars.Length)]?.SetActive(true);
    }
}
