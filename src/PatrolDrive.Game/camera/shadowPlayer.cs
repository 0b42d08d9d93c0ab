using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Game;

/// <summary>
/// The blob shadow under the walking character: while the character is higher than <see cref="maxY"/> the shadow
/// shows on the floor under it; otherwise it is switched off and stays where it was.
/// </summary>
public sealed class shadowPlayer : Behaviour
{
    public GameObject player;
    public float maxY;
    public MeshRenderer rend;
    /// <summary>Height of the floor the shadow lies on, metres (the garage floor of the menu scene's layout).</summary>
    public float shadowY = -8.1f;

    protected override void Update()
    {
        if (player == null || rend == null) return;
        var p = player.transform.position;
        if (p.Y > maxY)
        {
            rend.enabled = true;
            transform.position = new System.Numerics.Vector3(p.X, shadowY, p.Z);
        }
        else rend.enabled = false;
    }
}
