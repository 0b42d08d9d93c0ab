using System.Numerics;
using PatrolDrive.Content.Cars;
using PatrolDrive.Content.Characters;
using PatrolDrive.Engine.Animation;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Game;

namespace PatrolDrive.Content.Driving;

/// <summary>
/// The officer at the wheel of the player's car: both officers (the chosen one is shown, <see cref="CopyWheel"/>),
/// sitting, with the grips their hands reach for around the car's steering wheel (<see cref="hands"/>). The object
/// "Driver" moves into the car on its first frame and becomes the wheel's mount: the grips are in the wheel's
/// frame (x to the right, y toward the driver, z up the rim), the officers and elbow hints under "Driver/Seat" in
/// the car's frame around the driver's eye.
/// </summary>
public static class CarDriver
{
    public const string Name = "Driver", SitState = "drive";

    static readonly AnimatorController[] controllers = new AnimatorController[2];
    static readonly object gate = new();

    /// <summary>Makes both officers' sheets and the drivers' state machines ahead of the map (a loading screen's work).</summary>
    public static void Prepare()
    {
        foreach (var kind in new[] { OfficerKind.Male, OfficerKind.Female })
        {
            OfficerAssets.For(kind);
            Controller(kind);
        }
    }

    /// <summary>The pictures the drivers show (the parts' sheets on their first frame, then the merged one).</summary>
    public static void AddTo(GpuUploadList list)
    {
        foreach (var kind in new[] { OfficerKind.Male, OfficerKind.Female })
        {
            var a = OfficerAssets.For(kind);
            list.Add(a.skinMaterial);
            list.Add(a.clothMaterial);
            list.Add(a.mergedMaterial);
        }
    }

    public static GameObject Build(SelectCar spawner)
    {
        var go = new GameObject(Name);
        // Made before the officers, so the grips are placed each frame before their animators pose them.
        var h = go.AddComponent<hands>(x =>
        {
            x.speedChange = 3f;
            // The car's wheel follows the steering within a tenth of a second or so.
            x.steerWheelRotateFactor = 12f;
        });
        float r = CarBodyBuilder.SteeringWheelRim;
        Transform Grip(string name, float clock, float lift = 0f, float twist = 0f)
        {
            // clock: the hour on the wheel as the driver sees it (12 at the top, 3 on the right).
            float a = clock / 12f * MathF.Tau;
            var t = new GameObject(name, go.transform).transform;
            t.localPosition = new Vector3(MathF.Sin(a) * r, 0.015f + lift, MathF.Cos(a) * r);
            // The hand's fingers (its −y) point through the wheel, away from the driver, turned about the rim.
            t.localRotation = Mathx.Euler(0f, 0f, twist);
            return t;
        }
        // Turning right the left hand crosses over the top and the right hand lets go low on the right; turning
        // left the other way round.
        h.rightIkTarget = Grip("RightHand", 3f);
        h.rightIkTarget2 = Grip("RightGrip2", 4.2f, 0.07f);
        h.rightIkTarget3 = Grip("RightGrip3", 5f, 0f, 20f);
        h.rightIkTarget4 = Grip("RightGrip4", 12f, 0.07f);
        h.rightIkTarget5 = Grip("RightGrip5", 10.5f, 0f, -20f);
        h.leftIkTarget = Grip("LeftHand", 9f);
        h.leftIkTarget2 = Grip("LeftGrip2", 7.8f, 0.07f);
        h.leftIkTarget3 = Grip("LeftGrip3", 7f, 0f, -20f);
        h.leftIkTarget4 = Grip("LeftGrip4", 12f, 0.07f);
        h.leftIkTarget5 = Grip("LeftGrip5", 1.5f, 0f, 20f);

        // The seat: the officers sit with their eyes at the car's "DriverSeat", the elbows hang out and down.
        var seat = new GameObject("Seat", go.transform).transform;
        h.hintLeft = new GameObject("ElbowHintLeft", seat).transform;
        h.hintLeft.localPosition = new Vector3(-0.5f, -0.55f, 0.05f);
        h.hintRight = new GameObject("ElbowHintRight", seat).transform;
        h.hintRight.localPosition = new Vector3(0.5f, -0.55f, 0.05f);
        var man = Seated(OfficerKind.Male, seat);
        var woman = Seated(OfficerKind.Female, seat);

        go.AddComponent<CopyWheel>(c =>
        {
            c.spawner = spawner;
            c.player = man;
            c.girl = woman;
            c.driverHands = h;
            c.seatRig = seat;
        });
        return go;
    }

    static GameObject Seated(OfficerKind kind, Transform seat)
    {
        var look = OfficerLook.Of(kind);
        var officer = Officers.Build(kind, Vector3.Zero, 0f);
        officer.name = kind == OfficerKind.Male ? "Man" : "Woman";
        officer.transform.SetParent(seat, false);
        // The eye is about 0.1 above the head joint and a little in front of it.
        officer.transform.localPosition = new Vector3(0f, -1.64f * look.Scale, -0.1f);
        officer.transform.localRotation = Quaternion.Identity;
        officer.GetComponent<Animator>().runtimeAnimatorController = Controller(kind);
        return officer;
    }

    /// <summary>The seated driver's state machine: one sitting pose, and the two open-hand booleans the hands set.</summary>
    public static AnimatorController Controller(OfficerKind kind)
    {
        lock (gate)
        {
            if (controllers[(int)kind] is { } made) return made;
            float scale = OfficerLook.Of(kind).Scale;
            var c = new AnimatorController("driver");
            c.AddState(SitState, Sit(scale));
            c.AddParameter(hands.RightOpen, AnimatorParameterType.Bool);
            c.AddParameter(hands.LeftOpen, AnimatorParameterType.Bool);
            return controllers[(int)kind] = c;
        }
    }

    /// <summary>Sitting upright, thighs forward, shins down to the pedals, a slow breath in the chest.</summary>
    static AnimationClip Sit(float scale)
    {
        var c = new AnimationClip(SitState, 4f, WrapMode.Loop);
        var hips = new Vector3(0, 0.95f, 0) * scale;
        c.Track("Hips").Move(0, hips);
        c.Track("Spine").Rotate(0, new Vector3(6, 0, 0));
        c.Track("Chest").Rotate(0, new Vector3(-2, 0, 0)).Rotate(2f, new Vector3(0, 0, 0));
        c.Track("Head").Rotate(0, new Vector3(-4, 0, 0));
        c.Track("UpperLeg.L").Rotate(0, new Vector3(-82, 0, -6));
        c.Track("UpperLeg.R").Rotate(0, new Vector3(-82, 0, 6));
        c.Track("LowerLeg.L").Rotate(0, new Vector3(70, 0, 0));
        c.Track("LowerLeg.R").Rotate(0, new Vector3(70, 0, 0));
        c.Track("Foot.L").Rotate(0, new Vector3(-10, 0, 0));
        c.Track("Foot.R").Rotate(0, new Vector3(-10, 0, 0));
        // The arms start forward toward the wheel; the hands' reach does the rest.
        c.Track("UpperArm.L").Rotate(0, new Vector3(-55, 0, -8));
        c.Track("UpperArm.R").Rotate(0, new Vector3(-55, 0, 8));
        c.Track("LowerArm.L").Rotate(0, new Vector3(-30, 0, 0));
        c.Track("LowerArm.R").Rotate(0, new Vector3(-30, 0, 0));
        return c;
    }
}
