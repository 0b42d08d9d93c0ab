using System.Numerics;
using PatrolDrive.Engine.Assets;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.InputSystem;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Engine.UI;

namespace PatrolDrive.Game;

/// <summary>
/// Paints strokes and stamps decals onto a car body on the paint screen, and bakes them into a texture on save.
/// No texture pixel is written while painting: every dab and every decal is a sprite placed in the flat canvas
/// (children of <see cref="brushContainer"/>) in front of the canvas base, which shows the car's current texture;
/// the canvas camera renders both into <see cref="canvasTexture"/>, which the car's body shows while painting.
/// A canvas point (x, y) in the container's plane is texel (x / aspect + ½, y + ½) of that texture, with the
/// canvas camera's orthographic size ½ and aspect = the texture's width over its height.
/// The action list records every undoable step for the paint screen's undo.
/// </summary>
public sealed partial class TexturePainter : Behaviour
{
    public const string StrokeGroupName = "GroupPaint";
    public const string BrushResource = "TexturePainter-Instances/BrushEntity";
    /// <summary>Each mark sits this much nearer the canvas camera than the one before, so later marks cover earlier ones.</summary>
    public const float DepthStep = 0.000001f;
    /// <summary>How far a pointer ray looks for the car.</summary>
    public const float RayLength = 200f;
    /// <summary>After a bake, marks wait this long (the cursor is hidden meanwhile).</summary>
    public const float AfterBakePause = 0.1f;
    public const string ActionPaint = "paint", ActionDecal = "decal";

    public GameObject brushCursor;
    public Transform brushContainer;
    public Camera sceneCamera;
    public Camera canvasCam;
    public Sprite cursorPaint, cursorDecal;
    public RenderTexture canvasTexture;
    /// <summary>The canvas base: its shared material shows the car's current texture (or a plain colour).</summary>
    public Renderer baseMaterial;
    public Painter_BrushMode mode;
    public float brushSize = 1f;
    public Color brushColor = Color.white;
    public bool saving;
    /// <summary>The decal templates, each an object with a sprite renderer.</summary>
    public List<GameObject> decals = new();
    public int curDecal;
    /// <summary>The decal chooser's preview.</summary>
    public Image img;
    /// <summary>Per decal, the preview's scale.</summary>
    public List<float> sizeIMG = new();
    public GameObject lastDecal;
    public float rotationDecal, sizeDecal;
    public Vector3 lastZpos;
    public ImageSaver imageSaver;
    public GameObject storePaint;
    public List<GameObject> paintGroups = new();
    public List<GameObject> decalGroups = new();
    public List<string> actions = new();
    /// <summary>Layers the pointer ray looks at. The garage narrows it to the painted body, so its walls and the
    /// officer never stand between the orbit camera and the car.</summary>
    public int raycastMask = Physics.DefaultRaycastLayers;
    /// <summary>The regions of the body texture (texture coordinates, v up) that show one view of the car each; a
    /// decal stays inside the region it is stamped on. None: decals are not cut.</summary>
    public List<Rect> paintRegions = new();

    sealed class Flags { public bool paintNow, uiOverlay; public PointerEventData pointerData; }
    static Flags F => RuntimeState<Flags>.Current;

    /// <summary>A paint stroke is in progress (the mode panel and the orbit camera hold still meanwhile).</summary>
    public static bool paintNow { get => F.paintNow; set => F.paintNow = value; }
    /// <summary>The pointer was over the UI in the latest frame.</summary>
    public static bool UIOverlay { get => F.uiOverlay; set => F.uiOverlay = value; }
    /// <summary>The pointer record of the latest frame's UI hit test.</summary>
    public static PointerEventData pointerData { get => F.pointerData; set => F.pointerData = value; }

    readonly List<GameObject> uiHits = new(8);
    readonly PointerEventData pointerRecord = new() { pointerId = -1 };
    SpriteRenderer cursorSprite;
    int strokeDabs;
    SpriteRenderer cursorRenderer => cursorSprite != null ? cursorSprite : cursorSprite = brushCursor != null ? brushCursor.GetComponent<SpriteRenderer>() : null;

    protected override void Awake() => ShowDecalChoice(scalePreviewByName: false);

    protected override void Update()
    {
        StepFold();
        if (mode == Painter_BrushMode.REPAINT) paintNow = false;
        if (lastDecal != null)
        {
            lastDecal.transform.localRotation = Mathx.Euler(0f, 0f, rotationDecal);
            lastDecal.transform.localScale = new Vector3(sizeDecal, sizeDecal, sizeDecal);
            lastDecal.GetComponent<DecalClip>()?.Refresh();
        }

        pointerRecord.position = Input.mousePosition;
        pointerData = pointerRecord;
        var ui = UiSystem.Current;
        if (ui != null) ui.RaycastAll(pointerRecord.position, uiHits); else uiHits.Clear();
        if (uiHits.Count > 0)
        {
            CloseStroke();
            SetCursorVisible(false);
            UIOverlay = true;
            return;
        }
        UIOverlay = false;
        brushColor = SelectColor.col;

        if (mode != Painter_BrushMode.REPAINT)
        {
            if (Input.GetMouseButton(0) && (mode != Painter_BrushMode.PAINT || paintNow)) DoAction();
            if (Input.GetMouseButtonDown(0) && HitTestUVPosition(out _) && mode == Painter_BrushMode.PAINT)
            {
                var group = new GameObject(StrokeGroupName);
                group.layer = brushContainer.gameObject.layer;
                group.transform.SetParent(brushContainer, true);
                storePaint = group;
                TrackGroup(group);
                paintNow = true;
            }
            if (Input.GetMouseButtonUp(0))
            {
                printDecal();
                CloseStroke();
            }
        }
        UpdateBrushCursor();
    }

    void CloseStroke()
    {
        if (!paintNow) return;
        Log.Debug($"paint: a stroke of {strokeDabs} dab(s)");
        strokeDabs = 0;
        paintGroups ??= new List<GameObject>();
        paintGroups.Add(storePaint);
        AddAction(ActionPaint);
        paintNow = false;
    }

    public void AddAction(string action) => actions.Add(action);

    public void RemAction()
    {
        if (actions.Count == 0) { Log.Warning("paint: no action left to take off the list"); return; }
        actions.RemoveAt(actions.Count - 1);
    }

    public void SetBrushMode(Painter_BrushMode brushMode)
    {
        paintNow = false;
        lastDecal = null;
        mode = brushMode;
        if (cursorRenderer != null) cursorRenderer.sprite = brushMode == Painter_BrushMode.PAINT ? cursorPaint : cursorDecal;
    }

    public void SetBrushSize(float newBrushSize)
    {
        sizeDecal = brushSize = newBrushSize;
        if (brushCursor != null) brushCursor.transform.localScale = new Vector3(newBrushSize, newBrushSize, newBrushSize);
    }

    public void setBrushRotation(float rotation)
    {
        rotationDecal = rotation;
        if (brushCursor != null) brushCursor.transform.localRotation = Mathx.Euler(0f, 0f, rotation);
    }

    public void nextDecal()
    {
        if (decals.Count == 0) return;
        lastDecal = null;
        curDecal = curDecal >= decals.Count - 1 ? 0 : curDecal + 1;
        ShowDecalChoice(scalePreviewByName: true);
    }

    public void prevDecal()
    {
        if (decals.Count == 0) return;
        lastDecal = null;
        curDecal = curDecal <= 0 ? decals.Count - 1 : curDecal - 1;
        ShowDecalChoice(scalePreviewByName: true);
    }

    /// <summary>Chooses decal <paramref name="index"/> directly (the chooser's previews call this).</summary>
    public void chooseDecal(int index)
    {
        if (index < 0 || index >= decals.Count) { Log.Warning($"paint: there is no decal {index}"); return; }
        lastDecal = null;
        curDecal = index;
        ShowDecalChoice(scalePreviewByName: true);
    }

    /// <summary>The preview and the decal cursor follow the current decal. The wide "flamea" preview is squashed
    /// to fit, whatever its own preview scale (a choice made after start-up only).</summary>
    void ShowDecalChoice(bool scalePreviewByName)
    {
        if (decals.Count == 0) return;
        curDecal = Math.Clamp(curDecal, 0, decals.Count - 1);
        var template = decals[curDecal];
        var sprite = template != null ? template.GetComponent<SpriteRenderer>()?.sprite : null;
        if (img != null)
        {
            img.sprite = sprite;
            float k = curDecal < sizeIMG.Count ? sizeIMG[curDecal] : 1f;
            img.transform.localScale = scalePreviewByName && template != null && template.name == "flamea" ? new Vector3(1f, 0.6f, 1f) : new Vector3(k, k, k);
        }
        cursorDecal = sprite;
        if (cursorRenderer != null && mode == Painter_BrushMode.DECAL) cursorRenderer.sprite = cursorDecal;
    }

    /// <summary>Where the pointer meets the paintable body, as a point of the canvas plane.</summary>
    public bool HitTestUVPosition(out Vector3 uvWorldPosition)
    {
        uvWorldPosition = default;
        if (sceneCamera == null) return false;
        var p = Input.mousePosition;
        var ray = sceneCamera.ScreenPointToRay(new Vector3(p.X, p.Y, 0f));
        if (!Physics.Raycast(ray, out var hit, RayLength, raycastMask, QueryTriggerInteraction.Collide)) return false;
        if (hit.collider is not MeshCollider mc || mc.sharedMesh == null) return false;
        var tag = hit.collider.gameObject.tag;
        if (tag == "garage" || tag == "Car") return false;
        float s = canvasCam != null ? canvasCam.orthographicSize : 0.5f;
        float aspect = canvasTexture != null ? canvasTexture.width / (float)canvasTexture.height : 1f;
        uvWorldPosition = new Vector3((hit.textureCoord.X - s) * aspect, hit.textureCoord.Y - s, 0f);
        return true;
    }

    /// <summary>One dab of the stroke in progress, or the end of the stroke when the pointer left the car.</summary>
    public void DoAction()
    {
        if (saving) return;
        if (HitTestUVPosition(out var at))
        {
            if (mode != Painter_BrushMode.PAINT) return;
            lastDecal = null;
            var template = Resources.Load<GameObject>(BrushResource);
            if (template == null) { Log.Error($"paint: the brush \"{BrushResource}\" is missing"); return; }
            var dab = Instantiate(template);
            var sr = dab.GetComponent<SpriteRenderer>();
            if (sr != null) sr.color = brushColor;
            Place(dab, at);
            lastZpos.Z -= DepthStep;
            // A dab joins its stroke's layer: the stroke may be on the fold layer while it is folded.
            if (storePaint != null) { dab.transform.SetParent(storePaint.transform, true); dab.layer = storePaint.layer; }
            if (imageSaver != null) imageSaver.enablReset();
            strokeDabs++;
        }
        else if (paintNow) CloseStroke();
    }

    /// <summary>Stamps the current decal where the pointer was released.</summary>
    public void printDecal()
    {
        if (saving) return;
        if (!HitTestUVPosition(out var at) || mode == Painter_BrushMode.PAINT) return;
        if (decals.Count == 0 || decals[curDecal] == null) { Log.Warning("paint: there is no decal to stamp"); return; }
        var copy = Instantiate(decals[curDecal]);
        copy.SetActive(true);
        Place(copy, at);
        KeepInRegion(copy, at);
        lastDecal = copy;
        AddAction(ActionDecal);
        decalGroups ??= new List<GameObject>();
        decalGroups.Add(copy);
        TrackGroup(copy);
        lastZpos.Z -= DepthStep;
        if (imageSaver != null) imageSaver.enablReset();
    }

    /// <summary>Cuts the decal to the region of the body texture under the point it was stamped at.</summary>
    void KeepInRegion(GameObject decal, Vector3 at)
    {
        if (paintRegions == null || paintRegions.Count == 0) return;
        var sprite = decal.GetComponent<SpriteRenderer>()?.sprite;
        if (sprite == null) return;
        float s = canvasCam != null ? canvasCam.orthographicSize : 0.5f;
        float aspect = canvasTexture != null ? canvasTexture.width / (float)canvasTexture.height : 1f;
        var uv = new Vector2(at.X / aspect + s, at.Y + s);
        foreach (var region in paintRegions)
        {
            if (!region.Contains(uv)) continue;
            var clip = decal.AddComponent<DecalClip>();
            clip.region = region; clip.source = sprite; clip.aspect = aspect;
            clip.Refresh();
            return;
        }
    }

    void Place(GameObject mark, Vector3 at)
    {
        mark.layer = brushContainer.gameObject.layer;
        var t = mark.transform;
        t.SetParent(brushContainer, false);
        t.localPosition = at + lastZpos;
        t.localScale = new Vector3(brushSize, brushSize, brushSize);
        t.localRotation = brushCursor != null ? brushCursor.transform.localRotation : Quaternion.Identity;
    }

    public void UpdateBrushCursor()
    {
        if (brushCursor == null) return;
        if (mode == Painter_BrushMode.REPAINT || saving || !HitTestUVPosition(out var at)) { SetCursorVisible(false); return; }
        SetCursorVisible(true);
        brushCursor.transform.position = at + brushContainer.position;
    }

    void SetCursorVisible(bool on)
    {
        if (brushCursor != null && brushCursor.activeSelf != on) brushCursor.SetActive(on);
    }

    /// <summary>The bake: the canvas becomes the base's texture and every mark goes.</summary>
    public void saveTexture2D()
    {
        SetCursorVisible(false);
        saving = true;
        ForgetFolds();
        SaveTexture();
        lastZpos = Vector3.Zero;
    }

    public void SaveTexture()
    {
        if (canvasTexture == null) { Log.Error("paint: there is no canvas to bake"); return; }
        RenderTexture.active = canvasTexture;
        var baked = new Texture2D(canvasTexture.width, canvasTexture.height, TextureFormat.RGB24, false) { name = "painted", wrapMode = TextureWrapMode.Clamp, filterMode = FilterMode.Trilinear };
        baked.ReadPixels(new Rect(0, 0, canvasTexture.width, canvasTexture.height), 0, 0);
        baked.Apply();
        canvasTexture.ClearCpuCopy(Color.black);
        RenderTexture.active = null;
        if (baseMaterial != null && baseMaterial.sharedMaterial != null) baseMaterial.sharedMaterial.mainTexture = baked;
        for (int i = brushContainer.childCount - 1; i >= 0; i--) Destroy(brushContainer.GetChild(i).gameObject);
        if (baseMaterial != null && baseMaterial.sharedMaterial != null) baseMaterial.sharedMaterial.color = Color.white;
        Invoke(nameof(ShowCursor), AfterBakePause);
    }

    public void ShowCursor() => saving = false;
}
