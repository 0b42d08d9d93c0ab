using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.UI;

namespace PatrolDrive.Content.Ui;

/// <summary>
/// The game's version, small and faint in the lower-left corner of a screen, so a player can say which build a
/// picture or a bug report comes from.
/// </summary>
public static class VersionLabel
{
    public const string ObjectName = "Version";

    public static Text Add(Transform canvas)
    {
        var go = UiKit.Element(canvas, ObjectName, UiKit.BottomLeft, new Vector2(10, 3), new Vector2(240, 18), pivot: Vector2.Zero);
        string text = "v" + GameVersion.Text;
        return UiKit.SetLabel(go, text, text, 14, new Color(1f, 1f, 1f, 0.55f), TextAnchor.MiddleLeft, shadow: false);
    }
}
