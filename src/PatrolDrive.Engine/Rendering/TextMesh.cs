using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.UI;

namespace PatrolDrive.Engine.Rendering;

public enum TextAlignment { Left, Center, Right }

/// <summary>
/// Text standing in the world on the object's XY plane, readable from the −z side. One em is
/// <see cref="characterSize"/> × font size / 10 world units (font size 0 means 13). <see cref="anchor"/> says
/// which point of the text block sits at the object's origin; <see cref="alignment"/> lines up the lines.
/// </summary>
public sealed class TextMesh : Renderer
{
    public string text = "";
    public Color color = Color.white;
    public float characterSize = 1f;
    public int fontSize;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor anchor = TextAnchor.UpperLeft;
    public TextAlignment alignment = TextAlignment.Left;
    public float lineSpacing = 1f;
    /// <summary>The renderer that draws real glyphs measures with its font; the block size below uses the fixed metrics.</summary>
    public static ITextMeasure Metrics { get => RuntimeState<Measure>.Current.metrics; set => RuntimeState<Measure>.Current.metrics = value; }

    // Set by the renderer of the current runtime.
    sealed class Measure
    {
        public ITextMeasure metrics = ApproximateTextMetrics.Instance;
    }

    /// <summary>World units per em.</summary>
    public float emSize => characterSize * (fontSize > 0 ? fontSize : 13) / 10f;

    [NonCloned] string _measuredText;
    [NonCloned] float _measuredEm;
    [NonCloned] Vector2 _blockSize;

    /// <summary>Width and height of the text block in world units.</summary>
    public Vector2 blockSize
    {
        get
        {
            float em = emSize;
            if (!ReferenceEquals(_measuredText, text) || _measuredEm != em)
            {
                _measuredText = text; _measuredEm = em;
                float w = 0; int lines = 1;
                var s = text ?? "";
                int start = 0;
                for (int i = 0; i <= s.Length; i++)
                {
                    if (i < s.Length && s[i] != '\n') continue;
                    w = MathF.Max(w, Metrics.MeasureWidth(s, start, i - start, em, fontStyle));
                    if (i < s.Length) lines++;
                    start = i + 1;
                }
                _blockSize = new Vector2(w, lines * em * 1.2f * lineSpacing);
            }
            return _blockSize;
        }
    }

    /// <summary>Local position of the block's top-left corner, from the anchor.</summary>
    public Vector2 blockTopLeft
    {
        get
        {
            var s = blockSize;
            int a = (int)anchor;
            float fx = (a % 3) * 0.5f;       // 0 left, 0.5 centre, 1 right
            float fy = (a / 3) * 0.5f;       // 0 upper, 0.5 middle, 1 lower
            return new Vector2(-fx * s.X, fy * s.Y);
        }
    }

    public override Bounds localBounds
    {
        get
        {
            var tl = blockTopLeft; var s = blockSize;
            return Bounds.FromMinMax(new Vector3(tl.X, tl.Y - s.Y, 0), new Vector3(tl.X + s.X, tl.Y, 0));
        }
    }

    protected override int boundsSourceVersion => HashCode.Combine(text, emSize, anchor, lineSpacing);
}
