using System.Numerics;
using PatrolDrive.Content.Driving;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.InputSystem;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Engine.UI;
using PatrolDrive.Game.Tests.State;

namespace PatrolDrive.Game.Tests.Cars;

/// <summary>
/// A headless run with physics, UI and visibility on top of <see cref="GameBed"/> (real preference store), where
/// controls are worked as a player works them: the pointer held on a control, keys pressed and released.
/// </summary>
public sealed class DrivingBed : IDisposable
{
    public readonly GameBed Game = new();
    public readonly LogCapture Log = Engine.Core.Log.Capture();
    public Runtime Rt => Game.Rt;

    public DrivingBed()
    {
        PhysicsWorld.Install(Rt);
        UiSystem.Install(Rt);
        Visibility.Install(Rt);
        DrivingOptions.Reset();
    }

    public void Frames(int n) => Game.Frames(n);

    public GameObject Find(string path)
    {
        var go = Rt.FindIncludingInactive(path);
        Assert.True(go != null, $"no object at \"{path}\"");
        return go;
    }

    /// <summary>Puts the pointer on the control and holds the button down (one frame runs).</summary>
    public void PointerDown(string path)
    {
        var go = Find(path);
        Assert.True(go.activeInHierarchy, $"\"{path}\" is not on screen");
        var r = UiSystem.ScreenRectOf(go);
        Assert.True(r.width > 0 && r.height > 0, $"\"{path}\" has no area on screen");
        Rt.Input.Raw.pointer = r.center;
        Rt.Input.Raw.mouseButtons[0] = true;
        Frames(1);
    }

    public void PointerUp()
    {
        Rt.Input.Raw.mouseButtons[0] = false;
        Frames(1);
    }

    public void Click(string path)
    {
        PointerDown(path);
        PointerUp();
    }

    public void HoldKey(KeyCode key, int frames)
    {
        Rt.Input.Overlay.Add(key);
        Frames(frames);
        Rt.Input.Overlay.Remove(key);
        Frames(1);
    }

    public void PressKey(KeyCode key) => HoldKey(key, 1);

    public IReadOnlyList<string> Problems => Log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Text).ToList();

    public static void FlatGround()
    {
        var ground = new GameObject("Ground");
        ground.AddComponent<BoxCollider>(b => { b.size = new Vector3(400, 1, 400); b.center = new Vector3(0, -0.5f, 0); });
    }

    public void Dispose()
    {
        Log.Dispose();
        Game.Dispose();
    }
}
