using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.UI;

/// <summary>The styles of the immediate-mode GUI: one per kind of element, plus named custom styles.</summary>
[Serializable]
public sealed class GUISkin
{
    public GUIStyle label, button, toggle, box, window;
    public GUIStyle[] customStyles = Array.Empty<GUIStyle>();
    [NonCloned] readonly HashSet<string> reportedMissing = new();

    /// <summary>The style with this name: a built-in one ("label", "button", ...) or a custom one.</summary>
    public GUIStyle FindStyle(string styleName)
    {
        if (string.IsNullOrEmpty(styleName)) return null;
        foreach (var s in Builtins()) if (s != null && string.Equals(s.name, styleName, StringComparison.OrdinalIgnoreCase)) return s;
        foreach (var s in customStyles) if (s != null && string.Equals(s.name, styleName, StringComparison.OrdinalIgnoreCase)) return s;
        return null;
    }

    /// <summary>As <see cref="FindStyle"/>; a missing style is logged once and the label style is used.</summary>
    public GUIStyle GetStyle(string styleName)
    {
        var s = FindStyle(styleName);
        if (s != null) return s;
        if (reportedMissing.Add(styleName ?? "")) Log.Warning($"GUI skin has no style named \"{styleName}\"; using the label style");
        return label;
    }

    IEnumerable<GUIStyle> Builtins()
    {
        yield return label; yield return button; yield return toggle; yield return box; yield return window;
    }

    /// <summary>A new skin with the game's default look: light text on dark translucent panels.</summary>
    public static GUISkin CreateDefault()
    {
        var panel = new Color(0.08f, 0.1f, 0.14f, 0.82f);
        var text = new Color(0.95f, 0.96f, 0.98f);
        var accent = new Color(0.18f, 0.42f, 0.85f, 0.95f);
        GUIStyle Make(string name, TextAnchor align, Color bg, Color bgHover, Color bgActive, int pad, float radius)
        {
            var s = new GUIStyle(name) { alignment = align, cornerRadius = radius, padding = new RectOffset(pad, pad, pad / 2, pad / 2) };
            s.normal.textColor = s.hover.textColor = s.active.textColor = text;
            s.onNormal.textColor = s.onHover.textColor = s.onActive.textColor = text;
            s.normal.backgroundColor = bg; s.hover.backgroundColor = bgHover; s.active.backgroundColor = bgActive;
            s.onNormal.backgroundColor = bg; s.onHover.backgroundColor = bgHover; s.onActive.backgroundColor = bgActive;
            return s;
        }
        var skin = new GUISkin
        {
            label = Make("label", TextAnchor.UpperLeft, Color.clear, Color.clear, Color.clear, 0, 0),
            button = Make("button", TextAnchor.MiddleCenter, new Color(0.16f, 0.2f, 0.28f, 0.9f), new Color(0.22f, 0.28f, 0.38f, 0.95f), accent, 8, 6),
            toggle = Make("toggle", TextAnchor.MiddleLeft, Color.clear, Color.clear, Color.clear, 4, 0),
            box = Make("box", TextAnchor.UpperCenter, panel, panel, panel, 6, 6),
            window = Make("window", TextAnchor.UpperCenter, panel, panel, panel, 8, 8),
        };
        skin.label.wordWrap = true;
        skin.box.wordWrap = true;
        return skin;
    }
}
