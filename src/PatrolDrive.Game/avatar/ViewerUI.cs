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

    /// <summary>
    /// Where the column is drawn, in screen pixels; its height follows the rows shown. The viewer's drag ignores
    /// presses that start on it.
    /// </summary>
    public Rect panelRect = new(12, 12, 380, 0);
    public float buttonWidth = 180f, rowHeight = 26f, spacing = 5f, padding = 8f;

    // The rows are placed by hand rather than by automatic layout: measuring every control's text each pass
    // would allocate on every frame.
    protected override void OnGUI()
    {
        var c = ed_avatarController;
        if (c == null) return;
        bool glassesRow = c.glasses.Count > 0;
        int rows = glassesRow ? 7 : 6;
        panelRect.height = 2 * padding + rows * rowHeight + (rows - 1) * spacing;
        GUI.Box(panelRect, null, GUI.skin.box);
        float x = panelRect.x + padding, y = panelRect.y + padding, w = panelRect.width - 2 * padding;
        if (GUI.Button(new Rect(x, y, w, rowHeight), "Toggle Wireframe")) ToggleWireframe();
        y += rowHeight + spacing;
        if (GUI.Button(new Rect(x, y, w, rowHeight), "Toggle Pause Play Animation")) TogglePause();
        y += rowHeight + spacing;
        if (Row(x, ref y, w, "next animation", c.getAnimName())) NextAnimation();
        if (Row(x, ref y, w, "next hair", c.getHairName())) c.changeNextHair();
        if (glassesRow && Row(x, ref y, w, "next glasses item", c.getGlassesName())) c.changeNextGlasses();
        if (Row(x, ref y, w, "next outfit", c.getOutfitName())) c.changeNextOutfit();
        if (Row(x, ref y, w, "next skin", c.getNextSkinName())) c.changeNextSkin();
    }

    /// <summary>A button with the current choice's name beside it; true when the button was clicked.</summary>
    bool Row(float x, ref float y, float w, string button, string label)
    {
        bool pressed = GUI.Button(new Rect(x, y, buttonWidth, rowHeight), button);
        GUI.Label(new Rect(x + buttonWidth + 10f, y + 2f, w - buttonWidth - 10f, rowHeight), label);
        y += rowHeight + spacing;
        return pressed;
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
