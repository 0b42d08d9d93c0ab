using System.Collections.Concurrent;
using System.Reflection;

namespace PatrolDrive.Engine.Core;

/// <summary>The per-frame reactions of a <see cref="Behaviour"/>, in the order a frame calls them.</summary>
enum FramePhase { FixedUpdate, Update, LateUpdate, OnGUI }

/// <summary>
/// Which per-frame reactions a behaviour class overrides, worked out once per class: the runtime lists a behaviour
/// only in the passes it takes part in.
/// </summary>
static class FramePhases
{
    static readonly string[] names = { nameof(Behaviour.FixedUpdate), nameof(Behaviour.Update), nameof(Behaviour.LateUpdate), nameof(Behaviour.OnGUI) };
    static readonly ConcurrentDictionary<Type, int> byType = new();
    static readonly Func<Type, int> detect = Detect;

    public static string Name(FramePhase phase) => names[(int)phase];

    /// <summary>Bit per <see cref="FramePhase"/>: set when the class (or a base class below Behaviour) overrides it.</summary>
    public static int Of(Type type) => byType.GetOrAdd(type, detect);

    public static bool Has(int phases, FramePhase phase) => (phases & (1 << (int)phase)) != 0;

    static int Detect(Type type)
    {
        int phases = 0;
        for (int p = 0; p < names.Length; p++)
            if (Overrides(type, names[p])) phases |= 1 << p;
        return phases;
    }

    // An override anywhere between the class and Behaviour counts; a method that only hides the name (new) is
    // not what the runtime calls, so it does not.
    static bool Overrides(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(name, flags, null, Type.EmptyTypes, null);
            if (m != null && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        }
        return false;
    }
}
