using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;

namespace PatrolDrive.Game;

/// <summary>Starts the player's splash when the player's car enters this water trigger (once until the splash is made ready again).</summary>
public sealed class SplashOnEnter : Behaviour
{
    public UnWater splash;
    /// <summary>The player's car; when set, other cars wearing the player's tag make no splash.</summary>
    public pauseMenu pause;

    protected override void OnTriggerEnter(Collider other)
    {
        if (splash == null || splash.splash || !SfxSea.IsPlayer(other)) return;
        if (pause != null && pause.carRigid != null && other.attachedRigidbody != pause.carRigid) return;
        if (other.attachedRigidbody != null) splash.rigid = other.attachedRigidbody;
        splash.Splashing(true, true);
    }
}
