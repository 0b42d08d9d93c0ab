using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Engine.UI;

namespace PatrolDrive.Game;

/// <summary>
/// The music player: a play/stop button that walks through the tracks (a random one first, then in order),
/// with a second button picture for use inside the car and a trigger zone that shows the button. A track still
/// being made when it is chosen starts on the first frame it is ready.
/// </summary>
public sealed class musicManager : Behaviour
{
    public AudioSource audio;
    public DeferredClip[] clips = System.Array.Empty<DeferredClip>();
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

    /// <summary>The track chosen to play that is still being made.</summary>
    DeferredClip waitingFor;

    protected override void Start() => onMus();

    protected override void Update()
    {
        if (waitingFor != null) StartWhenReady(waitingFor);
        else if (GoPlay && audio != null && !audio.isPlaying) onMus();
    }

    /// <summary>The play/stop button.</summary>
    public void onMus()
    {
        if (audio == null) { Log.Warning($"musicManager on \"{gameObject.name}\": no audio source is set"); GoPlay = false; return; }
        if (audio.isPlaying || waitingFor != null)
        {
            SetPicture(offImg);
            audio.Stop();
            waitingFor = null;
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
        GoPlay = true;
        if (count > 0) StartWhenReady(clips[CurrentClip]);
    }

    void StartWhenReady(DeferredClip track)
    {
        waitingFor = null;
        if (track == null) { Log.Warning($"musicManager on \"{gameObject.name}\": track {CurrentClip} is missing"); return; }
        var clip = track.Poll();
        if (clip == null)
        {
            // Still being made: asked again next frame. A track that could not be made is passed over.
            if (!track.failed) waitingFor = track;
            return;
        }
        audio.clip = clip;
        audio.Play();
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
