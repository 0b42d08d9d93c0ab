namespace PatrolDrive.Engine.Core;

/// <summary>A loaded scene: its build index, its name and the objects that belong to it.</summary>
public sealed class Scene
{
    public int buildIndex { get; }
    public string name { get; }
    internal readonly List<GameObject> objects = new();
    internal readonly List<GameObject> roots = new();
    /// <summary>Built ahead of its load (<see cref="Runtime.PrepareScene"/>) and not loaded yet: its objects are inactive to the engine.</summary>
    internal bool waitingForLoad;

    internal Scene(int buildIndex, string name) { this.buildIndex = buildIndex; this.name = name; }

    public IReadOnlyList<GameObject> GetRootGameObjects() => roots;
    public IReadOnlyList<GameObject> AllObjects => objects;

    internal void Register(GameObject go)
    {
        objects.Add(go);
        roots.Add(go);
        Runtime.Current?.OnObjectCreated(go);
    }

    internal void Unregister(GameObject go)
    {
        objects.Remove(go);
        roots.Remove(go);
    }

    internal void OnParentChanged(GameObject go)
    {
        bool isRoot = go.transform.parent == null;
        bool listed = roots.Contains(go);
        if (isRoot && !listed) roots.Add(go);
        else if (!isRoot && listed) roots.Remove(go);
    }
}
