namespace PatrolDrive.Engine.Animation;

/// <summary>
/// Code that adjusts bones after the animator has posed them each frame (hands reaching for a wheel, a head
/// turning to look). Behaviours on the animator's object that implement it join by themselves when the animator
/// wakes; others join with <see cref="Animator.AddPostPass"/>.
/// </summary>
public interface IAnimatorPostPass
{
    void AfterAnimation(Animator animator);
}
