using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.UI;

namespace PatrolDrive.Game;

/// <summary>A row of dots lighting up one after another: the "still working" sign of the loading screens.</summary>
public sealed class PulseDots : Behaviour
{
    public Image[] dots = Array.Empty<Image>();
    public float period = 1.1f;
    public Color color = Color.white;

    float t;

    protected override void Update()
    {
        t += Time.unscaledDeltaTime;
        int n = dots.Length;
        for (int i = 0; i < n; i++)
        {
            if (dots[i] == null) continue;
            float phase = Mathx.Repeat(t / period - (float)i / n, 1f);
            float glow = 0.25f + 0.75f * MathF.Max(0f, 1f - phase * 2.5f);
            dots[i].color = color.WithAlpha(glow);
        }
    }
}
