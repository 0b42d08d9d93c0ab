namespace PatrolDrive.Game;

/// <summary>The main direction of a lamp's flare, in the lamp's own frame.</summary>
public enum directions
{
    forvard = 0,
    back = 1,
    up = 2,
    down = 3,
    left = 4,
    right = 5,
    forvardLeft = 6,
    forvardRight = 7,
    backLeft = 8,
    backRight = 9,
}
