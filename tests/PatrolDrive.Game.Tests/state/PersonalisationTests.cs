/*
 * Checks when the Personalisation notice is shown and when the next screen takes its place. Two
 * values decide: the stored string "person", which lasts across runs, and the static
 * Config.personSkip, which lasts for one run. Pressing continue sets both.
 */
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Storage;

namespace PatrolDrive.Game.Tests.State;

public class PersonalisationTests : IDisposable
{
    readonly GameBed bed = new();
    public void Dispose() => bed.Dispose();

    (Personalisation notice, GameObject thisScreen, GameObject nextScreen) StartNotice()
    {
        Personalisation p = null; GameObject a = null, b = null;
        bed.Load(_ =>
        {
            a = new GameObject("Notice");
            b = new GameObject("Next");
            b.SetActive(false);
            p = new GameObject("Personalisation").AddComponent<Personalisation>(c => { c.thisScreen = a; c.nextScreen = b; });
        });
        return (p, a, b);
    }

    [Fact]
    public void TheNoticeIsShownUntilContinueIsPressedAndThenSkippedInLaterRuns()
    {
        var (notice, thisScreen, nextScreen) = StartNotice();
        // Starting on an empty store already writes "1", before anything is pressed.
        Assert.Equal("1", Prefs.GetString("person", ""));
        Assert.True(thisScreen.activeSelf);
        Assert.False(nextScreen.activeSelf);

        notice.continueClick();
        Assert.Equal("0", Prefs.GetString("person", ""));
        Assert.False(thisScreen.activeSelf);
        Assert.True(nextScreen.activeSelf);
        Assert.True(Config.personSkip);

        bed.NewProcess();
        // The static is back to false, so the skip that follows rests on the stored "0" alone and
        // sets personSkip again.
        Assert.False(Config.personSkip);
        var (_, again, next) = StartNotice();
        Assert.False(again.activeSelf);
        Assert.True(next.activeSelf);
        Assert.True(Config.personSkip);
    }

    [Fact]
    public void OncePassedInThisRunTheNoticeIsSkippedEvenIfTheStoreSaysOtherwise()
    {
        // The store asks for the notice here, so the skip shows that the static wins over it.
        Prefs.SetString("person", "1");
        Config.personSkip = true;
        var (_, thisScreen, nextScreen) = StartNotice();
        Assert.False(thisScreen.activeSelf);
        Assert.True(nextScreen.activeSelf);
    }
}
