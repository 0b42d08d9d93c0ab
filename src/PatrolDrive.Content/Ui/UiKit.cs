using System.Numerics;
using PatrolDrive.Content.Textures;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Engine.UI;
using PatrolDrive.Game;

namespace PatrolDrive.Content.Ui;

/// <summary>
/// Builds the game's interface pieces with one look: canvases, dark panels, rounded tinted buttons with a
/// two-language label, labels and pictures. Every text goes through a <see cref="LanguageTextComponent"/>, so the
/// language keeper can switch it and the player always reads their own language.
/// </summary>
public static class UiKit
{
    public static readonly Color Navy = Color.FromHex(0x12203A);
    public static readonly Color Police = Color.FromHex(0x2F6FD6);
    public static readonly Color Teal = Color.FromHex(0x1D9C86);
    public static readonly Color Amber = Color.FromHex(0xF0B03C);
    public static readonly Color Red = Color.FromHex(0xD8453B);
    public static readonly Color Ink = Color.FromHex(0x1B2434);
    public static readonly Color Paper = Color.FromHex(0xF6F3EC);

    public static GameObject Canvas(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        go.AddComponent<Canvas>(c => c.sortingOrder = sortingOrder);
        return go;
    }

    /// <summary>A plain UI element placed in its parent by anchors, pivot, position and size.</summary>
    public static GameObject Element(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Set(anchor, anchor, pivot ?? new Vector2(0.5f, 0.5f), pos, size);
        return go;
    }

    /// <summary>An element that fills its parent, inset by a margin.</summary>
    public static GameObject Fill(Transform parent, string name, float margin = 0f)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Stretch(margin, margin, margin, margin);
        return go;
    }

    public static Image AddImage(GameObject go, Sprite sprite, Color color, bool sliced = false, bool raycast = false)
    {
        return go.AddComponent<Image>(i =>
        {
            i.sprite = sprite;
            i.color = color;
            i.raycastTarget = raycast;
            if (sliced && sprite != null)
            {
                i.type = ImageType.Sliced;
                i.sliceBorder = new Vector4(UiPictures.ButtonBorder);
            }
        });
    }

    /// <summary>A dark rounded panel.</summary>
    public static GameObject Panel(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, float alpha = 0.86f)
    {
        var go = Element(parent, name, anchor, pos, size);
        AddImage(go, ContentTextures.PanelSprite, Navy.WithAlpha(alpha), sliced: true, raycast: true);
        return go;
    }

    /// <summary>
    /// A text in both languages: the Chinese and English versions are stored on the label and the one for the
    /// current language is shown.
    /// </summary>
    public static Text Label(Transform parent, string name, string chinese, string english, int fontSize, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool shadow = true)
    {
        var go = Fill(parent, name);
        return SetLabel(go, chinese, english, fontSize, color, alignment, shadow);
    }

    public static Text SetLabel(GameObject go, string chinese, string english, int fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool shadow = true)
    {
        var text = go.AddComponent<Text>(t =>
        {
            t.fontSize = fontSize;
            t.color = color;
            t.alignment = alignment;
            t.raycastTarget = false;
            t.fontStyle = FontStyle.Bold;
            t.text = LanguageManager.mLanguage == Language.Chinese ? chinese : english;
            if (shadow) { t.effect = TextEffect.Shadow; t.effectColor = new Color(0, 0, 0, 0.45f); t.effectDistance = new Vector2(1.5f, -1.5f); }
        });
        go.AddComponent<LanguageTextComponent>(l => { l.mText = text; l.ChineseText = chinese; l.EnglishText = english; });
        return text;
    }

    /// <summary>
    /// A rounded button tinted <paramref name="tint"/>, with a two-language label; <paramref name="target"/> and
    /// <paramref name="method"/> are what a click calls (wired as scene data, so clones keep it).
    /// </summary>
    public static Button Button(Transform parent, string name, string chinese, string english, Vector2 anchor, Vector2 pos, Vector2 size,
        Color tint, EngineObject target, string method, int fontSize = 26, Color? textColor = null)
    {
        var go = Element(parent, name, anchor, pos, size);
        var img = AddImage(go, ContentTextures.ButtonSprite, tint, sliced: true, raycast: true);
        var button = go.AddComponent<Button>(b =>
        {
            b.targetGraphic = img;
            b.colors = new ColorBlock
            {
                normalColor = Color.white,
                highlightedColor = new Color(1.08f, 1.08f, 1.08f),
                pressedColor = new Color(0.78f, 0.78f, 0.8f),
                selectedColor = Color.white,
                disabledColor = new Color(0.6f, 0.6f, 0.6f, 0.6f),
                colorMultiplier = 1f,
            };
            if (target != null) b.onClick.AddPersistent(target, method);
        });
        var label = Fill(go.transform, "Label", 0f);
        label.GetComponent<RectTransform>().Stretch(12, 8, 12, 4);
        SetLabel(label, chinese, english, fontSize, textColor ?? Color.white);
        return button;
    }

    /// <summary>A round icon button (music, pause) showing <paramref name="icon"/> on a light face.</summary>
    public static Button IconButton(Transform parent, string name, Sprite icon, Vector2 anchor, Vector2 pos, float size, EngineObject target, string method, out Image iconImage)
    {
        var go = Element(parent, name, anchor, pos, new Vector2(size, size));
        var face = AddImage(go, ContentTextures.RoundButtonSprite, Color.white, raycast: true);
        var button = go.AddComponent<Button>(b => { b.targetGraphic = face; if (target != null) b.onClick.AddPersistent(target, method); });
        var iconGo = Fill(go.transform, "Icon", size * 0.2f);
        iconImage = AddImage(iconGo, icon, Color.white);
        iconImage.preserveAspect = true;
        return button;
    }

    public static Image Picture(Transform parent, string name, Sprite sprite, Vector2 anchor, Vector2 pos, Vector2 size, Color? color = null)
    {
        var go = Element(parent, name, anchor, pos, size);
        var img = AddImage(go, sprite, color ?? Color.white);
        img.preserveAspect = true;
        return img;
    }

    /// <summary>A screen-wide backdrop colour behind a whole screen.</summary>
    public static Image Backdrop(Transform parent, string name, Color color)
    {
        var go = Fill(parent, name);
        return AddImage(go, null, color, raycast: true);
    }

    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 0f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 Left = new(0f, 0.5f);

    /// <summary>
    /// A slider of the game's look: the track catches the pointer, the fill grows from the left, the round handle
    /// rides on it (a little taller than the track, since the slider stretches it over the slide area's height).
    /// </summary>
    public static Slider Slider(Transform parent, string name, Vector2 anchor, Vector2 pos, float width, float height, float handle,
        Color track, float min, float max, float value)
    {
        var go = Element(parent, name, anchor, pos, new Vector2(width, height));
        var trackImage = AddImage(go, ContentTextures.ButtonSprite, track, sliced: true, raycast: true);
        var fillArea = Fill(go.transform, "Fill Area", 0f);
        fillArea.GetComponent<RectTransform>().Stretch(4, 6, 4, 6);
        var fill = Fill(fillArea.transform, "Fill");
        AddImage(fill, ContentTextures.ButtonSprite, Police, sliced: true);
        var slideArea = Fill(go.transform, "Handle Slide Area");
        slideArea.GetComponent<RectTransform>().Stretch(handle / 2f, 0, handle / 2f, 0);
        var knob = Element(slideArea.transform, "Handle", Left, Vector2.Zero, new Vector2(handle, handle - height));
        AddImage(knob, ContentTextures.RoundButtonSprite, Color.white);
        return go.AddComponent<Slider>(sl =>
        {
            sl.targetGraphic = trackImage; sl.fillRect = fill.GetComponent<RectTransform>(); sl.handleRect = knob.GetComponent<RectTransform>();
            sl.minValue = min; sl.maxValue = max; sl.value = value;
        });
    }
}
