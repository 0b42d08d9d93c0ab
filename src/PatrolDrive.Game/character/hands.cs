using System.Numerics;
using PatrolDrive.Engine.Animation;
using PatrolDrive.Engine.Core;
using PatrolDrive.Packages;

namespace PatrolDrive.Game;

/// <summary>
/// The driver's hands on the steering wheel. Each physics step the wheel model eases toward the steering
/// (320° either way at full lock); each frame the two hand targets are placed on the rim for the wheel's angle,
/// and past fixed angles a hand lets go ("rightOpen" / "leftOpen" on the animator) and regrips at the next of
/// four key poses. After the animator has posed the officer, both arms reach for their targets by two-bone IK,
/// the elbows bent toward their hints. The wheel and hands are only for show: they never steer the car.
/// </summary>
public sealed class hands : Behaviour, IAnimatorPostPass
{
    public const string RightOpen = "rightOpen", LeftOpen = "leftOpen";

    public Animator anim;
    public float ikWeightLeft1 = 1f, ikWeightRight1 = 1f;
    public Transform leftIkTarget, leftIkTarget2, leftIkTarget3, leftIkTarget4, leftIkTarget5;
    public Transform rightIkTarget, rightIkTarget2, rightIkTarget3, rightIkTarget4, rightIkTarget5;
    public Transform hintLeft, hintRight;
    public float steerangle, rightHandAngle, leftHandAngle;
    public Transform steerWheel;
    /// <summary>Its y is the steering, −1 (left) … 1 (right).</summary>
    public Vector2 axis;
    /// <summary>Wheel degrees per unit of steering, over ten.</summary>
    public float lowSpeedSteerAngle = 32f;
    public float steerWheelAngle;
    public float steerWheelRotateFactor = 1f;
    public bool leftX, rightX;
    /// <summary>How fast the button steering changes, per second.</summary>
    public float speedChange = 3f;
    /// <summary>The last steering button let go was the right one.</summary>
    public bool OUTRIGHT;
    /// <summary>
    /// When set, the steering is the car's own (keys, pad, tilt or autodrive, whoever steers it); when empty it
    /// comes from the steering buttons' handlers below.
    /// </summary>
    public PoliceCarController car;

    [NonCloned] Quaternion rot = Quaternion.Identity;
    [NonCloned] Transform rotOf;
    [NonCloned] float oldAngle;
    [NonCloned] Quaternion defRightRot, defLeftRot, defRight3Rot, defLeft3Rot, defRight5Rot, defLeft5Rot;
    [NonCloned] Vector3 defRightPos, defLeftPos, defRight3Pos, defLeft3Pos, defRight5Pos, defLeft5Pos;
    [NonCloned] bool defaultsTaken, warnedBones;
    [NonCloned] Animator boundTo;
    [NonCloned] Transform upperL, lowerL, handL, upperR, lowerR, handR;

    public void onRight() => rightX = true;
    public void exitRight() { rightX = false; OUTRIGHT = true; }
    public void onLeft() => leftX = true;
    public void exitLeft() { leftX = false; OUTRIGHT = false; }

    protected override void Start()
    {
        if (anim == null) anim = GetComponent<Animator>();
        TakeDefaults();
        TakeWheelRest();
    }

    /// <summary>Records the rest poses of the targets that get twisted (done at start; again if they were set later).</summary>
    public void TakeDefaults()
    {
        if (rightIkTarget == null || leftIkTarget == null || rightIkTarget3 == null || leftIkTarget3 == null || rightIkTarget5 == null || leftIkTarget5 == null)
            return;
        defRightRot = rightIkTarget.localRotation; defRightPos = rightIkTarget.localPosition;
        defLeftRot = leftIkTarget.localRotation; defLeftPos = leftIkTarget.localPosition;
        defRight3Rot = rightIkTarget3.localRotation; defRight3Pos = rightIkTarget3.localPosition;
        defLeft3Rot = leftIkTarget3.localRotation; defLeft3Pos = leftIkTarget3.localPosition;
        defRight5Rot = rightIkTarget5.localRotation; defRight5Pos = rightIkTarget5.localPosition;
        defLeft5Rot = leftIkTarget5.localRotation; defLeft5Pos = leftIkTarget5.localPosition;
        defaultsTaken = true;
    }

    // The wheel turns about its own axis from the orientation it had when it was handed over.
    void TakeWheelRest()
    {
        if (steerWheel == null || rotOf == steerWheel) return;
        rot = steerWheel.localRotation;
        rotOf = steerWheel;
    }

    protected override void FixedUpdate()
    {
        TakeWheelRest();
        float target = lowSpeedSteerAngle * axis.Y * 10f;
        steerWheelAngle = oldAngle + (target - oldAngle) * MathF.Min(1f, Time.fixedDeltaTime * steerWheelRotateFactor);
        if (steerWheel != null) steerWheel.localRotation = rot * Mathx.Euler(0f, steerWheelAngle, 0f);
        oldAngle = steerWheelAngle;
    }

    protected override void Update()
    {
        PlaceHands();
        SteeringInput(Time.deltaTime);
    }

    /// <summary>The steering buttons' effect on <see cref="axis"/> over one frame of <paramref name="dt"/> seconds.</summary>
    public void SteeringInput(float dt)
    {
        if (car != null) { axis.Y = Math.Clamp(car.steerInput, -1f, 1f); return; }
        if (CarDriveControls.tiltMode) return;
        float k = dt * speedChange;
        float y = axis.Y;
        if (rightX)
        {
            if (y < 1f) y += y >= 0f ? k : 2f * k;
            else y = 1f;
        }
        if (leftX)
        {
            if (y > -1f) y -= y <= 0f ? k : 2f * k;
            else y = -1f;
        }
        if (!rightX && !leftX)
        {
            if (OUTRIGHT) y = y > 0f ? y - 2f * k : 0f;
            else y = y < 0f ? y + 2f * k : 0f;
        }
        axis.Y = y;
    }

    /// <summary>Puts both hand targets where they hold the wheel at its current angle and sets the open-hand booleans.</summary>
    public void PlaceHands()
    {
        if (!defaultsTaken) TakeDefaults();
        float s = Math.Clamp(steerWheelAngle, -340f, 340f);
        steerangle = s;
        if (defaultsTaken)
        {
            PlaceRight(s);
            PlaceLeft(s);
        }
        if (anim != null && anim.runtimeAnimatorController != null)
        {
            anim.SetBool(RightOpen, RightOpenAt(s));
            anim.SetBool(LeftOpen, LeftOpenAt(s));
        }
    }

    /// <summary>Whether the right hand is off the rim, travelling to its next grip, at wheel angle <paramref name="s"/>.</summary>
    public static bool RightOpenAt(float s) => (s >= -190f && s < -110f) || (s > 60f && s <= 110f);

    /// <summary>Whether the left hand is off the rim at wheel angle <paramref name="s"/>.</summary>
    public static bool LeftOpenAt(float s) => (s >= -110f && s < -60f) || (s > 110f && s <= 190f);

    void PlaceRight(float s)
    {
        float r = s >= -190f ? Math.Clamp(-s - 40f, 0f, 60f) : Math.Clamp(-s - 280f, 0f, 60f);
        rightHandAngle = r;
        rightIkTarget.localRotation = defRightRot * Mathx.Euler(-r, 0f, r / 2f);
        rightIkTarget.localPosition = defRightPos - new Vector3(0.0013f * r, 0f, 0f);
        if (s > 60f) LerpToward(rightIkTarget, rightIkTarget2, s / 30f - 2f);
        if (s > 90f) Between(rightIkTarget, rightIkTarget2, rightIkTarget3, s / 30f - 3f);
        if (s > 110f)
        {
            rightIkTarget.localRotation = rightIkTarget3.localRotation * Mathx.Euler(-60f, 0f, 30f);
            rightIkTarget.localPosition = rightIkTarget3.localPosition + new Vector3(0f, 0f, 0.078f);
        }
        if (s < -110f) LerpToward(rightIkTarget, rightIkTarget4, -s / 50f - 2f);
        if (s < -150f) LerpToward(rightIkTarget, rightIkTarget5, -s / 50f - 3f);
        if (s < -190f)
        {
            rightIkTarget5.localRotation = defRight5Rot * Mathx.Euler(-r, 0f, r / 2f);
            rightIkTarget5.localPosition = defRight5Pos - new Vector3(0f, 0f, 0.0016f * r);
        }
        if (s > 200f)
        {
            r = Math.Clamp(s - 260f, -60f, 0f);
            rightHandAngle = r;
            rightIkTarget.localRotation = defRight3Rot * Mathx.Euler(r, 0f, -r / 2f);
            rightIkTarget.localPosition = defRight3Pos - new Vector3(0f, 0f, 0.0013f * r);
        }
    }

    void PlaceLeft(float s)
    {
        float l = s <= 190f ? Math.Clamp(s - 40f, 0f, 60f) : Math.Clamp(s - 280f, 0f, 60f);
        leftHandAngle = l;
        leftIkTarget.localRotation = defLeftRot * Mathx.Euler(-l, 0f, -l / 2f);
        leftIkTarget.localPosition = defLeftPos + new Vector3(0.0013f * l, 0f, 0f);
        if (s < -60f) LerpToward(leftIkTarget, leftIkTarget2, -s / 30f - 2f);
        if (s < -90f) Between(leftIkTarget, leftIkTarget2, leftIkTarget3, -s / 30f - 3f);
        if (s < -110f)
        {
            leftIkTarget.localRotation = leftIkTarget3.localRotation * Mathx.Euler(-60f, 0f, -30f);
            leftIkTarget.localPosition = leftIkTarget3.localPosition + new Vector3(0f, 0f, 0.078f);
        }
        if (s > 110f) LerpToward(leftIkTarget, leftIkTarget4, s / 50f - 2f);
        if (s > 150f) LerpToward(leftIkTarget, leftIkTarget5, s / 50f - 3f);
        if (s > 190f)
        {
            leftIkTarget5.localRotation = defLeft5Rot * Mathx.Euler(-l, 0f, -l / 2f);
            leftIkTarget5.localPosition = defLeft5Pos - new Vector3(0f, 0f, 0.0016f * l);
        }
        if (s < -200f)
        {
            l = Math.Clamp(s + 260f, 0f, 60f);
            leftHandAngle = l;
            leftIkTarget.localRotation = defLeft3Rot * Mathx.Euler(-l, 0f, -l / 2f);
            leftIkTarget.localPosition = defLeft3Pos + new Vector3(0f, 0f, 0.0013f * l);
        }
    }

    static void LerpToward(Transform target, Transform pose, float t)
    {
        if (pose == null) return;
        t = Mathx.Clamp01(t);
        target.SetPositionAndRotation(Vector3.Lerp(target.position, pose.position, t), Quaternion.Slerp(target.rotation, pose.rotation, t));
    }

    static void Between(Transform target, Transform from, Transform to, float t)
    {
        if (from == null || to == null) return;
        t = Mathx.Clamp01(t);
        target.SetPositionAndRotation(Vector3.Lerp(from.position, to.position, t), Quaternion.Slerp(from.rotation, to.rotation, t));
    }

    /// <summary>The animator's pass after posing: both arms reach for their targets, elbows toward their hints.</summary>
    public void AfterAnimation(Animator animator)
    {
        if (!FindBones(animator)) return;
        if (leftIkTarget != null)
            TwoBoneIk.Solve(upperL, lowerL, handL, leftIkTarget.position, leftIkTarget.rotation,
                hintLeft != null ? hintLeft.position : lowerL.position, ikWeightLeft1, ikWeightLeft1, hintLeft != null ? ikWeightLeft1 : 0f);
        if (rightIkTarget != null)
            TwoBoneIk.Solve(upperR, lowerR, handR, rightIkTarget.position, rightIkTarget.rotation,
                hintRight != null ? hintRight.position : lowerR.position, ikWeightRight1, ikWeightRight1, hintRight != null ? ikWeightRight1 : 0f);
    }

    /// <summary>Joins <paramref name="animator"/>'s pass after posing (the officer the car shows is handed over here).</summary>
    public void Drive(Animator animator)
    {
        if (anim != null && anim != animator) anim.RemovePostPass(this);
        anim = animator;
        if (animator != null) animator.AddPostPass(this);
    }

    bool FindBones(Animator animator)
    {
        if (boundTo == animator && handR != null) return true;
        boundTo = animator;
        var root = animator.transform;
        upperL = root.FindDeep("UpperArm.L"); lowerL = root.FindDeep("LowerArm.L"); handL = root.FindDeep("Hand.L");
        upperR = root.FindDeep("UpperArm.R"); lowerR = root.FindDeep("LowerArm.R"); handR = root.FindDeep("Hand.R");
        bool ok = upperL != null && lowerL != null && handL != null && upperR != null && lowerR != null && handR != null;
        if (!ok)
        {
            handR = null;
            if (!warnedBones) { warnedBones = true; Log.Warning($"hands: \"{root.name}\" has no arm bones UpperArm/LowerArm/Hand .L/.R; the hands stay as animated"); }
        }
        return ok;
    }
}
