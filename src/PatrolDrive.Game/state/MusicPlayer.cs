using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Game;

/// <summary>
/// Ambient track played again and again, with a random pause after each play. A track still being made starts
/// on the first frame it is ready.
/// </summary>
public sealed class MusicPlayer : Behaviour
{
    public AudioSource audi;
    /// <summary>Only the first track is played.</summary>
    public DeferredClip[] song = System.Array.Empty<DeferredClip>();
    /// <summary>Seconds of game time until the next play.</summary>
    public float wait;
    public float minWait;
    public float maxWait;

    bool ready;

    protected override void Start()
    {
        if (audi == null) { Log.Warning($"MusicPlayer on \"{gameObject.name}\": no audio source is set"); return; }
        if (song == null || song.Length == 0 || song[0] == null) { Log.Warning($"MusicPlayer on \"{gameObject.name}\": no track is set"); return; }
        ready = true;
        PlayAgain();
    }

    protected override void Update()
    {
        if (!ready || audi.isPlaying) return;
        if (wait > 0f) wait -= Time.deltaTime;
        else PlayAgain();
    }

    void PlayAgain()
    {
        var clip = song[0].Poll();
        if (clip == null) return;   // still being made (or could not be made, which is in the log)
        audi.clip = clip;
        audi.Play();
        wait = Rng.Range(minWait, maxWait);
    }
}
