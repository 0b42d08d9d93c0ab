using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Engine.UI;

namespace PatrolDrive.Game;

/// <summary>
/// The music player: a play/stop button that walks through the tracks (a random one first, then in order),
/// with a second button picture for use inside the car and a trigger zone that shows the button.
/// </summary>
public sealed class musicManager : Behaviour
{
    public AudioSource audio;
    public AudioClip[] clips = System.Array.Empty<AudioClip>();
    public int CurrentClip;
    public GameObject buttonPlay;
    /// <summary>The button picture outside the car and inside it.</summary>
    public Image img;
    public Image img2;
    public Sprite onImg;
    public Sprite offImg;
    public bool inCar;
    /// <summary>The music should be playing: when a track ends the next one starts.</summary>
    public bool GoPlay;
    public bool firstPlay;

    protected override void Start() => onMus();

    protected override void Update()
    {
        if (GoPlay && audio != null && !audio.isPlaying) onMus();
    }

    /// <summary>The play/stop button.</summary>
    public void onMus()
    {
        if (audio == null) { Log.Warning($"musicManager on \"{gameObject.name}\": no audio source is set"); GoPlay = false; return; }
        if (audio.isPlaying)
        {
            SetPicture(offImg);
            audio.Stop();
            GoPlay = false;
            return;
        }

        int count = clips?.Length ?? 0;
        if (!firstPlay)
        {
            CurrentClip = Rng.Range(0, count);
            firstPlay = true;
        }
        else CurrentClip = CurrentClip + 1 >= count ? 0 : CurrentClip + 1;

        SetPicture(onImg);
        if (count > 0)
        {
            audio.clip = clips[CurrentClip];
            audio.Play();
        }
        GoPlay = true;
    }

    public void GoCar()
    {
        inCar = true;
        if (img2 != null && img != null) img2.sprite = img.sprite;
    }

    public void ExitCar()
    {
        if (img != null && img2 != null) img.sprite = img2.sprite;
        inCar = false;
    }

    void SetPicture(Sprite picture)
    {
        var active = inCar ? img2 : img;
        if (active != null) active.sprite = picture;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("checkMusic") && buttonPlay != null) buttonPlay.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag("checkMusic") && buttonPlay != null) buttonPlay.SetActive(false);
    }
}
