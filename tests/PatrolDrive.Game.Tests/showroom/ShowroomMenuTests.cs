/*
 * Exercises the showroom menu through whole frames: swapping cars behind a fade, the help window,
 * the sliding button column and the getInput signal. Each test loads a menu in its own
 * ShowroomBed, then clicks its rectangles, calls its methods or sets its fields, and runs frames
 * before looking at the result. Distances and frame counts go together, since a slide needs enough
 * frames to finish before a button in it can be clicked.
 */
using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Game.Tests.Showroom;

public class ShowroomMenuTests : IDisposable
{
    readonly ShowroomBed bed = new();
    public void Dispose() => bed.Dispose();

    /// <summary>
    /// One frame has already run when this returns, so the first car exists and the rectangles are
    /// laid out. With twice set, the menu runs its GUI code two times per pass.
    /// </summary>
    static menu Load(ShowroomBed bed, int templates = 1, bool twice = false, Action<menu> set = null)
        => twice ? bed.Load<TwiceDrawnMenu>(templates, m => set?.Invoke(m)) : bed.Load<menu>(templates, set);

    /// <summary>
    /// Both rows need 30 fade steps: 30 frames with one step each, or 15 frames with two.
    /// </summary>
    [Theory]
    [InlineData(false, 30)]
    [InlineData(true, 15)]
    public void TheFadeAdvancesOncePerGuiPassSoTwoPassesAFrameSwapTheCarInHalfTheFrames(bool twice, int framesToSwap)
    {
        var m = Load(bed, templates: 2, twice);
        var first = m.car;
        m.RequestChange();
        bed.Frames(1);
        // One pass adds a frame's time × fadeSpeed; a second pass in the same frame adds it again.
        float step = ShowroomBed.Dt * m.fadeSpeed;
        Assert.Equal(twice ? step + step : step, m.alpha, 6);
        // Together with the frame above this stops one frame short of the swap, so the old car
        // must still be there; the single frame that follows has to bring the new one.
        bed.Frames(framesToSwap - 2);
        Assert.Same(first, m.car);
        Assert.Equal(1, m.direction);
        bed.Frames(1);
        Assert.NotSame(first, m.car);
        Assert.Equal(1, m.currentCar);
        Assert.Equal(-1, m.direction);
        // Then it fades back in as fast as it faded out, and stays clear.
        bed.Frames(framesToSwap + 2);
        Assert.Equal(0f, m.alpha);
        Assert.Equal(1, m.currentCar);
    }

    /// <summary>
    /// A single template wraps onto itself, so the index stays 0 but a fresh copy still replaces
    /// the old one. Three templates give 1, 2 and then 0 again.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0, 0, 0 })]
    [InlineData(3, new[] { 1, 2, 0 })]
    public void ChangingTheCarShowsTheNextTemplateWrappingRoundAndClearsWhatIsTaggedRespawn(int templates, int[] shown)
    {
        var m = Load(bed, templates);
        Assert.Equal("Car0(Clone)", m.car.name);
        Assert.Equal(Vector3.Zero with { Y = 0.75f }, m.car.transform.position);
        foreach (int expected in shown)
        {
            var before = m.car;
            var debris = new GameObject("skid") { tag = "Respawn" };
            m.ChangeCar();
            bed.Frames(1);
            // The variable still holds a reference, so this relies on the engine's own ==
            // operator, which reports a destroyed object as null. Assert.Null would look at the
            // reference and fail.
            Assert.True(before == null, "the car shown before is taken away");
            Assert.True(debris == null, "what is tagged Respawn goes with it");
            Assert.Equal(expected, m.currentCar);
            Assert.Equal($"Car{expected}(Clone)", m.car.name);
            Assert.Equal(new Vector3(10 * expected, 0.75f, 0), m.car.transform.position);
        }
        // After three changes exactly one copy may be left among the root objects; the templates
        // do not carry the "(Clone)" ending.
        Assert.Single(bed.Rt.ActiveScene.GetRootGameObjects(), g => g.name.EndsWith("(Clone)"));
    }

    [Fact]
    public void AtItsFirstFrameTheMenuTakesAwayThePlayerStandInAndGivesTheOrbitCameraTheFirstTemplate()
    {
        GameObject standIn = null;
        var m = bed.Load<menu>(2, more: _ => standIn = new GameObject("stand-in") { tag = "Player" });
        Assert.True(standIn == null);
        // The camera is aimed at the template's transform, not at the copy in m.car, so its target
        // outlives each car change.
        Assert.Same(m.carPrefabs[0].transform, m.GetComponent<cameraControl>().target);
        Assert.Equal(new Rect(20, 25, 100, 30), m.menuRect);
        Assert.Equal(new Rect(-30, 165, 100, 30), m.closeRect);
        Assert.Equal(new Rect(1280 / 2f - 50, 720 + 30, 100, 30), m.changeRect);
    }

    [Fact]
    public void ClosingTheHelpWindowStopsItsReCentring()
    {
        var m = Load(bed);
        // The centre is (1280 - 300) / 2 = 490 and (720 - 200) / 2 = 260; on the 1000 × 600 screen
        // below it becomes (350, 200).
        Assert.Equal(new Rect(490, 260, 300, 200), m.windowRect);
        bed.Rt.ScreenWidth = 1000; bed.Rt.ScreenHeight = 600;
        bed.Frames(1);
        Assert.Equal(new Rect(350, 200, 300, 200), m.windowRect);

        // The close button sits in the window's lower right corner, twice the size of its picture.
        m.closeTexture = new Texture2D(16, 16);
        // The 16 px picture makes a 32 px button that starts 48 px in from the corner, so adding
        // 16 hits its middle at (618, 368).
        bed.Click(new Vector2(350 + 300 - 48 + 16, 200 + 200 - 48 + 16));
        Assert.True(m.closeWindow);
        bed.Rt.ScreenWidth = 1280; bed.Rt.ScreenHeight = 720;
        bed.Frames(2);
        Assert.Equal(new Rect(350, 200, 300, 200), m.windowRect);

        m.ToggleHelp();
        bed.Frames(1);
        Assert.Equal(new Rect(490, 260, 300, 200), m.windowRect);
    }

    [Fact]
    public void TheHelpWindowFollowsADragOnItsTitleAndIsCentredAgainOnceLetGo()
    {
        var m = Load(bed);
        var raw = bed.Rt.Input.Raw;
        // The pointer rests on the title for a frame before the press, 10 px below the window's
        // top edge at 260. Moving it by (-100, -100) must carry the window from (490, 260) to
        // (390, 160).
        raw.pointer = new(640, 270);
        bed.Frames(1);
        raw.mouseButtons[0] = true;
        bed.Frames(1);
        raw.pointer = new(540, 170);
        bed.Frames(2);
        Assert.Equal(new Rect(390, 160, 300, 200), m.windowRect);
        raw.mouseButtons[0] = false;
        bed.Frames(2);
        Assert.Equal(new Rect(490, 260, 300, 200), m.windowRect);
    }

    [Fact]
    public void TheColumnSlidesOutWithTheChangeButtonAndBackAgain()
    {
        // At 600 px a second the column moves 10 px a frame, so the 240 px between 20 and -220
        // take 24 frames and the 30 frames below are enough.
        var m = Load(bed, set: x => { x.scrollSpeed = 600f; x.xPosLeft = -220f; x.xPosRight = 20f; });
        bed.Click(m.menuRect);
        Assert.True(m.menuEnable);
        bed.Frames(30);
        Assert.Equal(-220f, m.menuRect.x);
        Assert.Equal(20f, m.lightRect.x);
        Assert.All(new[] { m.gateRightRect, m.gateLeftRect, m.carMenuRect, m.closeRect }, r => Assert.Equal(m.lightRect.x, r.x));
        Assert.Equal(720 - 30, m.changeRect.y);

        // The change button follows the screen width even while shown: 1000 / 2 - 50 = 450.
        bed.Rt.ScreenWidth = 1000;
        bed.Frames(1);
        Assert.Equal(450f, m.changeRect.x);

        bed.Click(m.closeRect);
        Assert.False(m.menuEnable);
        bed.Frames(30);
        Assert.Equal(20f, m.menuRect.x);
        Assert.Equal(-220f, m.lightRect.x);
        Assert.Equal(720 + 30, m.changeRect.y);
    }

    /// <summary>
    /// On a loaded machine a frame can take a third of a second: the column, the change button and the palette
    /// must still stop on their spots (a step of 200 px once carried the column 160 px past its place, and the
    /// clicks aimed at its switches missed).
    /// </summary>
    [Fact]
    public void OnSlowFramesTheColumnAndThePaletteStopOnTheirSpots()
    {
        colorpicker p = null;
        var m = bed.Load<menu>(1, x => { x.scrollSpeed = 600f; x.xPosLeft = -220f; x.xPosRight = 20f; },
            _ => p = new GameObject("ColorPicker").AddComponent<colorpicker>());
        m.menuEnable = true;
        m.carMenu = true;
        const float slowFrame = 1f / 3f;
        // One slow frame moves the column 200 px on a way of 240 and the palette 400 px on a way
        // of 350, so both would overshoot unless the last step is cut short.
        for (int i = 0; i < 3; i++) bed.Rt.Frame(slowFrame);
        // If the clock capped long frames, the steps would be small and the checks below would
        // prove nothing, so the frame length is checked first.
        Assert.True(bed.Rt.Clock.deltaTime > 0.3f, $"the frames were {bed.Rt.Clock.deltaTime:0.###} s long, not slow ones");
        Assert.Equal((-220f, 20f, 720f - 30f), (m.menuRect.x, m.lightRect.x, m.changeRect.y));
        Assert.Equal(colorpicker.ShownX, p.rectX);

        m.menuEnable = false;
        m.carMenu = false;
        for (int i = 0; i < 3; i++) bed.Rt.Frame(slowFrame);
        Assert.Equal((20f, -220f, 720f + 30f), (m.menuRect.x, m.lightRect.x, m.changeRect.y));
        Assert.Equal(colorpicker.HiddenX, p.rectX);
    }

    [Fact]
    public void GetInputIsSetForTheGuiPassInWhichAControlChangedOnly()
    {
        var m = Load(bed, set: x => { x.scrollSpeed = 600f; x.xPosLeft = -220f; });
        bed.Click(m.menuRect);
        // The column has to come to rest first, because the pointer is aimed at a rectangle that
        // moves with it.
        bed.Frames(30);
        var raw = bed.Rt.Input.Raw;
        raw.pointer = m.gateLeftRect.center;
        bed.Frames(1);
        raw.mouseButtons[0] = true;
        bed.Frames(1);
        // A toggle changes on release, not on press, so the frame with the button held down must
        // not report a change.
        Assert.False(m.getInput);
        raw.mouseButtons[0] = false;
        bed.Frames(1);
        Assert.True(m.leftOpen);
        Assert.True(m.getInput);
        bed.Frames(1);
        Assert.False(m.getInput);

        // A key works the switch between passes; the next pass reports it the same way.
        m.ToggleLight();
        Assert.False(m.getInput);
        bed.Frames(1);
        Assert.True(m.getInput);
        bed.Frames(1);
        Assert.False(m.getInput);
    }

    [Fact]
    public void TheCarMenuButtonFlipsTheColourPickersSwitch()
    {
        // The button sits in the sliding column, so the menu is opened and given time to arrive
        // before the two clicks, the second of which undoes the first.
        var m = Load(bed, set: x => { x.scrollSpeed = 600f; x.xPosLeft = -220f; });
        bed.Click(m.menuRect);
        bed.Frames(30);
        bed.Click(m.carMenuRect);
        Assert.True(m.carMenu);
        bed.Click(m.carMenuRect);
        Assert.False(m.carMenu);
    }
}
