using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Packages;

/// <summary>Drives a police car round a route on its own.</summary>
public sealed class AutoPilot : Behaviour
{
    public PoliceCarController car;
    public List<Vector3> route = new();
    public bool loop = true;
}
