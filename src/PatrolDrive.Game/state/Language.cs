namespace PatrolDrive.Game;

/// <summary>The two interface languages. The numbers are stable: other code may store or compare them.</summary>
public enum Language
{
    English = 0,
    Chinese = 1,
}
