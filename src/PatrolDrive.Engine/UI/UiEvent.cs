using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.UI;

/// <summary>
/// One listener stored with the scene: a target object and the name of a method on it. Because it is plain
/// stored data, cloning a control keeps its wiring and a target inside the clone is redirected to the copy.
/// </summary>
[Serializable]
public sealed class PersistentCall
{
    public EngineObject target;
    public string methodName;
    /// <summary>A fixed argument given in scene data (for example a mode number); used when <see cref="hasArgument"/>.</summary>
    public object argument;
    public bool hasArgument;

    internal void Invoke(object eventArg, bool hasEventArg)
    {
        if (target == null)
        {
            Log.Warning($"UI event: the target of {methodName} is missing");
            return;
        }
        if (string.IsNullOrEmpty(methodName))
        {
            Log.Warning($"UI event: a listener on \"{target.name}\" has no method name");
            return;
        }
        if (target is GameObject go)
        {
            go.SendMessage(methodName, hasArgument ? argument : hasEventArg ? eventArg : null);
            return;
        }
        if (hasArgument) { Messaging.Call(target, methodName, argument); return; }
        // A value event reaches a method that takes the value, or else one without arguments.
        if (hasEventArg && eventArg != null && Messaging.Resolve(target.GetType(), methodName, eventArg.GetType()) != null)
            Messaging.Call(target, methodName, eventArg);
        else
            Messaging.Call(target, methodName);
    }
}

/// <summary>
/// An event of a UI control (a click, a press). Persistent listeners come from scene data and run first; runtime
/// listeners are added by code and are not copied when the control is cloned.
/// </summary>
[Serializable]
public class UiEvent
{
    public List<PersistentCall> persistentCalls = new();
    readonly List<Action> listeners = new();
    [NonCloned] Action[] snapshot = Array.Empty<Action>();
    [NonCloned] bool dirty;

    public int PersistentCount => persistentCalls.Count;

    /// <summary>Wires <paramref name="methodName"/> of <paramref name="target"/>; use nameof for the method.</summary>
    public void AddPersistent(EngineObject target, string methodName)
        => persistentCalls.Add(new PersistentCall { target = target, methodName = methodName });

    /// <summary>Wires a method that takes one fixed argument from scene data.</summary>
    public void AddPersistent(EngineObject target, string methodName, object argument)
        => persistentCalls.Add(new PersistentCall { target = target, methodName = methodName, argument = argument, hasArgument = true });

    public void AddListener(Action listener) { if (listener == null) return; listeners.Add(listener); dirty = true; }

    public void Invoke()
    {
        for (int i = 0; i < persistentCalls.Count; i++) persistentCalls[i].Invoke(null, false);
        if (dirty) { snapshot = listeners.ToArray(); dirty = false; }
        var run = snapshot; // a listener may add or remove listeners while we run
        for (int i = 0; i < run.Length; i++)
        {
            try { run[i](); }
            catch (Exception e) { Log.Error($"UI event listener failed: {e}"); }
        }
    }
}

/// <summary>A UI event that carries a value (a toggle's state, a slider's value).</summary>
[Serializable]
public class UiEvent<T>
{
    public List<PersistentCall> persistentCalls = new();
    readonly List<Action<T>> listeners = new();
    [NonCloned] Action<T>[] snapshot = Array.Empty<Action<T>>();
    [NonCloned] bool dirty;

    /// <summary>Wires a method that takes the value, or one without arguments.</summary>
    public void AddPersistent(EngineObject target, string methodName)
        => persistentCalls.Add(new PersistentCall { target = target, methodName = methodName });

    public void AddListener(Action<T> listener) { if (listener == null) return; listeners.Add(listener); dirty = true; }

    public void Invoke(T value)
    {
        if (persistentCalls.Count > 0)
        {
            object boxed = value;
            for (int i = 0; i < persistentCalls.Count; i++) persistentCalls[i].Invoke(boxed, true);
        }
        if (dirty) { snapshot = listeners.ToArray(); dirty = false; }
        var run = snapshot;
        for (int i = 0; i < run.Length; i++)
        {
            try { run[i](value); }
            catch (Exception e) { Log.Error($"UI event listener failed: {e}"); }
        }
    }
}
