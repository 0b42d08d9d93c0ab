/*
 * Checks animation at two levels: clips sampled directly at a given time, and an Animator driven
 * frame by frame through a small controller. The animator tests share Bed, which builds a runtime,
 * a character with one bone and three states whose poses differ only in yaw. The bone's yaw
 * therefore tells which state is playing, or how far a blend between two has come. Time moves only
 * through Frames, or through Evaluate in the allocation test, in steps of Dt, so 20 steps make one
 * second of a clip at normal speed.
 */
using System.Numerics;
using PatrolDrive.Engine.Animation;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Tests.Animation;

public class ClipAndAnimatorTests
{
    const float Dt = 0.05f;

    /// <summary>A one-second clip turning "Bone" about y: 0° at 0 s, 90° at 0.5 s (and nothing after).</summary>
    static AnimationClip Turn(WrapMode wrap)
    {
        var c = new AnimationClip("turn", 1f, wrap);
        // The later key is added first on purpose of order: the expected values hold only if
        // sampling goes by key time, not by the order of the calls.
        c.Track("Bone").Rotate(0.5f, new Vector3(0, 90, 0)).Rotate(0f, Vector3.Zero);
        return c;
    }

    /// <summary>
    /// Folds angles above 180° to negative ones, so 270° reads as -90° and can be compared with the
    /// yaw given to state "c".
    /// </summary>
    static float Yaw(Quaternion q) => Mathx.ToEuler(q).Y is var y && y > 180f ? y - 360f : Mathx.ToEuler(q).Y;

    /// <summary>
    /// In Loop the stretch after the last key leads to the first key of the next round, here from
    /// 90° at 0.5 s to 0° at 1 s. Time 2.6 wraps to 0.6, a fifth of the way along, which gives 90 -
    /// 18 = 72. Time -0.25 wraps to 0.75 and gives 45.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Loop, 0f, 0f)]
    [InlineData(WrapMode.Loop, 0.25f, 45f)]
    [InlineData(WrapMode.Loop, 0.5f, 90f)]
    [InlineData(WrapMode.Loop, 0.75f, 45f)]     // from the last key back to the first, across the wrap
    [InlineData(WrapMode.Loop, 1f, 0f)]
    [InlineData(WrapMode.Loop, 1.25f, 45f)]
    [InlineData(WrapMode.Loop, 2.6f, 72f)]
    [InlineData(WrapMode.Loop, -0.25f, 45f)]
    [InlineData(WrapMode.Once, 0.75f, 90f)]     // past the last key the last pose holds
    [InlineData(WrapMode.Once, 5f, 90f)]
    [InlineData(WrapMode.Once, -1f, 0f)]
    [InlineData(WrapMode.PingPong, 1.25f, 90f)] // 1.25 plays back as 0.75
    [InlineData(WrapMode.PingPong, 1.75f, 45f)] // 1.75 plays back as 0.25
    public void SamplingInterpolatesBetweenKeysAndWrapsByTheClipsMode(WrapMode wrap, float time, float expectedYaw)
    {
        var clip = Turn(wrap);
        Assert.True(clip.SampleRotation(clip.tracks[0], time, out var q));
        Assert.Equal(expectedYaw, Yaw(q), 2);
        // The track has rotation keys only, so sampling its position reports that there is nothing
        // to apply.
        Assert.False(clip.SamplePosition(clip.tracks[0], time, out _));
    }

    [Fact]
    public void PositionKeysInterpolateInAStraightLine()
    {
        var clip = new AnimationClip("bob", 2f, WrapMode.Once);
        clip.Track("Bone").Move(0f, new Vector3(0, 1, 0)).Move(2f, new Vector3(4, 1, 0));
        // 0.5 s is a quarter of the two seconds between the keys, so x has gone from 0 to 1 of its
        // 4.
        Assert.True(clip.SamplePosition(clip.tracks[0], 0.5f, out var p));
        Assert.Equal(new Vector3(1, 1, 0), p);
    }

    /// <summary>An animator on "Character" with "Bone" below it; states "a" (bone at 0°), "b" (90°), "c" (−90°).</summary>
    sealed class Bed
    {
        public readonly Runtime Rt = new();
        public readonly Animator Anim;
        public readonly Transform Bone;
        public readonly AnimatorController Controller;

        public Bed(Action<AnimatorController> transitions = null)
        {
            // GameObject takes no runtime as an argument, so the current runtime and a loaded
            // scene are in place before the first object is made.
            Runtime.Current = Rt;
            Rt.RegisterScene(new SceneDefinition(0, "anim", null));
            Rt.LoadSceneNow(0);
            var go = new GameObject("Character");
            Bone = new GameObject("Bone", go.transform).transform;
            Controller = new AnimatorController("test");
            foreach (var (name, yaw) in new[] { ("a", 0f), ("b", 90f), ("c", -90f) })
            {
                var clip = new AnimationClip(name, 1f, WrapMode.Loop);
                // A single key holds the bone still for the whole clip, so a change in yaw can
                // only come from a change of state or a blend.
                clip.Track("Bone").Rotate(0, new Vector3(0, yaw, 0));
                Controller.AddState(name, clip);
            }
            Controller.AddParameter("Speed", AnimatorParameterType.Float);
            Controller.AddParameter("Go", AnimatorParameterType.Trigger);
            Controller.AddParameter("Held", AnimatorParameterType.Bool);
            // Runs after the states and parameters are added, so the names a test uses in its
            // transitions already exist.
            transitions?.Invoke(Controller);
            Anim = go.AddComponent<Animator>();
            Anim.runtimeAnimatorController = Controller;
        }

        public float BoneYaw => Yaw(Bone.localRotation);
        public void Frames(int n) { for (int i = 0; i < n; i++) Rt.Frame(Dt); }
    }

    [Fact]
    public void ACrossFadeBlendsFromTheOldPoseToTheNewOverItsLength()
    {
        var bed = new Bed();
        bed.Frames(1);
        Assert.Equal(0f, bed.BoneYaw, 2);
        bed.Anim.CrossFade("b", 0.2f);
        bed.Frames(2);   // 0.1 s of 0.2
        Assert.True(bed.Anim.isInTransition);
        Assert.Equal(45f, bed.BoneYaw, 1);
        // Halfway through the fade the target already counts as the current state.
        Assert.Equal("b", bed.Anim.currentStateName);
        bed.Frames(2);
        Assert.False(bed.Anim.isInTransition);
        Assert.Equal(90f, bed.BoneYaw, 2);
    }

    [Fact]
    public void AFadeAtHalfSpeedTakesTwiceAsLongAndPlayCutsStraightOver()
    {
        var bed = new Bed();
        bed.Anim.speed = 0.5f;
        bed.Frames(1);
        bed.Anim.CrossFade("b", 0.2f);
        bed.Frames(4);   // 0.2 s of frames, 0.1 s of animation
        Assert.Equal(45f, bed.BoneYaw, 1);
        // Play comes in the middle of the fade, so it must end the blend as well as change the
        // state.
        bed.Anim.Play("c");
        bed.Frames(1);
        Assert.False(bed.Anim.isInTransition);
        Assert.Equal(-90f, bed.BoneYaw, 2);
    }

    [Fact]
    public void AskingForThePlayingStateKeepsItsPlaybackRunning()
    {
        var bed = new Bed();
        // Brings playback to about the middle of the clip, where a restart would be plain to see:
        // about 0.05 after the next frame instead of 0.55. The clip lasts one second, so
        // normalized time grows by Dt per frame.
        bed.Frames(10);
        float before = bed.Anim.normalizedTime;
        bed.Anim.Play("a");
        bed.Frames(1);
        Assert.Equal(before + Dt, bed.Anim.normalizedTime, 4);
    }

    [Fact]
    public void ParametersDriveTransitionsAndATriggerIsUsedUpByTheOneItFires()
    {
        var bed = new Bed(c =>
        {
            c.AddTransition("a", "b").When("Speed", AnimatorConditionMode.Greater, 0.5f).duration = 0f;
            c.AddTransition("b", "a").When("Speed", AnimatorConditionMode.Less, 0.5f).When("Held", AnimatorConditionMode.IfNot).duration = 0f;
            // A null source lets the transition fire from whichever state is playing; below it
            // fires from "b". Zero durations in all three make each switch complete within one
            // frame.
            c.AddTransition(null, "c").When("Go", AnimatorConditionMode.If).duration = 0f;
        });
        bed.Frames(1);
        bed.Anim.SetFloat("Speed", 0.6f);
        bed.Frames(1);
        Assert.Equal("b", bed.Anim.currentStateName);
        bed.Anim.SetBool("Held", true);
        bed.Anim.SetFloat("Speed", 0f);
        // Speed 0 meets the first condition of the way back to "a", but Held is set and the second
        // asks for it to be off.
        bed.Frames(3);
        Assert.Equal("b", bed.Anim.currentStateName);   // both conditions must hold
        bed.Anim.SetTrigger("Go");
        bed.Frames(1);
        Assert.Equal("c", bed.Anim.currentStateName);
        Assert.False(bed.Anim.GetBool("Go"));
        Assert.Equal(-90f, bed.BoneYaw, 2);
    }

    [Fact]
    public void AnExitTimeWaitsForTheClipToPlayThrough()
    {
        // The transition has no condition, so the exit time alone decides. It counts in clip
        // lengths: 1 is the end of the one-second clip, reached on frame 20.
        var bed = new Bed(c => c.AddTransition("a", "b").exitTime = 1f);
        bed.Frames(19);   // 0.95 s
        Assert.Equal("a", bed.Anim.currentStateName);
        bed.Frames(1);
        Assert.Equal("b", bed.Anim.currentStateName);
    }

    /// <summary>
    /// Records the yaw it is handed, then tilts the bone on top of that pose. The NaN start value
    /// fails the comparison if the pass is never called.
    /// </summary>
    sealed class Nod : Behaviour, IAnimatorPostPass
    {
        public Transform bone;
        public float seenYaw = float.NaN;
        public void AfterAnimation(Animator animator)
        {
            seenYaw = Yaw(bone.localRotation);
            bone.localRotation *= Mathx.Euler(30, 0, 0);
        }
    }

    [Fact]
    public void ThePostPassSeesThePoseAndItsChangeIsWhatStays()
    {
        var bed = new Bed();
        var nod = bed.Anim.gameObject.AddComponent<Nod>();
        nod.bone = bed.Bone;
        bed.Anim.AddPostPass(nod);
        bed.Anim.Play("b");
        // Three frames rather than one show that the pose is written afresh before each pass: if
        // the tilts piled up, X would reach 90° instead of 30°.
        bed.Frames(3);
        Assert.Equal(90f, nod.seenYaw, 2);
        var e = Mathx.ToEuler(bed.Bone.localRotation);
        Assert.Equal(30f, e.X, 1);
        Assert.Equal(90f, e.Y, 1);
    }

    [Fact]
    public void AnimatingAFrameAllocatesNothing()
    {
        var bed = new Bed(c => c.AddTransition("a", "b").When("Speed", AnimatorConditionMode.Greater, 0.5f));
        // Runs a couple of frames first, so that one-time setup is not counted in the measurement.
        bed.Frames(2);
        long bytes = Allocations.During(() =>
        {
            for (int i = 0; i < 40; i++)
            {
                // Speed is 1 for steps 0 to 9 and 20 to 29, otherwise 0. No transition leads back
                // from "b", so the CrossFade at step 20 returns to "a" while Speed is high again.
                // The measured stretch thus covers conditions, fades and plain playback.
                bed.Anim.SetFloat("Speed", i % 20 < 10 ? 1f : 0f);
                if (i == 20) bed.Anim.CrossFade("a", 0.1f);
                bed.Anim.Evaluate(Dt);
            }
        });
        Assert.Equal(0, bytes);
    }
}
