using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Animation;

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on the bones below its object. Each Update it advances
/// the current state by the frame's game time × <see cref="speed"/> × the state's speed, takes the first
/// transition whose conditions hold, and writes the sampled local rotations and positions to the bones, blended
/// from the previous state while a cross-fade runs; then the post passes (<see cref="IAnimatorPostPass"/>) may
/// adjust the bones. Bones are found by name once per controller; a bone no clip moves keeps its own pose, and a
/// bone only the other state of a cross-fade moves blends from or to its rest pose. Allocates nothing per frame.
/// </summary>
public sealed class Animator : Behaviour
{
    AnimatorController _controller;
    /// <summary>Playback rate of every state (0 holds the pose).</summary>
    public float speed = 1f;

    [NonCloned] AnimatorState current, previous;
    [NonCloned] float currentTime, previousTime, fadeTime, fadeDuration;
    [NonCloned] float[] values = Array.Empty<float>();
    [NonCloned] Transform[] boneTable = Array.Empty<Transform>();
    [NonCloned] Quaternion[] restRot = Array.Empty<Quaternion>(), poseRot = Array.Empty<Quaternion>(), fromRot = Array.Empty<Quaternion>();
    [NonCloned] Vector3[] restPos = Array.Empty<Vector3>(), posePos = Array.Empty<Vector3>(), fromPos = Array.Empty<Vector3>();
    [NonCloned] int[][] trackBones = Array.Empty<int[]>();   // per state: track index → bone table index (−1 when absent)
    [NonCloned] readonly List<IAnimatorPostPass> postPasses = new();
    [NonCloned] HashSet<string> warned;
    [NonCloned] bool bound;

    public AnimatorController runtimeAnimatorController
    {
        get => _controller;
        set { _controller = value; bound = false; current = previous = null; }
    }

    /// <summary>The state playing now (the one faded into during a cross-fade).</summary>
    public string currentStateName => current?.name;
    /// <summary>Play time of the current state over its clip's length (past 1 once a clip played through).</summary>
    public float normalizedTime => current?.clip is { } c ? currentTime / c.length : 0f;
    public bool isInTransition => previous != null;

    public bool IsInState(string stateName) => current != null && current.name == stateName;

    protected internal override void Awake()
    {
        foreach (var b in GetComponents<Behaviour>())
            if (b is IAnimatorPostPass p && !postPasses.Contains(p)) postPasses.Add(p);
        Bind();
    }

    public void AddPostPass(IAnimatorPostPass pass) { if (pass != null && !postPasses.Contains(pass)) postPasses.Add(pass); }
    public void RemovePostPass(IAnimatorPostPass pass) => postPasses.Remove(pass);

    /// <summary>Finds the bones of every state's clip and remembers their rest pose. Runs once per controller.</summary>
    void Bind()
    {
        if (bound || _controller == null) return;
        _controller.Link();
        var table = new List<Transform>();
        var states = _controller.States;
        trackBones = new int[states.Count][];
        for (int s = 0; s < states.Count; s++)
        {
            var clip = states[s].clip;
            var map = new int[clip?.tracks.Count ?? 0];
            for (int k = 0; k < map.Length; k++)
            {
                var bone = transform.name == clip.tracks[k].bone ? transform : transform.FindDeep(clip.tracks[k].bone);
                if (bone == null) { map[k] = -1; Warn($"animator on \"{gameObject.name}\": clip \"{clip.name}\" moves bone \"{clip.tracks[k].bone}\" that is not below it"); continue; }
                int at = table.IndexOf(bone);
                if (at < 0) { at = table.Count; table.Add(bone); }
                map[k] = at;
            }
            trackBones[s] = map;
        }
        boneTable = table.ToArray();
        int n = boneTable.Length;
        restRot = new Quaternion[n]; poseRot = new Quaternion[n]; fromRot = new Quaternion[n];
        restPos = new Vector3[n]; posePos = new Vector3[n]; fromPos = new Vector3[n];
        for (int i = 0; i < n; i++) { restRot[i] = boneTable[i].localRotation; restPos[i] = boneTable[i].localPosition; }
        values = new float[_controller.parameters.Count];
        for (int i = 0; i < values.Length; i++) values[i] = _controller.parameters[i].defaultValue;
        current = _controller.defaultState;
        currentTime = 0f; previous = null;
        bound = true;
    }

    // ------------------------------------------------------------------ playing

    /// <summary>Switches to a state at once. Asking for the state already playing leaves its playback running.</summary>
    public void Play(string stateName)
    {
        Bind();
        var s = Find(stateName);
        if (s == null) return;
        if (s == current && previous == null) return;
        if (s != current) currentTime = 0f;
        current = s;
        previous = null;
    }

    /// <summary>Fades from what plays now into a state over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration)
    {
        Bind();
        var s = Find(stateName);
        if (s == null || s == current) return;
        StartFade(s, duration);
    }

    void StartFade(AnimatorState to, float duration)
    {
        if (duration <= 0f || current == null) { current = to; currentTime = 0f; previous = null; return; }
        previous = current; previousTime = currentTime;
        current = to; currentTime = 0f;
        fadeTime = 0f; fadeDuration = duration;
    }

    AnimatorState Find(string stateName)
    {
        if (_controller == null) { Warn($"animator on \"{gameObject.name}\" has no controller; state \"{stateName}\" cannot play"); return null; }
        var s = _controller.FindState(stateName);
        if (s == null) Warn($"animator on \"{gameObject.name}\": no state \"{stateName}\" in \"{_controller.name}\"");
        return s;
    }

    // ------------------------------------------------------------------ parameters

    public void SetBool(string parameter, bool value) => Set(parameter, value ? 1f : 0f);
    public bool GetBool(string parameter) => Get(parameter) != 0f;
    public void SetFloat(string parameter, float value) => Set(parameter, value);
    public float GetFloat(string parameter) => Get(parameter);
    public void SetTrigger(string parameter) => Set(parameter, 1f);
    public void ResetTrigger(string parameter) => Set(parameter, 0f);

    void Set(string parameter, float value)
    {
        Bind();
        if (_controller != null && _controller.parameterIndex.TryGetValue(parameter, out int i)) values[i] = value;
        else Warn($"animator on \"{gameObject.name}\": no parameter \"{parameter}\"");
    }

    float Get(string parameter)
    {
        Bind();
        return _controller != null && _controller.parameterIndex.TryGetValue(parameter, out int i) ? values[i] : 0f;
    }

    void Warn(string text)
    {
        warned ??= new HashSet<string>();
        if (warned.Add(text)) Log.Warning(text);
    }

    // ------------------------------------------------------------------ the frame

    protected internal override void Update() => Evaluate(Time.deltaTime);

    /// <summary>Advances by <paramref name="dt"/> seconds of game time and poses the bones (the frame's work).</summary>
    public void Evaluate(float dt)
    {
        Bind();
        if (current == null) return;
        float step = dt * speed;
        currentTime += step * current.speed;
        if (previous != null)
        {
            previousTime += step * previous.speed;
            fadeTime += dt * MathF.Max(speed, 0f);
            if (fadeTime >= fadeDuration) previous = null;
        }
        TakeTransition();
        Pose();
        for (int i = 0; i < postPasses.Count; i++) postPasses[i].AfterAnimation(this);
    }

    void TakeTransition()
    {
        var list = _controller.transitions;
        for (int t = 0; t < list.Count; t++)
        {
            var tr = list[t];
            if (tr.from != null ? tr.from != current : tr.to == current) continue;
            if (tr.exitTime >= 0f && normalizedTime < tr.exitTime) continue;
            if (!Holds(tr)) continue;
            for (int c = 0; c < tr.conditions.Count; c++)
                if (_controller.parameters[tr.conditions[c].index].type == AnimatorParameterType.Trigger) values[tr.conditions[c].index] = 0f;
            StartFade(tr.to, tr.duration);
            return;
        }
    }

    bool Holds(AnimatorTransition tr)
    {
        for (int c = 0; c < tr.conditions.Count; c++)
        {
            var cond = tr.conditions[c];
            float v = values[cond.index];
            bool ok = cond.mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > cond.threshold,
                AnimatorConditionMode.Less => v < cond.threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    void Pose()
    {
        int n = boneTable.Length;
        if (n == 0) return;
        Array.Copy(restRot, poseRot, n); Array.Copy(restPos, posePos, n);
        Sample(current, currentTime, poseRot, posePos);
        if (previous != null)
        {
            Array.Copy(restRot, fromRot, n); Array.Copy(restPos, fromPos, n);
            Sample(previous, previousTime, fromRot, fromPos);
            float w = fadeDuration > 0f ? Math.Clamp(fadeTime / fadeDuration, 0f, 1f) : 1f;
            for (int i = 0; i < n; i++)
            {
                poseRot[i] = Quaternion.Slerp(fromRot[i], poseRot[i], w);
                posePos[i] = Vector3.Lerp(fromPos[i], posePos[i], w);
            }
        }
        for (int i = 0; i < n; i++)
        {
            var b = boneTable[i];
            if (b is null || b.IsDestroyed) continue;
            if (b.localRotation != poseRot[i]) b.localRotation = poseRot[i];
            if (b.localPosition != posePos[i]) b.localPosition = posePos[i];
        }
    }

    // Writes one state's sampled pose over the bones its clip moves; the others keep what the arrays hold.
    void Sample(AnimatorState state, float time, Quaternion[] rot, Vector3[] pos)
    {
        var clip = state.clip;
        if (clip == null) return;
        var map = trackBones[state.index];
        for (int k = 0; k < map.Length; k++)
        {
            int b = map[k];
            if (b < 0) continue;
            var track = clip.tracks[k];
            if (clip.SampleRotation(track, time, out var r)) rot[b] = r;
            if (clip.SamplePosition(track, time, out var p)) pos[b] = p;
        }
    }

    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        bound = false; current = previous = null;
    }
}
