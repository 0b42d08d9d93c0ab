using System.Numerics;
using PatrolDrive.Engine.Animation;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Game;

/// <summary>One clip of a <see cref="ClipAnimation"/>, played as a named state with its own time, speed and wrap mode.</summary>
public sealed class ClipState
{
    public readonly string name;
    public readonly AnimationClip clip;
    /// <summary>Play time in seconds (not wrapped; the wrap mode decides where in the clip it falls).</summary>
    public float time;
    /// <summary>Playback rate (0 holds the pose, 1 as made).</summary>
    public float speed = 1f;
    public WrapMode wrapMode;
    internal int[] bones;   // per track of the clip, its bone in the player's bone table (−1 when not below the player)

    public ClipState(string name, AnimationClip clip)
    {
        this.name = name;
        this.clip = clip;
        wrapMode = clip.wrapMode;
    }

    public float length => clip.length;

    /// <summary>Where in the clip the play time falls, by this state's wrap mode.</summary>
    public float WrappedTime() => wrapMode is WrapMode.Loop or WrapMode.PingPong
        ? AnimationClip.Wrap(time, clip.length, wrapMode)
        // Held at its end: just short of the length, so a looping clip does not read it as the start.
        : Math.Clamp(time, 0f, MathF.BitDecrement(clip.length));
}

/// <summary>
/// Plays named clips on the bones below its object, one at a time, without a state machine: each clip is a
/// state (time, speed, wrap mode) that can be played by name, and clips can be added while running, so a worn
/// item can take the clip its wearer plays. Each Update advances the playing state by the frame's game time ×
/// its speed and writes the sampled pose; playing a state poses the bones at once. Bones are found by name
/// below the object; a track whose bone is missing is skipped, so an item may carry only part of the skeleton.
/// A bone that another clip moves but the playing one does not goes back to its rest pose (as it stood when a
/// clip first moved it), so two players of the same clip hold the same pose whatever each played before.
/// Allocates nothing per frame.
/// </summary>
public sealed class ClipAnimation : Behaviour
{
    /// <summary>The clips it starts with, in order; each becomes a state named like its clip.</summary>
    public List<AnimationClip> clips = new();
    /// <summary>Plays the first clip at start.</summary>
    public bool playAutomatically = true;

    [NonCloned] List<ClipState> states;
    [NonCloned] ClipState playing;
    [NonCloned] readonly List<Transform> boneTable = new();
    [NonCloned] readonly List<Quaternion> restRotations = new();
    [NonCloned] readonly List<Vector3> restPositions = new();
    [NonCloned] bool[] posed = Array.Empty<bool>();

    /// <summary>The states in the order their clips were given or added.</summary>
    public IReadOnlyList<ClipState> States { get { EnsureStates(); return states; } }

    /// <summary>The state playing now, or null before anything played.</summary>
    public ClipState current { get { EnsureStates(); return playing; } }

    /// <summary>The state of that name, or null.</summary>
    public ClipState this[string stateName]
    {
        get
        {
            EnsureStates();
            for (int i = 0; i < states.Count; i++) if (states[i].name == stateName) return states[i];
            return null;
        }
    }

    void EnsureStates()
    {
        if (states != null) return;
        states = new List<ClipState>(clips.Count + 1);
        foreach (var c in clips)
            if (c != null) Add(c, c.name);
    }

    protected override void Start()
    {
        EnsureStates();
        if (playAutomatically && playing == null && states.Count > 0) Play(states[0].name);
    }

    /// <summary>Adds a clip as the state <paramref name="stateName"/>; a state of that name takes the new clip (starting over if it was playing).</summary>
    public ClipState AddClip(AnimationClip clip, string stateName)
    {
        ArgumentNullException.ThrowIfNull(clip);
        EnsureStates();
        for (int i = 0; i < states.Count; i++)
        {
            if (states[i].name != stateName) continue;
            if (ReferenceEquals(states[i].clip, clip)) return states[i];
            var replaced = new ClipState(stateName, clip);
            Bind(replaced);
            if (playing == states[i]) playing = replaced;
            states[i] = replaced;
            return replaced;
        }
        return Add(clip, stateName);
    }

    ClipState Add(AnimationClip clip, string stateName)
    {
        var s = new ClipState(stateName, clip);
        Bind(s);
        states.Add(s);
        return s;
    }

    void Bind(ClipState s)
    {
        var tracks = s.clip.tracks;
        s.bones = new int[tracks.Count];
        for (int k = 0; k < tracks.Count; k++)
        {
            var bone = transform.name == tracks[k].bone ? transform : transform.FindDeep(tracks[k].bone);
            if (bone == null) { s.bones[k] = -1; continue; }
            int at = boneTable.IndexOf(bone);
            if (at < 0)
            {
                at = boneTable.Count;
                boneTable.Add(bone);
                restRotations.Add(bone.localRotation);
                restPositions.Add(bone.localPosition);
            }
            s.bones[k] = at;
        }
        if (posed.Length < boneTable.Count) posed = new bool[boneTable.Count];
    }

    /// <summary>
    /// Plays the named state from the start, or lets it run on when it already plays; the bones take its pose at
    /// once. False (with a log line) when there is no such state.
    /// </summary>
    public bool Play(string stateName)
    {
        var s = this[stateName];
        if (s == null)
        {
            Log.Warning($"clip player on \"{gameObject.name}\" has no clip \"{stateName}\" to play");
            return false;
        }
        if (s != playing) { s.time = 0f; playing = s; }
        Pose(s);
        return true;
    }

    /// <summary>Stops playing; the bones keep their last pose.</summary>
    public void Stop() { EnsureStates(); playing = null; }

    public bool IsPlaying(string stateName) => current != null && playing.name == stateName;

    protected override void Update()
    {
        var s = playing;
        if (s == null) return;
        s.time += Time.deltaTime * s.speed;
        Pose(s);
    }

    /// <summary>Writes the state's pose at its play time to the bones (only the values that change).</summary>
    public void Pose(ClipState s)
    {
        var clip = s.clip;
        float t = s.WrappedTime();
        var tracks = clip.tracks;
        int n = boneTable.Count;
        Array.Clear(posed, 0, n);
        for (int k = 0; k < tracks.Count && k < s.bones.Length; k++)
        {
            int i = s.bones[k];
            if (i < 0) continue;
            var b = boneTable[i];
            if (b is null || b.IsDestroyed) continue;
            if (!clip.SampleRotation(tracks[k], t, out var r)) r = restRotations[i];
            if (!clip.SamplePosition(tracks[k], t, out Vector3 p)) p = restPositions[i];
            Set(b, r, p);
            posed[i] = true;
        }
        for (int i = 0; i < n; i++)
            if (!posed[i] && boneTable[i] is { IsDestroyed: false } b) Set(b, restRotations[i], restPositions[i]);
    }

    static void Set(Transform b, Quaternion r, Vector3 p)
    {
        if (b.localRotation != r) b.localRotation = r;
        if (b.localPosition != p) b.localPosition = p;
    }
}
