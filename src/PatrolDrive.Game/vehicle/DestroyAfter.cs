using PatrolDrive.Engine.Core;

namespace PatrolDrive.Game;

/// <summary>Removes its object after a while (broken pieces that have done their tumbling).</summary>
public sealed class DestroyAfter : Behaviour
{
    public float seconds = 5f;

    protected override void Start() => Destroy(gameObject, seconds);
}
