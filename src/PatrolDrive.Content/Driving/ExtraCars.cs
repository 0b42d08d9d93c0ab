using System.Numerics;
using PatrolDrive.Content.Cars;
using PatrolDrive.Content.Maps;
using PatrolDrive.Engine.Assets;
using PatrolDrive.Engine.Core;
using PatrolDrive.Game;
using PatrolDrive.Packages;

namespace PatrolDrive.Content.Driving;

/// <summary>
/// Police cars on top of the player's, driving their lanes (--extra-cars N, and the map benchmark's 40): clones
/// of the templates car0 … car10 in turn, each set on a straight stretch of the map's lanes (see
/// <see cref="MapLayout"/>) and driven along it by a <see cref="LaneCruise"/>. They load the machine the way a
/// busy street does: forty more bodies in the physics, forty more cars to draw.
/// </summary>
public static class ExtraCars
{
    /// <summary>
    /// Places <paramref name="count"/> cars around a player starting at <paramref name="playerAt"/> heading
    /// <paramref name="heading"/>; returns the cars placed (fewer, with a warning, when the map has too few stretches).
    /// </summary>
    public static List<LaneCruise> Spawn(RoadMap map, Vector3 playerAt, Vector3 heading, int count)
    {
        var cars = new List<LaneCruise>(Math.Max(0, count));
        if (count <= 0) return cars;
        CarTemplates.RegisterAll();
        var stretches = MapLayout.Stretches(map);
        int playerStretch = MapLayout.NearestStretch(stretches, playerAt, heading);
        if (playerStretch < 0)
        {
            Log.Warning($"extra cars: no straight lane of map {map.Name} runs past the player at {playerAt}; none were placed");
            return cars;
        }
        var starts = MapLayout.Starts(stretches, playerStretch, heading, count);
        if (starts.Count < count) Log.Warning($"extra cars: map {map.Name} has places for {starts.Count} of the {count} cars asked for");
        for (int k = 0; k < starts.Count; k++)
        {
            var (lane, along) = starts[k];
            var at = lane.PointAt(along) + Vector3.UnitY * MapLayout.DropHeight;
            cars.Add(Drive(Clone(k % CarTemplates.Count, at, Mathx.Euler(0, lane.Yaw, 0)), lane));
        }
        Log.Info($"extra cars: {cars.Count} police cars drive the lanes of {map.Name}");
        return cars;
    }

    /// <summary>A clone of the police car template <paramref name="index"/>.</summary>
    public static PoliceCarController Clone(int index, Vector3 at, Quaternion rotation)
    {
        var template = Resources.Load<GameObject>(CarTemplates.TemplatePrefix + index)
            ?? throw new InvalidOperationException($"there is no car template \"{CarTemplates.TemplatePrefix}{index}\"");
        var car = EngineObject.Instantiate(template, at, rotation).GetComponent<PoliceCarController>();
        return car ?? throw new InvalidOperationException($"car template {index} has no police car controller");
    }

    /// <summary>Hands <paramref name="car"/> to a lane driver on <paramref name="lane"/>.</summary>
    public static LaneCruise Drive(PoliceCarController car, LaneLoop lane)
        => car.gameObject.AddComponent<LaneCruise>(c => { c.car = car; c.lane = lane; });
}
