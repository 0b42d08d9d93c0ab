/*
 * Builds a clone in two passes while the runtime holds back Awake and OnEnable. CopyObjects first
 * recreates the objects and their unfilled components from the top down, recording each source and
 * its copy in a map. CopyFields then fills the components, and CopyValue uses the map to redirect
 * references. Placement and OnCloned follow before the build ends. Field lists found by reflection
 * are cached per type for the whole process.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace PatrolDrive.Engine.Core;

/// <summary>
/// Copies a hierarchy of game objects with their components. Field values that point at objects or components
/// inside the copied hierarchy are redirected to their copies, so a clone never reaches back into its source;
/// references to anything outside (assets, scene objects) are shared. Arrays, lists and plain serialisable
/// records are copied, not shared.
/// </summary>
public static class Cloner
{
    static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    public static T Instantiate<T>(T original, Transform parent, Vector3? position, Quaternion? rotation) where T : EngineObject
    {
        if (original is null) throw new ArgumentNullException(nameof(original), "cannot clone a missing object");
        var rt = Runtime.Current;
        var sourceGo = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException($"cannot clone a {original.GetType().Name}")
        };
        // Keyed by identity, because EngineObject's own equality treats any two destroyed objects
        // as equal.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        // Awake and OnEnable of the new objects wait until the build completes, so they see copied
        // fields; the finally ends the build even when a step throws.
        rt.BeginBuild();
        GameObject clone;
        try
        {
            clone = CopyObjects(sourceGo, null, map);
            clone.name = sourceGo.name + "(Clone)";
            clone.transform.name = clone.name;
            // Needs the finished map, since a field may point at a child created after its owner.
            // Transforms are left out because CopyObjects has already set their pose and parent.
            foreach (var (src, dst) in map)
                if (src is Component sc && sc is not Transform) CopyFields(sc, (Component)dst, map);
            if (parent != null) clone.transform.SetParent(parent, false);
            if (position.HasValue) clone.transform.position = position.Value;
            if (rotation.HasValue) clone.transform.rotation = rotation.Value;
            // A loop of its own, so OnCloned can rely on the copied fields of the other components
            // too.
            foreach (var (src, dst) in map)
                if (src is Component sc && sc is not Transform) ((Component)dst).OnCloned(sc);
        }
        finally { rt.EndBuild(); }
        return original is GameObject ? (T)(EngineObject)clone : (T)map[original];
    }

    static GameObject CopyObjects(GameObject src, GameObject parent, Dictionary<EngineObject, EngineObject> map)
    {
        var dst = new GameObject(src.name) { tag = src.tag, layer = src.layer, isStatic = src.isStatic };
        if (!src.activeSelf) dst.SetActive(false);
        map[src] = dst;
        map[src.transform] = dst.transform;
        if (parent != null) dst.transform.SetParent(parent.transform, false);
        dst.transform.localPosition = src.transform.localPosition;
        dst.transform.localRotation = src.transform.localRotation;
        dst.transform.localScale = src.transform.localScale;
        foreach (var c in src.components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var copy = dst.AddComponent(c.GetType(), null);
            map[c] = copy;
        }
        foreach (var child in src.transform.children.ToArray()) CopyObjects(child.gameObject, dst, map);
        return dst;
    }

    /// <summary>
    /// Walks up the base types because reflection on a class does not return the private fields of
    /// its bases. It stops at the engine's own classes, so the owner, the lifecycle flags and
    /// IsDestroyed are not copied. Readonly and NonCloned fields keep what the copy's construction
    /// gave them.
    /// </summary>
    static FieldInfo[] FieldsOf(Type type)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(type, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(EngineObject) && t != typeof(object); t = t.BaseType)
                foreach (var fi in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!fi.IsInitOnly && !fi.IsLiteral && !fi.IsDefined(typeof(NonClonedAttribute))) list.Add(fi);
            return fieldCache[type] = list.ToArray();
        }
    }

    static void CopyFields(object src, object dst, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in FieldsOf(src.GetType()))
            f.SetValue(dst, CopyValue(f.GetValue(src), map, 0));
        // FieldsOf stops before Behaviour, so its private flag is carried over through the
        // property, which also tells the runtime when the copy becomes disabled.
        if (src is Behaviour sb && dst is Behaviour db) db.enabled = sb.enabled;
    }

    static object CopyValue(object value, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case EngineObject eo: return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case Delegate: return value;
        }
        var type = value.GetType();
        // Past depth 8 a value is shared, which ends the recursion for records that refer to
        // themselves: levels 0 to 8 are new, level 9 is the source's own. Engine objects are still
        // redirected there, as the switch comes first.
        if (type.IsPrimitive || type.IsEnum || depth > 8) return value;
        if (type.IsValueType) return value; // vectors, colours and other plain structs copy by value
        if (value is Array arr)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, arr.Length);
            for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map, depth + 1), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in (IList)value) list.Add(CopyValue(item, map, depth + 1));
            return list;
        }
        // The public parameterless constructor runs first, then the copied fields overwrite its
        // values; a class without one is shared.
        if (type.IsDefined(typeof(SerializableAttribute), false) && type.GetConstructor(Type.EmptyTypes) != null)
        {
            var copy = Activator.CreateInstance(type)!;
            foreach (var f in FieldsOf(type)) f.SetValue(copy, CopyValue(f.GetValue(value), map, depth + 1));
            return copy;
        }
        return value; // assets (meshes, materials, clips) and other shared data
    }
}

/// <summary>A field the cloner leaves at its default in the copy (per-instance caches).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonClonedAttribute : Attribute { }
