/*
 * Builds three hidden full-screen panels on the menu's canvas and a row of small buttons under the
 * title, and ties each button to a component method by target and name. Build is the entry: it
 * makes the exit and log-out dialogs first, because the pre-close screen is handed the exit panel
 * and a list of panels that includes both. The components behind the panels sit on objects outside
 * the canvas, so hiding a panel does not switch off its component. The menu scene calls Build once
 * its title, settings and loading overlay exist, and keeps the returned exit panel.
 */
using System.Numerics;
using PatrolDrive.Content.Ui;
using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.UI;
using PatrolDrive.Game;

namespace PatrolDrive.Content.Scenes;

/// <summary>
/// The host's parts of the menu: the back key's pre-close screen ("PreCloseScreen"), the exit panel
/// ("ExitPanel", behind the title's Quit button), the log-out panel ("LogoutPanel"), and the channel's
/// buttons on the menu screen ("HostButtons": privacy policy, more games, log out, and the support e-mail line).
/// </summary>
public static class MenuHostUi
{
    /// <summary>The rating page the pre-close screen opens.</summary>
    public const string RateUrl = "https://patroldrive.example/rate";

    /// <summary>The dialogs' cards are all but opaque: the menu's buttons must not show through their text.</summary>
    const float CardAlpha = 0.97f;

    /// <param name="canvas">The menu's canvas.</param>
    /// <param name="menu">The menu's screen: the back key acts while it shows.</param>
    /// <param name="pending">Shown while a map start is pending.</param>
    /// <returns>The exit panel, which the title's Quit button asks through.</returns>
    public static ExitPanel Build(Transform canvas, GameObject menu, GameObject pending, sfxPlay sfx, AudioClip click)
    {
        // Called for its effect, the result being dropped: the menu scene fetches the same
        // receiver afterwards through ClientIdeMessage.Ensure and adds to its object.
        HostKit.Receiver();
        var host = new GameObject("MenuHost");
        host.AddComponent<AdShowNotBtnView>();

        // Order matters here: PreClose takes the finished exit panel, and the covers below read
        // the panel fields that both dialog builders fill in.
        var exit = ExitPanel(canvas, sfx, click);
        var logout = LogoutPanel(canvas);
        var pre = PreClose(canvas, exit, sfx, click);
        pre.menu = menu;
        pre.pending = pending;
        // The lookup goes by name at this moment, so a settings screen added to the canvas later
        // would be left out without any error. A missing one gives null, which the filter drops:
        // without "Settings" the array holds two entries, the exit and log-out panels.
        pre.covers = new[] { canvas.Find("Settings")?.gameObject, exit.panel, logout.panel }.Where(g => g != null).ToArray();

        // The channel's buttons belong to the title and hide with it.
        var row = UiKit.Element(menu.transform, "HostButtons", UiKit.BottomLeft, new Vector2(0, 0), new Vector2(720, 110), new Vector2(0, 0));
        // The view sits on the row, which stays active itself while its buttons and mail line are
        // switched off below.
        var view = row.AddComponent<AdShowView>();
        view.policyButton = Small(row.transform, "PolicyButton", HostTexts.PrivacyZh, HostTexts.PrivacyEn, new Vector2(90, 44), view, nameof(AdShowView.OnClickPolicyButton));
        view.moreButton = Small(row.transform, "MoreButton", HostTexts.MoreGamesZh, HostTexts.MoreGamesEn, new Vector2(240, 44), view, nameof(AdShowView.OnClickMoreButton));
        // Unlike its two neighbours this button targets the log-out panel, not the view: it opens
        // the confirmation, and LogoutGame is wired to that dialog's yes button.
        view.resButton = Small(row.transform, "LogoutButton", HostTexts.LogoutZh, HostTexts.LogoutEn, new Vector2(390, 44), logout, nameof(ResPanel.ShowPanel));
        var mail = UiKit.Element(row.transform, "EmailText", UiKit.BottomLeft, new Vector2(24, 86), new Vector2(600, 28), new Vector2(0, 0.5f));
        view.emailText = mail.AddComponent<Text>(t =>
        {
            t.fontSize = 18; t.color = new Color(1, 1, 1, 0.8f); t.alignment = TextAnchor.MiddleLeft; t.raycastTarget = false; t.richText = false;
            t.effect = TextEffect.Shadow; t.effectColor = new Color(0, 0, 0, 0.45f); t.effectDistance = new Vector2(1.5f, -1.5f);
        });
        // Hidden until the channel says what it allows.
        view.policyButton.gameObject.SetActive(false);
        view.moreButton.gameObject.SetActive(false);
        view.resButton.gameObject.SetActive(false);
        mail.SetActive(false);
        return exit;
    }

    /// <summary>
    /// Makes one button of the row. Callers step x by 150 and the width is 136, which leaves a gap
    /// of 14 between neighbours; a wider button needs a wider step.
    /// </summary>
    static Button Small(Transform parent, string name, string zh, string en, Vector2 pos, EngineObject target, string method)
        => UiKit.Button(parent, name, zh, en, UiKit.BottomLeft, pos, new Vector2(136, 48), new Color(0.2f, 0.26f, 0.36f), target, method, 20);

    /// <summary>
    /// Builds the pre-close screen and its component, leaving the screen hidden. The menu, pending
    /// and covers fields are not set here; Build fills them in right after.
    /// </summary>
    static PreCloseScreen PreClose(Transform canvas, ExitPanel exit, sfxPlay sfx, AudioClip click)
    {
        // The component sits on an object of its own, awake to hear the back key while its screen hides.
        var pre = new GameObject("PreClose").AddComponent<PreCloseScreen>();
        var screen = UiKit.Fill(canvas, "PreCloseScreen");
        UiKit.Backdrop(screen.transform, "Backdrop", UiKit.Navy.WithAlpha(0.82f));
        var card = UiKit.Panel(screen.transform, "Card", UiKit.Centre, Vector2.Zero, new Vector2(560, 380), CardAlpha);
        card.GetComponent<Image>().raycastTarget = false;
        // The texts and buttons hang on the full screen, not on the card, so moving the card would
        // not carry them along.
        var p = screen.transform;
        var title = UiKit.Element(p, "Title", UiKit.Centre, new Vector2(0, 130), new Vector2(520, 56));
        UiKit.SetLabel(title, HostTexts.PreCloseTitleZh, HostTexts.PreCloseTitleEn, 38, Color.white);
        var note = UiKit.Element(p, "Note", UiKit.Centre, new Vector2(0, 74), new Vector2(520, 36));
        UiKit.SetLabel(note, HostTexts.PreCloseNoteZh, HostTexts.PreCloseNoteEn, 20, new Color(1, 1, 1, 0.8f), shadow: false);
        // The three buttons are 62 high and 74 apart (4, -70, -144), which leaves 12 between them.
        UiKit.Button(p, "QuitButton", HostTexts.QuitZh, HostTexts.QuitEn, UiKit.Centre, new Vector2(0, 4), new Vector2(300, 62), UiKit.Red, pre, nameof(PreCloseScreen.Quito));
        UiKit.Button(p, "RateButton", HostTexts.RateZh, HostTexts.RateEn, UiKit.Centre, new Vector2(0, -70), new Vector2(300, 62), UiKit.Amber, pre, nameof(PreCloseScreen.rateClick), 26, UiKit.Ink);
        UiKit.Button(p, "ResumeButton", HostTexts.BackToMenuZh, HostTexts.BackToMenuEn, UiKit.Centre, new Vector2(0, -144), new Vector2(300, 62), UiKit.Police, pre, nameof(PreCloseScreen.Resume));
        pre.rateUrl = RateUrl;
        pre.screen = screen;
        pre.exitPanel = exit;
        pre.sfx = sfx;
        pre.click = click;
        screen.SetActive(false);
        return pre;
    }

    /// <summary>
    /// Shares its name with the type it returns, so inside this class an expression such as nameof
    /// must write Game.ExitPanel to reach the type's members.
    /// </summary>
    static ExitPanel ExitPanel(Transform canvas, sfxPlay sfx, AudioClip click)
    {
        var holder = new GameObject("Exit");
        // The component must exist before the dialog, whose buttons take it as their target; the
        // panel is handed back to it afterwards.
        var exit = holder.AddComponent<ExitPanel>();
        var panel = Dialog(canvas, "ExitPanel", HostTexts.ExitTitleZh, HostTexts.ExitTitleEn, HostTexts.ExitNoteZh, HostTexts.ExitNoteEn,
            (HostTexts.ExitYesZh, HostTexts.ExitYesEn, UiKit.Red, exit, nameof(Game.ExitPanel.QuitGame)),
            (HostTexts.StayZh, HostTexts.StayEn, UiKit.Police, exit, nameof(Game.ExitPanel.HidePanel)));
        exit.panel = panel;
        return exit;
    }

    /// <summary>
    /// Follows the same steps as the exit dialog: component first, then the panel that targets it,
    /// then the link from component to panel.
    /// </summary>
    static ResPanel LogoutPanel(Transform canvas)
    {
        var holder = new GameObject("Logout");
        var res = holder.AddComponent<ResPanel>();
        var panel = Dialog(canvas, "LogoutPanel", HostTexts.LogoutTitleZh, HostTexts.LogoutTitleEn, HostTexts.LogoutNoteZh, HostTexts.LogoutNoteEn,
            (HostTexts.LogoutYesZh, HostTexts.LogoutYesEn, UiKit.Red, res, nameof(ResPanel.LogoutGame)),
            (HostTexts.CancelZh, HostTexts.CancelEn, UiKit.Police, res, nameof(ResPanel.HidePanel)));
        res.panel = panel;
        return res;
    }

    /// <summary>
    /// Shared layout of the two confirmations: yes on the left, no on the right, each tuple
    /// carrying its labels, tint and the method it calls. The result is already hidden, and the
    /// caller must store it in its component.
    /// </summary>
    static GameObject Dialog(Transform canvas, string name, string titleZh, string titleEn, string noteZh, string noteEn,
        (string zh, string en, Color tint, EngineObject target, string method) yes, (string zh, string en, Color tint, EngineObject target, string method) no)
    {
        var panel = UiKit.Fill(canvas, name);
        UiKit.Backdrop(panel.transform, "Backdrop", new Color(0.02f, 0.04f, 0.08f, 0.7f));
        var card = UiKit.Panel(panel.transform, "Card", UiKit.Centre, Vector2.Zero, new Vector2(560, 300), CardAlpha);
        card.GetComponent<Image>().raycastTarget = false;
        var p = panel.transform;
        var title = UiKit.Element(p, "Title", UiKit.Centre, new Vector2(0, 80), new Vector2(520, 56));
        UiKit.SetLabel(title, titleZh, titleEn, 36, Color.white);
        var note = UiKit.Element(p, "Note", UiKit.Centre, new Vector2(0, 20), new Vector2(520, 40));
        UiKit.SetLabel(note, noteZh, noteEn, 22, new Color(1, 1, 1, 0.8f), shadow: false);
        // With centres at -125 and 125 and a width of 220, the two buttons stand 30 apart.
        UiKit.Button(p, "YesButton", yes.zh, yes.en, UiKit.Centre, new Vector2(-125, -80), new Vector2(220, 62), yes.tint, yes.target, yes.method);
        UiKit.Button(p, "NoButton", no.zh, no.en, UiKit.Centre, new Vector2(125, -80), new Vector2(220, 62), no.tint, no.target, no.method);
        panel.SetActive(false);
        return panel;
    }
}
