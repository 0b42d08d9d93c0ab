using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.UI;

namespace PatrolDrive.Game;

/// <summary>
/// Gets the next scene ready while a title or loading screen is up: steps <see cref="preparation"/> each frame and
/// fills <see cref="bar"/> with its progress, never ahead of the work and, so the screen is not a flash, over at
/// least <see cref="minSeconds"/> of real time. Once the work is done and that moment is over it activates
/// <see cref="target"/> (a loader that acts as soon as it exists). Real time, so a screen moves on even when the
/// game clock was left stopped; headless, where frames are not real time, the work still left when the moment
/// is over is finished in that frame.
/// </summary>
public sealed class ScenePreparer : Behaviour
{
    public IScenePreparation preparation;
    public GameObject target;
    public float minSeconds = 1.5f;
    /// <summary>Milliseconds of preparation work per frame on the main thread (worker threads do the rest).</summary>
    public float budgetMs = 6f;
    /// <summary>Seconds before the main thread's share of the work starts (worker threads start at once), so a title fades in smoothly.</summary>
    public float startAfter;
    /// <summary>A filled image that shows the progress (a loading bar); optional.</summary>
    public Image bar;
    /// <summary>A text that shows the progress in percent; optional.</summary>
    public Text percent;

    float elapsed;
    int shownPercent = -1;

    /// <summary>What the bar shows: the work done, held back to the screen's own eased moment.</summary>
    public float Shown { get; private set; }

    protected override void Update()
    {
        elapsed += Time.unscaledDeltaTime;
        if (elapsed >= startAfter) preparation?.Step(budgetMs);
        float done = preparation?.Progress ?? 1f;
        float t = minSeconds <= 0f ? 1f : Math.Clamp(elapsed / minSeconds, 0f, 1f);
        // Eased so the bar starts quick and settles, as loading bars do.
        Shown = Math.Min(1f - (1f - t) * (1f - t), done);
        if (bar != null) bar.fillAmount = Shown;
        if (percent != null)
        {
            int pc = (int)(Shown * 100f);
            if (pc != shownPercent) { shownPercent = pc; percent.text = PercentText(pc); }
        }
        if (t < 1f) return;
        if (preparation != null && !preparation.IsDone)
        {
            // Headless frames are not real time, so a screen whose moment is over finishes the work in this frame
            // rather than count frames on a clock that is not real: a run gives the same frames every time.
            if (!Runtime.Current.Headless) return;
            preparation.Finish();
        }
        enabled = false;
        if (target == null) { Log.Warning($"ScenePreparer on \"{gameObject.name}\": nothing to show once the scene is ready"); return; }
        target.SetActive(true);
    }

    // The hundred and one texts are made once, so the per-frame update allocates nothing.
    static readonly string[] percentTexts = Enumerable.Range(0, 101).Select(i => i + "%").ToArray();
    static string PercentText(int pc) => percentTexts[Math.Clamp(pc, 0, 100)];
}
