using System.Numerics;
using PatrolDrive.Content.Textures;
using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Engine.UI;
using PatrolDrive.Game;

namespace PatrolDrive.Content.Ui;

/// <summary>
/// Builds the settings screen (<see cref="SettingsPanel"/>) that the menu and a map's pause screen open: a card
/// over a dark backdrop with the quality buttons, sliders for the 3D resolution and the two volumes, a full
/// screen switch, a line about who draws the picture, and Back. Object paths, under the canvas it is built on:
/// "Settings" (the screen), "Settings/Low", "Settings/Medium", "Settings/High", "Settings/RenderScale",
/// "Settings/FullScreen", "Settings/MusicVolume", "Settings/SoundVolume", "Settings/Back".
/// </summary>
public static class SettingsUi
{
    static readonly Color Track = new(1f, 1f, 1f, 0.18f);
    const float CardWidth = 640, CardHeight = 540, LabelX = -300, ControlX = 40, ControlWidth = 330;

    /// <summary>Builds the hidden screen under <paramref name="canvas"/> with its controller object beside it.</summary>
    public static SettingsPanel Build(Transform canvas, sfxPlay sfx, AudioClip click)
    {
        var control = new GameObject("SettingsControl").AddComponent<SettingsPanel>();
        control.sfx = sfx;
        control.click = click;

        var screen = UiKit.Fill(canvas, "Settings");
        UiKit.Backdrop(screen.transform, "Backdrop", new Color(0.03f, 0.05f, 0.1f, 0.7f));
        var card = UiKit.Panel(screen.transform, "Card", UiKit.Centre, Vector2.Zero, new Vector2(CardWidth, CardHeight), 0.94f);
        card.GetComponent<Image>().raycastTarget = false;
        var p = screen.transform;

        var title = UiKit.Element(p, "Title", UiKit.Centre, new Vector2(0, 222), new Vector2(560, 56));
        UiKit.SetLabel(title, GameTexts.SettingsZh, GameTexts.SettingsEn, 36, Color.white);

        RowLabel(p, "QualityLabel", GameTexts.QualityZh, GameTexts.QualityEn, 150);
        var names = new[] { ("Low", GameTexts.QualityLowZh, GameTexts.QualityLowEn), ("Medium", GameTexts.QualityMediumZh, GameTexts.QualityMediumEn), ("High", GameTexts.QualityHighZh, GameTexts.QualityHighEn) };
        control.qualityMarks = new GameObject[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            var (name, zh, en) = names[i];
            float x = ControlX - 110 + i * 126;
            var button = UiKit.Button(p, name, zh, en, UiKit.Centre, new Vector2(x + 60, 150), new Vector2(120, 56), UiKit.Police, null, null, 19);
            button.onClick.AddPersistent(control, nameof(SettingsPanel.ChooseQuality), i);
            // The chosen level is underlined in amber.
            var mark = UiKit.Element(button.transform, "Chosen", UiKit.Bottom, new Vector2(0, -7), new Vector2(70, 6));
            UiKit.AddImage(mark, null, UiKit.Amber);
            control.qualityMarks[i] = mark;
        }

        RowLabel(p, "RenderScaleLabel", GameTexts.RenderScaleZh, GameTexts.RenderScaleEn, 76);
        control.renderScale = Slider(p, "RenderScale", 76, DisplaySettings.MinRenderScale, DisplaySettings.MaxRenderScale, control, nameof(SettingsPanel.ChangeRenderScale), ControlWidth - 80);
        var value = UiKit.Element(p, "RenderScaleValue", UiKit.Centre, new Vector2(ControlX - 110 + ControlWidth - 40, 76), new Vector2(72, 40));
        control.renderScaleValue = value.AddComponent<Text>(t => { t.text = "100%"; t.fontSize = 22; t.color = Color.white; t.alignment = TextAnchor.MiddleRight; t.raycastTarget = false; });

        RowLabel(p, "FullScreenLabel", GameTexts.FullScreenZh, GameTexts.FullScreenEn, 6);
        control.fullScreen = Switch(p, "FullScreen", 6, control, nameof(SettingsPanel.ChangeFullScreen));

        RowLabel(p, "MusicVolumeLabel", GameTexts.MusicVolumeZh, GameTexts.MusicVolumeEn, -64);
        control.musicVolume = Slider(p, "MusicVolume", -64, 0f, 1f, control, nameof(SettingsPanel.ChangeMusicVolume));
        RowLabel(p, "SoundVolumeLabel", GameTexts.SoundVolumeZh, GameTexts.SoundVolumeEn, -134);
        control.soundVolume = Slider(p, "SoundVolume", -134, 0f, 1f, control, nameof(SettingsPanel.ChangeSoundVolume));

        var note = UiKit.Element(p, "Note", UiKit.Centre, new Vector2(0, -186), new Vector2(CardWidth - 60, 44));
        control.note = note.AddComponent<Text>(t =>
        {
            t.text = SettingsPanel.Note(new DisplaySettings(), LanguageManager.mLanguage == Language.Chinese);
            t.fontSize = 16; t.color = new Color(1, 1, 1, 0.7f); t.alignment = TextAnchor.MiddleCenter; t.raycastTarget = false;
        });

        UiKit.Button(p, "Back", GameTexts.BackZh, GameTexts.BackEn, UiKit.Centre, new Vector2(0, -232), new Vector2(220, 56), UiKit.Teal, control, nameof(SettingsPanel.Close), 24);

        screen.SetActive(false);
        control.panel = screen;
        return control;
    }

    /// <summary>A round gear button that opens <paramref name="settings"/>.</summary>
    public static Button OpenButton(Transform parent, SettingsPanel settings, Vector2 anchor, Vector2 pos, float size)
        => UiKit.IconButton(parent, "SettingsButton", GearIcon, anchor, pos, size, settings, nameof(SettingsPanel.Open), out _);

    /// <summary>A full-width button in a list of buttons (the pause card) that opens <paramref name="settings"/>.</summary>
    public static Button OpenListButton(Transform parent, SettingsPanel settings, Vector2 pos, Vector2 size, Color tint)
        => UiKit.Button(parent, "SettingsButton", GameTexts.SettingsZh, GameTexts.SettingsEn, UiKit.Centre, pos, size, tint, settings, nameof(SettingsPanel.Open));

    static void RowLabel(Transform parent, string name, string zh, string en, float y)
    {
        var go = UiKit.Element(parent, name, UiKit.Centre, new Vector2(LabelX + 95, y), new Vector2(190, 44));
        UiKit.SetLabel(go, zh, en, 24, Color.white, TextAnchor.MiddleLeft);
    }

    /// <summary>A slider: the track catches the pointer, the fill grows from the left, the handle rides on it.</summary>
    static Slider Slider(Transform parent, string name, float y, float min, float max, SettingsPanel target, string method, float width = ControlWidth)
    {
        var slider = UiKit.Slider(parent, name, UiKit.Centre, new Vector2(ControlX - 110 + width / 2f, y), width, 34, 36, Track, min, max, max);
        slider.onValueChanged.AddPersistent(target, method);
        return slider;
    }

    /// <summary>An on/off switch: a box that shows a check mark while on.</summary>
    static Toggle Switch(Transform parent, string name, float y, SettingsPanel target, string method)
    {
        var go = UiKit.Element(parent, name, UiKit.Centre, new Vector2(ControlX - 110 + 36, y), new Vector2(72, 40));
        var box = UiKit.AddImage(go, ContentTextures.ButtonSprite, Color.white, sliced: true, raycast: true);
        var check = UiKit.Fill(go.transform, "Checkmark", 7f);
        var mark = UiKit.AddImage(check, ContentTextures.ButtonSprite, UiKit.Police, sliced: true);
        return go.AddComponent<Toggle>(t =>
        {
            t.targetGraphic = box;
            t.graphic = mark;
            t.onValueChanged.AddPersistent(target, method);
        });
    }

    static readonly Lazy<Sprite> gear = new(() => Sprite.Create(ContentTextures.ToTexture(Gear(), "ui/settings", TextureWrapMode.Clamp)));

    /// <summary>A gear: the settings icon.</summary>
    public static Sprite GearIcon => gear.Value;

    static PixelCanvas Gear()
    {
        const int s = 256;
        var p = new PixelCanvas(s, s);
        var ink = Color.FromHex(0x1E2A3A);
        float c = s / 2f;
        var pts = new Vector2[48];
        for (int i = 0; i < pts.Length; i++)
        {
            // Eight teeth: each tooth is the outer radius for a quarter of its period.
            float a = i * MathF.Tau / pts.Length;
            float r = (i % 6) is 0 or 1 or 2 ? 104f : 82f;
            pts[i] = new Vector2(c + MathF.Cos(a) * r, c + MathF.Sin(a) * r);
        }
        p.Polygon(ink, pts);
        p.Circle(c, c, 36, Color.FromHex(0xFFFFFF));
        return p.Downsample();
    }
}
