using PatrolDrive.Engine.Animation;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Game;

/// <summary>
/// Holds the animator on its object in the state <see cref="nameAnim"/> while <see cref="play"/> is set, asking
/// for it again every frame so no other transition takes over; with <see cref="play"/> off the animator runs its
/// own transitions.
/// </summary>
public sealed class ZombieAnimator : Behaviour
{
    public Animator anim;
    public bool play;
    public string nameAnim = "idle";

    protected override void Awake() => anim = GetComponent<Animator>();

    protected override void Update()
    {
        if (play && anim != null) anim.Play(nameAnim);
    }
}
