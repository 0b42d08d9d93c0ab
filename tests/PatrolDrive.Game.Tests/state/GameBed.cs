using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Storage;

namespace PatrolDrive.Game.Tests.State;

/// <summary>
/// One game run for a test: a fresh runtime, a real SQLite preference store in a temp folder, the game's static
/// state at its start values (it lives on the runtime, so a new runtime starts clean), and scenes 0 to 5
/// registered as empty scenes (so loads can be seen). <see cref="NewProcess"/> closes and reopens the store on a
/// new runtime, as a restart of the game would.
/// </summary>
public sealed class GameBed : IDisposable
{
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "patroldrive-game-tests", Guid.NewGuid().ToString("N"));
    public Runtime Rt { get; private set; }
    public PreferenceStore Store { get; private set; }
    string StorePath => Path.Combine(Folder, "prefs.db");

    public GameBed()
    {
        Directory.CreateDirectory(Folder);
        Store = PreferenceStore.Open(StorePath);
        StartRuntime();
    }

    void StartRuntime()
    {
        Rt = new Runtime();
        ResetProcessState();
        Prefs.Store = Store;
        for (int i = 0; i <= 5; i++) Rt.RegisterScene(new SceneDefinition(i, "scene" + i, null));
    }

    /// <summary>Flushes and closes the store, forgets every static value and starts a new runtime on the same file.</summary>
    public void NewProcess()
    {
        EndRuntime();
        Store.Save();
        Store.Dispose();
        Store = PreferenceStore.Open(StorePath);
        StartRuntime();
    }

    /// <summary>Builds an ad-hoc scene now, as the engine does on a scene load.</summary>
    public Scene Load(Action<Scene> build, int index = 100, string name = "test")
        => Rt.LoadSceneNow(new SceneDefinition(index, name, build));

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) Rt.Frame(1f / 60f);
    }

    /// <summary>The current runtime's game state at the values a test starts from (the seed 7 included).</summary>
    public static void ResetProcessState()
    {
        Config.car = 0; Config.Quality = 0; Config.fuelNow = 0f; Config.fuelMax = 0f; Config.stars = 0;
        Config.w1count = 0; Config.w2count = 0; Config.w3count = 0; Config.loadingIcon = 0; Config.difficult = 0;
        Config.isMan = false; Config.isGarage = false; Config.lowDevice = false; Config.SelectedMap = 0; Config.personSkip = false;
        GameManager.prim = 0; GameManager.sec = 0; GameManager.mel = 0; GameManager.randomEquip = false;
        LanguageManager.mLanguage = Language.English; LanguageManager.isLoad = false;
        Application.systemLanguage = "en";
        Application.systemMemorySize = 8192;
        Application.sleepTimeout = 0;
        Rng.Seed(7);
    }

    // Objects kept across loads belong to the run; remove them so the next run starts without them.
    void EndRuntime()
    {
        if (Rt == null) return;
        Runtime.Current = Rt;
        foreach (var root in Rt.PersistentScene.GetRootGameObjects().ToArray()) EngineObject.DestroyImmediate(root);
        Prefs.Reset();
        Rt = null;
    }

    public void Dispose()
    {
        EndRuntime();
        Store.Dispose();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException e) { Console.Error.WriteLine($"test folder {Folder} was not removed: {e.Message}"); }
    }
}
