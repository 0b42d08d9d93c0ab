using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Desktop.Host;

/// <summary>
/// One number for where everything in a run ended up: every object of the persistent and the active scene, in
/// hierarchy order (roots in scene order, each followed by its children), with its name, active flag, world
/// position and rotation as raw float bits. Two runs with the same seed and script give the same hash, also in
/// two processes; a single flipped bit anywhere in any pose changes it.
/// </summary>
public static class StateHash
{
    const ulong Offset = 14695981039346656037UL;   // FNV-1a, 64 bits
    const ulong Prime = 1099511628211UL;

    /// <summary>The hash of the runtime's objects as 16 hex digits, or blank when there is no runtime.</summary>
    public static string Of(Runtime rt)
    {
        if (rt == null) return "";
        ulong hash = Offset;
        foreach (var scene in new[] { rt.PersistentScene, rt.ActiveScene })
            foreach (var root in scene.GetRootGameObjects())
                Add(ref hash, root.transform);
        return hash.ToString("x16");
    }

    static void Add(ref ulong hash, Transform t)
    {
        foreach (char c in t.name) Mix(ref hash, c);
        Mix(ref hash, t.gameObject.activeInHierarchy ? 1u : 0u);
        Vector3 p = t.position;
        Quaternion q = t.rotation;
        Mix(ref hash, Bits(p.X)); Mix(ref hash, Bits(p.Y)); Mix(ref hash, Bits(p.Z));
        Mix(ref hash, Bits(q.X)); Mix(ref hash, Bits(q.Y)); Mix(ref hash, Bits(q.Z)); Mix(ref hash, Bits(q.W));
        for (int i = 0; i < t.childCount; i++) Add(ref hash, t.GetChild(i));
    }

    static uint Bits(float f) => (uint)BitConverter.SingleToInt32Bits(f);

    static void Mix(ref ulong hash, uint value)
    {
        for (int i = 0; i < 4; i++)
        {
            hash ^= (byte)(value >> (8 * i));
            hash *= Prime;
        }
    }
}
