using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Audio;

/// <summary>
/// The ears of the world, usually on the main camera: 3D sources are attenuated by their distance to it and
/// panned by its right vector. The static <see cref="pause"/> silences and holds every source that does not
/// ignore it; <see cref="volume"/> scales everything. Both belong to the current runtime.
/// </summary>
public sealed class AudioListener : Behaviour
{
    sealed class Settings
    {
        public bool pause;
        public float volume = 1f;
    }

    static Settings S => RuntimeState<Settings>.Current;

    public static bool pause { get => S.pause; set => S.pause = value; }
    public static float volume { get => S.volume; set => S.volume = value; }

    protected internal override void OnEnable() => SoftwareMixer.For(Runtime.Current)?.AddListener(this);
    protected internal override void OnDisable() => SoftwareMixer.For(Runtime.Current)?.RemoveListener(this);
}
