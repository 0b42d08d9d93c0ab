using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.UI;
using static PatrolDrive.Engine.Tests.UI.UiKit;

namespace PatrolDrive.Engine.Tests.UI;

/// <summary>An OnGUI panel like the game's showroom menu: a button, a toggle and a draggable window.</summary>
public class GuiPanel : Behaviour
{
    public int clicks;
    public bool light;
    public Rect windowRect = new(400, 100, 200, 150);
    public bool withWindow;
    public int windowClicks;

    protected internal override void OnGUI()
    {
        if (GUI.Button(new Rect(10, 10, 100, 40), "menu")) clicks++;
        light = GUI.Toggle(new Rect(10, 110, 150, 30), light, "enable light");
        if (withWindow)
            windowRect = GUI.Window(1, windowRect, id =>
            {
                if (GUI.Button(new Rect(10, 40, 80, 30), "ok")) windowClicks++;
                GUI.DragWindow();
            }, "Help");
    }
}

/// <summary>A column of buttons and rows placed automatically, like the character viewer's panel.</summary>
public class ViewerPanel : Behaviour
{
    public List<string> pressed = new();
    public bool glasses;

    protected internal override void OnGUI()
    {
        GUILayout.BeginArea(new Rect(10, 10, 200, 400));
        if (GUILayout.Button("Toggle Wireframe")) pressed.Add("wireframe");
        GUILayout.BeginHorizontal();
        if (GUILayout.Button("next hair")) pressed.Add("hair");
        GUILayout.Label("none");
        GUILayout.EndHorizontal();
        if (glasses && GUILayout.Button("next glasses item")) pressed.Add("glasses");
        if (GUILayout.Button("next skin")) pressed.Add("skin");
        GUILayout.EndArea();
    }
}

public class GuiTests
{
    static (Runtime rt, GuiPanel panel) Make(bool withWindow = false)
    {
        var (rt, _) = NewUi();
        var panel = new GameObject("menu").AddComponent<GuiPanel>();
        panel.withWindow = withWindow;
        rt.Frame(1 / 60f);
        return (rt, panel);
    }

    public static TheoryData<string, Vector2, Vector2, int> Presses => new()
    {
        { "press and release on the button", new(50, 30), new(60, 35), 1 },
        { "released off the button", new(50, 30), new(300, 300), 0 },
        { "pressed elsewhere, released on the button", new(300, 300), new(50, 30), 0 },
    };

    [Theory, MemberData(nameof(Presses))]
    public void ButtonIsClickedByReleaseOverItWithoutAnyBackend(string why, Vector2 press, Vector2 release, int clicks)
    {
        var (rt, panel) = Make();
        rt.MouseDown(press);
        rt.MouseUp(release);
        Assert.True(clicks == panel.clicks, why);
    }

    [Fact]
    public void ToggleFlipsOnClickAndReportsTheChange()
    {
        var (rt, panel) = Make();
        rt.Click(new(20, 125));
        Assert.True(panel.light);
        Assert.True(GUI.changed);                // set by the pass in which the toggle flipped
        rt.Frame(1 / 60f);
        Assert.False(GUI.changed);
        rt.Click(new(20, 125));
        Assert.False(panel.light);
    }

    [Fact]
    public void WindowIsDraggedByItsTitleAndHidesControlsBeneathIt()
    {
        var (rt, panel) = Make(withWindow: true);
        rt.MouseDown(new(450, 110));             // on the title bar
        rt.MouseTo(new(480, 160));
        rt.MouseUp(new(480, 160));
        Assert.Equal(new Rect(430, 150, 200, 150), panel.windowRect);

        rt.Click(new(450, 205));                 // the window's own button, relative to the moved window
        Assert.Equal(1, panel.windowClicks);

        panel.windowRect = new Rect(0, 0, 200, 150); // now covering the menu button
        rt.Frame(1 / 60f);
        rt.Click(new(50, 30));
        Assert.Equal(0, panel.clicks);
    }

    // Buttons are 27.2 px high (16 px text, padding 4 + 4) with 4 px between rows; the area starts at (10, 10).
    [Theory]
    [InlineData(false, 100, 20, "wireframe")]       // first row spans the area's width
    [InlineData(false, 20, 55, "hair")]             // second row: "next hair" is 91.2 px wide
    [InlineData(false, 150, 55, null)]              // beside it only the label
    [InlineData(false, 100, 85, "skin")]            // third row
    [InlineData(true, 100, 85, "glasses")]          // an optional row pushes the rest down
    [InlineData(true, 100, 116, "skin")]
    public void LayoutStacksRowsDownTheArea(bool glasses, float x, float y, string expected)
    {
        var (rt, _) = NewUi();
        var panel = new GameObject("viewer").AddComponent<ViewerPanel>();
        panel.glasses = glasses;
        rt.Frame(1 / 60f);
        rt.Click(new Vector2(x, y));
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, panel.pressed);
    }

    [Fact]
    public void LabelsDrawWithTheStyleColourThroughTheBackend()
    {
        var (rt, ui) = NewUi();
        var backend = new RecordingBackend();
        ui.GuiBackend = backend;
        var style = new GUIStyle(GUI.skin.label) { fontSize = 30, alignment = TextAnchor.MiddleCenter };
        style.normal.textColor = Color.yellow;
        var go = new GameObject("outline");
        go.AddComponent<LabelDrawer>().style = style;
        rt.Frame(1 / 60f);

        var text = Assert.Single(backend.calls, c => c.Kind == "text");
        Assert.Equal("Score 10", text.Text);
        Assert.Equal(Color.yellow * new Color(1, 1, 1, 0.5f), text.Color);
        // "Score 10" is 7 letters and a space: 7 × 16.5 + 9 = 124.5 px wide, 36 px high, centred in 200 x 100.
        Assert.Equal(new Vector2(100 + 37.75f, 50 + 32), text.Rect.position);
    }

    public class LabelDrawer : Behaviour
    {
        public GUIStyle style;
        protected internal override void OnGUI()
        {
            GUI.color = new Color(1, 1, 1, 0.5f);
            GUI.Label(new Rect(100, 50, 200, 100), "Score 10", style);
        }
    }
}
