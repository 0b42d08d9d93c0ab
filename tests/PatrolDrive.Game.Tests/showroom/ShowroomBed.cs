using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.UI;
using PatrolDrive.Game.Tests.State;

namespace PatrolDrive.Game.Tests.Showroom;

/// <summary>
/// A showroom for the menu's tests: the game bed with the UI system (so OnGUI passes run and GUI controls can be
/// clicked with the pointer), a camera object carrying the orbit camera and the menu, and car templates.
/// </summary>
public sealed class ShowroomBed : IDisposable
{
    public const float Dt = 1f / 60f;
    public readonly GameBed Game = new();
    public Runtime Rt => Game.Rt;

    public ShowroomBed() => UiSystem.Install(Rt);

    public void Dispose() => Game.Dispose();

    /// <summary>Car templates named "Car0", "Car1", ... standing at x = 0, 10, 20, ...</summary>
    public static GameObject[] Templates(int count)
    {
        var list = new GameObject[count];
        for (int i = 0; i < count; i++)
        {
            list[i] = GameObject.CreateTemplate("Car" + i);
            list[i].transform.position = new Vector3(10 * i, 0.75f, 0);
            new GameObject("Body", list[i].transform);
        }
        return list;
    }

    /// <summary>Builds a scene with the menu (of <typeparamref name="TMenu"/>) and whatever else <paramref name="more"/> adds.</summary>
    public TMenu Load<TMenu>(int templates = 1, Action<TMenu> set = null, Action<TMenu> more = null) where TMenu : menu, new()
    {
        TMenu m = null;
        Game.Load(_ =>
        {
            var go = new GameObject("ShowroomCamera");
            go.AddComponent<cameraControl>();
            m = go.AddComponent<TMenu>(x => { x.carPrefabs = Templates(templates); set?.Invoke(x); });
            more?.Invoke(m);
        });
        Frames(1);
        return m;
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Rt.Frame(Dt);
    }

    /// <summary>The pointer moves onto <paramref name="at"/>, the left button goes down and comes back up there.</summary>
    public void Click(Vector2 at)
    {
        var raw = Rt.Input.Raw;
        raw.pointer = at;
        Frames(1);
        raw.mouseButtons[0] = true;
        Frames(1);
        raw.mouseButtons[0] = false;
        Frames(1);
    }

    public void Click(Rect r) => Click(r.center);
}

/// <summary>The menu drawn twice in every GUI pass, as a host with two GUI events per frame would draw it.</summary>
public sealed class TwiceDrawnMenu : menu
{
    protected override void OnGUI()
    {
        base.OnGUI();
        base.OnGUI();
    }
}
