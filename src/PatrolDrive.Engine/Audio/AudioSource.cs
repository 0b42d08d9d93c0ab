using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Audio;

/// <summary>
/// Plays a clip at the position of its object. The play head is moved by the software mixer once per frame
/// (by the frame's unscaled time × <see cref="pitch"/>), so game code that polls <see cref="isPlaying"/> sees a
/// non-looping clip end on the frame its last sample was mixed. One-shots play over the main clip with the
/// source's current settings and end on their own.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip clip;
    public float volume = 1f;
    /// <summary>Playback speed; 0 is silent and holds the play head.</summary>
    public float pitch = 1f;
    public bool loop;
    public bool playOnAwake;
    /// <summary>A muted source keeps playing silently (its play head moves).</summary>
    public bool mute;
    /// <summary>0 = 2D (same level everywhere), 1 = 3D (attenuated and panned around the listener).</summary>
    public float spatialBlend;
    public float minDistance = 1f;
    public float maxDistance = 500f;
    /// <summary>Keeps playing while <see cref="AudioListener.pause"/> is set (menu sounds of the pause screen).</summary>
    public bool ignoreListenerPause;
    /// <summary>The sub-mix this source plays through (its own low-pass and gain); null plays straight to the master.</summary>
    public AudioMixer outputAudioMixer;

    // Playback state belongs to this one source: a clone starts stopped and joins the mixer on its own.
    [NonCloned] internal bool mainPlaying, paused, registered;
    [NonCloned] internal double position;      // in frames of the main clip
    [NonCloned] internal int oneShotCount;
    [NonCloned] internal SoftwareMixer mixer;
    [NonCloned] internal VoiceGains lastGains;   // gains of the last mixed block, to slide from
    [NonCloned] internal bool gainsValid;
    [NonCloned] internal long joinOrder;         // when it joined the mixer: the older of two equally loud voices is kept

    /// <summary>True while the main clip or a one-shot is sounding (false while paused by <see cref="Pause"/>).</summary>
    public bool isPlaying => !paused && (mainPlaying || oneShotCount > 0);

    /// <summary>Play head of the main clip in seconds; setting it seeks.</summary>
    public float time
    {
        get => clip == null ? 0f : (float)(position / clip.frequency);
        set
        {
            if (clip == null) { position = 0; return; }
            position = Math.Clamp((double)value * clip.frequency, 0, Math.Max(0, clip.samplesPerChannel - 1));
        }
    }

    protected internal override void OnEnable()
    {
        Attach();
        if (playOnAwake && clip != null) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        mixer?.Unregister(this);
    }

    bool Attach()
    {
        if (registered) return true;
        mixer ??= SoftwareMixer.For(Runtime.Current);
        if (mixer == null) { Log.Warning($"audio: \"{gameObject?.name}\" cannot play without a running game"); return false; }
        mixer.Register(this);
        return true;
    }

    bool CanPlay(string what)
    {
        if (IsDestroyed || !isActiveAndEnabled)
        {
            Log.Warning($"audio: cannot {what} on the disabled audio source of \"{gameObject?.name}\"");
            return false;
        }
        return Attach();
    }

    /// <summary>Starts the main clip from its beginning (restarting it if it was playing).</summary>
    public void Play()
    {
        if (clip == null) { Log.Warning($"audio: the audio source of \"{gameObject?.name}\" has no clip to play"); return; }
        if (!CanPlay("play")) return;
        position = 0;
        paused = false;
        mainPlaying = true;
        gainsValid = false;
    }

    /// <summary>Plays <paramref name="c"/> once over whatever is playing, at volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip c, float volumeScale = 1f)
    {
        if (c == null) { Log.Warning($"audio: PlayOneShot on \"{gameObject?.name}\" was given no clip"); return; }
        if (!CanPlay("play a one-shot")) return;
        paused = false;
        mixer.StartOneShot(this, c, volumeScale);
    }

    /// <summary>Stops the main clip and every one-shot; the play head goes back to the start.</summary>
    public void Stop()
    {
        mainPlaying = false;
        paused = false;
        position = 0;
        if (oneShotCount > 0) mixer?.StopOneShots(this);
    }

    public void Pause() { if (mainPlaying || oneShotCount > 0) paused = true; }

    public void UnPause() => paused = false;
}
