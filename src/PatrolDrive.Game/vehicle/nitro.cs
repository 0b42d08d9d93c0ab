using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Engine.UI;
using PatrolDrive.Packages;

namespace PatrolDrive.Game;

/// <summary>
/// The police car's nitro: one amount from 0 to 1. Holding the nitro button pushes the car forward while there is
/// nitro left; hard knocks against movable things queue a little more, and time in the air refills it slowly.
/// It sits on the map's car spawner, which hands it the car's body and calls <see cref="FindNitro"/>.
/// </summary>
public sealed class nitro : Behaviour, ICarNitro
{
    /// <summary>Seconds of flight for a full bar.</summary>
    const float AirRefillSeconds = 20f;
    /// <summary>Flame fade, in alpha per second, both ways.</summary>
    const float FlameFade = 2.5f;

    public bool GO;
    public Rigidbody rigid;
    public float force;
    public Color NitroColor = new(1f, 1f, 1f, 0f);
    public ParticleSystem nitro1, nitro2;
    public AudioSource NitroSound;
    public float nitroAmount;
    public Image fillNitro;
    public Image fillNitroAdd;
    public float minusSpeed;
    public float AddAmount;
    public float addingNitro;
    public float addSpeed;
    public float firstWait;
    public PoliceCarController carControl;
    public Image NITROBUTTON;
    public bool cantReset;

    protected override void Awake()
    {
        // No flying refill right after the car appears (it may still be dropping onto its wheels).
        firstWait = 0.3f;
        nitroAmount = 0f;
    }

    /// <summary>Finds the car's flames and tells the car's controller where its nitro is.</summary>
    public void FindNitro()
    {
        if (rigid == null) { Log.Warning("nitro: FindNitro was called before the car's body was set"); return; }
        var root = rigid.transform.root;
        nitro1 = root.Find("Chassis/Nitro/nitro1")?.gameObject.GetComponent<ParticleSystem>();
        nitro2 = root.Find("Chassis/Nitro/nitro2")?.gameObject.GetComponent<ParticleSystem>();
        carControl = rigid.GetComponent<PoliceCarController>();
        if (carControl == null) Log.Warning($"nitro: \"{rigid.name}\" has no car controller, so nitro is never earned from knocks or flying");
        else carControl.nitro = this;
    }

    /// <summary>Pointer down on the nitro button.</summary>
    public void ClickNitro()
    {
        if (GO || !(nitroAmount > 0f)) return;
        GO = true;
        if (NitroSound != null) NitroSound.Play();
    }

    /// <summary>Pointer up on the nitro button.</summary>
    public void ExitNitro()
    {
        GO = false;
        if (NitroSound != null) NitroSound.Stop();
    }

    /// <summary>Queues an amount that flows in over time, replacing what was queued.</summary>
    public void AddNitroValue(float nitroValue) => addingNitro = nitroValue;

    /// <summary>The car's knock reward; it replaces what was still queued.</summary>
    public void QueueCollisionNitro(float amount) => addingNitro = amount;

    bool Airborne => carControl != null && carControl.isAirborne;

    protected override void Update()
    {
        GONITRO();
        AddNitro();
    }

    void GONITRO()
    {
        float dt = Time.deltaTime;
        if (NITROBUTTON != null) NITROBUTTON.enabled = nitroAmount > 0f;
        if (GO)
        {
            if (NitroColor.a < 1f) NitroColor.a += FlameFade * dt;
            if (nitroAmount > 0f) nitroAmount -= minusSpeed * dt;
            else
            {
                GO = false;
                if (NitroSound != null) NitroSound.Stop();
            }
        }
        else if (NitroColor.a > 0f) NitroColor.a -= FlameFade * dt;

        if (fillNitro != null) fillNitro.fillAmount = nitroAmount;
        if (fillNitroAdd != null) fillNitroAdd.fillAmount = AddAmount;
        if (nitro1 != null) nitro1.startColor = NitroColor;
        if (nitro2 != null) nitro2.startColor = NitroColor;
        // The flames burn only while their colour shows: lit as it fades in, put out once it has faded away.
        bool lit = NitroColor.a > 0f;
        Burn(nitro1, lit);
        Burn(nitro2, lit);
    }

    /// <summary>
    /// Lights a flame (it starts as a full jet when it prewarms, as the car's flames do) or puts it out and
    /// parks it, so a flame nobody can see costs nothing per frame.
    /// </summary>
    static void Burn(ParticleSystem flame, bool lit)
    {
        if (flame == null) return;
        if (lit)
        {
            if (!flame.enabled) flame.enabled = true;
            if (!flame.isPlaying) flame.Play();
        }
        else if (flame.enabled || flame.particleCount > 0)
        {
            flame.Stop(clear: true);
            flame.enabled = false;
        }
    }

    void AddNitro()
    {
        float dt = Time.deltaTime;
        if (addingNitro > 0f)
        {
            if (nitroAmount < 1f)
            {
                nitroAmount += addSpeed * dt;
                addingNitro -= addSpeed * dt;
            }
            else
            {
                nitroAmount = 1f;
                addingNitro = 0f;
            }
        }

        if (firstWait > 0f) { firstWait -= dt; return; }
        if (cantReset || !Airborne) return;
        if (nitroAmount < 1f) nitroAmount += dt / AirRefillSeconds;
        else nitroAmount = 1f;
    }

    protected override void FixedUpdate()
    {
        // In the air the boost still burns nitro (in Update) but has nothing to push against.
        if (!GO || Airborne || rigid == null) return;
        rigid.AddForce(rigid.transform.forward * force, ForceMode.Force);
    }
}
