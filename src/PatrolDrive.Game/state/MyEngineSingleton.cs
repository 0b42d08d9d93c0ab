using PatrolDrive.Engine.Core;

namespace PatrolDrive.Game;

/// <summary>Keeps the first object carrying it alive across scene loads; copies in later scenes remove themselves.</summary>
public sealed class MyEngineSingleton : Behaviour
{
    // One kept instance per run (runtime).
    sealed class Kept { public MyEngineSingleton instance; }

    static MyEngineSingleton instance { get => RuntimeState<Kept>.Current.instance; set => RuntimeState<Kept>.Current.instance = value; }

    /// <summary>The kept instance, or null.</summary>
    public static MyEngineSingleton Instance => instance;

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
    }
}
