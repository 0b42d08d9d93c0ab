namespace PatrolDrive.Engine.Core;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object compares equal to null, so component code can
/// keep a reference to something that may be gone and simply test it, instead of tracking lifetimes by hand.
/// </summary>
public abstract class EngineObject
{
    public string name = "";

    /// <summary>True once the object has really been removed (end of frame, or at once for DestroyImmediate).</summary>
    public bool IsDestroyed { get; internal set; }

    public static bool operator ==(EngineObject a, EngineObject b)
    {
        bool aNull = a is null || a.IsDestroyed;
        bool bNull = b is null || b.IsDestroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject a, EngineObject b) => !(a == b);

    public override bool Equals(object obj) => obj is EngineObject other ? this == other : obj is null && IsDestroyed;
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
    public override string ToString() => name;

    /// <summary>Destroys a game object or a component at the end of the frame (after <paramref name="delay"/> seconds of game time).</summary>
    public static void Destroy(EngineObject obj, float delay = 0f) => Runtime.Current.Destroy(obj, delay);

    /// <summary>Destroys at once, running the disable and destroy reactions before returning.</summary>
    public static void DestroyImmediate(EngineObject obj) => Runtime.Current.DestroyNow(obj);

    /// <summary>Marks a root object to survive scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject go) { var root = go.transform.root.gameObject; Runtime.Current.MarkPersistent(root); }

    /// <summary>Clones a game object (or the game object of a component) with its hierarchy.</summary>
    public static T Instantiate<T>(T original) where T : EngineObject => Cloner.Instantiate(original, null, null, null);
    public static T Instantiate<T>(T original, Transform parent) where T : EngineObject => Cloner.Instantiate(original, parent, null, null);
    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform parent = null) where T : EngineObject
        => Cloner.Instantiate(original, parent, position, rotation);

    /// <summary>The first active component of type T in the loaded scenes, or null.</summary>
    public static T FindObjectOfType<T>() where T : Component => Runtime.Current.FindObjectOfType<T>();
    public static T[] FindObjectsOfType<T>() where T : Component => Runtime.Current.FindObjectsOfType<T>();
}
