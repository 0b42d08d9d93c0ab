/*
 * Runs controls in one call each: a call places its rectangle by the current offset, tests the
 * pointer, draws through the backend and returns the outcome. BeginPass copies the pointer and
 * button state and resets colours, skin and ids; EndPass closes groups left open and ends finished
 * presses and drags, so control calls count only between the two. GuiState carries the pressed
 * control, the dragged window and the window rectangles from one pass to the next, which is how a
 * click or drag spans frames. Ids come from call order.
 */
using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Engine.UI;

/// <summary>
/// The immediate-mode GUI, used from OnGUI: each call draws a control and reports what the pointer did to it this
/// frame. Rectangles are screen pixels with y down from the top. A button is pressed when the pointer goes down
/// over it and clicked when it comes back up over it. Windows can be dragged by their title bar (or by any area
/// given to <see cref="DragWindow(Rect)"/>) and hide the controls beneath them from the pointer. Without a backend
/// nothing is drawn, but controls still react, so headless runs and tests can click them.
/// </summary>
public static class GUI
{
    // What the static calls work on belongs to the current runtime: its GUI pass, its skin and colours.
    sealed class Globals
    {
        public GuiState state;
        public GUISkin defaultSkin, skin;
        public bool warnedOutsidePass;
        public Color color = Color.white, backgroundColor = Color.white, contentColor = Color.white;
        public bool enabled = true, changed;
    }

    static Globals G => RuntimeState<Globals>.Current;
    static GuiState state { get => G.state; set => G.state = value; }
    static GUISkin defaultSkin { get => G.defaultSkin; set => G.defaultSkin = value; }
    static bool warnedOutsidePass { get => G.warnedOutsidePass; set => G.warnedOutsidePass = value; }
    static GUISkin _skin { get => G.skin; set => G.skin = value; }

    public static Color color { get => G.color; set => G.color = value; }
    public static Color backgroundColor { get => G.backgroundColor; set => G.backgroundColor = value; }
    public static Color contentColor { get => G.contentColor; set => G.contentColor = value; }
    public static bool enabled { get => G.enabled; set => G.enabled = value; }
    /// <summary>Set when a control was clicked or changed a value during this pass.</summary>
    public static bool changed { get => G.changed; set => G.changed = value; }
    public static GUISkin skin
    {
        // BeginPass clears the pass's skin, so the first read in a pass falls back to the default;
        // a skin set in one pass does not carry into the next.
        get => _skin ??= DefaultSkin;
        set => _skin = value ?? DefaultSkin;
    }

    public static GUISkin DefaultSkin => defaultSkin ??= GUISkin.CreateDefault();

    public const float TitleHeight = 24f;

    internal static void BeginPass(UiSystem sys, Runtime rt)
    {
        state = sys.gui;
        var s = state;
        s.backend = sys.GuiBackend;
        s.inPass = true;
        var input = rt.Input;
        s.mouse = input.Raw.pointer;
        s.mouseDown = input.GetMouseButtonDown(0);
        s.mouseUp = input.GetMouseButtonUp(0);
        s.mouseHeld = input.GetMouseButton(0);
        s.nextId = 0;
        s.pressTaken = false;
        // Last pass's window rectangles are kept because a control outside windows may run before
        // this pass's windows are declared; copying must come before the clear, or Hover would
        // find nothing to test.
        s.windowsLastPass.Clear(); s.windowsLastPass.AddRange(s.windowsThisPass); s.windowsThisPass.Clear();
        s.stack.Clear(); s.offset = Vector2.Zero; s.clipped = false; s.currentWindow = -1;
        foreach (var g in s.layout) s.layoutPool.Push(g);
        s.layout.Clear();
        color = backgroundColor = contentColor = Color.white;
        enabled = true;
        changed = false;
        _skin = null;
        if (s.backend != null) UiSystem.TextMetrics = s.backend;
    }

    /// <summary>
    /// Runs after the controls, so they can still see the release that ends their press; unclosed
    /// groups are popped first to keep the backend's clip stack balanced.
    /// </summary>
    internal static void EndPass()
    {
        var s = state;
        if (s == null) return;
        while (s.stack.Count > 0) Pop(s);
        // This also drops a press released away from its control, or one whose control was
        // disabled or not called again.
        if (s.mouseUp || !s.mouseHeld) { s.hotControl = 0; s.dragWindow = -1; }
        s.inPass = false;
    }

    internal static GuiState ActiveState => Active();

    /// <summary>
    /// Returns null outside a pass, and callers then return without drawing: a button reports
    /// false, a toggle its given value, a window its given rectangle.
    /// </summary>
    static GuiState Active()
    {
        var s = state;
        if (s != null && s.inPass) return s;
        if (!warnedOutsidePass) { warnedOutsidePass = true; Log.Warning("GUI calls only work during OnGUI; this one was ignored"); }
        return null;
    }

    // ------------------------------------------------------------------ helpers

    static Rect Abs(GuiState s, Rect r) => new(r.x + s.offset.X, r.y + s.offset.Y, r.width, r.height);

    /// <summary>The pointer is over this control and no window above it hides it.</summary>
    static bool Hover(GuiState s, Rect abs)
    {
        // Three tests in turn: inside the rectangle, inside the clip of the open groups, and, for
        // a control outside windows, not under a window of the last pass. Controls in a window
        // skip the last test, since their own window's rectangle would hide them.
        if (!abs.Contains(s.mouse)) return false;
        if (s.clipped && !s.clip.Contains(s.mouse)) return false;
        if (s.currentWindow < 0)
            foreach (var w in s.windowsLastPass) if (w.Contains(s.mouse)) return false;
        return true;
    }

    static Color Mul(Color a, Color b) => a * b;

    /// <summary>
    /// Halves the alpha while controls are disabled: an alpha of 0.8 becomes 0.4.
    /// </summary>
    static Color Faded(Color c) => enabled ? c : c * new Color(1, 1, 1, 0.5f);

    static void DrawBackground(GuiState s, Rect abs, GUIStyle style, GUIStyleState st)
    {
        var b = s.backend;
        if (b == null || st == null) return;
        var tint = Faded(Mul(color, backgroundColor));
        if (st.background != null) b.DrawTexture(st.background, abs, new Rect(0, 0, 1, 1), tint);
        else if (st.backgroundColor.a > 0f)
        {
            var c = Mul(st.backgroundColor, tint);
            if (style.cornerRadius > 0) b.DrawRoundedRect(abs, style.cornerRadius, c); else b.DrawRect(abs, c);
        }
    }

    static void DrawContent(GuiState s, Rect abs, string text, GUIStyle style, GUIStyleState st)
    {
        var b = s.backend;
        if (b == null || string.IsNullOrEmpty(text)) return;
        var inner = style.padding.Remove(abs);
        var settings = style.Settings(style.wordWrap);
        var layout = s.LayoutFor(text, settings, inner.width, inner.height, b);
        var col = Faded(Mul(Mul(st.textColor, color), contentColor));
        var origin = new Vector2(inner.x, inner.y);
        foreach (var run in layout.runs)
        {
            var c = col;
            // A run with its own colour ignores the style's text colour and the tints but keeps
            // their alpha, so it still fades: a run alpha of 1 under a col alpha of 0.5 draws at
            // 0.5.
            if (run.hasColor) { c = run.color; c.a *= col.a; }
            b.DrawText(run.text, origin + run.offset, run.size, c, run.style);
        }
    }

    static GUIStyleState StateOf(GUIStyle style, bool on, bool hover, bool active)
        => active ? (on ? style.onActive : style.active) : hover ? (on ? style.onHover : style.hover) : on ? style.onNormal : style.normal;

    /// <summary>Press handling shared by buttons and toggles; returns true when the press is released over the control.</summary>
    static bool Press(GuiState s, int id, bool hover, out bool held)
    {
        held = false;
        if (!enabled) return false;
        // The first control in call order under the pointer takes the press, and pressTaken keeps
        // later overlapping ones from taking it too. A press and release seen in the same pass
        // still click, because the release test comes after this.
        if (s.mouseDown && hover && !s.pressTaken) { s.hotControl = id; s.pressTaken = true; }
        held = s.hotControl == id && s.mouseHeld;
        if (s.hotControl == id && s.mouseUp)
        {
            s.hotControl = 0;
            return hover;
        }
        return false;
    }

    // ------------------------------------------------------------------ controls

    public static void Label(Rect position, string text) => Label(position, text, skin.label);

    public static void Label(Rect position, string text, GUIStyle style)
    {
        var s = Active(); if (s == null) return;
        s.nextId++;
        style ??= skin.label;
        var abs = Abs(s, position);
        bool hover = Hover(s, abs);
        var st = StateOf(style, false, hover, false);
        DrawBackground(s, abs, style, st);
        DrawContent(s, abs, text, style, st);
    }

    public static void Box(Rect position, string text, GUIStyle style)
    {
        var s = Active(); if (s == null) return;
        s.nextId++;
        style ??= skin.box;
        var abs = Abs(s, position);
        DrawBackground(s, abs, style, style.normal);
        DrawContent(s, abs, text, style, style.normal);
    }

    public static bool Button(Rect position, string text) => Button(position, text, skin.button);

    public static bool Button(Rect position, string text, GUIStyle style)
    {
        var s = Active(); if (s == null) return false;
        // hotControl holds this number across passes, so the controls called before this one must
        // stay the same in number until the release; otherwise the press passes to another
        // control.
        int id = ++s.nextId;
        style ??= skin.button;
        var abs = Abs(s, position);
        bool hover = Hover(s, abs);
        bool clicked = Press(s, id, hover, out bool held);
        if (clicked) changed = true;
        var st = StateOf(style, false, hover && enabled, held && hover);
        DrawBackground(s, abs, style, st);
        DrawContent(s, abs, text, style, st);
        return clicked;
    }

    public static bool Button(Rect position, Texture2D image) => Button(position, image, skin.button);

    public static bool Button(Rect position, Texture2D image, GUIStyle style)
    {
        bool clicked = Button(position, (string)null, style);
        var s = state;
        if (s != null && s.inPass && image != null) DrawTexture(position, image, ScaleMode.ScaleToFit);
        return clicked;
    }

    public static bool Toggle(Rect position, bool value, string text) => Toggle(position, value, text, skin.toggle);

    public static bool Toggle(Rect position, bool value, string text, GUIStyle style)
    {
        var s = Active(); if (s == null) return value;
        int id = ++s.nextId;
        style ??= skin.toggle;
        var abs = Abs(s, position);
        bool hover = Hover(s, abs);
        // The flip comes before the style is chosen, so the new state shows in the same pass; the
        // caller must keep the returned value and pass it next time.
        if (Press(s, id, hover, out bool held)) { value = !value; changed = true; }
        var st = StateOf(style, value, hover && enabled, held && hover);
        DrawBackground(s, abs, style, st);
        // A check box at the left, the text after it.
        float box = MathF.Min(abs.height, 20f);
        // In a row 30 high the box is 20 and starts 5 down; in a row 16 high it shrinks to 16.
        var boxRect = new Rect(abs.x + style.padding.left, abs.y + (abs.height - box) / 2, box, box);
        if (s.backend != null)
        {
            var frame = Faded(Mul(color, new Color(0.85f, 0.88f, 0.92f, 1f)));
            s.backend.DrawRoundedRect(boxRect, 4, Faded(Mul(color, new Color(0.12f, 0.15f, 0.2f, 0.9f))));
            s.backend.DrawRectLines(boxRect, 1.5f, hover ? Faded(color) : frame);
            if (value)
            {
                float m = box * 0.25f;
                s.backend.DrawRoundedRect(new Rect(boxRect.x + m, boxRect.y + m, box - 2 * m, box - 2 * m), 2, Faded(Mul(color, new Color(0.35f, 0.75f, 1f))));
            }
        }
        // DrawContent insets this by the style's padding, and the box starts after the left
        // padding too, so 6 pixels stay between box and text.
        var textRect = new Rect(abs.x + box + 6, abs.y, MathF.Max(0, abs.width - box - 6), abs.height);
        DrawContent(s, textRect, text, style, st);
        return value;
    }

    public static void DrawTexture(Rect position, Texture2D image) => DrawTexture(position, image, ScaleMode.StretchToFill);

    public static void DrawTexture(Rect position, Texture2D image, ScaleMode scaleMode, bool alphaBlend = true, float imageAspect = 0f)
    {
        var s = Active(); if (s == null || image == null || s.backend == null) return;
        var abs = Abs(s, position);
        float aspect = imageAspect > 0 ? imageAspect : image.height > 0 ? (float)image.width / image.height : 1f;
        var uv = new Rect(0, 0, 1, 1);
        if (scaleMode == ScaleMode.ScaleToFit) abs = Image.FitAspect(abs, new Vector2(aspect, 1f));
        else if (scaleMode == ScaleMode.ScaleAndCrop && abs.height > 0)
        {
            float rectAspect = abs.width / abs.height;
            // Crops the longer side around the centre: an image of aspect 2 in a square gives w =
            // 0.5 and a uv from 0.25 to 0.75 across, at full height.
            if (aspect > rectAspect) { float w = rectAspect / aspect; uv = new Rect((1 - w) / 2, 0, w, 1); }
            else { float h = aspect / rectAspect; uv = new Rect(0, (1 - h) / 2, 1, h); }
        }
        var tint = Faded(color);
        // The tint's alpha becomes 1, which also undoes the fade of a disabled GUI.
        if (!alphaBlend) tint.a = 1f;
        s.backend.DrawTexture(image, abs, uv, tint);
    }

    // ------------------------------------------------------------------ groups and windows

    static void Push(GuiState s, Rect abs)
    {
        // The outer offset and clip are saved for Pop. abs is in screen pixels already, so the
        // offset is replaced and not added to, while the clip can only shrink within the outer
        // one.
        s.stack.Add((s.offset, s.clip, s.clipped));
        s.offset = new Vector2(abs.x, abs.y);
        s.clip = s.clipped ? UiLayout.Intersect(s.clip, abs) : abs;
        s.clipped = true;
        s.backend?.PushClip(s.clip);
    }

    static void Pop(GuiState s)
    {
        if (s.stack.Count == 0) return;
        var top = s.stack[^1];
        s.stack.RemoveAt(s.stack.Count - 1);
        s.offset = top.offset; s.clip = top.clip; s.clipped = top.clipped;
        s.backend?.PopClip();
    }

    /// <summary>Controls until <see cref="EndGroup"/> are placed relative to <paramref name="position"/> and clipped to it.</summary>
    public static void BeginGroup(Rect position)
    {
        var s = Active(); if (s == null) return;
        Push(s, Abs(s, position));
    }

    public static void EndGroup()
    {
        var s = Active(); if (s == null) return;
        Pop(s);
    }

    public static Rect Window(int id, Rect clientRect, Action<int> func, string text) => Window(id, clientRect, func, text, skin.window);

    /// <summary>
    /// A movable panel: draws its frame and title, runs <paramref name="func"/> for its contents (placed relative
    /// to the window) and returns its rectangle, moved if it is being dragged.
    /// </summary>
    public static Rect Window(int id, Rect clientRect, Action<int> func, string text, GUIStyle style)
    {
        var s = Active(); if (s == null) return clientRect;
        style ??= skin.window;
        // The drag moves clientRect before it is placed, so the returned rectangle is relative to
        // the same parent as the one passed in. The caller must store it and pass it back, or the
        // window returns to its old place when the drag ends.
        if (s.dragWindow == id && s.mouseHeld)
        {
            var p = s.mouse - s.dragGrab;
            clientRect.x = p.X; clientRect.y = p.Y;
        }
        var abs = Abs(s, clientRect);
        s.windowsThisPass.Add(abs);
        DrawBackground(s, abs, style, style.normal);
        if (!string.IsNullOrEmpty(text))
        {
            var title = new Rect(abs.x, abs.y, abs.width, TitleHeight);
            if (s.backend != null) s.backend.DrawRect(new Rect(abs.x + 6, abs.y + TitleHeight, abs.width - 12, 1), Faded(Mul(color, new Color(1, 1, 1, 0.15f))));
            DrawContent(s, title, text, s.TitleStyleOf(style), style.normal);
        }
        // A negative currentWindow means no window, so ids must be zero or more for DragWindow to
        // work. The outer values are kept for windows opened within windows.
        int outerWindow = s.currentWindow; var outerRect = s.currentWindowRect;
        s.currentWindow = id; s.currentWindowRect = abs;
        Push(s, abs);
        GUILayout.PushArea(s, new Vector2(style.padding.left, TitleHeight + style.padding.top), MathF.Max(0, abs.width - style.padding.horizontal));
        // A failure in the contents is logged and goes no further, and the finally block restores
        // area, clip and outer window, so later controls keep their places. func must close the
        // groups it opens, as the one Pop here removes the top entry.
        try { func?.Invoke(id); }
        catch (Exception e) { Log.Error($"GUI window {id} failed: {e}"); }
        finally
        {
            GUILayout.PopArea(s);
            Pop(s);
            s.currentWindow = outerWindow; s.currentWindowRect = outerRect;
        }
        return clientRect;
    }

    /// <summary>Inside a window: a press on its title bar starts dragging the window.</summary>
    public static void DragWindow() => DragWindow(new Rect(0, 0, 10000, TitleHeight));

    /// <summary>Inside a window: a press in <paramref name="position"/> (relative to the window) starts dragging it.</summary>
    public static void DragWindow(Rect position)
    {
        var s = Active(); if (s == null || s.currentWindow < 0) return;
        // Cuts the drag area to the window, which is why the default width of 10000 reaches only
        // the window's edge.
        var abs = UiLayout.Intersect(Abs(s, position), s.currentWindowRect);
        // Call this after the window's buttons if the area covers them: whichever runs first takes
        // the press.
        if (s.mouseDown && !s.pressTaken && abs.Contains(s.mouse))
        {
            s.pressTaken = true;
            s.dragWindow = s.currentWindow;
            // Remember where the window was grabbed, relative to its parent's origin.
            var parentOffset = s.stack.Count > 0 ? s.stack[^1].offset : Vector2.Zero;
            // With a parent at the origin, a window at x 100 and the pointer at 110, the grab is
            // 10; when the pointer reaches 150, Window places it at 140.
            s.dragGrab = s.mouse - new Vector2(s.currentWindowRect.x - parentOffset.X, s.currentWindowRect.y - parentOffset.Y);
        }
    }
}
