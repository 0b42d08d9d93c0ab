/*
 * Keeps two lists, delayed calls and routine bodies, and moves them on against the runtime's
 * scaled clock. RunDue fires the calls that have come due and then resumes waiting routines, while
 * RunEndOfFrame resumes those that yielded WaitEndOfFrame. Both use Advance, which runs a routine
 * to its next wait and records that wait on it. Stopping a routine only sets a flag; RunDue sweeps
 * flagged entries out after its loops.
 */
using System.Collections;
using System.Reflection;

namespace PatrolDrive.Engine.Core;

/// <summary>Timed calls by method name and routines, run after the per-frame updates.</summary>
public sealed class Scheduler
{
    /// <summary>
    /// Holds either target, method and info, or action alone with a null target.
    /// </summary>
    sealed class TimedCall
    {
        public Behaviour target; public string method; public MethodInfo info; public float due; public bool cancelled;
        public Action action; // for engine-internal delayed work such as delayed destroy
    }

    readonly List<TimedCall> calls = new();
    readonly List<Routine> routines = new();
    static readonly Dictionary<(Type, string), MethodInfo> methodCache = new();
    readonly Clock clock;

    internal Scheduler(Clock clock) => this.clock = clock;

    internal static MethodInfo FindMethod(Type type, string name)
    {
        lock (methodCache)
        {
            if (methodCache.TryGetValue((type, name), out var m)) return m;
            // Reflection on a derived type does not return private methods of its base classes, so
            // each level is searched, the most derived first. A miss is cached as null too.
            for (var t = type; t != null && m == null; t = t.BaseType)
                m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
            methodCache[(type, name)] = m;
            return m;
        }
    }

    public void Invoke(Behaviour target, string method, float delay)
    {
        var info = FindMethod(target.GetType(), method);
        if (info == null)
        {
            Log.Warning($"Invoke: {target.GetType().Name} on \"{target.gameObject.name}\" has no method named {method} without arguments");
            return;
        }
        calls.Add(new TimedCall { target = target, method = method, info = info, due = clock.time + MathF.Max(0f, delay) });
    }

    internal void After(float delay, Action action) => calls.Add(new TimedCall { action = action, due = clock.time + MathF.Max(0f, delay) });

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        if (body == null) return null;
        var r = new Routine(owner, body);
        routines.Add(r);
        Advance(r); // runs up to its first yield at once
        return r;
    }

    /// <summary>
    /// Only marks the routine, so a routine can stop itself or others while RunDue is looping over
    /// the list.
    /// </summary>
    public void Stop(Routine r) { if (r != null) r.IsDone = true; }

    public void StopAll(Behaviour owner)
    {
        foreach (var r in routines) if (ReferenceEquals(r.owner, owner)) r.IsDone = true;
    }

    /// <summary>Stops the routines of behaviours on an object that went inactive.</summary>
    internal void StopAllOn(GameObject go)
    {
        // Timed calls of the object stay pending.
        foreach (var r in routines) if (r.owner != null && r.owner.gameObject == go) r.IsDone = true;
    }

    internal void RunDue()
    {
        // Timed calls: take those due now; calls added by a call wait for the next frame.
        int n = calls.Count;
        // The second bound matters when a call shortens the list, as DropDestroyed does.
        for (int i = 0; i < n && i < calls.Count; i++)
        {
            var c = calls[i];
            if (c.cancelled || c.due > clock.time) continue;
            if (c.action != null) { c.cancelled = true; c.action(); continue; }
            if (c.target.IsDestroyed) { c.cancelled = true; continue; }
            // Marked before the call runs, so it is swept out even when the method throws.
            c.cancelled = true;
            try { c.info.Invoke(c.target, null); }
            catch (TargetInvocationException e) { Log.Error($"{c.target.GetType().Name}.{c.method} failed: {e.InnerException}"); }
        }
        calls.RemoveAll(c => c.cancelled);

        n = routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = routines[i];
            if (r.IsDone || r.waitEndOfFrame) continue;
            if (r.owner != null && r.owner.IsDestroyed) { r.IsDone = true; continue; }
            // Clock time is scaled, so waits stand still while the time scale is 0.
            if (r.resumeAt > clock.time) continue;
            if (r.waitFor != null && !r.waitFor.IsDone) continue;
            Advance(r);
        }
        routines.RemoveAll(r => r.IsDone);
    }

    internal void RunEndOfFrame()
    {
        int n = routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = routines[i];
            if (r.IsDone || !r.waitEndOfFrame) continue;
            if (r.owner != null && r.owner.IsDestroyed) { r.IsDone = true; continue; }
            Advance(r);
        }
    }

    void Advance(Routine r)
    {
        r.resumeAt = float.NegativeInfinity;
        r.waitFor = null; r.waitEndOfFrame = false;
        while (r.stack.Count > 0)
        {
            var top = r.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e) { Fail(r, e); return; }
            // The body may have stopped its own routine during MoveNext; what it yielded is then
            // ignored.
            if (r.IsDone) return;
            // A finished nested body hands back to the one that yielded it in the same pass,
            // without losing a frame.
            if (!moved) { r.stack.Pop(); continue; }
            switch (top.Current)
            {
                case null: return; // next frame
                // A wait of 0.5 begun at time 2 ends in the first RunDue at 2.5 or later.
                case WaitSeconds w: r.resumeAt = clock.time + w.seconds; return;
                case WaitEndOfFrame: r.waitEndOfFrame = true; return;
                // A routine that is already done costs no wait: the loop goes straight on with the
                // same body.
                case Routine other: r.waitFor = other; if (!other.IsDone) return; continue;
                case IEnumerator nested: r.stack.Push(nested); continue;
                default: return;
            }
        }
        r.IsDone = true;
    }

    static void Fail(Routine r, Exception e)
    {
        Log.Error($"routine of {r.owner?.GetType().Name} on \"{r.owner?.gameObject?.name}\" failed: {e}");
        r.IsDone = true;
    }

    /// <summary>Drops calls and routines of behaviours that did not survive a scene load.</summary>
    internal void DropDestroyed()
    {
        // Entries without a target or owner outlive the scene load.
        calls.RemoveAll(c => c.target != null && c.target.IsDestroyed);
        routines.RemoveAll(r => r.owner != null && r.owner.IsDestroyed);
    }
}
