using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.UI;

namespace PatrolDrive.Game;

/// <summary>
/// The paint screen's mode panel: switches the painter between decal, paint and repaint, writes the mode label
/// in rich text, shows only the controls of the current tool and feeds the size and rotation sliders to the
/// painter. The panel opens in the decal tool.
/// </summary>
public sealed class GUIManager : Behaviour
{
    public Text guiTextMode;
    public Slider sizeSlider;
    public Slider sizePoint;
    public Slider sizeDecal;
    public Slider rotation;
    public TexturePainter painter;
    public List<GameObject> packPaint = new(), packDecal = new(), packRepainter = new();
    /// <summary>Position in the mode cycle: 0 decal, 1 paint, 2 repaint (not the painter's numbering).</summary>
    public int curMode;
    /// <summary>State of the two-way toggle: 0 decal, 1 paint.</summary>
    public int nMode;

    protected override void Awake()
    {
        nMode = 1;
        curMode = 1;
        prevMode();
    }

    /// <summary>The mode label's text for a tool.</summary>
    public static string LabelFor(Painter_BrushMode mode)
    {
        string colour = mode switch { Painter_BrushMode.PAINT => "orange", Painter_BrushMode.DECAL => "purple", _ => "white" };
        return "<b>Mode:</b><color=" + colour + ">" + mode + "</color>";
    }

    // The three tools keep the cycle's position in step, so the tab buttons and the arrows agree.
    public void paintMode()
    {
        curMode = 1;
        painter?.SetBrushMode(Painter_BrushMode.PAINT);
        WriteLabel(Painter_BrushMode.PAINT);
        SetPack(packDecal, false); SetPack(packRepainter, false); SetPack(packPaint, true);
        sizeSlider = sizePoint;
        UpdateSizeSlider();
    }

    public void decalMode()
    {
        curMode = 0;
        painter?.SetBrushMode(Painter_BrushMode.DECAL);
        WriteLabel(Painter_BrushMode.DECAL);
        SetPack(packPaint, false); SetPack(packRepainter, false); SetPack(packDecal, true);
        sizeSlider = sizeDecal;
        UpdateSizeSlider();
    }

    public void repainterMode()
    {
        curMode = 2;
        painter?.SetBrushMode(Painter_BrushMode.REPAINT);
        WriteLabel(Painter_BrushMode.REPAINT);
        SetPack(packPaint, false); SetPack(packDecal, false); SetPack(packRepainter, true);
    }

    public void nextMode()
    {
        if (TexturePainter.paintNow) return;
        curMode = curMode >= 2 ? 0 : curMode + 1;
        Dispatch();
    }

    public void prevMode()
    {
        if (TexturePainter.paintNow) return;
        curMode = curMode > 0 ? curMode - 1 : 2;
        Dispatch();
    }

    void Dispatch()
    {
        if (curMode == 0) decalMode();
        else if (curMode == 1) paintMode();
        else if (curMode == 2) repainterMode();
    }

    /// <summary>0 gives the decal tool, any other value the paint tool; packs and sliders stay as they are.</summary>
    public void SetBrushMode(int newMode)
    {
        var mode = newMode == 0 ? Painter_BrushMode.DECAL : Painter_BrushMode.PAINT;
        WriteLabel(mode);
        painter?.SetBrushMode(mode);
    }

    /// <summary>Flips between the paint and the decal tool, with the size slider that belongs to it.</summary>
    public void SetBrushModeArs()
    {
        if (nMode <= 0)
        {
            if (sizeDecal != null) sizeDecal.gameObject.SetActive(false);
            if (sizePoint != null) sizePoint.gameObject.SetActive(true);
            sizeSlider = sizePoint;
            UpdateSizeSlider();
            nMode++;
        }
        else
        {
            if (sizeDecal != null) sizeDecal.gameObject.SetActive(true);
            if (sizePoint != null) sizePoint.gameObject.SetActive(false);
            sizeSlider = sizeDecal;
            UpdateSizeSlider();
            nMode = 0;
        }
        SetBrushMode(nMode == 0 ? 0 : 1);
    }

    public void UpdateSizeSlider()
    {
        if (sizeSlider != null) painter?.SetBrushSize(sizeSlider.value);
    }

    public void UpdateRotationSlider()
    {
        if (rotation != null) painter?.setBrushRotation(rotation.value);
    }

    void WriteLabel(Painter_BrushMode mode)
    {
        if (guiTextMode != null) guiTextMode.text = LabelFor(mode);
    }

    static void SetPack(List<GameObject> pack, bool on)
    {
        if (pack == null) return;
        foreach (var go in pack) if (go != null) go.SetActive(on);
    }
}
