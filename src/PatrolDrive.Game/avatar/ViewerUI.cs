using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.UI;

namespace PatrolDrive.Game;

/// <summary>
/// The avatar viewer's panel, drawn with the immediate-mode GUI: one column of buttons at the top left (the
/// wireframe switch, pause and play, then a row per choice with the current name beside its button). The glasses
/// row is left out when there are no glasses. The keyboard and pad (<see cref="AvatarViewerKeys"/>) press the
/// same buttons through the public handlers.
/// </summary>
public sealed class ViewerUI : Behaviour
{
    public AvatarController ed_avatarController;
    public CameraWireframe ed_camWireframe;
    public bool showWireframe;
    public bool playingAnimation = true;

    /// <summary>Where the column is drawn, in screen pixels (the viewer's drag ignores presses that start on it).</summary>
    public Rect panelRect = new(12, 12, 360, 220);
    public float buttonWidth = 180f;

    [NonCloned] GUILayoutOption[] rowButton;

    protected override void OnGUI()
    {
        var c = ed_avatarController;
        if (c == null) return;
        rowButton ??= new[] { GUILayout.Width(buttonWidth) };
        GUI.Box(panelRect, null, GUI.skin.box);
        GUILayout.BeginArea(new Rect(panelRect.x + 8, panelRect.y + 8, panelRect.width - 16, panelRect.height - 16));
        GUILayout.BeginVertical();
        if (GUILayout.Button("Toggle Wireframe")) ToggleWireframe();
        if (GUILayout.Button("Toggle Pause Play Animation")) TogglePause();
        Row("next animation", c.getAnimName(), 0);
        Row("next hair", c.getHairName(), 1);
        if (c.glasses.Count > 0) Row("next glasses item", c.getGlassesName(), 2);
        Row("next outfit", c.getOutfitName(), 3);
        Row("next skin", c.getNextSkinName(), 4);
        GUILayout.EndVertical();
        GUILayout.EndArea();
    }

    void Row(string button, string label, int choice)
    {
        GUILayout.BeginHorizontal();
        bool pressed = GUILayout.Button(button, rowButton);
        GUILayout.Label(label);
        GUILayout.EndHorizontal();
        if (!pressed) return;
        switch (choice)
        {
            case 0: NextAnimation(); break;
            case 1: ed_avatarController.changeNextHair(); break;
            case 2: ed_avatarController.changeNextGlasses(); break;
            case 3: ed_avatarController.changeNextOutfit(); break;
            default: ed_avatarController.changeNextSkin(); break;
        }
    }

    public void ToggleWireframe()
    {
        showWireframe = !showWireframe;
        if (ed_camWireframe != null) ed_camWireframe.doEffect = showWireframe;
    }

    public void TogglePause()
    {
        playingAnimation = !playingAnimation;
        if (ed_avatarController != null) ed_avatarController.pauseAnimation(playingAnimation);
    }

    /// <summary>The next clip always plays: choosing it also ends a pause.</summary>
    public void NextAnimation()
    {
        playingAnimation = true;
        if (ed_avatarController != null) ed_avatarController.playNextAnimation();
    }
}
