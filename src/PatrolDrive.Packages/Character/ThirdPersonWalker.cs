using System.Numerics;
using PatrolDrive.Engine.Animation;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.InputSystem;
using PatrolDrive.Engine.Physics;

namespace PatrolDrive.Packages;

/// <summary>
/// Walks a character on foot: WASD / arrows / the gamepad's left stick or the on-screen joystick's virtual axes
/// "Analog X" / "Analog Y" move it relative to the camera, Shift or the virtual button "Sprint" runs, Space or
/// "Jump" jumps. It slides along cars and walls (sphere casts at knee and chest height), stands on whatever
/// collider is below and falls under gravity off edges. The animator's "Speed" (0 standing, about 0.4 walking,
/// 1 sprinting), "Grounded" and "Jump" follow, so the character goes idle, walks, runs and jumps.
/// </summary>
public sealed class ThirdPersonWalker : Behaviour
{
    // Tuning: metres, seconds, degrees.
    /// <summary>Metres kept between the body and a wall, so the next cast starts clear of it.</summary>
    const float Skin = 0.02f;
    /// <summary>Stick or axis deflection below which the character stands.</summary>
    const float DeadZone = 0.12f;
    /// <summary>Slide passes per frame: one per wall met in a corner.</summary>
    const int SlidePasses = 3;

    /// <summary>False while a menu panel is up: the character stands and ignores input.</summary>
    public bool controlsEnabled = true;
    /// <summary>Walking and sprinting speed, m/s.</summary>
    public float walkSpeed = 1.7f, sprintSpeed = 4.4f;
    /// <summary>How fast the character turns to where it walks, degrees per second.</summary>
    public float turnSpeed = 600f;
    /// <summary>Take-off speed of a jump (m/s) and the fall's acceleration (m/s²).</summary>
    public float jumpSpeed = 4.2f, gravity = 14f;
    /// <summary>The body's radius and height, and the step it walks up without a jump (metres).</summary>
    public float radius = 0.3f, height = 1.8f, stepHeight = 0.3f;
    /// <summary>Speed changes toward the input's, per second (how quickly it starts and stops).</summary>
    public float acceleration = 12f;
    public int collisionMask = Physics.DefaultRaycastLayers;
    /// <summary>Movement is relative to this camera's heading; to the world's axes when not set.</summary>
    public Transform cameraTransform;
    public Animator animator;

    [NonCloned] Vector3 velocity;
    [NonCloned] float verticalSpeed;
    [NonCloned] bool grounded = true, jumpHeld;
    [NonCloned] float floorY;

    public bool isGrounded => grounded;
    /// <summary>Horizontal speed now, m/s.</summary>
    public float speed => new Vector2(velocity.X, velocity.Z).Length();

    protected override void Awake()
    {
        animator ??= GetComponent<Animator>();
        floorY = transform.position.Y;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        var input = controlsEnabled ? ReadMove() : Vector2.Zero;
        bool sprint = controlsEnabled && (Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift) || Input.GetButton("Sprint"));
        bool jumpNow = controlsEnabled && (Input.GetKey(KeyCode.Space) || Input.GetButton("Jump"));
        bool jumpPressed = jumpNow && !jumpHeld;
        jumpHeld = jumpNow;

        // Desired velocity on the ground plane, relative to the camera's heading.
        var fwd = cameraTransform != null ? cameraTransform.forward : Vector3.UnitZ;
        fwd.Y = 0;
        fwd = fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
        var right = new Vector3(fwd.Z, 0, -fwd.X);
        var wish = fwd * input.Y + right * input.X;
        float amount = MathF.Min(1f, wish.Length());
        var target = amount > 0f ? Vector3.Normalize(wish) * amount * (sprint ? sprintSpeed : walkSpeed) : Vector3.Zero;
        velocity = Vector3.Lerp(velocity, target, MathF.Min(1f, acceleration * dt));

        if (amount > 0f)
        {
            float want = MathF.Atan2(wish.X, wish.Z) * Mathx.Rad2Deg;
            float have = transform.eulerAngles.Y;
            float delta = ((want - have) % 360f + 540f) % 360f - 180f;
            float turn = Math.Clamp(delta, -turnSpeed * dt, turnSpeed * dt);
            transform.rotation = Mathx.Euler(0, have + turn, 0);
        }

        if (jumpPressed && grounded)
        {
            verticalSpeed = jumpSpeed;
            grounded = false;
            animator?.SetTrigger("Jump");
        }

        var pos = transform.position;
        pos = Slide(pos, velocity * dt);
        verticalSpeed -= gravity * dt;
        pos = Fall(pos, verticalSpeed * dt);
        transform.position = pos;

        if (animator != null)
        {
            animator.SetFloat("Speed", speed / MathF.Max(0.01f, sprintSpeed));
            animator.SetBool("Grounded", grounded);
        }
    }

    static Vector2 ReadMove()
    {
        var v = new Vector2(Input.GetAxis("Horizontal"), Input.GetAxis("Vertical"));
        var pad = new Vector2(Input.GetAxis("Analog X"), Input.GetAxis("Analog Y"));
        if (pad.LengthSquared() > v.LengthSquared()) v = pad;
        float len = v.Length();
        return len < DeadZone ? Vector2.Zero : len > 1f ? v / len : v;
    }

    // Moves across the ground, stopping at obstacles and sliding along them.
    Vector3 Slide(Vector3 pos, Vector3 move)
    {
        for (int pass = 0; pass < SlidePasses; pass++)
        {
            float len = move.Length();
            if (len < 1e-5f) break;
            var dir = move / len;
            if (!Cast(pos, dir, len + Skin, out var hit)) { pos += move; break; }
            float travel = MathF.Max(0f, hit.distance - Skin);
            pos += dir * travel;
            var n = hit.normal; n.Y = 0;
            n = n.LengthSquared() > 1e-6f ? Vector3.Normalize(n) : -dir;
            var rest = move - dir * travel;
            move = rest - n * Vector3.Dot(rest, n);
            velocity -= n * MathF.Min(0f, Vector3.Dot(velocity, n));
        }
        return pos;
    }

    bool Cast(Vector3 pos, Vector3 dir, float distance, out RaycastHit nearest)
    {
        float knee = stepHeight + radius, chest = MathF.Max(knee, height - radius);
        bool low = CastAt(pos, knee, dir, distance, out var lowHit);
        bool high = CastAt(pos, chest, dir, distance, out var highHit);
        nearest = low && (!high || lowHit.distance <= highHit.distance) ? lowHit : highHit;
        return low || high;
    }

    bool CastAt(Vector3 pos, float h, Vector3 dir, float distance, out RaycastHit hit)
        => Physics.SphereCast(pos + new Vector3(0, h, 0), radius, dir, out hit, distance, collisionMask, QueryTriggerInteraction.Ignore)
           && !hit.collider.transform.IsChildOf(transform);

    // Up and down: stands on the collider below (stepping up small ledges), or on the height it started at when
    // nothing is below (a floor without a collider).
    Vector3 Fall(Vector3 pos, float dy)
    {
        float probe = stepHeight + 0.05f;
        float ground = floorY;
        if (Physics.Raycast(pos + new Vector3(0, probe, 0), -Vector3.UnitY, out var hit, probe + MathF.Max(0.1f, -dy), collisionMask, QueryTriggerInteraction.Ignore)
            && !hit.collider.transform.IsChildOf(transform))
            ground = hit.point.Y;
        pos.Y += dy;
        grounded = verticalSpeed <= 0f && pos.Y <= ground + 0.001f;
        if (grounded) { pos.Y = ground; verticalSpeed = 0f; }
        return pos;
    }
}
