using System.Numerics;
using PatrolDrive.Content.Texts;
using PatrolDrive.Content.Textures;
using PatrolDrive.Content.Ui;
using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.UI;
using PatrolDrive.Game;

namespace PatrolDrive.Content.Menu;

/// <summary>
/// The title's "Extras" button and the panel it opens: one button per extra scene of <see cref="Entries"/> that this
/// build registers, and Back. The title and the panel take the arrows, Enter and Escape, and the pad.
/// </summary>
public static class ExtrasScreen
{
    /// <summary>An extra scene: its build index, its button's name and its label.</summary>
    public sealed record Entry(int Scene, string Name, (string zh, string en) Text);

    public const int ShowroomScene = 10, HoverScene = Hover.HoverScene.BuildIndex, AvatarScene = 12;

    public static readonly IReadOnlyList<Entry> Entries = new Entry[]
    {
        new(ShowroomScene, "Showroom", ExtrasTexts.Showroom),
        new(HoverScene, "Hover", ExtrasTexts.Hover),
        new(AvatarScene, "Avatar", ExtrasTexts.Avatar),
    };

    /// <summary>The title's buttons in the order the keys walk them (those the title has).</summary>
    static readonly string[] TitleOrder = { "PlayButton", "StoryButton", "ShopButton", "TestDrive", "Pursuit", "ExtrasButton", "QuitButton" };

    static readonly Color Grey = new(0.45f, 0.5f, 0.6f);
    const float ButtonGap = 84f;

    /// <summary>The entries whose scene <paramref name="runtime"/> has registered, in table order.</summary>
    public static IEnumerable<Entry> Shown(Runtime runtime) => Entries.Where(e => runtime.GetSceneDefinition(e.Scene) != null);

    /// <summary>
    /// Builds the panel under <paramref name="root"/> (hidden), the Extras button on <paramref name="title"/> at
    /// <paramref name="buttonPos"/> from its right edge, and the keys of both.
    /// </summary>
    public static ExtrasPanel Build(Transform root, GameObject title, sfxPlay sfx, AudioClip click, Vector2 buttonPos, Vector2 buttonSize)
    {
        var entries = Shown(Runtime.Current).ToList();
        // The screens the back key leaves alone (settings, the exit and log-out dialogs) silence these keys too.
        var covers = GameObject.Find("PreClose")?.GetComponent<PreCloseScreen>()?.covers ?? Array.Empty<GameObject>();
        var panel = UiKit.Fill(root, "ExtrasPanel");
        var extras = panel.AddComponent<ExtrasPanel>(x => { x.title = title; x.panel = panel; x.sfx = sfx; x.clip = click; });

        float height = 170f + ButtonGap * (entries.Count + 1);
        var card = UiKit.Panel(panel.transform, "Card", UiKit.Centre, Vector2.Zero, new Vector2(480, height));
        var p = card.transform;
        var heading = UiKit.Element(p, "Title", UiKit.Top, new Vector2(0, -50), new Vector2(440, 56));
        UiKit.SetLabel(heading, ExtrasTexts.Title.zh, ExtrasTexts.Title.en, 36, UiKit.Amber);
        var frame = FocusFrame(p);

        var buttons = new List<Button>();
        float y = -120f;
        foreach (var e in entries)
        {
            var b = UiKit.Button(p, e.Name, e.Text.zh, e.Text.en, UiKit.Top, new Vector2(0, y), new Vector2(360, 68), UiKit.Police, null, null, 28);
            b.onClick.AddPersistent(extras, nameof(ExtrasPanel.Go), e.Scene);
            buttons.Add(b);
            y -= ButtonGap;
        }
        var back = UiKit.Button(p, "Back", ExtrasTexts.Back.zh, ExtrasTexts.Back.en, UiKit.Top, new Vector2(0, y), new Vector2(240, 60), Grey, extras, nameof(ExtrasPanel.Close), 24);
        buttons.Add(back);
        var hint = UiKit.Element(p, "Hint", UiKit.Bottom, new Vector2(0, 30), new Vector2(440, 30));
        UiKit.SetLabel(hint, ExtrasTexts.Hint.zh, ExtrasTexts.Hint.en, 18, new Color(1, 1, 1, 0.7f));
        panel.AddComponent<MenuKeyNavigation>(n => { n.buttons = buttons; n.back = back; n.focusFrame = frame; n.covers = covers; });
        panel.SetActive(false);

        UiKit.Button(title.transform, "ExtrasButton", ExtrasTexts.Button.zh, ExtrasTexts.Button.en, UiKit.Right, buttonPos, buttonSize, UiKit.Amber, extras, nameof(ExtrasPanel.Open), 24, UiKit.Ink);
        AddTitleKeys(title, covers);
        return extras;
    }

    /// <summary>The arrows, Enter and the pad on the title's buttons (Escape is the menu's own there).</summary>
    static void AddTitleKeys(GameObject title, GameObject[] covers)
    {
        var buttons = new List<Button>();
        foreach (var name in TitleOrder)
        {
            var t = title.transform.Find(name);
            var b = t != null ? t.gameObject.GetComponent<Button>() : null;
            if (b != null) buttons.Add(b);
        }
        var frame = FocusFrame(title.transform);
        title.AddComponent<MenuKeyNavigation>(n => { n.buttons = buttons; n.focusFrame = frame; n.covers = covers; });
    }

    /// <summary>
    /// The mark of the button the keys have chosen: two bars in the margin either side of it, so it covers nothing
    /// whatever order the buttons were made in.
    /// </summary>
    static RectTransform FocusFrame(Transform parent)
    {
        var go = UiKit.Element(parent, "Focus", UiKit.Centre, Vector2.Zero, new Vector2(100, 60));
        var colour = new Color(1f, 0.85f, 0.35f, 0.95f);
        for (int side = 0; side < 2; side++)
        {
            var bar = new GameObject(side == 0 ? "Left" : "Right", go.transform);
            var anchor = new Vector2(side, 0.5f);
            bar.AddComponent<RectTransform>().Set(new Vector2(side, 0.1f), new Vector2(side, 0.9f), anchor, Vector2.Zero, new Vector2(6f, 0f));
            UiKit.AddImage(bar, null, colour);
        }
        go.SetActive(false);
        return go.GetComponent<RectTransform>();
    }
}
