using PatrolDrive.Engine.Core;

namespace PatrolDrive.Game;

/// <summary>Marks the scene as a mission and says whether its traffic is off.</summary>
public sealed class SetTrafic : Behaviour
{
    public bool disableTraffic;

    protected override void Awake()
    {
        LigtoFastTraffic.desibleSpawn = disableTraffic;
        LigtoFastTraffic.inMission = true;
    }
}
