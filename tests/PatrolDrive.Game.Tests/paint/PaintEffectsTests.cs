/*
 * Tests two small pieces of the paint user interface on a bare game bed: the pulsing hint beside
 * the paint button, and the swatch that flips its colour. The hint tests build their scene through
 * one helper, then step frames and read the hint's alpha, direction and visibility. The only state
 * carried between scenes is the stored click flag, which has to outlive a simulated restart.
 */
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Storage;
using PatrolDrive.Engine.UI;
using PatrolDrive.Game.Tests.State;

namespace PatrolDrive.Game.Tests.Paint;

public class PaintEffectsTests : IDisposable
{
    readonly GameBed bed = new();
    public void Dispose() => bed.Dispose();

    /// <summary>
    /// Loads a fresh scene with one hint at alpha 0 and returns it. A null button gets a new active
    /// one, so the hint starts out visible.
    /// </summary>
    AnimaPaint Hint(GameObject button)
    {
        AnimaPaint hint = null;
        bed.Load(_ =>
        {
            var go = new GameObject("Hint");
            var img = go.AddComponent<Image>();
            hint = go.AddComponent<AnimaPaint>(a => { a.img = img; a.paint = button ?? new GameObject("PaintButton"); a.speedClick = 3f; a.colr = new Color(1, 1, 1, 0); });
        });
        return hint;
    }

    [Fact]
    public void TheHintPulsesUntilThePaintScreenWasOpenedOnceAlsoAfterARestart()
    {
        var hint = Hint(null);
        bed.Frames(12);                                  // 0.2 s at 3 a second: up past 0.5
        Assert.True(hint.gameObject.activeSelf, "the hint shows");
        Assert.True(hint.up, $"still rising at {hint.colr.a}");
        // At 0.05 a frame, alpha passes 1 after about 20 frames and has fallen to roughly 0.8 by
        // the 24th.
        bed.Frames(12);                                  // past 1: it turns
        Assert.False(hint.up);
        Assert.InRange(hint.colr.a, 0.7f, 1f);          // falling again since it passed 1

        // The flag is written before the restart, so the second hint can know of it only from
        // storage.
        Prefs.SetInt(AnimaPaint.ClickedKey, 1);
        bed.NewProcess();
        var again = Hint(null);
        bed.Frames(1);
        Assert.False(again.gameObject.activeSelf);
    }

    [Fact]
    public void TheHintShowsOnlyWhileThePaintButtonDoes()
    {
        var hint = Hint(null);
        hint.paint.SetActive(false);
        bed.Frames(1);
        Assert.False(hint.img.enabled);
        hint.paint.SetActive(true);
        bed.Frames(1);
        Assert.True(hint.img.enabled);
    }

    [Theory]
    [InlineData(0.2f, 0.4f, 0.6f, 0.2f, 0.4f, 0.6f, true)]   // the toggle colour → white → the toggle colour
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, true)]             // white → the toggle colour → white
    [InlineData(0.9f, 0.1f, 0.1f, 1f, 1f, 1f, false)]      // another colour → the toggle colour → white: not back
    public void ChangeColourTwiceReturnsOnlyFromTheToggleColourOrWhite(float r, float g, float b, float r2, float g2, float b2, bool back)
    {
        bed.Load(_ => { });
        var go = new GameObject("Swatch");
        var img = go.AddComponent<Image>();
        img.color = new Color(r, g, b);
        var change = go.AddComponent<ChangeColorOnEnter>(c => c.col = new Color(0.2f, 0.4f, 0.6f));
        // The first call turns any colour but the toggle colour into the toggle colour, and the
        // second turns that into white. So red ends white, while white and the toggle colour
        // return to themselves.
        change.changecolor();
        change.changecolor();
        Assert.Equal(back, img.color == new Color(r, g, b));
        if (!back) Assert.Equal(new Color(r2, g2, b2), img.color);
    }
}
