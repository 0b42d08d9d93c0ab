using System.Numerics;
using PatrolDrive.Engine.Assets;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Game;

namespace PatrolDrive.Content.Paint;

/// <summary>
/// The flat canvas the paint screen draws on, far below the garage: an orthographic camera (size ½) looking along
/// +z at the canvas base, a quad as wide as the texture's aspect that shows the car's texture, and the brush
/// container just in front of it for the marks, all on a layer of their own; the camera renders into the canvas
/// texture that the car's body shows while it is painted.
/// </summary>
public static class PaintCanvasRig
{
    public const int CanvasLayer = 30;
    /// <summary>The canvas base, and a mark group while it is folded into the base: what the fold camera sees.</summary>
    public const int FoldLayer = 31;
    public const int Width = Cars.CarUvLayout.Width, Height = Cars.CarUvLayout.Height;
    public static readonly Vector3 Place = new(0f, -2000f, 0f);

    public sealed record Rig(GameObject Root, Camera Camera, RenderTexture Texture, MeshRenderer Base, Transform Container, GameObject Cursor,
        Camera FoldCamera, RenderTexture FoldTexture);

    /// <summary>Builds the canvas and registers the brush template the painter stamps dabs from.</summary>
    static readonly Lazy<Mesh> garageQuad = new(() => Quad(Width / (float)Height), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The canvas base of the garage's canvas, made once per run.</summary>
    public static Mesh GarageQuad => garageQuad.Value;

    /// <summary>An orthographic camera a unit in front of the canvas, framing it whole, drawing the given layers into a target.</summary>
    static Camera CanvasCamera(string name, Transform root, RenderTexture target, int cullingMask, float depth, bool enabled = true)
    {
        var go = new GameObject(name, root) { layer = CanvasLayer };
        go.transform.localPosition = new Vector3(0, 0, -1f);
        return go.AddComponent<Camera>(c =>
        {
            c.orthographic = true; c.orthographicSize = 0.5f; c.nearClipPlane = 0.01f; c.farClipPlane = 3f;
            c.targetTexture = target; c.clearFlags = CameraClearFlags.SolidColor; c.backgroundColor = Color.black;
            c.cullingMask = cullingMask; c.depth = depth; c.enabled = enabled;
        });
    }

    public static Rig Build(Transform parent, Texture startTexture, int width = Width, int height = Height)
    {
        RegisterBrush();
        var root = new GameObject("PaintCanvas", parent) { layer = CanvasLayer };
        root.transform.position = Place;
        float aspect = width / (float)height;
        var texture = new RenderTexture(width, height) { name = "paint-canvas" };

        var cam = CanvasCamera("CanvasCamera", root.transform, texture, 1 << CanvasLayer | 1 << FoldLayer, -20f);
        // The fold camera renders the base with the group being folded into a target of its own, so the canvas the
        // car shows keeps every mark meanwhile; it is on only in the frames a fold waits for.
        var foldTexture = new RenderTexture(width, height) { name = "paint-fold" };
        var foldCam = CanvasCamera("FoldCamera", root.transform, foldTexture, 1 << FoldLayer, -21f, enabled: false);

        var baseGo = new GameObject("CanvasBase", root.transform) { layer = FoldLayer };
        baseGo.AddComponent<MeshFilter>().sharedMesh = width == Width && height == Height ? GarageQuad : Quad(aspect);
        var baseRenderer = baseGo.AddComponent<MeshRenderer>();
        baseRenderer.sharedMaterial = new Material("paint-canvas-base") { mainTexture = startTexture, unlit = true, noFog = true };

        // Marks sit a little in front of the base, each later one nearer the camera.
        var container = new GameObject("brushContainer", root.transform) { layer = CanvasLayer };
        container.transform.localPosition = new Vector3(0, 0, -0.01f);

        var cursor = new GameObject("BrushCursor", root.transform) { layer = CanvasLayer };
        cursor.transform.localPosition = new Vector3(0, 0, -0.02f);
        cursor.AddComponent<SpriteRenderer>(s => { s.sprite = PaintDecals.Brush; s.color = new Color(1, 1, 1, 0.55f); s.sortingOrder = 1000; });
        cursor.SetActive(false);
        return new Rig(root, cam, texture, baseRenderer, container.transform, cursor, foldCam, foldTexture);
    }

    /// <summary>The dab the painter clones for every step of a stroke.</summary>
    public static void RegisterBrush()
    {
        if (Resources.Exists(TexturePainter.BrushResource)) return;
        var brush = GameObject.CreateTemplate("BrushEntity");
        brush.layer = CanvasLayer;
        brush.AddComponent<SpriteRenderer>(s => s.sprite = PaintDecals.Brush);
        Resources.Register(TexturePainter.BrushResource, brush);
    }

    /// <summary>The decal templates, on the canvas layer, in the chooser's order.</summary>
    public static List<GameObject> DecalTemplates()
    {
        var list = new List<GameObject>();
        foreach (var d in PaintDecals.All)
        {
            var t = GameObject.CreateTemplate(d.Name);
            t.layer = CanvasLayer;
            t.AddComponent<SpriteRenderer>(s => s.sprite = d.Sprite);
            list.Add(t);
        }
        return list;
    }

    /// <summary>The views of a car body on its texture (sides, top, front, back) as texture-coordinate rectangles
    /// (v up): a decal is kept inside the one it is stamped on.</summary>
    public static List<Rect> BodyRegions()
    {
        var list = new List<Rect>();
        foreach (var view in Enum.GetValues<Cars.BodyView>())
        {
            var (x, y, w, h) = Cars.CarUvLayout.PixelRect(view);
            list.Add(new Rect(x / Width, 1f - (y + h) / Height, w / Width, h / Height));
        }
        return list;
    }

    /// <summary>A quad <paramref name="aspect"/> wide and 1 high facing −z, texture coordinates 0..1 over it.</summary>
    static Mesh Quad(float aspect)
    {
        float h = aspect / 2f;
        var m = new Mesh("paint-canvas-quad")
        {
            vertices = new[] { new Vector3(-h, -0.5f, 0), new Vector3(-h, 0.5f, 0), new Vector3(h, 0.5f, 0), new Vector3(h, -0.5f, 0) },
            uv = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) },
        };
        m.triangles = new[] { 0, 1, 2, 0, 2, 3 };
        return m;
    }
}

