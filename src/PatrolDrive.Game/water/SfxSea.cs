using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;

namespace PatrolDrive.Game;

/// <summary>The sound of the sea while the player's car is inside this trigger; it starts from its beginning on each entry.</summary>
public sealed class SfxSea : Behaviour
{
    public AudioSource audi;

    protected override void OnTriggerEnter(Collider other)
    {
        if (audi != null && IsPlayer(other)) audi.Play();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (audi != null && IsPlayer(other)) audi.Stop();
    }

    internal static bool IsPlayer(Collider c)
        => c != null && (c.gameObject.CompareTag("Player") || (c.attachedRigidbody != null && c.attachedRigidbody.gameObject.CompareTag("Player")));
}
