/*
 * Keeps one tint for each control state plus a multiplier, as a value that is copied on
 * assignment.
 */
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.UI;

/// <summary>The tints of a control's target graphic in each of its states.</summary>
[Serializable]
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, selectedColor, disabledColor;
    public float colorMultiplier;

    /// <summary>
    /// Built anew on each read; a plain default value has a multiplier of 0, not 1.
    /// </summary>
    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f),
        selectedColor = new Color(0.96f, 0.96f, 0.96f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
    };
}
