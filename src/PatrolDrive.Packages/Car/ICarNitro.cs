namespace PatrolDrive.Packages;

/// <summary>The car's nitro as the car sees it: a hard knock against something that moves tops the nitro up.</summary>
public interface ICarNitro
{
    void QueueCollisionNitro(float amount);
}
