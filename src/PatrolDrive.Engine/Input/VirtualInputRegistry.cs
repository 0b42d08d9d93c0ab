namespace PatrolDrive.Engine.InputSystem;

/// <summary>
/// Virtual axes and buttons that on-screen controls register by name, feed while they are pressed, and remove
/// when they go away. A registered axis overrides the device axis of the same name.
/// </summary>
public sealed class VirtualInputRegistry
{
    readonly Dictionary<string, float> axes = new();
    readonly Dictionary<string, bool> buttons = new();

    public bool AxisExists(string name) => axes.ContainsKey(name);
    public bool ButtonExists(string name) => buttons.ContainsKey(name);

    public void RegisterAxis(string name)
    {
        if (!axes.TryAdd(name, 0f)) Core.Log.Warning($"virtual axis \"{name}\" is already registered");
    }

    public void RegisterButton(string name)
    {
        if (!buttons.TryAdd(name, false)) Core.Log.Warning($"virtual button \"{name}\" is already registered");
    }

    public void UnRegisterAxis(string name) => axes.Remove(name);
    public void UnRegisterButton(string name) => buttons.Remove(name);

    public void SetAxis(string name, float value) { if (axes.ContainsKey(name)) axes[name] = Math.Clamp(value, -1f, 1f); }
    public void SetButton(string name, bool held) { if (buttons.ContainsKey(name)) buttons[name] = held; }

    public bool TryGetAxis(string name, out float value) => axes.TryGetValue(name, out value);
    public bool GetButton(string name) => buttons.TryGetValue(name, out var b) && b;
}
