using PatrolDrive.Engine.Core;

namespace PatrolDrive.Game;

/// <summary>Homes in on the object named "Player": each physics step it turns to face it and moves <see cref="SpeedFly"/> forward.</summary>
public sealed class flytoPlayer : Behaviour
{
    public Transform Player;
    /// <summary>Units per physics step (not scaled by time).</summary>
    public float SpeedFly = 0.2f;

    protected override void Awake()
    {
        if (Player == null) Player = GameObject.Find("Player")?.transform;
    }

    protected override void FixedUpdate()
    {
        if (Player == null) return;
        if ((Player.position - transform.position).LengthSquared() > 1e-10f) transform.LookAt(Player.position);
        transform.position += transform.forward * SpeedFly;
    }
}
