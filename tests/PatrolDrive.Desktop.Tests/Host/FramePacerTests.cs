using PatrolDrive.Desktop.Host;

namespace PatrolDrive.Desktop.Tests.Host;

public class FramePacerTests
{
    [Fact]
    public void AFrameAfterStartingOverIsNotHeldForTheRestOfItsSlot()
    {
        // One frame a minute: a wait that was not skipped would last most of that minute.
        var pacer = new FramePacer(1.0 / 60.0);
        pacer.StartOver();
        Assert.Equal(0, pacer.WaitForNextFrame());
        // The slot that began with that frame has barely started; a load now starts over again at once.
        pacer.StartOver();
        Assert.Equal(0, pacer.WaitForNextFrame());
    }
}
