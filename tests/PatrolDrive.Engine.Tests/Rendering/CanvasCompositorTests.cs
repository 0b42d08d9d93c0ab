using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Engine.Tests.Rendering;

/// <summary>
/// Without a GPU, a canvas camera's render texture is painted on the CPU: an orthographic camera looking along +z
/// at a textured base quad with sprite marks in front of it, the set-up of the paint screen.
/// </summary>
public class CanvasCompositorTests
{
    sealed class Canvas
    {
        public RenderTexture target;
        public Transform container;
        public Texture2D dot;
        public Camera cam;
    }

    static Mesh Quad()
    {
        var m = new Mesh("quad")
        {
            vertices = new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(0.5f, -0.5f, 0) },
            uv = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) },
        };
        m.triangles = new[] { 0, 1, 2, 0, 2, 3 };
        return m;
    }

    static Canvas Build()
    {
        var c = new Canvas();
        RenderRig.Make(_ =>
        {
            // Base texture: left half dark grey, right half light grey.
            var baseTex = new Texture2D(8, 8) { filterMode = FilterMode.Point };
            for (int y = 0; y < 8; y++) for (int x = 0; x < 8; x++) baseTex.SetPixel(x, y, x < 4 ? new Color(0.2f, 0.2f, 0.2f) : new Color(0.8f, 0.8f, 0.8f));
            c.target = new RenderTexture(32, 32) { name = "canvas" };
            var root = new GameObject("canvas") { layer = 9 };
            root.transform.position = new Vector3(500, 0, 0);
            var camGo = new GameObject("canvasCam", root.transform) { layer = 9 };
            camGo.transform.localPosition = new Vector3(0, 0, -1);
            c.cam = camGo.AddComponent<Camera>();
            c.cam.orthographic = true;
            c.cam.orthographicSize = 0.5f;
            c.cam.targetTexture = c.target;
            c.cam.clearFlags = CameraClearFlags.SolidColor;
            c.cam.backgroundColor = Color.black;
            c.cam.cullingMask = 1 << 9;
            var baseGo = new GameObject("base", root.transform) { layer = 9 };
            baseGo.AddComponent<MeshFilter>().sharedMesh = Quad();
            baseGo.AddComponent<MeshRenderer>().sharedMaterial = new Material("base") { mainTexture = baseTex };
            c.container = new GameObject("brushContainer", root.transform) { layer = 9 }.transform;
            c.dot = Texture2D.Solid(4, 4, Color.white);
            // An ordinary screen camera does not paint into the canvas.
            RenderRig.Camera(new Vector3(0, 0, -10));
        });
        return c;
    }

    static SpriteRenderer Mark(Canvas c, Vector2 at, float z, Color color)
    {
        var go = new GameObject("mark", c.container) { layer = 9 };
        go.transform.localPosition = new Vector3(at, z);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Sprite.Create(c.dot, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 40f); // 0.1 units wide
        sr.color = color;
        return sr;
    }

    static Texture2D Bake(Canvas c)
    {
        RenderTexture.active = c.target;
        var t = new Texture2D(c.target.width, c.target.height, TextureFormat.RGB24, false);
        t.ReadPixels(new Rect(0, 0, c.target.width, c.target.height), 0, 0);
        t.Apply();
        RenderTexture.active = null;
        return t;
    }

    [Fact]
    public void BakeShowsTheBaseTextureTheRightWayRound()
    {
        var c = Build();
        var t = Bake(c);
        Assert.Equal(51, t.GetPixel(2, 16).R8);  // left half dark
        Assert.Equal(204, t.GetPixel(29, 16).R8); // right half light
    }

    [Fact]
    public void MarksLandOnTheirTexelsAndLaterMarksCoverEarlierOnes()
    {
        var c = Build();
        // Canvas local (u − 0.5, v − 0.5) shows at texel (u, v): u = 0.75, v = 0.25 is column 24, row 8 from the bottom.
        Mark(c, new Vector2(0.25f, -0.25f), 0f, Color.red);
        Mark(c, new Vector2(0.25f, -0.25f), -0.000001f, Color.green);
        var hidden = Mark(c, new Vector2(-0.25f, 0.25f), -0.000002f, Color.blue);
        hidden.gameObject.SetActive(false);

        var t = Bake(c);
        Assert.Equal(Color.green, t.GetPixel(24, 8));
        Assert.Equal(51, t.GetPixel(8, 24).R8); // the hidden mark is not in the bake
        Assert.Equal(204, t.GetPixel(24, 24).R8);
    }

    [Theory]
    [InlineData(Material.GeometryQueue, 200)]  // opaque: alpha is ignored, the colour shows
    [InlineData(Material.AlphaTestQueue, 0)]   // cut out: the background shows through
    public void OpaqueSurfacesIgnoreAlphaUnlessCutOut(int queue, int expectedRed)
    {
        var c = Build();
        var holey = new Texture2D(2, 2);
        for (int i = 0; i < 4; i++) holey.SetPixel(i % 2, i / 2, new Color(200 / 255f, 0, 0, 0.2f));
        var m = c.container.parent.Find("base").GetComponent<MeshRenderer>().sharedMaterial;
        m.mainTexture = holey;
        m.renderQueue = queue;
        Assert.Equal(expectedRed, Bake(c).GetPixel(16, 16).R8);
    }

    [Fact]
    public void HalfTransparentMarksBlendOverTheBase()
    {
        var c = Build();
        Mark(c, new Vector2(-0.25f, 0f), 0f, new Color(1f, 1f, 1f, 0.5f));
        var t = Bake(c);
        Assert.InRange(t.GetPixel(8, 16).R8, 152, 154); // (255 + 51) / 2
    }
}
