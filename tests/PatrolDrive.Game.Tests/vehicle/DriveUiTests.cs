/*
 * Checks the driving screen's controls: switching between tilt and buttons, showing the right set
 * for a car or plane, button press colours and the dimming toggle. The tests load a small scene
 * through bed, fill the component's fields in the AddComponent callback, then call its handlers
 * directly and read the result. None of them asks for a frame, so what they expect must already be
 * true after loading or after the handler returns.
 */
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Storage;
using PatrolDrive.Engine.UI;
using PatrolDrive.Game.Tests.State;
using PatrolDrive.Packages;

namespace PatrolDrive.Game.Tests.Vehicle;

public class DriveUiTests : IDisposable
{
    readonly GameBed bed = new();

    public void Dispose() => bed.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TwoSwitchesReturnToTheFirstSchemeAndStoreTheChoiceEachTime(bool startInTilt)
    {
        // The field is static, so it is set before the scene loads, and the switch then starts in
        // this scheme.
        CarDriveControls.tiltMode = startInTilt;
        changeControls cc = null;
        bed.Load(_ =>
        {
            var drive = new GameObject("DriveControls").AddComponent<CarDriveControls>();
            var tilt = new GameObject("TiltControls");
            var buttons = new GameObject("ButtonControls");
            cc = new GameObject("Switch").AddComponent<changeControls>(c => { c.controls = drive; c.tiltControls = tilt; c.butControls = buttons; });
        });
        Assert.Equal(startInTilt, cc.controlTilit);
        Assert.Equal(startInTilt, cc.tiltControls.activeSelf);
        Assert.Equal(!startInTilt, cc.butControls.activeSelf);

        var stored = new List<int>();
        for (int i = 0; i < 2; i++)
        {
            cc.ChangeControls();
            // The fallback of -1 matches neither stored value, so a choice that was not written
            // cannot pass as 0 or 1.
            stored.Add(Prefs.GetInt("Controls", -1));
            Assert.Equal(cc.controlTilit, cc.tiltControls.activeSelf);
            Assert.Equal(!cc.controlTilit, cc.butControls.activeSelf);
        }

        Assert.Equal(startInTilt, cc.controlTilit);
        // 1 stands for tilt: starting in tilt, the first switch stores 0 and the second stores 1
        // again.
        Assert.Equal(startInTilt ? new[] { 0, 1 } : new[] { 1, 0 }, stored);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheControlSetOfTheVehicleKindIsShownWhenEnabled(bool isCar)
    {
        SelectVehicle sv = null;
        bed.Load(_ =>
        {
            var car = new GameObject("CarPedals");
            var plane = new GameObject("PlaneStick");
            sv = new GameObject("Select").AddComponent<SelectVehicle>(s => { s.isCar = isCar; s.carControl = new[] { car }; s.planeControl = new[] { plane }; });
        });
        Assert.Equal(isCar, sv.carControl[0].activeSelf);
        Assert.Equal(!isCar, sv.planeControl[0].activeSelf);
    }

    [Fact]
    public void AHeldButtonShowsItsPressColourUntilReleased()
    {
        press p = null;
        var down = Color.red;
        var up = Color.gray;
        bed.Load(_ =>
        {
            var go = new GameObject("GasButton");
            var img = go.AddComponent<Image>();
            // Blue is neither of the two press colours, so finding the image grey after loading
            // shows that the component painted it.
            img.color = Color.blue;
            p = go.AddComponent<press>(b => { b.im = img; b.pressColor = down; b.unpressColor = up; });
        });
        Assert.Equal(up, p.im.color);
        p.presso();
        Assert.Equal(down, p.im.color);
        p.unpresso();
        Assert.Equal(up, p.im.color);
    }

    [Fact]
    public void TheDimmingToggleAlternatesBetweenItsOpacityAndFull()
    {
        onOffPresso t = null;
        bed.Load(_ =>
        {
            var go = new GameObject("Controls");
            var group = go.AddComponent<CanvasGroup>();
            // Starting with one at 1 makes the first click dim to 0.4 and set it to 0; the second
            // click restores both to 1.
            t = go.AddComponent<onOffPresso>(o => { o.canvaso = group; o.alphao = 0.4f; o.one = 1; });
        });
        t.Click();
        Assert.Equal((0, 0.4f), (t.one, t.canvaso.alpha));
        t.Click();
        Assert.Equal((1, 1f), (t.one, t.canvaso.alpha));
    }
}
