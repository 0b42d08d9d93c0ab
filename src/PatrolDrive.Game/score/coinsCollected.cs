using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.UI;

namespace PatrolDrive.Game;

/// <summary>The star counter: shows the player's stars and moves the label to the anchor for its number of digits.</summary>
public sealed class coinsCollected : Behaviour
{
    public Text texto;
    /// <summary>Anchors for 1, 2, 3 and 4 or more digits.</summary>
    public Text[] pos = Array.Empty<Text>();

    // The label's text for the stars shown last: a new text is made only when the count changes.
    int shown = int.MinValue;

    protected override void Update()
    {
        if (texto == null) return;
        int stars = Config.stars;
        if (stars != shown)
        {
            shown = stars;
            texto.text = stars.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        int anchor = AnchorFor(stars);
        if (anchor < pos.Length && pos[anchor] != null) MoveTo(pos[anchor]);
    }

    // An interface label sits where its anchor sits in the canvas; a label in the world takes the anchor's position.
    void MoveTo(Text anchor)
    {
        var to = anchor.GetComponent<RectTransform>();
        var rt = texto.GetComponent<RectTransform>();
        if (to != null && rt != null)
        {
            rt.anchorMin = to.anchorMin; rt.anchorMax = to.anchorMax; rt.pivot = to.pivot;
            rt.anchoredPosition = to.anchoredPosition;
        }
        else texto.transform.position = anchor.transform.position;
    }

    /// <summary>Which anchor a count sits at: the last matching of ≤ 9, ≥ 10, ≥ 100, ≥ 1000.</summary>
    public static int AnchorFor(int stars)
    {
        int a = 0;
        if (stars >= 10) a = 1;
        if (stars >= 100) a = 2;
        if (stars >= 1000) a = 3;
        return a;
    }
}
