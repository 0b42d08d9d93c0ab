using PatrolDrive.Engine.Animation;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Game;

/// <summary>Keeps an animator in the state <see cref="name"/>, asking for it every frame (an officer posing in the garage).</summary>
public sealed class testAnim : Behaviour
{
    public Animator anim;
    public new string name = "idle";

    protected override void Update() => anim?.Play(name);
}
