using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.UI;

/// <summary>
/// Runs the UI of one runtime. Before the per-frame updates it casts every pointer (the mouse, and each touch, so
/// a pedal and a steering button can be held at once) against the raycast-target graphics of the active
/// canvases, top-most first (higher sorting order, then later in the hierarchy), and raises press, release,
/// click, enter, exit and drag reactions. Canvas groups that do not block raycasts let the pointer through; a
/// non-interactable group locks its controls. Nothing here reads the game clock, so the UI keeps working
/// while the time scale is 0. <see cref="Draw"/> draws every active canvas through a backend; the immediate-mode
/// <see cref="GUI"/> gets its input during the runtime's GUI pass.
/// </summary>
public sealed class UiSystem : IRuntimeSystem
{
    struct Node
    {
        public Graphic graphic;
        public Rect screen, clip;
        public bool hasClip, blocks;
        public float alpha, scale;
    }

    readonly Runtime rt;
    readonly List<Canvas> canvases = new();
    readonly List<Canvas> sorted = new();
    readonly List<Node> nodes = new(256);
    readonly List<PointerEventData> pointers = new(8);
    readonly List<int> seenTouches = new(8);
    readonly HashSet<Graphic> failedDraws = new();
    internal readonly GuiState gui = new();

    /// <summary>Where the immediate-mode GUI draws; none in headless runs (its controls still react).</summary>
    public IUiBackend GuiBackend { get; set; }

    /// <summary>Text metrics for layout outside drawing: the last backend that drew in the current runtime, else
    /// the fixed approximation.</summary>
    public static ITextMeasure TextMetrics { get => RuntimeState<Measure>.Current.metrics; set => RuntimeState<Measure>.Current.metrics = value; }

    sealed class Measure
    {
        public ITextMeasure metrics = ApproximateTextMetrics.Instance;
    }

    UiSystem(Runtime rt) => this.rt = rt;

    public static UiSystem Install(Runtime rt)
    {
        var existing = rt.GetSystem<UiSystem>();
        if (existing != null) return existing;
        var sys = new UiSystem(rt);
        rt.AddSystem(sys);
        foreach (var c in rt.FindObjectsOfType<Canvas>()) if (c.isActiveAndEnabled) sys.AddCanvas(c);
        rt.GuiPassBegin += () => GUI.BeginPass(sys, rt);
        rt.GuiPassEnd += GUI.EndPass;
        return sys;
    }

    /// <summary>The UI system of a runtime, or null when none is installed.</summary>
    public static UiSystem Of(Runtime rt) => rt?.GetSystem<UiSystem>();

    /// <summary>The UI system of the current runtime, or null.</summary>
    public static UiSystem Current => Of(Runtime.Current);

    internal void AddCanvas(Canvas c) { if (!canvases.Contains(c)) canvases.Add(c); }
    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);

    /// <summary>The on-screen rectangle of a UI object in pixels (y down); empty when it is not under a canvas.</summary>
    public static Rect ScreenRectOf(GameObject go) => go == null ? default : UiLayout.ScreenRectOf(go.transform);

    // ------------------------------------------------------------------ layout walk

    void SortCanvases()
    {
        sorted.Clear();
        for (int i = canvases.Count - 1; i >= 0; i--) if (canvases[i] == null) canvases.RemoveAt(i);
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.isActiveAndEnabled || !c.IsRootCanvas) continue;
            // Insertion keeps canvases of equal order in the order they appeared.
            int at = sorted.Count;
            while (at > 0 && sorted[at - 1].sortingOrder > c.sortingOrder) at--;
            sorted.Insert(at, c);
        }
    }

    void BuildNodes()
    {
        nodes.Clear();
        SortCanvases();
        float screenH = Screen.height;
        for (int i = 0; i < sorted.Count; i++)
        {
            var c = sorted[i];
            float s = c.scaleFactor;
            var size = c.CanvasSize;
            Walk(c.transform, true, new Rect(0, 0, size.X, size.Y), Vector2.One, s, screenH, 1f, true, false, default);
        }
    }

    void Walk(Transform t, bool isRoot, Rect abs, Vector2 scale, float s, float screenH, float alpha, bool blocks, bool hasClip, Rect clip)
    {
        var go = t.gameObject;
        if (!go.activeSelf) return;
        if (!isRoot)
        {
            var r = go.GetComponent<RectTransform>();
            if (r != null) UiLayout.Apply(r, t, abs, scale, out abs, out scale);
        }
        var group = go.GetComponent<CanvasGroup>();
        if (group != null && group.enabled)
        {
            if (group.ignoreParentGroups) { alpha = group.alpha; blocks = group.blocksRaycasts; }
            else { alpha *= group.alpha; blocks &= group.blocksRaycasts; }
        }
        var screen = UiLayout.ToScreen(abs, s, screenH);
        var mask = go.GetComponent<RectMask>();
        if (mask != null && mask.enabled)
        {
            clip = hasClip ? UiLayout.Intersect(clip, screen) : screen;
            hasClip = true;
        }
        var g = go.GetComponent<Graphic>();
        if (g != null && g.enabled)
            nodes.Add(new Node { graphic = g, screen = screen, clip = clip, hasClip = hasClip, blocks = blocks, alpha = alpha, scale = s * MathF.Abs(scale.Y) });
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
            Walk(children[i], false, abs, scale, s, screenH, alpha, blocks, hasClip, clip);
    }

    // ------------------------------------------------------------------ ray casts

    /// <summary>Every raycast-target graphic under <paramref name="screenPoint"/> (pixels, y down), top-most first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<GameObject> results)
    {
        results.Clear();
        BuildNodes();
        for (int i = nodes.Count - 1; i >= 0; i--)
        {
            var n = nodes[i];
            if (IsHit(n, screenPoint)) results.Add(n.graphic.gameObject);
        }
    }

    static bool IsHit(in Node n, Vector2 p)
        => n.blocks && n.graphic.raycastTarget && n.graphic.isActiveAndEnabled
        && (!n.hasClip || n.clip.Contains(p)) && n.graphic.Hit(n.screen, p);

    GameObject TopHit(Vector2 p)
    {
        for (int i = nodes.Count - 1; i >= 0; i--)
            if (IsHit(nodes[i], p)) return nodes[i].graphic.gameObject;
        return null;
    }

    /// <summary>True when the pointer is over any raycast-target graphic.</summary>
    public bool IsPointerOverUi(Vector2 screenPoint)
    {
        BuildNodes();
        return TopHit(screenPoint) != null;
    }

    // ------------------------------------------------------------------ pointer events

    void IRuntimeSystem.BeforeUpdate()
    {
        BuildNodes();
        var input = rt.Input;
        var raw = input.Raw;

        var mouse = PointerFor(-1);
        Process(mouse, raw.pointer, raw.pointerPresent, input.GetMouseButtonDown(0), input.GetMouseButtonUp(0), hoverWhenUp: true);

        seenTouches.Clear();
        var touches = raw.extraTouches;
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            if (touch.fingerId < 0) continue;
            seenTouches.Add(touch.fingerId);
            var p = PointerFor(touch.fingerId);
            bool down = touch.phase == InputSystem.TouchPhase.Began || (!p.pressed && touch.phase is InputSystem.TouchPhase.Moved or InputSystem.TouchPhase.Stationary);
            bool up = touch.phase is InputSystem.TouchPhase.Ended or InputSystem.TouchPhase.Canceled;
            Process(p, touch.position, true, down, up, hoverWhenUp: false);
        }
        // A touch that vanished without an end is released where it was last seen.
        for (int i = 0; i < pointers.Count; i++)
        {
            var p = pointers[i];
            if (p.pointerId < 0 || seenTouches.Contains(p.pointerId)) continue;
            if (p.pressed || p.pointerEnter != null) Process(p, p.position, true, false, p.pressed, hoverWhenUp: false);
        }
    }

    PointerEventData PointerFor(int id)
    {
        for (int i = 0; i < pointers.Count; i++) if (pointers[i].pointerId == id) return pointers[i];
        var p = new PointerEventData { pointerId = id };
        pointers.Add(p);
        return p;
    }

    void Process(PointerEventData p, Vector2 pos, bool present, bool down, bool up, bool hoverWhenUp)
    {
        p.delta = pos - p.position;
        p.position = pos;
        var hit = present ? TopHit(pos) : null;
        SetHover(p, hit);

        if (down && !p.pressed)
        {
            p.pressed = true;
            p.pressPosition = pos;
            p.rawPointerPress = hit;
            p.dragging = false;
            var pressTarget = Handler<IPointerDownHandler>(hit);
            if (pressTarget != null) Execute<IPointerDownHandler>(pressTarget, p);
            else pressTarget = Handler<IPointerClickHandler>(hit);
            p.pointerPress = pressTarget;
            p.pointerDrag = Handler<IDragHandler>(hit);
        }
        else if (p.pressed && !up && p.delta != Vector2.Zero && p.pointerDrag != null)
        {
            if (!p.dragging)
            {
                p.dragging = true;
                Execute<IBeginDragHandler>(p.pointerDrag, p);
            }
            Execute<IDragHandler>(p.pointerDrag, p);
        }

        if (up && p.pressed)
        {
            var pressed = p.pointerPress;
            if (pressed != null) Execute<IPointerUpHandler>(pressed, p);
            var clickTarget = Handler<IPointerClickHandler>(hit);
            if (pressed != null && clickTarget != null && ReferenceEquals(clickTarget, pressed))
            {
                p.clickTime = rt.Clock.unscaledTime;
                Execute<IPointerClickHandler>(clickTarget, p);
            }
            if (p.dragging && p.pointerDrag != null) Execute<IEndDragHandler>(p.pointerDrag, p);
            p.pressed = false; p.dragging = false;
            p.pointerPress = null; p.pointerDrag = null; p.rawPointerPress = null;
            if (!hoverWhenUp) SetHover(p, null);
        }
    }

    /// <summary>Raises exit on the objects the pointer left and enter on those it reached, up to their shared parent.</summary>
    void SetHover(PointerEventData p, GameObject hit)
    {
        var old = p.pointerEnter;
        if (ReferenceEquals(old, hit)) return;
        if (old is not null && old.IsDestroyed) old = null;
        Transform common = null;
        if (old != null && hit != null)
            for (var a = old.transform; a != null && common == null; a = a.parent)
                if (hit.transform.IsChildOf(a)) common = a;
        p.pointerEnter = hit;
        if (old != null)
            for (var t = old.transform; t != null && t != common; t = t.parent) Execute<IPointerExitHandler>(t.gameObject, p);
        if (hit != null)
            for (var t = hit.transform; t != null && t != common; t = t.parent) Execute<IPointerEnterHandler>(t.gameObject, p);
    }

    /// <summary>The first object from <paramref name="start"/> upward with an active handler of type T.</summary>
    static GameObject Handler<T>(GameObject start) where T : class
    {
        for (var t = start?.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i] is Behaviour b && b.isActiveAndEnabled) return t.gameObject;
        }
        return null;
    }

    static void Execute<T>(GameObject go, PointerEventData e) where T : class
    {
        if (go == null) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T handler || comps[i] is not Behaviour b || !b.isActiveAndEnabled) continue;
            try
            {
                switch (handler)
                {
                    case IPointerDownHandler h when typeof(T) == typeof(IPointerDownHandler): h.OnPointerDown(e); break;
                    case IPointerUpHandler h when typeof(T) == typeof(IPointerUpHandler): h.OnPointerUp(e); break;
                    case IPointerClickHandler h when typeof(T) == typeof(IPointerClickHandler): h.OnPointerClick(e); break;
                    case IPointerEnterHandler h when typeof(T) == typeof(IPointerEnterHandler): h.OnPointerEnter(e); break;
                    case IPointerExitHandler h when typeof(T) == typeof(IPointerExitHandler): h.OnPointerExit(e); break;
                    case IBeginDragHandler h when typeof(T) == typeof(IBeginDragHandler): h.OnBeginDrag(e); break;
                    case IDragHandler h when typeof(T) == typeof(IDragHandler): h.OnDrag(e); break;
                    case IEndDragHandler h when typeof(T) == typeof(IEndDragHandler): h.OnEndDrag(e); break;
                }
            }
            catch (Exception ex) { Log.Error($"{comps[i].GetType().Name}.{typeof(T).Name[1..^7]} on \"{go.name}\" failed: {ex}"); }
        }
    }

    // ------------------------------------------------------------------ drawing

    /// <summary>Draws every active canvas, lowest sorting order first, in hierarchy order within a canvas.</summary>
    public void Draw(IUiBackend backend)
    {
        if (backend == null) return;
        TextMetrics = backend;
        BuildNodes();
        bool clipped = false;
        Rect current = default;
        for (int i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            if (n.alpha <= 0f || failedDraws.Contains(n.graphic)) continue;
            if (n.hasClip != clipped || (n.hasClip && n.clip != current))
            {
                if (clipped) backend.PopClip();
                if (n.hasClip) backend.PushClip(n.clip);
                clipped = n.hasClip; current = n.clip;
            }
            try { n.graphic.Draw(backend, n.screen, n.scale, n.alpha); }
            catch (Exception e)
            {
                failedDraws.Add(n.graphic);
                Log.Error($"drawing {n.graphic.GetType().Name} on \"{n.graphic.gameObject.name}\" failed; it is skipped from now on: {e}");
            }
        }
        if (clipped) backend.PopClip();
    }

    void IRuntimeSystem.SceneUnloading(Scene scene) => failedDraws.Clear();
}
