using System.Numerics;
using PatrolDrive.Engine.InputSystem;

namespace PatrolDrive.Desktop.Scripting;

/// <summary>
/// Puts the script's pointer on top of the real device: once a script moves the pointer it owns the pointer
/// position, and its presses add to the real mouse button.
/// </summary>
sealed class ScriptPointerDevice(IInputDevice inner) : IInputDevice
{
    public IInputDevice Inner { get; } = inner;
    public bool Owned;
    public Vector2 Position;
    public bool Pressed;
    Vector2 lastPosition;

    public void Poll(RawInput into)
    {
        Inner?.Poll(into);
        if (!Owned) return;
        into.pointerPresent = true;
        into.mouseDelta = Position - lastPosition;
        into.pointer = Position;
        if (Pressed) into.mouseButtons[0] = true;
        lastPosition = Position;
    }
}
