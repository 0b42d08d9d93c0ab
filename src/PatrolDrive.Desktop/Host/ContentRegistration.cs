using PatrolDrive.Engine.Core;

namespace PatrolDrive.Desktop.Host;

/// <summary>Registers the game's scenes and resources with a runtime.</summary>
public static class ContentRegistration
{
    public static void Register(Runtime rt) => PatrolDrive.Content.GameContent.Register(rt);
}
