using System.Numerics;
using PatrolDrive.Content.Maps;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Game;

namespace PatrolDrive.Content.Traffic;

/// <summary>
/// Puts traffic on a map: map 1 (scene 3) the waypoint traffic laid on its lanes, map 2 (scene 5) the lane
/// traffic that the car spawner starts. Map 2 is not wrapped (<see cref="EndlessMap"/>): its land is not centred
/// on the origin, so the point opposite a road's end lies in the sea.
/// </summary>
public static class TrafficSetup
{
    public static void Build(RoadMap map, int mapNumber, Driving.DrivingRigParts rig)
    {
        int max = TrafficOptions.MaxCount;
        if (max <= 0 || rig?.Camera == null) return;
        TrafficLayers.Install();
        TrafficDice.Seed(mapNumber);
        var watch = new GameObject("TrafficWatch");
        if (!UsesLanes(mapNumber))
        {
            var manager = Waypoints(map, rig.Camera.transform, max);
            watch.AddComponent<TrafficWatch>(w => { w.waypointTraffic = manager; w.camera = rig.Camera.transform; w.spawner = rig.Spawner; w.maxCount = max; });
        }
        else
        {
            var lanes = Lanes(map, rig, max);
            watch.AddComponent<TrafficWatch>(w => { w.laneTraffic = lanes; w.camera = rig.Camera.transform; w.spawner = rig.Spawner; w.maxCount = max; });
        }
        if (rig.Spawner != null) rig.Spawner.INSTRIGID = ParkedProps.Template();
    }

    /// <summary>Map 1 has the waypoint traffic, map 2 the lane traffic.</summary>
    public static bool UsesLanes(int mapNumber) => mapNumber != 1;

    /// <summary>The waypoint traffic: manager, network and the rig of spawn areas round the camera.</summary>
    public static LigtoFastTraffic Waypoints(RoadMap map, Transform camera, int max)
    {
        var root = new GameObject("Traffic");
        TrafficNetwork.Build(map, root.transform);
        if (TrafficOptions.DebugOverlay) root.AddComponent<WaypointMarkers>();
        var rigGo = new GameObject("SpawnRig");
        var areas = new List<checkerBox>();
        // Ahead both directions; the sides and behind only traffic coming toward the player. Every area starts
        // at least 50 m from the camera and stays inside the distance at which cars fade.
        (string name, Vector3 centre, Vector3 size, bool both)[] layout =
        {
            ("Ahead", new Vector3(0, 0, 100), new Vector3(100, 120, 60), true),
            ("Left", new Vector3(-90, 0, 10), new Vector3(60, 120, 100), false),
            ("Right", new Vector3(90, 0, 10), new Vector3(60, 120, 100), false),
            ("Behind", new Vector3(0, 0, -80), new Vector3(100, 120, 60), false),
        };
        var manager = root.AddComponent<LigtoFastTraffic>(m =>
        {
            m.PlayerCamera = camera;
            m.hideDistance = 160f;
            m.maxCount = max;
            m.aiCarInst = CivilianCars.All(lanes: false);
            m.posChecker = rigGo;
            m.RepiatTime = 1.5f;
            m.waitAfterMove = 0.25f;
            // Made where they go: a car never stands for a frame at its template's place.
            m.SimpleSpawnMode = true;
            m.addY = new Vector3(0, 0.5f, 0);
        });
        foreach (var (name, centre, size, both) in layout)
        {
            var go = new GameObject(name, rigGo.transform) { layer = TrafficLayers.Probe };
            go.transform.localPosition = centre;
            go.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.size = size; });
            areas.Add(go.AddComponent<checkerBox>(c => { c.trafficManager = manager; c.Center = rigGo.transform; c.canSpawnMoveOutside = both; }));
        }
        manager.posCheckers = areas.ToArray();
        manager.FillPool();
        rigGo.transform.position = LigtoFastTraffic.ParkedRig;
        return manager;
    }

    /// <summary>The lane traffic with this map's roads, handed to the car spawner, which starts it.</summary>
    public static LaneTraffic Lanes(RoadMap map, Driving.DrivingRigParts rig, int max)
    {
        var traffic = new GameObject("LaneTraffic").AddComponent<LaneTraffic>(t =>
        {
            t.maps.Add(LaneRoads(map));
            t.templates = CivilianCars.All(lanes: true);
            t.viewer = rig.Camera.transform;
            t.maxCount = max;
        });
        traffic.FillPool();
        SelectCar.LaneTraffic = traffic;
        if (rig.Spawner != null) rig.Spawner.AiCount = max;
        return traffic;
    }

    /// <summary>A map's roads and lanes as the lane traffic keeps them.</summary>
    public static TrafficRoadMap LaneRoads(RoadMap map)
    {
        var graph = new LaneGraph(map, 6f);
        var roads = new TrafficRoad[map.Roads.Length];
        var where = new LaneRef[graph.Lanes.Count];
        for (int r = 0; r < roads.Length; r++)
        {
            var ids = graph.ByRoad[r];
            roads[r] = new TrafficRoad { lanes = new TrafficLane[ids.Count] };
            for (int k = 0; k < ids.Count; k++) { where[ids[k]] = new LaneRef(r, k); roads[r].lanes[k] = new TrafficLane { points = graph.Lanes[ids[k]].Points.ToArray(), junction = graph.Lanes[ids[k]].ToNode }; }
        }
        for (int i = 0; i < graph.Lanes.Count; i++)
        {
            var w = where[i];
            roads[w.road].lanes[w.lane].next = graph.Next[i].Select(j => where[j]).ToArray();
        }
        return new TrafficRoadMap { name = map.Name, roads = roads };
    }
}
