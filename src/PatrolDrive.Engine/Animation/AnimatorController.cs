namespace PatrolDrive.Engine.Animation;

public enum AnimatorParameterType { Float = 1, Bool = 4, Trigger = 9 }

/// <summary>How a transition's condition reads its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>The bool is true, or the trigger is set.</summary>
    If = 1,
    /// <summary>The bool is false.</summary>
    IfNot = 2,
    /// <summary>The float is above the threshold.</summary>
    Greater = 3,
    /// <summary>The float is below the threshold.</summary>
    Less = 4,
}

/// <summary>A named state: the clip it plays and how fast (1 = as made).</summary>
public sealed class AnimatorState
{
    public readonly string name;
    public readonly AnimationClip clip;
    public float speed = 1f;
    internal int index;

    public AnimatorState(string name, AnimationClip clip) { this.name = name; this.clip = clip; }
}

public readonly record struct AnimatorCondition(string parameter, AnimatorConditionMode mode, float threshold = 0f)
{
    internal int index { get; init; }
}

/// <summary>
/// A way from one state (or from any state when <see cref="from"/> is null) to another, taken when all its
/// conditions hold and, with an exit time, once the state has played that fraction of its clip. Taking it cross-fades
/// over <see cref="duration"/> seconds and clears the triggers its conditions read.
/// </summary>
public sealed class AnimatorTransition
{
    public readonly AnimatorState from, to;
    public readonly List<AnimatorCondition> conditions = new();
    /// <summary>Cross-fade length in seconds.</summary>
    public float duration = 0.2f;
    /// <summary>Fraction of the source clip (1 = its end) before the transition may be taken; negative for none.</summary>
    public float exitTime = -1f;

    public AnimatorTransition(AnimatorState from, AnimatorState to) { this.from = from; this.to = to; }

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }
}

/// <summary>
/// The state machine that animators share: states by name, parameters with their defaults, and transitions.
/// Built once (characters of one kind share it); each <see cref="Animator"/> keeps its own parameter values and
/// playback.
/// </summary>
public sealed class AnimatorController
{
    public readonly string name;
    readonly List<AnimatorState> states = new();
    readonly Dictionary<string, AnimatorState> byName = new();
    internal readonly List<(string name, AnimatorParameterType type, float defaultValue)> parameters = new();
    internal readonly Dictionary<string, int> parameterIndex = new();
    internal readonly List<AnimatorTransition> transitions = new();
    bool linked;

    /// <summary>The state an animator starts in (the first one added unless set).</summary>
    public AnimatorState defaultState;

    public AnimatorController(string name) { this.name = name; }

    public IReadOnlyList<AnimatorState> States => states;

    public AnimatorState AddState(string stateName, AnimationClip clip)
    {
        var s = new AnimatorState(stateName, clip) { index = states.Count };
        states.Add(s);
        byName[stateName] = s;
        defaultState ??= s;
        return s;
    }

    public AnimatorState FindState(string stateName) => stateName != null && byName.TryGetValue(stateName, out var s) ? s : null;

    public void AddParameter(string parameterName, AnimatorParameterType type, float defaultValue = 0f)
    {
        if (parameterIndex.ContainsKey(parameterName)) return;
        parameterIndex[parameterName] = parameters.Count;
        parameters.Add((parameterName, type, defaultValue));
        linked = false;
    }

    /// <summary>A transition between two states by name; from null means from any state.</summary>
    public AnimatorTransition AddTransition(string fromState, string toState)
    {
        var t = new AnimatorTransition(fromState == null ? null : FindState(fromState), FindState(toState));
        if (t.to == null || (fromState != null && t.from == null))
            throw new ArgumentException($"animator \"{name}\": transition {fromState ?? "(any)"} → {toState} names a state that is not there");
        transitions.Add(t);
        linked = false;
        return t;
    }

    /// <summary>Resolves the conditions' parameter names to indexes once, so animators never look them up per frame.</summary>
    internal void Link()
    {
        if (linked) return;
        foreach (var t in transitions)
            for (int i = 0; i < t.conditions.Count; i++)
            {
                var c = t.conditions[i];
                if (!parameterIndex.TryGetValue(c.parameter, out int k))
                    throw new ArgumentException($"animator \"{name}\": a transition reads parameter \"{c.parameter}\" that is not declared");
                t.conditions[i] = c with { index = k };
            }
        linked = true;
    }
}
