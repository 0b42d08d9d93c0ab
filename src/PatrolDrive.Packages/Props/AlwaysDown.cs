using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Packages;

/// <summary>Keeps an object at fixed world Euler angles (<see cref="angle"/>, degrees) whatever its parent does.</summary>
public sealed class AlwaysDown : Behaviour
{
    public Vector3 angle;

    protected override void Update() => transform.eulerAngles = angle;
}
