/*
 * Forwards each query to the input state of whichever runtime is current, so component code needs
 * no reference to a runtime.
 */
using System.Numerics;

namespace PatrolDrive.Engine.InputSystem;

/// <summary>Static view of the current runtime's input snapshot, for component code.</summary>
public static class Input
{
    /// <summary>
    /// Looked up afresh on every query, so a change of current runtime takes effect at once; with
    /// none current, the query throws.
    /// </summary>
    static InputState S => Core.Runtime.Current.Input;
    public static bool GetKey(KeyCode k) => S.GetKey(k);
    public static bool GetKeyDown(KeyCode k) => S.GetKeyDown(k);
    public static bool GetKeyUp(KeyCode k) => S.GetKeyUp(k);
    public static float GetAxis(string name) => S.GetAxis(name);
    public static bool GetMouseButton(int b) => S.GetMouseButton(b);
    public static bool GetMouseButtonDown(int b) => S.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(int b) => S.GetMouseButtonUp(b);
    public static bool GetButton(string name) => S.GetButton(name);
    public static Vector2 mousePosition => S.mousePosition;
    public static Vector3 acceleration => S.acceleration;
    public static int touchCount => S.Touches.Count;
    /// <summary>
    /// Valid from 0 to touchCount - 1; a released mouse still counts for one frame, as Ended.
    /// </summary>
    public static Touch GetTouch(int i) => S.Touches[i];
    public static VirtualInputRegistry Virtual => S.Virtual;
}
