using PatrolDrive.Engine.Core;

namespace PatrolDrive.Game;

/// <summary>
/// Right of way at the junctions, like a signal's phases: a car about to cross asks for the junction; it gets it
/// when nobody holds it, or when those who hold it came in from the same side (both lanes of one approach cross
/// together), unless cars on another side have been waiting for a while. Cars from different sides never cross
/// at once, so no turn meets oncoming traffic. A holder lets go once it is over; a hold left behind runs out.
/// </summary>
public static class JunctionGates
{
    /// <summary>A lane keeps the junction at most this long while others wait (seconds).</summary>
    public const float TurnLength = 6f;
    /// <summary>A hold nobody has let go of runs out after this long (a car knocked over on the junction).</summary>
    public const float HoldLimit = 12f;

    sealed class Gate
    {
        public int lane = -1;
        public readonly List<object> holders = new(4);
        public float since;
        public bool othersWaiting;
    }

    sealed class Gates { public readonly Dictionary<int, Gate> byJunction = new(); }

    static Dictionary<int, Gate> All => RuntimeState<Gates>.Current.byJunction;

    /// <summary>The side a car heading along <paramref name="direction"/> comes in from: 0 to 3, a quarter turn each.</summary>
    public static int Approach(System.Numerics.Vector3 direction)
        => (int)MathF.Round(MathF.Atan2(direction.X, direction.Z) / (MathF.PI / 2f)) & 3;

    /// <summary>True when <paramref name="who"/>, coming in on phase <paramref name="fromLane"/>, may cross <paramref name="junction"/> now.</summary>
    public static bool Request(int junction, int fromLane, object who)
    {
        if (junction < 0) return true;
        var all = All;
        if (!all.TryGetValue(junction, out var g)) all[junction] = g = new Gate();
        float now = Time.time;
        for (int i = g.holders.Count - 1; i >= 0; i--)
            if (g.holders[i] is EngineObject eo && eo == null) g.holders.RemoveAt(i);
        if (g.holders.Count > 0 && now - g.since > HoldLimit) g.holders.Clear();
        if (g.holders.Contains(who)) return true;
        if (g.holders.Count == 0)
        {
            g.lane = fromLane; g.since = now; g.othersWaiting = false;
            g.holders.Add(who);
            return true;
        }
        if (g.lane == fromLane && !(g.othersWaiting && now - g.since > TurnLength)) { g.holders.Add(who); return true; }
        g.othersWaiting = true;
        return false;
    }

    /// <summary>Makes the junction's gate ahead (at map load), so the first car to ask for it makes nothing in play.</summary>
    public static void Prepare(int junction)
    {
        if (junction >= 0 && !All.ContainsKey(junction)) All[junction] = new Gate();
    }

    public static void Release(int junction, object who)
    {
        if (junction >= 0 && All.TryGetValue(junction, out var g)) g.holders.Remove(who);
    }

    /// <summary>How many hold the junction now (tests and the debug view).</summary>
    public static int Holders(int junction) => All.TryGetValue(junction, out var g) ? g.holders.Count : 0;
}
