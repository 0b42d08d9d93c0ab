namespace PatrolDrive.Engine.Core;

/// <summary>
/// A named node of a scene: a tag, a layer, an active flag, a transform and its components.
/// Objects created by code join the loaded scene at once; objects created while a scene or clone is being built
/// get their Awake/OnEnable when the build completes, so builders can set fields first.
/// A template object (see <see cref="CreateTemplate"/>) belongs to no scene and never runs.
/// </summary>
public sealed class GameObject : EngineObject
{
    public string tag = "Untagged";
    /// <summary>Scene data: marks level geometry that never moves (a car hitting it gains no nitro, for one).</summary>
    public bool isStatic;
    int _layer;
    bool _activeSelf = true;
    internal readonly List<Component> components = new(4);
    internal Scene scene;          // null for templates

    public Transform transform { get; }

    /// <summary>True for detached template objects that are only ever cloned.</summary>
    public bool IsTemplate => scene == null;

    public int layer { get => _layer; set => _layer = Math.Clamp(value, 0, 31); }

    public GameObject(string name = "GameObject") : this(name, Runtime.Current?.ActiveScene) { }

    /// <summary>Creates a child of <paramref name="parent"/>, in the parent's scene (or in its template).</summary>
    public GameObject(string name, Transform parent) : this(name, parent == null ? Runtime.Current?.ActiveScene : parent.gameObject.scene)
    {
        if (parent != null) transform.SetParent(parent, false);
    }

    internal GameObject(string name, Scene scene)
    {
        this.name = name;
        transform = new Transform { gameObject = this, name = name };
        components.Add(transform);
        this.scene = scene;
        scene?.Register(this);
    }

    /// <summary>Creates a detached object that belongs to no scene: the root of a template.</summary>
    public static GameObject CreateTemplate(string name) => new(name, (Scene)null);

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
                if (!t.gameObject._activeSelf) return false;
            // A scene built ahead of its load is not part of the game yet.
            return !IsDestroyed && scene is not { waitingForLoad: true };
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        bool before = activeInHierarchy;
        _activeSelf = value;
        bool after = activeInHierarchy;
        if (before != after) Runtime.Current?.OnActiveInHierarchyChanged(this, after);
    }

    public bool CompareTag(string t) => tag == t;

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T), null);

    /// <summary>Adds a component and lets <paramref name="init"/> set its fields before its Awake runs.</summary>
    public T AddComponent<T>(Action<T> init) where T : Component, new()
        => (T)AddComponent(typeof(T), c => init((T)c));

    internal Component AddComponent(Type type, Action<Component> init)
    {
        if (type == typeof(Transform)) return transform;
        var c = (Component)Activator.CreateInstance(type);
        c.gameObject = this;
        c.name = name;
        components.Add(c);
        init?.Invoke(c);
        Runtime.Current?.OnComponentAdded(this, c);
        return c;
    }

    public T GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>Copies the components of type T into <paramref name="results"/> without allocating a new array.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in transform.children) child.gameObject.CollectInChildren(list, includeInactive);
    }

    public T GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Calls a public or private method by name on every behaviour of this object (no argument or one).</summary>
    public void SendMessage(string methodName, object arg = null) => Messaging.Send(this, methodName, arg);

    // ---- finding ----

    /// <summary>The first active object with this name in the loaded scenes; a path such as "A/B" looks below root A.</summary>
    public static GameObject Find(string name) => Runtime.Current.Find(name);
    public static GameObject FindWithTag(string tag) => Runtime.Current.FindWithTag(tag);
    public static GameObject[] FindGameObjectsWithTag(string tag) => Runtime.Current.FindAllWithTag(tag);

    internal void RemoveComponentEntry(Component c) => components.Remove(c);
}
