using System.Globalization;
using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.UI;

namespace PatrolDrive.Game;

/// <summary>A floating "+N" that rises and fades out, then removes itself.</summary>
public sealed class addScore : Behaviour
{
    public CanvasGroup cvs;
    /// <summary>Rise speed in units per second.</summary>
    public float speedMove = 60f;
    /// <summary>Fade per second.</summary>
    public float speedAlpha = 1f;
    public Text tet;
    public float y;
    public Color[] colors = Array.Empty<Color>();

    protected override void Awake()
    {
        if (tet != null && colors.Length > 0) tet.color = colors[Rng.Range(0, colors.Length)];
        rect = GetComponent<RectTransform>();
        y = rect != null ? rect.anchoredPosition.Y : transform.position.Y;
    }

    // On a canvas the text rises in canvas units; in the world, in world units.
    RectTransform rect;

    public void AddScore(float score)
    {
        if (tet != null) tet.text = "+" + score.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        y += Time.deltaTime * speedMove;
        if (rect != null) rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, y);
        else
        {
            var p = transform.position;
            transform.position = new Vector3(p.X, y, p.Z);
        }
        if (cvs != null && cvs.alpha > 0f) cvs.alpha -= Time.deltaTime * speedAlpha;
        else Destroy(gameObject);
    }
}
