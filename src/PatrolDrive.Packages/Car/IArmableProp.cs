namespace PatrolDrive.Packages;

/// <summary>A street prop that starts its own clean-up once a car has knocked it.</summary>
public interface IArmableProp
{
    void Arm();
}
