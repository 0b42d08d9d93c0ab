using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.UI;

namespace PatrolDrive.Desktop.Host;

/// <summary>
/// Where a player would press to use a UI control, and whether that press would reach it right now: the centre of
/// its screen rectangle must be on screen, the top-most thing under it must be the control (or part of it), and
/// something there must take a press.
/// </summary>
public static class UiControls
{
    // Scratch list per thread: runs in one process (tests) locate controls at the same time.
    [ThreadStatic] static List<GameObject> hitScratch;

    public static bool TryLocate(Runtime rt, GameObject target, out Vector2 point, out string whyNot)
    {
        point = default;
        var ui = UiSystem.Of(rt);
        if (ui == null) { whyNot = "the UI is not running"; return false; }
        var rect = UiSystem.ScreenRectOf(target);
        if (rect.width <= 0 || rect.height <= 0) { whyNot = "it is not a UI object with a size under a canvas"; return false; }
        point = rect.center;
        if (point.X < 0 || point.Y < 0 || point.X >= rt.ScreenWidth || point.Y >= rt.ScreenHeight)
        {
            whyNot = $"its centre ({point.X:0},{point.Y:0}) is off the {rt.ScreenWidth}x{rt.ScreenHeight} screen";
            return false;
        }
        var hits = hitScratch ??= new List<GameObject>();
        ui.RaycastAll(point, hits);
        var top = hits.Count > 0 ? hits[0] : null;
        hits.Clear();
        if (top == null) { whyNot = "nothing under its centre catches the pointer (hidden, transparent or blocked)"; return false; }
        if (!top.transform.IsChildOf(target.transform)) { whyNot = $"it is covered by \"{PathOf(top)}\""; return false; }
        for (var t = top.transform; t != null; t = t.parent)
        {
            var go = t.gameObject;
            var selectable = go.GetComponent<Selectable>();
            if (selectable != null && selectable.isActiveAndEnabled && !selectable.IsInteractable())
            {
                whyNot = "it is not interactable";
                return false;
            }
            if (TakesPress(go)) { whyNot = null; return true; }
        }
        whyNot = "it is not a UI control (nothing there takes a press)";
        return false;
    }

    static bool TakesPress(GameObject go)
    {
        foreach (var c in go.GetComponents<Behaviour>())
            if (c.isActiveAndEnabled && c is IPointerDownHandler or IPointerClickHandler or IPointerUpHandler) return true;
        return false;
    }

    public static string PathOf(GameObject go)
    {
        var parts = new Stack<string>();
        for (var t = go.transform; t != null; t = t.parent) parts.Push(t.gameObject.name);
        return string.Join('/', parts);
    }
}
