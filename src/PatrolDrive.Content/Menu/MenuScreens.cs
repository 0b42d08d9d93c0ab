/*
 * Builds the menu's screens from code, one method per screen, and keeps nothing itself: whatever
 * the caller needs later is returned or handed out. Buttons are wired by target and method name,
 * mostly to the menu, otherwise to a component made in the same method, which therefore has to
 * exist before its buttons. Within a panel the backdrop and card come first and the texts and
 * buttons after, so that they are drawn on top. The title, the notice and the music button are
 * left switched on; the other screens are returned hidden.
 */
using System.Numerics;
using PatrolDrive.Content.Sounds;
using PatrolDrive.Content.Textures;
using PatrolDrive.Content.Ui;
using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.UI;
using PatrolDrive.Game;

namespace PatrolDrive.Content.Menu;

/// <summary>The menu's screens, one panel each under the canvas: built here, run by <see cref="MainMenu"/>.</summary>
public static class MenuScreens
{
    static readonly Color Grey = new(0.45f, 0.5f, 0.6f);
    /// <summary>
    /// The left-hand slot of the quit button's row: x is that of the story and test drive buttons,
    /// while y and the size are those of Quit. Move the three together.
    /// </summary>
    public static readonly Vector2 ExtrasButtonPos = new(-342, -130), ExtrasButtonSize = new(176, 60);

    /// <summary>The title menu: the game's name, play, story, the weapons shop, the test drive and quit, the stars and the high score.</summary>
    public static GameObject Title(Transform root, MainMenu menu)
    {
        var panel = UiKit.Fill(root, "MenuPanel");
        // The group lets the fade act on the whole panel at once instead of on every text and
        // button; it is added first because FadeIn needs the reference.
        var group = panel.AddComponent<CanvasGroup>();
        panel.AddComponent<FadeIn>(f => { f.group = group; f.duration = 0.4f; });

        var name = UiKit.Element(panel.transform, "Title", UiKit.TopLeft, new Vector2(60, -50), new Vector2(640, 80), new Vector2(0, 1));
        UiKit.SetLabel(name, GameTexts.TitleZh, GameTexts.TitleEn, 64, Color.white, TextAnchor.MiddleLeft);
        var tag = UiKit.Element(panel.transform, "Tagline", UiKit.TopLeft, new Vector2(64, -128), new Vector2(640, 36), new Vector2(0, 1));
        UiKit.SetLabel(tag, GameTexts.TaglineZh, GameTexts.TaglineEn, 24, UiKit.Amber, TextAnchor.MiddleLeft);
        // Above the channel's buttons and e-mail line, which sit along the bottom edge.
        StarCounterUi.Build(panel.transform, "Stars", UiKit.BottomLeft, new Vector2(40, 130));
        var high = UiKit.Element(panel.transform, "HighScore", UiKit.BottomLeft, new Vector2(40, 100), new Vector2(420, 36), new Vector2(0, 0));
        // Starts empty: HighScoreMenu is given this text and supplies what it shows.
        var highText = high.AddComponent<Text>(t => { t.text = ""; t.fontSize = 22; t.color = new Color(1, 1, 1, 0.85f); t.alignment = TextAnchor.MiddleLeft; t.raycastTarget = false; });
        high.AddComponent<HighScoreMenu>(h => h.text = highText);

        var card = UiKit.Panel(panel.transform, "Card", UiKit.Right, new Vector2(-250, 20), new Vector2(420, 440));
        // The card is a plain background, so it must not catch clicks.
        card.GetComponent<Image>().raycastTarget = false;
        // Buttons are direct children of the panel, laid over the card.
        var p = panel.transform;
        // ExtrasScreen looks these buttons up by name among the panel's children to build the
        // keyboard order, and skips a name it does not find. Renaming a button, or moving it under
        // the card, silently drops it from the arrow keys.
        UiKit.Button(p, "PlayButton", MenuTexts.PlayZh, MenuTexts.PlayEn, UiKit.Right, new Vector2(-250, 160), new Vector2(360, 84), UiKit.Police, menu, nameof(MainMenu.selectPers), 32);
        // Below Play the buttons stand in two columns, at -342 and -158. Their middle is -250, the
        // x of Play and of the card, and 184 + 176 = 360 makes a row exactly as wide as Play, with
        // a gap of 8 between the two.
        UiKit.Button(p, "StoryButton", MenuTexts.StoryZh, MenuTexts.StoryEn, UiKit.Right, new Vector2(-342, 60), new Vector2(176, 70), UiKit.Amber, menu, nameof(MainMenu.clickStory), 26, UiKit.Ink);
        UiKit.Button(p, "ShopButton", MenuTexts.ShopZh, MenuTexts.ShopEn, UiKit.Right, new Vector2(-158, 60), new Vector2(176, 70), UiKit.Teal, menu, nameof(MainMenu.openShop), 24);
        UiKit.Button(p, "TestDrive", MenuTexts.TestDriveZh, MenuTexts.TestDriveEn, UiKit.Right, new Vector2(-342, -40), new Vector2(176, 64), Grey, menu, nameof(MainMenu.testDrive), 24);
        // The right-hand slot beside the test drive, given the same row and size.
        Scenes.PursuitEntry.Add(p, new Vector2(-158, -40), new Vector2(176, 64));
        // Quit shares its row with the extras (ExtrasScreen puts that button at ExtrasButtonPos).
        UiKit.Button(p, "QuitButton", MenuTexts.QuitZh, MenuTexts.QuitEn, UiKit.Right, new Vector2(-158, -130), new Vector2(176, 60), UiKit.Red, menu, nameof(MainMenu.quitGame), 24);
        return panel;
    }

    /// <summary>The illustrated story, one page at a time; its last page starts the patrol.</summary>
    public static (GameObject panel, story comp) Story(Transform root, MainMenu menu, sfxPlay sfx, AudioClip click)
    {
        var panel = UiKit.Fill(root, "StoryPanel");
        UiKit.Backdrop(panel.transform, "Backdrop", UiKit.Navy.WithAlpha(0.97f));
        // Added before anything else refers to it, because the Next button and its label need it
        // as their target. Its own fields are filled at the end, once the pages exist.
        var comp = panel.AddComponent<story>();
        // The pages get a container of their own, made before Next and Back, so a full-size page
        // never lies over those buttons.
        var pagesRoot = UiKit.Fill(panel.transform, "Pages");
        // The captions are indexed with the same count, so both language lists need at least this
        // many entries; a shorter one throws while the menu is being built.
        int n = UiPictures.StoryPageCount;
        var pages = new GameObject[n];
        for (int i = 0; i < n; i++)
        {
            var page = UiKit.Fill(pagesRoot.transform, "Page" + i);
            // The frame is 16 larger than the picture each way, which leaves a border of 8 on
            // every side.
            var frame = UiKit.Element(page.transform, "Frame", UiKit.Centre, new Vector2(0, 70), new Vector2(816, 466));
            UiKit.AddImage(frame, ContentTextures.PanelSprite, new Color(1, 1, 1, 0.9f), sliced: true);
            UiKit.Picture(frame.transform, "Picture", ContentTextures.StoryPicture(i), UiKit.Centre, Vector2.Zero, new Vector2(800, 450));
            var caption = UiKit.Element(page.transform, "Caption", UiKit.Centre, new Vector2(0, -230), new Vector2(1000, 90));
            UiKit.SetLabel(caption, GameTexts.StoryPagesZh[i], GameTexts.StoryPagesEn[i], 26, Color.white);
            var count = UiKit.Element(page.transform, "PageNumber", UiKit.TopLeft, new Vector2(110, -40), new Vector2(120, 40));
            // Plain text, since digits read the same in both languages. With six pages, i = 0
            // gives "1 / 6" and i = 5 gives "6 / 6".
            count.AddComponent<Text>(t => { t.text = $"{i + 1} / {n}"; t.fontSize = 24; t.color = new Color(1, 1, 1, 0.7f); t.alignment = TextAnchor.MiddleLeft; t.raycastTarget = false; });
            // The first page alone starts visible, which has to agree with the currentPage of 0
            // set below.
            page.SetActive(i == 0);
            pages[i] = page;
        }
        var next = UiKit.Button(panel.transform, "Next", GameTexts.NextZh, GameTexts.NextEn, UiKit.BottomRight, new Vector2(-150, 50), new Vector2(220, 64), UiKit.Police, comp, nameof(story.NextPage), 26);
        // Holds both wordings of the button, the usual one and the one for the last page, and the
        // story component that knows the page. The label is found by the child name "Label", so
        // the lookup depends on UiKit.Button using that name.
        next.gameObject.AddComponent<StoryNextLabel>(l =>
        {
            l.pages = comp;
            l.label = next.transform.Find("Label").gameObject.GetComponent<LanguageTextComponent>();
            l.nextZh = GameTexts.NextZh; l.nextEn = GameTexts.NextEn; l.lastZh = GameTexts.StartZh; l.lastEn = GameTexts.StartEn;
        });
        // Back goes to the menu, not to the story component, because leaving the story also
        // concerns the screen behind it.
        UiKit.Button(panel.transform, "Back", GameTexts.BackZh, GameTexts.BackEn, UiKit.BottomLeft, new Vector2(130, 50), new Vector2(180, 60), Grey, menu, nameof(MainMenu.closeStory), 24);
        // The array is in reading order, so its index is the page number less one.
        comp.text = pages;
        comp.currentPage = 0;
        comp.Story = panel;
        comp.sfx = sfx;
        comp.click = click;
        panel.SetActive(false);
        return (panel, comp);
    }

    /// <summary>The character choice: a male and a female officer, standing in the hall between the two buttons.</summary>
    public static GameObject CharacterChoice(Transform root, MainMenu menu)
    {
        // No backdrop here: the officers are 3D figures in the hall and have to show through the
        // panel.
        var panel = UiKit.Fill(root, "CharacterPanel");
        var head = UiKit.Panel(panel.transform, "Header", UiKit.Top, new Vector2(0, -60), new Vector2(560, 76), 0.8f);
        head.GetComponent<Image>().raycastTarget = false;
        UiKit.Label(head.transform, "Label", MenuTexts.ChooseOfficerZh, MenuTexts.ChooseOfficerEn, 36, Color.white);
        // The two buttons are 300 wide with centres at -300 and 300, which leaves the middle 300
        // free for the officers. Their sides match the officers' spots in GarageStage, the man at
        // negative x and the woman at positive x.
        UiKit.Button(panel.transform, "ManButton", MenuTexts.ManZh, MenuTexts.ManEn, UiKit.Bottom, new Vector2(-300, 80), new Vector2(300, 80), UiKit.Police, menu, nameof(MainMenu.selectedMan), 28);
        UiKit.Button(panel.transform, "WomanButton", MenuTexts.WomanZh, MenuTexts.WomanEn, UiKit.Bottom, new Vector2(300, 80), new Vector2(300, 80), UiKit.Teal, menu, nameof(MainMenu.selectedWoman), 28);
        UiKit.Button(panel.transform, "Back", MenuTexts.BackZh, MenuTexts.BackEn, UiKit.TopLeft, new Vector2(110, -56), new Vector2(160, 60), Grey, menu, nameof(MainMenu.closePers), 24);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>The briefing over the garage, with the four difficulty buttons.</summary>
    public static GameObject Briefing(Transform root, MainMenu menu)
    {
        var panel = UiKit.Fill(root, "BriefingPanel");
        // Little more than half opaque, so the garage stays visible behind the briefing.
        UiKit.Backdrop(panel.transform, "Backdrop", new Color(0.03f, 0.05f, 0.1f, 0.55f));
        var card = UiKit.Panel(panel.transform, "Card", UiKit.Centre, new Vector2(0, 0), new Vector2(820, 430));
        card.GetComponent<Image>().raycastTarget = false;
        var p = panel.transform;
        var title = UiKit.Element(p, "Title", UiKit.Centre, new Vector2(0, 160), new Vector2(700, 60));
        UiKit.SetLabel(title, MenuTexts.BriefingTitleZh, MenuTexts.BriefingTitleEn, 38, UiKit.Amber);
        var body = UiKit.Element(p, "Body", UiKit.Centre, new Vector2(0, 60), new Vector2(680, 120));
        UiKit.SetLabel(body, MenuTexts.BriefingZh, MenuTexts.BriefingEn, 22, Color.white, shadow: false);
        // These three arrays and the difficulty texts run in parallel: index i gives the handler,
        // name, colour and label of one button. Reorder them together, or a button will start a
        // different difficulty from the one it shows.
        string[] handlers = { nameof(MainMenu.playEasy), nameof(MainMenu.playNormal), nameof(MainMenu.playHard), nameof(MainMenu.playImpossible) };
        string[] names = { "Easy", "Normal", "Hard", "Impossible" };
        Color[] tints = { UiKit.Teal, UiKit.Police, UiKit.Amber, UiKit.Red };
        // The centres fall at -288, -96, 96 and 288. At 180 wide the buttons stand 12 apart, and
        // the row of 756 fits the 820 card with 32 to spare at either end. The amber button, i =
        // 2, gets dark text as the amber story button does; null leaves the others at the default.
        for (int i = 0; i < 4; i++)
            UiKit.Button(p, names[i], MenuTexts.DifficultyZh[i], MenuTexts.DifficultyEn[i], UiKit.Centre, new Vector2(-288 + 192 * i, -110), new Vector2(180, 70), tints[i], menu, handlers[i], 22, i == 2 ? UiKit.Ink : null);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>The map choice: the two maps and a way back to the garage.</summary>
    public static GameObject MapChoice(Transform root, MainMenu menu)
    {
        var panel = UiKit.Fill(root, "MapChoice");
        UiKit.Backdrop(panel.transform, "Backdrop", new Color(0.03f, 0.05f, 0.1f, 0.6f));
        var card = UiKit.Panel(panel.transform, "Card", UiKit.Centre, Vector2.Zero, new Vector2(800, 420));
        card.GetComponent<Image>().raycastTarget = false;
        var p = panel.transform;
        var title = UiKit.Element(p, "Title", UiKit.Centre, new Vector2(0, 150), new Vector2(700, 60));
        UiKit.SetLabel(title, MenuTexts.MapChoiceTitleZh, MenuTexts.MapChoiceTitleEn, 38, Color.white);
        // The maps stand side by side at -190 and 190, 50 apart. Each note repeats its button's x
        // and lies 80 lower, which puts it 10 below the button's edge, so a button and its note
        // have to be moved together.
        UiKit.Button(p, "PlayMap1", MenuTexts.Map1Zh, MenuTexts.Map1En, UiKit.Centre, new Vector2(-190, 30), new Vector2(330, 110), UiKit.Police, menu, nameof(MainMenu.Play1), 32);
        Note(p, "Map1Note", MenuTexts.Map1NoteZh, MenuTexts.Map1NoteEn, new Vector2(-190, -50));
        UiKit.Button(p, "PlayMap2", MenuTexts.Map2Zh, MenuTexts.Map2En, UiKit.Centre, new Vector2(190, 30), new Vector2(330, 110), UiKit.Teal, menu, nameof(MainMenu.Play2), 32);
        Note(p, "Map2Note", MenuTexts.Map2NoteZh, MenuTexts.Map2NoteEn, new Vector2(190, -50));
        UiKit.Button(p, "Close", MenuTexts.BackZh, MenuTexts.BackEn, UiKit.Centre, new Vector2(0, -150), new Vector2(200, 60), Grey, menu, nameof(MainMenu.closeChoose), 24);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>The offer to unlock a locked patrol car by watching a video.</summary>
    public static CarUnlockOffer UnlockOffer(Transform root)
    {
        var panel = UiKit.Fill(root, "UnlockPanel");
        // The component sits on the panel it controls and is returned in the panel's place, so
        // whoever holds the offer can reach both. It is made first because the Yes and No buttons
        // call it rather than the menu.
        var offer = panel.AddComponent<CarUnlockOffer>(o => o.panel = panel);
        UiKit.Backdrop(panel.transform, "Backdrop", new Color(0.03f, 0.05f, 0.1f, 0.6f));
        var card = UiKit.Panel(panel.transform, "Card", UiKit.Centre, Vector2.Zero, new Vector2(640, 360));
        card.GetComponent<Image>().raycastTarget = false;
        var p = panel.transform;
        var title = UiKit.Element(p, "Title", UiKit.Centre, new Vector2(0, 110), new Vector2(600, 60));
        UiKit.SetLabel(title, MenuTexts.UnlockTitleZh, MenuTexts.UnlockTitleEn, 34, UiKit.Amber);
        var body = UiKit.Element(p, "Body", UiKit.Centre, new Vector2(0, 30), new Vector2(560, 80));
        UiKit.SetLabel(body, MenuTexts.UnlockBodyZh, MenuTexts.UnlockBodyEn, 24, Color.white, shadow: false);
        UiKit.Button(p, "Yes", MenuTexts.UnlockYesZh, MenuTexts.UnlockYesEn, UiKit.Centre, new Vector2(-135, -90), new Vector2(240, 70), UiKit.Police, offer, nameof(CarUnlockOffer.UnLockCar), 26);
        UiKit.Button(p, "No", MenuTexts.UnlockNoZh, MenuTexts.UnlockNoEn, UiKit.Centre, new Vector2(135, -90), new Vector2(240, 70), Grey, offer, nameof(CarUnlockOffer.HidePanel), 26);
        panel.SetActive(false);
        return offer;
    }

    /// <summary>
    /// A nearly opaque cover with a badge, a label and three dots. It is built hidden along with
    /// the menu, so showing it later takes no more than switching it on.
    /// </summary>
    public static GameObject LoadingOverlay(Transform root)
    {
        var overlay = UiKit.Fill(root, "LoadingOverlay");
        UiKit.Backdrop(overlay.transform, "Backdrop", UiKit.Navy.WithAlpha(0.92f));
        UiKit.Picture(overlay.transform, "Badge", ContentTextures.LoadingIcon(0), UiKit.Centre, new Vector2(0, 70), new Vector2(140, 140));
        var label = UiKit.Element(overlay.transform, "Label", UiKit.Centre, new Vector2(0, -40), new Vector2(600, 60));
        UiKit.SetLabel(label, GameTexts.LoadingZh, GameTexts.LoadingEn, 40, Color.white);
        var dots = new Image[3];
        var row = UiKit.Element(overlay.transform, "Dots", UiKit.Centre, new Vector2(0, -100), new Vector2(90, 20));
        // The dots stand at -30, 0 and 30 around the row's centre and are stored from left to
        // right, the order in which PulseDots receives them.
        for (int i = 0; i < 3; i++) dots[i] = UiKit.Picture(row.transform, "Dot" + i, ContentTextures.Dot, UiKit.Centre, new Vector2(-30 + 30 * i, 0), new Vector2(16, 16));
        row.AddComponent<PulseDots>(p => p.dots = dots);
        overlay.SetActive(false);
        return overlay;
    }

    /// <summary>The one-time notice with its continue button (wired by the scene to its <see cref="Personalisation"/>).</summary>
    public static GameObject Notice(Transform root, out Button continueButton)
    {
        var panel = UiKit.Fill(root, "Notice");
        UiKit.Backdrop(panel.transform, "Backdrop", UiKit.Navy.WithAlpha(0.96f));
        var card = UiKit.Panel(panel.transform, "Card", UiKit.Centre, Vector2.Zero, new Vector2(820, 440));
        card.GetComponent<Image>().raycastTarget = false;
        var p = panel.transform;
        var title = UiKit.Element(p, "Title", UiKit.Centre, new Vector2(0, 150), new Vector2(760, 60));
        UiKit.SetLabel(title, MenuTexts.NoticeTitleZh, MenuTexts.NoticeTitleEn, 38, UiKit.Amber);
        var body = UiKit.Element(p, "Body", UiKit.Centre, new Vector2(0, 20), new Vector2(720, 180));
        UiKit.SetLabel(body, MenuTexts.NoticeBodyZh, MenuTexts.NoticeBodyEn, 24, Color.white, shadow: false);
        // Built with no target or handler, so a press calls nothing until the caller wires the
        // button it gets through the out parameter.
        continueButton = UiKit.Button(p, "Continue", MenuTexts.ContinueZh, MenuTexts.ContinueEn, UiKit.Centre, new Vector2(0, -150), new Vector2(260, 72), UiKit.Police, null, null, 28);
        // Returned switched on, unlike the dialogs above: a caller that does not want the notice
        // has to hide it.
        return panel;
    }

    /// <summary>
    /// A small, faint line under a map button, without a shadow. At 340 it is slightly wider than
    /// the 330 button it describes.
    /// </summary>
    static void Note(Transform parent, string name, string zh, string en, Vector2 pos)
    {
        var go = UiKit.Element(parent, name, UiKit.Centre, pos, new Vector2(340, 30));
        UiKit.SetLabel(go, zh, en, 18, new Color(1, 1, 1, 0.75f), TextAnchor.MiddleCenter, shadow: false);
    }

    /// <summary>
    /// Makes the music player as well as its button. The player is an object of its own, not a
    /// child of the canvas, so hiding menu panels does not switch it off; the returned button is
    /// the part that belongs to the screen.
    /// </summary>
    public static GameObject MusicButton(Transform root)
    {
        var musicGo = new GameObject("Music");
        // There is no clip yet, so nothing may play on waking. With looping off, a track comes to
        // an end instead of repeating.
        var src = musicGo.AddComponent<AudioSource>(s => { s.playOnAwake = false; s.loop = false; s.volume = 0.6f; });
        var manager = musicGo.AddComponent<musicManager>();
        musicGo.AddComponent<MusicLevel>(m => m.source = src);
        // The button and the manager need each other: the button takes the manager as its click
        // target, and the manager takes the button and its icon. So the manager is added first and
        // its fields are filled after this call.
        var button = UiKit.IconButton(root, "MusicButton", ContentTextures.MusicOn, UiKit.TopRight, new Vector2(-60, -56), 76, manager, nameof(musicManager.onMus), out var icon);
        manager.audio = src;
        // ToArray asks for every track here, while the menu is built, and not when a track is
        // first played.
        manager.clips = Enumerable.Range(0, Synth.MusicTrackCount).Select(Synth.Music).ToArray();
        manager.buttonPlay = button.gameObject;
        // Both image fields get the same icon, as this screen has a single music button.
        manager.img = icon;
        manager.img2 = icon;
        manager.onImg = ContentTextures.MusicOn;
        manager.offImg = ContentTextures.MusicOff;
        return button.gameObject;
    }
}
