using PatrolDrive.Content;
using PatrolDrive.Content.Showroom;
using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.InputSystem;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Testing;

namespace PatrolDrive.Game.Tests.Content;

/// <summary>Scene 10 built headless and played with the keyboard and the pad, as a player without a mouse would.</summary>
public class ShowroomSceneTests
{
    static void Press(ContentBed bed, KeyCode key)
    {
        bed.Rt.Input.Overlay.Add(key);
        bed.Frames(1);
        bed.Rt.Input.Overlay.Remove(key);
        bed.Frames(1);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("zh_CN.UTF-8")]
    public void TheShowroomRunsSecondsWithoutAProblemAndItsKeysWorkTheMenu(string locale)
    {
        using var bed = new ContentBed(locale);
        bed.Rt.LoadSceneNow(ShowroomScene.BuildIndex);
        Assert.Equal(ShowroomScene.Name, bed.Rt.ActiveScene.name);
        bed.Frames(240);
        var m = bed.Find("ShowroomCamera").GetComponent<menu>();
        Assert.Equal(11, m.carPrefabs.Length);
        Assert.Equal("ShowCar0(Clone)", m.car.name);
        var left = bed.Find("LeftGate").GetComponent<gate>();
        var right = bed.Find("RightGate").GetComponent<gate>();
        var street = bed.Find("StreetLight").GetComponent<street>();
        Assert.Equal(0f, left.lightIntencity + right.lightIntencity);
        Assert.Equal(200f, street.lowPass);
        Assert.Equal(0f, street.mainLight.intensity);

        // H rolls the right gate up: its light comes in, the street gets louder, the motor runs only while it rolls.
        Press(bed, KeyCode.H);
        bed.Frames(30);
        Assert.InRange(right.lightIntencity, 0.05f, 0.95f);
        Assert.True(right.gateAudio.isPlaying);
        Assert.False(left.gateAudio.isPlaying);
        bed.Frames(150);
        Assert.Equal(1f, right.lightIntencity);
        Assert.Equal(0f, left.lightIntencity);
        Assert.False(right.gateAudio.isPlaying);
        Assert.Equal(5000f, street.lowPass);
        Assert.Equal(2f, street.mainLight.intensity, 4);
        Assert.True(street.streetMixer.GetFloat(AudioMixer.LowPass, out float cutoff) && cutoff == 5000f);
        // G brings the left one up too, and H takes the right one down again.
        Press(bed, KeyCode.G);
        Press(bed, KeyCode.H);
        bed.Frames(180);
        Assert.Equal((1f, 0f), (left.lightIntencity, right.lightIntencity));

        // L puts the lamp out and its glass goes dark.
        var lampLight = bed.Find("Lamp/LampLight");
        Assert.True(lampLight.activeSelf);
        Press(bed, KeyCode.L);
        bed.Frames(1);
        Assert.False(lampLight.activeSelf);
        Assert.Equal("showroom-lamp-glass-dark", bed.Find("Lamp/Glass").GetComponent<MeshRenderer>().sharedMaterial.name);

        // The pad's right shoulder, then C: the next car each time, after the fade.
        Press(bed, KeyCode.JoystickButton5);
        bed.Frames(60);
        Assert.Equal("ShowCar1(Clone)", m.car.name);
        Press(bed, KeyCode.C);
        bed.Frames(60);
        Assert.Equal("ShowCar2(Clone)", m.car.name);
        Assert.Equal(0f, m.alpha);

        // P slides the colour picker in; it paints the shown car's own material, not the garage's.
        Press(bed, KeyCode.P);
        bed.Frames(60);
        var picker = bed.Find("ColorPicker").GetComponent<colorpicker>();
        Assert.True(picker.rectX >= 50f);
        var paint = m.car.transform.Find("Car/Body").GetComponent<MeshRenderer>().sharedMaterial;
        Assert.Same(paint, picker.changedMaterial);
        Assert.Equal("showroom-paint2", paint.name);
        // Without a pointer, K and the pad's A step the paint through the palette's colours.
        Assert.Equal(Color.white, paint.color);
        Press(bed, KeyCode.K);
        var firstColour = paint.color;
        Press(bed, KeyCode.JoystickButton0);
        Assert.NotEqual(Color.white, firstColour);
        Assert.NotEqual(firstColour, paint.color);
        // The garage's car 2 keeps its own paint.
        var garageCar = PatrolDrive.Content.Scenes.ShowroomCar.Build("GarageCar2", 2, new System.Numerics.Vector3(50, 0, 0), 0f);
        Assert.Equal(Color.white, garageCar.transform.Find("Body").GetComponent<MeshRenderer>().sharedMaterial.color);

        // The pad's left stick turns the view; M brings the column out; Escape leaves for the game's menu.
        var orbit = bed.Find("ShowroomCamera").GetComponent<cameraControl>();
        float yaw = orbit.x;
        bed.Rt.Input.Raw.leftStick = new System.Numerics.Vector2(1f, 0f);
        bed.Frames(30);
        bed.Rt.Input.Raw.leftStick = default;
        Assert.Equal(yaw + 45f, orbit.x, 1);
        Press(bed, KeyCode.M);
        Assert.True(m.menuEnable);
        Assert.Empty(bed.Problems);
        bed.Rt.Input.Overlay.Add(KeyCode.Escape);
        bed.RunUntilScene(GameContent.Menu);
    }

    [Fact]
    public void TheShowroomsFramesAllocateNothingWhileAGateRollsAndTheFadeRuns()
    {
        using var bed = new ContentBed();
        bed.Rt.LoadSceneNow(ShowroomScene.BuildIndex);
        bed.Frames(20);
        Press(bed, KeyCode.M);
        Press(bed, KeyCode.G);
        Press(bed, KeyCode.C);
        long allocated = Allocations.During(() => bed.Frames(20));
        var m = bed.Find("ShowroomCamera").GetComponent<menu>();
        Assert.True(m.alpha > 0f && bed.Find("LeftGate").GetComponent<gate>().lightIntencity > 0f);
        Assert.True(allocated == 0, $"20 frames of the showroom allocated {allocated} bytes");
    }
}
