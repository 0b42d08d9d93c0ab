/*
 * Holds the showroom's key help and back label as Chinese and English tuples, together with the
 * small helper that picks one half of such a tuple.
 */
namespace PatrolDrive.Content.Texts;

/// <summary>What the showroom shows the player beside its own menu's labels, Chinese and English.</summary>
public static class ShowroomTexts
{
    public static readonly (string zh, string en) Keys =
        ("M 菜单 · C/→ 换车 · L 灯 · G/H 车库门 · P 调色板 · K 换颜色 · F1 帮助 · A/D W/S Q/E 视角 · Esc 返回",
         "M menu · C/→ next car · L light · G/H gates · P colours · K next colour · F1 help · A/D W/S Q/E view · Esc back");
    public static readonly (string zh, string en) PadKeys =
        ("手柄：LB/RB 换车 · 左摇杆 视角 · 右摇杆 缩放 · Y 菜单 · X 灯 · B 调色板 · A 换颜色 · 十字键 车库门 · Back 帮助 · Start 返回",
         "Pad: LB/RB next car · left stick view · right stick zoom · Y menu · X light · B colours · A next colour · d-pad gates · Back help · Start back");
    public static readonly (string zh, string en) Back = ("返回", "back");

    /// <summary>
    /// Works on any tuple of this shape, not just the ones above: Pick(Back, true) gives "返回" and
    /// Pick(Back, false) gives "back".
    /// </summary>
    public static string Pick((string zh, string en) text, bool chinese) => chinese ? text.zh : text.en;
}
