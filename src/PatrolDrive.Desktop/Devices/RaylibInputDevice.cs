using System.Numerics;
using PatrolDrive.Engine.InputSystem;
using Raylib_cs;

namespace PatrolDrive.Desktop.Devices;

/// <summary>
/// Reads keyboard, mouse and the first gamepad from the raylib window into the engine's raw input. Start on the
/// pad also counts as Escape (pause and back), and the steering keys or left stick tilt the emulated
/// accelerometer, so tilt steering can be played without a phone.
/// </summary>
public sealed class RaylibInputDevice : IInputDevice
{
    const int Pad = 0;
    const float TiltFromSteer = 0.6f;

    static readonly (KeyCode code, KeyboardKey key)[] keys = BuildKeyTable();
    static readonly Dictionary<KeyboardKey, KeyCode> codeOf = keys.ToDictionary(k => k.key, k => k.code);
    static readonly (KeyCode code, GamepadButton button)[] padButtons =
    {
        (KeyCode.JoystickButton0, GamepadButton.RightFaceDown),
        (KeyCode.JoystickButton1, GamepadButton.RightFaceRight),
        (KeyCode.JoystickButton2, GamepadButton.RightFaceLeft),
        (KeyCode.JoystickButton3, GamepadButton.RightFaceUp),
        (KeyCode.JoystickButton4, GamepadButton.LeftTrigger1),
        (KeyCode.JoystickButton5, GamepadButton.RightTrigger1),
        (KeyCode.JoystickButton6, GamepadButton.MiddleLeft),
        (KeyCode.JoystickButton7, GamepadButton.MiddleRight),
        (KeyCode.JoystickButton8, GamepadButton.LeftThumb),
        (KeyCode.JoystickButton9, GamepadButton.RightThumb),
        (KeyCode.JoystickDpadUp, GamepadButton.LeftFaceUp),
        (KeyCode.JoystickDpadDown, GamepadButton.LeftFaceDown),
        (KeyCode.JoystickDpadLeft, GamepadButton.LeftFaceLeft),
        (KeyCode.JoystickDpadRight, GamepadButton.LeftFaceRight),
    };

    static (KeyCode, KeyboardKey)[] BuildKeyTable()
    {
        var list = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.RightArrow, KeyboardKey.Right), (KeyCode.LeftArrow, KeyboardKey.Left),
            (KeyCode.RightShift, KeyboardKey.RightShift), (KeyCode.LeftShift, KeyboardKey.LeftShift),
            (KeyCode.RightControl, KeyboardKey.RightControl), (KeyCode.LeftControl, KeyboardKey.LeftControl),
            (KeyCode.RightAlt, KeyboardKey.RightAlt), (KeyCode.LeftAlt, KeyboardKey.LeftAlt),
        };
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }

    public void Poll(RawInput into)
    {
        foreach (var (code, key) in keys)
            if (Raylib.IsKeyDown(key)) into.held.Add(code);
        // A quick tap can go down and up between two frames, so it is never seen held; raylib still queues the
        // press, and the key counts as held for this one frame: the game sees it go down, then up.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (codeOf.TryGetValue((KeyboardKey)k, out var tapped)) into.held.Add(tapped);
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c <= char.MaxValue) into.typed.Add((char)c);

        into.pointer = Raylib.GetMousePosition();
        into.pointerPresent = Raylib.IsCursorOnScreen();
        into.mouseDelta = Raylib.GetMouseDelta();
        into.wheel = Raylib.GetMouseWheelMove();
        into.mouseButtons[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        into.mouseButtons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        into.mouseButtons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);

        float steer = 0;
        if (into.held.Contains(KeyCode.D) || into.held.Contains(KeyCode.RightArrow)) steer += 1;
        if (into.held.Contains(KeyCode.A) || into.held.Contains(KeyCode.LeftArrow)) steer -= 1;

        if (Raylib.IsGamepadAvailable(Pad))
        {
            // Raylib's sticks point down for positive y; the engine's point up.
            into.leftStick = new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
            into.rightStick = new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightY));
            // Triggers rest at -1 and are fully pressed at +1.
            into.leftTrigger = (Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftTrigger) + 1f) * 0.5f;
            into.rightTrigger = (Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightTrigger) + 1f) * 0.5f;
            foreach (var (code, button) in padButtons)
                if (Raylib.IsGamepadButtonDown(Pad, button)) into.held.Add(code);
            if (into.held.Contains(KeyCode.JoystickButton7)) into.held.Add(KeyCode.Escape);
            if (MathF.Abs(into.leftStick.X) > 0.15f) steer = into.leftStick.X;
        }
        into.acceleration = new Vector3(Math.Clamp(steer, -1f, 1f) * TiltFromSteer, 0f, -1f);
    }
}
