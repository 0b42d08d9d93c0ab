using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.InputSystem;
using PatrolDrive.Engine.Tests.Core;
using PatrolDrive.Engine.UI;

namespace PatrolDrive.Engine.Tests.UI;

/// <summary>Builds small UIs and plays the pointer the way a player's mouse or fingers would.</summary>
public static class UiKit
{
    public static (Runtime rt, UiSystem ui) NewUi(int width = 1280, int height = 720)
    {
        var rt = World.Make();
        rt.ScreenWidth = width;
        rt.ScreenHeight = height;
        return (rt, UiSystem.Install(rt));
    }

    public static GameObject Canvas(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<Canvas>().sortingOrder = sortingOrder;
        return go;
    }

    /// <summary>A child element with a rect and an image, placed by anchors, pivot, position and size.</summary>
    public static GameObject Box(string name, GameObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name, parent.transform);
        go.AddComponent<RectTransform>().Set(anchorMin, anchorMax, pivot, pos, size);
        go.AddComponent<Image>();
        return go;
    }

    /// <summary>A box at a spot given in canvas units from the lower-left corner.</summary>
    public static GameObject BoxAt(string name, GameObject parent, float x, float y, float w, float h)
        => Box(name, parent, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));

    public static void MouseTo(this Runtime rt, Vector2 p) { rt.Input.Raw.pointer = p; rt.Frame(World.Frame); }

    public static void MouseDown(this Runtime rt, Vector2 p)
    {
        rt.Input.Raw.pointer = p;
        rt.Input.Raw.mouseButtons[0] = true;
        rt.Frame(World.Frame);
    }

    public static void MouseUp(this Runtime rt, Vector2 p)
    {
        rt.Input.Raw.pointer = p;
        rt.Input.Raw.mouseButtons[0] = false;
        rt.Frame(World.Frame);
    }

    public static void Click(this Runtime rt, Vector2 p) { rt.MouseDown(p); rt.MouseUp(p); }

    /// <summary>Sets the touches of the next frame (finger id, position, phase) and runs it.</summary>
    public static void Touches(this Runtime rt, params (int id, Vector2 pos, TouchPhase phase)[] touches)
    {
        var list = rt.Input.Raw.extraTouches;
        list.Clear();
        foreach (var (id, pos, phase) in touches) list.Add(new Touch { fingerId = id, position = pos, phase = phase });
        rt.Frame(World.Frame);
    }

    public static Vector2 CentreOf(GameObject go) => UiSystem.ScreenRectOf(go).center;
}

/// <summary>Target of wired UI events: writes "label:Method" into a journal.</summary>
public class Listener : Behaviour
{
    public List<string> journal = new();
    public string label = "l";
    public void Hit() => journal.Add($"{label}:Hit");
    public void Down() => journal.Add($"{label}:Down");
    public void Up() => journal.Add($"{label}:Up");
    public void Value(float v) => journal.Add($"{label}:Value {v}");
    public void Mode(int m) => journal.Add($"{label}:Mode {m}");
}
