using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Storage;
using PatrolDrive.Engine.UI;

namespace PatrolDrive.Game;

/// <summary>
/// The pulsing hint on the garage's paint button, shown until the player has opened the paint screen once
/// (the preference "clickPaint", set by <see cref="checkCar.goPaint"/>).
/// </summary>
public sealed class AnimaPaint : Behaviour
{
    public const string ClickedKey = "clickPaint";

    public Image img;
    public Color colr = Color.white;
    public bool up = true;
    /// <summary>Alpha change per second.</summary>
    public float speedClick = 1.5f;
    /// <summary>The paint button's object: the hint shows only while it does.</summary>
    public GameObject paint;

    protected override void Awake()
    {
        if (Prefs.HasKey(ClickedKey)) gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (img == null) return;
        img.enabled = paint != null && paint.activeInHierarchy;
        img.color = colr;
        // Not clamped: the alpha may pass 1 or 0 by one step before it turns.
        float step = Time.deltaTime * speedClick;
        if (up) { colr.a += step; if (colr.a >= 1f) up = false; }
        else { colr.a -= step; if (colr.a <= 0f) up = true; }
    }
}
