using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Game;

/// <summary>
/// Folding: a long stroke would otherwise cost a draw call per dab every frame. Once the marks still drawn as
/// sprites reach <see cref="FoldLimit"/>, the oldest mark group (a stroke or a decal) is folded into the canvas
/// base: the canvas as rendered with that group and everything under it (later groups and the cursor hidden for
/// one frame) is read back and becomes the base's texture, and the group's sprites go. The group's object stays
/// as the undo entry, with the base it was painted over; undoing it puts that base back. Folding one group at a
/// time keeps the depth order: each group lands on the base above the ones folded before it.
/// </summary>
public sealed partial class TexturePainter
{
    /// <summary>At most this many marks are drawn as sprites before the oldest group is folded into the base.</summary>
    public const int FoldLimit = 48;

    /// <summary>Mark groups (strokes and decals) in the order they were made, not yet folded.</summary>
    readonly List<GameObject> liveGroups = new();
    /// <summary>Per folded group: the base (texture and colour) it was painted over.</summary>
    readonly Dictionary<GameObject, (Texture texture, Color color)> beforeFold = new();
    readonly List<GameObject> hiddenForFold = new(8);
    GameObject folding;
    int foldActionCount;

    /// <summary>A fold waits for this frame's render (the cursor stays hidden meanwhile).</summary>
    bool FoldPending => folding is not null;

    /// <summary>How many marks are drawn as sprites now.</summary>
    public int LiveMarkCount
    {
        get
        {
            int n = 0;
            foreach (var g in liveGroups) n += LiveMarks(g);
            return n;
        }
    }

    static int LiveMarks(GameObject g)
    {
        if (g == null || !g.activeSelf) return 0;
        if (g.name != StrokeGroupName) return 1;
        int n = 0;
        var t = g.transform;
        for (int i = 0; i < t.childCount; i++) if (t.GetChild(i).gameObject != null) n++;
        return n;
    }

    void TrackGroup(GameObject g) => liveGroups.Add(g);

    /// <summary>Runs at the start of every update: finishes a fold set up last frame, or sets one up.</summary>
    void StepFold()
    {
        if (folding is not null) { FinishFold(); return; }
        if (saving || LiveMarkCount < FoldLimit) return;
        liveGroups.RemoveAll(g => g == null);
        GameObject oldest = null;
        foreach (var g in liveGroups)
            if (g.activeSelf) { oldest = g; break; }
        // The newest decal still follows the sliders; it is folded once it is let go.
        if (oldest == null || ReferenceEquals(oldest, lastDecal)) return;
        // Hide what lies over the group for one frame, so the next read-back holds the base, the groups under it and it.
        folding = oldest;
        foldActionCount = actions.Count;
        int at = liveGroups.IndexOf(oldest);
        for (int i = at + 1; i < liveGroups.Count; i++)
            if (liveGroups[i].activeSelf) { liveGroups[i].SetActive(false); hiddenForFold.Add(liveGroups[i]); }
        SetCursorVisible(false);
    }

    void FinishFold()
    {
        var g = folding;
        folding = null;
        bool intact = g != null && g.activeSelf && foldActionCount == actions.Count && canvasTexture != null
                      && baseMaterial != null && baseMaterial.sharedMaterial != null;
        foldActionCount = 0;
        if (intact) FoldIntoBase(g);
        else Log.Info("paint: a fold was given up (the marks changed meanwhile)");
        foreach (var h in hiddenForFold) if (h != null) h.SetActive(true);
        hiddenForFold.Clear();
    }

    void FoldIntoBase(GameObject g)
    {
        var mat = baseMaterial.sharedMaterial;
        var folded = new Texture2D(canvasTexture.width, canvasTexture.height, TextureFormat.RGB24, false) { name = "paint-folded", wrapMode = TextureWrapMode.Clamp, filterMode = FilterMode.Trilinear };
        folded.ReadPixels(new Rect(0, 0, canvasTexture.width, canvasTexture.height), 0, 0, canvasTexture);
        folded.Apply();
        // A stroke folded again keeps the base from before its first dab.
        if (!beforeFold.ContainsKey(g)) beforeFold[g] = (mat.mainTexture, mat.color);
        mat.mainTexture = folded;
        mat.color = Color.white;
        if (g.name == StrokeGroupName)
        {
            var t = g.transform;
            for (int i = t.childCount - 1; i >= 0; i--) Destroy(t.GetChild(i).gameObject);
            // The stroke in progress keeps collecting dabs; it stays live until it is done.
            if (!ReferenceEquals(g, storePaint) || !paintNow) liveGroups.Remove(g);
        }
        else
        {
            var sr = g.GetComponent<SpriteRenderer>();
            if (sr != null) sr.enabled = false;
            liveGroups.Remove(g);
        }
    }

    /// <summary>Undo of a stroke or decal: a folded one puts back the base it was painted over.</summary>
    public void UndoFold(GameObject group)
    {
        if (group == null) return;
        liveGroups.Remove(group);
        if (!beforeFold.Remove(group, out var before)) return;
        var mat = baseMaterial != null ? baseMaterial.sharedMaterial : null;
        if (mat == null) { Log.Warning("paint: the canvas has no base to put back"); return; }
        mat.mainTexture = before.texture;
        mat.color = before.color;
    }

    void ForgetFolds()
    {
        foreach (var h in hiddenForFold) if (h != null) h.SetActive(true);
        hiddenForFold.Clear();
        folding = null;
        foldActionCount = 0;
        liveGroups.Clear();
        beforeFold.Clear();
    }
}
