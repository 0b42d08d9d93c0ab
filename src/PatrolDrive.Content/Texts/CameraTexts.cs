namespace PatrolDrive.Content.Texts;

/// <summary>What the camera rig and the extra scenes show the player, Chinese and English.</summary>
public static class CameraTexts
{
    public static readonly (string zh, string en) HoverHelp =
        ("W/S 前进后退 · A/D 转向 · 空格 跳跃 · Esc 菜单", "W/S drive · A/D turn · Space jump · Esc menu");
    public static readonly (string zh, string en) Forward = ("前进", "GO");
    public static readonly (string zh, string en) Back = ("后退", "BACK");
    public static readonly (string zh, string en) Jump = ("跳跃", "JUMP");
    public static readonly (string zh, string en) Menu = ("返回菜单", "MENU");
}
