using PatrolDrive.Engine.Core;

namespace PatrolDrive.Content.Maps;

/// <summary>
/// The evening version of a map's light: the sun low and red on the horizon, a deep blue sky, dim ambient light
/// and closer fog, so the street lamps glow and a patrol car's light bar paints the road and the walls around it.
/// </summary>
public static class MapDusk
{
    public static MapLook Of(MapLook day) => new()
    {
        SkyTop = Color.FromHex(0x141E3C),
        SkyHorizon = Color.FromHex(0xD0724A),
        SkyGround = Color.FromHex(0x20242E),
        Ambient = Color.FromHex(0x2E3040),
        Sun = Color.FromHex(0xFF9A62),
        SunIntensity = 0.38f,
        SunPitch = 7f,
        SunYaw = day.SunYaw,
        Fog = Color.FromHex(0x4A3E4E),
        FogStart = 90f,
        FogEnd = 480f,
        Sea = Color.Lerp(day.Sea, Color.FromHex(0x0C1628), 0.6f),
    };
}
