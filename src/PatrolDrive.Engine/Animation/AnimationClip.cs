using System.Numerics;
using System.Runtime.InteropServices;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Animation;

/// <summary>What a clip does past its end.</summary>
public enum WrapMode
{
    /// <summary>Plays once and holds its last pose.</summary>
    Once = 0,
    /// <summary>Starts again from the beginning; the last key blends back into the first across the wrap.</summary>
    Loop = 1,
    /// <summary>Plays forward, then backward, and so on.</summary>
    PingPong = 2,
}

/// <summary>One bone's keyframes in a clip: rotations and positions, each list sorted by time.</summary>
public sealed class BoneTrack
{
    /// <summary>The name of the bone object the track moves (found below the animator's object).</summary>
    public readonly string bone;
    public readonly List<float> rotationTimes = new();
    public readonly List<Quaternion> rotations = new();
    public readonly List<float> positionTimes = new();
    public readonly List<Vector3> positions = new();

    public BoneTrack(string bone) { this.bone = bone; }

    /// <summary>Adds a rotation key from Euler angles in degrees; keys may come in any order.</summary>
    public BoneTrack Rotate(float time, Vector3 eulerDegrees) => Rotate(time, Mathx.Euler(eulerDegrees));

    public BoneTrack Rotate(float time, Quaternion rotation)
    {
        int i = rotationTimes.Count;
        while (i > 0 && rotationTimes[i - 1] > time) i--;
        rotationTimes.Insert(i, time);
        rotations.Insert(i, Quaternion.Normalize(rotation));
        return this;
    }

    public BoneTrack Move(float time, Vector3 localPosition)
    {
        int i = positionTimes.Count;
        while (i > 0 && positionTimes[i - 1] > time) i--;
        positionTimes.Insert(i, time);
        positions.Insert(i, localPosition);
        return this;
    }
}

/// <summary>
/// A named piece of motion: its length in seconds, what happens past the end, and keyframed local rotations and
/// positions per bone. Sampling interpolates between the two keys around the time (spherical for rotations,
/// straight for positions); before the first key and after the last of a clip that does not loop the nearest key
/// holds. A looping clip wraps its time into [0, length) and blends its last key into its first across the wrap,
/// so a walk cycle needs no duplicate key at the end.
/// </summary>
public sealed class AnimationClip
{
    public readonly string name;
    /// <summary>Length in seconds (at least a frame's worth, so wrapping is defined).</summary>
    public readonly float length;
    public WrapMode wrapMode;
    public readonly List<BoneTrack> tracks = new();

    public AnimationClip(string name, float length, WrapMode wrapMode = WrapMode.Loop)
    {
        this.name = name;
        this.length = MathF.Max(1e-3f, length);
        this.wrapMode = wrapMode;
    }

    /// <summary>The track of a bone, made on first use.</summary>
    public BoneTrack Track(string bone)
    {
        foreach (var t in tracks) if (t.bone == bone) return t;
        var track = new BoneTrack(bone);
        tracks.Add(track);
        return track;
    }

    /// <summary>Where in the clip a play time falls, by the wrap mode.</summary>
    public float WrapTime(float time) => Wrap(time, length, wrapMode);

    /// <summary>Where in a clip of <paramref name="length"/> seconds a play time falls, wrapped by <paramref name="mode"/>.</summary>
    public static float Wrap(float time, float length, WrapMode mode)
    {
        switch (mode)
        {
            case WrapMode.Loop:
                float t = time % length;
                return t < 0f ? t + length : t;
            case WrapMode.PingPong:
                float p = MathF.Abs(time) % (2f * length);
                return p > length ? 2f * length - p : p;
            default:
                return Math.Clamp(time, 0f, length);
        }
    }

    /// <summary>Whether a clip that plays once has reached its end at this play time.</summary>
    public bool IsDone(float time) => wrapMode == WrapMode.Once && time >= length;

    /// <summary>The rotation of a track at a play time; false when the track has no rotation keys.</summary>
    public bool SampleRotation(BoneTrack track, float time, out Quaternion value)
    {
        var keys = track.rotations;
        value = Quaternion.Identity;
        if (keys.Count == 0) return false;
        Segment(CollectionsMarshal.AsSpan(track.rotationTimes), WrapTime(time), out int a, out int b, out float f);
        value = f <= 0f ? keys[a] : Quaternion.Slerp(keys[a], keys[b], f);
        return true;
    }

    /// <summary>The position of a track at a play time; false when the track has no position keys.</summary>
    public bool SamplePosition(BoneTrack track, float time, out Vector3 value)
    {
        var keys = track.positions;
        value = Vector3.Zero;
        if (keys.Count == 0) return false;
        Segment(CollectionsMarshal.AsSpan(track.positionTimes), WrapTime(time), out int a, out int b, out float f);
        value = f <= 0f ? keys[a] : Vector3.Lerp(keys[a], keys[b], f);
        return true;
    }

    // The two keys around t and how far between them. Past the last key a looping clip runs on towards the first
    // key, which lies one length later.
    void Segment(ReadOnlySpan<float> times, float t, out int a, out int b, out float f)
    {
        int count = times.Length;
        a = b = 0; f = 0f;
        if (count == 1) return;
        float first = times[0], last = times[count - 1];
        if (t < first || t >= last)
        {
            if (wrapMode != WrapMode.Loop || last - first >= length)
            {
                a = b = t < first ? 0 : count - 1;
                return;
            }
            a = count - 1; b = 0;
            float span = first + length - last;
            float into = t >= last ? t - last : t + length - last;
            f = span > 0f ? Math.Clamp(into / span, 0f, 1f) : 0f;
            return;
        }
        int lo = 0, hi = count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= t) lo = mid; else hi = mid;
        }
        a = lo; b = hi;
        float d = times[b] - times[a];
        f = d > 0f ? (t - times[a]) / d : 0f;
    }
}
