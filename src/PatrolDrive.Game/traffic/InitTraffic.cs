using PatrolDrive.Engine.Core;

namespace PatrolDrive.Game;

/// <summary>Starts a scene's lane traffic: the player's vehicle, the map's road data, then a number of vehicles.</summary>
public sealed class InitTraffic : Behaviour
{
    public Transform player;
    public int map;
    public int AiCount;
    /// <summary>The lane traffic to start; the runtime's (<see cref="SelectCar.LaneTraffic"/>) when left empty.</summary>
    public ILaneTraffic traffic;

    protected override void Start()
    {
        var t = traffic ?? SelectCar.LaneTraffic;
        if (t == null) { Log.Warning("InitTraffic: the scene has no lane traffic to start"); return; }
        setplayer(t);
        for (int i = 0; i < AiCount; i++) t.SpawnRandom(-1, -1);
    }

    public void setplayer() => setplayer(traffic ?? SelectCar.LaneTraffic);

    void setplayer(ILaneTraffic t)
    {
        if (t == null) return;
        t.SetActiveVehicle(player);
        t.SetActiveMap(map);
    }
}
