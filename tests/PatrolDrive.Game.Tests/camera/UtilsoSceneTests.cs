/*
 * Checks the Utilso helpers that act on live objects: the renderer switches and the outlined
 * label. Both tests build their objects in the callback given to bed.Load and keep them in locals
 * for the assertions. For the label, a recorder takes the place of the GUI backend, so what
 * OutlinedLabel draws in its GUI pass ends up as a list that is compared entry by entry, order
 * included.
 */
using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Engine.UI;
using PatrolDrive.Game.Tests.State;

namespace PatrolDrive.Game.Tests.Cameras;

public class UtilsoSceneTests : IDisposable
{
    readonly GameBed bed = new();
    public void Dispose() => bed.Dispose();

    [Fact]
    public void RendererSwitchesReachExactlyOneLevelOfTheHierarchy()
    {
        Renderer own = null, child = null, grandchild = null, deep = null;
        GameObject root = null;
        bed.Load(_ =>
        {
            root = new GameObject("root");
            own = root.AddComponent<MeshRenderer>();
            var c = new GameObject("child", root.transform);
            child = c.AddComponent<MeshRenderer>();
            // The bare objects carry no renderer, so the switches must also get past children that
            // have nothing to switch.
            new GameObject("bare child", root.transform);
            var g = new GameObject("grandchild", c.transform);
            grandchild = g.AddComponent<MeshRenderer>();
            new GameObject("bare grandchild", c.transform);
            deep = new GameObject("deep", g.transform).AddComponent<MeshRenderer>();
        });

        // The first switch reaches direct children only; the root's own renderer and those further
        // down keep their state.
        Utilso.rendererEnable(root, false);
        Assert.Equal((true, false, true, true), (own.enabled, child.enabled, grandchild.enabled, deep.enabled));

        // The children are switched on again first, so the next line shows the effect of the
        // second switch alone: grandchildren off, and nothing above or below them.
        Utilso.rendererEnable(root, true);
        Utilso.rendererLevel2Enable(root, false);
        Assert.Equal((true, true, false, true), (own.enabled, child.enabled, grandchild.enabled, deep.enabled));
    }

    /// <summary>
    /// Keeps place, colour and text of each text draw and drops the shapes. Measuring still gives
    /// approximate sizes, as layout code may need them.
    /// </summary>
    sealed class TextRecorder : IUiBackend
    {
        public readonly List<(Vector2 at, Color color, string text)> texts = new();
        public void DrawText(string text, Vector2 position, float size, Color color, FontStyle style = FontStyle.Normal) => texts.Add((position, color, text));
        public void DrawRect(Rect rect, Color color) { }
        public void DrawRectLines(Rect rect, float thickness, Color color) { }
        public void DrawTexture(Texture2D texture, Rect dst, Rect uvSrc, Color tint) { }
        public void DrawCircle(Vector2 center, float radius, Color color) { }
        public void DrawRadialFill(Texture2D texture, Rect dst, Rect uvSrc, float amount, float startDegrees, bool clockwise, Color tint) { }
        public void PushClip(Rect rect) { }
        public void PopClip() { }
        public Vector2 MeasureText(string text, float size, FontStyle style = FontStyle.Normal) => ApproximateTextMetrics.Instance.MeasureText(text, size, style);
        public float MeasureWidth(string text, int start, int length, float size, FontStyle style = FontStyle.Normal) => ApproximateTextMetrics.Instance.MeasureWidth(text, start, length, size, style);
    }

    /// <summary>Draws one outlined label per GUI pass with a skin of its own.</summary>
    sealed class OutlinedLabel : Behaviour
    {
        public bool lowFps;
        public readonly GUISkin skin = GUISkin.CreateDefault();
        public GUIStyle style;
        protected override void Awake()
        {
            // The style is found by its name: drawOutline gets only the string "score", so the
            // style must be in the skin before the first GUI pass.
            style = new GUIStyle("score") { fontSize = 20 };
            skin.customStyles = new[] { style };
        }
        protected override void OnGUI()
        {
            GUI.skin = skin;
            Utilso.drawOutline("score", "120", new Rect(100, 50, 80, 30), Color.yellow, Color.black, 3, lowFps);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheOutlineIsEightDarkCopiesUnderTheLabelUnlessFramesAreScarce(bool lowFps)
    {
        var backend = new TextRecorder();
        // The recorder has to be in place before the frame runs, or the pass would draw elsewhere
        // and the list stay empty.
        UiSystem.Install(bed.Rt).GuiBackend = backend;
        OutlinedLabel label = null;
        bed.Load(_ => label = new GameObject("hud").AddComponent<OutlinedLabel>(l => l.lowFps = lowFps));

        bed.Frames();

        // The corner copies lie 1 away on both axes and the straight ones 3 away on one, so (-3,
        // 0) lands at (97, 50).
        var outline = new[] { (-1, -1), (1, -1), (1, 1), (-1, 1), (-3, 0), (3, 0), (0, -3), (0, 3) }
            .Select(d => (new Vector2(100 + d.Item1, 50 + d.Item2), Color.black, "120"));
        // The label comes last because later text covers earlier text; with lowFps it is the only
        // draw.
        var expected = (lowFps ? Enumerable.Empty<(Vector2, Color, string)>() : outline)
            .Append((new Vector2(100, 50), Color.yellow, "120"));
        Assert.Equal(expected, backend.texts);
        // The style object is shared between the draws, so it must be left with the label's colour
        // and not the outline's black.
        Assert.Equal(Color.yellow, label.style.normal.textColor);
    }
}
