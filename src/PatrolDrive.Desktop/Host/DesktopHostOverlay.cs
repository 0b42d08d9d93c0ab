using PatrolDrive.Engine.Core;

namespace PatrolDrive.Desktop.Host;

/// <summary>Ticks the desktop host on unscaled time and draws its video, pages and toasts over the game.</summary>
public sealed class DesktopHostOverlay : Behaviour
{
    public DesktopHost host;

    protected override void Update() => host?.Tick(Time.unscaledDeltaTime);
}
