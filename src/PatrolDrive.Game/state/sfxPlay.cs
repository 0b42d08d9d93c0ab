using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Game;

/// <summary>Plays the one-shot interface sounds of menus and panels.</summary>
public sealed class sfxPlay : Behaviour
{
    public AudioSource audios;
    /// <summary>Use <see cref="volumeOnce"/> for the next sound only.</summary>
    public bool volumeChange;
    public float volumeOnce;

    public void play(AudioClip clip)
    {
        if (audios == null) { Log.Warning($"sfxPlay on \"{gameObject.name}\": no audio source is set"); return; }
        // Follows the game's clock, so a click made while the game is stopped stays silent.
        audios.pitch = Time.timeScale;
        if (volumeChange)
        {
            audios.volume = volumeOnce;
            volumeChange = false;
        }
        else audios.volume = 1f;
        audios.clip = clip;
        audios.PlayOneShot(clip);
    }
}
