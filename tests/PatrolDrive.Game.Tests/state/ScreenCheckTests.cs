/*
 * Checks how ScreenCheck chooses between a wide and a narrow layout from the window's width
 * divided by its height. Each test sets the window size on the bed's runtime before loading the
 * scene, because the choice is already made when the load returns. The outcome is read from the
 * component's own fields, from two objects it switches, or from its local X.
 */
using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Game.Tests.State;

public class ScreenCheckTests : IDisposable
{
    readonly GameBed bed = new();
    public void Dispose() => bed.Dispose();

    /// <summary>
    /// The limit is 1.55 and itself counts as wide: 1550 / 1000 is not narrow, 1549 / 1000 = 1.549
    /// is.
    /// </summary>
    [Theory]
    // window size -> narrow
    [InlineData(1550, 1000, false)]
    [InlineData(1920, 1080, false)]
    [InlineData(1024, 768, true)]
    [InlineData(1549, 1000, true)]
    public void TheNarrowLayoutIsShownBelowAnAspectOf155(int width, int height, bool narrow)
    {
        bed.Rt.ScreenWidth = width; bed.Rt.ScreenHeight = height;
        GameObject wide = null, small = null; ScreenCheck check = null;
        bed.Load(_ =>
        {
            // Both start inactive, so whichever is active after loading was switched on by the
            // check.
            wide = new GameObject("wide"); wide.SetActive(false);
            small = new GameObject("narrow"); small.SetActive(false);
            check = new GameObject("check").AddComponent<ScreenCheck>(c => c.windowsLoading = new[] { wide, small });
        });

        Assert.Equal(narrow, check.square);
        Assert.Equal((!narrow, narrow), (wide.activeSelf, small.activeSelf));
        Assert.Equal((float)width / height, check.consta);
        Assert.Equal(new Vector2(width, height), check.screenSize);
    }

    [Theory]
    [InlineData(1920, 1080, 11f)]
    [InlineData(1024, 768, -4f)]
    public void WithPositionChangeTheObjectMovesSidewaysAndTheWideSpotIsEleven(int width, int height, float x)
    {
        bed.Rt.ScreenWidth = width; bed.Rt.ScreenHeight = height;
        ScreenCheck check = null;
        bed.Load(_ =>
        {
            var go = new GameObject("check");
            // Three different values show that X alone moves; posx[0] goes in as 50 and must read
            // 11 afterwards, on the narrow window too.
            go.transform.localPosition = new Vector3(2f, 3f, 4f);
            check = go.AddComponent<ScreenCheck>(c => { c.positoChange = true; c.posx = new[] { 50f, -4f }; });
        });

        Assert.Equal(new Vector3(x, 3f, 4f), check.transform.localPosition);
        Assert.Equal(11f, check.posx[0]);
    }

    [Fact]
    public void ANarrowScreenOnceSeenStaysNarrow()
    {
        bed.Rt.ScreenWidth = 1024; bed.Rt.ScreenHeight = 768;
        ScreenCheck check = null;
        bed.Load(_ => check = new GameObject("check").AddComponent<ScreenCheck>(c => { c.positoChange = true; c.posx = new[] { 0f, -4f }; }));

        bed.Rt.ScreenWidth = 1920; bed.Rt.ScreenHeight = 1080;
        // The window is now about 1.78, yet switching the component off and on must leave square
        // set and X at posx[1].
        check.enabled = false;
        check.enabled = true;

        Assert.True(check.square);
        Assert.Equal(-4f, check.transform.localPosition.X);
    }
}
