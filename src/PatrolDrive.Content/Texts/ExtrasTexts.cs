/*
 * Wording for the panel that opens the showroom, the hover track and the avatar viewer, kept as
 * Chinese and English tuples.
 */
namespace PatrolDrive.Content.Texts;

/// <summary>What the title's extra scenes panel shows the player, Chinese and English.</summary>
public static class ExtrasTexts
{
    public static readonly (string zh, string en) Button = ("更多", "EXTRAS");
    public static readonly (string zh, string en) Title = ("更多场景", "Extra scenes");
    public static readonly (string zh, string en) Showroom = ("展厅", "Showroom");
    public static readonly (string zh, string en) Hover = ("悬浮车赛道", "Hover track");
    public static readonly (string zh, string en) Avatar = ("形象查看", "Avatar viewer");
    public static readonly (string zh, string en) Back = ("返回", "Back");
    /// <summary>
    /// Names the keys in words, so a change to the panel's key handling has to be repeated in both
    /// halves.
    /// </summary>
    public static readonly (string zh, string en) Hint = ("方向键选择 · 回车进入 · Esc 返回", "Arrows choose · Enter opens · Esc back");
}
