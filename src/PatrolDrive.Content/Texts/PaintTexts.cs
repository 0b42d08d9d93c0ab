/*
 * Wording of the paint screen, with its three tabs, sliders and hints, and of the garage button
 * that leads there; each text is a Zh and En constant and the caller picks one.
 */
namespace PatrolDrive.Content;

/// <summary>The paint screen's texts and the garage's paint button, Chinese and English.</summary>
public static class PaintTexts
{
    /// <summary>
    /// The button and the spray tab share the English word "Paint" but differ in Chinese, so they
    /// stay separate constants.
    /// </summary>
    public const string PaintButtonZh = "涂装", PaintButtonEn = "Paint";
    public const string DecalTabZh = "贴花", DecalTabEn = "Decal";
    public const string PaintTabZh = "喷漆", PaintTabEn = "Paint";
    /// <summary>
    /// The short tab label; the full sentence for the same action is the repaint text further down.
    /// </summary>
    public const string RepaintTabZh = "整车", RepaintTabEn = "Repaint";
    public const string UndoZh = "撤销", UndoEn = "Undo";
    public const string RestoreZh = "恢复原装", RestoreEn = "Restore default";
    public const string SaveZh = "保存", SaveEn = "Save";
    public const string SizeZh = "大小", SizeEn = "Size";
    public const string RotationZh = "旋转", RotationEn = "Rotation";
    public const string BrightnessZh = "亮度", BrightnessEn = "Brightness";
    public const string ColourZh = "颜色", ColourEn = "Colour";
    public const string DecalsZh = "选择贴花", DecalsEn = "Choose a decal";
    public const string RepaintZh = "用所选颜色喷涂整车", RepaintEn = "Paint the whole car in this colour";
    public const string BrushZh = "在车身上拖动来喷漆", BrushEn = "Drag on the body to paint";
    public const string HintZh = "拖动旋转视角 · 滚轮或右键拖动缩放 · 松开鼠标贴上贴花",
        HintEn = "Drag to turn the view · wheel or right-drag to zoom · a decal sticks where you let go";
}
