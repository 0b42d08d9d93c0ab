using System.Numerics;

namespace PatrolDrive.Engine.InputSystem;

/// <summary>A touch or the mouse (the mouse is the first touch).</summary>
public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public struct Touch
{
    public int fingerId;
    /// <summary>Screen position in pixels, origin at the top-left corner.</summary>
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
}

/// <summary>What a device layer reports each frame: the raw state of keyboard, pointer and gamepad.</summary>
public interface IInputDevice
{
    void Poll(RawInput into);
}

/// <summary>Raw device state for one frame. The desktop fills it from the window; tests and scripts write it directly.</summary>
public sealed class RawInput
{
    public readonly HashSet<KeyCode> held = new();
    public Vector2 pointer;
    public bool pointerPresent = true;
    public readonly bool[] mouseButtons = new bool[3];
    public float wheel;
    public Vector2 mouseDelta;
    /// <summary>Gamepad: left stick x/y (y up positive), right stick x/y, left/right trigger 0..1.</summary>
    public Vector2 leftStick, rightStick;
    public float leftTrigger, rightTrigger;
    public Vector3 acceleration = new(0, 0, -1);
    public readonly List<Touch> extraTouches = new();
    /// <summary>Characters typed this frame (for text fields).</summary>
    public readonly List<char> typed = new();

    public void Clear()
    {
        held.Clear(); wheel = 0; mouseDelta = default; leftStick = rightStick = default;
        leftTrigger = rightTrigger = 0; Array.Clear(mouseButtons); extraTouches.Clear(); typed.Clear();
    }
}

/// <summary>
/// The input snapshot of one runtime: keys down / held / up this frame, named axes, pointer and touches, and the
/// registry of virtual axes and buttons that on-screen controls feed. Devices and the script player write into
/// <see cref="Raw"/> (or <see cref="Overlay"/>); the snapshot is taken once per frame.
/// </summary>
public sealed class InputState
{
    public IInputDevice Device { get; set; }
    /// <summary>Device state, refreshed from <see cref="Device"/> each frame when a device is set.</summary>
    public RawInput Raw { get; } = new();
    /// <summary>Keys and buttons held by scripts or tests in addition to the device.</summary>
    public readonly HashSet<KeyCode> Overlay = new();

    readonly HashSet<KeyCode> heldNow = new(), heldBefore = new(), downNow = new(), upNow = new();
    readonly Dictionary<string, float> smoothedAxes = new();
    readonly List<Touch> touches = new(4);
    bool mouseWasDown;
    Vector2 lastPointer;

    public VirtualInputRegistry Virtual { get; } = new();

    public Vector2 mousePosition => Raw.pointer;
    public Vector3 acceleration => Raw.acceleration;
    public IReadOnlyList<Touch> Touches => touches;

    internal void BeginFrame(float dt)
    {
        if (Device != null) { Raw.Clear(); Device.Poll(Raw); }
        // Copied key by key: UnionWith takes an IEnumerable and would box the set's enumerator every frame.
        heldBefore.Clear(); foreach (var k in heldNow) heldBefore.Add(k);
        heldNow.Clear();
        foreach (var k in Raw.held) heldNow.Add(k);
        foreach (var k in Overlay) heldNow.Add(k);
        for (int i = 0; i < 3; i++) if (Raw.mouseButtons[i]) heldNow.Add(KeyCode.Mouse0 + i);
        downNow.Clear(); upNow.Clear();
        foreach (var k in heldNow) if (!heldBefore.Contains(k)) downNow.Add(k);
        foreach (var k in heldBefore) if (!heldNow.Contains(k)) upNow.Add(k);

        // The mouse is the first touch.
        touches.Clear();
        bool mouseDown = heldNow.Contains(KeyCode.Mouse0);
        if (mouseDown || mouseWasDown)
        {
            var phase = mouseDown && !mouseWasDown ? TouchPhase.Began : !mouseDown ? TouchPhase.Ended
                : Raw.pointer != lastPointer ? TouchPhase.Moved : TouchPhase.Stationary;
            touches.Add(new Touch { fingerId = 0, position = Raw.pointer, deltaPosition = Raw.pointer - lastPointer, phase = phase });
        }
        touches.AddRange(Raw.extraTouches);
        mouseWasDown = mouseDown;
        lastPointer = Raw.pointer;

        StepAxis("Horizontal", RawAxis("Horizontal"), dt);
        StepAxis("Vertical", RawAxis("Vertical"), dt);
    }

    // The eased axes follow their target (keys, or the stick when it is pushed) at a fixed rate, so a tapped key
    // steers gently; a reversal starts again from zero. GetAxisRaw gives the target itself.
    void StepAxis(string name, float target, float dt)
    {
        smoothedAxes.TryGetValue(name, out var v);
        const float sensitivity = 3f, gravity = 3f;
        if (target != 0 && MathF.Sign(target) != MathF.Sign(v) && v != 0) v = 0; // snap on reversal
        float rate = target == 0 ? gravity : sensitivity;
        v = target > v ? MathF.Min(target, v + rate * dt) : MathF.Max(target, v - rate * dt);
        smoothedAxes[name] = v;
    }

    float RawAxis(string name)
    {
        float key = 0, stick = 0;
        switch (name)
        {
            case "Horizontal":
                if (GetKey(KeyCode.D) || GetKey(KeyCode.RightArrow)) key += 1;
                if (GetKey(KeyCode.A) || GetKey(KeyCode.LeftArrow)) key -= 1;
                stick = Raw.leftStick.X;
                break;
            case "Vertical":
                if (GetKey(KeyCode.W) || GetKey(KeyCode.UpArrow)) key += 1;
                if (GetKey(KeyCode.S) || GetKey(KeyCode.DownArrow)) key -= 1;
                stick = Raw.leftStick.Y;
                break;
        }
        return MathF.Abs(stick) > 0.15f ? stick : key;
    }

    public bool GetKey(KeyCode k) => heldNow.Contains(k);
    public bool GetKeyDown(KeyCode k) => downNow.Contains(k);
    public bool GetKeyUp(KeyCode k) => upNow.Contains(k);

    /// <summary>Named axes: "Horizontal", "Vertical" (eased), "Mouse X", "Mouse Y", "Mouse ScrollWheel"; a registered virtual axis wins.</summary>
    public float GetAxis(string name)
    {
        if (Virtual.TryGetAxis(name, out var v)) return v;
        return name switch
        {
            "Horizontal" or "Vertical" => smoothedAxes.GetValueOrDefault(name),
            "Mouse X" => Raw.mouseDelta.X * 0.1f + Raw.rightStick.X * 0.5f,
            "Mouse Y" => -Raw.mouseDelta.Y * 0.1f + Raw.rightStick.Y * 0.5f,
            "Mouse ScrollWheel" => Raw.wheel * 0.1f,
            _ => 0f,
        };
    }

    public bool GetMouseButton(int b) => GetKey(KeyCode.Mouse0 + b);
    public bool GetMouseButtonDown(int b) => GetKeyDown(KeyCode.Mouse0 + b);
    public bool GetMouseButtonUp(int b) => GetKeyUp(KeyCode.Mouse0 + b);

    /// <summary>A virtual button held by an on-screen control, or false.</summary>
    public bool GetButton(string name) => Virtual.GetButton(name);
}
