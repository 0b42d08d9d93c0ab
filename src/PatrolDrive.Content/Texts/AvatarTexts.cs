/*
 * Label pairs for the avatar viewer, held as Chinese and English tuples that the caller chooses
 * between.
 */
namespace PatrolDrive.Content.Texts;

/// <summary>What the avatar viewer shows the player besides its panel, Chinese and English.</summary>
public static class AvatarTexts
{
    public static readonly (string zh, string en) Title = ("警员形象", "OFFICER VIEWER");
    public static readonly (string zh, string en) Menu = ("返回菜单", "MENU");
    /// <summary>
    /// Keyboard and mouse help in one line; each letter here has to match the key the viewer really
    /// listens to, in both languages.
    /// </summary>
    public static readonly (string zh, string en) Keys =
        ("C 动作 · H 发型 · G 眼镜 · O 服装 · S 肤色 · 空格 暂停 · W 线框 · 方向键或拖动 旋转 · 滚轮 缩放 · Esc 菜单",
         "C clip · H hair · G glasses · O outfit · S skin · Space pause · W wireframe · arrows or drag turn · wheel zoom · Esc menu");
    /// <summary>
    /// Pad counterpart of the keyboard help, naming the same actions.
    /// </summary>
    public static readonly (string zh, string en) PadKeys =
        ("手柄：A 动作 · B 发型 · LB 眼镜 · X 服装 · Y 肤色 · Back 暂停 · RB 线框 · 摇杆 旋转 · Start 菜单",
         "Pad: A clip · B hair · LB glasses · X outfit · Y skin · Back pause · RB wireframe · stick turn · Start menu");
}
