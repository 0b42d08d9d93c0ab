using Region = PatrolDrive.Content.Characters.OfficerSheet.Region;

namespace PatrolDrive.Content.Avatar;

/// <summary>
/// Where the viewer's wearable items are painted on their one 128-pixel sheet: four hair colours, the high-vis
/// cloth with its reflective tape, the raincoat, the frames and lenses of the glasses, and the vest's front and
/// back. The body itself reads the officers' skin and cloth sheets.
/// </summary>
public static class AvatarSheet
{
    public static readonly Region HairBrown = new(0, 0, 32, 32);
    public static readonly Region HairBlond = new(32, 0, 32, 32);
    public static readonly Region HairBlack = new(64, 0, 32, 32);
    public static readonly Region HairAuburn = new(96, 0, 32, 32);
    public static readonly Region HiVis = new(0, 32, 32, 32);
    public static readonly Region Tape = new(32, 32, 32, 32);
    public static readonly Region Coat = new(64, 32, 32, 32);
    public static readonly Region CoatBack = new(96, 32, 32, 32);
    public static readonly Region GoldRim = new(0, 64, 32, 32);
    public static readonly Region BlackRim = new(32, 64, 32, 32);
    public static readonly Region DarkLens = new(64, 64, 32, 32);
    public static readonly Region ClearLens = new(96, 64, 32, 32);
    public static readonly Region VestFront = new(0, 96, 64, 32);
    public static readonly Region VestBack = new(64, 96, 64, 32);
}
