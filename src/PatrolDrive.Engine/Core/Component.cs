namespace PatrolDrive.Engine.Core;

/// <summary>
/// Something attached to a game object. Plain components (transforms, renderers, colliders) have no lifecycle;
/// components with reactions derive from <see cref="Behaviour"/>.
/// </summary>
public abstract class Component : EngineObject
{
    public GameObject gameObject { get; internal set; }
    public Transform transform => gameObject.transform;
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public bool CompareTag(string t) => gameObject.tag == t;

    public T GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    /// <summary>Called by the cloner after every field was copied; lets a component rebuild private caches.</summary>
    protected internal virtual void OnCloned(Component source) { }

    /// <summary>Called when the owning object's active-in-hierarchy state changes (renderers, colliders react).</summary>
    protected internal virtual void OnActiveInHierarchyChanged(bool active) { }

    /// <summary>Called after the object or one above it got a new parent (colliders change the body they belong to).</summary>
    protected internal virtual void OnTransformParentChanged() { }

    /// <summary>Called once when the component is really removed.</summary>
    protected internal virtual void OnRemoved() { }
}
