using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Physics;

/// <summary>
/// Sizes the working collections Jitter keeps inside a world when the world is made, and those of each body when it
/// is made (<see cref="SizeBody"/>): the table of contacts (split
/// into shards, each a dictionary of its own), the island order of the deterministic solver, the map of bodies to
/// islands, the islands waiting to sleep, its pools, the broad phase's free nodes and scratch lists. Jitter grows
/// them to the largest step seen so far. The shard a contact lands in follows the ids of its two shapes, and those
/// ids come from one counter for the whole process, so they depend on how many shapes other worlds (a second
/// runtime, tests running alongside) made first: a first touch of new bodies sometimes filled a shard that had
/// never held a contact and allocated its table (160 bytes, 304 when it doubled) in the middle of a drive, and
/// sometimes not. None of them has a setting, so they are found by their type; should a later Jitter hold them
/// otherwise, the log says so once and those steps allocate as before.
/// </summary>
static class JitterWorkingSets
{
    /// <summary>Entries each working list holds from the start: more than a drive's bodies, islands or contacts.</summary>
    const int Capacity = 256;

    /// <summary>Contacts each shard of the contact table holds from the start (the shards share a drive's contacts).</summary>
    const int ShardCapacity = 64;

    const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    static int missedLogged;

    public static void Size(World world)
    {
        int lists = SizeCollections(world, Capacity) + SizeCollections(world.DynamicTree, Capacity);
        int shards = 0;
        // Jitter's own containers (the sharded contact table) keep their parts in arrays of collections.
        foreach (var field in world.GetType().GetFields(Fields))
            if (field.FieldType.Assembly == typeof(World).Assembly && field.FieldType.Namespace == "Jitter2.DataStructures" && field.GetValue(world) is { } container)
                shards += SizeCollectionArrays(container, ShardCapacity);
        if ((lists == 0 || shards == 0) && Interlocked.Exchange(ref missedLogged, 1) == 0)
            Log.Warning($"physics: sized {lists} of Jitter's working lists and {shards} shards of its contact table; a step that reaches a new size allocates");
    }

    /// <summary>Arbiters a body's contact set holds before it grows: more than a car or a prop touches at once.</summary>
    const int ContactsPerBody = 8;
    static readonly FieldInfo ContactSetField = typeof(RigidBody).GetField("InternalContacts", Fields);
    static readonly FieldInfo ConnectionListField = typeof(RigidBody).GetField("InternalConnections", Fields);
    static readonly FieldInfo IslandField = typeof(RigidBody).GetField("InternalIsland", Fields);
    static readonly FieldInfo IslandBodiesField = typeof(Island).GetField("InternalBodies", Fields);
    static int bodyMissedLogged;

    /// <summary>
    /// Jitter gives a body its set of contacts and its list of touching bodies empty and grows them on its first
    /// touch, which allocated in the middle of a drive (a town car's first step on the street, a cone knocked over
    /// half a minute in), and so does the island of bodies a body belongs to when it takes in another. They are
    /// sized here, when the body is made; should a later Jitter name them otherwise, the log says so once and the
    /// first touches allocate as before.
    /// </summary>
    public static RigidBody SizeBody(RigidBody j)
    {
        if (ContactSetField?.GetValue(j) is HashSet<Arbiter> contacts) contacts.EnsureCapacity(ContactsPerBody);
        else if (Interlocked.Exchange(ref bodyMissedLogged, 1) == 0) Log.Warning("physics: Jitter's body has no contact set by the expected name; a body's first contacts allocate");
        if (ConnectionListField?.GetValue(j) is List<RigidBody> touching && touching.Capacity < ContactsPerBody) touching.Capacity = ContactsPerBody;
        // Its island takes in the islands of what it touches; islands are kept and reused, so each is sized once.
        if (IslandField?.GetValue(j) is Island island && IslandBodiesField?.GetValue(island) is HashSet<RigidBody> members) members.EnsureCapacity(ContactsPerBody);
        return j;
    }

    /// <summary>Sizes each generic collection the object holds in a field; returns how many.</summary>
    static int SizeCollections(object owner, int capacity)
    {
        int sized = 0;
        foreach (var field in owner.GetType().GetFields(Fields))
            if (field.GetValue(owner) is { } collection && Ensure(collection, capacity)) sized++;
        return sized;
    }

    /// <summary>Sizes each collection in the arrays of collections the object holds; returns how many.</summary>
    static int SizeCollectionArrays(object owner, int capacity)
    {
        int sized = 0;
        foreach (var field in owner.GetType().GetFields(Fields))
            if (field.FieldType.IsArray && field.GetValue(owner) is Array parts)
                foreach (var part in parts)
                    if (part != null && Ensure(part, capacity)) sized++;
        return sized;
    }

    static bool Ensure(object collection, int capacity)
    {
        var type = collection.GetType();
        if (!type.IsGenericType || type.Namespace != "System.Collections.Generic") return false;
        var ensure = type.GetMethod("EnsureCapacity", new[] { typeof(int) });
        if (ensure == null) return false;
        ensure.Invoke(collection, new object[] { capacity });
        return true;
    }
}
