using System.Reflection;

namespace PatrolDrive.Content;

/// <summary>
/// The game's version as the build stamped it on the assemblies (set once, in Directory.Build.props), e.g.
/// "0.1.0". Every place that shows or records the version reads it here.
/// </summary>
public static class GameVersion
{
    public static readonly string Text =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameVersion).Assembly.GetName().Version?.ToString(3)
        ?? "unknown";
}
