using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Game;

/// <summary>
/// Folding: a long stroke would otherwise cost a draw call per dab every frame. Once the marks still drawn as
/// sprites reach <see cref="FoldLimit"/>, the oldest mark group (a stroke or a decal) is folded into the canvas
/// base. The fold camera (<see cref="foldCam"/>) sees only the base and the marks on the fold layer: for one frame
/// the group is moved onto that layer and the fold camera renders it with the base into its own target
/// (<see cref="foldTexture"/>), while the canvas camera, which sees both layers, keeps showing every mark and the
/// cursor. The next frame reads that render back into the base texture and the group's sprites go. Folding one
/// group at a time, oldest first, keeps the depth order: each group lands on the base above the ones folded before.
/// The base texture is one texture written in place fold after fold; a fresh one is made only when the base shows
/// something else (the livery, a plain colour) or when the paint screen still keeps the shown one for an undo.
/// Each fold keeps a compact record (<see cref="FoldUndo"/>) under its group; undoing the group takes them off.
/// </summary>
public sealed partial class TexturePainter
{
    /// <summary>At most this many marks are drawn as sprites before the oldest group is folded into the base.</summary>
    public const int FoldLimit = 48;
    /// <summary>Undo records of folds are kept up to this many bytes; past it the oldest folded group stays on the base for good.</summary>
    public int foldUndoBudget = 32 << 20;

    /// <summary>Sees the canvas base and the group being folded; renders into <see cref="foldTexture"/> only while a fold waits.</summary>
    public Camera foldCam;
    public RenderTexture foldTexture;
    /// <summary>The layer the fold camera sees (the canvas base lives on it).</summary>
    public int foldLayer = 31;

    /// <summary>Mark groups (strokes and decals) in the order they were made, not yet folded.</summary>
    readonly List<GameObject> liveGroups = new();
    /// <summary>Per folded group, oldest group first: what each of its folds changed.</summary>
    readonly List<(GameObject group, List<FoldUndo> folds)> foldRecords = new();
    GameObject folding;
    int foldActionCount;
    /// <summary>The base texture folds write into, kept from fold to fold.</summary>
    Texture2D foldBase;
    /// <summary>The base's pixels just before a fold, for its undo record.</summary>
    byte[] beforeFold;
    int foldUndoBytes;
    bool foldWarned;
    int foldFrame;

    /// <summary>A fold waits for this frame's render.</summary>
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

    /// <summary>Bytes kept for undoing folds (for the memory figures and tests).</summary>
    public int FoldUndoBytes => foldUndoBytes;

    /// <summary>The texture the folds write into (null before the first fold).</summary>
    public Texture2D FoldBase => foldBase;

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
        if (foldCam == null || foldTexture == null || canvasTexture == null || foldTexture.width != canvasTexture.width || foldTexture.height != canvasTexture.height)
        {
            if (!foldWarned) Log.Warning("paint: the canvas has no fold camera and target of its size; long strokes stay one sprite a dab");
            foldWarned = true;
            return;
        }
        liveGroups.RemoveAll(g => g == null);
        GameObject oldest = null;
        foreach (var g in liveGroups)
            if (g.activeSelf) { oldest = g; break; }
        // The newest decal still follows the sliders; it is folded once it is let go.
        if (oldest == null || ReferenceEquals(oldest, lastDecal)) return;
        folding = oldest;
        foldActionCount = actions.Count;
        foldFrame = Time.frameCount;
        SetGroupLayer(oldest, foldLayer);
        foldCam.enabled = true;
    }

    void FinishFold()
    {
        var g = folding;
        folding = null;
        bool intact = g != null && g.activeSelf && foldActionCount == actions.Count && baseMaterial != null && baseMaterial.sharedMaterial != null;
        // With a GPU the read-back returns what the fold camera last drew: a frame it did not draw (none was
        // rendered) would fold an old picture. Headless, the read-back draws it there and then.
        if (intact && RenderTexture.GpuReadback != null && foldTexture.lastRenderedFrame < foldFrame) intact = false;
        foldActionCount = 0;
        if (intact) FoldIntoBase(g);
        else
        {
            if (g != null) SetGroupLayer(g, brushContainer.gameObject.layer);
            Log.Info("paint: a fold was given up (the marks changed meanwhile)");
        }
        // Off only now: a headless read-back renders the fold camera at the moment of reading.
        foldCam.enabled = false;
    }

    void FoldIntoBase(GameObject g)
    {
        var mat = baseMaterial.sharedMaterial;
        int w = foldTexture.width, h = foldTexture.height;
        FoldUndo record;
        if (foldBase != null && ReferenceEquals(mat.mainTexture, foldBase) && mat.color == Color.white && !HeldForUndo(foldBase, includeFolds: false))
        {
            // The base already shows our texture: write the fold into it and keep what changed.
            if (beforeFold == null || beforeFold.Length != foldBase.rgba.Length) beforeFold = new byte[foldBase.rgba.Length];
            Buffer.BlockCopy(foldBase.rgba, 0, beforeFold, 0, beforeFold.Length);
            foldBase.ReadPixels(new Rect(0, 0, w, h), 0, 0, foldTexture);
            record = FoldUndo.Changed(foldBase, beforeFold);
        }
        else
        {
            // The base shows something else: it stays as it is for the undo, and the fold goes into a texture of ours.
            bool fresh = foldBase == null || foldBase.width != w || foldBase.height != h || ReferenceEquals(mat.mainTexture, foldBase) || HeldForUndo(foldBase, includeFolds: true);
            if (fresh) foldBase = new Texture2D(w, h, TextureFormat.RGB24, false) { name = "paint-folded", wrapMode = TextureWrapMode.Clamp, filterMode = FilterMode.Trilinear };
            foldBase.ReadPixels(new Rect(0, 0, w, h), 0, 0, foldTexture);
            record = FoldUndo.Replaced(foldBase, mat.mainTexture, mat.color, madeForIt: fresh);
        }
        foldBase.Apply();
        mat.mainTexture = foldBase;
        mat.color = Color.white;
        Remember(g, record);

        if (g.name == StrokeGroupName)
        {
            var t = g.transform;
            for (int i = t.childCount - 1; i >= 0; i--) Destroy(t.GetChild(i).gameObject);
            g.layer = brushContainer.gameObject.layer;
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

    void Remember(GameObject g, FoldUndo record)
    {
        int at = foldRecords.FindIndex(r => ReferenceEquals(r.group, g));
        if (at < 0) { foldRecords.Add((g, new List<FoldUndo>(4))); at = foldRecords.Count - 1; }
        foldRecords[at].folds.Add(record);
        foldUndoBytes += record.Bytes;
        Log.Debug($"paint: a {(g.name == StrokeGroupName ? "stroke" : "decal")} folded into the base ({(record.ReplacedBase ? "a fresh base texture" : "written in place")}); undo keeps {foldUndoBytes} bytes");
        // Past the budget the oldest folded groups stay on the base for good: their undo takes the entry off only.
        while (foldUndoBytes > foldUndoBudget && foldRecords.Count > 1)
        {
            var (oldest, folds) = foldRecords[0];
            foreach (var f in folds) foldUndoBytes -= f.Bytes;
            foldRecords.RemoveAt(0);
            Log.Info($"paint: undo memory is full; the oldest folded {(oldest != null && oldest.name == StrokeGroupName ? "stroke" : "decal")} stays on the car");
        }
    }

    /// <summary>Whether an undo still needs <paramref name="tex"/> as it is: the paint screen's repaint and restore
    /// keep the texture they covered, and (with <paramref name="includeFolds"/>) earlier folds name it.</summary>
    bool HeldForUndo(Texture tex, bool includeFolds)
    {
        if (imageSaver != null && (ReferenceEquals(imageSaver.prevTexture, tex) || ReferenceEquals(imageSaver.prevTexture2, tex))) return true;
        if (!includeFolds) return false;
        foreach (var (_, folds) in foldRecords)
            foreach (var f in folds)
                if (ReferenceEquals(f.target, tex) || ReferenceEquals(f.before, tex)) return true;
        return false;
    }

    void SetGroupLayer(GameObject g, int layer)
    {
        g.layer = layer;
        var t = g.transform;
        for (int i = 0; i < t.childCount; i++) t.GetChild(i).gameObject.layer = layer;
    }

    /// <summary>Undo of a stroke or decal: a folded one puts back the base it was painted over.</summary>
    public void UndoFold(GameObject group)
    {
        if (group == null) return;
        liveGroups.Remove(group);
        if (ReferenceEquals(folding, group)) { folding = null; if (foldCam != null) foldCam.enabled = false; }
        int at = foldRecords.FindIndex(r => ReferenceEquals(r.group, group));
        if (at < 0) return;
        var folds = foldRecords[at].folds;
        foldRecords.RemoveAt(at);
        var mat = baseMaterial != null ? baseMaterial.sharedMaterial : null;
        if (mat == null) { Log.Warning("paint: the canvas has no base to put back"); return; }
        for (int i = folds.Count - 1; i >= 0; i--)
        {
            foldUndoBytes -= folds[i].Bytes;
            folds[i].Undo(mat);
        }
    }

    void ForgetFolds()
    {
        if (folding is not null) SetGroupLayer(folding, brushContainer.gameObject.layer);
        folding = null;
        if (foldCam != null) foldCam.enabled = false;
        foldActionCount = 0;
        liveGroups.Clear();
        foldRecords.Clear();
        foldUndoBytes = 0;
    }
}
