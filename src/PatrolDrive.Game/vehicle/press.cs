using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.UI;

namespace PatrolDrive.Game;

/// <summary>Colours an on-screen button while it is held.</summary>
public sealed class press : Behaviour
{
    public Color pressColor = Color.white;
    public Color unpressColor = Color.white;
    public Image im;

    protected override void OnEnable()
    {
        if (im != null) im.color = unpressColor;
    }

    /// <summary>Pointer down.</summary>
    public void presso()
    {
        if (im != null) im.color = pressColor;
    }

    /// <summary>Pointer up.</summary>
    public void unpresso()
    {
        if (im != null) im.color = unpressColor;
    }
}
