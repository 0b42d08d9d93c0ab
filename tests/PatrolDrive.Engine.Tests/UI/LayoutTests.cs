/*
 * Checks where UiSystem.ScreenRectOf puts elements, given their anchors, pivots, sizes, parents
 * and scales. Layout is in canvas units with y going up, and the result is in pixels with y going
 * down, so the expected values multiply by the canvas scale and subtract the top edge from the
 * screen height. The tests query the rectangles directly, without running a frame or drawing.
 */
using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.UI;
using static PatrolDrive.Engine.Tests.UI.UiKit;

namespace PatrolDrive.Engine.Tests.UI;

public class LayoutTests
{
    static Vector2 V(float x, float y) => new(x, y);

    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → screen rect at 1280x720 and at 1920x720.
    // The wider screen scales the 1280x720 layout by sqrt(1.5) (width and height ratios blended half and half).
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Rect, Rect> Cases => new()
    {
        { "centred", V(.5f, .5f), V(.5f, .5f), V(.5f, .5f), V(0, 0), V(100, 50),
            new Rect(590, 335, 100, 50), new Rect(898.7628f, 329.3814f, 122.4745f, 61.2372f) },
        { "lower-left corner", V(0, 0), V(0, 0), V(0, 0), V(10, 20), V(100, 50),
            new Rect(10, 650, 100, 50), new Rect(12.2474f, 634.2679f, 122.4745f, 61.2372f) },
        { "upper-right corner, pivot at its own corner", V(1, 1), V(1, 1), V(1, 1), V(-10, -10), V(200, 40),
            new Rect(1070, 10, 200, 40), new Rect(1662.8036f, 12.2474f, 244.9490f, 48.9898f) },
        { "stretched with margins", V(0, 0), V(1, 1), V(.5f, .5f), V(0, 0), V(-40, -20),
            new Rect(20, 10, 1240, 700), new Rect(24.4949f, 12.2474f, 1871.0102f, 695.5051f) },
        { "bar along the top", V(0, 1), V(1, 1), V(.5f, 1), V(0, 0), V(0, 60),
            new Rect(0, 0, 1280, 60), new Rect(0, 0, 1920, 73.4847f) },
        { "pivot off centre moves the box, not the anchor", V(.5f, 0), V(.5f, 0), V(0, 0), V(0, 30), V(80, 80),
            new Rect(640, 610, 80, 80), new Rect(960, 585.2781f, 97.9796f, 97.9796f) },
    };

    /// <summary>
    /// The size of a box is its anchor span plus sizeDelta: stretched over 1280 with -40 it is 1240
    /// wide. On the wide screen the scale is about 1.2247, so the centred box is 122.47 wide and
    /// starts at (1920 - 122.47) / 2 = 898.76.
    /// </summary>
    [Theory, MemberData(nameof(Cases))]
    public void ElementsSitWhereTheirAnchorsPutThemAtEveryScreenSize(string why, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, Rect at720p, Rect atWide)
    {
        var (rt, _) = NewUi(1280, 720);
        var canvas = Canvas("Canvas");
        var box = Box("box", canvas, aMin, aMax, pivot, pos, size);

        AssertRect(at720p, UiSystem.ScreenRectOf(box), why);
        // The same box is asked again with no frame in between, so a rectangle remembered from the
        // old width would fail.
        rt.ScreenWidth = 1920;
        AssertRect(atWide, UiSystem.ScreenRectOf(box), why);
    }

    [Fact]
    public void ChildrenLayOutInsideTheirParentAndFollowItsScale()
    {
        var (rt, _) = NewUi(2560, 1440); // twice the reference size: one canvas unit is two pixels
        var canvas = Canvas("Canvas");
        var panel = BoxAt("panel", canvas, 100, 100, 400, 200);
        // The anchor is the panel's lower-right corner, (500, 100). The offset puts the child's
        // own lower-right corner at (490, 110), so it covers x 440 to 490 and y 110 to 130, which
        // doubles to 100 x 40 pixels.
        var child = Box("child", panel, V(1, 0), V(1, 0), V(1, 0), V(-10, 10), V(50, 20));
        var holder = new GameObject("no rect", panel.transform); // takes its parent's rectangle
        var grandchild = Box("grandchild", holder, V(0, 0), V(1, 1), V(.5f, .5f), V(0, 0), V(0, 0));

        // panel: x 100..500, y 100..300 in canvas units; child's lower-right corner 10 units inside it.
        AssertRect(new Rect(2 * 440, 1440 - 2 * 130, 100, 40), UiSystem.ScreenRectOf(child), "child");
        AssertRect(UiSystem.ScreenRectOf(panel), UiSystem.ScreenRectOf(grandchild), "stretched through an object without a rect");
        // The local rect is measured from the pivot; with the pivot at the lower-right corner, x
        // runs from -50 to 0.
        Assert.Equal(new Rect(-50, 0, 50, 20), child.GetComponent<RectTransform>().rect);

        // The child's left edge is 340 units and its top 30 units from that pivot. Both distances
        // double, and so does its size: 50 units become 100, or 200 pixels.
        panel.transform.localScale = new Vector3(2, 2, 1); // scales about the panel's lower-left pivot
        AssertRect(new Rect(2 * (100 + 2 * 340), 1440 - 2 * (100 + 2 * 30), 200, 80), UiSystem.ScreenRectOf(child), "scaled child");
    }

    [Fact]
    public void ObjectsOutsideAnyCanvasHaveNoScreenRect()
    {
        NewUi();
        var loose = new GameObject("loose");
        loose.AddComponent<RectTransform>();
        Assert.Equal(default, UiSystem.ScreenRectOf(loose));
    }

    /// <summary>
    /// The expected values are rounded to four decimals, so each component may differ by less than
    /// 0.01 pixel.
    /// </summary>
    static void AssertRect(Rect expected, Rect actual, string why)
    {
        const float tol = 0.01f;
        bool ok = MathF.Abs(expected.x - actual.x) < tol && MathF.Abs(expected.y - actual.y) < tol
               && MathF.Abs(expected.width - actual.width) < tol && MathF.Abs(expected.height - actual.height) < tol;
        Assert.True(ok, $"{why}: expected {expected}, got {actual}");
    }
}
