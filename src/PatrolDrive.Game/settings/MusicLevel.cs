using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Game;

/// <summary>
/// Keeps a music source at the level its scene gave it times the player's music volume
/// (<see cref="PlayerSettings.MusicVolume"/>), following the setting as it changes.
/// </summary>
public sealed class MusicLevel : Behaviour
{
    public AudioSource source;
    /// <summary>The source's volume at full music volume; taken from the source when it wakes unless set.</summary>
    public float level = -1f;
    int seen = -1;

    protected override void Awake()
    {
        if (source == null) source = GetComponent<AudioSource>();
        if (source == null) { Log.Warning($"MusicLevel on \"{gameObject.name}\": no audio source to set"); return; }
        if (level < 0f) level = source.volume;
    }

    protected override void OnEnable() => Follow();

    protected override void LateUpdate() => Follow();

    void Follow()
    {
        var settings = PlayerSettings.Current;
        if (source == null || settings == null || settings.Version == seen) return;
        seen = settings.Version;
        source.volume = level * settings.MusicVolume;
    }
}
