using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Game;

/// <summary>A developer's gauge: every frame, the angle in degrees between the positions of two objects seen from the world origin.</summary>
public sealed class testangle : Behaviour
{
    public GameObject t1, t2;
    public float angleBetween;

    protected override void Update()
    {
        if (t1 == null || t2 == null) return;
        angleBetween = Mathx.Angle(t1.transform.position, t2.transform.position);
    }
}
