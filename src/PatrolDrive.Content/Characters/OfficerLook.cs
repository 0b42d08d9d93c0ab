using PatrolDrive.Engine.Core;

namespace PatrolDrive.Content.Characters;

/// <summary>What tells one officer from the other: build, skin and hair, and the hair cut.</summary>
public sealed record OfficerLook(
    OfficerKind Kind,
    /// <summary>Overall size against the male model (1).</summary>
    float Scale,
    /// <summary>Half the shoulder width, metres (before <see cref="Scale"/>).</summary>
    float Shoulders,
    /// <summary>Half the hip width, metres.</summary>
    float Hips,
    Color Skin, Color Hair, Color Lips, bool LongHair)
{
    public static readonly OfficerLook Male = new(OfficerKind.Male, 1f, 0.23f, 0.17f,
        Color.FromHex(0xD9A27E), Color.FromHex(0x3A2A1E), Color.FromHex(0xA8645A), false);

    public static readonly OfficerLook Female = new(OfficerKind.Female, 0.94f, 0.2f, 0.18f,
        Color.FromHex(0xE8BC9A), Color.FromHex(0x6B3E22), Color.FromHex(0xC0505A), true);

    public static OfficerLook Of(OfficerKind kind) => kind == OfficerKind.Female ? Female : Male;

    // The uniform is the same for both.
    public static readonly Color ShirtBlue = Color.FromHex(0x1F3357);
    public static readonly Color TrouserBlue = Color.FromHex(0x151E33);
    public static readonly Color LeatherBlack = Color.FromHex(0x121214);
    public static readonly Color BadgeGold = Color.FromHex(0xE2B33C);
    public static readonly Color PatchBlue = Color.FromHex(0x4C7BC4);
}
