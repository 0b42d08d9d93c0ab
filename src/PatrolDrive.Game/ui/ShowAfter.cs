using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.UI;

namespace PatrolDrive.Game;

/// <summary>
/// Gives a screen its visible moment: after <see cref="delay"/> seconds of real time it activates
/// <see cref="target"/> (a loader that acts as soon as it exists), filling <see cref="bar"/> on the way.
/// Real time, so a title or loading screen moves on even when the game clock was left stopped.
/// </summary>
public sealed class ShowAfter : Behaviour
{
    public GameObject target;
    public float delay = 1.5f;
    /// <summary>A filled image that grows from empty to full over the delay (a progress bar); optional.</summary>
    public Image bar;
    /// <summary>A text that shows the progress in percent; optional.</summary>
    public Text percent;

    float elapsed;
    int shownPercent = -1;

    protected override void Update()
    {
        elapsed += Time.unscaledDeltaTime;
        float t = delay <= 0f ? 1f : Math.Clamp(elapsed / delay, 0f, 1f);
        // Eased so the bar starts quick and settles, as loading bars do.
        float shown = 1f - (1f - t) * (1f - t);
        if (bar != null) bar.fillAmount = shown;
        if (percent != null)
        {
            int pc = (int)(shown * 100f);
            if (pc != shownPercent) { shownPercent = pc; percent.text = PercentText(pc); }
        }
        if (t < 1f) return;
        enabled = false;
        if (target == null) { Log.Warning($"ShowAfter on \"{gameObject.name}\": nothing to show after the delay"); return; }
        target.SetActive(true);
    }

    // The hundred and one texts are made once, so the per-frame update allocates nothing.
    static readonly string[] percentTexts = Enumerable.Range(0, 101).Select(i => i + "%").ToArray();
    static string PercentText(int pc) => percentTexts[Math.Clamp(pc, 0, 100)];
}
