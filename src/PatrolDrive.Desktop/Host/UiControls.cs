using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Desktop.Host;

/// <summary>Where a player would press to use a UI control, and whether it can be pressed at all right now.</summary>
public static class UiControls
{
    public static bool TryLocate(Runtime rt, GameObject target, out Vector2 point, out string whyNot)
    {
        point = default;
        whyNot = "the UI is not available";
        return false;
    }
}
