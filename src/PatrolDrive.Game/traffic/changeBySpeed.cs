using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Game;

/// <summary>
/// Hangs this object (a spawn rig) on the object named "Player" as soon as there is one. The speed-dependent
/// layout settings are kept for the scene but nothing reads a speed to engage them.
/// </summary>
public sealed class changeBySpeed : Behaviour
{
    [NonCloned] public bool setedParent;
    public Vector3 posStop, posMove;
    public GameObject[] checkBoxes = Array.Empty<GameObject>();
    public bool canChangeSpawnDirection;

    protected override void Update()
    {
        if (setedParent) return;
        var player = GameObject.Find("Player");
        if (player == null) return;
        transform.SetParent(player.transform, false);
        transform.localPosition = Vector3.Zero;
        transform.localRotation = Quaternion.Identity;
        setedParent = true;
    }
}
