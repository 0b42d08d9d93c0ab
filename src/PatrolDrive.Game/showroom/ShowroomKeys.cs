using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.InputSystem;
using PatrolDrive.Engine.UI;

namespace PatrolDrive.Game;

/// <summary>
/// The showroom on a keyboard or a pad, beside the mouse: the keys work the car menu's switches as its buttons
/// do (M the column, C or Right the next car, L the lamp, G and H the gates, P the colour picker, K the next colour
/// from its palette, F1 the help window); A/D, W/S and Q/E (or the pad's left stick, and the right stick up and
/// down) turn and zoom the orbit camera; Escape (the pad's Start) or the "back" button goes back to the game's
/// menu. Draws the key hint along the top of the screen.
/// </summary>
public sealed class ShowroomKeys : Behaviour
{
    public menu garageMenu;
    public cameraControl orbit;
    /// <summary>The palette panel: while it is out, K (the pad's A) steps the car through its full colours.</summary>
    public colorpicker picker;
    /// <summary>How many colours K steps through along the palette's middle row.</summary>
    public int paletteSteps = 10;
    /// <summary>The game's menu scene, loaded by Escape and the back button.</summary>
    public int backScene = 1;
    /// <summary>Orbit speeds for keys and sticks: degrees and metres per second at full deflection.</summary>
    public float turnSpeed = 90f, zoomSpeed = 4f, minDistance = 3f, maxDistance = 14f;
    public string hint = "", backLabel = "back";

    public KeyCode padNextCar = KeyCode.JoystickButton5, padNextCarLeft = KeyCode.JoystickButton4, padMenu = KeyCode.JoystickButton3,
        padLight = KeyCode.JoystickButton2, padPicker = KeyCode.JoystickButton1, padHelp = KeyCode.JoystickButton6, padBack = KeyCode.JoystickButton7,
        padColour = KeyCode.JoystickButton0;

    [NonCloned] bool leaving;
    [NonCloned] int paletteStep = -1;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(padBack)) { Back(); return; }
        if (garageMenu != null)
        {
            if (Input.GetKeyDown(KeyCode.M) || Input.GetKeyDown(padMenu)) garageMenu.ToggleMenu();
            if (Input.GetKeyDown(KeyCode.C) || Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(padNextCar) || Input.GetKeyDown(padNextCarLeft))
                garageMenu.RequestChange();
            if (Input.GetKeyDown(KeyCode.L) || Input.GetKeyDown(padLight)) garageMenu.ToggleLight();
            if (Input.GetKeyDown(KeyCode.G) || Input.GetKeyDown(KeyCode.JoystickDpadLeft)) garageMenu.ToggleLeftGate();
            if (Input.GetKeyDown(KeyCode.H) || Input.GetKeyDown(KeyCode.JoystickDpadRight)) garageMenu.ToggleRightGate();
            if (Input.GetKeyDown(KeyCode.P) || Input.GetKeyDown(padPicker)) garageMenu.ToggleCarMenu();
            if (Input.GetKeyDown(KeyCode.F1) || Input.GetKeyDown(padHelp)) garageMenu.ToggleHelp();
            if ((Input.GetKeyDown(KeyCode.K) || Input.GetKeyDown(padColour)) && garageMenu.carMenu) NextColour();
        }
        if (orbit != null) Orbit(Time.deltaTime);
    }

    void Orbit(float dt)
    {
        var raw = Runtime.Current.Input.Raw;
        float turn = Axis(KeyCode.D, KeyCode.A) + Deadzone(raw.leftStick.X);
        float tilt = Axis(KeyCode.W, KeyCode.S) + Deadzone(raw.leftStick.Y);
        float zoom = Axis(KeyCode.E, KeyCode.Q) - Deadzone(raw.rightStick.Y);
        // The wanted angles move; the camera's own smoothing carries the view after them.
        orbit.x += turn * turnSpeed * dt;
        orbit.y = Math.Clamp(orbit.y + tilt * turnSpeed * dt, orbit.minValueY, orbit.maxValueY);
        if (zoom != 0f) orbit.distance = Math.Clamp(orbit.distance + zoom * zoomSpeed * dt, minDistance, maxDistance);
    }

    /// <summary>
    /// The next of <see cref="paletteSteps"/> colours across the palette's middle row (its full colours, then its
    /// greys) into the picker's material, for a player without a pointer.
    /// </summary>
    public void NextColour()
    {
        var colours = picker != null ? picker.colors : null;
        if (colours == null || picker.changedMaterial == null || paletteSteps < 1) return;
        paletteStep = (paletteStep + 1) % paletteSteps;
        int x = (int)((paletteStep + 0.5f) * colours.width / paletteSteps);
        picker.changedMaterial.SetColor("_Color", colours.GetPixel(x, colours.height / 2));
    }

    static float Axis(KeyCode plus, KeyCode minus) => (Input.GetKey(plus) ? 1f : 0f) - (Input.GetKey(minus) ? 1f : 0f);

    static float Deadzone(float v) => MathF.Abs(v) > 0.2f ? v : 0f;

    /// <summary>Leaves for the game's menu (once, however many ways ask in a frame).</summary>
    public void Back()
    {
        if (leaving) return;
        leaving = true;
        SceneManager.LoadScene(backScene);
    }

    protected override void OnGUI()
    {
        float w = Screen.width;
        if (GUI.Button(new Rect(w - 120, 25, 100, 30), backLabel)) Back();
        if (!string.IsNullOrEmpty(hint)) GUI.Label(new Rect(w / 2f - 420, 2, 840, 40), hint, HintStyle);
    }

    [NonCloned] GUIStyle hintStyle;
    GUIStyle HintStyle => hintStyle ??= new GUIStyle(GUI.skin.label) { alignment = TextAnchor.UpperCenter, fontSize = 13, wordWrap = false };
}
