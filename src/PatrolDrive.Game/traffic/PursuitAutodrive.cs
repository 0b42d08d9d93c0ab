using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Packages;

namespace PatrolDrive.Game;

/// <summary>
/// With --autodrive in the pursuit, the police car's autopilot chases the getaway car instead of touring the map:
/// twice a second its route becomes the police car, the getaway car and a point far ahead of it.
/// </summary>
public sealed class PursuitAutodrive : Behaviour
{
    public PursuitMission mission;
    [NonCloned] AutoPilot pilot;
    [NonCloned] float next;

    protected override void Update()
    {
        if (mission == null || mission.getaway == null || mission.spawner == null || mission.spawner.car == null) return;
        if (mission.state != PursuitMission.State.Chasing) return;
        pilot ??= mission.spawner.car.GetComponent<AutoPilot>();
        if (pilot == null || (next -= Time.deltaTime) > 0f) return;
        next = 0.5f;
        var g = mission.getaway.transform;
        var route = pilot.route;
        route.Clear();
        route.Add(mission.spawner.car.position);
        route.Add(g.position);
        route.Add(g.position + g.forward * 200f);
        pilot.loop = false;
        pilot.cruiseSpeedKmh = 90f;
    }
}
