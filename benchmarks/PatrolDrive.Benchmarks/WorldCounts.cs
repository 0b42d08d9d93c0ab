/*
 * Tallies a Jitter world in one pass over its bodies and their shapes, giving an immutable
 * snapshot that can be compared or printed.
 */
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace PatrolDrive.Benchmarks;

/// <summary>What a physics world holds: bodies by motion type, shapes, triangles among them and trigger shapes.</summary>
public readonly record struct WorldCounts(int Static, int Dynamic, int Kinematic, int Shapes, int Triangles, int Triggers, int Contacts)
{
    public int Bodies => Static + Dynamic + Kinematic;

    /// <summary>
    /// The caller supplies the trigger test, as nothing read from the shape here tells a trigger
    /// apart.
    /// </summary>
    public static WorldCounts Of(World world, Func<RigidBodyShape, bool> isTrigger)
    {
        int st = 0, dy = 0, ki = 0, shapes = 0, tris = 0, triggers = 0;
        foreach (var b in world.RigidBodies)
        {
            // Skipped before either tally, so the world's own null body adds neither a body nor
            // shapes.
            if (b == world.NullBody) continue;
            switch (b.MotionType)
            {
                case MotionType.Static: st++; break;
                case MotionType.Kinematic: ki++; break;
                default: dy++; break;
            }
            foreach (var s in b.Shapes)
            {
                shapes++;
                // Triangles and triggers are subsets of the shapes: a mesh of 200 triangles adds
                // 200 to both counts.
                if (s is TriangleShape) tris++;
                if (isTrigger(s)) triggers++;
            }
        }
        // Contacts reflect the moment of the call, so they vary as the world steps.
        return new WorldCounts(st, dy, ki, shapes, tris, triggers, world.RawData.ActiveContacts.Length);
    }

    public override string ToString()
        => $"{Bodies} bodies ({Static} static, {Dynamic} dynamic, {Kinematic} kinematic), {Shapes} shapes ({Triangles} mesh triangles, {Triggers} triggers), {Contacts} active contacts";
}
