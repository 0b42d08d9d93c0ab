using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Audio;

/// <summary>
/// The ears of the world, usually on the main camera: 3D sources are attenuated by their distance to it and
/// panned by its right vector. The static <see cref="pause"/> silences and holds every source that does not
/// ignore it; <see cref="volume"/> scales everything.
/// </summary>
public sealed class AudioListener : Behaviour
{
    public static bool pause;
    public static float volume = 1f;

    protected internal override void OnEnable() => SoftwareMixer.For(Runtime.Current)?.AddListener(this);
    protected internal override void OnDisable() => SoftwareMixer.For(Runtime.Current)?.RemoveListener(this);
}
