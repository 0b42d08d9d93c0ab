/*
 * Builds the overlay of the garage walk as one panel, left hidden for the caller to switch on. The
 * stick component on the joystick pad is also the target of the sprint and jump buttons, so
 * walking, running and jumping reach the officer through one object. Back and the map choice go to
 * the menu instead. The car prompt is made here but handed out separately, because
 * GarageStage.Walk gives it to the car zone as the object to show.
 */
using System.Numerics;
using PatrolDrive.Content.Textures;
using PatrolDrive.Content.Ui;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.UI;
using PatrolDrive.Game;

namespace PatrolDrive.Content.Menu;

/// <summary>
/// The garage walk's controls: the on-screen joystick with run and jump, the map-choice button, the prompt shown
/// beside a car, the star counter and a hint of the keys.
/// </summary>
public static class GarageHud
{
    /// <summary>
    /// Returns the hidden panel and hands out the prompt inside it. The prompt has to exist before
    /// GarageStage.Walk is called, as that method takes it as an argument.
    /// </summary>
    public static GameObject Build(Transform root, MainMenu menu, out GameObject prompt)
    {
        var hud = UiKit.Fill(root, "GarageHud");
        var h = hud.transform;
        StarCounterUi.Build(h, "Stars", UiKit.TopLeft, new Vector2(40, -40));

        // The joystick: a round pad with a knob.
        var pad = UiKit.Element(h, "Joystick", UiKit.BottomLeft, new Vector2(170, 170), new Vector2(220, 220));
        // The stick component sits on this same object, so its image has to take raycasts for
        // touches to land on it.
        UiKit.AddImage(pad, ContentTextures.RoundButtonSprite, new Color(1, 1, 1, 0.28f), raycast: true);
        var knob = UiKit.Element(pad.transform, "Knob", UiKit.Centre, Vector2.Zero, new Vector2(96, 96));
        UiKit.AddImage(knob, ContentTextures.RoundButtonSprite, new Color(1, 1, 1, 0.75f));
        // The range of 62 is the pad's half-width less the knob's, 110 - 48, so a knob moved that
        // far just touches the pad's rim.
        var stick = pad.AddComponent<GarageJoystick>(j => { j.knob = knob.GetComponent<RectTransform>(); j.range = 62f; });
        HoldButton(h, "SprintButton", MenuTexts.SprintZh, MenuTexts.SprintEn, new Vector2(-250, 110), stick, nameof(GarageJoystick.SprintDown), nameof(GarageJoystick.SprintUp));
        HoldButton(h, "JumpButton", MenuTexts.JumpZh, MenuTexts.JumpEn, new Vector2(-110, 170), stick, nameof(GarageJoystick.JumpDown), nameof(GarageJoystick.JumpUp));

        UiKit.Button(h, "Back", MenuTexts.BackZh, MenuTexts.BackEn, UiKit.TopLeft, new Vector2(120, -130), new Vector2(160, 60), new Color(0.45f, 0.5f, 0.6f), menu, nameof(MainMenu.closeGarage), 24);
        UiKit.Button(h, "ChooseMapButton", MenuTexts.ChooseMapZh, MenuTexts.ChooseMapEn, UiKit.BottomRight, new Vector2(-170, 300), new Vector2(260, 76), UiKit.Police, menu, nameof(MainMenu.openChoose), 28);

        prompt = UiKit.Panel(h, "Prompt", UiKit.Top, new Vector2(0, -70), new Vector2(520, 70), 0.85f);
        // The prompt is only read, so its panel lets clicks through to what lies behind.
        prompt.GetComponent<Image>().raycastTarget = false;
        // A plain text: the prompt component writes the car's own line in the player's language.
        var labelGo = UiKit.Fill(prompt.transform, "Label");
        var label = labelGo.AddComponent<Text>(t =>
        {
            t.text = LanguageManager.mLanguage == Language.Chinese ? MenuTexts.CarPromptGenericZh : MenuTexts.CarPromptGenericEn;
            t.fontSize = 28; t.fontStyle = FontStyle.Bold; t.color = UiKit.Amber; t.alignment = TextAnchor.MiddleCenter; t.raycastTarget = false;
        });
        prompt.AddComponent<CarPromptLabel>(c =>
        {
            c.label = label;
            // Eleven lines per language, for indices 0 to 10. Both arrays are filled from the same
            // range, so one index gives the same car's line in either language.
            c.promptsZh = Enumerable.Range(0, 11).Select(MenuTexts.CarPromptZh).ToArray();
            c.promptsEn = Enumerable.Range(0, 11).Select(MenuTexts.CarPromptEn).ToArray();
        });
        // Switched off separately from the panel, so showing the panel does not bring the prompt
        // up with it.
        prompt.SetActive(false);

        var hint = UiKit.Element(h, "Hint", UiKit.Bottom, new Vector2(0, 30), new Vector2(760, 32));
        UiKit.SetLabel(hint, MenuTexts.WalkHintZh, MenuTexts.WalkHintEn, 20, new Color(1, 1, 1, 0.8f));
        hud.SetActive(false);
        return hud;
    }

    /// <summary>A round button that reports its press and its release.</summary>
    static void HoldButton(Transform parent, string name, string zh, string en, Vector2 pos, GarageJoystick stick, string down, string up)
    {
        var go = UiKit.Element(parent, name, UiKit.BottomRight, pos, new Vector2(110, 110));
        UiKit.AddImage(go, ContentTextures.RoundButtonSprite, new Color(1, 1, 1, 0.45f), raycast: true);
        // A click is reported once, but sprinting needs to know how long the button is held, so
        // press and release are wired separately. Both strings must name methods of the stick; the
        // callers pass them with nameof.
        var events = go.AddComponent<PointerEvents>();
        events.onPointerDown.AddPersistent(stick, down);
        events.onPointerUp.AddPersistent(stick, up);
        UiKit.Label(go.transform, "Label", zh, en, 26, UiKit.Ink, shadow: false);
    }
}
