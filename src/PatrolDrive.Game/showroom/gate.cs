using PatrolDrive.Engine.Animation;
using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Game;

/// <summary>
/// One of the showroom's two garage gates. When the car menu reports a change, the gate's animator gets the
/// boolean "open" from the menu's switch for this side; the animator's clips roll the door panel up or down.
/// After each pose the gate reads how far its panel has risen (0 shut, 1 fully up): that is
/// <see cref="lightIntencity"/>, how much of the street light comes through. The loop sound starts when the panel
/// starts moving and stops when it comes to rest, through <see cref="EnableSound"/>, which a control may also call.
/// </summary>
public sealed class gate : Behaviour, IAnimatorPostPass
{
    public const string OpenParameter = "open";

    public bool right;
    public float lightIntencity;
    public AudioClip gateSound;
    public Animator anim;
    public AudioSource gateAudio;
    public bool soundEnable;
    public menu garageMenu;
    /// <summary>The panel the clips move, and how far up it travels from shut to open (metres).</summary>
    public Transform door;
    public float openRise = 2.5f;

    [NonCloned] float closedY, lastRise;
    [NonCloned] bool moving;

    protected override void Start()
    {
        garageMenu = FindObjectOfType<menu>();
        anim ??= GetComponent<Animator>();
        if (anim != null) anim.AddPostPass(this);
        else Log.Warning($"gate \"{gameObject.name}\" has no animator; it stays where it is");
        gateAudio = gameObject.AddComponent<AudioSource>();
        gateAudio.clip = gateSound;
        gateAudio.loop = true;
        gateAudio.volume = 0.5f;
        gateAudio.spatialBlend = 1f;
        gateAudio.playOnAwake = false;
        if (door != null) closedY = door.localPosition.Y;
    }

    protected override void Update()
    {
        if (garageMenu != null && garageMenu.getInput && anim != null)
            anim.SetBool(OpenParameter, right ? garageMenu.rightOpen : garageMenu.leftOpen);
    }

    /// <summary>Switches the gate's loop sound: stops it when it was on or is playing, else starts it.</summary>
    public void EnableSound()
    {
        bool wasOn = soundEnable;
        soundEnable = !soundEnable;
        if (gateAudio == null) return;
        if (wasOn || gateAudio.isPlaying) gateAudio.Stop();
        else gateAudio.Play();
    }

    void IAnimatorPostPass.AfterAnimation(Animator animator)
    {
        if (door == null || openRise <= 0f) return;
        float rise = Math.Clamp((door.localPosition.Y - closedY) / openRise, 0f, 1f);
        lightIntencity = rise;
        bool nowMoving = rise != lastRise;
        lastRise = rise;
        if (nowMoving == moving) return;
        moving = nowMoving;
        if (moving != soundEnable) EnableSound();
    }
}
