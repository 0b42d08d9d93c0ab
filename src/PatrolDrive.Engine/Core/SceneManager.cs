namespace PatrolDrive.Engine.Core;

/// <summary>A scene that can be loaded: its build index, its name and the builder that creates its objects.</summary>
public sealed record SceneDefinition(int BuildIndex, string Name, Action<Scene> Build);

/// <summary>Static access to scene loading for component code.</summary>
public static class SceneManager
{
    public static Scene GetActiveScene() => Runtime.Current.ActiveScene;
    /// <summary>Replaces the scene at the end of the frame.</summary>
    public static void LoadScene(int buildIndex) => Runtime.Current.RequestLoad(buildIndex);
    public static void LoadScene(string name) => Runtime.Current.RequestLoad(name);

    /// <summary>Raised after a new scene's objects were created and woken.</summary>
    public static event Action<Scene> sceneLoaded
    {
        add => Runtime.Current.SceneLoaded += value;
        remove => Runtime.Current.SceneLoaded -= value;
    }
}
