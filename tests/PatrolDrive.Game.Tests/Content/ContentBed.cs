using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.InputSystem;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Engine.Storage;
using PatrolDrive.Engine.UI;
using PatrolDrive.Game.Tests.State;

namespace PatrolDrive.Game.Tests.Content;

/// <summary>
/// The whole game's content in a headless runtime: the real scenes, the UI system and renderer visibility, a
/// real preference store in a temp folder. Controls are pressed the way a player presses them: the pointer
/// moves over the control and the mouse button goes down and up.
/// </summary>
public sealed class ContentBed : IDisposable
{
    public const float Dt = 1f / 60f;
    readonly string folder = Path.Combine(Path.GetTempPath(), "patroldrive-content-tests", Guid.NewGuid().ToString("N"));
    readonly PreferenceStore store;
    public readonly Runtime Rt;
    public readonly LogCapture Log = Engine.Core.Log.Capture();

    /// <param name="noticeSeen">The one-time notice was passed in an earlier run (false: a first start, which shows it).</param>
    public ContentBed(string language = "en", bool noticeSeen = true)
    {
        Directory.CreateDirectory(folder);
        store = PreferenceStore.Open(Path.Combine(folder, "prefs.db"));
        Rt = new Runtime();
        GameBed.ResetProcessState();
        Application.systemLanguage = language;
        Prefs.Store = store;
        if (noticeSeen) Prefs.SetString("person", "0");
        UiSystem.Install(Rt);
        Visibility.Install(Rt);
        PatrolDrive.Content.GameContent.Register(Rt);
    }

    public int Scene => Rt.ActiveScene.buildIndex;

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Rt.Frame(Dt);
    }

    /// <summary>Runs frames until scene <paramref name="index"/> is loaded; the frames it took, or fails after a bound.</summary>
    public int RunUntilScene(int index, int maxFrames = 600)
    {
        for (int i = 1; i <= maxFrames; i++)
        {
            Rt.Frame(Dt);
            if (Scene == index) return i;
        }
        Assert.Fail($"scene {index} was not reached in {maxFrames} frames; still in {Scene} \"{Rt.ActiveScene.name}\"");
        return -1;
    }

    public GameObject Find(string path)
    {
        var go = Rt.FindIncludingInactive(path);
        Assert.True(go != null, $"no object at \"{path}\" in scene {Scene}");
        return go;
    }

    public bool IsShown(string path) => Find(path).activeInHierarchy;

    /// <summary>Moves the pointer to the control's centre, presses and releases.</summary>
    public void Click(string path)
    {
        var go = Find(path);
        Assert.True(go.activeInHierarchy, $"\"{path}\" is not on screen");
        var r = UiSystem.ScreenRectOf(go);
        Assert.True(r.width > 0 && r.height > 0, $"\"{path}\" has no area on screen");
        var raw = Rt.Input.Raw;
        raw.pointer = r.center;
        raw.mouseButtons[0] = true;
        Rt.Frame(Dt);
        raw.mouseButtons[0] = false;
        Rt.Frame(Dt);
    }

    /// <summary>
    /// From the title to the map choice the way a player goes: play, the male officer, a difficulty, then the
    /// garage's map-choice button with <paramref name="car"/> chosen (as walking up to it chooses it).
    /// </summary>
    public void ToMapChoice(int car = 2)
    {
        Click("Canvas/MenuPanel/PlayButton");
        Click("Canvas/CharacterPanel/ManButton");
        Click("Canvas/BriefingPanel/Normal");
        Config.car = car;
        Click("Canvas/GarageHud/ChooseMapButton");
    }

    public void PressKey(KeyCode key)
    {
        Rt.Input.Overlay.Add(key);
        Rt.Frame(Dt);
        Rt.Input.Overlay.Remove(key);
        Rt.Frame(Dt);
    }

    public IEnumerable<LogEntry> Problems => Log.Entries.Where(e => e.Level >= LogLevel.Warning);

    public void Dispose()
    {
        Runtime.Current = Rt;
        foreach (var root in Rt.PersistentScene.GetRootGameObjects().ToArray()) EngineObject.DestroyImmediate(root);
        Log.Dispose();
        Prefs.Reset();
        store.Dispose();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException e) { Console.Error.WriteLine($"test folder {folder} was not removed: {e.Message}"); }
    }
}
