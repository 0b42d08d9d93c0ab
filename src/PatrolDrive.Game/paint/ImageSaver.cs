using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Engine.Storage;

namespace PatrolDrive.Game;

/// <summary>
/// The garage's paint screen controller. It opens the paint screen for one car (the live canvas shows on that
/// car's body), repaints the whole body in a plain colour, restores the car's livery, undoes the painter's
/// recorded actions newest first, and on save bakes the canvas, shows it on the garage car and stores it (see
/// <see cref="StoredCarTexture"/>), from where the map's car spawner dresses the same car. At garage start it
/// shows every stored paint job on the garage cars.
/// </summary>
public partial class ImageSaver : Behaviour
{
    public const string ActionRepaint = "repaint", ActionRepaintColor = "repaintColor";
    public const string ActionRestoreTexture = "restoreTexture", ActionRestoreColor = "restoreColor";
    /// <summary>Set once the one-time wipe of old saves has run.</summary>
    public const string WipeDoneKey = "update1";

    /// <summary>The canvas base (the painter's <see cref="TexturePainter.baseMaterial"/>).</summary>
    public Renderer mesho;
    /// <summary>Per car: the texture it wears now (its livery, or its stored or newly saved paint job).</summary>
    public Texture2D[] loadText = Array.Empty<Texture2D>();
    /// <summary>Per car: its livery.</summary>
    public Texture2D[] clearimg = Array.Empty<Texture2D>();
    public int carN;
    public TexturePainter painter;
    /// <summary>Per car: the garage car's body renderer.</summary>
    public Renderer[] cars = Array.Empty<Renderer>();
    /// <summary>Per car: the index of the body material in that renderer's list.</summary>
    public int[] ids = Array.Empty<int>();
    /// <summary>The canvas render texture, shown on the car while painting.</summary>
    public RenderTexture drawTexture;
    public GameObject allPaint;
    public GameObject thirdPerson;
    public Transform curCar;
    /// <summary>Per car: objects switched off while that car is painted (its solid box, its zone).</summary>
    public GameObject[] colChecks = Array.Empty<GameObject>();
    public Camera playerCam, paintCam;
    public Texture prevTexture;
    public List<Color> prevColor;
    public Texture prevTexture2;
    public Color prevColor2;
    public GameObject resetButton;
    /// <summary>The officer walking the garage: not drawn while the paint screen is open, where they would stand
    /// between the paint camera and the car.</summary>
    public GameObject walker;
    /// <summary>Whether this garage runs the one-time drop of paint jobs stored before "update1" (see <see cref="WipeOldSavesOnce"/>).</summary>
    public bool wipeOldSaves;

    protected override void Awake()
    {
        if (wipeOldSaves) WipeOldSavesOnce(cars.Length);
        var baseMat = BaseMaterial;
        if (baseMat != null) baseMat.color = Color.white;
        for (int i = 0; i < loadText.Length; i++)
            loadText[i] = i < clearimg.Length && clearimg[i] != null ? FillInClear(clearimg[i], Color.white) : loadText[i];
        LoadAllTextures();
    }

    /// <summary>
    /// Once per install, the first time a garage with this switch starts, drops the paint jobs stored before
    /// "update1" (cars 0 … <paramref name="carCount"/> − 1). Only the paint goes: clearing the whole store, as the
    /// rule first read, would also lose the stars, unlocks, settings and the notice already kept by then.
    /// </summary>
    public static void WipeOldSavesOnce(int carCount)
    {
        if (Prefs.HasKey(WipeDoneKey)) return;
        int dropped = 0;
        for (int car = 0; car < carCount; car++)
        {
            if (Prefs.HasKey(StoredCarTexture.TextureKey(car)) || Prefs.HasKey(StoredCarTexture.SavedFlagKey(car))) dropped++;
            Prefs.DeleteKey(StoredCarTexture.TextureKey(car));
            Prefs.DeleteKey(StoredCarTexture.SavedFlagKey(car));
        }
        Log.Info($"paint screen: first garage start of this install; {dropped} paint job(s) stored before it are dropped once");
        Prefs.SetInt(WipeDoneKey, 1);
        Prefs.Save();
    }

    Material BaseMaterial => mesho != null ? mesho.sharedMaterial : null;

    /// <summary>Opens the paint screen for <paramref name="car"/>.</summary>
    public void GoPaint(int car)
    {
        if (car < 0 || car >= cars.Length || cars[car] == null) { Log.Warning($"paint screen: there is no garage car {car} to paint"); return; }
        carN = car;
        Log.Info($"paint screen: open for car {car}");
        // Only the car being painted takes the pointer's rays (see the paint screen's builder).
        for (int i = 0; i < cars.Length; i++)
        {
            var shape = cars[i] != null ? cars[i].GetComponent<Engine.Physics.MeshCollider>() : null;
            if (shape != null) shape.enabled = i == car;
        }
        var baseMat = BaseMaterial;
        if (baseMat != null) baseMat.mainTexture = car < loadText.Length ? loadText[car] : null;
        int id = Id(car);
        // The body shows the live canvas; a body whose paint is not among its first two materials keeps its texture until save.
        if (id <= 1) SetBodyTexture(car, drawTexture);
        curCar = cars[car].transform;
        Show(thirdPerson, false);
        Show(allPaint, true);
        if (car < colChecks.Length) Show(colChecks[car], false);
        if (playerCam != null) playerCam.enabled = false;
        if (paintCam != null) paintCam.enabled = true;
        HideWalker();
    }

    readonly List<Renderer> walkerHidden = new();
    readonly List<shadowPlayer> walkerShadows = new();

    void HideWalker()
    {
        if (walker == null || walkerHidden.Count > 0) return;
        // The blob shadow switches its own renderer on every frame: it rests too.
        foreach (var s in walker.GetComponentsInChildren<shadowPlayer>())
            if (s.enabled) { s.enabled = false; walkerShadows.Add(s); }
        foreach (var r in walker.GetComponentsInChildren<Renderer>())
            if (r.enabled) { r.enabled = false; walkerHidden.Add(r); }
    }

    void ShowWalker()
    {
        foreach (var r in walkerHidden) if (r != null) r.enabled = true;
        foreach (var s in walkerShadows) if (s != null) s.enabled = true;
        walkerHidden.Clear();
        walkerShadows.Clear();
    }

    /// <summary>Paints the whole body in the chosen colour; the marks so far are hidden (undo brings them back).</summary>
    public void RepaintCar()
    {
        SetMarksActive(false);
        var baseMat = BaseMaterial;
        if (baseMat == null) { Log.Warning("paint screen: the canvas has no base to repaint"); return; }
        if (prevTexture != null)
        {
            (prevColor ??= new List<Color>()).Add(baseMat.color);
            Painter?.AddAction(ActionRepaintColor);
        }
        else
        {
            Painter?.AddAction(ActionRepaint);
            prevTexture = baseMat.mainTexture;
        }
        baseMat.mainTexture = null;
        baseMat.color = SelectColor.col;
        enablReset();
    }

    /// <summary>Brings the car's livery back; the marks so far are hidden (undo brings them back).</summary>
    public void RestoreDefeault()
    {
        var baseMat = BaseMaterial;
        if (baseMat == null) { Log.Warning("paint screen: the canvas has no base to restore"); return; }
        var livery = carN < clearimg.Length ? clearimg[carN] : null;
        if (ReferenceEquals(baseMat.mainTexture, livery)) return;
        if (baseMat.mainTexture != null)
        {
            prevTexture2 = baseMat.mainTexture;
            baseMat.mainTexture = livery;
            Painter?.AddAction(ActionRestoreTexture);
        }
        else
        {
            prevColor2 = baseMat.color;
            baseMat.mainTexture = livery;
            baseMat.color = Color.white;
            Painter?.AddAction(ActionRestoreColor);
        }
        SetMarksActive(false);
        enablReset();
    }

    /// <summary>Undoes the newest action.</summary>
    public void clean()
    {
        var p = Painter;
        if (p == null) return;
        var actions = p.actions;
        if (actions.Count == 1) disablReset();
        if (actions.Count == 0) return;
        var last = actions[^1];
        Log.Info("UNDO " + last);
        var baseMat = BaseMaterial;
        switch (last)
        {
            case TexturePainter.ActionPaint:
                if (p.paintGroups is { Count: > 0 }) p.UndoFold(p.paintGroups[^1]);
                DropNewest(ref p.paintGroups);
                p.RemAction();
                break;
            case TexturePainter.ActionDecal:
                if (p.decalGroups is { Count: > 0 }) p.UndoFold(p.decalGroups[^1]);
                DropNewest(ref p.decalGroups);
                p.RemAction();
                break;
            case ActionRepaintColor:
                if (prevColor != null && prevColor.Count > 0)
                {
                    if (baseMat != null) baseMat.color = prevColor[^1];
                    prevColor.RemoveAt(prevColor.Count - 1);
                }
                p.RemAction();
                break;
            case ActionRepaint:
                SetMarksActive(true);
                if (baseMat != null) { baseMat.mainTexture = prevTexture; baseMat.color = Color.white; }
                p.RemAction();
                prevTexture = null;
                break;
            case ActionRestoreTexture:
                SetMarksActive(true);
                if (baseMat != null) { baseMat.mainTexture = prevTexture2; baseMat.color = Color.white; }
                p.RemAction();
                break;
            case ActionRestoreColor:
                SetMarksActive(true);
                if (baseMat != null) { baseMat.mainTexture = null; baseMat.color = prevColor2; }
                p.RemAction();
                break;
            default:
                Log.Warning($"paint screen: \"{last}\" cannot be undone");
                break;
        }
    }

    /// <summary>Destroys the newest group of a list and takes it off.</summary>
    static void DropNewest(ref List<GameObject> groups)
    {
        if (groups == null || groups.Count == 0) { Log.Warning("paint screen: the action list names a mark that is not there"); return; }
        var last = groups[^1];
        groups.RemoveAt(groups.Count - 1);
        if (last != null) Destroy(last);
    }

    /// <summary>Bakes and stores the paint job, shows it on the garage car and closes the paint screen.</summary>
    public void savePaint()
    {
        prevTexture = null;
        prevColor = null;
        var p = Painter;
        if (p != null)
        {
            p.decalGroups = null;
            p.paintGroups = null;
            p.actions.Clear();
        }
        saveTexturo(carN);
        SetBodyTexture(carN, carN < loadText.Length ? loadText[carN] : null);
        Show(allPaint, false);
        Show(thirdPerson, true);
        if (carN < colChecks.Length) Show(colChecks[carN], true);
        if (playerCam != null) playerCam.enabled = true;
        if (paintCam != null) paintCam.enabled = false;
        ShowWalker();
        var baseMat = BaseMaterial;
        if (baseMat != null) baseMat.color = Color.white;
        disablReset();
    }

    /// <summary>Bakes the canvas and stores it as car <paramref name="car"/>'s paint job.</summary>
    public void saveTexturo(int car)
    {
        var p = Painter;
        if (p == null) { Log.Error("paint screen: there is no painter to bake the canvas"); return; }
        p.saveTexture2D();
        var baked = BaseMaterial?.mainTexture as Texture2D;
        if (car >= 0 && car < loadText.Length) loadText[car] = baked;
        SaveTextureToFile(baked, "", car);
    }

    /// <summary>Stores the texture as car <paramref name="car"/>'s paint job (the file name is not used: nothing goes to files).</summary>
    public void SaveTextureToFile(Texture2D tex, string fileName, int car)
    {
        if (tex == null) { Log.Warning($"paint screen: car {car} has no baked texture to store"); return; }
        WriteTextureToPlayerPrefs(StoredCarTexture.TextureKey(car), tex);
        Prefs.SetInt(StoredCarTexture.SavedFlagKey(carN), 1);
    }

    public void loadTexture(int car)
    {
        if (car < 0 || car >= loadText.Length) { Log.Warning($"paint screen: there is no garage car {car} to load"); return; }
        loadText[car] = ReadTextureFromPlayerPrefs(StoredCarTexture.TextureKey(car));
        // A stored texture that cannot be read leaves the garage car in its livery (the reader logs why).
        SetBodyTexture(car, loadText[car] ?? (car < clearimg.Length ? clearimg[car] : null));
        if (loadText[car] == null && car < clearimg.Length) loadText[car] = clearimg[car];
    }

    public void LoadTextureToFile(int car, string fileName) => loadTexture(car);

    /// <summary>Shows every stored paint job on its garage car.</summary>
    public void LoadAllTextures()
    {
        for (int i = 0; i < cars.Length; i++)
            if (StoredCarTexture.IsSaved(i)) loadTexture(i);
    }

    public void enablReset() => Show(resetButton, true);
    public void disablReset() => Show(resetButton, false);

    // The version each texture had after its last fill: a fill leaves no clear pixel, so until the picture is applied
    // again another fill finds nothing, and the garage's Awake skips the scan of eleven liveries (about 3 ms).
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Texture2D, object> filledAt = new();

    /// <summary>
    /// Replaces every fully transparent black pixel by <paramref name="whatToFillWith"/>, in place. A texture already
    /// filled and not applied since is left as it is.
    /// </summary>
    public static Texture2D FillInClear(Texture2D tex2D, Color whatToFillWith)
    {
        if (tex2D == null) return null;
        if (filledAt.TryGetValue(tex2D, out var version) && (int)version == tex2D.Version) return tex2D;
        var px = tex2D.rgba;
        bool changed = false;
        for (int i = 0; i < px.Length; i += 4)
        {
            if (px[i] != 0 || px[i + 1] != 0 || px[i + 2] != 0 || px[i + 3] != 0) continue;
            px[i] = whatToFillWith.R8; px[i + 1] = whatToFillWith.G8; px[i + 2] = whatToFillWith.B8; px[i + 3] = whatToFillWith.A8;
            changed = true;
        }
        if (changed) tex2D.Apply();
        filledAt.AddOrUpdate(tex2D, tex2D.Version);
        return tex2D;
    }

    TexturePainter Painter
    {
        get
        {
            if (painter == null) Log.Warning("paint screen: there is no painter");
            return painter;
        }
    }

    int Id(int car) => car >= 0 && car < ids.Length ? ids[car] : 0;

    void SetBodyTexture(int car, Texture tex)
    {
        if (car < 0 || car >= cars.Length || cars[car] == null) return;
        var mats = cars[car].materials;
        int id = Id(car);
        if (id < 0 || id >= mats.Length) { Log.Warning($"paint screen: garage car {car} has no body material at index {id}"); return; }
        mats[id].SetTexture("_MainTex", tex);
    }

    void SetMarksActive(bool on)
    {
        var p = painter;
        if (p == null) return;
        if (p.paintGroups != null) foreach (var g in p.paintGroups) if (g != null) g.SetActive(on);
        if (p.decalGroups != null) foreach (var g in p.decalGroups) if (g != null) g.SetActive(on);
    }

    static void Show(GameObject go, bool on) { if (go != null) go.SetActive(on); }

    /// <summary>Stores the texture as PNG in Base64 text under <paramref name="tag"/> and flushes the store.</summary>
    public static void WriteTextureToPlayerPrefs(string tag, Texture2D tex) => StoredCarTexture.Write(tag, tex);

    /// <summary>The texture stored under <paramref name="tag"/>, or null.</summary>
    public static Texture2D ReadTextureFromPlayerPrefs(string tag) => StoredCarTexture.Read(tag);
}
