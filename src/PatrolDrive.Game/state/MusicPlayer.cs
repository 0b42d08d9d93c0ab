using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Game;

/// <summary>Ambient track played again and again, with a random pause after each play.</summary>
public sealed class MusicPlayer : Behaviour
{
    public AudioSource audi;
    /// <summary>Only the first track is played.</summary>
    public AudioClip[] song = System.Array.Empty<AudioClip>();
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
        audi.clip = song[0];
        audi.Play();
        wait = Rng.Range(minWait, maxWait);
    }
}
