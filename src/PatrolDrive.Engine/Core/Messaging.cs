/*
 * Finds instance methods by reflection from a name and the runtime type of an optional argument,
 * then invokes them. Call serves one target and reports a missing method, while Send passes over
 * behaviours without a match. Both go through Resolve and its locked cache.
 */
using System.Reflection;

namespace PatrolDrive.Engine.Core;

/// <summary>Calls a method by name on the behaviours of an object: used by buttons wired in scene data and by SendMessage.</summary>
public static class Messaging
{
    /// <summary>
    /// Misses are stored too, as null, so a failed search is not repeated.
    /// </summary>
    static readonly Dictionary<(Type, string, Type), MethodInfo> cache = new();

    public static MethodInfo Resolve(Type type, string name, Type argType)
    {
        var key = (type, name, argType);
        lock (cache)
        {
            if (cache.TryGetValue(key, out var m)) return m;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            // Climbs from the most derived type one level at a time, so overrides win and private
            // base methods are found too.
            for (var t = type; t != null && m == null; t = t.BaseType)
            {
                foreach (var candidate in t.GetMethods(flags | BindingFlags.DeclaredOnly))
                {
                    if (candidate.Name != name) continue;
                    var ps = candidate.GetParameters();
                    if (argType == null && ps.Length == 0) { m = candidate; break; }
                    // The argument must fit without numeric conversion: a boxed int matches an int
                    // or object parameter, not float.
                    if (argType != null && ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(argType)) { m = candidate; break; }
                }
            }
            cache[key] = m;
            return m;
        }
    }

    /// <summary>Calls <paramref name="method"/> on <paramref name="target"/>; false (and a log line) when it has no such method.</summary>
    public static bool Call(object target, string method, object arg = null)
    {
        var m = Resolve(target.GetType(), method, arg?.GetType());
        if (m == null)
        {
            Log.Warning($"{target.GetType().Name} has no method {method}");
            return false;
        }
        try { m.Invoke(target, arg == null ? null : new[] { arg }); }
        catch (TargetInvocationException e) { Log.Error($"{target.GetType().Name}.{method} failed: {e.InnerException}"); }
        // True means the method was found, even if it threw.
        return true;
    }

    internal static void Send(GameObject go, string method, object arg)
    {
        // Iterates a copy, since an invoked method may add or remove components.
        foreach (var c in go.components.ToArray())
        {
            if (c is not Behaviour b || b.IsDestroyed) continue;
            var m = Resolve(b.GetType(), method, arg?.GetType());
            if (m == null) continue;
            try { m.Invoke(b, arg == null ? null : new[] { arg }); }
            catch (TargetInvocationException e) { Log.Error($"{b.GetType().Name}.{method} failed: {e.InnerException}"); }
        }
    }
}
