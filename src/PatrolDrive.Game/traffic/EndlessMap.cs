using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Game;

/// <summary>
/// Holds a vehicle inside a square round the world origin: one that drives out is put on the opposite side
/// (through the vertical axis, same height), the camera carried along at the same offset.
/// </summary>
public sealed class EndlessMap : Behaviour
{
    public Transform vehicle;
    public Transform cam;
    public Vector3 pos;
    public Transform camPos;
    /// <summary>Half the side of the square.</summary>
    public float MaxRange = 500f;
    public bool already;

    protected override void Update()
    {
        if (vehicle == null) return;
        var p = vehicle.position;
        if (p.X > MaxRange || p.X < -MaxRange || p.Z > MaxRange || p.Z < -MaxRange)
        {
            if (already) return;
            pos = p;
            Wrap();
            already = true;
        }
        else already = false;
    }

    void Wrap()
    {
        if (camPos == null)
        {
            camPos = new GameObject("POS").transform;
            camPos.SetParent(vehicle, false);
        }
        if (cam != null) camPos.position = cam.position;
        vehicle.position = new Vector3(-pos.X, pos.Y, -pos.Z);
        if (cam != null) cam.position = camPos.position;
    }
}
