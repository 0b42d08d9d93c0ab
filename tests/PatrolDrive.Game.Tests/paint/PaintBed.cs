using System.Numerics;
using PatrolDrive.Content.Paint;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Engine.UI;
using PatrolDrive.Game.Tests.State;

namespace PatrolDrive.Game.Tests.Paint;

/// <summary>
/// A paint screen on a flat car body: a 2 × 1 quad with texture coordinates 0..1 and a mesh collider, seen face on
/// by an orthographic scene camera (1280 × 720, size 1, so 360 pixels a metre), and the real canvas rig of the
/// garage at a small size, rendered by the software compositor. The pointer is moved to a texture coordinate of
/// the body and the mouse button pressed and released as a player would.
/// </summary>
public sealed class PaintBed : IDisposable
{
    public const int CanvasW = 128, CanvasH = 64;
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f);
    public readonly GameBed Bed = new();
    public TexturePainter Painter;
    public ImageSaver Saver;
    public Renderer Body;
    public PaintCanvasRig.Rig Rig;
    public Texture2D Livery;
    public MeshRenderer SwatchRenderer;
    public GameObject UndoButton, UiPanel;

    public PaintBed()
    {
        PhysicsWorld.Install(Bed.Rt);
        UiSystem.Install(Bed.Rt);
        Visibility.Install(Bed.Rt);
        Bed.Load(_ =>
        {
            Livery = Texture2D.Solid(CanvasW, CanvasH, Grey, "scar0");
            Livery.filterMode = FilterMode.Point;
            var camGo = new GameObject("SceneCamera");
            camGo.transform.position = new Vector3(0, 0, -5);
            var cam = camGo.AddComponent<Camera>(c => { c.orthographic = true; c.orthographicSize = 1f; });

            var body = new GameObject("Body");
            var mesh = Quad(2f, 1f);
            body.AddComponent<MeshFilter>().sharedMesh = mesh;
            Body = body.AddComponent<MeshRenderer>();
            Body.sharedMaterial = new Material("body") { mainTexture = Livery };
            body.AddComponent<MeshCollider>().sharedMesh = mesh;

            var swatch = new GameObject("Swatch");
            SwatchRenderer = swatch.AddComponent<MeshRenderer>();
            SwatchRenderer.sharedMaterial = new Material("swatch") { color = Color.red };
            swatch.AddComponent<SelectColor>(s => s.cubion = SwatchRenderer);

            Rig = PaintCanvasRig.Build(null, Livery, CanvasW, CanvasH);
            // A UI panel on the left edge of the screen, over the scene.
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            UiPanel = new GameObject("Panel", canvas.transform);
            UiPanel.AddComponent<RectTransform>().Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(200, 720));
            UiPanel.AddComponent<Image>(i => i.raycastTarget = true);
            UndoButton = new GameObject("Undo", canvas.transform);
            UndoButton.AddComponent<RectTransform>();
            UndoButton.SetActive(false);

            var rig = new GameObject("Painter");
            Saver = rig.AddComponent<ImageSaver>(s =>
            {
                s.mesho = Rig.Base; s.drawTexture = Rig.Texture; s.cars = new[] { Body }; s.ids = new[] { 0 };
                s.clearimg = new[] { Livery }; s.loadText = new[] { Livery }; s.resetButton = UndoButton;
            });
            Painter = rig.AddComponent<TexturePainter>(p =>
            {
                p.brushCursor = Rig.Cursor; p.brushContainer = Rig.Container; p.sceneCamera = cam; p.canvasCam = Rig.Camera;
                p.canvasTexture = Rig.Texture; p.baseMaterial = Rig.Base; p.foldCam = Rig.FoldCamera; p.foldTexture = Rig.FoldTexture; p.cursorPaint = PaintDecals.Brush;
                p.decals = PaintCanvasRig.DecalTemplates(); p.sizeIMG = p.decals.Select(_ => 0.8f).ToList(); p.imageSaver = Saver;
            });
            Saver.painter = Painter;
        });
        Bed.Frames(1);
        Saver.GoPaint(0);
    }

    /// <summary>A w × h quad facing −z with texture coordinates 0..1.</summary>
    public static Mesh Quad(float w, float h)
    {
        var m = new Mesh("quad")
        {
            vertices = new[] { new Vector3(-w / 2, -h / 2, 0), new Vector3(-w / 2, h / 2, 0), new Vector3(w / 2, h / 2, 0), new Vector3(w / 2, -h / 2, 0) },
            uv = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) },
        };
        m.triangles = new[] { 0, 1, 2, 0, 2, 3 };
        return m;
    }

    /// <summary>The screen pixel (y down) over texture coordinate (u, v) of the body.</summary>
    public static Vector2 ScreenOf(float u, float v) => new(640f + (-1f + 2f * u) * 360f, 360f - (-0.5f + v) * 360f);

    public static readonly Vector2 OffTheCar = new(1100, 100);

    public void PointAt(Vector2 screen) => Bed.Rt.Input.Raw.pointer = screen;
    public void PointAt(float u, float v) => PointAt(ScreenOf(u, v));
    public void Button(bool down) => Bed.Rt.Input.Raw.mouseButtons[0] = down;
    public void Frame(int n = 1) => Bed.Frames(n);

    /// <summary>Press at one point, hold for <paramref name="heldFrames"/> frames, release.</summary>
    public void Press(Vector2 at, int heldFrames = 1)
    {
        PointAt(at);
        Button(true);
        Frame(heldFrames);
        Button(false);
        Frame();
    }

    /// <summary>A stroke from (u0, v0) to (u1, v1): press, move over <paramref name="steps"/> frames, release.</summary>
    public void Stroke(float u0, float v0, float u1, float v1, int steps = 8)
    {
        PointAt(u0, v0);
        Button(true);
        Frame();
        for (int i = 1; i <= steps; i++) { PointAt(u0 + (u1 - u0) * i / steps, v0 + (v1 - v0) * i / steps); Frame(); }
        Button(false);
        Frame();
    }

    public void Choose(Color c) { SwatchRenderer.sharedMaterial.color = c; Frame(); }

    public int Dabs => Painter.brushContainer.GetComponentsInChildren<SpriteRenderer>(true).Length;

    /// <summary>What the canvas shows now, read back as the bake reads it (without baking).</summary>
    public Color CanvasAt(float u, float v)
    {
        Rig.Texture.UpdateCpuCopy();
        return Rig.Texture.GetPixel((int)(u * CanvasW), (int)(v * CanvasH));
    }

    public void Dispose() => Bed.Dispose();
}
