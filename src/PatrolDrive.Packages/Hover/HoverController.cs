/*
 * Each frame, Update eases the button values into a drive and a turn input; each physics step,
 * FixedUpdate turns those two into forces on the body and tilts the wheel models. It first probes
 * for ground, because grounding decides whether the nose is swung along the flight path and
 * whether drive force applies. A jump adds no impulse: a coroutine swaps the hover height, which
 * the thrusters and the flame speed both read.
 */
using System.Collections;
using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.InputSystem;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Packages;

/// <summary>
/// A hover vehicle: a physics body held above the ground by four spring-like thrusters (each pushes up by
/// <see cref="GoUpForce"/> × (1 − its height / <see cref="HeightFromGround"/>)), pushed along its nose and turned by
/// forces from four button values (<see cref="ctrl"/>), with a jump that raises the hover height for a while (Space or
/// <see cref="jump"/>; ignored until its cool-down ends). Turning is mirrored when it drives backwards. Thruster and
/// boost flames follow the hover height; the wheel models tilt with the inputs.
/// </summary>
public sealed class HoverController : Behaviour
{
    /// <summary>
    /// Eased inputs, written in Update and read in FixedUpdate: yy drives (negative is backwards),
    /// xx turns.
    /// </summary>
    public float xx, yy;
    /// <summary>Button values: [0] + [1] drive forward / back, [2] + [3] turn.</summary>
    public float[] ctrl = new float[4];
    public float speedCtrl0 = 0.3f, speedCtrl2 = 0.15f;
    public float GoUpForce = 12500f;
    public float ForwardForce = 20000f;
    public float RotationTorque = 10000f;
    public Transform[] RaycastHelpers = Array.Empty<Transform>();
    public float HeightFromGround = 2f;
    public float GroundedThreshold = 4f;
    public bool BlockAirControl = true;
    public int GroundLayer = Physics.DefaultRaycastLayers;
    public Rigidbody hoverBody;
    public bool grounded;
    public int[] groundcount = new int[4];
    public int allcount;
    public bool canrighting = true;
    public float smallspeed = 3f;
    /// <summary>
    /// When false, the body's drag is left as it is and drag1 and drag2 go unused.
    /// </summary>
    public bool cano = true;
    public float drag1 = 1.2f, drag2 = 0.1f;
    public float normHeight = 2f, jumpHeight = 5f;
    public float jumpwait = 0.5f;
    public bool jumping;
    public float waitAfterJump = 1f;
    public bool enablHoverParticles = true, enablNitroParticles;
    public ParticleSystem[] HoverFires = Array.Empty<ParticleSystem>(), NitroFires = Array.Empty<ParticleSystem>();
    public Color hovercolor, nitrocolor;
    public float hoverA = 0.6f, nitroA = 0.8f;
    /// <summary>
    /// Start speed of the hover flames, not a force on the body; nitroForce is the same for the
    /// boost flames.
    /// </summary>
    public float hoverForce;
    public float nitroForce = 6f;
    public float hoverChangeSpeed = 0.4f;
    public bool canrotateWheels = true;
    public Transform[] WheelsFront = Array.Empty<Transform>(), WheelsRear = Array.Empty<Transform>();
    public float maxSteerAngle = 25f, maxForceAngle = 20f;
    public float wheelReturnSpeed = 0.2f, wheelReturnSpeedSteer = 0.15f;
    public float steerWheel, forceWheel;

    protected override void Awake()
    {
        // The first flame lends its colour to its whole array. It is read here because Flames
        // later overwrites startColor on every entry.
        if (HoverFires.Length > 0 && HoverFires[0] != null) hovercolor = HoverFires[0].startColor;
        if (NitroFires.Length > 0 && NitroFires[0] != null) nitrocolor = NitroFires[0].startColor;
    }

    protected override void Start()
    {
        hoverBody = GetComponent<Rigidbody>();
        if (hoverBody == null) Log.Warning($"HoverController on \"{name}\" has no physics body; it stays where it is");
    }

    /// <summary>One critically damped step from a standing start (the velocity is new every call).</summary>
    static float Smooth(float current, float target, float time, float dt)
    {
        // With v at zero the result is target + change × (1 + x) × exp. For time 0.3 and dt 0.02,
        // x is 0.133 and exp 0.875, so 0.992 of the gap remains after one call.
        float v = 0f;
        time = MathF.Max(0.0001f, time);
        float omega = 2f / time, x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (v + omega * change) * dt;
        return target + (change + temp) * exp;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Space)) jump();
        Flames(HoverFires, enablHoverParticles, ref hovercolor, hoverA, hoverForce);
        Flames(NitroFires, enablNitroParticles, ref nitrocolor, nitroA, nitroForce);
        float dt = Time.deltaTime;
        // The target follows the hover height: 6 at a height of 2, 12 while a jump holds it at 5.
        hoverForce = Smooth(hoverForce, HeightFromGround * 2f + 2f, hoverChangeSpeed, dt);
        // Releasing both buttons drops the input to exactly 0 at once, which the yy == 0 test in
        // FixedUpdate relies on. Holding two that cancel out eases it toward 0 instead.
        yy = ctrl[0] != 0f || ctrl[1] != 0f ? Smooth(yy, ctrl[0] + ctrl[1], speedCtrl0, dt) : 0f;
        xx = ctrl[2] != 0f || ctrl[3] != 0f ? Smooth(xx, ctrl[2] + ctrl[3], speedCtrl2, dt) : 0f;
    }

    static void Flames(ParticleSystem[] fires, bool on, ref Color color, float alpha, float speed)
    {
        if (on) color.a = alpha;
        foreach (var p in fires)
        {
            if (p == null) continue;
            if (!on) { if (p.gameObject.activeSelf) p.gameObject.SetActive(false); continue; }
            if (!p.gameObject.activeSelf) p.gameObject.SetActive(true);
            p.startColor = color;
            p.startSpeed = speed;
        }
    }

    protected override void FixedUpdate()
    {
        float dt = Time.fixedDeltaTime;
        if (canrotateWheels) Wheels(dt);
        if (hoverBody == null) return;
        // Uses the grounded state of the previous step, as this step's probes come after it.
        if (cano) hoverBody.drag = grounded ? drag1 : drag2;

        allcount = 0;
        for (int i = 0; i < RaycastHelpers.Length && i < groundcount.Length; i++)
        {
            var p = RaycastHelpers[i];
            // This probe reaches GroundedThreshold, not the hover height, so with 4 and 2 a
            // vehicle 3 m up counts as grounded yet gets no thrust.
            groundcount[i] = p != null && Physics.Raycast(p.position, -p.up, GroundedThreshold, GroundLayer, QueryTriggerInteraction.Ignore) ? 1 : 0;
            allcount += groundcount[i];
        }
        grounded = allcount > 0;

        var vel = hoverBody.velocity;
        // Below smallspeed the velocity is too short to give a useful heading. Using dt as the
        // blend factor closes about 2% of the remaining turn in a 0.02 s step.
        if (!grounded && canrighting && vel.Length() > smallspeed)
        {
            hoverBody.MoveRotation(Quaternion.Slerp(hoverBody.rotation, Mathx.LookRotation(vel, Vector3.UnitY), dt));
            hoverBody.angularVelocity = Vector3.Lerp(hoverBody.angularVelocity, Vector3.Zero, dt);
        }

        foreach (var p in RaycastHelpers)
        {
            if (p == null) continue;
            if (Physics.Raycast(p.position, -p.up, out var hit, HeightFromGround, GroundLayer, QueryTriggerInteraction.Ignore) && hit.distance < HeightFromGround)
                hoverBody.AddForceAtPosition(p.up * ThrusterForce(hit.distance), p.position);
        }

        if (grounded || !BlockAirControl) hoverBody.AddForce(transform.forward * (yy * ForwardForce));
        // A standing vehicle gets 1, not 0, so it can still turn on the spot. The torque also acts
        // in the air, whatever BlockAirControl says.
        float s = yy == 0f ? 1f : MathF.Sign(yy);
        hoverBody.AddTorque(transform.up * (RotationTorque * xx * s));
    }

    /// <summary>What one thruster pushes with at <paramref name="height"/> above the ground.</summary>
    public float ThrusterForce(float height)
        => height < HeightFromGround ? GoUpForce * (1f - height / HeightFromGround) : 0f;

    void Wheels(float dt)
    {
        foreach (var w in WheelsRear)
        {
            // The angle is one field shared by the rear wheels and eased once per array entry,
            // null ones included, so the array's length affects how fast it tilts.
            forceWheel = Smooth(forceWheel, yy > 0f ? maxForceAngle : yy < 0f ? -maxForceAngle : 0f, wheelReturnSpeed, dt);
            if (w != null) w.localEulerAngles = new Vector3(forceWheel, 0f, 0f);
        }
        foreach (var w in WheelsFront)
        {
            steerWheel = Smooth(steerWheel, xx < 0f ? maxSteerAngle : xx > 0f ? -maxSteerAngle : 0f, wheelReturnSpeedSteer, dt);
            if (w != null) w.localEulerAngles = new Vector3(0f, 0f, steerWheel);
        }
    }

    /// <summary>Raises the hover height for <see cref="jumpwait"/> s, then cools down for <see cref="waitAfterJump"/> s.</summary>
    public void jump()
    {
        if (jumping) return;
        // Set before the coroutine starts and cleared only at its end, so with the defaults
        // further calls are ignored for 0.5 + 1 = 1.5 s.
        jumping = true;
        StartCoroutine(Jumping());
    }

    IEnumerator Jumping()
    {
        HeightFromGround = jumpHeight;
        yield return new WaitSeconds(jumpwait);
        // Returns to normHeight, not to the height before the jump, so a lasting change of hover
        // height must be made there.
        HeightFromGround = normHeight;
        yield return new WaitSeconds(waitAfterJump);
        jumping = false;
    }
}
