using PatrolDrive.Engine.Core;

namespace PatrolDrive.Packages;

/// <summary>An on-screen hover button: while held it writes <see cref="value"/> into the vehicle's button slot <see cref="id"/>.</summary>
public sealed class HoverControllButtons : Behaviour
{
    public HoverController hovercar;
    public int value = 1;
    public int id;

    public void Jump() { if (hovercar != null) hovercar.jump(); }
    public void on() { if (hovercar != null && (uint)id < (uint)hovercar.ctrl.Length) hovercar.ctrl[id] = value; }
    public void off() { if (hovercar != null && (uint)id < (uint)hovercar.ctrl.Length) hovercar.ctrl[id] = 0f; }
}
