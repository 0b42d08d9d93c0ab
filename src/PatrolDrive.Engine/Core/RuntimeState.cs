namespace PatrolDrive.Engine.Core;

/// <summary>
/// State that a static facade keeps per runtime (render settings, physics settings, the game's run state, ...),
/// the way <see cref="Time"/> reads its runtime's <see cref="Clock"/>. Each state type gets a slot number once;
/// a runtime keeps its states in an array indexed by that number, so a facade call costs a thread-static read and
/// an array index, and two runtimes in one process never see each other's values.
/// <para>
/// Code running while no runtime is current on its thread (start-up tools, worker threads) gets one process-wide
/// default object per type. Set-up code therefore creates its runtime first and then sets the runtime's state;
/// values written before that land in the default and a new runtime does not take them over. The default is not
/// guarded against several threads writing it at once; code without a runtime should only read it.
/// </para>
/// </summary>
public static class RuntimeState<T> where T : class, new()
{
    internal static readonly int Slot = RuntimeStateSlots.Next();
    static readonly T processDefault = new();

    /// <summary>The current runtime's state, or the process-wide default when no runtime is current on this thread.</summary>
    public static T Current
    {
        get
        {
            var rt = Runtime.Current;
            return rt == null ? processDefault : rt.State<T>();
        }
    }
}

static class RuntimeStateSlots
{
    static int count;
    internal static int Count => Volatile.Read(ref count);
    internal static int Next() => Interlocked.Increment(ref count) - 1;
}
