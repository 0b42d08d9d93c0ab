using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Game;

/// <summary>
/// Picks the wide or the narrow layout of a loading screen from the window's aspect ratio, either by showing
/// one of two layout objects or by moving this object sideways.
/// </summary>
public sealed class ScreenCheck : Behaviour
{
    /// <summary>Width / height below which a screen counts as narrow (4:3 and the like).</summary>
    public const float NarrowBelow = 1.55f;

    public Vector2 screenSize;
    public float consta;
    /// <summary>Set once a narrow screen was seen; it stays set.</summary>
    public bool square;
    /// <summary>Index 0 the wide layout, index 1 the narrow one.</summary>
    public GameObject[] windowsLoading = new GameObject[2];
    /// <summary>Move this object instead of switching layouts.</summary>
    public bool positoChange;
    /// <summary>Local x for index 0 wide, index 1 narrow.</summary>
    public float[] posx = new float[2];

    protected override void Awake()
    {
        if (positoChange && HasEntries(posx, 1, nameof(posx))) posx[0] = 11f;
    }

    protected override void OnEnable()
    {
        screenSize = new Vector2(Screen.width, Screen.height);
        consta = screenSize.X / screenSize.Y;
        if (consta < NarrowBelow) square = true;

        int pick = square ? 1 : 0;
        if (positoChange)
        {
            if (!HasEntries(posx, 2, nameof(posx))) return;
            var p = transform.localPosition;
            transform.localPosition = new Vector3(posx[pick], p.Y, p.Z);
        }
        else
        {
            if (!HasEntries(windowsLoading, 2, nameof(windowsLoading))) return;
            var layout = windowsLoading[pick];
            if (layout != null) layout.SetActive(true);
            else Log.Warning($"ScreenCheck on \"{gameObject.name}\": layout {pick} is missing");
        }
    }

    bool HasEntries<T>(T[] list, int needed, string field)
    {
        if (list != null && list.Length >= needed) return true;
        Log.Warning($"ScreenCheck on \"{gameObject.name}\": {field} needs {needed} entries");
        return false;
    }
}
