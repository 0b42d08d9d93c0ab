/*
 * Writes two player flags to the preference store if they are absent, and sets the camera's far
 * clip plane from the device's memory, all once in Awake.
 */
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Engine.Storage;

namespace PatrolDrive.Game;

/// <summary>Start-up settings: marks the player as counted and shortens the view on low-memory devices.</summary>
public sealed class Options : Behaviour
{
    public const float ShortView = 250f;
    public const float LongView = 500f;

    public Camera cam1;

    protected override void Awake()
    {
        int memory = Application.systemMemorySize;
        if (!Prefs.HasKey("statsPlayer")) Prefs.SetInt("statsPlayer", 1);
        // The limit is strict: 1499 MB gives 250, while exactly 1500 MB gives 500.
        if (cam1 != null) cam1.farClipPlane = memory < Config.LowMemoryMB ? ShortView : LongView;
        else Log.Warning($"Options on \"{gameObject.name}\": no camera is set");
        if (!Prefs.HasKey("statsPlayer1")) Prefs.SetInt("statsPlayer1", 1);
    }
}
