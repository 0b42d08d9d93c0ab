/*
 * Restarts the fade at alpha 0 on each enable, then raises it in Update until the component
 * disables itself.
 */
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.UI;

namespace PatrolDrive.Game;

/// <summary>Fades a canvas group in from transparent when its screen appears.</summary>
public sealed class FadeIn : Behaviour
{
    public CanvasGroup group;
    public float duration = 0.5f;

    float t;

    protected override void OnEnable()
    {
        t = 0f;
        if (group != null) group.alpha = 0f;
    }

    protected override void Update()
    {
        if (group == null) return;
        // Unscaled time keeps the fade running while timeScale is 0.
        t += Time.unscaledDeltaTime;
        // Zero or less skips the division; 0.25 s of 0.5 gives alpha 0.5.
        group.alpha = duration <= 0f ? 1f : Math.Clamp(t / duration, 0f, 1f);
        if (t >= duration) enabled = false;
    }
}
